/*
 * Checks how DownLoadHelper puts remote pictures into Image and RawImage components, with
 * PictureServer standing in for the network behind the host's HttpService. The constructor swaps
 * in that service, builds the first-login panel whose head sprites act as default avatars, and
 * fetches the helper. A test then prepares replies, calls UpdateImg or UpdateRawImg, and steps the
 * host until the downloads end. Results are read from three places: the component's picture, the
 * server's request counts and the error log. Dispose resets the static logger switch and panel
 * accessor.
 */
using System.Buffers.Binary;
using System.Net;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.RemoteAndTools;

/// <summary>Runs alone: it reads the logger's output and the first-login panel's static accessor.</summary>
[Collection(DebugerCollection.Name)]
public sealed class RemotePicturesTests : IDisposable
{
    private const string UrlA = "http://pics.test/a.png";
    private const string UrlB = "https://pics.test/b.png";

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before
    /// logging is switched on.
    /// </summary>
    private readonly bool m_OldShowLog = Debuger.isShowLog;
    private readonly EngineHost m_Host = new();
    private readonly PictureServer m_Server = new();
    private readonly Sprite[] m_Heads;
    private readonly DownLoadHelper m_Helper;

    public RemotePicturesTests()
    {
        Debuger.isShowLog = true;
        m_Host.Runtime.Http = new HttpService(m_Host.Runtime.MainThread, m_Host.Log, m_Server);
        // The three sprites are compared by reference; their red values 0, 50 and 100 also tell
        // them apart by eye.
        m_Heads = Enumerable.Range(0, 3)
            .Select(i => Sprite.Create(PictureServer.Picture(8, 8, new Color32((byte)(i * 50), 0, 0, 255)), 100f))
            .ToArray();
        var panel = new GameObject("FirstLogin").AddComponent<UIFirstLogin>();
        panel.m_HeadSprites = m_Heads;
        m_Helper = DownLoadHelper.Instance;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Server.Dispose();
        // The accessor is static and would otherwise keep pointing at a panel of the disposed
        // host.
        UIFirstLogin.Instance = null;
        Debuger.isShowLog = m_OldShowLog;
    }

    private Image NewImage(string name = "Avatar") => new GameObject(name, true).AddComponent<Image>();

    private RawImage NewRawImage() => new GameObject("Prize", true).AddComponent<RawImage>();

    /// <summary>
    /// Waits for the caller's condition, no pending request and no running download together. The
    /// last two are both needed, as a download pausing between tries may have no request pending.
    /// </summary>
    private void Settle(Func<bool>? until = null) =>
        Assert.True(m_Host.RunUntilReal(() => (until?.Invoke() ?? true) && m_Host.Runtime.Http.Pending == 0 && m_Helper.RunningDownloads == 0,
            TimeSpan.FromSeconds(20)), "downloads did not end");

    /// <summary>
    /// Tests compare exact counts, so a message logged twice fails just as a missing one does.
    /// </summary>
    private int Errors(string fragment) =>
        m_Host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void MinusOneShowsADefaultAvatarAtOnce()
    {
        var img = NewImage();
        // A null result means that no routine was started. The avatar is there without a step, and
        // any of the three heads will do.
        Assert.Null(m_Helper.UpdateImg(img, "-1"));
        Assert.Contains(img.sprite, m_Heads);
        Assert.Empty(m_Server.Requests);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/0")]
    [InlineData(null)]
    public void NoPictureShowsTheStoredDefaultAvatar(string? url)
    {
        Prefs.SetInt(UIFirstLogin.DefaultSpriteKey, 2);
        var img = NewImage();
        Assert.Null(m_Helper.UpdateImg(img, url));
        Assert.Same(m_Heads[2], img.sprite);

        var raw = NewRawImage();
        // The raw image starts with a texture, so null afterwards proves that it was cleared and
        // not merely left alone.
        raw.texture = PictureServer.Picture(2, 2, Color32.White);
        Assert.Null(m_Helper.UpdateRawImg(raw, url));
        Assert.Null(raw.texture);
        Assert.Empty(m_Server.Requests);
    }

    [Fact]
    public void AMissingRawImageStartsNoRequest()
    {
        Assert.Null(m_Helper.UpdateRawImg(null, UrlA));
        Assert.Null(m_Helper.UpdateImg(null, UrlA));
        // A few frames give a wrongly started request time to reach the server before the check.
        m_Host.Step(3);
        Assert.Empty(m_Server.Requests);
    }

    /// <summary>
    /// Besides other schemes, this covers addresses with no scheme, a rooted path, and "http:"
    /// without the two slashes.
    /// </summary>
    [Theory]
    [InlineData("ftp://pics.test/a.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:image/png;base64,iVBORw0KGgo=")]
    [InlineData("javascript:alert(1)")]
    [InlineData("pics.test/a.png")]
    [InlineData("/avatars/a.png")]
    [InlineData("http:pics.test/a.png")]
    public void OnlyHttpAndHttpsAreFetched(string url)
    {
        var img = NewImage();
        var raw = NewRawImage();
        raw.texture = PictureServer.Picture(2, 2, Color32.White);

        Assert.Null(m_Helper.UpdateImg(img, url));
        Assert.Null(m_Helper.UpdateRawImg(raw, url));
        m_Host.Step(3);

        Assert.Empty(m_Server.Requests);
        // One error for each of the two calls, each naming the refused address.
        Assert.Equal(2, Errors(url));
        Assert.Same(m_Heads[0], img.sprite);
        Assert.Null(raw.texture);
    }

    [Fact]
    public void ADownloadedPictureIsShownWholeWithACentredPivot()
    {
        // Unequal sides reveal swapped width and height, and the pixel at (5, 3) is the far corner
        // of a 6 by 4 picture.
        m_Server.Png(UrlA, PictureServer.Picture(6, 4, new Color32(10, 200, 30, 255)));
        m_Server.Png(UrlB, PictureServer.Picture(3, 5, new Color32(1, 2, 3, 255)));
        var img = NewImage();
        var raw = NewRawImage();

        Assert.NotNull(m_Helper.UpdateImg(img, UrlA));
        Assert.NotNull(m_Helper.UpdateRawImg(raw, UrlB));
        Settle(() => img.sprite != null && raw.texture != null);

        var sprite = img.sprite!;
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(new Color32(10, 200, 30, 255), sprite.texture.GetPixel(5, 3));
        Assert.Equal((3, 5), (raw.texture!.width, raw.texture.height));
        Assert.Equal(1, m_Server.CountOf(UrlA));
    }

    [Fact]
    public void AnUnreachableServerGetsFiveRequestsOneSecondApartAndTheImageKeepsItsPicture()
    {
        m_Server.Unreachable(UrlA);
        var img = NewImage();
        img.sprite = m_Heads[1];

        var routine = m_Helper.UpdateImg(img, UrlA);
        Assert.NotNull(routine);
        // Each round waits for failure n to be logged, then runs 0.9 seconds of game time, which
        // is short of the one-second pause, so the count must still be n. The next round's wait
        // covers the remaining tenth and the next request.
        for (int n = 1; n <= DownLoadHelper.MaxTries; n++)
        {
            Assert.True(m_Host.RunUntilReal(() => Errors("url : " + UrlA) == n, TimeSpan.FromSeconds(10)), $"failure {n} not logged");
            Assert.Equal(n, m_Server.CountOf(UrlA));
            // The next request waits a second of game time.
            m_Host.RunFor(0.9f);
            Assert.Equal(n, m_Server.CountOf(UrlA));
        }
        // Three seconds is well past the pause, so a request beyond MaxTries would have been
        // counted by now.
        m_Host.RunFor(3f);
        Assert.True(routine!.IsDone);
        Assert.Equal(DownLoadHelper.MaxTries, m_Server.CountOf(UrlA));
        Assert.Equal(DownLoadHelper.MaxTries, Errors("url : " + UrlA));
        Assert.Same(m_Heads[1], img.sprite);
    }

    [Fact]
    public void ARetryThatSucceedsShowsThePicture()
    {
        m_Server.FlakyPng(UrlA, failures: 2, PictureServer.Picture(4, 4, Color32.White));
        var img = NewImage();
        m_Helper.UpdateImg(img, UrlA);
        Settle(() => img.sprite != null);
        // Requests 1 and 2 fail and are logged; request 3 gets the picture.
        Assert.Equal(3, m_Server.CountOf(UrlA));
        Assert.Equal(2, Errors("url : " + UrlA));
    }

    /// <summary>
    /// Replies that do arrive but cannot be used: by status, by content, by length in bytes, and by
    /// claimed dimensions.
    /// </summary>
    public static TheoryData<string, int, byte[]> Refused => new()
    {
        { "an HTTP error reply", 404, "not found"u8.ToArray() },
        { "a body that is no picture", 200, "<html>hello</html>"u8.ToArray() },
        { "a body over the size limit", 200, OverLimitBody() },
        { "a small file that claims a huge picture", 200, HugePngHeader(40000, 40000) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AReplyThatIsNoUsablePictureIsLoggedOnceAndLeavesTheImage(string why, int status, byte[] body)
    {
        m_Server.Bytes(UrlA, body, (HttpStatusCode)status);
        var img = NewImage();
        img.sprite = m_Heads[1];
        var raw = NewRawImage();
        var before = PictureServer.Picture(2, 2, Color32.White);
        raw.texture = before;

        m_Helper.UpdateImg(img, UrlA);
        m_Helper.UpdateRawImg(raw, UrlA);
        Settle(() => Errors("Error   " + UrlA) == 2);

        // Two requests for two components means one each. Unlike a network failure, a reply is
        // final and is not tried again.
        Assert.True(m_Server.CountOf(UrlA) == 2, why + ": no retry for a reply");
        Assert.Same(m_Heads[1], img.sprite);
        Assert.Same(before, raw.texture);
    }

    [Fact]
    public void AnOlderDownloadThatEndsLastNeverReplacesTheNewerPicture()
    {
        m_Server.Png(UrlA, PictureServer.Picture(2, 2, new Color32(255, 0, 0, 255)));
        m_Server.Png(UrlB, PictureServer.Picture(3, 3, new Color32(0, 0, 255, 255)));
        // Holding the first reply lets the second download finish first. The widths tell them
        // apart: 2 is the older picture, 3 the newer.
        m_Server.Hold(UrlA);
        var row = NewImage("Row");

        m_Helper.UpdateImg(row, UrlA);
        // The first request must have reached the server before the second call, or the two would
        // not overlap.
        Assert.True(m_Host.RunUntilReal(() => m_Server.CountOf(UrlA) == 1, TimeSpan.FromSeconds(10)));
        m_Helper.UpdateImg(row, UrlB);
        Settle(() => row.sprite != null);
        Assert.Equal(3, row.sprite!.texture.width);

        m_Server.Release(UrlA);
        Settle();
        // Settle can return as soon as the counters reach zero, so extra frames let a late
        // assignment show itself.
        m_Host.Step(5);
        Assert.Equal(3, row.sprite!.texture.width);
    }

    [Theory]
    [InlineData("/0")]
    [InlineData("-1")]
    public void APictureSetAtOnceOvertakesADownloadStillRunning(string url)
    {
        m_Server.Png(UrlA, PictureServer.Picture(2, 2, Color32.White));
        m_Server.Hold(UrlA);
        var row = NewImage("Row");
        m_Helper.UpdateImg(row, UrlA);
        Assert.True(m_Host.RunUntilReal(() => m_Server.CountOf(UrlA) == 1, TimeSpan.FromSeconds(10)));

        // This call starts no download, yet it must still make the running one outdated.
        m_Helper.UpdateImg(row, url);
        // Kept for the later comparison, because "-1" may show any of the heads.
        var shown = row.sprite;
        Assert.Contains(shown, m_Heads);
        m_Server.Release(UrlA);
        Settle();
        m_Host.Step(5);
        Assert.Same(shown, row.sprite);
    }

    [Fact]
    public void AnImageDestroyedDuringTheDownloadIsSkipped()
    {
        m_Server.Png(UrlA, PictureServer.Picture(2, 2, Color32.White));
        m_Server.Hold(UrlA);
        var img = NewImage();
        var routine = m_Helper.UpdateImg(img, UrlA);
        Assert.True(m_Host.RunUntilReal(() => m_Server.CountOf(UrlA) == 1, TimeSpan.FromSeconds(10)));
        EngineObject.Destroy(img.gameObject);
        // The destruction takes effect while the reply is still held, so the routine wakes up to
        // an image that is gone.
        m_Host.Step(2);
        m_Server.Release(UrlA);
        Settle(() => routine!.IsDone);
        Assert.False(m_Host.Log.Contains("failed", LogLevel.Error));
    }

    [Fact]
    public void AReplacedPictureIsNotKeptAlive()
    {
        m_Server.Png(UrlA, PictureServer.Picture(2, 2, Color32.White));
        m_Server.Png(UrlB, PictureServer.Picture(3, 3, Color32.White));
        var img = NewImage();
        m_Helper.UpdateImg(img, UrlA);
        Settle(() => img.sprite != null);
        // Just a weak reference is held here; a strong one in this method would keep the old
        // texture alive and spoil the test.
        var old = WeakTexture(img);

        m_Helper.UpdateImg(img, UrlB);
        Settle(() => img.sprite?.texture.width == 3);
        // The second collection picks up objects that were still reachable for their finalizers
        // during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.TryGetTarget(out _));
    }

    /// <summary>
    /// Not inlined, so the temporary references to the sprite and its texture end with this
    /// method's frame and do not linger in the caller's.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Texture2D> WeakTexture(Image img) => new(img.sprite!.texture);

    [Fact]
    public void ResizingStretchesTheTextureOverTheNewSize()
    {
        // One opaque red pixel beside one half-transparent blue one, so the edges also show
        // whether alpha is carried over.
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        tex.SetPixel(1, 0, new Color32(0, 0, 255, 128));

        var big = DownLoadHelper.ReSetTextureSize(tex, 8, 4);

        Assert.Equal((8, 4), (big.width, big.height));
        for (int y = 0; y < 4; y++)
        {
            Assert.Equal(new Color32(255, 0, 0, 255), big.GetPixel(0, y));
            Assert.Equal(new Color32(0, 0, 255, 128), big.GetPixel(7, y));
        }
        // Column 4 of 8 lies just past the middle, so a linear blend mixes both colours. Copying
        // the nearest pixel would give 0 or 255, outside the range.
        var mid = big.GetPixel(4, 1);
        Assert.InRange(mid.r, 64, 160);
        Assert.InRange(mid.b, 64, 160);
        Assert.Throws<ArgumentOutOfRangeException>(() => DownLoadHelper.ReSetTextureSize(tex, 0, 4));
    }

    /// <summary>
    /// The body begins with a valid PNG and is one byte over the limit, so its length is the reason
    /// for refusal and not its content.
    /// </summary>
    private static byte[] OverLimitBody()
    {
        var body = new byte[DownLoadHelper.MaxBytes + 1];
        PictureServer.Picture(2, 2, Color32.White).EncodeToPNG().CopyTo(body, 0);
        return body;
    }

    // A PNG signature and header chunk only: the size it claims is read before anything is decoded.
    private static byte[] HugePngHeader(int width, int height)
    {
        var png = new List<byte>([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Four bytes of chunk type and 13 of data: width at offset 4, height at 8, bit depth at
        // 12, colour type at 13. The last three bytes stay zero.
        var chunk = new byte[4 + 13];
        "IHDR"u8.CopyTo(chunk);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), width);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(8), height);
        chunk[12] = 8; // bit depth
        chunk[13] = 6; // RGBA
        var length = new byte[4];
        // The length field counts the 13 data bytes and leaves out the chunk type.
        BinaryPrimitives.WriteInt32BigEndian(length, 13);
        var crc = new byte[4];
        // The checksum covers type and data but not the length. Being correct, it leaves the
        // claimed size as the reason for refusal: 40,000 by 40,000 at 4 bytes a pixel would take
        // 6.4 billion bytes.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(chunk));
        png.AddRange(length);
        png.AddRange(chunk);
        png.AddRange(crc);
        png.AddRange(new byte[64]);
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked bit by bit without a table: it starts from all ones,
    /// takes the lowest bit first, and inverts the result at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
