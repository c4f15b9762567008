using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Server;
using Zolvane.ServerLink;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Levels;

/// <summary>
/// The game scene headless with the real request layer against the game server in-process (an in-memory
/// database with its generated players), and one registered player logged in on the own island.
/// </summary>
internal sealed class LevelHost : IDisposable
{
    private readonly HttpClient m_Http = new();

    private LevelHost(ZolvaneServer server, MainScreenHost fx)
    {
        Server = server;
        Fx = fx;
    }

    public ZolvaneServer Server { get; }
    public MainScreenHost Fx { get; }
    public UIMainLogic Main => Fx.Main;
    public UIChooseLevel Map => UIChooseLevel.Instance!;
    public GameCtrl_XXL Board => GameCtrl_XXL.Instance!;
    public UISettlement Result => UISettlement.Instance!;
    public UITipPanel Tip => UITipPanel.Instance!;

    /// <summary>The endpoint paths the client sent, in order.</summary>
    public List<string> Sent { get; } = new();

    public static LevelHost Start()
    {
        // The engine runtime belongs to this thread: everything here runs on it, and waits for the server block.
        var server = ZolvaneServer.StartAsync(new ServerOptions { Port = 0, Seed = 7 }).GetAwaiter().GetResult();
        var fx = new MainScreenHost(beforeBuild: () =>
        {
            Funnet.BaseAdress = server.GameApiUrl;
            MetaLinks.Login = () => MessageManager.Instance?.Login();
        });
        var host = new LevelHost(server, fx);
        // The test's folder holds the art only: the board reads the level file of the checkout.
        string levels = File.ReadAllText(Path.Combine(RepoData.Dir, BoardFiles.LevelFileRelative));
        GameCtrl_XXL.Instance!.m_LevelFileReader = () => levels;
        MessageManager.Instance!.RequestSent += (path, _) => host.Sent.Add(path);
        fx.RunFor(0.1f);
        fx.Main.m_GO_FirstLoginPanel!.SetActive(false);
        fx.Main.CloseLoading();
        var added = host.Get("userMall/add?userName=Level%20Tester&faceBookId=&faceBookName=&faceBookHeadPortrait=&platform=android&");
        Prefs.SetString(Funnet.UserIdKey, added["data"]!["id"]!.GetValue<string>());
        MessageManager.Instance.Login();
        host.Until(() => LocalUser.m_IsLogin, "the player was not logged in");
        host.Settle();
        return host;
    }

    /// <summary>A request straight to the server, as another client would send it.</summary>
    public JsonObject Get(string pathAndQuery)
    {
        string body = m_Http.GetStringAsync(Server.GameApiUrl + pathAndQuery).GetAwaiter().GetResult();
        return JsonNode.Parse(body)!.AsObject();
    }

    public void Until(Func<bool> condition, string what) =>
        Assert.True(Fx.Host.RunUntilReal(condition, TimeSpan.FromSeconds(20)), what + "; sent " + string.Join(", ", Sent) + "\n"
            + string.Join("\n", Fx.Host.LogLines.TakeLast(12).Select(l => l.Text)));

    /// <summary>Runs until every request sent has been answered and handled.</summary>
    public void Settle()
    {
        Fx.Host.Step();
        Until(() => Fx.Host.Runtime.Http.Pending == 0, "requests did not complete");
        Fx.Host.Step();
    }

    /// <summary>Runs <paramref name="seconds"/> of game time, answering requests as they go.</summary>
    public void RunFor(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            Fx.RunFor(0.1f);
            if (Fx.Host.Runtime.Http.Pending > 0) Settle();
        }
    }

    /// <summary>Slides the level map in and waits for its list.</summary>
    public void OpenMap()
    {
        Main.ChangePanel(MainPanelIndex.LevelMap);
        RunFor(1.2f);
        Settle();
        Assert.Equal(MainPanelIndex.LevelMap, Main.m_CurrentPanel);
    }

    public Transform LevelButton(int level) => Map.m_TF_AllLevelPar!.GetChild(level - 1);

    public int LitStars(Transform row)
    {
        int lit = 0;
        for (int i = 0; i < row.childCount; i++)
            if (row.GetChild(i).GetChild(0).gameObject.activeSelf) lit++;
        return lit;
    }

    /// <summary>Taps a level, waits for its challenge board, presses start and waits until the board plays it.</summary>
    public void StartLevel(int level)
    {
        Map.LevelTap(level);
        Settle();
        Assert.True(Map.m_GO_ChallengePanel!.activeSelf, "the challenge board did not open");
        RunFor(0.4f);
        Fx.Host.RunFor(1.6f); // the start button's lock of an earlier start
        Map.m_Btn_StartGame!.onClick.Invoke();
        Settle();
        RunFor(2.5f);
        Until(() => Board.LevelLoaded && !Board.m_IsEndGame, $"the level did not start on the board ({Board.LevelLoaded}, {Board.m_IsEndGame}, {Board.LastLoadError}, {Board.gameObject.activeInHierarchy})");
    }

    public string? Text(Text? t) => t?.text;

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Fx.Dispose();
        LevelScreens.Reset();
        ServerScreens.Reset();
        LocalUser.Reset();
        Funnet.BaseAdress = "";
        m_Http.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
