using System.Numerics;

namespace Zolvane.Engine;

/// <summary>What a render source needs to emit its meshes: the draw list, the screen and the camera mapping.</summary>
public sealed class RenderContext
{
    public DrawList DrawList { get; } = new();
    public Vector2 ScreenSize { get; set; }

    /// <summary>World to screen pixels (lower-left origin); identity-like when there is no camera.</summary>
    public Matrix4x4 WorldToScreen { get; set; } = Matrix4x4.Identity;

    public Vector2 ToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreen);
        return new Vector2(p.X, p.Y);
    }
}
