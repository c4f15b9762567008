/*
 * Checks PicturePrefetch, which decodes pictures on worker threads before a load asks for them.
 * The constructor writes two valid pictures, a broken one and a text file into a unique temp
 * folder. Tests start the workers, wait for them, then take results with TryTake or load the same
 * paths through Texture2D.LoadFile and compare them with a direct load. The prefetch is static, so
 * Dispose stops it before deleting the folder.
 */
namespace Zolvane.Engine.Tests.Assets;

/// <summary>Pictures decoded ahead of their load are the file's own pixels, handed out once, and dropped on stop.</summary>
[Collection(AllocationCollection.Name)]
public sealed class PicturePrefetchTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "zolvane-prefetch-" + Guid.NewGuid().ToString("N"));

    public PicturePrefetchTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "screens"));
        Write("screens/big.png", 64, 48, 10);
        Write("small.png", 8, 4, 90);
        File.WriteAllText(Path.Combine(m_Root, "broken.png"), "not a picture");
        File.WriteAllText(Path.Combine(m_Root, "notes.txt"), "not listed");
    }

    public void Dispose()
    {
        PicturePrefetch.Stop();
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    private string PathOf(string relative) => Path.Combine(m_Root, relative);

    private void Write(string relative, int w, int h, byte seed)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(seed + x), (byte)(seed + y), seed, 255));
        File.WriteAllBytes(PathOf(relative), t.EncodeToPNG());
    }

    private void StartAndWait()
    {
        // The broken picture is in the list so that one failed decode is shown not to spoil the
        // others.
        PicturePrefetch.Start([PathOf("screens/big.png"), PathOf("small.png"), PathOf("broken.png")], workers: 2);
        // Waiting for the workers keeps the asserts that follow from depending on timing.
        Assert.True(PicturePrefetch.WaitForWorkers(TimeSpan.FromSeconds(30)));
    }

    [Theory]
    [InlineData("screens/big.png")]
    [InlineData("small.png")]
    public void APrefetchedPictureIsTheFilesOwnAndHandedOutOnce(string relative)
    {
        // Loaded before the prefetch starts, so it is an independent decode to compare with.
        var direct = Texture2D.LoadFile(PathOf(relative), out _)!;
        StartAndWait();

        // The load's own spelling of the path finds it.
        Assert.True(PicturePrefetch.TryTake(Path.Combine(m_Root, ".", relative), out var early, out var error));
        Assert.Null(error);
        Assert.Equal((direct.width, direct.height), (early!.width, early.height));
        Assert.Equal(direct.RawPixels.ToArray(), early.RawPixels.ToArray());

        // Once: the next load decodes a texture of its own.
        Assert.False(PicturePrefetch.TryTake(PathOf(relative), out _, out _));
        var again = Texture2D.LoadFile(PathOf(relative), out _)!;
        Assert.NotSame(early, again);
        Assert.Equal(direct.RawPixels.ToArray(), again.RawPixels.ToArray());
    }

    [Fact]
    public void ABrokenPictureFailsAsADirectLoadDoes()
    {
        Assert.Null(Texture2D.LoadFile(PathOf("broken.png"), out var directError));
        StartAndWait();

        Assert.Null(Texture2D.LoadFile(PathOf("broken.png"), out var error));
        Assert.NotNull(error);
        // The same error text with and without prefetch means a caller cannot tell which way the
        // decode failed.
        Assert.Equal(directError, error);
    }

    [Fact]
    public void StopDropsWhatWasNotTakenAndLoadsStillWork()
    {
        StartAndWait();
        // The workers have finished by now, yet the prefetch stays active while it holds pictures;
        // Stop ends it.
        Assert.True(PicturePrefetch.Active);

        PicturePrefetch.Stop();

        Assert.False(PicturePrefetch.Active);
        // small.png was decoded and never taken, so a refusal here shows that Stop discarded it.
        Assert.False(PicturePrefetch.TryTake(PathOf("small.png"), out _, out _));
        Assert.Equal(8, Texture2D.LoadFile(PathOf("small.png"), out _)!.width);
    }

    [Fact]
    public void AFolderIsListedOnAWorkerAndOnlyItsPicturesAreDecoded()
    {
        PicturePrefetch.Start(m_Root, workers: 2);
        Assert.True(PicturePrefetch.WaitForWorkers(TimeSpan.FromSeconds(30)));

        // big.png lies in a subfolder, so the listing has to go below the folder it was given.
        Assert.True(PicturePrefetch.TryTake(PathOf("screens/big.png"), out var big, out _));
        Assert.Equal(64, big!.width);
        Assert.False(PicturePrefetch.TryTake(PathOf("notes.txt"), out _, out _));
    }
}
