/*
 * Checks the small components that turn, scale or flip objects on their own, each in a scene the
 * test creates and disposes. The host advances 0.02 seconds a frame, so expected angles and times
 * are worked out from frame counts. SameTurn compares rotations, while Flipbook and Shown set up
 * and read the child-by-child animation.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

public sealed class WidgetsMotionTests
{
    private static void SameTurn(Vector3 expectedEuler, Quaternion actual)
    {
        var expected = Mathf.Euler(expectedEuler);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; Euler angles could differ in form for an equal turn.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expectedEuler}, got {Mathf.ToEuler(actual)}");
    }

    [Fact]
    public void RotateTurnsAHundredDegreesASecondAboutWorldYFromItsStartAngles()
    {
        using var s = new WidgetsScene();
        var go = new GameObject("Coin");
        go.transform.eulerAngles = new Vector3(0, 0, 30);
        go.AddComponent<Rotate>();
        s.Host.Step(); // the first frame keeps the angles and turns by one frame
        s.Host.RunFor(1f);
        // One step and fifty frames make 51 frames of 100 × 0.02 = 2 degrees, which is 102; the
        // starting 30 about Z stays.
        SameTurn(new Vector3(0, 102, 30), go.transform.rotation);
    }

    [Fact]
    public void SelfRotateTurnsAboutItsOwnAxesBySpeedTimesFrameTime()
    {
        using var s = new WidgetsScene();
        var go = new GameObject("Wheel");
        go.AddComponent<SelfRotate>().m_SpeedVec = new Vector3(0, 0, -90);
        s.Host.RunFor(1f);
        SameTurn(new Vector3(0, 0, -90), go.transform.localRotation);
    }

    [Fact]
    public void SelfRandomRotateStartsEachEnableAtAWholeDegreeFrom0To179ThenSpins1000DegreesASecond()
    {
        using var s = new WidgetsScene();
        s.Host.Runtime.Random.Reseed(1234);
        // A second source with the same seed yields the same numbers, so the test can predict each
        // draw as long as both are drawn from in step.
        var twin = new RandomSource(1234);

        var go = new GameObject("Gem");
        go.AddComponent<SelfRandomRotate>();
        // The upper bound is exclusive, so 179 is the largest start angle.
        int first = twin.Range(0, 180);
        Assert.InRange(first, 0, 179);
        SameTurn(new Vector3(0, first, 0), go.transform.localRotation);

        s.Host.Step(); // start and one frame: 1000 × 0.02 = 20 degrees
        SameTurn(new Vector3(0, first + 20, 0), go.transform.localRotation);

        go.SetActive(false);
        go.SetActive(true);
        // Enabling again draws the second number and replaces the angle reached by spinning.
        SameTurn(new Vector3(0, twin.Range(0, 180), 0), go.transform.localRotation);
    }

    /// <summary>
    /// Height divides the factor: 1920 / 2400 = 0.8 for the taller screen. At 720 × 1280 both sides
    /// shrink to two thirds, which cancels out to 1.
    /// </summary>
    public static TheoryData<float, float, float> ScreenCases => new()
    {
        // screen width, height, expected scale factor for a 1080 × 1920 design
        { 1080, 1920, 1f },
        { 1620, 1920, 1.2f },   // 1.5 wide: 1.5 × 0.8
        { 1296, 1920, 1.2f },   // exactly 1.2 wide: kept
        { 1080, 2400, 0.8f },   // taller screen
        { 720, 1280, 1f },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void ScreenAdapterScalesByTheWidthRatioDampedAbove1Point2AndTheHeight(float width, float height, float expected)
    {
        using var s = new WidgetsScene(width, height);
        var go = new GameObject("Panel");
        go.transform.localScale = new Vector3(2f, 2f, 1f);
        go.AddComponent<ScreenAdapter>().m_BaseScreen = new Vector2(1080, 1920);
        s.Host.Step(2);
        // The factor multiplies the object's own scale, so X starts from 2 and Z from 1 to show
        // that neither is simply overwritten.
        Assert.Equal(2f * expected, go.transform.localScale.X, 0.0001f);
        Assert.Equal(1f * expected, go.transform.localScale.Z, 0.0001f);
    }

    [Fact]
    public void ScreenAdapterWithoutABaseScreenLeavesTheScale()
    {
        using var s = new WidgetsScene();
        var go = new GameObject("Panel");
        go.AddComponent<ScreenAdapter>();
        s.Host.Step();
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.True(s.Host.Log.Contains("ScreenAdapter", LogLevel.Error));
    }

    [Theory]
    [InlineData(1080, 1f)]
    [InlineData(1620, 1.5f)]
    public void BackgroundAdapterScalesItsTransformsByScreenWidthOver1080(float width, float ratio)
    {
        using var s = new WidgetsScene(width, 1920);
        var a = new GameObject("Sky").transform;
        var b = new GameObject("Sea").transform;
        b.localScale = new Vector3(2f);
        var go = new GameObject("BG");
        // The null entry has to be skipped, and b after it still scaled.
        go.AddComponent<BackgroundAdapter>().m_TFArray = [a, null, b];
        s.Host.Step();
        Assert.Equal(new Vector3(ratio), a.localScale);
        Assert.Equal(new Vector3(2f * ratio), b.localScale);
        Assert.True(s.Host.Log.Contains("ratio   " + ratio.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static GameObject Flipbook(int children, float interval)
    {
        var go = new GameObject("Flip");
        // Inactive while it is filled, so that the children and the interval are in place when the
        // animation is first enabled.
        go.SetActive(false);
        for (int i = 0; i < children; i++) new GameObject("F" + i).transform.SetParent(go.transform, false);
        go.AddComponent<PlayFrameAnim>().m_Interval = interval;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Returns the index of the active child, or -1 if none is active, and fails the test if it
    /// finds two.
    /// </summary>
    private static int Shown(GameObject go)
    {
        int shown = -1;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            if (!go.transform.GetChild(i).gameObject.activeSelf) continue;
            Assert.Equal(-1, shown); // one child at a time
            shown = i;
        }
        return shown;
    }

    [Fact]
    public void PlayFrameAnimShowsOneChildAtATimeInOrderAndRoundAgain()
    {
        using var s = new WidgetsScene();
        var go = Flipbook(3, 0.2f);
        Assert.Equal(0, Shown(go));
        // Looked at halfway through each interval.
        s.Host.RunFor(0.1f);
        Assert.Equal(0, Shown(go));
        s.Host.RunFor(0.2f);
        Assert.Equal(1, Shown(go));
        s.Host.RunFor(0.2f);
        Assert.Equal(2, Shown(go));
        s.Host.RunFor(0.2f);
        Assert.Equal(0, Shown(go));

        // Each enable starts again at child 0.
        s.Host.RunFor(0.2f);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0, Shown(go));
    }

    [Fact]
    public void PlayFrameAnimWithOneChildKeepsShowingItAndSurvivesChildrenRemoved()
    {
        using var s = new WidgetsScene();
        var go = Flipbook(1, 0.1f);
        // Several intervals pass, and with a single child each one has to wrap back to index 0.
        s.Host.RunFor(0.55f);
        Assert.Equal(0, Shown(go));

        var three = Flipbook(3, 0.1f);
        s.Host.RunFor(0.25f); // showing child 2
        Assert.Equal(2, Shown(three));
        // DestroyImmediate lowers the child count at once, so the next change meets a list shorter
        // than the one it started with and has to wrap to child 0.
        EngineObject.DestroyImmediate(three.transform.GetChild(2).gameObject);
        s.Host.RunFor(0.1f);
        Assert.Equal(0, Shown(three));
    }
}
