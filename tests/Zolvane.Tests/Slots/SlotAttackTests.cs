using System.Text.Json.Nodes;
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
            if (f.Slot.m_TF_Award!.gameObject.activeSelf && f.Slot.m_CurrentAward.m_Proptype == propType) return;
            if (f.Slot.m_TF_Award.gameObject.activeSelf) f.Fx.Tap("Btn_CloseAward");
            f.Until(() => !f.Slot.m_IsPlaying, "the spin did not end");
            f.Fx.RunFor(1.6f);
            LocalUser.m_SlotNum = Math.Max(LocalUser.m_SlotNum, 5);
        }
        Assert.Fail("no " + propType + " prize in 40 seeded spins");
    }

    [Fact(Skip = "The visit now goes through the island view, whose way back to the slot machine is not built yet")]
    public void AnAttackOrASneakVisitsTheTargetAndBringsTheLootHome()
    {
        using var f = SlotServerFixture.Start(seed: 21);
        var visits = new List<(int Gold, int[] Digs)>();
        SlotLinks.StartAttackOrSneak = (gold, digs) =>
        {
            visits.Add((gold, digs));
            LocalUser.m_GoldNum += gold;
            f.Slot.SlotEnd();
        };
        bool blocked = false;
        SlotLinks.AttackBlocked = () =>
        {
            blocked = true;
            f.Slot.SlotEnd();
        };
        var sent = new List<string>();
        f.VisitTargets(sent);

        SpinUntil(f, "attack");
        sent.Clear();
        visits.Clear();
        int gold = LocalUser.m_GoldNum;
        f.Fx.Tap("Btn_CloseAward");
        f.Until(() => visits.Count == 1 || blocked, "the attack got no loot reply");
        Assert.Single(sent);
        Assert.Equal(f.Slot.m_TargetPlayer!.m_UserId, sent[0]);
        Assert.Equal(0, f.Slot.m_CurrentType);
        if (!blocked)
        {
            Assert.True(visits[0].Gold > 0);
            Assert.Equal(visits[0].Gold, f.Slot.m_AttackNum);
            Assert.Equal(gold + visits[0].Gold, LocalUser.m_GoldNum);
        }
        f.Until(() => !f.Slot.m_IsPlaying, "the spin did not end after the visit");
        // The prize was used: asking for the loot again is refused and shown.
        f.Request.SlotAttack();
        f.Fx.RunFor(0.5f);
        f.Until(() => Zolvane.Presentation.UIToast.Instance!.gameObject.activeSelf, "the refused loot was not shown");
        f.Fx.Host.Tap(Engine.UI.UITestPoints.ScreenPointOf(Zolvane.Presentation.UIToast.Instance!.m_Btn_Confirm!.gameObject)!.Value);
        f.Until(() => !Zolvane.Presentation.UIToast.Instance!.gameObject.activeSelf, "the message stayed");
        f.Fx.RunFor(1.6f);

        SpinUntil(f, "sneakAttack");
        f.Fx.Tap("Btn_CloseAward");
        int visitsBefore = visits.Count;
        f.Until(() => visits.Count == visitsBefore + 1, "the sneak got no loot reply");
        Assert.Equal(1, f.Slot.m_CurrentType);
        var sneak = visits[^1];
        Assert.Equal(sneak.Gold, sneak.Digs.Sum());
        Assert.Equal(0, sneak.Digs[3]);
    }

    [Fact]
    public void ABlockedAttackMarksTheIslandAndEndsTheSpin()
    {
        using var f = SlotServerFixture.Start();
        bool marked = false;
        ServerScreens.MarkDefended = () => marked = true;
        f.Slot.StartGame();
        Assert.True(f.Slot.m_IsPlaying);
        var reply = new JsonObject { ["code"] = 10008, ["msg"] = MessageManager.DefendedMsg };
        f.Request.Fun_NetMessage_DealingAsync(reply, Funnet.BaseAdress + MessageCode.slotAttack + "?attackerId=1&");
        Assert.True(marked);
        Assert.False(f.Slot.m_IsPlaying);
    }
}
