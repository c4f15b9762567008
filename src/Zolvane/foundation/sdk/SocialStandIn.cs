/*
 * Plays a social network from fixed data, handing answers to callbacks rather than returning them.
 * Settings, paths and addresses are evaluated at the call, and Later then posts the callback to
 * the runtime's main thread. The shared state is IsLoggedIn: a login's posted answer writes it,
 * while AccessToken and the graph answers read it. A caller therefore has to wait for the login
 * callback before it relies on the token or on friend data.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// The desktop's social-network service. Login succeeds, fails or is cancelled as the setting
/// "Dev.SocialLogin" says ("success", "fail", "cancel"; success when unset) and gives a fixed player; graph
/// queries answer "me" and the friend lists from fixed data; a share of an http or https address succeeds and
/// returns the link (with no post id), any other address fails. Answers come on the next frame.
/// </summary>
public sealed class SocialStandIn
{
    public const string LoginKey = "Dev.SocialLogin";
    public const string UserId = "100000000000001";
    public const string UserName = "Desktop Player";
    public const string Token = "standin-access-token";
    public const string LoginError = "Login failed: the network is unreachable";

    /// <summary>
    /// The ids differ from UserId and from those in Invitable, so no player appears as both a
    /// friend and someone to invite.
    /// </summary>
    public static readonly IReadOnlyList<SocialFriend> Friends = new SocialFriend[]
    {
        new("100000000000002", "Mira Holt"),
        new("100000000000003", "Jonas Reed"),
        new("100000000000004", "Lena Park"),
    };

    public static readonly IReadOnlyList<SocialFriend> Invitable = new SocialFriend[]
    {
        new("100000000000005", "Omar Vale"),
        new("100000000000006", "Ida Brandt"),
    };

    private readonly EngineRuntime m_Runtime;

    private SocialStandIn(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        StandInLog.Announce(runtime.Log, "Social SDK stand-in: no social network on this platform; login, friends and shares are simulated");
    }

    public static SocialStandIn Current
    {
        get
        {
            var s = PerRuntime<SocialStandIn>.Get();
            if (s != null) return s;
            s = new SocialStandIn(EngineRuntime.Require());
            PerRuntime<SocialStandIn>.Set(s);
            return s;
        }
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn { get; private set; }

    /// <summary>
    /// Derived from IsLoggedIn, so a logout or a failed login withdraws the token with no second
    /// field to clear.
    /// </summary>
    public string? AccessToken => IsLoggedIn ? Token : null;

    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        StandInLog.Info("social SDK initialised");
    }

    /// <summary>
    /// The mode is fixed at the call; changing the setting before the answer arrives has no effect
    /// on it.
    /// </summary>
    public void LogIn(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        string mode = StandInLog.Choice(LoginKey, "success", "success", "fail", "cancel");
        StandInLog.Info($"login with [{string.Join(", ", permissions)}] ({mode})");
        Later(() =>
        {
            // Set before the callback runs, so the callback already sees the new state. A "fail"
            // or "cancel" also ends an earlier successful login.
            IsLoggedIn = mode == "success";
            var result = mode switch
            {
                "success" => new SocialLoginResult(true, Token, false, null, $"{{\"access_token\":\"{Token}\",\"user_id\":\"{UserId}\"}}"),
                "cancel" => new SocialLoginResult(false, null, true, null, "{\"cancelled\":true}"),
                _ => new SocialLoginResult(false, null, false, LoginError, JsonSerializer.Serialize(new { error = LoginError })),
            };
            done(result);
        });
    }

    /// <summary>
    /// Takes effect at once, unlike LogIn; a login answer still queued can set the flag again.
    /// </summary>
    public void LogOut() => IsLoggedIn = false;

    /// <summary>Answers "me", "me/friends" and "/me/invitable_friends" (any fields); other paths give an error object.</summary>
    public void GraphGet(string query, Action<string> done)
    {
        // "/me/friends?fields=name" is cut at the first question mark and loses its outer slashes,
        // giving "me/friends". The match is case-sensitive.
        string path = query.Split('?', 2)[0].Trim('/');
        string answer = path switch
        {
            "me" => Person(UserId, UserName).ToJsonString(),
            "me/friends" => List(Friends).ToJsonString(),
            "me/invitable_friends" => List(Invitable).ToJsonString(),
            _ => new JsonObject { ["error"] = new JsonObject { ["message"] = "Unknown path " + path } }.ToJsonString(),
        };
        // Login is tested on delivery, not when the query is made, so a logout in between turns a
        // prepared answer into the error.
        Later(() => done(IsLoggedIn ? answer : "{\"error\":{\"message\":\"Not logged in\"}}"));
    }

    public void ShareLink(string url, string title, string description, string? picture, Action<SocialShareResult> done)
    {
        // The picture is optional: null or empty passes, but anything else must be a web address
        // too, or the whole share is refused.
        bool ok = IsWebAddress(url) && (string.IsNullOrEmpty(picture) || IsWebAddress(picture));
        StandInLog.Info($"share of '{url}' ({(ok ? "shared" : "refused")})");
        Later(() => done(ok
            ? new SocialShareResult(false, null, null, url, "{\"completionGesture\":\"post\"}")
            : new SocialShareResult(false, "Invalid link: " + url, null, null, "{\"error\":\"invalid link\"}")));
    }

    public void GetAppLink(Action<SocialAppLink> done) =>
        Later(() => done(new SocialAppLink("", "", "", "{}")));

    /// <summary>
    /// Null and relative text such as "page.html" fail to parse; a "mailto:" address parses but is
    /// refused by its scheme.
    /// </summary>
    public static bool IsWebAddress(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Builds new nodes on each call because a JSON node can have only one parent.
    /// </summary>
    private static JsonObject Person(string id, string name) => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["picture"] = new JsonObject { ["data"] = new JsonObject { ["is_silhouette"] = true, ["url"] = "" } },
    };

    private static JsonObject List(IReadOnlyList<SocialFriend> people)
    {
        var data = new JsonArray();
        foreach (var p in people) data.Add(Person(p.Id, p.Name));
        return new JsonObject { ["data"] = data, ["summary"] = new JsonObject { ["total_count"] = people.Count } };
    }

    private void Later(Action a) => m_Runtime.MainThread.Post(a);
}
