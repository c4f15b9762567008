using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.ServerLink;

/// <summary>
/// The game's one client of the game server: a request method per server operation, and the dispatcher that
/// turns an error reply into a message for the player and routes every other reply by its endpoint path.
/// </summary>
public sealed partial class MessageManager : PageCtl
{
    public const string LoginPath = MessageCode.login;
    public const string GoToIslandPath = MessageCode.goUserIsland;
    public const string ChallengeSettlePath = MessageCode.challengeSettlement;
    public const string UsePropsPath = MessageCode.useProp;

    /// <summary>The reply code of a success.</summary>
    public const int SuccessCode = 10000;

    /// <summary>The button lock's length in seconds.</summary>
    public const float BtnLockSeconds = 1.5f;

    public const string DefendedMsg = "攻击无效，被对方防御";
    public const string ServerBusyMsg = "服务器开小差啦！";
    public const string ErrorTag = "错误提醒  = ";

    /// <summary>The error codes that show a built-in text, and the text's id.</summary>
    public static readonly IReadOnlyDictionary<int, int> ErrorTexts = new Dictionary<int, int>
    {
        [10003] = 25,
        [10004] = 9,
        [10005] = 48,
        [10006] = 3,
        [10009] = 22,
        [10010] = 50,
        [10012] = 52,
        [10014] = 54,
        [10016] = 23,
        [10018] = 53,
        [10019] = 51,
        [10020] = 49,
        [10021] = 24,
        [10023] = 47,
        [10026] = 77,
        [10028] = 56,
    };

    /// <summary>The request layer of the current runtime.</summary>
    public static MessageManager? Instance
    {
        get => PerRuntime<MessageManager>.Get() is { IsDestroyed: false } m ? m : null;
        private set => PerRuntime<MessageManager>.Set(value);
    }

    /// <summary>The device's region, by its English name; sent as "country" by the first login.</summary>
    public string region = DeviceInfo.DefaultRegion;

    /// <summary>The order id of the last purchase reply that carried one.</summary>
    public string m_OrderId = "";

    /// <summary>The button lock: 0 when free.</summary>
    public float m_BtnTime;

    /// <summary>The base address; the same as <see cref="Funnet.BaseAdress"/>.</summary>
    public static string BaseAdress
    {
        get => Funnet.BaseAdress;
        set => Funnet.BaseAdress = value;
    }

    /// <summary>Raised with the endpoint path and the "userId" pair of each request made (also while no server address is set).</summary>
    public event Action<string, string>? RequestSent;

    /// <summary>Raised with the endpoint path and the code of each error reply, after its message is shown.</summary>
    public static event Action<string, int>? ErrorReplied;

    /// <summary>Raised with the result and the gold text of each challenge settlement sent.</summary>
    public event Action<string, string>? ChallengeSettled;

    private Dictionary<string, ReplyHandler>? m_Handlers;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        if (EngineRuntime.Current != null) Funnet.ApplyServerSetting(Prefs.GetString(Funnet.ServerSetting, ""));
        NetCenterFun.RequestFailed += OnRequestFailed;
        NetCenterFun.Reconnected += OnReconnected;
        m_Handlers = BuildHandlers();
        var rt = EngineRuntime.Current;
        if (rt != null)
        {
            try { Foundation.Sdk.AnalyticsStandIn.Current.Initialize(); }
            catch (Exception e) { rt.Log.Exception("MessageManager: the analytics service did not start", e); }
        }
        if (rt != null && !string.IsNullOrWhiteSpace(rt.Device.RegionEnglishName)) region = rt.Device.RegionEnglishName;
        Debuger.Log("Name: " + region);
        Debuger.Log("EnglishName: " + region);
        Debuger.Log("DisplayName: " + region);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        NetCenterFun.RequestFailed -= OnRequestFailed;
        NetCenterFun.Reconnected -= OnReconnected;
        PerRuntime<MessageManager>.Clear(this);
    }

    protected override void Update()
    {
        if (m_BtnTime == 0) return;
        float left = m_BtnTime - Time.deltaTime;
        m_BtnTime = left <= 0 ? 0 : left;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && !string.IsNullOrEmpty(LocalUser.m_UserId)) Login();
    }

    /// <summary>Locks the level-start and spin buttons for 1.5 s.</summary>
    public void ResetBtnTime() => m_BtnTime = BtnLockSeconds;

    /// <summary>
    /// The reply dispatcher: hides the waiting indicator; an error reply is logged and shown by its code and
    /// stops there; any other reply goes to the handler of its endpoint path.
    /// </summary>
    public override void Fun_NetMessage_DealingAsync(JsonObject FunMsg, string FunAdress)
    {
        UITips.Instance?.Hide();
        string text = ReplyJson.ToText(FunMsg);
        int code = ReplyJson.Int(FunMsg, "code", -1);
        if (code != SuccessCode)
        {
            Debuger.LogError(ErrorTag + text);
            string? msg = ReplyJson.Str(FunMsg, "msg", null);
            if (msg == DefendedMsg) ServerScreens.MarkDefended();
            else if (msg == ServerBusyMsg) ServerScreens.SlotEnd();
            OnSlotRefused(EndpointOf(FunAdress ?? ""), msg);
            WrongMsgDispose(code);
            ErrorReplied?.Invoke(EndpointOf(FunAdress ?? ""), code);
            return;
        }
        string path = EndpointOf(FunAdress ?? "");
        Debuger.Log(path);
        m_Handlers ??= BuildHandlers();
        if (m_Handlers.TryGetValue(path, out var handler)) handler(FunMsg, text, FunAdress ?? "");
    }

    /// <summary>Shows the built-in text of an error code in the message box; other codes show nothing.</summary>
    public void WrongMsgDispose(int code)
    {
        if (!ErrorTexts.TryGetValue(code, out int id)) return;
        string text = LocalizationManager.Instance.ShowText(id, "", "", "");
        if (!string.IsNullOrEmpty(text)) UIToast.Instance?.SetText(text, 2);
    }

    /// <summary>The endpoint path of a request address: without the base address and the query.</summary>
    public static string EndpointOf(string url)
    {
        string path = BaseAdress.Length > 0 ? url.Replace(BaseAdress, "", StringComparison.Ordinal) : url;
        int q = path.IndexOf('?', StringComparison.Ordinal);
        return q > 0 ? path[..q] : path;
    }

    /// <summary>A design event with value 0 to the first analytics service.</summary>
    public void FireBaseEvent(string eventName) => StatisticManager.GAEvent(eventName, 0);

    /// <summary>A progression event "level_" + level: status 1 start, 2 complete, 3 fail.</summary>
    public void GALevelEvent(int status, int level, int score)
    {
        var stats = FindObjectOfType<StatisticManager>();
        if (stats != null) stats.GALevelEvent(status, level, score);
        else Debuger.Log("No analytics in the scene; level event " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " not sent");
    }

    private void Send(string path, params (string Key, string? Value)[] pairs)
    {
        var list = new KeyValuePair<string, string?>[pairs.Length];
        string userId = "";
        for (int i = 0; i < pairs.Length; i++)
        {
            list[i] = new(pairs[i].Key, pairs[i].Value);
            if (pairs[i].Key == "userId") userId = pairs[i].Value ?? "";
        }
        NetCenterFun.FunGet(path, list);
        RequestSent?.Invoke(path, userId);
    }
}
