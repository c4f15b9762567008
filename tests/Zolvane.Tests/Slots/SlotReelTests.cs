/*
 * Tests the slot screen alone on a bare engine host, where nothing answers a spin. Each spin test
 * calls StartGame, then either passes a reply built by hand to InitAward or ends the spin through
 * ServerScreens, and runs the host until the reels rest or m_IsPlaying drops. LocalUser, SlotLinks
 * and ServerScreens hold static state, so they are reset before the screen is built and again on
 * disposal. The last two theories need no spin: they set the numbers and read the texts.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Scenes;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Slots;

/// <summary>The slot screen alone (no request layer): the reels, their landing, the stop sequence and the counter.</summary>
[Collection(MetaCollection.Name)]
public sealed class SlotReelTests : IDisposable
{
    private readonly EngineHost m_Host = new();
    private readonly UIGame_LHJ m_Screen;

    public SlotReelTests()
    {
        ServerScreens.Reset();
        LocalUser.Reset();
        SlotLinks.Reset();
        var canvas = GameScene.CreateCanvas();
        m_Screen = SlotTemplates.Build(canvas.transform);
        m_Screen.RefreshPanel();
    }

    public void Dispose()
    {
        ServerScreens.Reset();
        SlotLinks.Reset();
        LocalUser.Reset();
        m_Host.Dispose();
    }

    private static JsonObject Reply(string type, string prize, params string[] symbols)
    {
        var reply = new JsonObject { ["code"] = 10000, ["type"] = type, ["prize"] = prize };
        // A coin reply carries a plain number, 500 unless the test replaces it, while other types
        // carry an object that describes an attack.
        reply["data"] = type == "gold" ? 500 : new JsonObject { ["type"] = "attack", ["id"] = "attack", ["name"] = "attack", ["note"] = "Attack" };
        reply["datalist"] = new JsonArray(symbols.Select(s => (JsonNode)s).ToArray());
        return reply;
    }

    /// <summary>
    /// A reel that is no longer on may still be easing into place, so both flags must be off.
    /// </summary>
    private bool Landed() => m_Screen.Reels().All(r => !r.m_IsOn && !r.IsLanding);

    /// <summary>
    /// The flag looks at the first two symbols only: sneakAttack, sneakAttack, ColoredEggs counts
    /// as alike although the third differs. The bogus row checks that a name outside the known ones
    /// still lands on the sprite KindOf picks for it.
    /// </summary>
    [Theory]
    [InlineData("gold", "gold", "gold", true)]
    [InlineData("gold", "attack", "defense", false)]
    [InlineData("sneakAttack", "sneakAttack", "ColoredEggs", true)]
    [InlineData("defense", "ColoredEggs", "attack", false)]
    [InlineData("attack", "attack", "bogus", true)]
    public void ReelsLandOnTheirSymbols(string a, string b, string c, bool firstTwoAlike)
    {
        m_Screen.StartGame();
        m_Host.RunFor(0.3f);
        // Before a reply comes the reels must all still be turning, since they have no symbols to
        // land on.
        Assert.All(m_Screen.Reels(), r => Assert.True(r.m_IsOn));
        m_Screen.InitAward(Reply("gold", "thirdPrize", a, b, c));
        Assert.True(m_Host.RunUntil(Landed, 6f), "the reels did not land");

        string[] names = [a, b, c];
        int k = 0;
        foreach (var reel in m_Screen.Reels())
        {
            // At rest child 1 is the strip in the window, at height 0; its own children are the
            // top, middle and bottom pictures, and the middle one is the result.
            var window = reel.transform.GetChild(1);
            Assert.Same(reel.m_CurrentTF, window);
            Assert.Equal(0f, window.localPosition.Y, 0.01f);
            Assert.Same(m_Screen.GetSpriteByType(UIGame_LHJ.KindOf(names[k])), window.GetChild(1).GetComponent<Image>()!.sprite);
            Assert.Same(m_Screen.m_SpriteTop[k], window.GetChild(0).GetComponent<Image>()!.sprite);
            Assert.Same(m_Screen.m_SpriteBottom[k], window.GetChild(2).GetComponent<Image>()!.sprite);
            // The outer strips rest a pitch above and below.
            Assert.Equal(SlotRotate.StripPitch, reel.transform.GetChild(0).localPosition.Y, 0.01f);
            Assert.Equal(-SlotRotate.StripPitch, reel.transform.GetChild(2).localPosition.Y, 0.01f);
            k++;
        }
        // Two equal symbols make the last reel ease out slowly for suspense; otherwise it keeps a
        // linear landing.
        Assert.Equal(firstTwoAlike ? Ease.OutCubic : Ease.Linear, m_Screen.Reels().Last().easeType);
        Assert.Equal(3, m_Screen.m_SpriteTop.Distinct().Count());
    }

    [Fact]
    public void ACoinPrizeShowsTheAmountAddsTheCoinsAndBurstsByTier()
    {
        LocalUser.m_GoldNum = 1000;
        m_Screen.StartGame();
        var reply = Reply("gold", "secondPrize", "gold", "gold", "attack");
        // Replaces the default 500, so 1000 coins must become 2500 and the text must read 1500.
        reply["data"] = 1500;
        m_Screen.InitAward(reply);
        Assert.True(m_Host.RunUntil(() => !m_Screen.m_IsPlaying, 8f), "the spin did not end");
        Assert.Equal("1500", m_Screen.m_Text_Award!.text);
        Assert.Equal(2500, LocalUser.m_GoldNum);
        // The prize name picks the burst: secondPrize plays the medium one and leaves the biggest
        // off.
        Assert.True(m_Screen.m_Particle_Gold_Medium!.IsPlaying);
        Assert.False(m_Screen.m_Particle_Gold_Most!.IsPlaying);
        Assert.True(m_Screen.m_GO_WinLight!.activeSelf);
    }

    [Fact]
    public void ASpinWhoseRequestFailedStillLandsAndFreesTheButton()
    {
        // InitAward is never called for this spin, so the reels have to land without symbols from
        // a reply.
        m_Screen.StartGame();
        m_Host.RunFor(0.5f);
        ServerScreens.StopSlotPlaying(); // what the transport does on a failure
        Assert.True(m_Host.RunUntil(Landed, 6f), "the reels did not land");
        Assert.False(m_Screen.m_IsPlaying);
        Assert.False(m_Screen.m_TF_Award!.gameObject.activeSelf);

        // A next spin runs and presents its own prize once.
        m_Screen.StartGame();
        m_Screen.InitAward(Reply("gold", "thirdPrize", "gold", "attack", "defense"));
        int endings = 0;
        // Zeroed after the reply went in, so the 500 seen later can only have been added when the
        // spin ended.
        LocalUser.m_GoldNum = 0;
        Assert.True(m_Host.RunUntil(() => !m_Screen.m_IsPlaying, 8f));
        endings += LocalUser.m_GoldNum == 500 ? 1 : 0;
        // Three more seconds give a second payout time to show; paid twice, the coins would read
        // 1000.
        m_Host.RunFor(3f);
        Assert.Equal(1, endings);
        Assert.Equal(500, LocalUser.m_GoldNum);
    }

    /// <summary>
    /// The count shown is capped at the limit and the surplus goes to the second text: 13 of 12.5
    /// reads "12.5/12.5" and "+0.5 spins". The bar is count over limit, at most 1, so 3 of 12.5
    /// gives 0.24.
    /// </summary>
    [Theory]
    [InlineData(45, 40, "40/40", "+5 spins", 1f)]
    [InlineData(40, 40, "40/40", "FULL", 1f)]
    [InlineData(10, 40, "10/40", null, 0.25f)]
    [InlineData(3, 12.5, "3/12.5", null, 0.24f)]
    [InlineData(13, 12.5, "12.5/12.5", "+0.5 spins", 1f)]
    [InlineData(39, 40, "39/40", null, 0.975f)]
    public void TheCounterShowsCountLimitAndSurplus(int count, double limit, string times, string? recovery, float bar)
    {
        LocalUser.m_SlotNum = count;
        LocalUser.m_SlotLimitNum = limit;
        // What a full counter showed before: it must not stay under a count below the limit.
        m_Screen.m_Text_RecoveryTime!.text = "FULL";
        m_Screen.RefreshSlotText();
        Assert.Equal(times, m_Screen.m_Text_Times!.text);
        // A null in the rows stands for an empty text, expected whenever the count is below the
        // limit.
        Assert.Equal(recovery ?? "", m_Screen.m_Text_RecoveryTime.text);
        Assert.Equal(bar, m_Screen.m_Slider!.value, 0.001f);
    }

    /// <summary>
    /// Eggs show their number only above 1, a prop shows its name without a number even at 3, and
    /// coins always show the amount.
    /// </summary>
    [Theory]
    [InlineData("ColoredEggs", null, 1, "ColoredEggs")]
    [InlineData("ColoredEggs", null, 2, "ColoredEggs x 2")]
    [InlineData("prop", "attack", 1, "Attack")]
    [InlineData("prop", "sneakAttack", 3, "SneakAttack")]
    [InlineData("prop", "defense", 1, "Defense")]
    [InlineData("gold", null, 700, "Coins 700")]
    public void TheAwardBoardNamesThePrize(string type, string? propType, int num, string text) =>
        Assert.Equal(text, UIGame_LHJ.BoardText(new SlotAward { m_AwardType = type, m_Proptype = propType, m_Num = num }));
}
