namespace Zolvane.Engine.Tests.Rendering;

public sealed class ShelfPackerTests
{
    [Fact]
    public void RandomPlacingAndFreeingNeverOverlapsAndFreeingEverythingGivesTheWholeAreaBack()
    {
        var packer = new ShelfPacker(256, 256);
        var random = new Random(1234);
        var live = new List<(int X, int Y, int W, int H)>();
        for (int step = 0; step < 3000; step++)
        {
            if (live.Count > 0 && random.Next(3) == 0)
            {
                int k = random.Next(live.Count);
                var r = live[k];
                packer.Free(r.X, r.Y, r.W, r.H);
                live.RemoveAt(k);
                continue;
            }
            int w = random.Next(4, 60), h = random.Next(4, 40);
            if (!packer.TryAllocate(w, h, out int x, out int y, shelfStep: 4)) continue;
            Assert.InRange(x, 0, 256 - w);
            Assert.InRange(y, 0, 256 - h);
            foreach (var o in live)
                Assert.True(x + w <= o.X || o.X + o.W <= x || y + h <= o.Y || o.Y + o.H <= y, $"({x},{y},{w},{h}) overlaps {o}");
            live.Add((x, y, w, h));
        }
        Assert.Equal(live.Sum(r => (long)r.W * r.H), packer.UsedArea);

        foreach (var r in live) packer.Free(r.X, r.Y, r.W, r.H);
        Assert.Equal(0, packer.UsedArea);
        Assert.Equal(256, packer.FreeRowsBelow);
        Assert.True(packer.TryAllocate(256, 256, out int fx, out int fy));
        Assert.Equal((0, 0), (fx, fy));
    }

    [Fact]
    public void AnEmptiedShelfInTheMiddleIsCutToTheHeightAskedFor()
    {
        var packer = new ShelfPacker(100, 100);
        Assert.True(packer.TryAllocate(100, 40, out _, out int top));
        Assert.True(packer.TryAllocate(100, 60, out _, out int bottom));
        packer.Free(0, top, 100, 40);
        Assert.True(packer.TryAllocate(100, 10, out _, out int a));
        Assert.True(packer.TryAllocate(100, 30, out _, out int b));
        Assert.Equal((0, 10), (a, b));
        Assert.False(packer.TryAllocate(1, 1, out _, out _));
    }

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
