using System.Numerics;
using System.Runtime.InteropServices;

namespace Zolvane.Engine;

/// <summary>
/// One vertex as the backend draws it: a position in screen pixels (origin lower-left, y up), texture
/// coordinates with the top-left origin, and a tint.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public Vertex(Vector2 position, Vector2 uv, Color32 color) { Position = position; Uv = uv; Color = color; }
}
