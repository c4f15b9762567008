/*
 * Checks that ShelfPacker hands out rectangles that stay inside the area and never overlap, and
 * that freed space can be used again. The tests keep their own list of live rectangles, because
 * Free needs the position and size of the allocation. UsedArea is compared with that list, and a
 * final allocation of the full area shows that emptied shelves merge again.
 */
namespace Zolvane.Engine.Tests.Rendering;

public sealed class ShelfPackerTests
{
    [Fact]
    public void RandomPlacingAndFreeingNeverOverlapsAndFreeingEverythingGivesTheWholeAreaBack()
    {
        var packer = new ShelfPacker(256, 256);
        // The fixed seed makes a failure repeatable.
        var random = new Random(1234);
        var live = new List<(int X, int Y, int W, int H)>();
        for (int step = 0; step < 3000; step++)
        {
            // About one step in three frees a random rectangle, so the area tends to fill up and
            // holes appear between live ones.
            if (live.Count > 0 && random.Next(3) == 0)
            {
                int k = random.Next(live.Count);
                var r = live[k];
                packer.Free(r.X, r.Y, r.W, r.H);
                live.RemoveAt(k);
                continue;
            }
            int w = random.Next(4, 60), h = random.Next(4, 40);
            // A refusal is a normal outcome when the area is full, so the step is skipped.
            if (!packer.TryAllocate(w, h, out int x, out int y, shelfStep: 4)) continue;
            Assert.InRange(x, 0, 256 - w);
            Assert.InRange(y, 0, 256 - h);
            // Two rectangles are apart if one ends at or before the other's start on at least one
            // axis; touching edges are allowed.
            foreach (var o in live)
                Assert.True(x + w <= o.X || o.X + o.W <= x || y + h <= o.Y || o.Y + o.H <= y, $"({x},{y},{w},{h}) overlaps {o}");
            live.Add((x, y, w, h));
        }
        // The used area counts the sizes asked for, not the shelf heights, which may be larger
        // with a step of 4.
        Assert.Equal(live.Sum(r => (long)r.W * r.H), packer.UsedArea);

        foreach (var r in live) packer.Free(r.X, r.Y, r.W, r.H);
        Assert.Equal(0, packer.UsedArea);
        Assert.Equal(256, packer.FreeRowsBelow);
        Assert.True(packer.TryAllocate(256, 256, out int fx, out int fy));
        Assert.Equal((0, 0), (fx, fy));
    }

    [Fact]
    public void AGrownAreaKeepsItsPlacesAndHandsOutTheNewColumnsAndRowsWithoutOverlap()
    {
        var packer = new ShelfPacker(64, 32);
        var live = new List<(int X, int Y, int W, int H)>();
        // Allocates a size that has to fit, and checks it against the current bounds and the live
        // rectangles.
        void Place(int w, int h)
        {
            Assert.True(packer.TryAllocate(w, h, out int x, out int y));
            Assert.InRange(x, 0, packer.Width - w);
            Assert.InRange(y, 0, packer.Height - h);
            foreach (var o in live)
                Assert.True(x + w <= o.X || o.X + o.W <= x || y + h <= o.Y || o.Y + o.H <= y, $"({x},{y},{w},{h}) overlaps {o}");
            live.Add((x, y, w, h));
        }
        Place(64, 16); // a full shelf
        Place(40, 16); // a shelf with room at its end
        // The second shelf has 64 - 40 = 24 columns left, and the two shelves take up all 32 rows.
        Assert.False(packer.TryAllocate(30, 16, out _, out _));

        packer.Grow(128, 64);
        Place(30, 16); // beside the second shelf, over the old edge
        Place(64, 16); // beside the full shelf
        Place(128, 32); // the new rows
        Assert.Equal(live.Sum(r => (long)r.W * r.H), packer.UsedArea);
        // A smaller width is rejected even though the height stays the same.
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Grow(64, 64));

        foreach (var r in live) packer.Free(r.X, r.Y, r.W, r.H);
        Assert.True(packer.TryAllocate(128, 64, out int fx, out int fy));
        Assert.Equal((0, 0), (fx, fy));
    }

    [Fact]
    public void AnEmptiedShelfInTheMiddleIsCutToTheHeightAskedFor()
    {
        var packer = new ShelfPacker(100, 100);
        Assert.True(packer.TryAllocate(100, 40, out _, out int top));
        Assert.True(packer.TryAllocate(100, 60, out _, out int bottom));
        // Frees rows 0 to 39 while the 60-row shelf below stays in use, so the gap cannot join any
        // free rows beneath.
        packer.Free(0, top, 100, 40);
        Assert.True(packer.TryAllocate(100, 10, out _, out int a));
        Assert.True(packer.TryAllocate(100, 30, out _, out int b));
        // The 10-row request takes just the top of the gap, and the 30 rows left fit the next one
        // exactly. With 10 + 30 + 60 = 100 rows taken, even a 1 × 1 request fails.
        Assert.Equal((0, 10), (a, b));
        Assert.False(packer.TryAllocate(1, 1, out _, out _));
    }

    /// <summary>
    /// Zero sizes and sizes one past the edge return false instead of throwing, and leave the used
    /// area at zero.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(65, 5)]
    [InlineData(5, 65)]
    public void SizesThatCannotFitAreRefused(int w, int h)
    {
        var packer = new ShelfPacker(64, 64);
        Assert.False(packer.TryAllocate(w, h, out _, out _));
        Assert.Equal(0, packer.UsedArea);
    }
}
