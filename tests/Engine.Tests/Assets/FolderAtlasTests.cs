/*
 * Checks which pictures FolderAtlases packs onto a shared page and which keep a texture of their
 * own. The constructor writes generated PNGs, a marker file and one sidecar into a unique temp
 * folder, and the tests load them as sprites through Load and compare textures, rects and pixels.
 * FolderAtlases keeps static state, so it is cleared before and after each test.
 */
namespace Zolvane.Engine.Tests.Assets;

/// <summary>Pictures of folders marked for packing share pages and still show exactly their own pixels.</summary>
[Collection(AllocationCollection.Name)]
public class FolderAtlasTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "zolvane-atlas-" + Guid.NewGuid().ToString("N"));

    public FolderAtlasTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "board", "pieces"));
        Directory.CreateDirectory(Path.Combine(m_Root, "board", "tiles"));
        Directory.CreateDirectory(Path.Combine(m_Root, "board", "effects"));
        // Folder names are relative to the marker's own folder.
        File.WriteAllText(Path.Combine(m_Root, "board", FolderAtlases.MarkerName), """{ "folders": ["pieces", "tiles"], "maxSize": 64 }""");
        Write("board/pieces/red.png", 40, 30, 10);
        Write("board/pieces/green.png", 24, 24, 20);
        Write("board/tiles/tile.png", 32, 32, 30);
        Write("board/tiles/frame.png", 100, 100, 40); // larger than maxSize: alone
        Write("board/effects/beam.png", 32, 16, 50);  // folder not in the group: alone
        // Only green has a sidecar, so its pivot and border must stay its own while it shares a
        // page with red and tile.
        File.WriteAllText(Path.Combine(m_Root, "board", "pieces", "green.png.json"), """{ "pivot": [0, 1], "border": [2, 3, 4, 5] }""");
        FolderAtlases.Clear();
    }

    public void Dispose()
    {
        FolderAtlases.Clear();
        // A file still in use must not turn a passed test into a failed one.
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    private void Write(string relative, int w, int h, byte seed)
    {
        var t = new Texture2D(w, h);
        // Red follows x, green follows y and blue is the seed, so a shifted, flipped or foreign
        // pixel is noticed. With seed 30, pixel (2, 5) is (32, 35, 30). The largest value used is
        // 40 + 99 = 139, so no byte wraps.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(seed + x), (byte)(seed + y), seed, 255));
        File.WriteAllBytes(Path.Combine(m_Root, relative), t.EncodeToPNG());
    }

    private Sprite Load(string relative, float? ppu = null) => SpriteFile.Load(Path.Combine(m_Root, relative), ppu)!;

    [Fact]
    public void MarkedFoldersShareOnePageAndKeepTheirPixelsAndSettings()
    {
        var red = Load("board/pieces/red.png", 185f);
        var green = Load("board/pieces/green.png");
        var tile = Load("board/tiles/tile.png");
        Assert.Same(red.texture, green.texture);
        Assert.Same(red.texture, tile.texture);
        Assert.Equal(1, FolderAtlases.PageCount);

        Assert.Equal(("red", 185f, 40f, 30f), (red.name, red.pixelsPerUnit, red.rect.width, red.rect.height));
        Assert.Equal(new System.Numerics.Vector2(0, 1), green.pivot);
        Assert.Equal(new System.Numerics.Vector4(2, 3, 4, 5), green.border);

        // Every pixel of the packed rect is the file's pixel.
        var alone = Texture2D.LoadFile(Path.Combine(m_Root, "board/pieces/red.png"), out _)!;
        // The rect's corner is the picture's offset within the page, so file pixel (x, y) lies at
        // (rect.x + x, rect.y + y).
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 40; x++)
                Assert.Equal(alone.GetPixel(x, y), red.texture.GetPixel((int)red.rect.x + x, (int)red.rect.y + y));
    }

    [Theory]
    [InlineData("board/tiles/frame.png")]
    [InlineData("board/effects/beam.png")]
    public void TooLargeOrUnmarkedPicturesLoadOnTheirOwn(string relative)
    {
        var s = Load(relative);
        Assert.NotSame(Load("board/pieces/red.png").texture, s.texture);
        // A rect as large as its texture rules out a second shared page, which the comparison with
        // red alone would not.
        Assert.Equal((s.texture.width, s.texture.height), ((int)s.rect.width, (int)s.rect.height));
    }

    [Fact]
    public void APictureOnItsOwnLetsItsPixelsGoAfterTheUploadAndReadsThemBackFromItsFile()
    {
        var frame = Load("board/tiles/frame.png").texture;
        var expected = frame.GetPixels32();
        Assert.True(frame.releasePixelsAfterUpload);

        frame.ReleasePixels(); // what the backend does after the first upload
        // Still readable although the pixels are gone, because the file can supply them again.
        Assert.True(frame.isReadable);
        Assert.Equal(new Color32(40 + 99, 40 + 99, 40, 255), frame.GetPixel(99, 99));
        Assert.Equal(expected, frame.GetPixels32());

        // Read back, it can be drawn on and packed like any picture.
        frame.ReleasePixels();
        // Drawing right after a release has to bring the pixels back first, or there would be
        // nothing to draw into.
        frame.SetPixel(0, 0, Color32.White);
        Assert.Equal(Color32.White, frame.GetPixel(0, 0));
        var builder = new SpriteAtlasBuilder();
        builder.Add(Sprite.Create(frame));
        Assert.NotSame(frame, builder.Build().Sprites[0].texture);

        // A file that is gone leaves a texture that reads white, as a packed page does.
        var beam = Load("board/effects/beam.png").texture;
        // Deleted after the load but before the release, so the texture had its pixels once and
        // only the reading back can fail.
        File.Delete(Path.Combine(m_Root, "board/effects/beam.png"));
        beam.ReleasePixels();
        Assert.Equal(Color32.White, beam.GetPixel(3, 3));
        Assert.False(beam.isReadable);
    }

    [Fact]
    public void SwitchedOffEveryPictureLoadsOnItsOwn()
    {
        // The switch is static, so the finally block turns it on again even when the assert fails;
        // otherwise later tests would find nothing packed.
        FolderAtlases.Enabled = false;
        try { Assert.NotSame(Load("board/pieces/red.png").texture, Load("board/pieces/green.png").texture); }
        finally { FolderAtlases.Enabled = true; }
    }
}
