using NLua;
using Zolvane.Engine;
using Zolvane.Foundation.Sdk;

namespace Zolvane.Foundation;

/// <summary>
/// The scripts' bridge to the social network: login, the player's profile and friend queries, link shares
/// and the app link. Results arrive later, on the main thread, through the callbacks given; a callback that is
/// not given is skipped. Script functions handed in are released once the operation has answered. No
/// operation throws: a failure is logged (and reported to the failure callback where there is one).
/// </summary>
[LuaExpose]
public sealed class ShareManager : Behaviour
{
    public const string MeQuery = "me?fields=id,name,picture.width(130)";
    public const string FriendsQuery = "me/friends?fields=id,name,picture";
    public const string InvitableQuery = "/me/invitable_friends?fields=id,name,picture";
    public const string NotLoggedIn = "Not Login in";

    public delegate void OnFBLoginSucced(string token);
    public delegate void OnFBLoginFaild(bool isCancel, string errorInfo);
    public delegate void OnFBShareLinkSucced(string postId);
    public delegate void OnFBShareLinkFaild(bool isCancel, string errorInfo);
    public delegate void OnGotFBMyInfo(string json);
    public delegate void OnGotFBFriendInGame(string json);

    private static readonly string[] ReadPermissions = ["public_profile", "email"];

    /// <summary>The address of the app link last fetched.</summary>
    public static string appLinkUrl = "";

    protected override void Awake()
    {
        try { SocialStandIn.Current.Init(); }
        catch (Exception e) { Fail("Awake", e); }
    }

    /// <summary>Logs in; on success fetches the profile and hands its JSON to <paramref name="func1"/>, on failure the error to <paramref name="func2"/>.</summary>
    public static void FacebookLogin(LuaFunction? func1, LuaFunction? func2)
    {
        try
        {
            FBLogin(
                _ =>
                {
                    Debuger.LogError("FB登录成功");
                    GetMyInfo(json =>
                    {
                        Debuger.LogError("获取FB信息Json  " + json);
                        CallScript(func1, json);
                    });
                    Release(func2);
                },
                (cancelled, error) =>
                {
                    Debuger.LogError("FB登录失败  " + error);
                    CallScript(func2, error);
                    Release(func1);
                });
        }
        catch (Exception e)
        {
            Fail(nameof(FacebookLogin), e);
            Release(func1);
            Release(func2);
        }
    }

    public static void FBLogin(OnFBLoginSucced? onFBLoginSucced, OnFBLoginFaild? onFBLoginFaild)
    {
        try
        {
            var sdk = SocialStandIn.Current;
            sdk.LogIn(ReadPermissions, result =>
            {
                if (result.LoggedIn && sdk.IsLoggedIn)
                {
                    Debuger.Log("FB登录成功");
                    Guard(nameof(FBLogin), () => onFBLoginSucced?.Invoke(sdk.AccessToken ?? ""));
                }
                else
                {
                    Debuger.Log("FB登录失败");
                    Debuger.Log(result.RawResult);
                    string error = result.Error ?? (result.Cancelled ? "cancelled" : "");
                    Guard(nameof(FBLogin), () => onFBLoginFaild?.Invoke(result.Cancelled, error));
                }
            });
        }
        catch (Exception e)
        {
            Fail(nameof(FBLogin), e);
            Guard(nameof(FBLogin), () => onFBLoginFaild?.Invoke(false, e.Message));
        }
    }

    /// <summary>The scripts' form of <see cref="FBLogin(OnFBLoginSucced, OnFBLoginFaild)"/>.</summary>
    public static void FBLogin(LuaFunction? onFBLoginSucced, LuaFunction? onFBLoginFaild) =>
        FBLogin(
            token => { CallScript(onFBLoginSucced, token); Release(onFBLoginFaild); },
            (cancelled, error) => { CallScript(onFBLoginFaild, cancelled, error); Release(onFBLoginSucced); });

    /// <summary>Shares <paramref name="url"/> with no title, description or picture; the shared address goes to <paramref name="func1"/>.</summary>
    public static void FBShare(string url, LuaFunction? func1, LuaFunction? func2)
    {
        try
        {
            SocialStandIn.Current.ShareLink(url ?? "", "", "", null, result =>
            {
                if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
                {
                    string error = result.Error ?? "cancelled";
                    Debuger.Log("ShareLink Faild");
                    Debuger.LogError("分享失败  " + error);
                    CallScript(func2, error);
                    Release(func1);
                }
                else
                {
                    Debuger.Log("ShareLink success!");
                    Debuger.LogError("分享成功  ");
                    CallScript(func1, url);
                    Release(func2);
                }
            });
        }
        catch (Exception e)
        {
            Fail(nameof(FBShare), e);
            CallScript(func2, e.Message);
            Release(func1);
        }
    }

    /// <summary>
    /// Shares a link with a title, description and picture. An address that is not absolute (the picture may be
    /// empty) is refused through <paramref name="onFBShareLinkFaild"/>. Success passes the post id, or "".
    /// </summary>
    public void FBShareLink(string uri, string contentTitle, string contentDesc, string picUri,
        OnFBShareLinkSucced? onFBShareLinkSucced, OnFBShareLinkFaild? onFBShareLinkFaild)
    {
        try
        {
            string? bad = !Uri.IsWellFormedUriString(uri, UriKind.Absolute) ? uri
                : !string.IsNullOrEmpty(picUri) && !Uri.IsWellFormedUriString(picUri, UriKind.Absolute) ? picUri
                : null;
            if (bad != null)
            {
                string error = $"'{bad}' is not an address";
                Debuger.LogError("ShareLink Faild: " + error);
                Guard(nameof(FBShareLink), () => onFBShareLinkFaild?.Invoke(false, error));
                return;
            }
            SocialStandIn.Current.ShareLink(uri, contentTitle ?? "", contentDesc ?? "", picUri, result =>
            {
                if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
                {
                    Debuger.Log("ShareLink Faild");
                    Guard(nameof(FBShareLink), () => onFBShareLinkFaild?.Invoke(result.Cancelled, result.Error ?? "cancelled"));
                }
                else
                {
                    Debuger.Log("ShareLink success!");
                    Guard(nameof(FBShareLink), () => onFBShareLinkSucced?.Invoke(result.PostId ?? ""));
                }
            });
        }
        catch (Exception e)
        {
            Fail(nameof(FBShareLink), e);
            Guard(nameof(FBShareLink), () => onFBShareLinkFaild?.Invoke(false, e.Message));
        }
    }

    /// <summary>The scripts' form of <see cref="FBShareLink(string, string, string, string, OnFBShareLinkSucced, OnFBShareLinkFaild)"/>.</summary>
    public void FBShareLink(string uri, string contentTitle, string contentDesc, string picUri,
        LuaFunction? onFBShareLinkSucced, LuaFunction? onFBShareLinkFaild) =>
        FBShareLink(uri, contentTitle, contentDesc, picUri,
            postId => { CallScript(onFBShareLinkSucced, postId); Release(onFBShareLinkFaild); },
            (cancelled, error) => { CallScript(onFBShareLinkFaild, cancelled, error); Release(onFBShareLinkSucced); });

    /// <summary>The player's id, name and picture as the raw query result; without a logged-in user nothing happens.</summary>
    public static void GetMyInfo(OnGotFBMyInfo? onGotFBMyInfo) =>
        Query(nameof(GetMyInfo), MeQuery, "获取到用户信息1  ", onGotFBMyInfo == null ? null : json => onGotFBMyInfo(json));

    public static void GetMyInfo(LuaFunction? onGotFBMyInfo)
    {
        if (!Query(nameof(GetMyInfo), MeQuery, "获取到用户信息1  ", json => CallScript(onGotFBMyInfo, json))) Release(onGotFBMyInfo);
    }

    public void GetFBFriendInGame(OnGotFBFriendInGame? onGotFBFriendInGame)
    {
        Debuger.Log("GetFBFriendInGame");
        Query(nameof(GetFBFriendInGame), FriendsQuery, "获取到好友信息  ", onGotFBFriendInGame == null ? null : json => onGotFBFriendInGame(json));
    }

    public void GetFBFriendInGame(LuaFunction? onGotFBFriendInGame)
    {
        Debuger.Log("GetFBFriendInGame");
        if (!Query(nameof(GetFBFriendInGame), FriendsQuery, "获取到好友信息  ", json => CallScript(onGotFBFriendInGame, json)))
            Release(onGotFBFriendInGame);
    }

    public void GetFBFriendInvitable() => Query(nameof(GetFBFriendInvitable), InvitableQuery, "result: ", null);

    /// <summary>Fetches the app link and keeps its address in <see cref="appLinkUrl"/>.</summary>
    public void FBGetAPPLinkUrl()
    {
        try
        {
            SocialStandIn.Current.GetAppLink(link =>
            {
                Debuger.Log(link.RawResult);
                Debuger.Log("Ref: " + link.Ref);
                Debuger.Log("TargetUrl: " + link.TargetUrl);
                Debuger.Log("Url: " + link.Url);
                appLinkUrl = link.Url;
            });
        }
        catch (Exception e) { Fail(nameof(FBGetAPPLinkUrl), e); }
    }

    // ---- helpers ----

    /// <summary>
    /// A graph query whose raw result is logged after <paramref name="logPrefix"/> and passed on. Without a logged-in
    /// user it logs "Not Login in" and answers false: the callback will never run.
    /// </summary>
    private static bool Query(string op, string query, string logPrefix, Action<string>? done)
    {
        try
        {
            var sdk = SocialStandIn.Current;
            if (!sdk.IsLoggedIn)
            {
                Debuger.LogError(NotLoggedIn);
                return false;
            }
            sdk.GraphGet(query, result =>
            {
                Debuger.Log(logPrefix + result);
                if (done != null) Guard(op, () => done(result));
            });
            return true;
        }
        catch (Exception e)
        {
            Fail(op, e);
            return false;
        }
    }

    /// <summary>Calls a script function and releases it; a missing function or script host does nothing.</summary>
    private static void CallScript(LuaFunction? function, params object?[] args)
    {
        if (function == null) return;
        try
        {
            var lua = LuaManager.Current;
            if (lua != null) lua.CallAndRelease(function, args);
            else function.Dispose();
        }
        catch (Exception e) { Fail("script callback", e); }
    }

    private static void Release(LuaFunction? function)
    {
        try { function?.Dispose(); }
        catch (Exception e) { Fail("release", e); }
    }

    private static void Guard(string op, Action call)
    {
        try { call(); }
        catch (Exception e) { Fail(op + " callback", e); }
    }

    private static void Fail(string op, Exception e) => EngineRuntime.Current?.Log.Exception("ShareManager." + op, e);
}
