/*
 * Steps a small engine host frame by frame and checks what the developer helpers show, log or
 * reload. Tests with a host make their own, add or fetch one component, and assert after stepping,
 * since most effects appear during a frame. The aids count as off until DeveloperAids.SettingKey
 * is set to 1 in the host's settings. Reset.KeyDownThisFrame is static, so the test that replaces
 * it puts a harmless one back.
 */
using DevelopEngine;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Tests.RemoteAndTools;

public sealed class DevAidsTests
{
    /// <summary>
    /// The bounds belong to the slower band: 30 is yellow and 15 is red, while 30.5 is green and
    /// 15.5 is yellow.
    /// </summary>
    [Theory]
    [InlineData(60f, "green")]
    [InlineData(30.5f, "green")]
    [InlineData(30f, "yellow")]
    [InlineData(15.5f, "yellow")]
    [InlineData(15f, "red")]
    [InlineData(0f, "red")]
    public void TheRateIsColouredBySpeed(float rate, string colour)
    {
        var expected = colour switch { "green" => Color.green, "yellow" => Color.yellow, _ => Color.red };
        Assert.Equal(expected, FPSCalc.ColorOf(rate));
    }

    [Fact]
    public void TheOverlayIsOffInNormalPlay()
    {
        using var host = new EngineHost();
        Assert.False(DeveloperAids.Enabled);
        var calc = FPSCalc.Instance;
        host.Step(30);
        Assert.False(calc.ShowFPS);
        Assert.Equal(0f, calc.Fps);
        // Inactive children are searched too, so a label that was built but hidden would also fail
        // here.
        Assert.Null(calc.GetComponentInChildren<Text>(includeInactive: true));
    }

    [Fact]
    public void TheSettingTurnsTheOverlayOnAndItShowsTheMeasuredRate()
    {
        using var host = new EngineHost(frameRate: 50f);
        host.Runtime.Settings.SetInt(DeveloperAids.SettingKey, 1);
        var calc = FPSCalc.Instance;
        Assert.True(calc.ShowFPS);
        // Sixty frames at 50 per second are 1.2 seconds of game time, enough for a rate to be
        // measured. 50 lies above 30, hence green.
        host.Step(60);

        Assert.InRange(calc.Fps, 49f, 51f);
        Assert.Equal("50", calc.Label.text);
        Assert.Equal(Color.green, calc.Label.color);
        Assert.True(calc.Label.gameObject.activeInHierarchy);

        FPSCalc.SetVisible(false);
        host.Step();
        Assert.False(calc.Label.gameObject.activeSelf);
    }

    [Fact]
    public void SwitchedOnLateTheFirstRateReadsLowOnce()
    {
        using var host = new EngineHost(frameRate: 60f);
        var calc = FPSCalc.Instance;
        host.Step(60);
        FPSCalc.SetVisible(true);
        host.Step(1);
        // One frame counted over the second since the component started.
        Assert.InRange(calc.Fps, 0.5f, 1.5f);
        // Twelve frames at 60 per second last 0.2 seconds, and by then a fresh reading must have
        // replaced the low one.
        host.Step(12);
        Assert.InRange(calc.Fps, 55f, 65f);
    }

    [Fact]
    public void GetIdfaFillsTheInputFieldOnItsObject()
    {
        using var host = new EngineHost();
        var go = new GameObject("Idfa", true);
        var field = go.AddComponent<InputField>();
        go.AddComponent<GetIDFA>().Get("6D92078A-8246-4BA4-AE5B-76104861E7DC");
        Assert.Equal("6D92078A-8246-4BA4-AE5B-76104861E7DC", field.text);
    }

    [Fact]
    public void FindCanvasLogsOnlyWhenTheAidsAreEnabled()
    {
        using var host = new EngineHost();
        new GameObject("Finder").AddComponent<FindCanvas>();
        var canvas = new GameObject("MainCanvas", true).AddComponent<Canvas>();
        var label = new GameObject("Score", true);
        label.transform.SetParent(canvas.transform, false);
        var text = label.AddComponent<Text>();
        host.Step();
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("网格重建"));

        host.Runtime.Settings.SetInt(DeveloperAids.SettingKey, 1);
        // The changed text gives the canvas something to rebuild. The label is a direct child of
        // the canvas, so MainCanvas appears in the message both as canvas and as parent.
        text.text = "changed";
        host.Step();
        Assert.Contains(host.Log.Lines, l => l.Text == "Score引起MainCanvas网格重建     parent  : MainCanvas");
    }

    /// <summary>
    /// The count includes the first LoadNow, so 1 means no reload and 2 means exactly one.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void TheResetKeyReloadsTheSceneOnlyWithTheAidsEnabled(bool enabled, int loads)
    {
        using var host = new EngineHost();
        int built = 0;
        host.Runtime.Scenes.Register("Game", _ =>
        {
            built++;
            new GameObject("Resetter").AddComponent<Reset>();
        });
        host.Runtime.Scenes.LoadNow("Game");
        if (enabled) host.Runtime.Settings.SetInt(DeveloperAids.SettingKey, 1);
        bool pressed = false;
        // The lambda captures the local variable, so flipping pressed changes what the component
        // sees at the next step.
        Reset.KeyDownThisFrame = () => pressed;
        try
        {
            host.Step();
            pressed = true;
            host.Step();
            // The key is released before the last steps, or the Reset built by the reload would
            // see it down and load again.
            pressed = false;
            host.Step(2);
        }
        finally { Reset.KeyDownThisFrame = static () => false; }
        Assert.Equal(loads, built);
    }
}
