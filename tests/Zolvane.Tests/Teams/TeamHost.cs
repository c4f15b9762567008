using Zolvane.Engine;
using Zolvane.Scenes;
using Zolvane.Server;
using Zolvane.ServerLink;
using Zolvane.Social;
using Zolvane.Tests.Server;

namespace Zolvane.Tests.Teams;

/// <summary>
/// The request layer, the team panel (with its creation and search panels) and the revenge list, built from
/// their templates, talking to the real game server in-process. Two players share it: <see cref="As"/> switches
/// the player the requests speak for, as a second device would.
/// </summary>
internal sealed class TeamHost : IDisposable
{
    private readonly ServerLinkHost m_Link = new();

    private TeamHost(ZolvaneServer server)
    {
        ServerApp = server;
        Funnet.BaseAdress = server.GameApiUrl;
        var canvas = GameObject.Find(GameScene.CanvasName)!.transform;
        var panel = UiKit.Fill("TF_GongHuiPanel", canvas);
        Panel = TeamTemplates.Build(panel);
        Revenge = RevengeTemplates.Build(canvas);
        m_Link.Host.Step();
    }

    public static TeamHost Start() => new(ZolvaneServer.StartAsync(new ServerOptions { Port = 0, Seed = 11 }).GetAwaiter().GetResult());

    public ZolvaneServer ServerApp { get; }
    public UIGongHui Panel { get; }
    public UIRevenge Revenge { get; }
    public MessageManager Net => m_Link.Manager;
    public EngineHost Host => m_Link.Host;
    public bool ToastOpen => m_Link.ToastOpen;
    public string ToastText => m_Link.Toast.text?.text ?? "";

    /// <summary>
    /// A request straight to the server, as another device would send it. It blocks: the engine runtime belongs
    /// to the test's thread, which an await would leave.
    /// </summary>
    public System.Text.Json.Nodes.JsonNode Get(string pathAndQuery)
    {
        using var http = new HttpClient();
        return System.Text.Json.Nodes.JsonNode.Parse(http.GetStringAsync(ServerApp.GameApiUrl + pathAndQuery).GetAwaiter().GetResult())!;
    }

    /// <summary>Registers a player on the server and returns its id.</summary>
    public string Register(string name) =>
        Get("userMall/add?userName=" + Uri.EscapeDataString(name) + "&platform=android&")["data"]!["id"]!.GetValue<string>();

    /// <summary>Plays on as <paramref name="userId"/>: a fresh login, whose reply sets the team records as that player's device would.</summary>
    public void As(string userId)
    {
        Point();
        LocalUser.m_UserId = userId;
        LocalUser.m_IsLogin = true; // a refresh: the team id that arrives makes the team records
        LocalUser.m_MyGongHui = null;
        LocalUser.m_SocietyID = null;
        Net.Login();
        Settle();
    }

    /// <summary>Runs frames until every request and the requests its replies sent have been answered.</summary>
    public void Settle()
    {
        for (int i = 0; i < 4; i++) m_Link.Settle();
    }

    public void CloseToast() => m_Link.Toast.gameObject.SetActive(false);

    /// <summary>
    /// Points the request layer at this server again: the address is shared by the whole process, and hosts of
    /// other test collections set their own.
    /// </summary>
    public void Point() => Funnet.BaseAdress = ServerApp.GameApiUrl;

    public void Tap(Engine.UI.Button? button)
    {
        Assert.NotNull(button);
        Point();
        button.onClick.Invoke();
        Settle();
    }

    public void Dispose()
    {
        m_Link.Dispose();
        ServerApp.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
