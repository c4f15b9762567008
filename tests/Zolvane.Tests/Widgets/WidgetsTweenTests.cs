/*
 * Checks three looping animations, UpDownAnim, ZoomAnim and AlternatingMove, by running a test
 * scene for a set time and comparing the transform with where it should be by then. At and Placed
 * build the objects, and TrackY records the range of a bob over several cycles. Several tests
 * restart or stop an animation midway, because a leftover chain of tweens shows only as a wrong
 * position or scale some time later. Each test has its own scene, disposed at the end.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

public sealed class WidgetsTweenTests : IDisposable
{
    /// <summary>
    /// Allows for the part of a frame by which a leg may end early or late.
    /// </summary>
    private const float Tol = 0.1f;
    private readonly WidgetsScene m_S = new();

    public void Dispose() => m_S.Dispose();

    private static GameObject At(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>Adds a component on an inactive object, lets <paramref name="set"/> give its settings as a scene would, then activates it.</summary>
    private static T Placed<T>(GameObject go, Action<T> set) where T : Component, new()
    {
        go.SetActive(false);
        var c = go.AddComponent<T>();
        set(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>Runs <paramref name="seconds"/> frame by frame and returns the lowest and highest y seen.</summary>
    private (float Min, float Max) TrackY(Transform tf, float seconds)
    {
        // The extremes start reversed so that the first frame replaces both; a run of zero frames
        // would return them unchanged.
        float min = float.MaxValue, max = float.MinValue;
        // Rounded rather than cut, since a float quotient just short of a whole number would lose
        // a frame.
        int frames = (int)MathF.Round(seconds / WidgetsScene.Dt);
        for (int i = 0; i < frames; i++)
        {
            m_S.Host.Step();
            min = MathF.Min(min, tf.localPosition.Y);
            max = MathF.Max(max, tf.localPosition.Y);
        }
        return (min, max);
    }

    [Fact]
    public void UpDownAnimBobsTwentyUnitsHalfASecondEachWay()
    {
        var go = At("Marker", 0, 100);
        go.AddComponent<UpDownAnim>();

        m_S.Host.RunFor(0.5f);
        Assert.Equal(120f, go.transform.localPosition.Y, Tol);
        m_S.Host.RunFor(0.5f);
        Assert.Equal(100f, go.transform.localPosition.Y, Tol);

        // Two seconds hold two full cycles of 0.5 s up and 0.5 s down, so both ends are met. A bob
        // that drifted would leave the range.
        var (min, max) = TrackY(go.transform, 2f);
        Assert.InRange(min, 100f - Tol, 100f + Tol);
        Assert.InRange(max, 120f - Tol, 120f + Tol);
    }

    [Fact]
    public void StopAnimJumpsToThePointAndGoesUpFromThereWhateverTheKilledLegDid()
    {
        var go = At("Marker", 0, 100);
        var bob = go.AddComponent<UpDownAnim>();
        // The first leg up ends at 0.5 s, so 0.7 s falls 0.2 s into the leg down.
        m_S.Host.RunFor(0.7f); // on the way down

        bob.StopAnim(new Vector3(5, 40, 0));
        Assert.Equal(new Vector3(5, 40, 0), go.transform.position);
        // StopAnim is expected to log the text False as an error.
        Assert.True(m_S.Host.Log.Contains("False", LogLevel.Error));

        // The first leg after the stop must go up, from 40 to 60 in 0.5 s, although the leg it cut
        // short was going down.
        m_S.Host.RunFor(0.5f);
        Assert.Equal(60f, go.transform.localPosition.Y, Tol);
        var (min, max) = TrackY(go.transform, 2f);
        Assert.InRange(min, 40f - Tol, 40f + Tol);
        Assert.InRange(max, 60f - Tol, 60f + Tol);
    }

    [Fact]
    public void StopAnimBeforeTheFirstFrameLeavesOneChain()
    {
        var go = At("Marker", 0, 0);
        var bob = go.AddComponent<UpDownAnim>();
        bob.StopAnim(new Vector3(0, 40, 0));

        // Two chains would each flip the direction and the bob would creep upward.
        var (min, max) = TrackY(go.transform, 3f);
        Assert.InRange(min, 40f - Tol, 40f + Tol);
        Assert.InRange(max, 60f - Tol, 60f + Tol);
    }

    [Fact]
    public void ZoomAnimPulsesFromTheWakeScaleToItsRatioAndBack()
    {
        var go = new GameObject("Star");
        go.transform.localScale = new Vector3(2f);
        // The pulse is relative to the scale at wake: 2 × 1.5 = 3, not 1.5.
        var zoom = Placed<ZoomAnim>(go, z => z.m_Ratio = 1.5f);

        m_S.Host.RunFor(0.5f);
        Assert.Equal(3f, go.transform.localScale.X, Tol);
        m_S.Host.RunFor(0.5f);
        Assert.Equal(2f, go.transform.localScale.X, Tol);
        m_S.Host.RunFor(0.5f);
        Assert.Equal(3f, go.transform.localScale.Y, Tol);
        Assert.Equal(new Vector3(2f), zoom.m_OriginScale);
    }

    [Fact]
    public void ZoomAnimEnabledAgainRunsOneChain()
    {
        var go = new GameObject("Star");
        var zoom = Placed<ZoomAnim>(go, z => z.m_Ratio = 2f);
        // At 0.26 s the first growth is just over half done. A chain left running would turn at
        // 0.5 s and, at the check at 0.76 s, be about halfway back to 1.
        m_S.Host.RunFor(0.26f);
        zoom.enabled = false;
        zoom.enabled = true;

        // The new pulse grows from here to 2 by 0.5 s later; a chain left from before would be shrinking then.
        m_S.Host.RunFor(0.5f);
        Assert.Equal(2f, go.transform.localScale.X, Tol);
    }

    [Fact]
    public void AlternatingMoveStandsAtTheSecondPointThenWalksTurningAtEachEnd()
    {
        var go = At("Fish", 7, 7);
        go.transform.localScale = new Vector3(2f, 3f, 1f);
        // Both settings go through one tuple assignment, which lets the lambda stay a single
        // expression.
        var walk = Placed<AlternatingMove>(go, w => (w.m_LocalPos, w.m_DuringTime) = ([new Vector2(0, 0), new Vector2(100, 50)], 0.5f));

        Assert.Equal(new Vector3(100, 50, 0), go.transform.localPosition);
        // The fish waits 0.5 s at the second point, so at 0.4 s it has neither moved nor turned.
        m_S.Host.RunFor(0.4f);
        Assert.Equal(new Vector3(100, 50, 0), go.transform.localPosition);
        Assert.Equal(2f, go.transform.localScale.X);

        m_S.Host.RunFor(0.6f); // t = 1.0: the walk to the first point has ended or is ending
        Assert.Equal(0f, go.transform.localPosition.X, 1f);
        // By 1.1 s it has left the second point and then the first, and the two turns cancel out
        // on X. Index 1 is the point it now walks to.
        m_S.Host.RunFor(0.1f);
        Assert.Equal(2f, go.transform.localScale.X); // turned twice
        Assert.Equal(3f, go.transform.localScale.Y);
        Assert.Equal(1, walk.m_Index);
    }

    [Fact]
    public void AlternatingMoveDisabledFinishesItsLegAndStops()
    {
        var go = At("Fish", 0, 0);
        var walk = Placed<AlternatingMove>(go, w => (w.m_LocalPos, w.m_DuringTime) = ([new Vector2(0, 0), new Vector2(100, 0)], 0.5f));
        m_S.Host.RunFor(0.7f); // walking to (0, 0)
        walk.enabled = false;

        // Two seconds are four leg lengths, ample time for a walk that had not stopped to leave
        // (0, 0) again.
        m_S.Host.RunFor(2f);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.False(walk.m_IsVisible);

        walk.enabled = true;
        // Checked without running a frame: enabling alone must put the fish back at the second
        // point, with its scale unturned.
        Assert.Equal(new Vector3(100, 0, 0), go.transform.localPosition);
        Assert.Equal(1f, go.transform.localScale.X);
    }

    [Fact]
    public void AlternatingMoveWithoutTwoPointsStandsStill()
    {
        var go = At("Fish", 3, 4);
        // One point is not enough to walk between, so the component must log an error and leave
        // the position alone.
        Placed<AlternatingMove>(go, w => w.m_LocalPos = [Vector2.One]);
        m_S.Host.RunFor(0.5f);
        Assert.Equal(new Vector3(3, 4, 0), go.transform.localPosition);
        Assert.True(m_S.Host.Log.Contains("needs two points", LogLevel.Error));
    }
}
