/*
 * Checks how ResolutionPolicy fits a virtual screen 1080 units wide into a window of any size. The
 * virtual height follows the window's aspect within fixed limits, and bars fill what is left over.
 * The same policy object converts points between the window, with its origin at the top left, and
 * the screen, with its origin at the bottom left.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

public class ResolutionPolicyTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A 1920 × 1080 window would need a height of 607.5, which is raised to 1350. The scale is the
    /// smaller of 1920 / 1080 and 1080 / 1350, so 0.8; the viewport is 1080 × 0.8 = 864 wide, with
    /// (1920 - 864) / 2 = 528 on each side.
    /// </summary>
    [Theory]
    // window,        virtual height, scale, viewport x, y, width, height
    [InlineData(540, 960, 1920, 0.5f, 0, 0, 540, 960)]           // portrait, same aspect as the design: no bars
    [InlineData(1920, 1080, 1350, 0.8f, 528, 0, 864, 1080)]      // landscape: clamped height, bars left and right
    [InlineData(400, 1000, 2400, 0.37037f, 0, 55.56f, 400, 888.89f)] // taller than the range: bars above and below
    [InlineData(720, 1280, 1920, 0.66667f, 0, 0, 720, 1280)]
    public void VirtualScreenAndLetterbox(int ww, int wh, int height, float scale, float vx, float vy, float vw, float vh)
    {
        var p = ResolutionPolicy.For(ww, wh);
        Assert.Equal(new Vector2(1080, height), p.ScreenSize);
        Assert.Equal(scale, p.Scale, 4);
        Assert.Equal(vx, p.Viewport.x, 1);
        Assert.Equal(vy, p.Viewport.y, 1);
        Assert.Equal(vw, p.Viewport.width, 1);
        Assert.Equal(vh, p.Viewport.height, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void WindowPointsMapToLowerLeftOriginScreenPoints(int ww, int wh)
    {
        var p = ResolutionPolicy.For(ww, wh);
        var vp = p.Viewport;
        float h = p.ScreenHeight;
        Near(new Vector2(0, h), p.WindowToScreen(new Vector2(vp.x, vp.y)));                           // top-left
        Near(new Vector2(1080, 0), p.WindowToScreen(new Vector2(vp.xMax, vp.yMax)));                  // bottom-right
        Near(new Vector2(540, h / 2), p.WindowToScreen(new Vector2(ww / 2f, wh / 2f)));               // centre
        foreach (var s in new[] { new Vector2(0, 0), new Vector2(1080, h), new Vector2(123.5f, 777.25f) })
            Near(s, p.WindowToScreen(p.ScreenToWindow(s)));
    }

    [Fact]
    public void PointInTheBarsFallsOutsideTheScreen()
    {
        // The viewport starts at x = 528 with scale 0.8, so window x = 10 maps to (10 - 528) / 0.8
        // = -647.5. Points are not clamped, which lets a caller recognise a hit in the bars.
        var p = ResolutionPolicy.For(1920, 1080);
        var left = p.WindowToScreen(new Vector2(10, 540));
        Assert.True(left.X < 0);
        var right = p.WindowToScreen(new Vector2(1910, 540));
        Assert.True(right.X > 1080);
    }

    [Fact]
    public void DegenerateWindowStaysUsable()
    {
        // A window without area must not lead to a division by zero: the scale stays positive and
        // the height within its limits.
        var p = ResolutionPolicy.For(0, 0);
        Assert.True(p.Scale > 0);
        Assert.InRange(p.ScreenHeight, ResolutionPolicy.MinHeight, ResolutionPolicy.MaxHeight);
        Assert.False(float.IsNaN(p.WindowToScreen(Vector2.Zero).X));
    }
}
