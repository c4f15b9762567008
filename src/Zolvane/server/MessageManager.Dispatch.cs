using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>The handler of every endpoint path that has one, and the log tag it writes first.</summary>
public sealed partial class MessageManager
{
    /// <summary>The log tags by endpoint path; the login's tag depends on the login state, the ad's on the ad type.</summary>
    public static readonly IReadOnlyDictionary<string, string> LogTags = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [MessageCode.CheckVersion] = "版本更新",
        [MessageCode.FBLogin] = "FB登录",
        [MessageCode.FBBind] = "FB绑定",
        [MessageCode.login] = "登录",
        [MessageCode.register] = "注册账号",
        [MessageCode.getRecoveryTime] = "获取用户恢复时间",
        [MessageCode.userRecovery] = "用户恢复",
        [MessageCode.goUserIsland] = "进入海岛",
        [MessageCode.checkIsland] = "查看单个用户岛屿详情",
        [MessageCode.checkAllSolutionList] = "查看所有建筑物升级列表",
        [MessageCode.getBuild] = "获取单个建筑物",
        [MessageCode.buildUpdate] = "建筑物升级",
        [MessageCode.getUserList] = "获取用户岛列表",
        [MessageCode.checkGQList] = "查看用户关卡列表",
        [MessageCode.checkOneGQ] = "获取单个用户关卡详情接口",
        [MessageCode.startGame] = "开始当前关卡",
        [MessageCode.settlement] = "关卡结算页面",
        [MessageCode.challengeSettlement] = "公会挑战结算页面",
        [MessageCode.getPropList] = "获取用户道具集合",
        [MessageCode.useProp] = "使用道具",
        [MessageCode.startSlot] = "开始老虎机",
        [MessageCode.slotGetTarget] = "获取老虎机目标",
        [MessageCode.slotAttack] = "老虎机 攻击、偷窃",
        [MessageCode.createGongHui] = "创建公会",
        [MessageCode.getGongHuiApplyList] = "获取公会全部申请列表",
        [MessageCode.applyJoinGH] = "申请加入公会",
        [MessageCode.getUserGHNews] = "获取用户公会动态",
        [MessageCode.getAllGHList] = "获取全部公会列表",
        [MessageCode.getSociatyUserList] = "获取公会成员列表",
        [MessageCode.getSociatyAllPray] = "获取公会祈愿集合",
        [MessageCode.sendPray] = "赠送祈愿",
        [MessageCode.applyPray] = "申请祈愿",
        [MessageCode.examineApply] = "公会申请审批",
        [MessageCode.kickOutGHUser] = "踢出公会",
        [MessageCode.getGHInfo] = "获取公会公共消息",
        [MessageCode.exitGH] = "退出公会",
        [MessageCode.dissolveGH] = "解散公会",
        [MessageCode.getShop] = "获取商品",
        [MessageCode.getLiBaoDetail] = "打开礼包",
        [MessageCode.buy] = "购买商品",
        [MessageCode.ad] = "观看广告   ",
        [MessageCode.activity] = "获取活动",
        [MessageCode.showAllSignIn] = "获取签到集合",
        [MessageCode.canSignIn] = "签到",
        [MessageCode.getExchangeList] = "获取兑换列表",
        [MessageCode.exchange] = "兑换成功",
        [MessageCode.wheelList] = "转盘列表",
        [MessageCode.startWheel] = "转盘开始旋转",
        [MessageCode.share] = "分享成功获取奖励",
        [MessageCode.getRevengerList] = "获取复仇列表",
        [MessageCode.getSetting] = "获取用户设置",
        [MessageCode.deleteRevenger] = "删除复仇列表中的玩家",
        [MessageCode.randomGift] = "随机宝箱",
    };

    public const string RefreshTag = "更新用户信息";

    /// <summary>The paths that have a handler (every log tag's path).</summary>
    public IReadOnlyCollection<string> HandledPaths => (m_Handlers ??= BuildHandlers()).Keys;

    /// <summary>
    /// Lets a screen take over the reply of one endpoint; its handler writes the log tag itself. Returns the one it
    /// replaces.
    /// </summary>
    public ReplyHandler? SetHandler(string path, ReplyHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        m_Handlers ??= BuildHandlers();
        m_Handlers.TryGetValue(path, out var old);
        m_Handlers[path] = handler;
        return old;
    }

    private Dictionary<string, ReplyHandler> BuildHandlers()
    {
        var table = new Dictionary<string, ReplyHandler>(StringComparer.Ordinal);
        foreach (var (path, tag) in LogTags) table[path] = LogOnly(tag);
        table[MessageCode.CheckVersion] = OnCheckVersion;
        table[MessageCode.FBLogin] = OnFBLogin;
        table[MessageCode.FBBind] = OnFBBind;
        table[MessageCode.login] = OnLogin;
        table[MessageCode.register] = OnRegister;
        table[MessageCode.getRecoveryTime] = OnRecoveryTime;
        table[MessageCode.userRecovery] = OnUserRecovery;
        table[MessageCode.getSetting] = OnUserSetting;
        table[MessageCode.getPropList] = OnPropList;
        table[MessageCode.useProp] = OnUseProp;
        table[MessageCode.startSlot] = OnStartSlot;
        table[MessageCode.slotGetTarget] = OnSlotTarget;
        table[MessageCode.slotAttack] = OnSlotAttack;
        AddIslandHandlers(table);
        AddLevelHandlers(table);
        AddTeamHandlers(table);
        AddShopHandlers(table);
        return table;
    }

    /// <summary>A handler that writes its tag and the reply; the screen that owns the reply fills it in.</summary>
    private static ReplyHandler LogOnly(string tag) => (_, text, _) => Debuger.LogError(tag + text);

    private void OnUseProp(JsonObject reply, string text, string url)
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl != null) PropUseReply.Apply(text, ctrl, this, LocalUser.m_PropDic);
        else Debuger.LogError(LogTags[MessageCode.useProp] + text);
    }

    /// <summary>
    /// The player's props of one kind. The kind is the first entry's, or for an empty list the kind that was asked
    /// for, so an empty shield list shows no shields instead of the old count.
    /// </summary>
    private void OnPropList(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getPropList] + text);
        if (ReplyJson.Arr(reply, "datalist") is not { } list) return;
        string? kind = null;
        int firstNum = 0;
        bool first = true;
        foreach (var item in list)
        {
            if (item is not JsonObject entry) continue;
            string? name = ReplyJson.Str(entry, "name", null);
            int num = ReplyJson.Int(entry, "num");
            if (first)
            {
                kind = ReplyJson.Str(entry, "type", null);
                firstNum = num;
                first = false;
            }
            if (name == null) continue;
            if (LocalUser.m_PropDic.TryGetValue(name, out var owned)) owned.m_Num = num;
            else
            {
                LocalUser.m_PropDic[name] = new Prop
                {
                    m_Id = ReplyJson.Str(entry, "propId", null),
                    m_Name = name,
                    m_Type = ReplyJson.Str(entry, "type", null),
                    m_Num = num,
                };
            }
        }
        kind ??= QueryValue(url, "type");
        if (kind == PropCategory.Function) GameCtrl_XXL.Instance?.ShowFunctionProp();
        else if (kind == PropCategory.Defense)
        {
            LocalUser.m_DefendNum = firstNum;
            ServerScreens.SetDefense();
        }
        if (ServerScreens.IsGamePanelShown()) GameCtrl_XXL.Instance?.ShowFunctionProp();
        if (ServerScreens.IsChallengePanelShown()) ServerScreens.ShowCustomPassProps();
    }

    /// <summary>The decoded value of one query parameter of a request URL, or null.</summary>
    public static string? QueryValue(string url, string key)
    {
        int q = url.IndexOf('?', StringComparison.Ordinal);
        if (q < 0) return null;
        foreach (string pair in url[(q + 1)..].Split('&'))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            if (Uri.UnescapeDataString(pair[..eq]) == key) return Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        return null;
    }
}
