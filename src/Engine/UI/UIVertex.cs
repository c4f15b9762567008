using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>A UI mesh vertex in the graphic's local space (the rect's pivot at the origin), before the canvas maps it to the screen.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector2 uv0;
    public Color32 color;

    public UIVertex(Vector3 position, Vector2 uv0, Color32 color) { this.position = position; this.uv0 = uv0; this.color = color; }
}
