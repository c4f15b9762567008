/*
 * Evaluates AnimationCurve and ColorGradient directly, without a host, at times on, between and
 * beyond their keys.
 */
namespace Zolvane.Engine.Tests.Effects;

public sealed class CurveTests
{
    /// <summary>
    /// Times outside the keys take the nearest end's value. At 1.5 the curve is halfway down from
    /// 10 to 0, hence 5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]
    public void StraightSegmentsPassThroughTheirPointsAndHoldTheEnds(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Through((0f, 0f), (1f, 10f), (2f, 0f)).Evaluate(t), 4);

    [Fact]
    public void KeysWithoutTangentsEaseInAndOut()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(0.104f, c.Evaluate(0.2f), 3); // 3t² − 2t³
        Assert.True(c.Evaluate(0.05f) < 0.05f);
    }

    [Fact]
    public void StepsHoldEachValueUntilTheNextKey()
    {
        var c = AnimationCurve.Steps((0f, 1f), (0.5f, 2f), (1f, 3f));

        // A key's own time already gives its new value: 0.49 still reads 1, while 0.5 reads 2.
        Assert.Equal([1f, 1f, 2f, 2f, 3f], new[] { 0f, 0.49f, 0.5f, 0.99f, 1f }.Select(c.Evaluate));
    }

    [Fact]
    public void KeysAreKeptInTimeOrderWhateverTheOrderGiven()
    {
        var c = new AnimationCurve(new Keyframe(1f, 10f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f));
        c.AddKey(new Keyframe(2f, 20f, 10f, 10f));

        Assert.Equal([0f, 1f, 2f], c.keys.Select(k => k.time));
        Assert.Equal(15f, c.Evaluate(1.5f), 4);
        Assert.Equal(2f, c.endTime);
    }

    [Theory]
    [InlineData(0f, 255, 0, 0)]
    [InlineData(0.25f, 128, 0, 128)]
    [InlineData(0.5f, 0, 0, 255)]
    [InlineData(1f, 0, 255, 0)]
    [InlineData(2f, 0, 255, 0)]
    public void GradientsBlendBetweenNeighbouringKeys(float t, int r, int g, int b)
    {
        // The keys are given out of order on purpose. At 0.25, halfway from red to blue, each
        // channel is 127.5, which becomes 128.
        var gradient = new ColorGradient(new GradientKey(1f, Color.green), new GradientKey(0f, Color.red), new GradientKey(0.5f, Color.blue));

        Color32 c = gradient.Evaluate(t);

        Assert.Equal((r, g, b), (c.r, c.g, c.b));
    }
}
