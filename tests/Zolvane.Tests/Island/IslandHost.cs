using System.Globalization;
using System.Net.Http;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.Server;
using Zolvane.Server.Rules;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Island;

/// <summary>
/// The game scene built headless with the real request layer against the game server in-process (an in-memory
/// database): a guest registered on the server logs in as a returning player and lands on the own island.
/// </summary>
internal sealed class IslandHost : IDisposable
{
    private ZolvaneServer m_Server = null!;
    private readonly HttpClient m_Http = new();

    public EngineHost Host { get; private set; } = null!;
    public UIMainLogic Main { get; private set; } = null!;
    public UIMainIsland View => UIMainIsland.Instance!;
    public GameContext Game => m_Server.Game;
    public string UserId { get; private set; } = "";

    /// <summary>The endpoint paths of the requests sent, in order.</summary>
    public List<string> Sent { get; } = new();

    /// <summary>Runs server-side work off the test's thread and waits for it (the game's loop runs on the test's thread).</summary>
    public static T Wait<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public static void Wait(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    public static IslandHost Start(Func<IslandHost, Task>? beforeLogin = null)
    {
        var fx = new IslandHost();
        Reset();
        fx.m_Server = Wait(() => ZolvaneServer.StartAsync(new ServerOptions { Port = 0, Seed = 11 }));
        var added = Wait(() => fx.GetAsync("userMall/add?userName=Island%20Ann&faceBookId=&faceBookName=&faceBookHeadPortrait=&platform=android&"));
        fx.UserId = added["data"]!["id"]!.GetValue<string>();
        if (beforeLogin != null) Wait(() => beforeLogin(fx));
        fx.Host = new EngineHost();
        UITestPoints.Install(fx.Host);
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
        Funnet.BaseAdress = fx.m_Server.GameApiUrl;
        Prefs.SetString(Funnet.UserIdKey, fx.UserId);
        Prefs.SetString(Funnet.FbIdKey, "fb-island");
        var canvas = GameScene.CreateCanvas();
        var top = GameScene.CreateTopCanvas();
        fx.Main = MainScene.Build(canvas.transform, top.transform);
        MessageManager.Instance!.RequestSent += (path, _) => fx.Sent.Add(path);
        fx.Until(() => LocalUser.m_IsLogin && UIMainIsland.Instance?.m_CurrentIsland != null && fx.View.m_BGLevel > 0, "the own island did not come");
        fx.Until(() => !fx.Main.m_GO_Loading!.activeSelf && !fx.Main.IsCurtainRunning, "the loading screen stayed");
        return fx;
    }

    /// <summary>A GET of the game API, for setting up and checking the server's side.</summary>
    public async Task<JsonObject> GetAsync(string pathAndQuery)
    {
        string body = await m_Http.GetStringAsync(m_Server.GameApiUrl + pathAndQuery);
        return JsonNode.Parse(body)!.AsObject();
    }

    /// <summary>Runs the game on its fixed clock, with real time for the replies, until the condition holds.</summary>
    public void Until(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntilReal(condition, TimeSpan.FromSeconds(20)), what + "\n" + string.Join("\n", Host.LogLines.TakeLast(25)));

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public GameObject Find(string name)
    {
        var found = new List<GameObject>();
        foreach (var root in Host.Runtime.Scenes.AllRoots()) Meta.MainScreenHost.Collect(root.transform, "/" + name, found);
        var active = found.Where(g => g.activeInHierarchy).ToList();
        Assert.True(active.Count == 1, $"{active.Count} active objects end with '{name}'");
        return active[0];
    }

    public void Tap(string name)
    {
        var p = UITestPoints.ScreenPointOf(Find(name));
        Assert.NotNull(p);
        Host.Tap(p!.Value);
    }

    /// <summary>Sets building levels of the player's newest island on the server.</summary>
    public Task SetBuildingsAsync(int grade, params string[] names) => Game.Database.InTransactionAsync(async s =>
    {
        long id = long.Parse(UserId, CultureInfo.InvariantCulture);
        foreach (string name in names)
            await s.ExecuteAsync("UPDATE buildings SET grade = @grade WHERE name = @name AND island_id = (SELECT id FROM islands WHERE user_id = @id ORDER BY grade DESC LIMIT 1)",
                new { grade, name, id });
    });

    /// <summary>Adds (or takes) gold on the server through its ledger.</summary>
    public Task GrantGoldAsync(long amount) => Game.Database.InTransactionAsync(s =>
        Game.Ledger.ApplyAsync(s, long.Parse(UserId, CultureInfo.InvariantCulture), Resource.Gold, amount, "test", Game.Now));

    public Task<long> ServerGoldAsync() => Game.Database.InTransactionAsync(s =>
        s.QuerySingleAsync<long>("SELECT gold_num FROM users WHERE id = @id", new { id = long.Parse(UserId, CultureInfo.InvariantCulture) }));

    private static void Reset()
    {
        MetaLinks.Reset();
        ServerScreens.Reset();
        LocalUser.Reset();
        NetCenterFun.m_IsConnect = true;
        GuideManager.m_GuideIndex = 0;
        GuideManager.m_IsGuiding = false;
        UIMainIsland.ShowShareBoard = UIMainIsland.DefaultShareBoard;
        LocalizationManager.MainScreenSetText = null;
        Debuger.isShowLog = true;
    }

    public void Dispose()
    {
        Host?.Dispose();
        Reset();
        m_Http.Dispose();
        Wait(async () => await m_Server.DisposeAsync());
    }
}
