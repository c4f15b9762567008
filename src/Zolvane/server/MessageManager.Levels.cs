/*
 * Handles the replies for the level map, level start, both kinds of settlement and watched ads.
 * Each handler logs its tag, passes the reply to LevelScreens and adds its own follow-up, such as
 * prop requests, a refreshed login or analytics events. The board in GameCtrl_XXL supplies the
 * level and score for those events, and OnChallengeSettlement clears its challenge flag.
 */
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;

namespace Zolvane.ServerLink;

// The level map's replies and the rewarded-video report.
public sealed partial class MessageManager
{
    /// <summary>Progression statuses of <see cref="GALevelEvent"/>.</summary>
    public const int LevelStartStatus = 1, LevelCompleteStatus = 2, LevelFailStatus = 3;

    private void AddLevelHandlers(Dictionary<string, ReplyHandler> table)
    {
        table[MessageCode.checkGQList] = OnLevelList;
        table[MessageCode.checkOneGQ] = (reply, text, _) =>
        {
            Debuger.LogError(LogTags[MessageCode.checkOneGQ] + text);
            LevelScreens.LevelDetail(reply);
        };
        table[MessageCode.startGame] = OnLevelStart;
        table[MessageCode.settlement] = OnSettlement;
        table[MessageCode.challengeSettlement] = OnChallengeSettlement;
        table[MessageCode.ad] = (reply, text, _) =>
        {
            Debuger.LogError(LogTags[MessageCode.ad] + ServerScreens.AdType() + "    " + text);
            LevelScreens.AdWatched(reply);
        };
    }

    private void OnLevelList(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.checkGQList] + text);
        LevelScreens.LevelList(reply);
        GetAllProps(PropCategory.CustomsPass);
    }

    private void OnLevelStart(JsonObject reply, string text, string url)
    {
        UITips.Instance?.Hide();
        Debuger.LogError(LogTags[MessageCode.startGame] + text);
        GetAllProps(PropCategory.Function);
        GetAllProps(PropCategory.Assist);
        LevelScreens.LevelStarted(reply);
        if (UIMainLogic.Instance is { } main)
        {
            // A reply without the flag stores "", which clears the reward left from an earlier
            // level.
            main.m_Reward = ReplyJson.Str(reply, "activeFlag", null) ?? "";
            main.ShowActivityReward();
        }
        // Without a board the level counts as 0, so the event sent is "Event_Enter_0".
        int level = GameCtrl_XXL.Instance?.m_CurrentLevel ?? 0;
        FireBaseEvent("Event_Enter_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GALevelEvent(LevelStartStatus, level, 0);
    }

    private void OnSettlement(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.settlement] + text);
        LevelScreens.LevelSettled(reply, false);
        var board = GameCtrl_XXL.Instance;
        int level = board?.m_CurrentLevel ?? 0;
        // A win needs both sides to agree. A request with result=win and a reply without "result"
        // is a win; a reply of "fail" is a loss whatever the request said.
        bool won = ReplyJson.Str(reply, "result", null) is "success" or null && QueryValue(url, "result") is "success" or "win";
        if (!won) FireBaseEvent("Event_Fail_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GALevelEvent(won ? LevelCompleteStatus : LevelFailStatus, level, board?.m_PlayerAllScores ?? 0);
    }

    private void OnChallengeSettlement(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.challengeSettlement] + text);
        // While logged in, this sends only the user id and serves as a refresh of the player's
        // state after the challenge.
        Login();
        // The challenge is over: the next level played is the player's own unless a new challenge starts.
        if (GameCtrl_XXL.Instance is { } board) board.m_IsChallenge = false;
        // m_IsChallenge is already false here, so the true argument is what marks this settlement
        // as a challenge.
        LevelScreens.LevelSettled(reply, true);
    }
}
