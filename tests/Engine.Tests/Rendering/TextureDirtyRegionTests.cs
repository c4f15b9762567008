/*
 * Checks how a texture gathers the area changed since its last upload, and that only a copy
 * holding exactly that uploaded version can be updated in part.
 */
namespace Zolvane.Engine.Tests.Rendering;

public sealed class TextureDirtyRegionTests
{
    [Fact]
    public void RegionsMarkedSinceTheLastUploadAddUpAndAnOlderCopyNeedsEverything()
    {
        var t = new Texture2D(64, 32);
        t.MarkUploaded();
        int uploaded = t.Version;
        t.ApplyRegion(10, 4, 5, 5);
        t.ApplyRegion(-3, 20, 6, 40);
        Assert.True(t.TryGetDirtyRegion(uploaded, out int x, out int y, out int w, out int h));
        // The union runs from x = -3, cut to 0, to 10 + 5 = 15, and from y = 4 to 20 + 40 = 60,
        // cut to the height 32, which leaves 28 rows.
        Assert.Equal((0, 4, 15, 28), (x, y, w, h));
        Assert.False(t.TryGetDirtyRegion(uploaded - 1, out _, out _, out _, out _));

        t.MarkUploaded();
        Assert.False(t.TryGetDirtyRegion(t.Version, out _, out _, out _, out _));
        uploaded = t.Version;
        t.Apply();
        Assert.True(t.TryGetDirtyRegion(uploaded, out x, out y, out w, out h));
        Assert.Equal((0, 0, 64, 32), (x, y, w, h));

        t.MarkUploaded();
        uploaded = t.Version;
        t.Resize(16, 16);
        Assert.True(t.TryGetDirtyRegion(uploaded, out x, out y, out w, out h));
        Assert.Equal((0, 0, 16, 16), (x, y, w, h));
    }
}
