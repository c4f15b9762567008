namespace Zolvane.Engine.Tests.Rendering;

public sealed class TexturePixelsTests
{
    [Fact]
    public void DecodedPicturesKeepStraightAlphaExactly()
    {
        // Soft edges: colours under partial alpha must come back as stored, not multiplied by their alpha.
        var t = new Texture2D(3, 1);
        t.SetPixel(0, 0, new Color32(200, 100, 50, 255));
        t.SetPixel(1, 0, new Color32(200, 100, 50, 128));
        t.SetPixel(2, 0, new Color32(72, 47, 18, 42));
        var back = Texture2D.Decode(t.EncodeToPNG(), out var error)!;
        Assert.Null(error);
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void ATextureMarkedForReleaseLetsItsPixelsGoAndThenReadsWhiteAndIgnoresChanges()
    {
        var kept = new Texture2D(2, 2);
        kept.Fill(new Color32(1, 2, 3, 4));
        kept.ReleasePixels(); // not marked: nothing happens
        Assert.True(kept.isReadable);
        Assert.Equal(new Color32(1, 2, 3, 4), kept.GetPixel(1, 1));

        var page = new Texture2D(2, 2) { releasePixelsAfterUpload = true };
        page.Fill(new Color32(1, 2, 3, 4));
        page.ReleasePixels();
        Assert.False(page.isReadable);
        Assert.Equal(0, page.RawPixels.Length);
        Assert.Equal((2, 2), (page.width, page.height));
        page.SetPixel(0, 0, Color32.White);
        Assert.Equal(Color32.White, page.GetPixel(0, 0));
        Assert.All(page.GetPixels32(), c => Assert.Equal(Color32.White, c));
        Assert.NotEmpty(page.EncodeToPNG());

        // An atlas built later leaves it out rather than copying pixels that are gone.
        var builder = new SpriteAtlasBuilder();
        builder.Add(Sprite.Create(page));
        Assert.Same(page, builder.Build().Sprites[0].texture);
    }
}
