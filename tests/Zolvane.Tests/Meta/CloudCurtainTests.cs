/*
 * Checks the cloud curtain that hides screen changes, on a headless main screen driven by
 * simulated time. The timings rest on one schedule: the two halves meet about 0.5 s after the
 * start, and the curtain is hidden again at about 2 s. The tests look just before and just after
 * those moments to see what changed while the view was covered. Curtains must not overlap, so a
 * test lets one finish before it expects another to run.
 */
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class CloudCurtainTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no curtain or request carries over from one
    /// test to the next.
    /// </summary>
    private readonly MainScreenHost m_Fx = new();

    public CloudCurtainTests()
    {
        // The short run lets the launch show its first-login panel; that panel and the loading
        // screen are then put away by hand, leaving the main screen free.
        m_Fx.RunFor(0.1f);
        m_Fx.Main.m_GO_FirstLoginPanel!.SetActive(false);
        m_Fx.Main.CloseLoading();
    }

    public void Dispose() => m_Fx.Dispose();

    private Transform Half(int i) => m_Fx.Main.m_TF_OpenGamePanel!.GetChild(i);

    [Fact]
    public void TheCurtainClosesRunsItsCallbacksInTurnAndHidesAfterTwoSeconds()
    {
        var open = new[] { Half(0).localPosition, Half(1).localPosition };
        var calls = new List<(string, float)>();
        float start = m_Fx.Now;
        m_Fx.Main.StartCoroutine(m_Fx.Main.CloudAnim(() => calls.Add(("closed", m_Fx.Now - start)), () => calls.Add(("opened", m_Fx.Now - start))));
        Assert.True(m_Fx.Main.m_TF_OpenGamePanel!.gameObject.activeSelf);
        m_Fx.RunFor(0.55f);
        Assert.Equal(0f, Half(0).localPosition.X, 1);
        Assert.Equal(0f, Half(1).localPosition.X, 1);
        // Brings the total to 2.05 s, just past the end at 2 s; the ranges below allow a few
        // frames of delay.
        m_Fx.RunFor(1.5f);
        Assert.False(m_Fx.Main.m_TF_OpenGamePanel.gameObject.activeSelf);
        Assert.Equal(2, calls.Count);
        Assert.Equal("closed", calls[0].Item1);
        Assert.InRange(calls[0].Item2, 0.48f, 0.55f);
        Assert.Equal("opened", calls[1].Item1);
        Assert.InRange(calls[1].Item2, 1.98f, 2.05f);
        Assert.Equal(open[0], Half(0).localPosition);
        Assert.Equal(open[1], Half(1).localPosition);
        Assert.Contains(m_Fx.Host.LogLines, l => l.Text.Contains("云开", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondCurtainWhileOneRunsIsRefusedAndTheHalvesGoBackToWhereTheySceneWoke()
    {
        var open = new[] { Half(0).localPosition, Half(1).localPosition };
        int second = 0;
        m_Fx.Main.StartCoroutine(m_Fx.Main.CloudAnim(null, null));
        m_Fx.RunFor(0.3f);
        // Asked for at 0.3 s, while the first still runs. Both callbacks raise the same counter,
        // so zero proves that neither was called.
        m_Fx.Main.StartCoroutine(m_Fx.Main.CloudAnim(() => second++, () => second++));
        m_Fx.RunFor(2.5f);
        Assert.Equal(0, second);
        Assert.Equal(open[0], Half(0).localPosition);
        Assert.Equal(open[1], Half(1).localPosition);
        Assert.Contains(m_Fx.Host.LogLines, l => l.Text.Contains("second one is refused", StringComparison.Ordinal));

        // A curtain started from a moved half still starts from the woken positions.
        Half(0).localPosition = new Vector3(-300, 0, 0);
        m_Fx.Main.StartCoroutine(m_Fx.Main.CloudAnim(() => second++, null));
        m_Fx.RunFor(2.1f);
        Assert.Equal(1, second);
        Assert.Equal(open[0], Half(0).localPosition);
    }

    [Fact]
    public void TheBoardIsEnteredAndLeftUnderTheCurtainWithItsMusicAndARefresh()
    {
        var ctrl = GameCtrl_XXL.Instance!;
        ctrl.m_CurrentLevel = 1;
        m_Fx.Main.OpenGamePanelAnim();
        // At 0.3 s the halves have not met, so the map must still show; at 0.6 s the swap to the
        // board has happened under cover.
        m_Fx.RunFor(0.3f);
        Assert.True(m_Fx.Main.m_TF_AllGamePanel!.gameObject.activeSelf);
        m_Fx.RunFor(0.3f);
        Assert.False(m_Fx.Main.m_TF_AllGamePanel.gameObject.activeSelf);
        Assert.True(ctrl.gameObject.activeSelf);
        Assert.Contains("login", m_Fx.Sent);
        // Lets the opening curtain end, since one asked for while it runs would be refused.
        m_Fx.RunFor(2f);

        // Set beforehand so that finding it false later proves that leaving the board clears it.
        ctrl.m_IsChallenge_Revenge = true;
        m_Fx.Main.CloseGamePanelAnim(isWin: false);
        m_Fx.RunFor(0.6f);
        Assert.True(m_Fx.Main.m_TF_AllGamePanel.gameObject.activeSelf);
        Assert.False(ctrl.gameObject.activeSelf);
        Assert.False(ctrl.m_IsChallenge_Revenge);
        Assert.False(ctrl.m_GO_GameSpace!.activeSelf);
        // One login request from entering and one more from leaving.
        Assert.Equal(2, m_Fx.Sent.Count(s => s == "login"));
    }
}
