/*
 * Runs short step scripts through a StepDriver against the main screen and checks its exit code,
 * failure text and effects on the game. Play starts a driver on the host's runtime and runs frames
 * until it has finished. The tests cover a full script, one failing step at a time, and the timing
 * of waits.
 */
using Zolvane.Engine;
using Zolvane.Meta;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class StepDriverTests : IDisposable
{
    /// <summary>
    /// The failing rows rely on this: with the tutorial done Guide1 is stored, while Guide99 is
    /// not.
    /// </summary>
    private readonly MainScreenHost m_Fx = new(tutorialDone: true);
    private readonly List<string> m_Reports = new();

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// QuitWhenDone is off so that the end of a script doesn't end the runtime the test still
    /// needs. A script has to finish within 30 s, or the assert fails.
    /// </summary>
    private StepDriver Play(params string[] lines)
    {
        var driver = new StepDriver(m_Fx.Host.Runtime, "test.steps", lines, null) { Report = m_Reports.Add, QuitWhenDone = false };
        driver.Start();
        Assert.True(m_Fx.Host.RunUntil(() => driver.Finished, 30f));
        return driver;
    }

    [Fact]
    public void ANewPlayerStartPlaysThroughTheSteps()
    {
        var driver = Play(
            "# a new player",
            "wait 1",
            "expect GO_FirstLoginPanel visible",
            "expect GO_NamePanel inactive",
            "tap Btn_Guest",
            "wait 0.4",
            "tap Btn_ConfirmGuest",
            "wait 0.4",
            "expect GO_Loading inactive",
            "tap Input_Name",
            "type \" Bo\"",
            "tap Btn_Next",
            "tap Btn_StartGame",
            "wait 2.5",
            "expect TF_MainPanel visible",
            "expect TF_LaoHuJiPanel hidden",
            "swipe -400 0",
            "wait 0.7",
            "expect TF_LaoHuJiPanel visible",
            "expect TF_MainPanel/Title/Text_Title text \"Island\"",
            "setting Language 2",
            "expect setting Language 2",
            "expect setting Guide99 none");
        Assert.Null(driver.Failure);
        Assert.Equal(0, driver.ExitCode);
        Assert.Contains(m_Fx.Sent, s => s.StartsWith("add:GUEST ", StringComparison.Ordinal) && s.EndsWith(" Bo", StringComparison.Ordinal));
        Assert.Equal(2, Prefs.GetInt("Language", -1));
        Assert.Equal(MainPanelIndex.Slot, m_Fx.Main.m_CurrentPanel);
    }

    [Theory]
    [InlineData("tap Nowhere", "no active object's path ends with 'Nowhere'")]
    [InlineData("tap Text_Title", "objects match 'Text_Title'")]
    [InlineData("tap Btn_StartGame", "no active object")]
    [InlineData("expect GO_FirstLoginPanel hidden", "expected hidden; found 'Canvas/GO_FirstLoginPanel' is active and visible")]
    [InlineData("expect TF_MainPanel/Title/Text_Title text \"Isle\"", "expected text \"Isle\"; found \"Island\"")]
    [InlineData("type abc", "no input field has the focus")]
    [InlineData("expect setting Guide99 1", "expected setting Guide99 = 1; it is not stored")]
    [InlineData("expect setting Guide1 none", "expected setting Guide1 = none; it is stored")]
    [InlineData("jump 3", "not a step")]
    [InlineData("wait -1", "not a step")]
    [InlineData("expect X text \"open", "not closed")]
    public void AFailedStepReportsItsLineAndWhatItFoundAndExitsNonZero(string step, string found)
    {
        // The tested step is the third line, and the blank one before it counts, hence
        // test.steps:3. The last wait would outlast Play's 30 s limit, so the test passes only if
        // the driver stops at the failure.
        var driver = Play("wait 1", "", step, "wait 100");
        Assert.Equal(1, driver.ExitCode);
        Assert.StartsWith($"test.steps:3: step '{step}' failed: ", driver.Failure);
        Assert.Contains(found, driver.Failure, StringComparison.Ordinal);
        Assert.Contains(driver.Failure!, m_Reports);
    }

    [Fact]
    public void TheWaitsFollowTheFixedClock()
    {
        int start = m_Fx.Host.Frame;
        var driver = Play("wait 0.5", "wait 1");
        // The waits add up to 1.5 s, which is 90 frames at 60 a second. The two frames of slack
        // allow for starting and finishing the steps.
        Assert.InRange(m_Fx.Host.Frame - start, 90, 92);
        Assert.Equal(0, driver.ExitCode);
    }
}
