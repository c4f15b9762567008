namespace Zolvane.Engine.UI;

/// <summary>A component beside a graphic that rewrites its mesh after it is built (outline, shadow, gradient).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
