using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

public partial class GameCtrl_XXL
{
    /// <summary>Rounds of recolouring (and deals of a shuffle) before a move is forced on the board.</summary>
    public const int MaxRefreshRounds = 64;

    // The searches run without allocating: one result list, a stamp per cell for "already in the group" (a new
    // stamp empties it), and an explicit stack that walks the neighbours in the same depth-first order the
    // recursive rule gives (right, left, below, above; a piece's search ends before its next neighbour).
    // Cells are numbered in the map's own storage order (x * 9 + y), so a cell number reads the map directly.
    private const int Cells = 81;
    private readonly List<BaseItem> m_Group = new(Cells);
    private readonly int[] m_InGroup = new int[Cells];
    private int m_GroupStamp;
    private readonly int[] m_Counted = new int[Cells];
    private int m_CountedStamp;
    private readonly int[] m_GroupCells = new int[Cells];
    private int m_GroupSize;
    // The piece a special search started from, when it heads the group (it need not be the one in its cell).
    private BaseItem? m_GroupHead;
    private readonly int[] m_Resume = new int[Cells + 1];

    private static int Cell(int x, int y) => x * 9 + y;

    // The map as one bounds-checked row of cells, without the two-index arithmetic of the array.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<BaseItem?> MapCells()
    {
        var map = m_MapArray;
        if (map.Length != Cells || map.GetLength(1) != 9) ThrowNotNineByNine();
        return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, BaseItem?>(ref MemoryMarshal.GetArrayDataReference(map)), Cells);
    }

    private static void ThrowNotNineByNine() => throw new InvalidOperationException("The group search needs a 9 × 9 map.");

    /// <summary>
    /// The group of a piece: connected same-coloured normal pieces, or connected specials. The list is the
    /// controller's own and holds the result until the next search; a caller that keeps it copies it.
    /// </summary>
    public List<BaseItem>? MatchItems(BaseItem? item)
    {
        if (item == null) return null;
        var type = item.SelfType;
        bool special = JudgeSpecial(item);
        m_GroupSize = 0;
        m_GroupHead = null;
        if (special || type == ItemType.NORMAL)
        {
            NewGroup();
            if (Search(item, special) < 2 && !special) m_GroupSize = 0;
        }
        var list = m_Group;
        WriteGroup(list, 0);
        return list;
    }

    /// <summary>Same-colour search, depth first in the order right, left, below, above.</summary>
    public void CheckAroundNormal(BaseItem item, List<BaseItem> finishList)
    {
        NewGroup(finishList);
        SearchColour(item);
        WriteGroup(finishList, finishList.Count);
    }

    /// <summary>The tapped special followed by every special connected to it through shared sides.</summary>
    public void CheckAroundSpecial(BaseItem item, List<BaseItem> finishList)
    {
        NewGroup(finishList);
        SearchSpecials(item);
        WriteGroup(finishList, finishList.Count);
    }

    // Puts the pieces of the last search after the first `keep` entries of the list, in the order found.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteGroup(List<BaseItem> list, int keep)
    {
        // Sizing the list and writing through a span skips Clear and the per-Add checks.
        CollectionsMarshal.SetCount(list, keep + m_GroupSize);
        var into = CollectionsMarshal.AsSpan(list)[keep..];
        var map = MapCells();
        var cells = m_GroupCells;
        for (int i = 0; i < into.Length; i++) into[i] = map[cells[i]]!;
        if (m_GroupHead != null && into.Length > 0) into[0] = m_GroupHead;
    }

    // Starts an empty membership.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void NewGroup()
    {
        if (++m_GroupStamp == int.MaxValue)
        {
            Array.Clear(m_InGroup);
            m_GroupStamp = 1;
        }
    }

    // Starts a membership holding what a caller's list already has.
    private void NewGroup(List<BaseItem> holding)
    {
        NewGroup();
        foreach (var p in holding)
            if (IsAlive(p) && (uint)p.X < 9 && (uint)p.Y < 9 && ReferenceEquals(m_MapArray[p.X, p.Y], p)) m_InGroup[Cell(p.X, p.Y)] = m_GroupStamp;
    }

    // The side neighbours of each cell in the rule's order (right, left, below, above); -1 off the board.
    private static readonly int[] s_Sides = BuildSides();

    private static int[] BuildSides()
    {
        var sides = new int[Cells * 4];
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                int cell = Cell(x, y);
                sides[cell * 4] = x <= 7 ? Cell(x + 1, y) : -1;
                sides[cell * 4 + 1] = x >= 1 ? Cell(x - 1, y) : -1;
                sides[cell * 4 + 2] = y <= 7 ? Cell(x, y + 1) : -1;
                sides[cell * 4 + 3] = y >= 1 ? Cell(x, y - 1) : -1;
            }
        return sides;
    }

    // Puts the group's cells in m_GroupCells (m_GroupSize of them) in the order found; returns how many are NORMAL.
    private int Search(BaseItem item, bool special) => special ? SearchSpecials(item) : SearchColour(item);

    // One compiled walk for each kind of search, so neither tests the kind at every neighbour.
    private int SearchSpecials(BaseItem item) => Walk(item, special: true);

    private int SearchColour(BaseItem item) => Walk(item, special: false);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Walk(BaseItem item, bool special)
    {
        var map = MapCells();
        var inGroup = m_InGroup.AsSpan(0, Cells);
        var sides = s_Sides;
        var resume = m_Resume;
        var cells = m_GroupCells;
        int stamp = m_GroupStamp;
        int start = Cell(item.X, item.Y);
        int size = 0, normals = 0;
        m_GroupHead = null;
        if (special && inGroup[start] != stamp)
        {
            inGroup[start] = stamp;
            cells[size++] = start;
            m_GroupHead = item;
        }
        if (!special && (item.m_SearchTraits & BaseItem.TraitColour) == 0)
        {
            m_GroupSize = size;
            return 0;
        }
        var colour = item.m_SearchColour;
        // `at` is the next side to look at (cell * 4 + side); a piece that carries the search on is searched
        // at once, and the position to come back to goes on the stack.
        int top = -1, at = start * 4;
        while (true)
        {
            int next = sides[at++];
            // An off-board side is -1, which the unsigned compare rejects with the cells out of range.
            if ((uint)next < Cells && inGroup[next] != stamp && map[next] is { IsDestroyed: false } p)
            {
                int joins = special ? JoinsSpecials(p) : JoinsColour(p, colour);
                if (joins != Apart)
                {
                    inGroup[next] = stamp;
                    cells[size++] = next;
                    if (p.SelfType == ItemType.NORMAL) normals++;
                    if (joins == Carries)
                    {
                        resume[++top] = at;
                        at = next * 4;
                        continue;
                    }
                }
            }
            // The four sides of a cell are done: go back to the piece it was reached from.
            while ((at & 3) == 0)
            {
                if (top < 0)
                {
                    m_GroupSize = size;
                    return normals;
                }
                at = resume[top--];
            }
        }
    }

    // How a neighbour takes part in a search: not at all, as a member only, or as a member searched on.
    private const int Apart = 0, Member = 1, Carries = 2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int JoinsSpecials(BaseItem p) => IsSpecialType(p.SelfType) ? Carries : Apart;

    // Same colour and not special joins (and carries on when its clear is a plain one); a clear-by-side piece
    // without a colour joins without carrying on.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int JoinsColour(BaseItem p, ColorType colour)
    {
        int traits = p.m_SearchTraits;
        if ((traits & BaseItem.TraitColour) != 0)
        {
            if (p.m_SearchColour != colour || IsSpecialType(p.SelfType)) return Apart;
            return (traits & BaseItem.TraitCarries) != 0 ? Carries : Member;
        }
        return (traits & BaseItem.TraitBySide) != 0 ? Member : Apart;
    }

    private static bool IsSpecialType(ItemType t) => t is ItemType.HANG_CLEAR or ItemType.LIE_CLEAR or ItemType.BOMB or ItemType.COLORCLEAR;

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

    public bool JudgeSpecial(BaseItem? item) => IsAlive(item) && IsSpecialType(item.SelfType);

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
        int counted = NextStamp(m_Counted, ref m_CountedStamp);
        int moves = 0;
        var map = MapCells();
        // Storage order is column by column, the order the moves have always been counted in.
        for (int cell = 0; cell < Cells; cell++)
        {
            var p = map[cell];
            if (p is null || p.IsDestroyed || m_Counted[cell] == counted) continue;
            var type = p.SelfType;
            if (IsSpecialType(type))
            {
                moves++;
                continue;
            }
            // Only a normal piece has a group: MatchItems' search without its list.
            if (type != ItemType.NORMAL) continue;
            NewGroup();
            if (SearchColour(p) < 2 || m_GroupSize <= 1) continue;
            for (int i = 0; i < m_GroupSize; i++) m_Counted[m_GroupCells[i]] = counted;
            moves++;
        }
        return moves;
    }

    private static int NextStamp(int[] marks, ref int stamp)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(marks);
            stamp = 1;
        }
        return stamp;
    }

    /// <summary>Shows on every normal piece which special a tap on its group would make.</summary>
    public void ChangeNormalSprite()
    {
        // Every normal piece of a group gets the group's hint, so a piece already set in this pass is not searched again.
        int done = NextStamp(m_Counted, ref m_CountedStamp);
        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                if (m_MapTypeArray[x, y] != ItemType.NORMAL || m_MapArray[x, y] is not { } piece || m_Counted[Cell(x, y)] == done) continue;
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
                {
                    if (q.SelfType != ItemType.NORMAL) continue;
                    q.m_NormalChangeComp?.ChangeNormalSprite(hint);
                    m_Counted[Cell(q.X, q.Y)] = done;
                }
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
