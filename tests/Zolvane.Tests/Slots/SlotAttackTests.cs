/*
 * Plays attack and sneak prizes from the spin to the return home, against the seeded server
 * in-process. SpinUntil leaves the wanted prize's board open; closing that board starts the visit,
 * UntilOnTheTarget waits for the loot's answer, and UntilBackOnTheSlots waits for the trip back.
 * Shields and gold are set or read on the server while the board is still open, because the visit
 * that follows changes them. The last two tests cover failure: one sends the loot request nowhere,
 * the other hands a blocked reply straight to the request layer.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Server.Rules;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Slots;

/// <summary>The loot of attacks and sneaks through the request layer: a strike, a blocked attack, a sneak and a refused loot.</summary>
[Collection(MetaCollection.Name)]
public sealed class SlotAttackTests
{
    /// <summary>Spins until the seeded server gives a prize of <paramref name="propType"/>; its board stays open.</summary>
    private static void SpinUntil(SlotServerFixture f, string propType)
    {
        for (int i = 0; i < 40; i++)
        {
            f.Spin();
            // Returns before Advance can run, since Advance would close the board that the caller
            // wants to find open.
            if (f.Slot.m_TF_Award!.gameObject.activeSelf && f.Slot.m_CurrentAward.m_Proptype == propType) return;
            f.Until(() =>
            {
                // Prizes of another kind are played through to their end, visits included, so that
                // the next spin starts from the slot machine.
                f.Advance();
                return !f.Slot.m_IsPlaying && !SlotServerFixture.View.m_IsVisiting && !f.Fx.Main.m_IsChanging;
            }, "the spin did not end");
            f.Fx.RunFor(1.6f);
            // Tops up only the local count, so a run of unlucky spins does not leave the button
            // without spins; the server keeps its own number.
            LocalUser.m_SlotNum = Math.Max(LocalUser.m_SlotNum, 5);
        }
        Assert.Fail("no " + propType + " prize in 40 seeded spins");
    }

    /// <summary>Waits until the visit's loot (or the shield's answer) has come and the curtain has opened on the target's island.</summary>
    private static void UntilOnTheTarget(SlotServerFixture f)
    {
        f.Until(() => SlotServerFixture.View.m_IsVisiting && SlotServerFixture.View.m_HasLoot && !f.Fx.Main.IsCurtainRunning, "the visit got no loot reply");
        Assert.Equal(MainPanelIndex.Island, f.Fx.Main.m_CurrentPanel);
        Assert.True(SlotServerFixture.View.m_GO_Other2!.activeInHierarchy, "the target overlay is not shown");
        // Full opacity shows that the panel's fade has ended, not merely that the panel was
        // switched on.
        Assert.Equal(1f, MainScreenHost.Alpha(f.Fx.Main.m_TF_MainPanel!));
    }

    /// <summary>Waits until the player is back on the slot machine and the spin has ended there.</summary>
    private static void UntilBackOnTheSlots(SlotServerFixture f)
    {
        f.Until(() => !SlotServerFixture.View.m_IsVisiting && !f.Slot.m_IsPlaying && !f.Fx.Main.m_IsChanging && !f.Fx.Main.IsCurtainRunning,
            $"the visit did not come back (visiting {SlotServerFixture.View.m_IsVisiting}, tip {SlotServerFixture.View.m_TF_AwardTip!.gameObject.activeSelf}, toast {UIToast.Instance!.gameObject.activeSelf}, changing {f.Fx.Main.m_IsChanging}, panel {f.Fx.Main.m_CurrentPanel})");
        Assert.Equal(MainPanelIndex.Slot, f.Fx.Main.m_CurrentPanel);
        Assert.Equal(1f, MainScreenHost.Alpha(f.Fx.Main.m_TF_LaoHuJiPanel!));
        // Coming back and redrawing the own island are separate steps, so the view type gets a
        // wait of its own after the panel checks.
        f.Until(() => SlotServerFixture.View.m_CurrentType == IslandViewMode.Own && !SlotServerFixture.View.m_GO_Other2!.activeSelf,
            "the own island was not asked for again");
    }

    /// <summary>
    /// Inactive children are searched too, so the text is found whether or not the tip is showing.
    /// </summary>
    private static Text AwardText() => SlotServerFixture.View.m_TF_AwardTip!.GetComponentInChildren<Text>(true)!;

    [Fact]
    public void AnAttackOrASneakVisitsTheTargetAndBringsTheLootHome()
    {
        using var f = SlotServerFixture.Start(seed: 21);
        var view = SlotServerFixture.View;
        var sent = new List<string>();
        f.VisitTargets(sent);

        // A strike: the target holds no shield.
        SpinUntil(f, "attack");
        string target = f.Slot.m_TargetPlayer!.m_UserId!;
        // With no shield the attack must strike; the balance is set before the board closes
        // because the server decides when the loot is asked for.
        f.SetBalance(target, Resource.Shields, 0);
        long targetGold = f.Balance(target, Resource.Gold);
        // SpinUntil may have visited other targets on the way; clearing the list lets
        // Assert.Single below count this visit alone.
        sent.Clear();
        int gold = LocalUser.m_GoldNum;
        f.Fx.Tap("Btn_CloseAward");
        f.Until(() => view.m_IsVisiting, "the target's island was not drawn");
        // Until the loot reply has come a target takes no tap.
        var first = view.Targets()[0];
        // Calls the handler directly, so the check does not depend on the curtain having opened
        // over the target.
        view.OnTargetTap(1, first.gameObject);
        Assert.True(first.gameObject.activeSelf);
        UntilOnTheTarget(f);
        Assert.Equal(target, Assert.Single(sent));
        Assert.Equal(0, f.Slot.m_CurrentType);
        int loot = f.Slot.m_AttackNum;
        Assert.True(loot > 0);
        // The loot reply only stores the amount; the player's coins rise later, with the strike.
        Assert.Equal(gold, LocalUser.m_GoldNum);

        f.TapObject(view.Targets()[2].gameObject);
        Assert.True(view.m_GO_Attack!.activeSelf, "no strike");
        // A second target during the strike does nothing.
        f.TapObject(view.Targets()[1].gameObject);
        Assert.True(view.Targets()[1].gameObject.activeSelf);
        f.Until(() => view.m_TF_AwardTip!.gameObject.activeSelf, "no award tip");
        Assert.Equal(gold + loot, LocalUser.m_GoldNum);
        // The player's gain and the target's loss must be the same amount, although one is read
        // locally and the other on the server.
        Assert.Equal(targetGold - loot, f.Balance(target, Resource.Gold));
        // The tip names the loot for a single stake and the WIN tip carries the multiple, which is
        // 1 here, so both amounts agree.
        Assert.Equal(UIMainIsland.GainText(loot / f.Slot.m_Multiple), AwardText().text);
        f.Fx.RunFor(0.3f);
        Assert.True(view.m_TF_WinNumTip!.gameObject.activeSelf);
        Assert.Equal("WIN x1", view.m_TF_WinNumTip.GetComponentInChildren<Text>()!.text);
        f.TapObject(view.m_Btn_Ok!.gameObject);
        UntilBackOnTheSlots(f);
        Assert.False(view.m_TF_AwardTip!.gameObject.activeSelf);

        // The prize was used: asking for the loot again is refused and shown.
        f.Request.SlotAttack();
        f.Until(SlotServerFixture.ToastShown, "the refused loot was not shown");
        f.TapObject(UIToast.Instance!.m_Btn_Confirm!.gameObject);
        f.Until(() => !UIToast.Instance!.gameObject.activeSelf, "the message stayed");
        f.Fx.RunFor(1.6f);

        // A sneak: three digs, each counted at its tap; the state of the visit before does not carry over.
        SpinUntil(f, "sneakAttack");
        // Leftovers of a finished visit are planted on purpose: two digs made, a shield and an
        // ended animation. The new visit must clear them, or its digs would be miscounted or
        // refused.
        view.m_SneakIndex = 2;
        view.m_IsDefend = true;
        view.m_IsAnimOver = true;
        f.Fx.Tap("Btn_CloseAward");
        UntilOnTheTarget(f);
        Assert.Equal(1, f.Slot.m_CurrentType);
        Assert.False(view.m_IsAnimOver);
        // A copy, because the view resets its digs after the third one while the amounts are still
        // needed for the checks below.
        int[] digs = (int[])view.m_SneakGold.Clone();
        Assert.Equal(f.Slot.m_AttackNum, digs.Sum());
        // The loot is split over the first three entries, and the fourth stays at zero.
        Assert.Equal(0, digs[3]);
        gold = LocalUser.m_GoldNum;
        var targets = view.Targets();
        for (int i = 0; i < 3; i++)
        {
            f.TapObject(targets[i].gameObject);
            Assert.Equal(i + 1, view.m_SneakIndex);
            // Each tap pays its own dig at once: digs of 100, 50 and 30 would raise the coins by
            // 100, then 150, then 180 in total.
            Assert.Equal(gold + digs.Take(i + 1).Sum(), LocalUser.m_GoldNum);
        }
        // A fourth target after three digs does nothing.
        f.TapObject(targets[3].gameObject);
        Assert.True(targets[3].gameObject.activeSelf);
        Assert.Equal(3, view.m_SneakIndex);
        f.Until(() =>
        {
            // A dig can bring up a message box that covers the view, so the wait closes it
            // whenever it shows.
            if (SlotServerFixture.ToastShown()) f.TapObject(UIToast.Instance!.m_Btn_Confirm!.gameObject);
            return view.m_TF_AwardTip!.gameObject.activeSelf;
        }, "the sneak's result did not show");
        Assert.Equal(UIMainIsland.StoleText(digs.Sum(), f.Slot.m_TargetPlayer!.m_NickName!), AwardText().text);
        Assert.Equal(gold + digs.Sum(), LocalUser.m_GoldNum);
        f.Until(() => view.m_SneakIndex == 0, "the digs were not reset");
        // The last dig's message stands over the tip until the player closes it.
        f.Until(() =>
        {
            if (SlotServerFixture.ToastShown()) f.TapObject(UIToast.Instance!.m_Btn_Confirm!.gameObject);
            // The tip must have grown to nearly full size before its OK button is tapped.
            return !UIToast.Instance!.gameObject.activeSelf && view.m_TF_AwardTip!.localScale.X > 0.99f;
        }, "the dig's message stayed");
        f.TapObject(view.m_Btn_Ok!.gameObject);
        UntilBackOnTheSlots(f);
    }

    [Fact]
    public void ABlockedAttackShowsTheShieldAndGoesBackByItself()
    {
        using var f = SlotServerFixture.Start(seed: 21);
        var view = SlotServerFixture.View;
        var rated = new List<int>();
        // Records each amount passed to the rate hook and returns false; the list must stay empty
        // for an attack that won nothing.
        SlotLinks.ShowRate = amount =>
        {
            rated.Add(amount);
            return false;
        };
        SpinUntil(f, "attack");
        // Spins made on the way to the attack may already have called the hook, and those calls do
        // not belong to this check.
        rated.Clear();
        string target = f.Slot.m_TargetPlayer!.m_UserId!;
        f.SetBalance(target, Resource.Shields, 2);
        int gold = LocalUser.m_GoldNum;
        f.Slot.m_AttackNum = 4321; // an earlier visit's loot
        f.Fx.Tap("Btn_CloseAward");
        UntilOnTheTarget(f);
        Assert.True(view.m_IsDefend);
        // A blocked attack uses up exactly one shield, from 2 to 1.
        Assert.Equal(1, f.Balance(target, Resource.Shields));

        f.TapObject(view.Targets()[0].gameObject);
        Assert.True(view.m_GO_AttackDefend!.activeSelf, "no shield");
        Assert.False(view.m_GO_Attack!.activeSelf);
        f.TapObject(view.Targets()[1].gameObject);
        Assert.False(view.m_GO_Attack.activeSelf, "a blocked attack struck after all");
        f.Until(SlotServerFixture.ToastShown, "the blocked message did not show");
        Assert.False(view.m_GO_AttackDefend.activeSelf);
        // Message 2 is filled with the target's nickname, so the player reads who blocked the
        // attack.
        Assert.Equal(LocalizationManager.Instance.ShowText(2, f.Slot.m_TargetPlayer!.m_NickName), UIToast.Instance!.text!.text);
        // It waits for the player to close the message.
        f.Fx.RunFor(2f);
        Assert.True(view.m_IsVisiting || f.Fx.Main.m_CurrentPanel == MainPanelIndex.Island);
        Assert.Equal(MainPanelIndex.Island, f.Fx.Main.m_CurrentPanel);
        f.TapObject(UIToast.Instance!.m_Btn_Confirm!.gameObject);
        UntilBackOnTheSlots(f);
        Assert.False(view.m_TF_AwardTip!.gameObject.activeSelf);
        // The planted 4321 must not be paid out: the coins stay as they were before the visit.
        Assert.Equal(gold, LocalUser.m_GoldNum);
        Assert.Empty(rated);
    }

    [Fact]
    public void ALootRequestThatFailsStillBringsThePlayerBack()
    {
        using var f = SlotServerFixture.Start(seed: 21);
        var view = SlotServerFixture.View;
        SpinUntil(f, "attack");
        string address = Funnet.BaseAdress;
        f.Fx.Tap("Btn_CloseAward");
        // The address changes only after the island has been drawn, so the visit itself succeeds
        // and the loot request is the one that fails.
        f.Until(() => view.m_IsVisiting, "the target's island was not drawn");
        Funnet.BaseAdress = "http://127.0.0.1:9/nothing/"; // the loot request goes nowhere
        try
        {
            f.Until(() => !view.m_IsVisiting && !f.Fx.Main.m_IsChanging && !f.Fx.Main.IsCurtainRunning && f.Fx.Main.m_CurrentPanel == MainPanelIndex.Slot,
                "the failed visit did not come back");
        }
        finally { Funnet.BaseAdress = address; }
        // The flag stays off because no answer came, yet the player still returned.
        Assert.False(view.m_HasLoot);
        Assert.Equal(1f, MainScreenHost.Alpha(f.Fx.Main.m_TF_LaoHuJiPanel!));
        f.Until(() => !f.Slot.m_IsPlaying, "the spin did not end");
        f.OnSlots();
        f.Fx.RunFor(1.6f);
        // A new spin proves that the failed visit left neither the playing state nor the request
        // lock behind.
        f.Fx.Tap("UIGame_LHJ/Btn_Start");
        Assert.True(f.Slot.m_IsPlaying, "the button did not work again");
    }

    /// <summary>
    /// Feeds the reply in by hand, without a visit, to check the request layer's handling of code
    /// 10008 alone.
    /// </summary>
    [Fact]
    public void ABlockedAttackMarksTheIslandAndEndsTheSpin()
    {
        using var f = SlotServerFixture.Start();
        bool marked = false;
        ServerScreens.MarkDefended = () => marked = true;
        f.Slot.StartGame();
        Assert.True(f.Slot.m_IsPlaying);
        var reply = new JsonObject { ["code"] = 10008, ["msg"] = MessageManager.DefendedMsg };
        // The address tells the handler which request the reply belongs to. Both effects are
        // checked right after the call, with no frames run in between.
        f.Request.Fun_NetMessage_DealingAsync(reply, Funnet.BaseAdress + MessageCode.slotAttack + "?attackerId=1&");
        Assert.True(marked);
        Assert.False(f.Slot.m_IsPlaying);
    }
}
