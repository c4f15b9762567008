using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

public partial class GameCtrl_XXL
{
    /// <summary>Rounds of recolouring (and deals of a shuffle) before a move is forced on the board.</summary>
    public const int MaxRefreshRounds = 64;

    private readonly List<BaseItem> m_CountedPieces = new();

    /// <summary>The group of a piece: connected same-coloured normal pieces, or connected specials.</summary>
    public List<BaseItem>? MatchItems(BaseItem? item)
    {
        if (item == null) return null;
        var list = new List<BaseItem>();
        if (JudgeSpecial(item))
        {
            CheckAroundSpecial(item, list);
        }
        else if (item.SelfType == ItemType.NORMAL)
        {
            CheckAroundNormal(item, list);
            int normals = 0;
            foreach (var p in list)
                if (p.SelfType == ItemType.NORMAL) normals++;
            if (normals < 2) list.Clear();
        }
        return list;
    }

    /// <summary>Same-colour search, depth first in the order right, left, below, above.</summary>
    public void CheckAroundNormal(BaseItem item, List<BaseItem> finishList)
    {
        if (item.ColorComponet == null) return;
        var c = item.ColorComponet.Color;
        int x = item.X, y = item.Y;
        Span<(int, int)> around = stackalloc (int, int)[4];
        int n = Neighbours(x, y, around);
        for (int i = 0; i < n; i++)
        {
            var (nx, ny) = around[i];
            var p = m_MapArray[nx, ny];
            if (!IsAlive(p) || finishList.Contains(p)) continue;
            if (p.ColorComponet != null && !JudgeSpecial(p) && p.ColorComponet.Color == c)
            {
                finishList.Add(p);
                if (p.ClearedComponet != null && p.ClearedComponet is not ClearByside) CheckAroundNormal(p, finishList);
            }
            if (p.ColorComponet == null && p.ClearedComponet is ClearByside && !finishList.Contains(p)) finishList.Add(p);
        }
    }

    /// <summary>The tapped special followed by every special connected to it through shared sides.</summary>
    public void CheckAroundSpecial(BaseItem item, List<BaseItem> finishList)
    {
        if (!finishList.Contains(item)) finishList.Add(item);
        Span<(int, int)> around = stackalloc (int, int)[4];
        int n = Neighbours(item.X, item.Y, around);
        for (int i = 0; i < n; i++)
        {
            var (nx, ny) = around[i];
            var p = m_MapArray[nx, ny];
            if (!IsAlive(p) || finishList.Contains(p) || !JudgeSpecial(p)) continue;
            finishList.Add(p);
            CheckAroundSpecial(p, finishList);
        }
    }

    /// <summary>True when a side neighbour of the piece is special.</summary>
    public bool CheckAroundSpecial(BaseItem item)
    {
        Span<(int, int)> around = stackalloc (int, int)[4];
        int n = Neighbours(item.X, item.Y, around);
        for (int i = 0; i < n; i++)
            if (JudgeSpecial(m_MapArray[around[i].Item1, around[i].Item2])) return true;
        return false;
    }

    private static int Neighbours(int x, int y, Span<(int, int)> into)
    {
        int n = 0;
        if (x <= 7) into[n++] = (x + 1, y);
        if (x >= 1) into[n++] = (x - 1, y);
        if (y <= 7) into[n++] = (x, y + 1);
        if (y >= 1) into[n++] = (x, y - 1);
        return n;
    }

    public bool JudgeSpecial(BaseItem? item) =>
        IsAlive(item) && item.SelfType is ItemType.HANG_CLEAR or ItemType.LIE_CLEAR or ItemType.BOMB or ItemType.COLORCLEAR;

    private bool IsOpen(ItemType type) => m_CurrentTargetDic.TryGetValue(type, out var n) && n >= 1;

    /// <summary>Clears one cell: frees its prison, routes its piece to an open target or lets the piece clear itself.</summary>
    public bool ClearItem(int x, int y, bool isDrop)
    {
        var p = m_MapArray[x, y];
        if (!IsAlive(p) || p.ClearedComponet == null || p.ClearedComponet.IsClearing) return false;
        if (m_MapTypeArray[x, y] == ItemType.NORMAL)
        {
            m_NormalCount++;
            FreePrison(x, y, showParticle: true);
        }

        var target = TargetOf(p, x, y);
        if (target != null)
        {
            ClearOneMissionTarget(p.transform, target.Value, false);
            // A collectible that leaves by falling keeps its cell on the way to its icon; hit here it is gone.
            if (p.m_ClearType == ItemClearType.DROP && ReferenceEquals(m_MapArray[x, y], p)) CreateNewItem(x, y, ItemType.EMPTY);
            return true;
        }

        p.ClearedComponet.Clear(isDrop);
        var now = m_MapArray[x, y];
        if (!IsAlive(now) || now.ClearedComponet == null) return false;
        if (p.ClearedComponet.isCleared)
        {
            p.transform.SetParent(m_TF_Other, true);
            if (ReferenceEquals(m_MapArray[x, y], p)) CreateNewItem(x, y, ItemType.EMPTY);
        }
        return true;
    }

    private ItemType? TargetOf(BaseItem p, int x, int y)
    {
        var clear = p.ClearedComponet;
        var colour = p.ColorComponet;
        var cell = m_MapTypeArray[x, y];
        if (colour != null && clear is ClearByside && IsOpen(ItemType.BAOSHI_DUOCAI)) return ItemType.BAOSHI_DUOCAI;
        if (cell == ItemType.NORMAL && colour != null)
        {
            if (IsOpen(ItemType.NORMAL_RED) && colour.Color == ColorType.RED) return ItemType.NORMAL_RED;
            if (IsOpen(ItemType.NORMAL_GREEN) && colour.Color == ColorType.GREEN) return ItemType.NORMAL_GREEN;
            if (IsOpen(ItemType.NORMAL_YELLOW) && colour.Color == ColorType.YELLOW) return ItemType.NORMAL_YELLOW;
            if (IsOpen(ItemType.NORMAL_PURPLE) && colour.Color == ColorType.PURPLE) return ItemType.NORMAL_PURPLE;
        }
        if (IsOpen(cell) && (clear is not ClearByside hits || hits.m_ClearTimes <= 1)) return cell;
        return null;
    }

    /// <summary>Frees the water prison over a NORMAL cell: to its target icon when open, else back to the pool.</summary>
    private void FreePrison(int x, int y, bool showParticle)
    {
        if (GameMap.m_MapBarrierTypeArray[x, y] != BarrierType.SHUILAO) return;
        Debuger.Log("消除了一个水牢！");
        GameMap.m_MapBarrierTypeArray[x, y] = BarrierType.EMPTY;
        var prison = m_MapBarrierArray[x, y];
        if (!IsAlive(prison)) return;
        if (CheckIsMissionTarget(ItemType.SHUILAO))
        {
            ClearOneMissionTarget(prison.transform, ItemType.SHUILAO, false);
            return;
        }
        MyGameObjectPool.Instance.CollectObject(prison);
        if (showParticle && m_ParticlePrefabDic.TryGetValue(ItemType.SHUILAO, out var template) && m_TF_Other != null)
        {
            var particle = MyGameObjectPool.Instance.CreateObject("Particle" + ItemType.SHUILAO, template, m_TF_Other);
            particle.transform.localScale = Vector3.One;
            particle.transform.localPosition = prison.transform.localPosition;
        }
    }

    /// <summary>Turns the tapped cell of a large group into a special: 0 row or column, 1 bomb, 2 colour clear.</summary>
    public bool ClearItem(int x, int y, int type)
    {
        var p = m_MapArray[x, y];
        if (!IsAlive(p) || p.ClearedComponet == null || p.ClearedComponet.IsClearing) return false;
        if (m_MapTypeArray[x, y] == ItemType.NORMAL)
        {
            m_NormalCount++;
            FreePrison(x, y, showParticle: false);
        }
        var colour = p.ColorComponet?.Color ?? ColorType.YELLOW;
        p.ClearedComponet.Clear(false);
        if (p.ClearedComponet.isCleared)
        {
            BoardSound.Play(BoardSound.GenProp);
            p.transform.SetParent(m_TF_Other, true);
            BaseItem? made = type switch
            {
                2 => CreateNewItem(x, y, ItemType.COLORCLEAR),
                1 => CreateNewItem(x, y, ItemType.BOMB),
                0 => CreateNewItem(x, y, GameRandom.Range(0, 2) == 1 ? ItemType.LIE_CLEAR : ItemType.HANG_CLEAR),
                _ => CreateNewItem(x, y, ItemType.EMPTY),
            };
            if (type == 2) made?.ColorComponet?.SetColor(colour);
            m_CreateItem = made;
            made?.transform.Find("Effect")?.gameObject.SetActive(false);
        }
        return true;
    }

    /// <summary>The number of moves on the board: every special is one, every normal group is one.</summary>
    public int CheckCurrentMap()
    {
        m_CountedPieces.Clear();
        int moves = 0;
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
            {
                var p = m_MapArray[x, y];
                if (!IsAlive(p) || m_CountedPieces.Contains(p)) continue;
                if (JudgeSpecial(p))
                {
                    moves++;
                    continue;
                }
                var g = MatchItems(p);
                if (g != null && g.Count > 1)
                {
                    m_CountedPieces.AddRange(g);
                    moves++;
                }
            }
        m_CountedPieces.Clear();
        return moves;
    }

    /// <summary>Shows on every normal piece which special a tap on its group would make.</summary>
    public void ChangeNormalSprite()
    {
        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                if (m_MapTypeArray[x, y] != ItemType.NORMAL || m_MapArray[x, y] is not { } piece) continue;
                var g = MatchItems(piece);
                if (g == null || g.Count == 0)
                {
                    piece.m_NormalChangeComp?.ChangeNormalSprite(0);
                    continue;
                }
                int n = 0;
                foreach (var q in g)
                    if (q.SelfType == ItemType.NORMAL) n++;
                int hint = n >= 9 ? 3 : n >= 7 ? 2 : n >= 5 ? 1 : 0;
                foreach (var q in g)
                    if (q.SelfType == ItemType.NORMAL) q.m_NormalChangeComp?.ChangeNormalSprite(hint);
            }
    }

    /// <summary>
    /// Recolours a fresh board until it has a move. After <see cref="MaxRefreshRounds"/> rounds a neighbouring
    /// pair of normal pieces is given one colour; false when the board has no such pair (no move can exist).
    /// </summary>
    public bool RefreshMap()
    {
        while (CheckCurrentMap() == 0)
        {
            if (refreshTimes >= MaxRefreshRounds)
            {
                if (!ForcePair()) return false;
                break;
            }
            int a = refreshTimes % 4 == 0 ? 3 : refreshTimes % 4 - 1;
            refreshTimes++;
            for (int x = a; x <= 8 - a; x++)
                for (int y = a; y <= 8 - a; y++)
                    if (m_MapTypeArray[x, y] == ItemType.NORMAL && m_MapArray[x, y]?.ColorComponet is { } c)
                        c.SetColor((ColorType)GameRandom.Range(0, c.NumColors));
        }
        ChangeNormalSprite();
        return true;
    }

    /// <summary>Gives the first neighbouring pair of normal pieces (reading order) one colour; false when there is none.</summary>
    public bool ForcePair()
    {
        for (int y = 0; y < yHang; y++)
            for (int x = 0; x < xLie; x++)
            {
                if (m_MapTypeArray[x, y] != ItemType.NORMAL || m_MapArray[x, y]?.ColorComponet is not { } c) continue;
                BaseItem? other = null;
                if (x + 1 < xLie && m_MapTypeArray[x + 1, y] == ItemType.NORMAL) other = m_MapArray[x + 1, y];
                else if (y + 1 < yHang && m_MapTypeArray[x, y + 1] == ItemType.NORMAL) other = m_MapArray[x, y + 1];
                if (other?.ColorComponet is not { } oc) continue;
                oc.SetColor(c.Color);
                return true;
            }
        return false;
    }
}
