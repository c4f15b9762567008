/*
 * Handles the account replies that take a player from the version check into a running session,
 * and writes what they carry into LocalUser. Login, registration and social login each lead to
 * LoginEvent, which requests the first screen's data and sets LocalUser.m_IsLogin. From then on a
 * login reply counts as a refresh: it updates the state, asks for the recovery times and starts no
 * screen. The recovery-time reply in turn drives the three countdowns of RecoveryManager.
 * SocialLogin comes before the social replies, because it stores the social id that their handlers
 * save.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Foundation.Sdk;
using Zolvane.Presentation;

namespace Zolvane.ServerLink;

/// <summary>The account replies: version check, registration, social login and bind, login, recovery times, settings.</summary>
public sealed partial class MessageManager
{
    /// <summary>The tutorial steps a returning social player has done anyway; those after 13 only past level 0.</summary>
    public static readonly int[] SocialGuideSteps = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 22, 23, 34, 35];
    /// <summary>
    /// Step 13 is in both lists; marking it twice writes the same value, so the overlap has no
    /// effect.
    /// </summary>
    public static readonly int[] SocialGuideStepsPastFirstLevel = [13, 14, 15, 16, 17];

    /// <summary>
    /// The step number follows directly, so step 13 is stored under "Guide13"; the value 1 marks it
    /// done.
    /// </summary>
    public const string GuideKeyPrefix = "Guide";

    // A version check without an answer holds the launch; one lost to a failed transfer is sent again on reconnect.
    private bool m_VersionCheckOpen;
    /// <summary>
    /// Set only while a check is open, and cleared by a reply or by the resend.
    /// </summary>
    private bool m_VersionCheckLost;

    /// <summary>
    /// Sees failures of other endpoints too, so the address is tested: only a failed version check
    /// that is still unanswered is remembered for OnReconnected.
    /// </summary>
    private void OnRequestFailed(string url)
    {
        if (m_VersionCheckOpen && EndpointOf(url) == MessageCode.CheckVersion) m_VersionCheckLost = true;
    }

    private void OnReconnected()
    {
        if (!m_VersionCheckLost) return;
        // Cleared before the resend, so that a failure of the new request can set it again and the
        // next reconnect tries once more.
        m_VersionCheckLost = false;
        Debuger.Log("The connection is back; the version check is sent again");
        CheckVersion();
    }

    /// <summary>
    /// Any answer ends the wait, so both flags are cleared before a screen is chosen; a later
    /// reconnect then sends nothing. A nonzero "isNeed" opens the update board, and zero lets the
    /// launch go on.
    /// </summary>
    private void OnCheckVersion(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.CheckVersion] + text);
        m_VersionCheckOpen = false;
        m_VersionCheckLost = false;
        if (ReplyJson.Int(reply, "isNeed") != 0) ServerScreens.OpenUpdateBoard();
        else ServerScreens.VersionChecked();
    }

    /// <summary>The login reply: the first login fills the player's state and starts the first screen; later ones refresh it.</summary>
    private void OnLogin(JsonObject reply, string text, string url)
    {
        // Read once at the top, because LoginEvent changes the flag and the rest of the method
        // must keep to one path.
        bool refresh = LocalUser.m_IsLogin;
        if (refresh)
        {
            Debuger.LogError(RefreshTag + text);
            // Sent before the player data is checked, so a refresh without "data" still renews the
            // recovery times.
            GetRecoveryTime();
        }
        else
        {
            Debuger.LogError(LogTags[MessageCode.login] + text);
            LocalUser.m_IsShowChristmas = ReplyJson.Flag(reply, "AmFlag");
        }
        // Without its player the reply would wipe the account id and the counts; it changes nothing.
        if (ReplyJson.Obj(reply, "data") is not { } data)
        {
            Debuger.LogError("The login reply has no player data; the player's state is kept");
            return;
        }
        // While the slot machine plays, the reply's spin and gold counts are skipped, so they
        // cannot overwrite the counts the running game is showing. One reading serves both fields,
        // which keeps them consistent.
        bool playing = ServerScreens.IsSlotPlaying();
        LocalUser.m_UserId = ReplyJson.Str(data, "id") ?? "";
        LocalUser.m_UserName = ReplyJson.Str(data, "userName");
        LocalUser.m_DiamondNum = ReplyJson.Int(data, "masonryNum");
        LocalUser.m_SailNum = ReplyJson.Int(data, "setSailNum");
        if (!playing) LocalUser.m_SlotNum = ReplyJson.Int(data, "slotMachineNum");
        LocalUser.m_GHChallengeNum = ReplyJson.Int(data, "sociatyChallengeNum");
        if (ReplyJson.Has(data, "sociatyId"))
        {
            LocalUser.m_SocietyID = ReplyJson.Str(data, "sociatyId", null);
            // A team that first shows up on a refresh (accepted since the last login) gets its record and members.
            if (refresh && !string.IsNullOrEmpty(LocalUser.m_SocietyID) && LocalUser.m_MyGongHui?.m_SociatyId != LocalUser.m_SocietyID)
            {
                // The new record holds the id at once, so the next refresh with the same team
                // finds a match and does not request the members again.
                LocalUser.m_MyGongHui = new GongHui { m_SociatyId = LocalUser.m_SocietyID };
                GetGHUserList();
            }
        }
        else
        {
            // A reply without the team field means no team, so the id and the record are dropped
            // together.
            LocalUser.m_SocietyID = null;
            LocalUser.m_MyGongHui = null;
        }
        if (ReplyJson.Arr(reply, "adAward") is { } awards)
        {
            var counters = LocalUser.m_AD_AwardNumArray;
            // Stops at the shorter of the two lists. With five awards sent, counters 5 and 6 keep
            // their values, and an entry that gives no number leaves its counter as it was.
            for (int i = 0; i < counters.Length && i < awards.Count; i++)
                if (ReplyJson.AsInt(awards[i]) is { } n) counters[i] = n;
        }
        LocalUser.m_FB_ID = ReplyJson.Str(data, "faceBookId");
        LocalUser.m_IsFirstPay = ReplyJson.Int(data, "firstGiftFlag");
        LocalUser.m_IsShare_Sail = ReplyJson.Flag(data, "setsail");
        LocalUser.m_IsShare_Slot = ReplyJson.Flag(data, "slot");
        if (!playing) LocalUser.m_GoldNum = ReplyJson.Int(data, "goldNum");
        ServerScreens.InitAllNum();
        LocalUser.m_MaxLevel = ReplyJson.Int(data, "maxCustomsPass");
        ServerScreens.RefreshTeamPanel();
        // A refresh ends here; running on would repeat the first screen's requests and close the
        // loading screen again.
        if (refresh) return;

        StartCoroutine(LoginEvent());
        if (!string.IsNullOrEmpty(LocalUser.m_SocietyID))
        {
            LocalUser.m_MyGongHui = new GongHui { m_SociatyId = ReplyJson.Str(data, "sociatyId") };
            GetGHUserList();
        }
        else ServerScreens.ClearTeamSearching();
    }

    /// <summary>The fields a registration or a social login sets, and the stored account id.</summary>
    private static void ReadAccount(JsonObject? data)
    {
        // LocalUser.m_UserId is not set here: both callers assign it first, because the last line
        // stores it. An empty id is not written, so the id stored earlier survives.
        LocalUser.m_UserName = ReplyJson.Str(data, "userName");
        LocalUser.m_GoldNum = ReplyJson.Int(data, "goldNum");
        LocalUser.m_DiamondNum = ReplyJson.Int(data, "masonryNum");
        LocalUser.m_SailNum = ReplyJson.Int(data, "setSailNum");
        LocalUser.m_SlotNum = ReplyJson.Int(data, "slotMachineNum");
        LocalUser.m_SocietyID = ReplyJson.Str(data, "sociatyId", null);
        LocalUser.m_MaxLevel = ReplyJson.Int(data, "maxCustomsPass");
        if (LocalUser.m_UserId.Length > 0) Prefs.SetString(Funnet.UserIdKey, LocalUser.m_UserId);
    }

    /// <summary>
    /// The panel closes only once the reply has an account, so a failed registration can be tried
    /// again. When a session is already running, the account fields are still replaced, but neither
    /// LoginEvent nor the first guide step is started.
    /// </summary>
    private void OnRegister(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.register] + text);
        if (ReplyJson.Obj(reply, "data") is not { } data)
        {
            Debuger.LogError("The registration reply has no account; the nickname panel stays");
            return;
        }
        ServerScreens.RegisterComplete();
        LocalUser.m_UserId = ReplyJson.Str(data, "id") ?? "";
        ReadAccount(data);
        LocalUser.m_IsShowChristmas = ReplyJson.Flag(reply, "AmFlag");
        if (LocalUser.m_IsLogin) return;
        StartCoroutine(LoginEvent());
        ServerScreens.CloudAnim(() => ServerScreens.ShowGuide(1), null);
    }

    private void OnFBLogin(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.FBLogin] + text);
        if (ReplyJson.Obj(reply, "data") is not { } data)
        {
            // The social account has no game account yet: the nickname panel opens.
            ServerScreens.FBLoginComplete();
            return;
        }
        // The steps are marked before LoginEvent runs, so the first screen already finds them
        // done.
        foreach (int step in SocialGuideSteps) Prefs.SetInt(GuideKeyPrefix + step.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        LocalUser.m_UserId = ReplyJson.Str(data, "id") ?? "";
        LocalUser.m_FB_Img = UrlDecode(ReplyJson.Str(data, "faceBookHeadPortrait", null));
        ReadAccount(data);
        if (!string.IsNullOrEmpty(LocalUser.m_FB_ID)) Prefs.SetString(Funnet.FbIdKey, LocalUser.m_FB_ID);
        ServerScreens.RegisterComplete();
        LocalUser.m_IsShowChristmas = ReplyJson.Flag(reply, "AmFlag");
        if (LocalUser.m_MaxLevel > 0)
            foreach (int step in SocialGuideStepsPastFirstLevel) Prefs.SetInt(GuideKeyPrefix + step.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        // With a session already running, the account data is replaced and the work stops here: no
        // first-screen requests and no login event are sent.
        if (LocalUser.m_IsLogin) return;
        ServerScreens.HideFirstLoginPanel();
        StartCoroutine(LoginEvent());
        StatisticManager.GAEvent("Event_FBLogin", 0);
    }

    private void OnFBBind(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.FBBind] + text);
        // The reply brings no id; the one stored is what SocialLogin put into LocalUser before it
        // sent the bind.
        if (!string.IsNullOrEmpty(LocalUser.m_FB_ID)) Prefs.SetString(Funnet.FbIdKey, LocalUser.m_FB_ID);
        UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(6), 2);
    }

    private void OnRecoveryTime(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getRecoveryTime] + text);
        // This one field decides for the whole group: when it is present, all periods, elapsed
        // times and limits are read, otherwise the settings are requested for the spin limit.
        if (ReplyJson.Has(reply, "setSailNumTime"))
        {
            LocalUser.m_SetSailNumTime = ReplyJson.Double(reply, "setSailNumTime");
            LocalUser.m_GHChallengeNumTime = ReplyJson.Double(reply, "sociatyChallengeNumTime");
            LocalUser.m_SlotNumTime = ReplyJson.Double(reply, "slotMachineNumTime");
            LocalUser.m_SetSailNumRecoveryTime = ReplyJson.Double(reply, "setSailNumRecoveryTime");
            LocalUser.m_SlotNumRecoveryTime = ReplyJson.Double(reply, "slotMachineNumRecoveryTime");
            LocalUser.m_GHChallengeNumRecoveryTime = ReplyJson.Double(reply, "sociatyChallengeNumRecoveryTime");
            LocalUser.m_SlotLimitNum = ReplyJson.Int(reply, "slotMachineNum");
            LocalUser.m_SetSailLimitNum = ReplyJson.Int(reply, "setSailNum");
            LocalUser.m_GHChallengeLimitNum = ReplyJson.Int(reply, "sociatyChallengeNum");
        }
        else GetUserSetting();
        var user = ReplyJson.Obj(reply, "userMall");
        LocalUser.m_SailNum = ReplyJson.Int(user, "setSailNum");
        if (!ServerScreens.IsSlotPlaying()) LocalUser.m_SlotNum = ReplyJson.Int(user, "slotMachineNum");
        LocalUser.m_GHChallengeNum = ReplyJson.Int(user, "sociatyChallengeNum");
        ServerScreens.SetQiHang();
        ServerScreens.SetChallenge();
        ServerScreens.SetSlot();

        var recovery = RecoveryManager.Instance;
        recovery.RefreshArrived();
        // Runs after the counts and limits above are stored, since the comparison decides between
        // start and stop. With a limit of 40, a count of 39 starts the countdown and a count of 40
        // stops it.
        Countdown(ref LocalUser.m_SetSailNumTime, LocalUser.m_SetSailNumRecoveryTime, LocalUser.m_SetSailLimitNum > LocalUser.m_SailNum,
            recovery.StartCountDown_QH, recovery.StopCountDown_QH);
        Countdown(ref LocalUser.m_GHChallengeNumTime, LocalUser.m_GHChallengeNumRecoveryTime, LocalUser.m_GHChallengeLimitNum > LocalUser.m_GHChallengeNum,
            recovery.StartCountDown_GHTZ, recovery.StopCountDown_GHTZ);
        Countdown(ref LocalUser.m_SlotNumTime, LocalUser.m_SlotNumRecoveryTime, LocalUser.m_SlotLimitNum > LocalUser.m_SlotNum,
            recovery.StartCountDown_Slot, recovery.StopCountDown_Slot);
    }

    /// <summary>
    /// A recovery's elapsed time as sent (negative: none) becomes the time left of its period, and its countdown
    /// runs while the count is below its limit.
    /// </summary>
    private static void Countdown(ref double time, double period, bool belowLimit, Action start, Action stop)
    {
        // A negative time leaves both the value and the countdown untouched. Otherwise, below the
        // limit, a period of 600 with 150 elapsed becomes 450 seconds left, written back through
        // the reference before the start action so that the countdown can read it. At or above the
        // limit the time stays as sent.
        if (time < 0) return;
        if (belowLimit)
        {
            time = period - time;
            start();
        }
        else stop();
    }

    /// <summary>
    /// Login is sent with the session running, so its reply takes the refresh path, which also asks
    /// for new recovery times.
    /// </summary>
    private void OnUserRecovery(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.userRecovery] + text);
        Login();
    }

    private void OnUserSetting(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getSetting] + text);
        LocalUser.m_SlotLimitNum = ReplyJson.Double(reply, "SLOT_MACHINE_MAX");
        ServerScreens.SetSlot();
    }

    /// <summary>The first screen's requests after the first login, then the loading screen closes.</summary>
    public IEnumerator LoginEvent()
    {
        // The account id must already be in LocalUser, which is why the reply handlers fill it
        // before they start this coroutine.
        GoToIsland(LocalUser.m_UserId, 0);
        GetActivity();
        GetWheelList();
        // An empty social id is what marks the player as a guest.
        if (string.IsNullOrEmpty(LocalUser.m_FB_ID)) FireBaseEvent("Event_GuestLogin");
        LocalUser.m_IsLogin = true;
        ServerScreens.RefreshShop();
        if (LocalUser.m_IsFirstPay == 0) ServerScreens.HideFirstPayButtons();
        ServerScreens.SetChristmasBtns();
        // Hands control back once, so the loading screen is told to close only after the requests
        // and button updates above have been issued.
        yield return new WaitForSeconds(0);
        ServerScreens.DelayCloseLoading();
    }

    /// <summary>
    /// Logs in with the social network, then with the game server by the social account; <paramref name="bind"/>
    /// binds the social account to the current game account instead.
    /// </summary>
    public void SocialLogin(bool bind)
    {
        var social = SocialStandIn.Current;
        social.Init();
        social.LogIn(["public_profile"], result =>
        {
            if (!result.LoggedIn)
            {
                Debuger.LogError("Social login did not succeed: " + (result.Cancelled ? "cancelled" : result.Error));
                return;
            }
            // Stored before either request, because OnFBBind and OnFBLogin later save this id to
            // the preferences. A cancelled or failed login returns earlier and leaves the previous
            // id and name in place.
            LocalUser.m_FB_ID = SocialStandIn.UserId;
            LocalUser.m_FB_Name = SocialStandIn.UserName;
            if (bind) FBBind();
            else FBLogin();
        });
    }

    private static string? UrlDecode(string? text)
    {
        // Null stays null, so an absent picture remains absent. Percent escapes are decoded, for
        // example "a%2Fb" becomes "a/b", while a plus sign is kept as it is.
        if (text == null) return null;
        try { return Uri.UnescapeDataString(text); }
        catch (UriFormatException) { return text; }
    }
}
