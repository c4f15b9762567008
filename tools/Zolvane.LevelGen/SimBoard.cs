/*
 * Simulates play on a board held in flat arrays, one entry per cell, indexed by I(x, y). FromLevel
 * sets up the board; a turn is then Group and TapGroup, or TapSpecial, followed by Fill to drop
 * and refill, and EnsureMove to keep a move available. Clearing passes through ClearCell, which
 * counts down the open targets in Left and queues the special pieces it hits for RunEffects.
 * HasMove, DropDistance, Interest and the counters let a player judge a position. The scratch
 * fields make an instance unfit for use by two threads at once.
 */
namespace Zolvane.LevelGen;

/// <summary>
/// A model of the board's rules, good enough to estimate how many moves a level takes: groups of one colour
/// (fixed-colour pieces stand apart from them, obstacles touching a group take a hit), specials by group size, targets,
/// gravity through walls, collectibles falling out at the bottom, refill with random colours and the shuffle.
/// Colours: 0 yellow, 1 red, 2 purple, 3 green.
/// </summary>
internal sealed class SimBoard
{
    public const int N = Level.Size;
    public const int Cells = N * N;

    /// <summary>
    /// K says what a cell holds; Colour matters for normal, fixed and gem pieces and for a colour
    /// clear, and Hits only for kinds that take hits. Stale values may stay in the other arrays
    /// after K changes.
    /// </summary>
    public readonly Kind[] K = new Kind[Cells];
    public readonly byte[] Colour = new byte[Cells];
    public readonly byte[] Hits = new byte[Cells];
    /// <summary>
    /// A prison belongs to the cell, not to the piece: Fill moves pieces but leaves this flag where
    /// it is.
    /// </summary>
    public readonly bool[] PrisonOn = new bool[Cells];
    /// <summary>Still to collect, by target key (a cell code).</summary>
    public readonly int[] Left = new int[Codes.Count];
    /// <summary>Lowest non-wall row of each column (walls never change).</summary>
    public readonly int[] Last = new int[N];
    public int Score;

    /// <summary>
    /// Each cell is pushed at most once per search, so Cells entries are enough.
    /// </summary>
    private readonly int[] _stack = new int[Cells];
    private readonly int[] _mark = new int[Cells];
    /// <summary>
    /// Raised for each search, so old marks stop counting without clearing _mark.
    /// </summary>
    private int _stamp;
    /// <summary>
    /// Filled by ClearCell and drained by RunEffects, so it is empty between turns and CopyTo can
    /// leave it out.
    /// </summary>
    private readonly Queue<(Kind Kind, int Cell, byte Colour)> _effects = new();

    public static int I(int x, int y) => y * N + x;

    public static SimBoard FromLevel(Level level, IReadOnlyList<(int Code, int Count)> targets, Rng rng)
    {
        var b = new SimBoard();
        // Both halves of a telescope have the same cell code; this map tells which one is the
        // left.
        var left = level.TelescopeLeftHalves();
        for (var y = 0; y < N; y++)
            for (var x = 0; x < N; x++)
            {
                var i = I(x, y);
                var code = level[x, y];
                // A prison becomes a normal piece or an empty cell here, with the prison itself
                // kept in PrisonOn. A code without a case becomes a wall.
                var (kind, colour, hits) = code switch
                {
                    Codes.Wall => (Kind.Wall, 0, 0),
                    Codes.Random or Codes.Prison => (Kind.Normal, rng.Next(4), 0),
                    Codes.Empty or Codes.PrisonEmpty => (Kind.Empty, 0, 0),
                    Codes.Red => (Kind.Fixed, 1, 0),
                    Codes.Green => (Kind.Fixed, 3, 0),
                    Codes.Yellow => (Kind.Fixed, 0, 0),
                    Codes.Purple => (Kind.Fixed, 2, 0),
                    Codes.Bubble => (Kind.Bubble, 0, 1),
                    Codes.NetBubble => (Kind.NetBubble, 0, 2),
                    Codes.Reef => (Kind.Reef, 0, 1),
                    Codes.Coral => (Kind.Coral, 0, 2),
                    Codes.Crate => (Kind.Crate, 0, 1),
                    Codes.IronCrate => (Kind.IronCrate, 0, 2),
                    Codes.Barrel => (Kind.Barrel, 0, 1),
                    Codes.Wine => (Kind.Wine, 0, 1),
                    Codes.GemMulti => (Kind.GemMulti, 0, 1),
                    Codes.GemRed => (Kind.Gem, 1, 1),
                    Codes.GemGreen => (Kind.Gem, 3, 1),
                    Codes.GemPurple => (Kind.Gem, 2, 1),
                    Codes.GemYellow => (Kind.Gem, 0, 1),
                    Codes.Shell or Codes.Shell2 => (Kind.Shell, 0, 0),
                    Codes.Conch => (Kind.Conch, 0, 0),
                    Codes.Ship => (Kind.Ship, 0, 0),
                    Codes.Telescope => (left[x, y] ? Kind.TelescopeLeft : Kind.TelescopeRight, 0, 0),
                    Codes.PrisonPiece => (Kind.PrisonPiece, 0, 1),
                    Codes.Starfish => (Kind.Starfish, 0, 0),
                    _ => (Kind.Wall, 0, 0),
                };
                b.K[i] = kind;
                b.Colour[i] = (byte)colour;
                b.Hits[i] = (byte)hits;
                b.PrisonOn[i] = code is Codes.Prison or Codes.PrisonEmpty;
            }
        // Targets are stored under their key, and a later target with the same key replaces the
        // earlier count.
        foreach (var (code, count) in targets) b.Left[Codes.TargetKey(code)] = count;
        for (var x = 0; x < N; x++)
        {
            // A column made up of walls keeps N - 1.
            b.Last[x] = N - 1;
            for (var y = N - 1; y >= 0; y--)
                if (b.K[I(x, y)] != Kind.Wall) { b.Last[x] = y; break; }
        }
        return b;
    }

    /// <summary>
    /// Overwrites the other board's state in place without allocating, so one board can be reused
    /// for trying out moves. The search scratch is not state and stays with its owner.
    /// </summary>
    public void CopyTo(SimBoard o)
    {
        Array.Copy(K, o.K, Cells);
        Array.Copy(Colour, o.Colour, Cells);
        Array.Copy(Hits, o.Hits, Cells);
        Array.Copy(PrisonOn, o.PrisonOn, Cells);
        Array.Copy(Left, o.Left, Left.Length);
        Array.Copy(Last, o.Last, N);
        o.Score = Score;
    }

    public bool Complete
    {
        get
        {
            // A board without targets counts as complete.
            foreach (var v in Left) if (v > 0) return false;
            return true;
        }
    }

    public int TargetsLeft
    {
        get
        {
            var s = 0;
            foreach (var v in Left) if (v > 0) s += v;
            return s;
        }
    }

    /// <summary>
    /// Reefs, coral, crates, iron crates, barrels and prison pieces are not in the list: they stay
    /// put and hold up whatever is above them.
    /// </summary>
    public static bool Movable(Kind k) => k is Kind.Normal or Kind.Fixed or Kind.Bubble or Kind.NetBubble or Kind.Wine
        or Kind.GemMulti or Kind.Gem or Kind.Shell or Kind.Conch or Kind.Ship or Kind.Starfish
        or Kind.TelescopeLeft or Kind.TelescopeRight or Kind.Row or Kind.Column or Kind.Bomb or Kind.ColourClear;

    public static bool Special(Kind k) => k is Kind.Row or Kind.Column or Kind.Bomb or Kind.ColourClear;

    /// <summary>
    /// Both telescope halves count, so code that adds up collectibles must skip the right half to
    /// avoid counting one twice.
    /// </summary>
    public static bool Drop(Kind k) => k is Kind.Shell or Kind.Conch or Kind.Ship or Kind.Starfish or Kind.TelescopeLeft or Kind.TelescopeRight;

    /// <summary>Obstacles without a colour that join any group touching them and take a hit.</summary>
    public static bool SideHit(Kind k) => k is Kind.Bubble or Kind.NetBubble or Kind.Reef or Kind.Coral or Kind.Crate
        or Kind.IronCrate or Kind.Barrel or Kind.Wine or Kind.GemMulti or Kind.PrisonPiece;

    private static int ColourTarget(int c) => c switch { 0 => Codes.Yellow, 1 => Codes.Red, 2 => Codes.Purple, _ => Codes.Green };

    private static int GemTarget(int c) => c switch { 0 => Codes.GemYellow, 1 => Codes.GemRed, 2 => Codes.GemPurple, _ => Codes.GemGreen };

    /// <summary>
    /// Barrels, specials, walls and empty cells give -1, which Open treats as no target. A barrel
    /// serves the wine target and is handled separately wherever that matters.
    /// </summary>
    private int TargetOf(int i) => K[i] switch
    {
        Kind.Normal => Codes.Random,
        Kind.Fixed => ColourTarget(Colour[i]),
        Kind.Bubble => Codes.Bubble,
        Kind.NetBubble => Codes.NetBubble,
        Kind.Reef => Codes.Reef,
        Kind.Coral => Codes.Coral,
        Kind.Crate => Codes.Crate,
        Kind.IronCrate => Codes.IronCrate,
        Kind.Wine => Codes.Wine,
        Kind.GemMulti => Codes.GemMulti,
        Kind.Gem => GemTarget(Colour[i]),
        Kind.PrisonPiece => Codes.PrisonPiece,
        Kind.Shell => Codes.Shell,
        Kind.Conch => Codes.Conch,
        Kind.Ship => Codes.Ship,
        Kind.Starfish => Codes.Starfish,
        Kind.TelescopeLeft or Kind.TelescopeRight => Codes.Telescope,
        _ => -1,
    };

    private bool Open(int key) => key >= 0 && Left[key] > 0;

    /// <summary>
    /// Call only when Open(key) holds: -1 would be out of range, and a met target would go below
    /// zero.
    /// </summary>
    private void Collect(int key)
    {
        Left[key]--;
        Score += 100;
    }

    private void Remove(int i)
    {
        // A telescope goes as a whole, so clearing either half empties both and counts it only
        // once.
        if (K[i] == Kind.TelescopeLeft && K[i + 1] == Kind.TelescopeRight) K[i + 1] = Kind.Empty;
        else if (K[i] == Kind.TelescopeRight && K[i - 1] == Kind.TelescopeLeft) K[i - 1] = Kind.Empty;
        K[i] = Kind.Empty;
    }

    /// <summary>The group a tap on cell <paramref name="start"/> clears, or an empty list.</summary>
    public void Group(int start, List<int> members, out int normals)
    {
        members.Clear();
        normals = 0;
        // Only a tap on a normal piece starts a group; specials go through TapSpecial.
        if (K[start] != Kind.Normal) return;
        var c = Colour[start];
        // The stamp also keeps an obstacle that touches several pieces of the group from being
        // listed twice, so it takes one hit per tap.
        _stamp++;
        var sp = 0;
        _stack[sp++] = start;
        _mark[start] = _stamp;
        members.Add(start);
        while (sp > 0)
        {
            var i = _stack[--sp];
            if (K[i] == Kind.Normal) normals++;
            int x = i % N, y = i / N;
            for (var d = 0; d < 4; d++)
            {
                var (nx, ny) = d switch { 0 => (x + 1, y), 1 => (x - 1, y), 2 => (x, y + 1), _ => (x, y - 1) };
                if (nx < 0 || ny < 0 || nx >= N || ny >= N) continue;
                var j = I(nx, ny);
                if (_mark[j] == _stamp) continue;
                var k = K[j];
                // A fixed-colour piece has no colour to match: it neither joins nor bridges a group.
                if (k == Kind.Normal && Colour[j] == c)
                {
                    _mark[j] = _stamp;
                    members.Add(j);
                    _stack[sp++] = j;
                }
                else if ((k == Kind.Gem && Colour[j] == c) || SideHit(k))
                {
                    // Added but not pushed: the obstacle or gem is hit with the group, but the
                    // search does not spread through it.
                    _mark[j] = _stamp;
                    members.Add(j);
                }
            }
        }
        // One piece alone is no group, even with obstacles beside it.
        if (normals < 2) { members.Clear(); normals = 0; }
    }

    /// <summary>Clears one cell: frees its prison, sends it to an open target, or lets it take its hit.</summary>
    public bool ClearCell(int i)
    {
        var k = K[i];
        if (k is Kind.Wall or Kind.Empty) return false;
        // The prison opens first and the piece is then cleared as usual, so one call can serve
        // both a prison target and a colour target.
        if (k == Kind.Normal && PrisonOn[i])
        {
            PrisonOn[i] = false;
            if (Open(Codes.PrisonPiece)) Collect(Codes.PrisonPiece);
        }
        // One gem serves one target: the target for any gem comes before the one for its own
        // colour. The next line does the same for normal pieces, where a colour target comes
        // before the target for any piece.
        if (k == Kind.Gem && Open(Codes.GemMulti)) { Collect(Codes.GemMulti); Remove(i); return true; }
        if (k == Kind.Normal && Open(ColourTarget(Colour[i]))) { Collect(ColourTarget(Colour[i])); Remove(i); return true; }
        var key = TargetOf(i);
        // An obstacle counts only on its last hit. A net bubble starts with 2: the first call
        // falls through to the default case and leaves 1, the second collects it. Collectibles hit
        // by an effect are collected here too.
        if (Open(key) && (!SideHit(k) || Hits[i] <= 1) && k != Kind.Barrel)
        {
            Collect(key);
            Remove(i);
            return true;
        }
        switch (k)
        {
            // A barrel is never used up: each hit yields a wine while that target is open, and the
            // barrel stays.
            case Kind.Barrel:
                if (Open(Codes.Wine)) Collect(Codes.Wine);
                return true;
            case Kind.Row or Kind.Column or Kind.Bomb or Kind.ColourClear:
                // The cell is emptied at once, so the same special cannot be queued twice while
                // its effect waits.
                _effects.Enqueue((k, i, Colour[i]));
                K[i] = Kind.Empty;
                return true;
            default:
                if (SideHit(k) && --Hits[i] > 0) return true;
                Remove(i);
                return true;
        }
    }

    /// <summary>A tap on a normal piece: clears its group and leaves a special on the tapped cell for 5 or more.</summary>
    public void TapGroup(int tapped, IReadOnlyList<int> members, int normals, Rng rng)
    {
        // 5 or 6 pieces give a row or column clear by a coin toss, 7 or 8 a bomb, 9 or more a
        // colour clear. Only the first case uses a draw.
        var special = normals >= 9 ? Kind.ColourClear : normals >= 7 ? Kind.Bomb : normals >= 5 ? (rng.Next(2) == 1 ? Kind.Column : Kind.Row) : Kind.Empty;
        if (special != Kind.Empty)
        {
            // The tapped cell is skipped in the clearing loop below, so its prison has to be
            // opened here.
            if (PrisonOn[tapped])
            {
                PrisonOn[tapped] = false;
                if (Open(Codes.PrisonPiece)) Collect(Codes.PrisonPiece);
            }
            // Colour keeps the tapped piece's value, which is how a colour clear later knows its
            // colour.
            K[tapped] = special;
        }
        foreach (var m in members)
            if (m != tapped || special == Kind.Empty) ClearCell(m);
        // Bigger groups pay more per piece: 2 give 200 * 2 = 400, 5 give 230 * 5 = 1150.
        Score += (180 + 10 * normals) * normals;
        RunEffects();
    }

    public void TapSpecial(int i)
    {
        ClearCell(i);
        RunEffects();
    }

    /// <summary>
    /// Specials hit by an effect join the queue and run in turn. The chain ends because each was
    /// emptied when queued and no effect creates new ones.
    /// </summary>
    private void RunEffects()
    {
        while (_effects.Count > 0)
        {
            var (kind, cell, colour) = _effects.Dequeue();
            int x = cell % N, y = cell / N;
            switch (kind)
            {
                case Kind.Row:
                    for (var cx = 0; cx < N; cx++) Line(I(cx, y), Kind.Row);
                    break;
                case Kind.Column:
                    for (var cy = 0; cy < N; cy++) Line(I(x, cy), Kind.Column);
                    break;
                case Kind.Bomb:
                    for (var cx = x - 1; cx <= x + 1; cx++)
                        for (var cy = y - 1; cy <= y + 1; cy++)
                            if (cx >= 0 && cy >= 0 && cx < N && cy < N) ClearCell(I(cx, cy));
                    break;
                case Kind.ColourClear:
                    for (var j = 0; j < Cells; j++)
                        if (K[j] == Kind.Normal && Colour[j] == colour) ClearCell(j);
                    break;
            }
        }
    }

    private void Line(int i, Kind sweep)
    {
        var k = K[i];
        if (k is Kind.Wall or Kind.Empty) return;
        // The 200 is paid only for normal pieces swept by a row or column, on top of the 100 for a
        // target.
        if (k == Kind.Normal) Score += 200;
        if (k == sweep) { K[i] = Kind.Empty; return; } // a second sweep of the same direction is absorbed
        ClearCell(i);
    }

    /// <summary>One gravity-and-refill pass; collectibles that land on their column's lowest cell fall out.</summary>
    public void Fill(Rng rng)
    {
        // Going from the bottom up, the pieces below have already settled, so each piece needs
        // only one look. The bottom row has nowhere to fall.
        for (var y = N - 2; y >= 0; y--)
            for (var x = 0; x < N; x++)
            {
                var i = I(x, y);
                var k = K[i];
                // The right half of a telescope is moved together with its left half.
                if (k is Kind.Empty or Kind.Wall || !Movable(k) || k == Kind.TelescopeRight) continue;
                var last = Last[x];
                var t = 0;
                if (k == Kind.TelescopeLeft)
                {
                    for (var r = y + 1; r < N; r++)
                    {
                        Kind a = K[I(x, r)], b = K[I(x + 1, r)];
                        // t keeps the lowest row where both cells are empty; rows with two walls
                        // are passed over, and any other pair stops the fall.
                        if (a == Kind.Empty && b == Kind.Empty) t = r;
                        else if (a == Kind.Wall && b == Kind.Wall) continue;
                        else break;
                    }
                    // A row past the last stands for falling out, which happens only while
                    // telescopes are still wanted; otherwise the piece comes to rest on the last
                    // row.
                    if (t == last && Open(Codes.Telescope)) t = last + 1;
                    if (t <= y) continue;
                    if (t == last + 1) Collect(Codes.Telescope);
                    else
                    {
                        K[I(x, t)] = Kind.TelescopeLeft;
                        K[I(x + 1, t)] = Kind.TelescopeRight;
                    }
                    K[i] = Kind.Empty;
                    K[i + 1] = Kind.Empty;
                    continue;
                }
                for (var r = y + 1; r < N; r++)
                {
                    var b = K[I(x, r)];
                    if (b == Kind.Empty) t = r;
                    else if (b == Kind.Wall) continue;
                    else break;
                }
                // With last = 5, a wanted collectible that reaches row 5 gets t = 6 and leaves the
                // board. If nothing below is empty, t stays 0 and the next check leaves the piece
                // alone.
                if (t == last && Drop(k) && Open(TargetOf(i))) t = last + 1;
                if (t <= y) continue;
                if (t == last + 1)
                {
                    var key = TargetOf(i);
                    if (Open(key)) Collect(key);
                }
                else
                {
                    var j = I(x, t);
                    // Hits travels with the piece, so a net bubble that has taken one hit still
                    // needs just one more after falling.
                    K[j] = k;
                    Colour[j] = Colour[i];
                    Hits[j] = Hits[i];
                }
                K[i] = Kind.Empty;
            }
        for (var x = 0; x < N; x++)
            for (var y = 0; y < N; y++)
            {
                var i = I(x, y);
                if (K[i] == Kind.Wall) continue;
                // Refill comes from above and stops at the first occupied cell, so gaps beneath a
                // fixed obstacle stay empty.
                if (K[i] != Kind.Empty) break;
                K[i] = Kind.Normal;
                Colour[i] = (byte)rng.Next(4);
            }
    }

    /// <summary>True when the board offers a move: a special piece, or a group.</summary>
    public bool HasMove(List<int> scratch)
    {
        for (var i = 0; i < Cells; i++)
        {
            if (Special(K[i])) return true;
            if (K[i] != Kind.Normal) continue;
            // The search overwrites scratch, so its contents mean nothing to the caller
            // afterwards.
            Group(i, scratch, out var normals);
            if (normals >= 2) return true;
        }
        return false;
    }

    /// <summary>
    /// Makes a move exist: deals the normal pieces' colours anew a bounded number of times, then recolours one
    /// side-by-side pair. False when the board has no two side-by-side normal pieces (a dead board).
    /// </summary>
    public bool EnsureMove(Rng rng, List<int> scratch)
    {
        if (HasMove(scratch)) return true;
        var normals = new List<int>();
        for (var i = 0; i < Cells; i++) if (K[i] == Kind.Normal) normals.Add(i);
        // Only colours are dealt, so the number of pieces of each colour stays the same, as do the
        // prisons and the other pieces.
        var colours = normals.Select(i => Colour[i]).ToList();
        for (var deal = 0; deal < 20; deal++)
        {
            rng.Shuffle(colours);
            for (var n = 0; n < normals.Count; n++) Colour[normals[n]] = colours[n];
            if (HasMove(scratch)) return true;
        }
        // Looking right and down is enough, because each side-by-side pair is met from its left or
        // upper piece.
        foreach (var i in normals)
        {
            int x = i % N, y = i / N;
            if (x + 1 < N && K[i + 1] == Kind.Normal) { Colour[i + 1] = Colour[i]; return true; }
            if (y + 1 < N && K[i + N] == Kind.Normal) { Colour[i + N] = Colour[i]; return true; }
        }
        return false;
    }

    /// <summary>How far the open collectibles still have to fall (lower is better); 0 when none are left.</summary>
    public int DropDistance()
    {
        var d = 0;
        for (var i = 0; i < Cells; i++)
        {
            var k = K[i];
            if (!Drop(k) || k == Kind.TelescopeRight) continue;
            if (!Open(TargetOf(i))) continue;
            // The extra 1 is the step out of the board: with the last row at 5, a shell on row 2
            // adds 4, and one on row 5 still adds 1.
            d += Last[i % N] + 1 - i / N;
        }
        return d;
    }

    /// <summary>
    /// How much clearing each cell helps the open targets along, and which cells are the targets' sticking points
    /// (<paramref name="hot"/>: a target obstacle, or a piece under a collectible). Clearing a cell next to a
    /// sticking point, or under one of its neighbours, brings new colours beside it.
    /// </summary>
    public void Interest(double[] w, bool[] hot)
    {
        Array.Clear(w);
        Array.Clear(hot);
        for (var i = 0; i < Cells; i++)
        {
            var k = K[i];
            // TargetOf gives -1 for a barrel, so an open wine target is checked apart.
            var wine = k == Kind.Barrel && Open(Codes.Wine);
            if (k == Kind.TelescopeRight || (!Open(TargetOf(i)) && !wine)) continue;
            int x = i % N, y = i / N;
            if (Drop(k))
            {
                // A telescope needs both of its columns cleared, so the cells beneath each half
                // get weight.
                var width = k == Kind.TelescopeLeft ? 2 : 1;
                for (var cx = x; cx < x + width && cx < N; cx++)
                    for (var r = y + 1; r < N; r++)
                    {
                        var j = I(cx, r);
                        if (K[j] is Kind.Wall or Kind.Empty) continue;
                        w[j] += 3;
                        hot[j] = true;
                        Around(w, j, 1.0);
                    }
            }
            else if (SideHit(k) || wine)
            {
                hot[i] = true;
                Around(w, i, 0.5);
            }
        }
        // Prisons need a pass of their own, since their cells hold normal pieces or nothing and K
        // does not show them.
        if (!Open(Codes.PrisonPiece)) return;
        for (var i = 0; i < Cells; i++)
        {
            if (!PrisonOn[i]) continue;
            hot[i] = true;
            Around(w, i, 0.5);
        }
    }

    /// <summary>
    /// Spreads weight to the cells whose clearing could change the colours beside cell i. With
    /// weight 0.5, each neighbour that is no wall gets 0.5, the cells around that neighbour 0.2,
    /// and the two nearest pieces below it 0.3. These add up where they overlap.
    /// </summary>
    private void Around(double[] w, int i, double weight)
    {
        int x = i % N, y = i / N;
        for (var d = 0; d < 4; d++)
        {
            var (nx, ny) = Step(x, y, d);
            if (nx < 0 || ny < 0 || nx >= N || ny >= N) continue;
            var j = I(nx, ny);
            if (K[j] == Kind.Wall) continue;
            w[j] += weight;
            // new colours beside the neighbour: clear its own neighbours, or what lies under it
            for (var e = 0; e < 4; e++)
            {
                var (mx, my) = Step(nx, ny, e);
                if (mx < 0 || my < 0 || mx >= N || my >= N || (mx == x && my == y)) continue;
                w[I(mx, my)] += weight * 0.4;
            }
            // A neighbour that cannot fall is not moved by clearing what lies beneath it.
            if (!Movable(K[j])) continue;
            for (int r = ny + 1, found = 0; r < N && found < 2; r++)
            {
                var b = I(nx, r);
                if (K[b] is Kind.Wall or Kind.Empty) continue;
                w[b] += weight * 0.6;
                found++;
            }
        }
    }

    /// <summary>
    /// The result may lie off the board, so callers check the range before using it.
    /// </summary>
    private static (int X, int Y) Step(int x, int y, int d) => d switch { 0 => (x + 1, y), 1 => (x - 1, y), 2 => (x, y + 1), _ => (x, y - 1) };

    public int HitsLeft()
    {
        var h = 0;
        // Barrels are left out because their hits never go down, so the sum would never reach
        // zero.
        for (var i = 0; i < Cells; i++)
            if (SideHit(K[i]) && K[i] != Kind.Barrel) h += Hits[i];
        return h;
    }

    public int NormalCells()
    {
        var n = 0;
        foreach (var k in K) if (k == Kind.Normal) n++;
        return n;
    }
}
