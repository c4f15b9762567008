/*
 * Plays a visit to a slot target's island on a real main screen, with the reply's gold and dig
 * amounts passed in by hand through SlotLinks. The usual path is to set the kind and multiple on
 * the slot panel, begin the visit, hand over the loot, tap targets and step frames until a tip or
 * effect appears. The view and the slot panel are reached through their singletons, so the helpers
 * work only while the host field is alive. The coins land in the static LocalUser, so tests that
 * check a gold sum set its starting value first.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Slots;

/// <summary>The visit of a slot target's island on the game scene with no server: the result tips, the digs and the lightning.</summary>
[Collection(MetaCollection.Name)]
public sealed class SlotVisitTests : IDisposable
{
    /// <summary>
    /// The tutorial counts as done, so guide steps stay out of the way; the one test that needs a
    /// step switches it back on itself.
    /// </summary>
    private readonly MainScreenHost m_Fx = new(tutorialDone: true);

    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so every case gets its own host
    /// and the target "Ann", whose name the sneak tip and the toast repeat.
    /// </summary>
    public SlotVisitTests()
    {
        // The island view took the loot hooks when it woke.
        m_Fx.RunFor(0.1f);
        Slot.m_Text_TargetName!.text = "Ann";
        Slot.m_TargetPlayer = new BasePlayer { m_NickName = "Ann", m_UserId = "77" };
    }

    /// <summary>
    /// The host goes first, then the static slot hooks are reset, so that nothing tied to this host
    /// is left for the next test.
    /// </summary>
    public void Dispose()
    {
        m_Fx.Dispose();
        SlotLinks.Reset();
    }

    private static UIMainIsland View => UIMainIsland.Instance!;

    private static UIGame_LHJ Slot => UIGame_LHJ.Instance!;

    /// <summary>
    /// Passing true includes inactive children, so the text can be read whether or not the tip is
    /// showing.
    /// </summary>
    private static string Award() => View.m_TF_AwardTip!.GetComponentInChildren<Text>(true)!.text;

    private static Text WinText() => View.m_TF_WinNumTip!.GetComponentInChildren<Text>(true)!;

    /// <summary>A visit of kind <paramref name="kind"/> (0 attack, 1 sneak) at <paramref name="multiple"/>, the loot arrived.</summary>
    private static void Visit(int kind, int multiple, int gold, int[] digs)
    {
        // Kind and multiple are not arguments of the two calls below, so they have to be on the
        // slot panel beforehand.
        Slot.m_CurrentType = kind;
        Slot.m_Multiple = multiple;
        View.BeginVisit();
        SlotLinks.StartAttackOrSneak(gold, digs);
    }

    /// <summary>
    /// The loot of 3000 is already the multiplied amount. At multiple 3 the tip first shows 3000 /
    /// 3 = 1000 and then grows to 3000 as the WIN tip shrinks away; at multiple 1 the share is the
    /// whole, so there is nothing to merge and the WIN tip keeps its size.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, true)]
    [InlineData(1, 3000, false)]
    public void AnAttacksAwardShowsTheShareOfTheMultipleThenMergesIntoTheWhole(int multiple, int share, bool merges)
    {
        LocalUser.m_GoldNum = 500;
        Visit(0, multiple, 3000, new int[4]);
        m_Fx.RunFor(1f);
        // Nothing is counted before the strike has ended.
        Assert.Equal(500, LocalUser.m_GoldNum);
        Assert.False(View.m_TF_AwardTip!.gameObject.activeSelf);
        // No target is tapped here; raising the flag by hand plays the part of the finished strike
        // and lets the count begin.
        View.m_IsAnimOver = true;
        m_Fx.RunFor(0.5f);
        // The whole 3000 is credited at once (500 + 3000), while the tip still shows only the
        // share.
        Assert.Equal(3500, LocalUser.m_GoldNum);
        Assert.Equal(UIMainIsland.GainText(share), Award());
        Assert.True(View.m_TF_WinNumTip!.gameObject.activeSelf);
        Assert.Equal("WIN x" + multiple, WinText().text);
        Assert.Equal(UIMainIsland.WinTipPosition, ((RectTransform)View.m_TF_WinNumTip).anchoredPosition);
        m_Fx.RunFor(2.2f);
        Assert.Equal(UIMainIsland.GainText(3000), Award());
        Assert.Equal(merges ? 0f : 1f, View.m_TF_WinNumTip.localScale.X, 0.01f);
    }

    [Fact]
    public void ANewPlayersFirstAttackWaitsForTheTutorialsTargetStepThenCounts()
    {
        // Both the saved step and the guide's in-memory mark are cleared, because the host started
        // with the tutorial done.
        Prefs.SetInt(GuideManager.StepKey + "7", 0);
        GuideManager.Instance!.m_IsGuideArray[7] = false;
        LocalUser.m_GoldNum = 0;
        Visit(0, 1, 3000, new int[4]);
        View.m_IsAnimOver = true;
        m_Fx.RunFor(1f);
        var guide = GuideManager.Instance;
        Assert.True(GuideManager.m_IsGuiding);
        Assert.Equal(LocalizationManager.Instance.ShowText(27), guide.m_Text_CommonGuide!.text);
        // The strike is over, yet the coins wait until the guide's OK button is pressed.
        Assert.Equal(0, LocalUser.m_GoldNum);
        guide.m_Btn_CommonGuideOK!.onClick.Invoke();
        m_Fx.RunFor(0.5f);
        Assert.False(GuideManager.m_IsGuiding);
        Assert.Equal(3000, LocalUser.m_GoldNum);
        Assert.Equal(1, Prefs.GetInt(GuideManager.StepKey + "7", 0));
    }

    [Fact]
    public void ASneakCountsEachDigAtItsTapAndShowsTheSumAfterTheThird()
    {
        LocalUser.m_GoldNum = 0;
        // The digs add up to the gold: 100 + 200 + 300 = 600. With multiple 2 the closing tip
        // shows 600 / 2 = 300 first and then 600.
        Visit(1, 2, 600, [100, 200, 300, 0]);
        var targets = View.Targets();
        int[] expected = [100, 300, 600];
        for (int i = 0; i < 3; i++)
        {
            // Target numbers start at 1, while the list of targets starts at 0.
            View.OnTargetTap(i + 1, targets[i].gameObject);
            Assert.Equal(expected[i], LocalUser.m_GoldNum);
            Assert.False(targets[i].gameObject.activeSelf);
        }
        // Three digs are the limit: a fourth tap leaves its target standing and adds no gold.
        View.OnTargetTap(4, targets[3].gameObject);
        Assert.True(targets[3].gameObject.activeSelf);
        Assert.Equal(600, LocalUser.m_GoldNum);
        // The digs overlap; the effect stays up until the last of them has ended.
        Assert.True(m_Fx.Host.RunUntil(() => View.m_Sneak!.Running < 3, 5f));
        // One finished dig does not end the sneak; the flag waits for all three.
        Assert.False(View.m_IsAnimOver);
        Assert.True(View.m_Sneak!.gameObject.activeSelf);
        Assert.True(m_Fx.Host.RunUntil(() => View.m_IsAnimOver, 8f), "the sneak never ended");
        Assert.Equal(0, View.m_Sneak.Running);
        Assert.False(View.m_Sneak.gameObject.activeSelf);
        Assert.True(m_Fx.Host.RunUntil(() => View.m_TF_AwardTip!.gameObject.activeSelf, 2f));
        Assert.Equal(UIMainIsland.StoleText(300, "Ann"), Award());
        m_Fx.RunFor(2.5f);
        Assert.Equal(UIMainIsland.StoleText(600, "Ann"), Award());
        // The dig counter is back at zero, ready for another visit.
        Assert.Equal(0, View.m_SneakIndex);
    }

    [Fact]
    public void ADigOfNoCoinsFliesNoCoinsButStillTellsTheAmount()
    {
        View.BeginVisit();
        // The state after one dig is written directly, without a tap or loot, so that PlayAnim can
        // be tried alone with an amount of zero.
        View.m_SneakGold[0] = 0;
        View.m_SneakIndex = 1;
        var group = View.m_Sneak!.m_TF_Array[0]!;
        View.m_Sneak.PlayAnim(0);
        Assert.True(m_Fx.Host.RunUntil(() => View.m_Sneak.Running == 0, 2f));
        Assert.True(UIToast.Instance!.gameObject.activeSelf);
        Assert.Equal(LocalizationManager.Instance.ShowText(1, "0", "Ann"), UIToast.Instance.text!.text);
        // Each coin of the group must still have scale 0, which shows that none was launched.
        for (int r = 0; r < group.childCount; r++)
            for (int c = 0; c < group.GetChild(r).childCount; c++)
                Assert.Equal(0f, group.GetChild(r).GetChild(c).localScale.X);
        // One pick of three: the sneak goes on.
        Assert.False(View.m_IsAnimOver);
    }

    [Fact]
    public void TargetsTakeNoTapBeforeTheLootAndAnAttackStrikesOnce()
    {
        Slot.m_CurrentType = 0;
        View.BeginVisit();
        var targets = View.Targets();
        // BeginVisit alone does not open the targets; until the loot is handed over a tap neither
        // hides the target nor starts the bolt.
        View.OnTargetTap(1, targets[0].gameObject);
        Assert.True(targets[0].gameObject.activeSelf);
        Assert.False(View.m_GO_Attack!.activeSelf);

        SlotLinks.StartAttackOrSneak(3000, new int[4]);
        View.OnTargetTap(2, targets[1].gameObject);
        Assert.True(View.m_GO_Attack.activeSelf);
        Assert.False(targets[1].gameObject.activeSelf);
        // The strike on target 2 has used up the attack, so this tap leaves target 3 in place.
        View.OnTargetTap(3, targets[2].gameObject);
        Assert.True(targets[2].gameObject.activeSelf);
        // The bolt stands on the struck target.
        Assert.Equal(targets[1].position, View.m_GO_Attack.transform.GetChild(0).position);
        Assert.True(m_Fx.Host.RunUntil(() => View.m_IsAnimOver, 1f));
        Assert.False(View.m_GO_Attack.activeSelf);
    }

    [Fact]
    public void TheLightningShowsItsFramesOneAfterAnother()
    {
        // The lookup includes inactive children because the attack object is off until a strike.
        var flash = View.m_GO_Attack!.GetComponentInChildren<LighteningEffect>(true)!;
        View.m_GO_Attack.SetActive(true);
        int frames = flash.transform.childCount;
        Assert.True(frames >= 2);
        var shown = new List<int>();
        View.StartCoroutine(Record());
        // The run lasts as long as the frames need together, plus 0.2 seconds of slack for the
        // coroutines to finish.
        m_Fx.RunFor(frames * LighteningEffect.FrameSeconds + 0.2f);
        // A picture may be seen in several engine frames. Distinct keeps the order of first sight,
        // so equality with 0, 1, 2 and so on proves both the order and that no picture was
        // skipped.
        Assert.Equal(Enumerable.Range(0, frames), shown.Distinct());
        Assert.All(Enumerable.Range(0, frames), i => Assert.False(flash.transform.GetChild(i).gameObject.activeSelf));

        // Starts the animation itself and samples the children once per engine frame until it is
        // done, also checking that no two pictures show together.
        System.Collections.IEnumerator Record()
        {
            var run = View.StartCoroutine(flash.Anim());
            while (!run.IsDone)
            {
                for (int i = 0; i < frames; i++)
                    if (flash.transform.GetChild(i).gameObject.activeSelf) shown.Add(i);
                Assert.True(Enumerable.Range(0, frames).Count(i => flash.transform.GetChild(i).gameObject.activeSelf) <= 1);
                yield return null;
            }
        }
    }
}
