/*
 * Follows the launch from the version check to the island for the kinds of player it tells apart:
 * a new one, a stored guest, and one with a stored account and social id. Most of the scenes run
 * on the host's fake replies, which arrive through the main-thread queue, so a test has to run
 * some time before it sees their effect. The recorded requests show which branch the launch took,
 * and the panels and the curtain show what the player would see. Other tests cover the avatar
 * choice, the nickname rules and the two conditions that hold the launch back.
 */
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class LaunchLoginTests
{
    [Fact]
    public void ANewPlayerRegistersAsAGuestAndReachesTheIslandBehindTheCurtain()
    {
        using var fx = new MainScreenHost();
        fx.ToFirstLogin();
        var main = fx.Main;
        // Without a stored account the launch asks for the version and then waits for the player,
        // sending no login.
        Assert.Equal(new[] { "checkVersion" }, fx.Sent);
        Assert.True(main.m_IsEndLoading);
        Assert.True(main.m_GO_Loading!.activeSelf);
        Assert.True(fx.Find("GO_LoginPanel").activeInHierarchy);
        Assert.StartsWith("GUEST ", UIFirstLogin.Instance!.m_Input_Name!.text);
        // The prefix is six characters long, so the rest must be a six-digit number, as in "GUEST
        // 123456".
        Assert.InRange(int.Parse(UIFirstLogin.Instance.m_Input_Name.text[6..], System.Globalization.CultureInfo.InvariantCulture), 100000, 999999);

        fx.Tap("Btn_Guest");
        fx.RunFor(0.4f);
        Assert.True(fx.Find("GO_ConfirmLoginPanel").activeSelf);
        fx.Tap("Btn_ConfirmGuest");
        fx.RunFor(0.4f);
        // The loading screen goes with the guest confirmation, not with a curtain.
        Assert.False(main.m_GO_Loading.activeSelf);
        Assert.False(main.IsCurtainRunning);
        Assert.True(fx.Find("GO_NamePanel").activeSelf);
        Assert.False(fx.FindAny("GO_LoginPanel")!.activeSelf);

        UIFirstLogin.Instance.m_Input_Name.text = "  Ann  ";
        fx.Tap("Btn_StartGame");
        Assert.Contains("add:Ann", fx.Sent);
        // The fallback of -1 is no valid index, so equality proves that the avatar was stored.
        Assert.Equal(UIFirstLogin.Instance.m_Index, Prefs.GetInt(UIFirstLogin.DefaultSpriteKey, -1));
        fx.RunFor(0.1f);
        Assert.True(main.IsCurtainRunning);
        // Longer than the curtain's 2 s, so it has ended and its callback has opened the first
        // guide step.
        fx.RunFor(2.2f);
        Assert.False(main.IsCurtainRunning);
        Assert.False(main.m_GO_FirstLoginPanel!.activeSelf);
        Assert.True(LocalUser.m_IsLogin);
        Assert.Equal(1, GuideManager.m_GuideIndex);
        Assert.Equal(MainPanelIndex.Island, main.m_CurrentPanel);
        Assert.True(main.m_TF_MainPanel!.gameObject.activeInHierarchy);
        // Registering logs the player in by itself, so no separate login request may follow.
        Assert.DoesNotContain("login", fx.Sent);
    }

    [Fact]
    public void AKnownPlayerIsLoggedInAndTheLoadingScreenClosesBehindTheCurtain()
    {
        using var fx = new MainScreenHost(beforeBuild: () =>
        {
            // Both ids are needed for a login without any tap; with the account alone the
            // first-login panel comes up.
            Prefs.SetString(UIMainLogic.AccountKey, "1001");
            Prefs.SetString(UIMainLogic.SocialKey, "fb-77");
        });
        int rated = 0;
        // Attached after the host is constructed, because its constructor begins by resetting the
        // links.
        MetaLinks.SetRateCount = () => rated++;
        fx.RunFor(0.1f);
        Assert.Equal(new[] { "checkVersion", "login" }, fx.Sent);
        Assert.False(fx.Main.m_GO_FirstLoginPanel!.activeSelf);
        float loggedIn = fx.Now;

        // 2 s, then the curtain closes (0.5 s) and the loading screen goes under it.
        fx.RunFor(2.3f);
        Assert.True(fx.Main.m_GO_Loading!.activeSelf);
        Assert.True(fx.Main.IsCurtainRunning);
        // Now about 2.6 s after the login: the halves met at 2.5 s, so the loading screen is gone
        // while the curtain still covers the view.
        fx.RunFor(0.3f);
        Assert.False(fx.Main.m_GO_Loading.activeSelf);
        Assert.True(fx.Main.IsCurtainRunning);
        // At about 4.2 s the curtain, begun at 2 s, is over. The rating count must not have been
        // asked for yet; it follows within the next second.
        fx.RunFor(1.6f);
        Assert.False(fx.Main.IsCurtainRunning);
        Assert.Equal(0, rated);
        fx.RunFor(1f);
        Assert.Equal(1, rated);
        Assert.True(fx.Now - loggedIn < 6f);
    }

    [Fact]
    public void AGuestWithAStoredAccountSeesTheFirstLoginAndItsConfirmationLogsInWithoutRegistering()
    {
        using var fx = new MainScreenHost(beforeBuild: () => Prefs.SetString(UIMainLogic.AccountKey, "1001"));
        fx.ToFirstLogin();
        // Loading is not marked finished for a stored guest: the island view does that once it has the island.
        Assert.False(fx.Main.m_IsEndLoading);
        fx.Tap("Btn_Guest");
        fx.RunFor(0.4f);
        fx.Tap("Btn_ConfirmGuest");
        fx.RunFor(0.1f);
        Assert.Contains("login", fx.Sent);
        // The first-login panel goes; the loading screen under it waits for the login.
        Assert.False(fx.Main.m_GO_FirstLoginPanel!.activeSelf);
        Assert.True(fx.Main.m_GO_Loading!.activeSelf);
        Assert.DoesNotContain(fx.Sent, s => s.StartsWith("add:", StringComparison.Ordinal));
        // A stored guest already has a name, so the name panel must stay closed.
        Assert.False(UIFirstLogin.Instance!.m_GO_NamePanel!.activeSelf);
        // Covers the 2 s delay and the curtain that closes over the loading screen.
        fx.RunFor(4.5f);
        Assert.False(fx.Main.m_GO_Loading!.activeSelf);
    }

    [Fact]
    public void AnUpdateNeededOpensTheUpdateBoardAndTheLaunchStopsThere()
    {
        using var fx = new MainScreenHost(build: false);
        // Set before the scene exists, so the version reply already sees it. The host's own Main
        // stays null with build off, hence the local one.
        fx.UpdateNeeded = true;
        var canvas = Zolvane.Scenes.GameScene.CreateCanvas();
        var main = Zolvane.Scenes.MainScene.Build(canvas.transform, Zolvane.Scenes.GameScene.CreateTopCanvas().transform);
        fx.RunFor(3f);
        Assert.True(main.m_TF_UpdateBoard!.gameObject.activeSelf);
        Assert.False(main.m_GO_FirstLoginPanel!.activeSelf);
        Assert.Equal(new[] { "checkVersion" }, fx.Sent);
        Assert.True(main.m_GO_Loading!.activeSelf);
    }

    [Fact]
    public void TheAvatarCarouselWrapsBothWaysAndTheChosenAvatarStays()
    {
        // A stored index fixes the starting avatar, which would otherwise be drawn at random.
        using var fx = new MainScreenHost(beforeBuild: () => Prefs.SetInt(UIFirstLogin.DefaultSpriteKey, 0));
        fx.ToFirstLogin();
        var login = UIFirstLogin.Instance!;
        int count = login.m_DefaultSprite.Length;
        Assert.True(count >= 3);
        Assert.Equal(0, login.m_Index);
        login.m_Btn_Last!.onClick.Invoke();
        // Going back from 0 lands on the last avatar, and going on from there returns to 0; with
        // three avatars that is 0, 2, 0.
        Assert.Equal(count - 1, login.m_Index);
        Assert.Same(login.m_DefaultSprite[count - 1], login.m_Img_Spirte!.sprite);
        login.m_Btn_Next!.onClick.Invoke();
        Assert.Equal(0, login.m_Index);
        Assert.Same(login.GetDefaultSprite(), login.m_DefaultSprite[0]);
    }

    [Fact]
    public void WithoutAStoredAvatarTheFirstThreeAreDrawn()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Reseeding has to happen before the build, because the avatar is already drawn when
            // the constructor returns.
            using var fx = new MainScreenHost(beforeBuild: () => EngineRuntime.Require().Random.Reseed(seed));
            seen.Add(UIFirstLogin.Instance!.m_Index);
        }
        Assert.Subset(new HashSet<int> { 0, 1, 2 }, seen);
        // Guards against a draw that ignores the seed: a constant 0 would pass the subset check
        // alone.
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// The limit is 16 characters, and the cut can leave a space at the end: 15 letters and two
    /// spaces are cut to 15 letters and one space, which is trimmed again. A tab inside the name is
    /// dropped, and null gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann Lee  ", "Ann Lee")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    [InlineData("ABCDEFGHIJKLMNO  QRS", "ABCDEFGHIJKLMNO")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("A\tB", "AB")]
    public void ANicknameIsTrimmedAndLimited(string? typed, string sent) => Assert.Equal(sent, UIFirstLogin.CleanName(typed));

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void ABlankNicknameIsRefusedWithTheMessageAndThePanelStays(string typed)
    {
        using var fx = new MainScreenHost();
        fx.ToFirstLogin();
        fx.Tap("Btn_Guest");
        fx.RunFor(0.4f);
        fx.Tap("Btn_ConfirmGuest");
        fx.RunFor(0.4f);
        // Overwrites the generated guest name, which would otherwise be accepted.
        UIFirstLogin.Instance!.m_Input_Name!.text = typed;
        fx.Tap("Btn_StartGame");
        fx.RunFor(0.4f);
        Assert.DoesNotContain(fx.Sent, s => s.StartsWith("add:", StringComparison.Ordinal));
        Assert.True(UIToast.Instance!.gameObject.activeSelf);
        Assert.Equal("Nickname entered incorrectly", UIToast.Instance.text!.text);
        Assert.True(fx.Find("GO_NamePanel").activeSelf);
    }

    [Fact]
    public void TheSceneSetsTheStartFlagSoANewDeviceGoesOnAndAClearedFlagOnlyHoldsTheLaunch()
    {
        using var fx = new MainScreenHost(build: false);
        var canvas = Zolvane.Scenes.GameScene.CreateCanvas();
        var main = Zolvane.Scenes.MainScene.Build(canvas.transform, Zolvane.Scenes.GameScene.CreateTopCanvas().transform);
        Assert.Equal(1, main.m_IsCheckFireBase);
        main.m_IsCheckFireBase = 0;
        // A full second with the flag at 0 sends nothing, not even the version check.
        fx.RunFor(1f);
        Assert.Empty(fx.Sent);
        // Raising the flag again is enough to go on; the same scene continues without being
        // rebuilt.
        main.m_IsCheckFireBase = 1;
        fx.RunFor(0.1f);
        Assert.Equal(new[] { "checkVersion" }, fx.Sent);
        Assert.True(main.m_GO_FirstLoginPanel!.activeSelf);
    }
}
