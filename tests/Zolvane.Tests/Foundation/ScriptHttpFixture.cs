using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Foundation;

/// <summary>Tests that set the script server's address, a process-wide setting, run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptServerAddressCollection
{
    public const string Name = "Script server address";
}

/// <summary>
/// A runtime with the script host, the reply command and the network manager, HTTP answered by a stub, a
/// signing configuration, and a script module "Network" that writes down every reply it is handed.
/// </summary>
public sealed class ScriptHttpFixture : IDisposable
{
    public const string SecretKey = "Zk4Q9mW2xR7tB1nL8vC3pH6sJ0dF5gYa";
    public const string Symbols = "q7w3e9r1t5y0uiop";
    public const string Address = "127.0.0.1";
    public const int Port = 8080;
    public const string Base = "http://127.0.0.1:8080/";

    private readonly string m_OldAddress = AppConst.ServerAddress;
    private readonly int m_OldPort = AppConst.ServerPort;

    public ScriptHttpFixture(bool setAddress = true)
    {
        Host = new EngineHost();
        Host.Runtime.Http = new HttpService(Host.Runtime.MainThread, Host.Log, Server);
        Host.Runtime.Settings.SetString(SignUtil.SecretKeySetting, SecretKey);
        Host.Runtime.Settings.SetString(MD5Util.SymbolTableSetting, Symbols);
        (AppConst.ServerAddress, AppConst.ServerPort) = setAddress ? (Address, Port) : ("", 0);

        new GameObject(AppFacade.HostObjectName);
        Lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        AppFacade.Instance.RegisterCommand<SocketCommand>(SocketCommand.MessageName);
        Net = AppFacade.Instance.AddManager<NetManager>(ManagerName.Net);
        Lua.DoString("""
            got = {}
            Network = {}
            function Network.OnSocket(id, text) got[#got + 1] = math.type(id) .. ":" .. id .. " " .. text end
            """);
    }

    public EngineHost Host { get; }
    public ScriptServerStub Server { get; } = new();
    public LuaManager Lua { get; }
    public NetManager Net { get; }

    /// <summary>What the scripts were handed so far: "integer:id text" per reply.</summary>
    public string[] Got
    {
        get
        {
            var r = Lua.DoString("return table.concat(got, '\\n')");
            string all = r.Length > 0 ? r[0] as string ?? "" : "";
            return all.Length == 0 ? [] : all.Split('\n');
        }
    }

    public bool HasError(string fragment) => Host.Log.Contains(fragment, LogLevel.Error);

    /// <summary>Steps until every request has completed and been handed over.</summary>
    public void Settle() =>
        Assert.True(Host.RunUntilReal(() => Host.Runtime.Http.Pending == 0, TimeSpan.FromSeconds(10)), "requests did not complete");

    public void Dispose()
    {
        (AppConst.ServerAddress, AppConst.ServerPort) = (m_OldAddress, m_OldPort);
        Host.Dispose();
        Server.Dispose();
    }
}
