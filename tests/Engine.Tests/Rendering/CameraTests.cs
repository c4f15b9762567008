/*
 * Checks the orthographic camera's conversions between world, screen and viewport points, the
 * choice of Camera.main, and that a rendered frame uses that camera. Each test creates its host
 * first, because the screen size given there determines the pixel scale. Expected points are
 * worked out by hand and then confirmed by round trips in both directions.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

public class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Size is half the visible height in world units; the tag defaults to the one Camera.main
    /// prefers.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float size, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1350)]
    public void ScreenAndWorldRoundTripAtScreenSize(float width, float height)
    {
        using var host = new EngineHost(screenSize: new Vector2(width, height));
        var cam = MakeCamera(new Vector3(3, -2, -10), 6f);
        // The view is 2 × 6 = 12 units high, so a 1920 pixel screen has 160 pixels a unit. World
        // point (4, -4) is then 160 right of and 320 below the centre, at (700, 640).
        float ppu = height / 12f;

        // The camera's position is the screen centre; one world unit is height / (2 × size) pixels; z is the distance in front.
        Near(new Vector3(width / 2, height / 2, 10), cam.WorldToScreenPoint(new Vector3(3, -2, 0)));
        Near(new Vector3(width / 2 + ppu, height / 2 - 2 * ppu, 10), cam.WorldToScreenPoint(new Vector3(4, -4, 0)));
        Near(new Vector3(3 - width / 2 / ppu, -2 - 6, 0), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(3, 4, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10)));

        // The point at x = 100 lies far outside the view, so the conversions must not clamp; z = 5
        // checks a depth other than 10.
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(-7.5f, 12.25f, 0), new Vector3(100, -3, 5) })
            Near(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)));
        // The tolerance is looser here because float error grows with pixel values near two
        // thousand.
        foreach (var screen in new[] { new Vector3(0, 0, 10), new Vector3(width, height, 10), new Vector3(17, 933, 4) })
            Near(screen, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen)), 1e-2f);
    }

    /// <summary>
    /// The size follows from width / 2 × screen height / screen width: 5.4 × 1920 / 1080 = 9.6 and
    /// 5.4 × 1350 / 1080 = 6.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9.6f)]
    [InlineData(1080, 1350, 6.75f)]
    public void FitToWidthSpansTheScreenWidth(float width, float height, float expectedSize)
    {
        using var host = new EngineHost(screenSize: new Vector2(width, height));
        var cam = MakeCamera(new Vector3(0, 0, -10), 1f);
        cam.FitToWidth(10.8f);
        Assert.Equal(expectedSize, cam.orthographicSize, 3);
        Assert.Equal(width / height, cam.aspect, 5);
        Near(new Vector3(-5.4f, 0, 0), cam.ViewportToWorldPoint(new Vector3(0, 0.5f, 10)));
        Near(new Vector3(5.4f, 0, 0), cam.ViewportToWorldPoint(new Vector3(1, 0.5f, 10)));
        Near(new Vector3(width, height / 2, 10), cam.WorldToScreenPoint(new Vector3(5.4f, 0, 0)), 1e-2f);
    }

    [Fact]
    public void RotatedCameraTurnsTheViewAndBack()
    {
        using var host = new EngineHost(screenSize: new Vector2(1000, 1000));
        // Size 5 on a 1000 pixel screen gives 100 pixels a unit, so one world unit becomes the 100
        // pixel offset below.
        var cam = MakeCamera(new Vector3(0, 0, -10), 5f);
        cam.transform.localEulerAngles = new Vector3(0, 0, 90);
        // Looking through a camera turned 90° left, a point to the world's right appears below the centre.
        Near(new Vector3(500, 400, 10), cam.WorldToScreenPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), cam.ScreenToWorldPoint(new Vector3(500, 400, 10)));
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraElseTheFirst()
    {
        using var host = new EngineHost();
        Assert.Null(Camera.main);
        // Created before the tagged cameras, so it would win if age alone decided; it serves as
        // the fallback when no tagged camera is enabled.
        var plain = MakeCamera(Vector3.Zero, 5, tag: "Untagged");
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(Vector3.Zero, 5);
        var tagged2 = MakeCamera(Vector3.Zero, 5);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(tagged2, Camera.main);
        tagged2.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        // DestroyImmediate takes effect without a frame step. The two tagged cameras still exist
        // but are disabled or inactive, so neither is main nor counted.
        EngineObject.DestroyImmediate(plain.gameObject);
        Assert.Null(Camera.main);
        Assert.Equal(0, Camera.allCamerasCount);
    }

    [Fact]
    public void FrameIsDrawnThroughTheMainCamera()
    {
        using var f = new RenderFixture(1000, 2000);
        var cam = MakeCamera(new Vector3(1, 1, -10), 10f); // 100 px a unit, centre (500, 1000)
        cam.backgroundColor = Color.FromBytes(20, 40, 60);
        var s = RenderFixture.Sprite("s", 1);
        s.transform.position = new Vector3(2, 1, 0); // one unit right of the camera

        f.Frames.Render();
        Assert.Same(cam, f.Frames.Camera);
        Assert.Equal(cam.backgroundColor, f.Frames.ClearColor);
        var v = f.List.Vertices;
        // The sprite's centre is one unit right of the screen centre, at (600, 1000), and its 100
        // pixel square reaches 50 to each side. Vertices 0 and 2 are opposite corners.
        Assert.Equal(new Vector2(550, 950), v[0].Position);
        Assert.Equal(new Vector2(650, 1050), v[2].Position);
    }
}
