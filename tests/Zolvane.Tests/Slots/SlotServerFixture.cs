using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Server;
using Zolvane.Server.Rules;
using Zolvane.Server.Storage;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Slots;

/// <summary>
/// The game scene headless with the real request layer against the game server in-process (seeded), a new
/// player registered and the slot panel shown.
/// </summary>
internal sealed class SlotServerFixture : IDisposable
{
    private SlotServerFixture(ZolvaneServer server, MainScreenHost fx)
    {
        Server = server;
        Fx = fx;
    }

    public ZolvaneServer Server { get; }

    public MainScreenHost Fx { get; }

    public UIGame_LHJ Slot { get; private set; } = null!;

    /// <summary>The scene's request layer, taken while the scene's runtime is current.</summary>
    public MessageManager Request { get; private set; } = null!;

    /// <summary>Starts on the calling thread, which then holds the scene's runtime for the whole test.</summary>
    public static SlotServerFixture Start(int seed = 7, string name = "Spinner")
    {
        var server = ZolvaneServer.StartAsync(new ServerOptions { Port = 0, Seed = seed }).GetAwaiter().GetResult();
        SlotLinks.Reset();
        // The tutorial counts as done: its overlay is not what these tests play.
        var fx = new MainScreenHost(fakeReplies: false, tutorialDone: true, beforeBuild: () => Funnet.BaseAdress = server.GameApiUrl);
        var f = new SlotServerFixture(server, fx) { Request = MessageManager.Instance!, Slot = UIGame_LHJ.Instance! };
        f.Until(() => fx.Main.m_GO_FirstLoginPanel!.activeSelf, "the first-login panel did not show");
        fx.Tap("Btn_Guest");
        fx.RunFor(0.4f);
        fx.Tap("Btn_ConfirmGuest");
        fx.RunFor(0.4f);
        UIFirstLogin.Instance!.m_Input_Name!.text = name;
        fx.Tap("Btn_StartGame");
        f.Until(() => LocalUser.m_IsLogin && LocalUser.m_SlotNum > 0, "the player did not log in");
        f.Until(() => !fx.Main.IsCurtainRunning && !fx.Main.m_TF_OpenGamePanel!.gameObject.activeSelf, "the curtain did not end");
        fx.Main.ChangePanel(MainPanelIndex.Slot);
        f.Until(() => fx.Main.m_TF_LaoHuJiPanel!.gameObject.activeInHierarchy && !fx.Main.m_IsChanging, "the slot panel did not open");
        f.Until(() => f.Slot.m_TargetPlayer != null, "no target came");
        fx.RunFor(1.6f); // the request lock of the login runs out
        return f;
    }

    public void Until(Func<bool> condition, string what) =>
        Assert.True(Fx.Host.RunUntilReal(condition, TimeSpan.FromSeconds(20)), what + ": " + State());

    /// <summary>What a failed wait reports.</summary>
    public string State()
    {
        var a = Slot.m_CurrentAward;
        return $"playing {Slot.m_IsPlaying}, init {Slot.m_IsInit}, auto {Slot.m_IsAuto}, board {Slot.m_TF_Award!.gameObject.activeSelf}, "
            + $"prize {a.m_AwardType}/{a.m_Proptype}/{a.m_PropName}, guiding {GuideManager.m_IsGuiding}, spins {LocalUser.m_SlotNum}, "
            + $"lock {MessageManager.Instance?.m_BtnTime}, spin {Slot.m_SpinId}, settled {Settled()}";
    }

    /// <summary>Taps the spin button and plays the spin to its end (the reels landed, the prize shown or counted).</summary>
    public void Spin()
    {
        OnSlots();
        Until(() => Request.m_BtnTime == 0, "the request lock stayed");
        Fx.Tap("UIGame_LHJ/Btn_Start");
        Assert.True(Slot.m_IsPlaying, "the tap started no spin");
        Until(() => Slot.m_IsInit, "no spin reply came");
        Until(() => !Slot.m_IsPlaying || (Slot.m_TF_Award!.gameObject.activeSelf && Settled()), "the spin did not land");
    }

    /// <summary>Taps the centre of an object on screen.</summary>
    public void TapObject(GameObject go)
    {
        var point = Engine.UI.UITestPoints.ScreenPointOf(go);
        Assert.True(point != null, go.name + " is not on screen");
        Fx.Host.Tap(point!.Value);
    }

    /// <summary>The island view.</summary>
    public static UIMainIsland View => UIMainIsland.Instance!;

    /// <summary>The message box shows and its confirm button can be tapped.</summary>
    public static bool ToastShown() => UIToast.Instance is { } toast && toast.gameObject.activeSelf
        && toast.m_Btn_Confirm is { } ok && ok.gameObject.activeInHierarchy && toast.transform.GetChild(UIToast.BoardIndex).localScale.X > 0.99f;

    /// <summary>
    /// Does the one thing a spin waits for the player to do, if any: closes the message box or the award board,
    /// taps the next target on a slot target's island once its loot has come, or takes the award tip's OK.
    /// </summary>
    public void Advance()
    {
        var view = View;
        if (Fx.Main.IsCurtainRunning) return;
        if (ToastShown())
        {
            TapObject(UIToast.Instance!.m_Btn_Confirm!.gameObject);
            return;
        }
        if (Slot.m_TF_Award!.gameObject.activeSelf && Settled())
        {
            Fx.Tap("Btn_CloseAward");
            return;
        }
        if (view.m_TF_AwardTip!.gameObject.activeSelf && view.m_TF_AwardTip.localScale.X > 0.99f)
        {
            TapObject(view.m_Btn_Ok!.gameObject);
            return;
        }
        if (view.m_IsVisiting && view.m_HasLoot && !view.m_IsAnimOver && view.Targets().FirstOrDefault(t => t.gameObject.activeInHierarchy) is { } target)
            TapObject(target.gameObject);
    }

    /// <summary>Sets a player's balance of <paramref name="resource"/> on the server, through the ledger.</summary>
    public void SetBalance(string userId, Resource resource, long value) => Server.Game.Database.InTransactionAsync(async session =>
    {
        long id = long.Parse(userId, System.Globalization.CultureInfo.InvariantCulture);
        var player = (await Players.FindForUpdateAsync(session, id))!;
        await Server.Game.Ledger.ApplyAsync(session, id, resource, value - player.Balance(resource), "test", Server.Game.Now);
    }).GetAwaiter().GetResult();

    /// <summary>A player's balance of <paramref name="resource"/> on the server.</summary>
    public long Balance(string userId, Resource resource) => Server.Game.Database.InTransactionAsync(async session =>
        (await Players.FindForUpdateAsync(session, long.Parse(userId, System.Globalization.CultureInfo.InvariantCulture)))!.Balance(resource)).GetAwaiter().GetResult();

    /// <summary>Records the target of each visit (the island reply hands over to the loot request itself).</summary>
    public void VisitTargets(List<string>? seen = null) => Request.RequestSent += (path, userId) =>
    {
        if (path == MessageCode.goUserIsland && userId != LocalUser.m_UserId) seen?.Add(userId);
    };

    /// <summary>Waits until the slot machine is on screen and no panel change runs.</summary>
    public void OnSlots() =>
        Until(() => Fx.Main.m_TF_LaoHuJiPanel!.gameObject.activeInHierarchy && !Fx.Main.m_IsChanging && !Fx.Main.IsCurtainRunning, "not back on the slot machine");

    /// <summary>Every reel has landed.</summary>
    public bool Settled() => Slot.Reels().All(r => !r.m_IsOn && !r.IsLanding);

    public void Dispose()
    {
        Fx.Dispose();
        SlotLinks.Reset();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
