using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// An outline made of eight copies of the mesh in <see cref="Shadow.effectColor"/>, offset around the original by
/// <see cref="Shadow.effectDistance"/> (x sideways, y up and down). Drawn beneath the graphic.
/// </summary>
public class Outline : Shadow
{
    private static readonly Vector2[] s_Directions =
    {
        new(1, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1), new(-1, 0), new(-1, 1), new(0, 1),
    };

    protected override int CopyCount => s_Directions.Length;

    protected override Vector2 CopyOffset(int index)
    {
        var d = effectDistance;
        var dir = s_Directions[index];
        return new Vector2(dir.X * MathF.Abs(d.X), dir.Y * MathF.Abs(d.Y));
    }
}
