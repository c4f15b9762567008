using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Renders a drawing made in a 120-unit box into a bitmap of any size.</summary>
internal static class Art
{
    public const float Unit = 120f;

    public static SKBitmap Render(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = Ink.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        draw(c);
        c.Flush();
        return bmp;
    }

    /// <summary>Square picture of <paramref name="size"/> px from a drawing in the 120-unit box.</summary>
    public static SKBitmap Square(int size, Action<SKCanvas> draw) => Render(size, size, c =>
    {
        c.Scale(size / Unit);
        draw(c);
    });

    /// <summary>Draws a 120-unit drawing into the given rectangle of another canvas.</summary>
    public static void Into(SKCanvas c, SKRect r, Action<SKCanvas> draw)
    {
        c.Save();
        c.Translate(r.Left, r.Top);
        c.Scale(Math.Min(r.Width, r.Height) / Unit);
        draw(c);
        c.Restore();
    }
}
