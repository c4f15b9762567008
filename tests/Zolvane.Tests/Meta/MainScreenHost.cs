using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Meta;

/// <summary>The main screen, the player state and the request links are shared state: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MetaCollection
{
    public const string Name = "Meta";
}

/// <summary>
/// The game scene's content built headless (main screen, board, pop-ups, launch screens) with a small fake reply
/// source behind the request links: it answers the version check, the login and the registration a frame later
/// the way the request layer does, and records every request.
/// </summary>
internal sealed class MainScreenHost : IDisposable
{
    /// <param name="tutorialDone">Every tutorial step is stored as done before the scene builds.</param>
    public MainScreenHost(bool build = true, Action? beforeBuild = null, bool fakeReplies = true, bool tutorialDone = false)
    {
        Reset();
        UITestPoints.Install(Host);
        if (fakeReplies) InstallFakeReplies();
        if (tutorialDone) TutorialDone.Mark();
        beforeBuild?.Invoke();
        if (!build) return;
        var canvas = GameScene.CreateCanvas();
        var top = GameScene.CreateTopCanvas();
        Main = MainScene.Build(canvas.transform, top.transform);
    }

    public EngineHost Host { get; } = new();

    public UIMainLogic Main { get; } = null!;

    /// <summary>Requests sent, by name ("checkVersion", "login", "add:NAME", "slotTarget", "news", ...).</summary>
    public List<string> Sent { get; } = new();

    /// <summary>The version reply asks for an update.</summary>
    public bool UpdateNeeded { get; set; }

    public float Now => Host.Runtime.TimeState.time;

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>The one active object whose path ends with <paramref name="name"/>.</summary>
    public GameObject Find(string name)
    {
        var found = new List<GameObject>();
        foreach (var root in Host.Runtime.Scenes.AllRoots()) Collect(root.transform, "/" + name, found);
        var active = found.Where(g => g.activeInHierarchy).ToList();
        Assert.True(active.Count == 1, $"{active.Count} active objects end with '{name}'");
        return active[0];
    }

    /// <summary>An object by path suffix, active or not; null when none.</summary>
    public GameObject? FindAny(string name)
    {
        var found = new List<GameObject>();
        foreach (var root in Host.Runtime.Scenes.AllRoots()) Collect(root.transform, "/" + name, found);
        return found.FirstOrDefault();
    }

    /// <summary>Every object under <paramref name="t"/> whose hierarchy path ends with <paramref name="suffix"/>.</summary>
    internal static void Collect(Transform t, string suffix, List<GameObject> found)
    {
        if (("/" + t.GetPath()).EndsWith(suffix, StringComparison.Ordinal)) found.Add(t.gameObject);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), suffix, found);
    }

    public void Tap(string name)
    {
        var p = UITestPoints.ScreenPointOf(Find(name));
        Assert.NotNull(p);
        Host.Tap(p!.Value);
    }

    /// <summary>A swipe from the screen centre by (dx, dy) screen pixels, y up.</summary>
    public void Swipe(float dx, float dy)
    {
        var from = Host.Runtime.ScreenSize * 0.5f;
        Host.Swipe(from, from + new Vector2(dx, dy));
    }

    public static float Alpha(Transform tf) => tf.GetComponent<CanvasGroup>()?.alpha ?? 1f;

    /// <summary>Runs until the launch has shown the first-login panel.</summary>
    public void ToFirstLogin()
    {
        Assert.True(Host.RunUntil(() => Main.m_GO_FirstLoginPanel!.activeSelf, 3f));
    }

    /// <summary>A registered new player on the own island, curtain done.</summary>
    public void ToMainScreenAsNewPlayer(string name = "Ann")
    {
        ToFirstLogin();
        Tap("Btn_Guest");
        RunFor(0.4f);
        Tap("Btn_ConfirmGuest");
        RunFor(0.4f);
        UIFirstLogin.Instance!.m_Input_Name!.text = name;
        Tap("Btn_StartGame");
        RunFor(2.5f);
    }

    private void InstallFakeReplies()
    {
        var queue = Host.Runtime.MainThread;
        MetaLinks.CheckVersion = () =>
        {
            Sent.Add("checkVersion");
            queue.Post(() =>
            {
                if (UpdateNeeded) UIMainLogic.Instance?.ShowUpdateBoard();
                else if (UIMainLogic.Instance != null) UIMainLogic.Instance.m_IsNeedUpdate = 1;
            });
        };
        MetaLinks.Login = () =>
        {
            Sent.Add("login");
            queue.Post(() =>
            {
                UITips.Instance?.Hide();
                if (!LocalUser.m_IsLogin) LoginEvent();
            });
        };
        MetaLinks.Register = name =>
        {
            Sent.Add("add:" + name);
            queue.Post(() =>
            {
                UITips.Instance?.Hide();
                UIFirstLogin.Instance?.RegisterComplete();
                LocalUser.m_UserId = "1001";
                Prefs.SetString(UIMainLogic.AccountKey, "1001");
                if (LocalUser.m_IsLogin) return;
                LoginEvent();
                var main = UIMainLogic.Instance!;
                main.StartCoroutine(main.CloudAnim(() => GuideManager.ShowGuide(1), null));
            });
        };
        MetaLinks.GetSlotTarget = () => Sent.Add("slotTarget");
        MetaLinks.GetUserGHNews = () => Sent.Add("news");
        MetaLinks.CheckIslandList = () => Sent.Add("islandList");
        MetaLinks.GetRevengerList = () => Sent.Add("revengeList");
    }

    // The login routine as the request layer runs it: logged in at once, the loading screen closed a frame later.
    private void LoginEvent()
    {
        LocalUser.m_IsLogin = true;
        Host.Runtime.MainThread.Post(() => UIMainLogic.Instance?.DelayCloseLoading());
    }

    private static void Reset()
    {
        MetaLinks.Reset();
        ServerScreens.Reset();
        LocalUser.Reset();
        NetCenterFun.m_IsConnect = true;
        GuideManager.m_GuideIndex = 0;
        GuideManager.m_IsGuiding = false;
        LocalizationManager.MainScreenSetText = null;
        Debuger.isShowLog = true;
    }

    public void Dispose()
    {
        Reset();
        Host.Dispose();
    }
}
