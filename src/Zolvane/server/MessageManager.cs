using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.ServerLink;

/// <summary>The game-server request layer: one request method per server operation.</summary>
public sealed class MessageManager : Behaviour
{
    public const string LoginPath = "userMall/getUserById";
    public const string GoToIslandPath = "island/goUserIsland";
    public const string ChallengeSettlePath = "userCustomsPass/challengeSettle";
    public const string UsePropsPath = "prop/use";

    /// <summary>The reply code of a success.</summary>
    public const int SuccessCode = 10000;

    public static MessageManager? Instance;

    /// <summary>The game server's base address; a request's address is this followed by the endpoint path.</summary>
    public static string BaseAdress = "";

    private static readonly JsonSerializerOptions LogJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Raised with the endpoint path and the player named by each request sent.</summary>
    public event Action<string, string>? RequestSent;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The login request, also the refresh of the player's state; returns at once.</summary>
    public void Login() => Send(LoginPath, LocalUser.m_UserId);

    /// <summary>Asks for a player's island; <paramref name="type"/> is the island view's mode.</summary>
    public void GoToIsland(string userId, int type) => Send(GoToIslandPath, userId);

    /// <summary>Raised with the result and the gold text of each challenge settlement sent.</summary>
    public event Action<string, string>? ChallengeSettled;

    /// <summary>Settles a won challenge level with the server: "success" or "fail" and the gold as a decimal text.</summary>
    public void ChallengeSettlement(string result, string getGold)
    {
        Send(ChallengeSettlePath, LocalUser.m_UserId);
        ChallengeSettled?.Invoke(result, getGold);
    }

    /// <summary>Asks the server to use one of the player's props; the reply applies it.</summary>
    public void UseProps(string propId) => Send(UsePropsPath, LocalUser.m_UserId);

    /// <summary>
    /// The reply dispatcher: hides the waiting indicator, logs an error reply and stops there, otherwise routes the
    /// reply by its endpoint path to that operation's handler.
    /// </summary>
    public void Fun_NetMessage_DealingAsync(JsonObject FunMsg, string FunAdress)
    {
        UITips.Instance?.Hide();
        string text = FunMsg.ToJsonString(LogJson);
        if (CodeOf(FunMsg) != SuccessCode)
        {
            Debuger.LogError("错误提醒  = " + text);
            return;
        }
        string path = EndpointOf(FunAdress);
        Debuger.Log(path);
        switch (path)
        {
            case UsePropsPath:
                var ctrl = GameCtrl_XXL.Instance;
                if (ctrl != null) PropUseReply.Apply(text, ctrl, this, LocalUser.m_PropDic);
                break;
        }
    }

    /// <summary>The endpoint path of a request address: without the base address and the query.</summary>
    public static string EndpointOf(string url)
    {
        string path = BaseAdress.Length > 0 ? url.Replace(BaseAdress, "", StringComparison.Ordinal) : url;
        int q = path.IndexOf('?', StringComparison.Ordinal);
        return q > 0 ? path[..q] : path;
    }

    /// <summary>The reply's "code" as an integer, whether sent as a number or a text; -1 when absent or unreadable.</summary>
    private static int CodeOf(JsonObject reply)
    {
        if (reply["code"] is not JsonValue v) return -1;
        if (v.TryGetValue(out int n)) return n;
        return v.TryGetValue(out string? t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : -1;
    }

    private void Send(string path, string userId)
    {
        Debuger.Log("send " + path + " userId=" + userId);
        RequestSent?.Invoke(path, userId);
    }
}
