/*
 * Checks two small pop-ups against the game clock: the waiting indicator with its time-outs, and
 * the floating text with its pooled objects. Both fixtures build just their own pop-up on a fresh
 * PopupsHost, whose clock starts near zero, so the absolute times given to RunTo can be read as
 * seconds since the first call in a test. Checks lie slightly before and after a deadline because
 * time moves in whole frames.
 */
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.Scenes;

namespace Zolvane.Tests.Popups;

[Collection(PopupsCollection.Name)]
public sealed class PopupsIndicatorTests : IDisposable
{
    private readonly PopupsHost m_Fx = new();
    private readonly UITips m_Tips;

    /// <summary>
    /// Building the indicator already wakes it, so it is published and hidden before the first line
    /// of a test runs.
    /// </summary>
    public PopupsIndicatorTests() => m_Tips = PopupTemplates.BuildWaitingIndicator(m_Fx.Canvas);

    public void Dispose() => m_Fx.Dispose();

    private bool Shown => m_Tips.gameObject.activeSelf;

    [Fact]
    public void TheIndicatorHidesItselfWhenItWakesAndFindsItsTip()
    {
        Assert.Same(m_Tips, UITips.Instance);
        Assert.False(Shown);
        Assert.NotNull(m_Tips.tip);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(20)]
    public void ShowHidesAgainAfterItsTimeOut(int seconds)
    {
        m_Tips.Show(seconds);
        Assert.True(Shown);
        m_Fx.RunTo(seconds - 0.05f);
        Assert.True(Shown);
        m_Fx.RunTo(seconds + 0.05f);
        Assert.False(Shown);
    }

    /// <summary>
    /// Each Show starts its own time-out and none replaces another. The one from time 0 still hides
    /// the indicator at 5 seconds, although the second call at 1 second asked for 100.
    /// </summary>
    [Fact]
    public void ALaterLongerShowDoesNotExtendTheEarlierDeadline()
    {
        m_Tips.Show(5);
        m_Fx.RunTo(1f);
        m_Tips.Show(100);
        m_Fx.RunTo(5.05f);
        Assert.False(Shown);
    }

    /// <summary>
    /// Hide cancels the pending time-outs. The second Show starts at 1 second and runs for 10, so
    /// it ends at 11; had the first time-out survived, the indicator would be gone at 5.
    /// </summary>
    [Fact]
    public void HideEndsTheTimeOutsSoTheNextShowRunsItsFullTime()
    {
        m_Tips.Show(5);
        m_Fx.RunTo(1f);
        m_Tips.Hide();
        Assert.False(Shown);

        m_Tips.Show(10);
        m_Fx.RunTo(10.9f);
        Assert.True(Shown);
        m_Fx.RunTo(11.05f);
        Assert.False(Shown);
    }

    /// <summary>
    /// The number passed to SetText does not act as a time-out: the indicator is still up after 30
    /// seconds. An empty text leaves the earlier one in place.
    /// </summary>
    [Fact]
    public void SetTextShowsWithoutATimeOutAndKeepsTheTextWhenGivenNone()
    {
        m_Tips.SetText("Loading", 5);
        Assert.Equal("Loading", m_Tips.text!.text);
        m_Tips.SetText("", 5);
        Assert.Equal("Loading", m_Tips.text.text);
        m_Fx.RunTo(30f);
        Assert.True(Shown);
    }
}

/// <summary>
/// Covers the floating texts, which are made as children of the UIFloatTip object and kept in the
/// shared pool under its PoolKey.
/// </summary>
[Collection(PopupsCollection.Name)]
public sealed class PopupsFloatTextTests : IDisposable
{
    private readonly PopupsHost m_Fx = new();
    private readonly UIFloatTip m_Float;

    public PopupsFloatTextTests() => m_Float = PopupTemplates.BuildFloatTip(m_Fx.Canvas);

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// Holds the active and the hidden objects of the pool entry, so its count tells whether a text
    /// was newly made or reused.
    /// </summary>
    private List<Zolvane.Engine.GameObject> Made => MyGameObjectPool.Instance.cache[UIFloatTip.PoolKey];

    [Fact]
    public void ATextRisesAndFadesForThreeSecondsThenGoesBackToThePoolForReuse()
    {
        m_Float.ShowText("+500");
        var go = Assert.Single(Made);
        var text = go.GetComponent<Text>()!;
        Assert.Same(m_Float.transform, go.transform.parent);
        Assert.Equal(UIFloatTip.PoolKey, go.name);
        Assert.Equal("+500", text.text);
        Assert.Equal(-200f, go.transform.localPosition.Y, PopupsHost.Tolerance);
        Assert.Equal(m_Float.m_Color, text.color);

        m_Fx.RunTo(1.5f);
        // The bounds are wide on purpose: they prove that the text is on its way from -200 to 400
        // and partly faded, without fixing the easing curve.
        Assert.InRange(go.transform.localPosition.Y, -199f, 399f);
        Assert.InRange(text.color.a, 0.01f, 0.99f);

        m_Fx.RunTo(3.02f);
        Assert.False(go.activeSelf);
        Assert.Equal(400f, go.transform.localPosition.Y, PopupsHost.Tolerance);
        Assert.Equal(0f, text.color.a, PopupsHost.Tolerance);

        m_Fx.RunTo(4.1f);
        m_Float.ShowText("Lives sent");
        // The same object comes back, so its text, colour and height must all be reset; the last
        // run left it transparent at 400.
        Assert.Same(go, Assert.Single(Made));
        Assert.True(go.activeSelf);
        Assert.Equal("Lives sent", text.text);
        Assert.Equal(m_Float.m_Color, text.color);
        Assert.Equal(-200f, go.transform.localPosition.Y, PopupsHost.Tolerance);
    }

    /// <summary>
    /// The first text is still active when the second is asked for, so the pool has to make another
    /// object instead of restarting the one in use.
    /// </summary>
    [Fact]
    public void TwoTextsInOneFrameRiseSeparatelyFromTheSamePlace()
    {
        m_Float.ShowText("a");
        m_Float.ShowText("b");
        Assert.Equal(2, Made.Count);
        Assert.NotSame(Made[0], Made[1]);
        m_Fx.RunTo(1f);
        Assert.Equal(Made[0].transform.localPosition, Made[1].transform.localPosition);
        Assert.True(Made[0].activeSelf && Made[1].activeSelf);
    }

    /// <summary>
    /// The pool is emptied while a text still rises. The running animation must cope with the loss
    /// without logging an error, and the next text starts a pool entry with exactly one object.
    /// </summary>
    [Fact]
    public void ClearingThePoolMidRiseEndsTheTextQuietly()
    {
        m_Float.ShowText("gone");
        m_Fx.RunTo(1f);
        MyGameObjectPool.Instance.ClearAll();
        m_Fx.RunTo(4f);
        Assert.False(m_Fx.Host.Log.Contains("floatTip", Zolvane.Engine.LogLevel.Error));
        m_Float.ShowText("again");
        Assert.Single(Made);
    }
}
