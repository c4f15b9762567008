using System.Globalization;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>The request methods, one per endpoint; each sends its pairs in order and returns at once.</summary>
public sealed partial class MessageManager
{
    public const string Platform = "android";

    private static string UserId => LocalUser.m_UserId;
    private static string? SocietyId => LocalUser.m_SocietyID;
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void CheckVersion()
    {
        m_VersionCheckOpen = true;
        Send(MessageCode.CheckVersion, ("version", AppVersion()), ("platform", Platform));
    }

    public void FBLogin() => Send(MessageCode.FBLogin, ("faceBookId", LocalUser.m_FB_ID), ("platform", Platform));

    // The picture address goes as it is: the transport encodes every value once.
    public void FBBind() => Send(MessageCode.FBBind, ("userId", UserId), ("faceBookId", LocalUser.m_FB_ID),
        ("faceBookName", LocalUser.m_FB_Name), ("faceBookHeadPortrait", LocalUser.m_FB_Img));

    /// <summary>The login, which once logged in doubles as the refresh of the player's state.</summary>
    public void Login()
    {
        if (LocalUser.m_IsLogin) Send(MessageCode.login, ("userId", UserId));
        else Send(MessageCode.login, ("userId", StoredUserId()), ("loginFlag", "login"), ("country", region), ("platform", Platform));
    }

    public void Register(string nickName) => Send(MessageCode.register, ("userName", nickName), ("faceBookId", LocalUser.m_FB_ID),
        ("faceBookName", LocalUser.m_FB_Name), ("faceBookHeadPortrait", LocalUser.m_FB_Img), ("platform", Platform));

    public void GetRecoveryTime() => Send(MessageCode.getRecoveryTime, ("userId", UserId));

    public void UserRecovery(string type) => Send(MessageCode.userRecovery, ("userId", UserId), ("type", type));

    /// <summary>Asks for a player's island; <paramref name="type"/> is the island view's mode (0 own, 1 mate, 2 target).</summary>
    public void GoToIsland(string userId, int type)
    {
        ServerScreens.SetIslandViewMode(type);
        Send(MessageCode.goUserIsland, ("userId", userId));
    }

    public void CheckOneUserIslandDetail(string userId, string islandId) =>
        Send(MessageCode.checkIsland, ("userId", userId), ("islandId", islandId));

    public void CheckAllSolutionList() => Send(MessageCode.checkAllSolutionList, ("islandId", ServerScreens.CurrentIslandId()));

    public void CheckOneSolutionDetail(string buildName)
    {
        ServerScreens.SetCurrentSolName(buildName);
        Send(MessageCode.getBuild, ("islandId", ServerScreens.CurrentIslandId()), ("buildName", buildName));
    }

    public void SolutionUpgrade() => Send(MessageCode.buildUpdate, ("userId", UserId), ("islandId", ServerScreens.CurrentIslandId()),
        ("buildId", ServerScreens.CurrentSolutionId()), ("buildName", ServerScreens.CurrentSolName()),
        ("goldNum", Num(ServerScreens.CurrentSolutionGold())));

    public void CheckIslandList() => Send(MessageCode.getUserList, ("userId", UserId));

    public void CheckGuanQiaList(string userId) => Send(MessageCode.checkGQList, ("userId", userId));

    public void CheckOneGuanQia(string userId, string level) =>
        Send(MessageCode.checkOneGQ, ("userId", userId), ("customsPassNumm", level));

    /// <summary>
    /// Starts the board's current level; the level and the challenged player go along so that the server can
    /// settle only what was started.
    /// </summary>
    public void StartGame(string propId)
    {
        var board = GameCtrl_XXL.Instance;
        bool revenge = board?.m_IsChallenge_Revenge ?? false;
        bool own = ServerScreens.LevelMapOwnerId() == LocalUser.m_UserId && !revenge;
        Send(MessageCode.startGame, ("userId", UserId), ("propId", propId), ("isChallenge", own ? "0" : "1"),
            ("customsPassNumm", Num(board?.m_CurrentLevel ?? 0)),
            ("challengerUserId", own ? "" : revenge ? ServerScreens.RevengerId() : ServerScreens.LevelMapOwnerId()));
    }

    public void Settlement(string result, string customsPassNumm, string fraction, string starClass, string getGold) =>
        Send(MessageCode.settlement, ("userId", UserId), ("result", result), ("customsPassNumm", customsPassNumm),
            ("fraction", fraction), ("starClass", starClass), ("getGold", getGold));

    /// <summary>Settles a challenge level: "success" or "fail" and the gold as a decimal text.</summary>
    public void ChallengeSettlement(string result, string getGold)
    {
        var board = GameCtrl_XXL.Instance;
        bool revenge = board?.m_IsChallenge_Revenge ?? false;
        Send(MessageCode.challengeSettlement, ("userId", UserId), ("result", result), ("goldNum", getGold),
            ("challengerUserId", revenge ? ServerScreens.RevengerId() : ServerScreens.LevelMapOwnerId()),
            ("challengerCustoms", Num(board?.m_CurrentLevel ?? 0)), ("isRevenge", revenge ? "1" : "0"),
            ("isCelebrity", board?.m_IsChallenge_WH ?? false ? "1" : "0"), ("fraction", Num(board?.m_PlayerAllScores ?? 0)));
        ChallengeSettled?.Invoke(result, getGold);
    }

    /// <summary>The player's props of one kind, a <see cref="PropCategory"/>.</summary>
    public void GetAllProps(string type) => Send(MessageCode.getPropList, ("userId", UserId), ("type", type));

    /// <summary>Asks the server to use one of the player's props; the reply applies it.</summary>
    public void UseProps(string propId) => Send(MessageCode.useProp, ("userId", UserId), ("propId", propId));

    public void StartSlot() => Send(MessageCode.startSlot, ("userId", UserId), ("multiple", Num(ServerScreens.SlotMultiple())));

    public void GetSlotTarget() => Send(MessageCode.slotGetTarget, ("userId", UserId));

    public void SlotAttack() => Send(MessageCode.slotAttack, ("attackerId", LocalUser.m_UserId),
        ("userId", ServerScreens.SlotTargetUserId()), ("propId", ServerScreens.SlotAwardPropId()),
        ("multiple", Num(ServerScreens.SlotMultiple())));

    public void CreateGH(string name) => Send(MessageCode.createGongHui, ("userId", UserId), ("sociatyName", name));

    public void CetGHApplyList() => Send(MessageCode.getGongHuiApplyList, ("sociatyId", SocietyId));

    public void ApplyJoinGH(string sociatyId) => Send(MessageCode.applyJoinGH, ("userId", UserId), ("sociatyId", sociatyId));

    public void GetUserGHNews() => Send(MessageCode.getUserGHNews, ("userId", UserId));

    public void ReadUserGHNews() => Send(MessageCode.readGHUserNews, ("userNewsId", ServerScreens.UserNewsId()));

    /// <summary>The teams whose name holds the text; the empty text lists the teams to browse.</summary>
    public void GetAllGHList(string sociatyName) => Send(MessageCode.getAllGHList, ("sociatyName", sociatyName));

    public void GetGHUserList() => Send(MessageCode.getSociatyUserList, ("sociatyId", SocietyId));

    public void GetGHPrayList() => Send(MessageCode.getSociatyAllPray, ("sociatyId", SocietyId));

    public void SendPray(string prayId, string giveUserId) => Send(MessageCode.sendPray, ("prayId", prayId), ("giveUserId", giveUserId), ("userId", UserId));

    public void ApplyPray() => Send(MessageCode.applyPray, ("userId", UserId), ("sociatyId", SocietyId));

    public void ExamingGHApply(string applyId, string isPass) => Send(MessageCode.examineApply, ("applyId", applyId), ("isPass", isPass), ("userId", UserId));

    public void KickOutGHUser(string userId) => Send(MessageCode.kickOutGHUser, ("userId", userId),
        ("sociatyId", LocalUser.m_MyGongHui?.m_SociatyId), ("sociatyUserId", UserId)); // the acting player: the server checks it leads the team

    public void GetGHInfo() => Send(MessageCode.getGHInfo, ("sociatyId", SocietyId));

    public void ExitGH() => Send(MessageCode.exitGH, ("userId", UserId), ("sociatyId", SocietyId));

    public void DissolveGH() => Send(MessageCode.dissolveGH, ("sociatyId", SocietyId), ("userId", UserId));

    /// <summary>The goods kinds of the shop tabs 0 to 4.</summary>
    public static readonly string[] GoodsKinds = ["masonry", "gold", "currency", "prop", "gift"];

    public void GetShopByType(int type) =>
        Send(MessageCode.getShop, ("type", (uint)type < (uint)GoodsKinds.Length ? GoodsKinds[type] : ""), ("userId", UserId));

    public void GetLibaoDetail(string goodsSpuId) => Send(MessageCode.getLiBaoDetail, ("goodsSpuId", goodsSpuId));

    public void Buy(string goodsSpuId, string price, string num, string state) => Send(MessageCode.buy, ("userId", UserId),
        ("goodsSpuId", goodsSpuId), ("price", price), ("num", num), ("state", state), ("orderId", m_OrderId));

    public void WatchAd(string type, int num) => Send(MessageCode.ad, ("userId", UserId), ("type", type), ("num", Num(num)));

    public void GetActivity() => Send(MessageCode.activity);

    /// <summary>Sends nothing: the sign-in list is never asked for.</summary>
    public void GetAllSignIn() { }

    public void SignIn() => Send(MessageCode.canSignIn, ("userId", UserId));

    /// <summary>Sends nothing: the exchange list is never asked for.</summary>
    public void GetExchangeList() { }

    public void Exchange(string exchangeRewardId) => Send(MessageCode.exchange, ("userId", UserId), ("exchangeRewardId", exchangeRewardId));

    public void GetWheelList() => Send(MessageCode.wheelList, ("userId", UserId));

    public void StartWheel() => Send(MessageCode.startWheel, ("userId", UserId));

    public void Share() => Send(MessageCode.share, ("userId", UserId), ("source", ServerScreens.ShareSource()));

    public void GetRevengerList() => Send(MessageCode.getRevengerList, ("userId", UserId));

    public void GetUserSetting() => Send(MessageCode.getSetting);

    public void DeleteInRevengerList(string deleteId) => Send(MessageCode.deleteRevenger, ("userId", UserId), ("deleteId", deleteId));

    /// <summary>Tells the server the player left; only once an account id is known.</summary>
    public void Offline()
    {
        if (!string.IsNullOrEmpty(LocalUser.m_UserId)) Send(MessageCode.offline, ("userId", UserId));
    }

    /// <summary>The stored account id of the current game server; empty when none is stored.</summary>
    public static string StoredUserId() => EngineRuntime.Current == null ? "" : Prefs.GetString(Funnet.UserIdKey, "");

    private static string AppVersion() => EngineRuntime.Current?.Device.AppVersion ?? DeviceInfo.DefaultAppVersion;
}
