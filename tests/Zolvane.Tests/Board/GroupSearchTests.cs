/*
 * Compares the controller's group search with a plain recursive version of the same rules, kept
 * here as the reference. Randomise colours a mixed board and adds specials; then, for each piece,
 * Reference builds the expected list and MatchItems must return the same pieces in the same order.
 * ReferenceMoves does the same for the number of possible moves, and a second test searches into
 * lists that already hold a piece. Fixed seeds make a failing board repeatable.
 */
using Zolvane.Board;
using Zolvane.Foundation;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The group search against the rule written the plain recursive way, on many mixed boards.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class GroupSearchTests
{
    // Gems (18-21), reefs (11), iron crates (14), balloons (09), a wall and empty cells among normal pieces.
    private static readonly string[] Mixed =
    {
        "01-01-18-01-01-11-01-01-01",
        "01-01-01-19-01-01-01-14-01",
        "01-11-01-01-01-20-01-01-01",
        "01-01-01-00-01-01-09-01-21",
        "02-01-01-01-01-01-01-01-01",
        "01-14-01-01-18-01-01-11-01",
        "01-01-01-01-01-01-01-01-01",
        "01-01-19-01-01-01-14-01-01",
        "01-01-01-01-09-01-01-01-01",
    };

    /// <summary>
    /// The or-chain is a single pattern, so the null check covers all four types and null gives
    /// false.
    /// </summary>
    private static bool Special(BaseItem? p) => p != null && p.SelfType is ItemType.HANG_CLEAR or ItemType.LIE_CLEAR or ItemType.BOMB or ItemType.COLORCLEAR;

    /// <summary>
    /// Yields right, left, below, above, skipping cells off the board or without a piece. This
    /// order decides the order of the expected lists, so changing it breaks the comparison.
    /// </summary>
    private static IEnumerable<BaseItem> Around(BoardHost b, BaseItem p)
    {
        int x = p.X, y = p.Y;
        if (x <= 7 && b.Piece(x + 1, y) is { } r) yield return r;
        if (x >= 1 && b.Piece(x - 1, y) is { } l) yield return l;
        if (y <= 7 && b.Piece(x, y + 1) is { } d) yield return d;
        if (y >= 1 && b.Piece(x, y - 1) is { } u) yield return u;
    }

    /// <summary>
    /// Needs an item with a colour. The item is not added at the start; it enters the list when a
    /// matching neighbour finds it, so a piece without a partner stays out.
    /// </summary>
    private static void Normal(BoardHost b, BaseItem item, List<BaseItem> list)
    {
        var c = item.ColorComponet!.Color;
        foreach (var p in Around(b, item))
        {
            if (list.Contains(p)) continue;
            if (p.ColorComponet != null && !Special(p) && p.ColorComponet.Color == c)
            {
                // Added before the recursion, so that neighbours see it as visited and the walk
                // ends.
                list.Add(p);
                // A coloured piece with a ClearByside component joins the group but does not carry
                // the search further.
                if (p.ClearedComponet != null && p.ClearedComponet is not ClearByside) Normal(b, p, list);
            }
            // A colourless piece with ClearByside is taken along when it touches the group, and
            // the search stops there.
            if (p.ColorComponet == null && p.ClearedComponet is ClearByside && !list.Contains(p)) list.Add(p);
        }
    }

    private static void Specials(BoardHost b, BaseItem item, List<BaseItem> list)
    {
        // Unlike in Normal, the start piece is listed first. Touching specials join whatever their
        // type or colour.
        if (!list.Contains(item)) list.Add(item);
        foreach (var p in Around(b, item))
        {
            if (list.Contains(p) || !Special(p)) continue;
            list.Add(p);
            Specials(b, p, list);
        }
    }

    private static List<BaseItem> Reference(BoardHost b, BaseItem item)
    {
        var list = new List<BaseItem>();
        if (Special(item)) Specials(b, item, list);
        else if (item.SelfType == ItemType.NORMAL)
        {
            Normal(b, item, list);
            // A lone normal piece beside a ClearByside piece gives a list with that neighbour and
            // no normal piece, so it is cleared. Two matching normals are the least that count.
            if (list.Count(p => p.SelfType == ItemType.NORMAL) < 2) list.Clear();
        }
        return list;
    }

    private static int ReferenceMoves(BoardHost b)
    {
        var counted = new List<BaseItem>();
        int moves = 0;
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                if (b.Piece(x, y) is not { } p || counted.Contains(p)) continue;
                // Each special is a move of its own, so two touching specials count as two, while
                // a colour group counts once through the counted list.
                if (Special(p)) { moves++; continue; }
                var g = Reference(b, p);
                if (g.Count > 1) { counted.AddRange(g); moves++; }
            }
        return moves;
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void EverySearchFindsTheRulesGroupInTheRulesOrder(int colours, int seed)
    {
        using var b = new BoardHost(XmlFile(Level(target: "09-99", rows: Mixed)));
        b.Play(1);
        var random = new Random(seed);
        // Specials stay from round to round, because Randomise changes normal pieces only. With
        // one in fourteen turned each time, about 41 % of the normal pieces are left after twelve
        // rounds, so later boards test the specials harder.
        for (int round = 0; round < 12; round++)
        {
            Randomise(b, random, colours);
            for (int x = 0; x < 9; x++)
                for (int y = 0; y < 9; y++)
                {
                    var p = b.Piece(x, y);
                    if (p == null) continue;
                    var expected = Reference(b, p);
                    Assert.Equal(expected, b.Ctrl.MatchItems(p)!);
                }
            Assert.Equal(ReferenceMoves(b), b.Ctrl.CheckCurrentMap());
        }
    }

    // A caller's list keeps its entries, and pieces it already holds are not searched again.
    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    public void SearchesIntoACallersListAppendInTheRulesOrder(int colours, int seed)
    {
        using var b = new BoardHost(XmlFile(Level(target: "09-99", rows: Mixed)));
        b.Play(1);
        var random = new Random(seed);
        for (int round = 0; round < 6; round++)
        {
            Randomise(b, random, colours);
            for (int x = 0; x < 9; x++)
                for (int y = 0; y < 9; y++)
                {
                    // The held piece can be anywhere, even p itself. Being in the list already, it
                    // is neither added again nor searched from when the walk meets it.
                    if (b.Piece(x, y) is not { } p || b.Piece(random.Next(9), random.Next(9)) is not { } held) continue;
                    var expected = new List<BaseItem> { held };
                    var actual = new List<BaseItem> { held };
                    if (Special(p))
                    {
                        Specials(b, p, expected);
                        // Called without MatchItems, so the minimum of two normal pieces does not
                        // apply and the raw walks are compared.
                        b.Ctrl.CheckAroundSpecial(p, actual);
                    }
                    else if (p.ColorComponet != null)
                    {
                        Normal(b, p, expected);
                        b.Ctrl.CheckAroundNormal(p, actual);
                    }
                    Assert.Equal(expected, actual);
                }
        }
    }

    // Recolours every normal piece and turns about one in fourteen into a special.
    private static void Randomise(BoardHost b, Random random, int colours)
    {
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                if (b.Type(x, y) != ItemType.NORMAL) continue;
                if (random.Next(14) == 0)
                {
                    MyGameObjectPool.Instance.CollectObject(b.Piece(x, y)!.gameObject);
                    // Adds 0 to 3 to HANG_CLEAR, which relies on the four special types being
                    // consecutive in ItemType.
                    var kind = (ItemType)((int)ItemType.HANG_CLEAR + random.Next(4));
                    b.Ctrl.CreateNewItem(x, y, kind)?.ColorComponet?.SetColor(ColorType.RED);
                }
                else b.Paint(x, y, (ColorType)random.Next(colours));
            }
    }
}
