using System.Collections;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

// The plain forms of the special pieces' effects: each clears its cells after a short beat and then starts the
// settle. The swept lines, blasts, beams and the mixes' animations replace these bodies.
public partial class GameCtrl_XXL
{
    private static readonly WaitForSeconds EffectBeat = new(0.15f);

    private IEnumerator SpecialTap(BaseItem tapped, List<BaseItem> group)
    {
        m_NormalCount = 0;
        if (group.Count == 1)
        {
            ClearItem(tapped.X, tapped.Y, true);
            Vibrate();
            yield break;
        }
        m_IsPlayingMixAnim = true;
        Debuger.Log("开始使用道具组效果");
        foreach (var p in group)
            if (IsAlive(p) && p.gameObject.activeInHierarchy) ClearItem(p.X, p.Y, true);
        m_IsPlayingMixAnim = false;
    }

    /// <summary>Clears the special's row.</summary>
    public void ClearHang(BaseItem item, bool isFill, bool isProp) => StartCoroutine(ClearCells(item, CellsOfRow(item.Y), isFill));

    /// <summary>Clears the special's column.</summary>
    public void ClearLie(BaseItem item, int x, int y, bool isFill, bool isProp) => StartCoroutine(ClearCells(item, CellsOfColumn(x), isFill));

    /// <summary>Clears the 3 × 3 square around the bomb.</summary>
    public void ClearBomb(BaseItem item, bool isFill, bool isProp) => StartCoroutine(ClearCells(item, CellsAround(item.X, item.Y), isFill));

    /// <summary>Clears every normal piece of <paramref name="colour"/> (every colour for ANY).</summary>
    public void ClearColor(BaseItem item, ColorType colour)
    {
        var cells = new List<(int, int)>();
        for (int y = 0; y < yHang; y++)
            for (int x = 0; x < xLie; x++)
                if (m_MapTypeArray[x, y] == ItemType.NORMAL && m_MapArray[x, y]?.ColorComponet is { } c
                    && (colour == ColorType.ANY || c.Color == colour))
                    cells.Add((x, y));
        StartCoroutine(ClearCells(item, cells, true, collectSelf: true));
    }

    private IEnumerator ClearCells(BaseItem item, List<(int, int)> cells, bool isFill, bool collectSelf = false)
    {
        m_AnimCount++;
        yield return EffectBeat;
        foreach (var (x, y) in cells) ClearItem(x, y, true);
        if (collectSelf && IsAlive(item)) MyGameObjectPool.Instance.CollectObject(item.gameObject);
        m_AnimCount = Math.Max(m_AnimCount - 1, 0);
        if (isFill) StartFill();
    }

    private List<(int, int)> CellsOfRow(int y)
    {
        var cells = new List<(int, int)>();
        for (int x = 0; x < xLie; x++) cells.Add((x, y));
        return cells;
    }

    private List<(int, int)> CellsOfColumn(int x)
    {
        var cells = new List<(int, int)>();
        for (int y = 0; y < yHang; y++) cells.Add((x, y));
        return cells;
    }

    private List<(int, int)> CellsAround(int cx, int cy)
    {
        var cells = new List<(int, int)>();
        for (int y = cy - 1; y <= cy + 1; y++)
            for (int x = cx - 1; x <= cx + 1; x++)
                if (x >= 0 && x < xLie && y >= 0 && y < yHang) cells.Add((x, y));
        return cells;
    }
}
