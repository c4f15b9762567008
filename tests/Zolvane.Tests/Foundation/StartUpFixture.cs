using System.Text;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Scenes;

namespace Zolvane.Tests.Foundation;

/// <summary>
/// A headless runtime set up for the whole start-up: packaged files (file list, loading panel, manifest and
/// script bundles), an empty data directory, an unreachable hot-update store, the host object and a canvas.
/// Restores the static switches the start-up and the scripts change.
/// </summary>
internal sealed class StartUpFixture : IDisposable
{
    /// <summary>Nothing listens here: the update step fails at once and start-up goes on with the local files.</summary>
    public const string UnreachableStore = "http://127.0.0.1:1/zolvane/hotfix/Android/StreamingAssets/";

    /// <summary>Test scripts: each module notes that it ran, and the entry points note their calls.</summary>
    public static readonly IReadOnlyDictionary<string, (string Bundle, string Source)> RecordingScripts =
        new Dictionary<string, (string, string)>
        {
            ["Main.lua"] = ("lua", "calls = {} function note(s) calls[#calls + 1] = s end function Main() note('Main') end"),
            ["Logic/Game.lua"] = ("lua_logic", """
                note('Logic/Game')
                Game = { updates = 0, fixed = 0, focus = {} }
                function Game.OnInitOK() note('Game.OnInitOK') end
                function Game.Update(dt) Game.updates = Game.updates + 1 Game.dt = dt end
                function Game.FixedUpdate() Game.fixed = Game.fixed + 1 end
                function Game.OnApplicationFocus(f) Game.focus[#Game.focus + 1] = f end
                """),
            ["Logic/Network.lua"] = ("lua_logic", """
                note('Logic/Network')
                Network = {}
                function Network.Start() note('Network.Start') end
                function Network.Unload() print('Network.Unload ran') end
                """),
            ["Logic/AdsMgr.lua"] = ("lua_logic", "note('Logic/AdsMgr') AdsMgr = {}"),
            ["Common/GameGlobal.lua"] = ("lua_common", "note('Common/GameGlobal') GameGlobal = {}"),
            ["Controller/GamexxlCtrl.lua"] = ("lua_controller", "note('Controller/GamexxlCtrl') GamexxlCtrl = {}"),
        };

    private readonly TempFolder m_Dir = new();
    private readonly bool m_ShowLog = Debuger.isShowLog;
    private readonly string m_Address = AppConst.ServerAddress;
    private readonly int m_Port = AppConst.ServerPort;
    private readonly string m_UpdateUrl = AppConst.UpdateUrl;

    public StartUpFixture()
    {
        Host = new EngineHost();
        Host.Runtime.PersistentDataPath = m_Dir.Sub("user");
        Host.Runtime.StreamingAssetsPath = m_Dir.Sub("packaged");
        Directory.CreateDirectory(PackagedDir);
        AppConst.UpdateUrl = UnreachableStore;
        HostObject = new GameObject(AppFacade.HostObjectName);
        var canvas = new GameObject(Loading.CanvasName, true);
        canvas.AddComponent<Canvas>();
        Canvas = canvas;
    }

    public EngineHost Host { get; }
    public GameObject HostObject { get; }
    public GameObject Canvas { get; }

    public string PackagedDir => m_Dir.Sub("packaged") + "/";
    public string DataDir => m_Dir.Sub("user/" + AppConst.DataFolderName) + "/";

    public GameManager? Game => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game);
    public LuaManager? Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);

    /// <summary>Packages the loading panel (unless left out), the manifest and the scripts, with a file list of them all.</summary>
    public void Package(IReadOnlyDictionary<string, (string Bundle, string Source)>? scripts = null, bool loadingPanel = true)
    {
        var files = new List<(string Path, byte[] Bytes)>();
        if (loadingPanel) files.Add(("loading" + AppConst.ExtName, BundleWriter.Write([LoadingTemplate()])));
        foreach (var group in (scripts ?? RecordingScripts).GroupBy(s => s.Value.Bundle))
        {
            var entries = group.Select(s => (s.Key + ".bytes", Encoding.UTF8.GetBytes(s.Value.Source))).ToArray();
            files.Add(("lua/" + group.Key + AppConst.ExtName, BundleWriter.Write(entries)));
        }
        var manifest = AssetBundleManifest.Create(files.Select(f => (f.Path, FileUtil.Md5Hex(f.Bytes), (IReadOnlyList<string>)Array.Empty<string>())));
        files.Add((AppConst.AssetDir, BundleWriter.Write([(AssetBundleManifest.AssetName, manifest.ToJson())])));

        var list = new StringBuilder();
        foreach (var (path, bytes) in files)
        {
            var full = PackagedDir + path;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            list.Append(path).Append('|').Append(FileUtil.Md5Hex(bytes)).Append('\n');
        }
        File.WriteAllText(PackagedDir + FileList.FileName, list.ToString());
    }

    private static (string, byte[]) LoadingTemplate()
    {
        var root = new LoadingPanelTemplate().Build(new NoAssets());
        var bytes = TemplateWriter.WriteUtf8(root);
        EngineObject.DestroyImmediate(root);
        return (AppConst.m_PrefabName_Panel_Loading, bytes);
    }

    /// <summary>Runs the start-up command, as the entry component does.</summary>
    public void StartUp() => AppFacade.Instance.StartUp<StartUpCommand>();

    /// <summary>Runs frames until the hand-over has finished.</summary>
    public void RunToHandOver() =>
        Assert.True(Host.RunUntilReal(() => GameManager.initialize, TimeSpan.FromSeconds(30)), "the hand-over did not finish");

    /// <summary>The notes of the recording scripts, in order.</summary>
    public string[] Calls()
    {
        var r = Lua!.DoString("local t = {} for i, c in ipairs(calls or {}) do t[i] = c end return table.concat(t, ',')");
        var text = r.Length > 0 ? r[0] as string : null;
        return string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split(',');
    }

    public long Number(string expression) => Convert.ToInt64(Lua!.DoString("return " + expression)[0]);

    public int LogLines(LogLevel level, string fragment) =>
        Host.LogLines.Count(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        m_Dir.Dispose();
        Debuger.isShowLog = m_ShowLog;
        (AppConst.ServerAddress, AppConst.ServerPort) = (m_Address, m_Port);
        AppConst.UpdateUrl = m_UpdateUrl;
    }

    private sealed class NoAssets : IAssetResolver
    {
        public object? Resolve(string name, AssetKind kind) => null;
    }
}
