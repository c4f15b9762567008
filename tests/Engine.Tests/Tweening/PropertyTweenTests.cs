/*
 * Checks that tween methods drive the property they name from its current value to the requested
 * end. A table pairs a starter delegate with a reader and the values expected at half time and at
 * the end, and one theory runs the table by name against a fresh Scene. The remaining tests cover
 * what the table can't show: two tweens sharing a position, relative end values, the direction of
 * rotation, and the moment at which the start value is read. Time advances only through the
 * EngineHost in each test.
 */
using System.Numerics;
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine.Tests.Tweening;

public sealed class PropertyTweenTests
{
    /// <summary>An object under a moved and scaled parent, so world and local values differ, plus plain values.</summary>
    private sealed class Scene
    {
        public readonly GameObject Go;
        public readonly Tint Tint;
        public readonly AlphaGroup Group;
        public float F = 2f;
        public Vector2 V2;
        /// <summary>
        /// Starts at one rather than zero, so the Vector3 case shows that the start value takes
        /// part: y goes from 1 to -1 and must read 0 halfway.
        /// </summary>
        public Vector3 V3 = Vector3.One;

        public Scene()
        {
            var parent = new GameObject("Parent", ui: true).transform;
            parent.localPosition = new Vector3(100, 50, 0);
            parent.localScale = new Vector3(2, 2, 2);
            // The ui flag gives the object a RectTransform, which the DOAnchorPos case relies on
            // when it casts T.
            Go = new GameObject("Obj", ui: true);
            // With false the local values are kept as they are. World position then follows from
            // the parent: y is 50 + 2 * 3 = 56, so a tween that mixed up world and local space
            // would miss its expected numbers.
            Go.transform.SetParent(parent, false);
            Go.transform.localPosition = new Vector3(0, 3, 0);
            Tint = Go.AddComponent<Tint>();
            Tint.color = new Color(1, 0.5f, 0.25f, 1);
            Group = Go.AddComponent<AlphaGroup>();
        }

        public Transform T => Go.transform;
    }

    /// <summary>
    /// The delegates take the Scene as an argument, so the static table holds no engine objects and
    /// can be built before any host exists. Read must return as many values as Mid and End hold.
    /// Angles are read back in the 0 to 360 range, which is why a turn to -90 expects 315 and then
    /// 270.
    /// </summary>
    private sealed record Case(Func<Scene, Tween> Start, Func<Scene, float[]> Read, float[] Mid, float[] End);

    private static float[] Xyz(Vector3 v) => [v.X, v.Y, v.Z];

    private static float[] Rgba(Color c) => [c.r, c.g, c.b, c.a];

    // Each tween is linear over 1 s; the object starts at local (0, 3, 0), world (100, 56, 0).
    private static readonly Dictionary<string, Case> s_Cases = new()
    {
        ["DOMove"] = new(s => s.T.DOMove(new Vector3(110, 76, 0), 1), s => Xyz(s.T.position), [105, 66, 0], [110, 76, 0]),
        ["DOMoveX"] = new(s => s.T.DOMoveX(120, 1), s => Xyz(s.T.position), [110, 56, 0], [120, 56, 0]),
        ["DOMoveY"] = new(s => s.T.DOMoveY(16, 1), s => Xyz(s.T.position), [100, 36, 0], [100, 16, 0]),
        ["DOLocalMove"] = new(s => s.T.DOLocalMove(new Vector3(4, -7, 2), 1), s => Xyz(s.T.localPosition), [2, -2, 1], [4, -7, 2]),
        ["DOLocalMoveX"] = new(s => s.T.DOLocalMoveX(8, 1), s => Xyz(s.T.localPosition), [4, 3, 0], [8, 3, 0]),
        ["DOLocalMoveY"] = new(s => s.T.DOLocalMoveY(-1, 1), s => Xyz(s.T.localPosition), [0, 1, 0], [0, -1, 0]),
        ["DOScale(float)"] = new(s => s.T.DOScale(3, 1), s => Xyz(s.T.localScale), [2, 2, 2], [3, 3, 3]),
        ["DOScale(Vector3)"] = new(s => s.T.DOScale(new Vector3(2, 4, 1), 1), s => Xyz(s.T.localScale), [1.5f, 2.5f, 1], [2, 4, 1]),
        ["DORotate"] = new(s => s.T.DORotate(new Vector3(0, 0, 90), 1), s => [s.T.eulerAngles.Z], [45], [90]),
        ["DOLocalRotate"] = new(s => s.T.DOLocalRotate(new Vector3(0, 0, -90), 1), s => [s.T.localEulerAngles.Z], [315], [270]),
        ["DOAnchorPos"] = new(s => ((RectTransform)s.T).DOAnchorPos(new Vector2(200, -100), 1),
            s => [((RectTransform)s.T).anchoredPosition.X, ((RectTransform)s.T).anchoredPosition.Y], [100, -48.5f], [200, -100]),
        ["DOFade(IHasColor)"] = new(s => s.Tint.DOFade(0, 1), s => Rgba(s.Tint.color), [1, 0.5f, 0.25f, 0.5f], [1, 0.5f, 0.25f, 0]),
        ["DOFade(IHasAlpha)"] = new(s => s.Group.DOFade(0.2f, 1), s => [s.Group.alpha], [0.6f], [0.2f]),
        ["DOColor"] = new(s => s.Tint.DOColor(new Color(0, 0.5f, 1, 0), 1), s => Rgba(s.Tint.color), [0.5f, 0.5f, 0.625f, 0.5f], [0, 0.5f, 1, 0]),
        ["To(float)"] = new(s => Tween.To(() => s.F, v => s.F = v, 4f, 1), s => [s.F], [3], [4]),
        ["To(Vector2)"] = new(s => Tween.To(() => s.V2, v => s.V2 = v, new Vector2(2, 4), 1), s => [s.V2.X, s.V2.Y], [1, 2], [2, 4]),
        ["To(Vector3)"] = new(s => Tween.To(() => s.V3, v => s.V3 = v, new Vector3(3, -1, 1), 1), s => Xyz(s.V3), [2, 0, 1], [3, -1, 1]),
    };

    /// <summary>
    /// Only the names go to the test runner; the test looks up the delegates itself. A new table
    /// entry therefore becomes a test case with no further change.
    /// </summary>
    public static TheoryData<string> Cases => new(s_Cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPropertyIsHalfwayAtHalfTimeAndAtItsEndAtTheEnd(string name)
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var c = s_Cases[name];
        var scene = new Scene();
        // Linear replaces the default OutQuad, under which half time would be 75 percent of the
        // way and not the midpoint in the table.
        var tween = c.Start(scene).SetEase(Ease.Linear);

        host.RunFor(0.5f);
        AssertNear(c.Mid, c.Read(scene));
        host.RunFor(0.5f);
        AssertNear(c.End, c.Read(scene));
        // A finished tween must also have been released, not just have reached its end value.
        Assert.False(tween.IsActive);
    }

    private static void AssertNear(float[] expected, float[] actual)
    {
        // Compared first because the loop runs over expected only: surplus actual values would go
        // unnoticed, and missing ones would surface as an index error.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 2e-3f);
    }

    /// <summary>
    /// Both tweens write to the same position, so one that stored the whole vector from its own
    /// start would undo the other's axis. The X tween ends at 1 s and its 10 must survive another
    /// second of Y updates.
    /// </summary>
    [Fact]
    public void OneAxisTweensOnTheSameObjectDoNotFightEachOther()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Obj").transform;
        t.DOMoveX(10, 1).SetEase(Ease.Linear);
        t.DOMoveY(10, 2).SetEase(Ease.Linear);

        host.RunFor(0.5f);
        Assert.Equal(5f, t.position.X, 1e-3f);
        Assert.Equal(2.5f, t.position.Y, 1e-3f);
        host.RunFor(1.5f);
        Assert.Equal(new Vector3(10, 10, 0), t.position);
    }

    [Fact]
    public void SetRelativeAddsTheEndValueToTheStartValue()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var go = new GameObject("Obj");
        go.transform.localPosition = new Vector3(3, 1, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        var tint = go.AddComponent<Tint>();
        tint.color = new Color(1, 1, 1, 0.5f);

        // Expected ends are start plus argument: x 3 + 5 = 8, scale 2 + 1 = 3, alpha 0.5 - 0.25 =
        // 0.25. No ease is set, since only the end is checked.
        go.transform.DOLocalMoveX(5, 1).SetRelative();
        go.transform.DOScale(1, 1).SetRelative();
        tint.DOFade(-0.25f, 1).SetRelative();
        host.RunFor(1);

        Assert.Equal(new Vector3(8, 1, 0), go.transform.localPosition);
        Assert.Equal(new Vector3(3, 3, 3), go.transform.localScale);
        Assert.Equal(0.25f, tint.color.a, 1e-5f);
    }

    // The turn is summed frame by frame, so a full circle shows even though the angle reads the same.
    [Theory]
    [InlineData(0f, 720f, RotateMode.FastBeyond360, 720f)]
    [InlineData(0f, 720f, RotateMode.Fast, 0f)]
    [InlineData(0f, 270f, RotateMode.Fast, -90f)]
    [InlineData(0f, 270f, RotateMode.FastBeyond360, 270f)]
    [InlineData(350f, 10f, RotateMode.Fast, 20f)]
    [InlineData(350f, 10f, RotateMode.FastBeyond360, -340f)]
    [InlineData(90f, -450f, RotateMode.FastBeyond360, -540f)]
    public void RotationTakesTheShortWayUnlessAskedForTheFullDifference(float from, float to, RotateMode mode, float expectedTurn)
    {
        using var host = new EngineHost(frameRate: 60f);
        var t = new GameObject("Wheel").transform;
        t.eulerAngles = new Vector3(0, 0, from);
        float last = t.eulerAngles.Z, turned = 0;
        t.DORotate(new Vector3(0, 0, to), 1, mode).SetEase(Ease.Linear).OnUpdate(() =>
        {
            float z = t.eulerAngles.Z;
            // Wrapping the difference turns a jump across the 0/360 seam into the small step it
            // really is: 354 to 6 reads as -348 and counts as +12. This holds only while a frame
            // turns less than 180 degrees; the fastest case, 720 degrees in 1 s at 60 frames,
            // turns 12.
            turned += Mathf.WrapAngle(z - last);
            last = z;
        });

        // Runs a little past the 1 s duration so that the last update is included in the sum.
        host.RunFor(1.1f);

        Assert.Equal(expectedTurn, turned, 0.05f);
        // Wrapped because the angle reads modulo 360: from 350 with a turn of 20 the sum is 370
        // while the transform reads 10.
        Assert.Equal(0f, Mathf.WrapAngle(t.eulerAngles.Z - (from + expectedTurn)), 0.05f);
    }

    [Fact]
    public void StartValuesAreReadWhenTheTweenStartsNotWhenItIsMade()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Obj").transform;
        var tween = t.DOLocalMoveX(10, 1).SetEase(Ease.Linear).SetDelay(0.5f);

        host.RunFor(0.25f);
        // Moved while the delay is still running. A start value captured at creation would be 0,
        // and the object would be at 5 rather than 6 at the last check.
        t.localPosition = new Vector3(2, 0, 0);
        host.RunFor(0.2f);
        Assert.Equal(2f, t.localPosition.X);

        // Total time is now 1 s: 0.5 s of delay and half of the tween, so x is midway between 2
        // and 10.
        host.RunFor(0.55f);
        Assert.Equal(6f, t.localPosition.X, 1e-3f);
        Assert.Equal(2f, tween.StartValue.X);
        Assert.Equal(10f, tween.EndValue.X);
    }
}
