using System.Numerics;

namespace Zolvane.Engine;

/// <summary>What a render source needs to emit its meshes: the draw list, the screen and the camera mapping.</summary>
public sealed class RenderContext
{
    public DrawList DrawList { get; } = new();
    public Vector2 ScreenSize { get; set; }

    private Matrix4x4 m_WorldToScreen = Matrix4x4.Identity;

    /// <summary>World to screen pixels (lower-left origin); identity-like when there is no camera.</summary>
    public Matrix4x4 WorldToScreen
    {
        get => m_WorldToScreen;
        set
        {
            if (value == m_WorldToScreen) return;
            m_WorldToScreen = value;
            ViewVersion = NextView();
        }
    }

    /// <summary>
    /// Changes whenever <see cref="WorldToScreen"/> does, unique across contexts; sources keep screen-space
    /// meshes while it stands.
    /// </summary>
    public int ViewVersion { get; private set; } = NextView();

    private static int s_Views;

    private static int NextView() => Interlocked.Increment(ref s_Views);

    public Vector2 ToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreen);
        return new Vector2(p.X, p.Y);
    }
}
