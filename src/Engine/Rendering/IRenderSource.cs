namespace Zolvane.Engine;

/// <summary>
/// Something that draws: a sprite renderer, a canvas (with all its graphics), a particle system, a line.
/// Sources are sorted by sorting layer, then order in layer, then the order they were registered, and then
/// emit their meshes into the frame's draw list.
/// </summary>
public interface IRenderSource
{
    int SortingLayerValue { get; }
    int SortingOrder { get; }

    /// <summary>Screen-space overlay sources draw after every camera-space source.</summary>
    bool IsOverlay { get; }

    void Emit(RenderContext context);
}
