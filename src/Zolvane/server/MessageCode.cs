/*
 * Relative endpoint paths shared by the code that sends requests and the code that sorts replies.
 * MessageManager uses them as keys into its log tags and compares one with the endpoint cut from a
 * failed request's address, so a path serves as an identifier as well as an address. The strings
 * are text agreed with the server: spellings such as "sociaty" and "creat" and the capital in
 * "turntable/List" have to stay exactly as they are.
 */
namespace Zolvane.ServerLink;

/// <summary>The game server's endpoint paths.</summary>
public static class MessageCode
{
    /// <summary>
    /// Also matched against the endpoint of a failed request to recognise a lost version check, so
    /// it must equal what EndpointOf returns for that address.
    /// </summary>
    public const string CheckVersion = "userMall/checkVersion";
    public const string FBLogin = "userMall/faceBookLogin";
    public const string FBBind = "userMall/bind";
    /// <summary>
    /// Serves the first login and each later refresh; OnLogin tells the two apart by
    /// LocalUser.m_IsLogin, not by the path.
    /// </summary>
    public const string login = "userMall/getUserById";
    public const string register = "userMall/add";
    public const string getRecoveryTime = "userMall/getRecoveryTime";
    /// <summary>
    /// Its reply is not read for new counts: OnUserRecovery logs in again and takes them from the
    /// login reply.
    /// </summary>
    public const string userRecovery = "userMall/recovery";
    public const string goUserIsland = "island/goUserIsland";
    public const string checkIsland = "island/checkIsland";
    public const string checkAllSolutionList = "island/getIslandUpList";
    public const string getBuild = "island/getBuild";
    public const string buildUpdate = "island/buildUpdate";
    public const string getUserList = "island/getUserList";
    public const string checkGQList = "userCustomsPass/list";
    public const string checkOneGQ = "userCustomsPass/getById";
    public const string startGame = "userCustomsPass/start";
    public const string settlement = "userCustomsPass/settleAccounts";
    public const string challengeSettlement = "userCustomsPass/challengeSettle";
    public const string getPropList = "prop/getList";
    public const string addProp = "prop/add";
    public const string useProp = "prop/use";
    public const string startSlot = "slotmachine/start";
    public const string slotGetTarget = "slotmachine/getGoal";
    public const string slotAttack = "slotmachine/attacker";
    public const string createGongHui = "sociaty/creat";
    public const string getGongHuiApplyList = "sociaty/getApplyList";
    public const string applyJoinGH = "sociaty/apply";
    public const string getUserGHNews = "sociaty/getNews";
    public const string readGHUserNews = "sociaty/readUserNews";
    public const string getAllGHList = "sociaty/getList";
    public const string getSociatyUserList = "sociaty/getSociatyUserList";
    public const string getSociatyAllPray = "sociaty/prayList";
    public const string sendPray = "sociaty/give";
    public const string applyPray = "sociaty/pray";
    public const string examineApply = "sociaty/examine";
    public const string kickOutGHUser = "sociaty/kickOut";
    public const string getGHInfo = "sociaty/getTrendsList";
    public const string exitGH = "sociaty/quit";
    public const string dissolveGH = "sociaty/dismiss";
    public const string getShop = "goods/getList";
    public const string getLiBaoDetail = "goods/getGiftDetail";
    public const string buy = "goods/buy";
    public const string ad = "goods/ad";
    public const string activity = "activity/getList";
    public const string showAllSignIn = "signIn/getList";
    public const string canSignIn = "signIn/signIn";
    public const string getExchangeList = "exchange/getList";
    public const string exchange = "exchange/exchange";
    public const string wheelList = "turntable/List";
    public const string startWheel = "turntable/start";
    public const string share = "goods/share";
    public const string getRevengerList = "userCustomsPass/revengeList";
    /// <summary>
    /// Requested when a recovery-time reply comes without its timer fields; the answer supplies the
    /// spin limit.
    /// </summary>
    public const string getSetting = "userMall/getSetting";
    public const string deleteRevenger = "userCustomsPass/deleteRevenger";
    public const string offline = "userMall/offline";

    /// <summary>The one endpoint without a constant; its reply is only logged.</summary>
    public const string randomGift = "activity/randomGift";
}
