using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Slots;

/// <summary>Spins through the real request layer against the seeded game server in-process.</summary>
[Collection(MetaCollection.Name)]
public sealed class SlotFlowTests
{
    private static string Outcome(UIGame_LHJ slot)
    {
        var a = slot.m_CurrentAward;
        string symbols = string.Join(",", a.m_FinalSprite.Select(s => s?.name ?? "-"));
        return $"{a.m_AwardType}|{a.m_Prize}|{a.m_PropName}|{a.m_Num}|{symbols}|gold {LocalUser.m_GoldNum}|spins {LocalUser.m_SlotNum}";
    }

    [Fact]
    public void ASeededSpinGivesTheSamePrizeAndBalancesEveryRun()
    {
        var runs = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            using var f = SlotServerFixture.Start(seed: 11);
            int spins = LocalUser.m_SlotNum;
            f.Spin();
            Assert.Equal(spins - 1, LocalUser.m_SlotNum);
            runs.Add(Outcome(f.Slot));
        }
        Assert.Equal(runs[0], runs[1]);
    }

    [Fact]
    public void AMultipleTheServerRefusesStillEndsTheSpin()
    {
        using var f = SlotServerFixture.Start();
        f.Slot.m_Multiple = 4; // not a multiple of the economy: refused
        int spins = LocalUser.m_SlotNum;
        f.OnSlots();
        f.Until(() => f.Request.m_BtnTime == 0, "the request lock stayed");
        int before = f.Slot.m_SpinId;
        f.Fx.Tap("UIGame_LHJ/Btn_Start");
        // On a loaded machine the refusal can come back within the tap's own frames.
        Assert.Equal(before + 1, f.Slot.m_SpinId);
        Assert.Equal(spins - 4, LocalUser.m_SlotNum);
        f.Until(() => !f.Slot.m_IsPlaying && f.Settled(), "the refused spin did not land");
        Assert.False(f.Slot.m_IsInit);
        // The login that follows puts the count back.
        f.Until(() => LocalUser.m_SlotNum == spins, "the spins were not put back");
        f.Slot.m_Multiple = 1;
        f.Fx.RunFor(1.6f);
        f.Fx.Tap("UIGame_LHJ/Btn_Start");
        Assert.True(f.Slot.m_IsPlaying, "the button did not work again");
    }

    [Fact]
    public void ATransportFailureMidSpinLandsTheReelsAndALateReplyIsIgnored()
    {
        using var f = SlotServerFixture.Start();
        string address = Funnet.BaseAdress;
        Funnet.BaseAdress = "http://127.0.0.1:9/nothing/"; // nothing listens there
        try
        {
            f.OnSlots();
            f.Until(() => f.Request.m_BtnTime == 0, "the request lock stayed");
            int before = f.Slot.m_SpinId;
            f.Fx.Tap("UIGame_LHJ/Btn_Start");
            // The refused connection can come back within the tap's own frames, so the spin may have ended already.
            Assert.Equal(before + 1, f.Slot.m_SpinId);
            f.Until(() => !f.Slot.m_IsPlaying && f.Settled(), "the failed spin did not land");
            Assert.False(f.Slot.m_IsInit);
            Assert.False(f.Slot.m_TF_Award!.gameObject.activeSelf);
        }
        finally { Funnet.BaseAdress = address; }
        // A spin reply that arrives for no playing spin is dropped.
        var late = new JsonObject { ["code"] = 10000, ["type"] = "gold", ["data"] = 999, ["prize"] = "firstPrize", ["datalist"] = new JsonArray("gold", "gold", "gold") };
        f.Request.Fun_NetMessage_DealingAsync(late, Funnet.BaseAdress + MessageCode.startSlot + "?userId=1&");
        Assert.False(f.Slot.m_IsInit);
    }

    [Fact]
    public void AutoSpinRunsUntilATapStopsIt()
    {
        using var f = SlotServerFixture.Start(seed: 3);
        // Prizes that need a tap are collected, and a visit to a target is played through.
        f.VisitTargets();
        var button = f.Slot.m_Btn_Start!;
        var point = Engine.UI.UITestPoints.ScreenPointOf(button.gameObject)!.Value;
        int before = LocalUser.m_SlotNum;
        f.Fx.Host.Press(point);
        f.Fx.RunFor(1.6f);
        Assert.True(f.Slot.m_IsAuto, "a 1.5 s hold did not switch auto-spin on");
        f.Fx.Host.Release(point);
        Assert.True(f.Slot.m_IsAuto);
        float lowered = button.transform.localPosition.Y;

        int started = 0;
        int lastSpin = f.Slot.m_SpinId;
        bool Collect()
        {
            f.Advance();
            if (f.Slot.m_SpinId != lastSpin) { started++; lastSpin = f.Slot.m_SpinId; }
            return started >= 3;
        }
        f.Until(Collect, "auto-spin did not go on");
        Assert.True(before - LocalUser.m_SlotNum >= 3 || f.Slot.m_IsPlaying);

        // A tap stops it; the spin under way ends and no further one starts.
        f.OnSlots();
        f.Fx.Tap("UIGame_LHJ/Btn_Start");
        Assert.False(f.Slot.m_IsAuto);
        Assert.True(button.transform.localPosition.Y > lowered);
        f.Until(() =>
        {
            f.Advance();
            return !f.Slot.m_IsPlaying;
        }, "the last spin did not end");
        int last = f.Slot.m_SpinId;
        f.Fx.RunFor(4f);
        Assert.Equal(last, f.Slot.m_SpinId);
    }

    [Fact]
    public void AutoSpinStopsWhenTheSpinsRunOut()
    {
        using var f = SlotServerFixture.Start(seed: 5);
        f.VisitTargets();
        f.Slot.m_IsAuto = true;
        LocalUser.m_SlotNum = 2; // the local count runs out first; the login after the last spin refreshes it
        f.Slot.StartSlotEvent();
        f.Until(() =>
        {
            f.Advance();
            return !f.Slot.m_IsAuto && !f.Slot.m_IsPlaying;
        }, "auto-spin did not stop");
        Assert.Equal(2, f.Slot.m_SpinId);
        Assert.True(f.Slot.m_TF_ADTipBoard!.gameObject.activeSelf, "the out-of-spins board did not open");

        // Its video offer is the slot video: watched, the server pays the spins and the board closes.
        var video = f.Slot.m_TF_ADTipBoard.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == "Btn_AD_Slot");
        f.Until(() => f.Fx.Main.m_IsLoaded, "no video was loaded");
        f.Fx.RunFor(0.6f);
        int spins = LocalUser.m_SlotNum;
        f.TapObject(video.gameObject);
        Assert.Equal("slot", f.Fx.Main.m_ADType);
        f.Until(() => f.Fx.Main.m_TF_ADRewardBoard!.gameObject.activeSelf, "the reward board did not open");
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Slot]);
        f.Until(() => !f.Slot.m_TF_ADTipBoard.gameObject.activeSelf, "the out-of-spins board stayed");
        f.Fx.Main.CloseADAwardBoardBtnEvent();
        f.Until(() => LocalUser.m_SlotNum > spins, "the spins did not arrive");
    }
}
