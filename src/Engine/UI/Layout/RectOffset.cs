/*
 * Holds four mutable integer edges, with no range check, and sums them per axis.
 */
namespace Zolvane.Engine.UI;

/// <summary>Padding inside a rect: left, right, top, bottom.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    /// <summary>
    /// Gives an independent instance; assigning the reference would share later edits, as this is a
    /// class.
    /// </summary>
    public RectOffset Copy() => new(left, right, top, bottom);

    public override string ToString() => $"(left:{left}, right:{right}, top:{top}, bottom:{bottom})";
}
