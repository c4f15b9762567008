using System.Text.Json.Nodes;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.SlotsSocial;

namespace Zolvane.ServerLink;

/// <summary>The slot machine's replies: the spin's prize, the attack target and the loot of an attack or a sneak.</summary>
public sealed partial class MessageManager
{
    private void OnStartSlot(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.startSlot] + text);
        var screen = UIGame_LHJ.Instance;
        // A reply for a spin that already ended (it failed meanwhile) is not played on the next one.
        if (screen == null || !screen.m_IsPlaying || screen.m_IsInit) return;
        screen.InitAward(reply);
        if (UIMainLogic.Instance is { } main) main.m_Reward = ReplyJson.Str(reply, "activeFlag", null) ?? "";
    }

    private void OnSlotTarget(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.slotGetTarget] + text);
        if (reply["data"] is not JsonObject data) return;
        string? head = ReplyJson.Str(data, "faceBookHeadPortrait", null);
        var target = new BasePlayer
        {
            m_NickName = ReplyJson.Str(data, "userName", null),
            m_Gold = ReplyJson.Int(data, "goldNum"),
            m_UserId = ReplyJson.Str(data, "id", null),
            m_HeadUrl = head == DefaultHeadPortrait ? "-1" : head,
        };
        var screen = UIGame_LHJ.Instance;
        if (screen == null) return;
        screen.m_TargetPlayer = target;
        screen.InitTarget();
    }

    private void OnSlotAttack(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.slotAttack] + text);
        var screen = UIGame_LHJ.Instance;
        var digs = new int[4];
        if (screen != null && screen.m_CurrentType == 1 && ReplyJson.Arr(reply, "attackNumList") is { } list)
            for (int i = 0; i < list.Count && i < digs.Length; i++) digs[i] = ReplyJson.AsInt(list[i]) ?? 0;
        int gold = ReplyJson.Int(reply, "attackNum");
        if (screen != null) screen.m_AttackNum = gold;
        SlotLinks.StartAttackOrSneak(gold, digs);
    }

    /// <summary>
    /// A refused spin or loot request: a spin ends (its reels land without a prize), and a loot request for no
    /// pending prize is shown as failed and the visit goes back to the slot machine, so neither leaves the screen waiting.
    /// </summary>
    private static void OnSlotRefused(string path, string? msg)
    {
        if (path == MessageCode.startSlot) ServerScreens.StopSlotPlaying();
        else if (path == MessageCode.slotAttack && msg == DefendedMsg) SlotLinks.AttackBlocked();
        else if (path == MessageCode.slotAttack)
        {
            // The busy message is shown by its code and has ended the spin already; the visit still goes back.
            if (msg != ServerBusyMsg) UIToast.Instance?.SetText(msg ?? "Attack failed", 2);
            SlotLinks.VisitFailed();
        }
    }
}
