/*
 * Checks login, friend queries, sharing and the app link of the social bridge, called both from
 * Lua and from C#. Lua callbacks store their answers in the global table Got, which the tests read
 * by key after stepping the host; C# callbacks write to locals. The bridge logs successes at Error
 * level as well, so the tests count particular messages instead of asking for a log without
 * errors.
 */
using System.Text.Json;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Foundation.Sdk;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.Sdk;

[Collection(DebugerCollection.Name)]
public sealed class SdkSocialTests : IDisposable
{
    private readonly SdkFixture m_F = new(recordAds: false);
    private readonly ShareManager m_Share;

    public SdkSocialTests()
    {
        m_Share = m_F.HostObject.AddComponent<ShareManager>();
        m_F.Lua.DoString("Got = {}");
    }

    /// <summary>
    /// Null means that the callback did not run or passed something other than a string.
    /// </summary>
    private string? Got(string key) => m_F.Eval($"return Got.{key}") as string;

    /// <summary>
    /// An unset setting must behave like "success". A cancelled login takes the failure path too,
    /// with "cancelled" as its error.
    /// </summary>
    [Theory]
    [InlineData(null, true, null)]
    [InlineData("success", true, null)]
    [InlineData("fail", false, SocialStandIn.LoginError)]
    [InlineData("cancel", false, "cancelled")]
    public void ALoginFromTheScriptsSucceedsOrFailsAsTheSettingSays(string? setting, bool succeeds, string? error)
    {
        if (setting != null) m_F.Set(SocialStandIn.LoginKey, setting);
        m_F.Lua.DoString("ShareManager.FacebookLogin(function(json) Got.ok = json end, function(err) Got.err = err end)");
        // On success the script receives the user's JSON and not a token, so the login and the
        // info query that follows must both finish within these steps.
        m_F.Host.Step(3);

        Assert.Equal(succeeds, SocialStandIn.Current.IsLoggedIn);
        if (succeeds)
        {
            Assert.Null(Got("err"));
            using var me = JsonDocument.Parse(Got("ok")!);
            Assert.Equal(SocialStandIn.UserId, me.RootElement.GetProperty("id").GetString());
            Assert.Equal(SocialStandIn.UserName, me.RootElement.GetProperty("name").GetString());
            Assert.Equal(1, m_F.Lines("FB登录成功", LogLevel.Error));
            Assert.Equal(1, m_F.Lines("获取FB信息Json  {", LogLevel.Error));
        }
        else
        {
            Assert.Null(Got("ok"));
            Assert.Equal(error, Got("err"));
            Assert.Equal(1, m_F.Lines("FB登录失败  " + error, LogLevel.Error));
        }
        Assert.Equal(0, m_F.Lines("ShareManager.", LogLevel.Error));
    }

    [Fact]
    public void QueriesWithoutALoggedInUserLogAndNeverAnswer()
    {
        string? got = null;
        ShareManager.GetMyInfo(json => got = json);
        m_Share.GetFBFriendInGame(json => got = json);
        m_F.Lua.DoString("ShareManager.GetMyInfo(function(j) Got.me = j end)");
        m_Share.GetFBFriendInvitable();
        m_F.Host.Step(2);
        Assert.Null(got);
        Assert.Null(Got("me"));
        // One line for each of the four queries above, whether it came from C# or Lua. The
        // callbacks are not run at all, so a caller gets no answer to wait for.
        Assert.Equal(4, m_F.Lines(ShareManager.NotLoggedIn, LogLevel.Error));
    }

    [Fact]
    public void AfterLoginTheFriendQueryGivesTheFixedList()
    {
        ShareManager.FBLogin(token => Assert.Equal(SocialStandIn.Token, token), (_, e) => Assert.Fail(e));
        m_F.Host.Step();
        string? json = null;
        m_Share.GetFBFriendInGame(j => json = j);
        m_F.Host.Step();
        using var doc = JsonDocument.Parse(json!);
        var names = doc.RootElement.GetProperty("data").EnumerateArray().Select(p => p.GetProperty("name").GetString()).ToArray();
        // The names must match in order as well as in content.
        Assert.Equal(SocialStandIn.Friends.Select(f => f.Name), names);
    }

    /// <summary>
    /// Only the web address is shared; plain text and a file address both end in the failure
    /// callback.
    /// </summary>
    [Theory]
    [InlineData("https://zolvane.example/invite?u=7", true)]
    [InlineData("not a link", false)]
    [InlineData("file:///etc/passwd", false)]
    public void AShareFromTheScriptsReturnsTheLinkOrTheError(string url, bool shared)
    {
        // The address is pasted between single quotes in the Lua code, so a new row must not
        // contain one.
        m_F.Lua.DoString($"ShareManager.FBShare('{url}', function(u) Got.ok = u end, function(e) Got.err = e end)");
        m_F.Host.Step();
        Assert.Equal(shared ? url : null, Got("ok"));
        // Exactly one callback may answer: an error is present only when the link was not shared.
        Assert.Equal(!shared, Got("err") != null);
        Assert.Equal(1, m_F.Lines(shared ? "分享成功  " : "分享失败  ", LogLevel.Error));
    }

    [Fact]
    public void AShareLinkWithoutAPostIdPassesEmptyAndAMalformedAddressReachesTheFailureCallback()
    {
        // Starts as null, so the check below fails if the callback never runs.
        string? postId = null;
        m_Share.FBShareLink("https://zolvane.example/", "t", "d", "", id => postId = id, (_, e) => Assert.Fail(e));
        m_F.Host.Step();
        Assert.Equal("", postId);

        string? error = null;
        // A malformed address must not throw out of the call. It has to arrive in the failure
        // callback, not marked as cancelled, with the address in the error text.
        var ex = Record.Exception(() =>
            m_Share.FBShareLink("::nope::", "t", "d", "", _ => Assert.Fail("shared"), (cancelled, e) => { Assert.False(cancelled); error = e; }));
        m_F.Host.Step();
        Assert.Null(ex);
        Assert.Contains("::nope::", error);
    }

    [Fact]
    public void TheAppLinkIsKept()
    {
        // The old value lets the test see that the call replaced it.
        ShareManager.appLinkUrl = "stale";
        m_Share.FBGetAPPLinkUrl();
        m_F.Host.Step();
        Assert.Equal("", ShareManager.appLinkUrl);
        Assert.Equal(1, m_F.Lines("TargetUrl: "));
    }

    public void Dispose() => m_F.Dispose();
}
