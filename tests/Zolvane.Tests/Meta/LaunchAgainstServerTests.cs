/*
 * Runs the launch with real HTTP requests to a game server started for the test, first as a new
 * player and then as a returning one. Each start builds its own main screen, and the account id
 * read from the first is handed to the second. Replies arrive in real time, so the test waits for
 * conditions instead of running a fixed simulated time.
 */
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Server;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Meta;

/// <summary>The launch through the real request layer against the game server in-process (an in-memory database).</summary>
[Collection(MetaCollection.Name)]
public sealed class LaunchAgainstServerTests : IAsyncLifetime
{
    private ZolvaneServer m_Server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, which is why the address is read back from the
    /// server.
    /// </summary>
    public async Task InitializeAsync() => m_Server = await ZolvaneServer.StartAsync(new ServerOptions { Port = 0, Seed = 7 });

    public async Task DisposeAsync() => await m_Server.DisposeAsync();

    /// <summary>
    /// The callback runs after the host's reset and before the scene is built, so the address and
    /// stored ids are in place when the launch first reads them.
    /// </summary>
    private MainScreenHost Start(string? account = null, string? social = null) =>
        new(fakeReplies: false, beforeBuild: () =>
        {
            Funnet.BaseAdress = m_Server.GameApiUrl;
            if (account != null) Prefs.SetString(Funnet.UserIdKey, account);
            if (social != null) Prefs.SetString(Funnet.FbIdKey, social);
        });

    private static void Until(MainScreenHost fx, Func<bool> condition, string what) =>
        Assert.True(fx.Host.RunUntilReal(condition, TimeSpan.FromSeconds(20)), what);

    [Fact]
    public void ANewPlayerRegistersThenComesBackAsAKnownPlayer()
    {
        string account;
        using (var fx = Start())
        {
            Until(fx, () => fx.Main.m_GO_FirstLoginPanel!.activeSelf, "the first-login panel did not show");
            fx.Tap("Btn_Guest");
            fx.RunFor(0.4f);
            fx.Tap("Btn_ConfirmGuest");
            fx.RunFor(0.4f);
            // Spaces and an ampersand need escaping in a query string; the name must still come
            // out unchanged.
            UIFirstLogin.Instance!.m_Input_Name!.text = "Ann & Bo";
            fx.Tap("Btn_StartGame");
            Until(fx, () => LocalUser.m_IsLogin, "the registration did not log the player in");
            Assert.Equal("Ann & Bo", LocalUser.m_UserName);
            Assert.False(fx.Main.m_GO_FirstLoginPanel!.activeSelf);
            Until(fx, () => !fx.Main.IsCurtainRunning && !fx.Main.m_TF_OpenGamePanel!.gameObject.activeSelf, "the curtain did not end");
            Assert.Equal(1, GuideManager.m_GuideIndex);
            Assert.True(fx.Main.m_TF_MainPanel!.gameObject.activeInHierarchy);
            // Read before the host is disposed, since disposing it resets the player state.
            account = Prefs.GetString(Funnet.UserIdKey, "");
            Assert.NotEqual("", account);
        }

        // The social id matters: a stored account without one would stop at the first-login panel.
        using (var fx = Start(account, "fb-1"))
        {
            Until(fx, () => LocalUser.m_IsLogin, "the stored account was not logged in");
            Assert.Equal(account, LocalUser.m_UserId);
            Assert.False(fx.Main.m_GO_FirstLoginPanel!.activeSelf);
            Assert.True(fx.Main.m_GO_Loading!.activeSelf);
            Until(fx, () => fx.Main.IsCurtainRunning, "no curtain came");
            Until(fx, () => !fx.Main.m_GO_Loading.activeSelf, "the loading screen stayed");
            // The curtain must still be running here, so the loading screen vanished behind it and
            // not in plain view.
            Assert.True(fx.Main.IsCurtainRunning);
        }
    }
}
