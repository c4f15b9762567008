using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>The game server's address and the request URL builder.</summary>
public static class Funnet
{
    /// <summary>The path of the game API under the server's root.</summary>
    public const string ApiPath = "brisolPlay/mobile/";

    /// <summary>The settings key that names another game server (its root address, e.g. "http://host:8080/").</summary>
    public const string ServerSetting = "Server.Address";

    // The addresses the app configured before any runtime existed, and a runtime's own (tests run several).
    private sealed class Addresses
    {
        public string Base = "";
        public string? KeyBase;
    }

    private static readonly Addresses s_Default = new();

    private static Addresses Current => PerRuntime<Addresses>.Get() ?? s_Default;

    private static Addresses ForWrite()
    {
        if (EngineRuntime.Current == null) return s_Default;
        var own = PerRuntime<Addresses>.Get();
        if (own != null) return own;
        own = new Addresses { Base = s_Default.Base, KeyBase = s_Default.KeyBase };
        PerRuntime<Addresses>.Set(own);
        return own;
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// The address every request URL starts with: the server's root followed by <see cref="ApiPath"/>. Empty until
    /// the app names a server; nothing is sent while it is empty.
    /// </summary>
    public static string BaseAdress
    {
        get => Current.Base;
        set => ForWrite().Base = value ?? "";
    }

    /// <summary>
    /// The prefix of the stored account keys: the base address, unless the app keeps the keys of one server
    /// whose port may move (the in-process server falling back to another port).
    /// </summary>
    public static string KeyAdress
    {
        get => Current.KeyBase ?? Current.Base;
        set => ForWrite().KeyBase = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>The stored account id's key.</summary>
    public static string UserIdKey => KeyAdress + ":userId";

    /// <summary>The stored social-login id's key.</summary>
    public static string FbIdKey => KeyAdress + ":FB_ID";

    /// <summary>Paths by <see cref="Fun_addressIndex"/>.</summary>
    public static readonly string[] Fun_Adress =
    [
        MessageCode.FBLogin, MessageCode.FBBind, MessageCode.login, MessageCode.register, MessageCode.getRecoveryTime,
        MessageCode.userRecovery, MessageCode.goUserIsland, MessageCode.checkIsland, MessageCode.checkAllSolutionList,
        MessageCode.getBuild, MessageCode.buildUpdate, MessageCode.getUserList, MessageCode.checkGQList,
        MessageCode.checkOneGQ, MessageCode.startGame, MessageCode.settlement, MessageCode.challengeSettlement,
        MessageCode.getPropList, MessageCode.addProp, MessageCode.useProp, MessageCode.startSlot,
        MessageCode.slotGetTarget, MessageCode.slotAttack, MessageCode.createGongHui, MessageCode.getGongHuiApplyList,
        MessageCode.applyJoinGH, MessageCode.getUserGHNews, MessageCode.readGHUserNews, MessageCode.getAllGHList,
        MessageCode.getSociatyUserList, MessageCode.getSociatyAllPray, MessageCode.sendPray, MessageCode.applyPray,
        MessageCode.examineApply, MessageCode.kickOutGHUser, MessageCode.getGHInfo, MessageCode.exitGH,
        MessageCode.dissolveGH, MessageCode.getShop, MessageCode.getLiBaoDetail, MessageCode.buy, MessageCode.ad,
        MessageCode.activity, MessageCode.showAllSignIn, MessageCode.canSignIn, MessageCode.getExchangeList,
        MessageCode.exchange, MessageCode.wheelList, MessageCode.startWheel, MessageCode.share,
        MessageCode.getRevengerList,
    ];

    /// <summary>The app was told its game server on the command line; the stored setting does not override it.</summary>
    public static bool m_IsServerGiven;

    /// <summary>
    /// Points the requests at the server the setting <see cref="ServerSetting"/> names, unless one was given on the
    /// command line. A setting that is not an http or https address is logged and ignored.
    /// </summary>
    public static void ApplyServerSetting(string? setting)
    {
        if (m_IsServerGiven || string.IsNullOrWhiteSpace(setting)) return;
        if (!Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Debuger.LogError("The setting " + ServerSetting + " is not an http:// or https:// address: '" + setting + "'; keeping " + BaseAdress);
            return;
        }
        Configure(uri);
        Debuger.Log("Game server from the setting " + ServerSetting + ": " + BaseAdress);
    }

    /// <summary>
    /// Points the requests at the game server whose root address is <paramref name="serverRoot"/>: for the app
    /// when no runtime runs yet, otherwise for the current runtime.
    /// </summary>
    /// <param name="keyRoot">The root whose address the stored keys keep; the server's own when null.</param>
    public static void Configure(Uri serverRoot, Uri? keyRoot = null)
    {
        ArgumentNullException.ThrowIfNull(serverRoot);
        var target = ForWrite();
        target.Base = WithApi(serverRoot);
        target.KeyBase = keyRoot == null ? null : WithApi(keyRoot);
    }

    /// <summary>The base address of the API on a server root.</summary>
    public static string WithApi(Uri root)
    {
        string text = root.AbsoluteUri;
        return (text.EndsWith('/') ? text : text + "/") + ApiPath;
    }

    /// <summary>
    /// The request URL: the base address, the path, and when there are pairs "?" and "key=value&amp;" for each in
    /// order (the last "&amp;" stays). Keys and values are percent-encoded, so a name with a space or an "&amp;"
    /// reaches the server as typed.
    /// </summary>
    public static string GetReqAdress(string s, IReadOnlyList<KeyValuePair<string, string?>>? dic)
    {
        var sb = new StringBuilder(BaseAdress).Append(s);
        if (dic == null || dic.Count == 0) return sb.ToString();
        sb.Append('?');
        foreach (var (key, value) in dic)
        {
            Escape(sb, key);
            sb.Append('=');
            Escape(sb, value);
            sb.Append('&');
        }
        return sb.ToString();
    }

    /// <summary>Percent-encodes all but the unreserved characters as UTF-8; a lone surrogate becomes U+FFFD.</summary>
    public static string Escape(string? text)
    {
        var sb = new StringBuilder();
        Escape(sb, text);
        return sb.ToString();
    }

    private static void Escape(StringBuilder sb, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        byte[] bytes = Utf8.GetBytes(text);
        foreach (byte b in bytes)
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~') sb.Append((char)b);
            else sb.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 15]);
        }
    }

    private const string HexDigits = "0123456789ABCDEF";
}
