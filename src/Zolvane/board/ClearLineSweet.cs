namespace Zolvane.Board;

/// <summary>Row (<see cref="IsHang"/>) or column special: pops, then sweeps its line.</summary>
public sealed class ClearLineSweet : ClearedSweet
{
    public bool IsHang;

    public override void Clear(bool isDrop)
    {
        if (!gameObject.activeInHierarchy) return;
        var piece = Item;
        int x = piece.X, y = piece.Y;
        PlainClear(true);
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        if (IsHang) ctrl.ClearHang(piece, true, false);
        else ctrl.ClearLie(piece, x, y, true, false);
    }
}
