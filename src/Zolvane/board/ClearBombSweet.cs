namespace Zolvane.Board;

/// <summary>Bomb special: pops, then clears around it.</summary>
public sealed class ClearBombSweet : ClearedSweet
{
    public override void Clear(bool isDrop)
    {
        if (!gameObject.activeInHierarchy) return;
        var piece = Item;
        PlainClear(true);
        GameCtrl_XXL.Instance?.ClearBomb(piece, true, false);
    }
}
