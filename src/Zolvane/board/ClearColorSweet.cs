/*
 * Fires the colour clear with the colour of the piece's ColorSweet, or yellow without one.
 */
namespace Zolvane.Board;

/// <summary>Colour-clear special: clears every piece of its colour.</summary>
public sealed class ClearColorSweet : ClearedSweet
{
    private ColorType clearColor;

    public ColorType ClearColor { get => clearColor; set => clearColor = value; }

    public override void Clear(bool isDrop)
    {
        if (!gameObject.activeInHierarchy) return;
        IsClearing = false;
        // Marked cleared without PlainClear, because ClearColorAnim still grows the piece and
        // pools it itself.
        isCleared = true;
        var piece = Item;
        var colour = piece.ColorComponet?.Color ?? ColorType.YELLOW;
        GameCtrl_XXL.Instance?.ClearColor(piece, colour);
    }
}
