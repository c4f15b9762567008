/*
 * Runs texts through frames of an engine host and checks what reaches the renderer and which atlas
 * pixels the meshes sample. Make builds a text on a cache that the test owns, so page size and
 * entry bound can be chosen per test. Sampled goes from mesh coordinates back to page pixels,
 * which lets a test compare pictures wherever the atlas put them. A move of an image reaches its
 * text in two stages: a host step marks the mesh, and the following GetMesh rebuilds it.
 */
using System.Numerics;
using Zolvane.Engine.TextEngine;
using Zolvane.Engine.UI;
using UIText = Zolvane.Engine.UI.Text;

namespace Zolvane.Engine.Tests.TextEngine;

/// <summary>Texts on atlas pages as a canvas draws them.</summary>
[Collection(AllocationCollection.Name)]
public sealed class TextAtlasDrawingTests : IDisposable
{
    private readonly EngineHost m_Host = new();
    private readonly FrameRenderer m_Frames;

    public TextAtlasDrawingTests()
    {
        // The renderer must be attached before the first step, as its command and mesh counts are
        // read after stepping.
        m_Frames = new FrameRenderer(m_Host.Runtime);
        m_Frames.Attach();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The cache is set before the text content, so the image is made in the atlas that the test
    /// inspects.
    /// </summary>
    private static UIText Make(TextTextureCache cache, string content, Transform? parent = null, Vector2 position = default)
    {
        var go = new GameObject("Text", true);
        if (parent != null) go.transform.SetParent(parent, false);
        var t = go.AddComponent<UIText>();
        t.TextureCache = cache;
        t.rectTransform.sizeDelta = new Vector2(400, 60);
        t.rectTransform.anchoredPosition = position;
        t.fontSize = 40;
        t.text = content;
        return t;
    }

    /// <summary>The pixels (top row first) the first quad of a mesh samples, from its texture coordinates.</summary>
    private static (Color32[] Pixels, int Width, int Height) Sampled(UIText t)
    {
        // GetMesh comes before mainTexture, so that the page read next is the one this mesh was
        // built for.
        var mesh = t.GetMesh();
        var page = t.mainTexture!;
        var lowerLeft = mesh.GetVertex(0).uv0;
        var upperRight = mesh.GetVertex(2).uv0;
        int x0 = (int)MathF.Round(lowerLeft.X * page.width), x1 = (int)MathF.Round(upperRight.X * page.width);
        // V grows downwards in the page, so the upper corner has the smaller V and gives the first
        // row.
        int top = (int)MathF.Round(upperRight.Y * page.height), bottom = (int)MathF.Round(lowerLeft.Y * page.height);
        int w = x1 - x0, h = bottom - top;
        var result = new Color32[w * h];
        for (int row = 0; row < h; row++) page.RawPixels.Slice((top + row) * page.width + x0, w).CopyTo(result.AsSpan(row * w));
        return (result, w, h);
    }

    [Fact]
    public void FiftyTextsUnderOneCanvasShareOnePageDrawInOneCommandAndASteadyFrameAllocatesNothing()
    {
        var cache = new TextTextureCache();
        var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
        var texts = new List<UIText>();
        // The two columns are 600 apart for texts 400 wide, and neighbours in a column are 64
        // apart for texts 60 high, so no two rects overlap.
        for (int i = 0; i < 50; i++)
            texts.Add(Make(cache, $"Label {i}", canvas.transform, new Vector2(-300 + i % 2 * 600, -800 + i * 32)));
        // The first steps build images, meshes and buffers; only the frames after them count as
        // steady.
        m_Host.Step(3);

        Assert.Equal(1, cache.Atlas.PageCount);
        Assert.All(texts, t => Assert.Same(texts[0].mainTexture, t.mainTexture));
        Assert.Equal(1, m_Frames.CommandCount);
        Assert.Equal(50, m_Frames.MeshCount);

        // Read after the asserts above, whose own allocations would otherwise be counted. The
        // counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, m_Frames.CommandCount);
    }

    [Fact]
    public void TheMeshSamplesExactlyTheTextsImageWhereverThePagePutIt()
    {
        var atOrigin = Make(new TextTextureCache(pageSize: 512), "Where am I?");
        var shiftedCache = new TextTextureCache(pageSize: 512);
        // Takes the first slot of the second atlas, which pushes the same text to another position
        // there.
        TextTextureCacheTests.Make(shiftedCache.Atlas, 37, 23, Color32.White);
        var shifted = Make(shiftedCache, "Where am I?");
        atOrigin.GetMesh();
        shifted.GetMesh();
        Assert.NotEqual((atOrigin.TextImage!.X, atOrigin.TextImage.Y), (shifted.TextImage!.X, shifted.TextImage.Y));

        var a = Sampled(atOrigin);
        var b = Sampled(shifted);
        Assert.Equal((atOrigin.TextImage.Width, atOrigin.TextImage.Height), (a.Width, a.Height));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // Without an opaque pixel, two blank pictures would pass the comparison below.
        Assert.Contains(a.Pixels, p => p.a == 255);
        Assert.Equal(a.Pixels, b.Pixels);
    }

    [Fact]
    public void ATextKeepsDrawingFromTheOldPageUntilItsNextFrameFollowsTheRepackedImage()
    {
        var cache = new TextTextureCache(pageSize: 256);
        var text = Make(cache, "Moved");
        text.GetMesh();
        var oldPage = text.mainTexture!;
        var before = Sampled(text);

        // Fill the page, then leave one filler a shelf so that wide images fit nowhere though most of the page is free.
        var atlas = cache.Atlas;
        var fillers = new List<TextTexture>();
        while (true)
        {
            var f = TextTextureCacheTests.Make(atlas, 40, 40, Color32.White);
            // The first filler to land on another page shows that the text's page is full. Freeing
            // it removes that extra page again.
            if (!ReferenceEquals(f.Texture, oldPage)) { atlas.Free(f); break; }
            fillers.Add(f);
        }
        // Fillers at the left edge stay, one to a shelf. Each takes 42 of 256 pixels with its
        // gutter, which leaves 214, too few for the 232 that the wide image needs.
        foreach (var f in fillers)
            if (f.X != TextAtlas.Gutter) atlas.Free(f);
        Assert.Equal(1, atlas.PageCount);
        Assert.Equal(0, atlas.Repacks);

        var wide = TextTextureCacheTests.Make(atlas, 230, 40, Color32.White);
        Assert.Equal(1, atlas.Repacks);
        Assert.NotSame(oldPage, wide.Texture);
        // The image record moves at once with the repack, while the text still holds the old page
        // until its next step.
        Assert.Same(wide.Texture, text.TextImage!.Texture);

        // Not rebuilt yet: the old page still holds what the mesh samples.
        Assert.Same(oldPage, text.mainTexture);
        Assert.Equal(before.Pixels, Sampled(text).Pixels);

        // The next frame marks the mesh for a rebuild, which the canvas draw (here: GetMesh) makes.
        int version = text.MeshVersion;
        m_Host.Step();
        var after = Sampled(text);
        // One rebuild is enough for the move; a higher number would mean repeated work.
        Assert.Equal(version + 1, text.MeshVersion);
        Assert.Same(wide.Texture, text.mainTexture);
        Assert.Equal(before.Pixels, after.Pixels);
        // Vertex 1 is the upper-left corner, where both texture coordinates are smallest.
        Assert.Equal(text.TextImage.UvMin, text.GetMesh().GetVertex(1).uv0);
    }

    [Fact]
    public void HiddenAndDestroyedTextsLetGoOfTheirImages()
    {
        // The bound is one entry, yet both images stay while their texts show them, hence the
        // count of 2 below.
        var cache = new TextTextureCache(maxEntries: 1, pageSize: 512);
        var a = Make(cache, "one");
        var b = Make(cache, "two");
        a.GetMesh(); b.GetMesh();
        // Kept in a local, because the text is destroyed before the image is checked.
        var bImage = b.TextImage!;
        Assert.Equal(2, cache.Count);

        // The step carries out the destruction. The released image is then idle and over the
        // bound, so it loses its slot.
        EngineObject.Destroy(b.gameObject);
        m_Host.Step();
        Assert.Equal(1, cache.Count);
        Assert.Null(bImage.Texture);

        var aImage = a.TextImage!;
        a.enabled = false;
        Assert.Null(a.mainTexture);
        // Idle but still cached: showing it again costs no rasterising.
        Assert.Equal(1, cache.Count);
        a.enabled = true;
        a.GetMesh();
        Assert.Same(aImage, a.TextImage);

        // Now idle, the first image is the one to go when "three" brings the cache over its bound
        // of one.
        a.enabled = false;
        var c = Make(cache, "three");
        c.GetMesh();
        Assert.Null(aImage.Texture);
        Assert.Equal(1, cache.Atlas.EntryCount);
    }
}
