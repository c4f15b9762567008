using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>A headless runtime with the host object and its script host.</summary>
public sealed class LuaFixture : IDisposable
{
    private readonly TempFolder m_UserData = new();

    public LuaFixture()
    {
        Host = new EngineHost();
        Host.Runtime.PersistentDataPath = m_UserData.Path;
        HostObject = new GameObject(AppFacade.HostObjectName);
        Lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
    }

    public EngineHost Host { get; }

    /// <summary>The data directory's script folder (not created).</summary>
    public string DataLuaFolder => Path.Combine(m_UserData.Path, "zolvane", "lua");
    public GameObject HostObject { get; }
    public LuaManager Lua { get; }
    public LuaRuntime Runtime => Lua.Runtime!;

    /// <summary>Runs a chunk and returns its first result.</summary>
    public object? Eval(string chunk) => Lua.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>Registers every shipped script of data/lua under its module name, then runs the hand-over's script steps.</summary>
    public void StartShippedScripts()
    {
        foreach (var bundle in AppConst.luaBundleList)
        {
            var dir = Path.Combine(RepoData.Dir, "lua", bundle);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.lua", SearchOption.AllDirectories))
                Assert.True(Lua.AddSource(Path.GetRelativePath(dir, file).Replace('\\', '/'), File.ReadAllText(file)), file);
        }
        Lua.InitStart();
        foreach (var module in GameManager.StartModules) Lua.Require(module);
        Util.CallMethod(NetManager.ScriptModule, "Start");
        Util.CallMethod(GameManager.GameModule, "OnInitOK");
    }

    public int ErrorLines(string fragment) =>
        Host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        m_UserData.Dispose();
    }
}
