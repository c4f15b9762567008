/*
 * Exercises AppFacade in its two roles: running commands registered under a message name, and
 * keeping named managers as components on one host object. Commands are registered by type and the
 * facade makes the instances, so the helper classes report through static lists, which a test
 * clears before using them. The EngineHost field gives each test a fresh runtime and the log that
 * errors are read from.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class AppFacadeTests : IDisposable
{
    private readonly EngineHost m_Host = new();

    private sealed class Recorder : ICommand
    {
        public static readonly List<string> Seen = new();
        /// <summary>
        /// A message without a body leaves nothing after the colon, which is why start-up is
        /// recorded as "StartUp:".
        /// </summary>
        public void Execute(IMessage message) => Seen.Add($"{message.Name}:{message.Body}");
    }

    private sealed class Thrower : ICommand
    {
        public void Execute(IMessage message) => throw new InvalidOperationException("command broke");
    }

    private static readonly List<string> Woken = new();

    public sealed class First : Manager { protected override void Awake() => Woken.Add(nameof(First)); }
    public sealed class Second : Manager { protected override void Awake() => Woken.Add(nameof(Second)); }

    [Fact]
    public void CommandsRunByNameWithTheirBody()
    {
        Recorder.Seen.Clear();
        var f = AppFacade.Instance;
        Assert.False(f.SendMessageCommand("DispatchMessage", "early"));
        f.RegisterCommand<Recorder>("DispatchMessage");
        Assert.True(f.SendMessageCommand("DispatchMessage", 7));
        f.RemoveCommand("DispatchMessage");
        Assert.False(f.SendMessageCommand("DispatchMessage", 8));
        // Messages sent before registration or after removal are dropped, not queued: "early" and
        // 8 leave no trace.
        Assert.Equal(["DispatchMessage:7"], Recorder.Seen);

        f.RegisterCommand<Thrower>("Bad");
        // The command's exception does not reach the sender; it becomes a false result and an
        // error in the log.
        Assert.False(f.SendMessageCommand("Bad"));
        Assert.True(m_Host.Log.Contains("command broke", LogLevel.Error));
    }

    [Fact]
    public void StartUpRunsOnceAndIsForgotten()
    {
        Recorder.Seen.Clear();
        var f = AppFacade.Instance;
        f.StartUp<Recorder>();
        f.StartUp<Recorder>();
        Assert.Equal(["StartUp:"], Recorder.Seen);
        Assert.False(f.HasCommand(AppFacade.StartUpMessage));
    }

    [Fact]
    public void ManagersGoOnTheHostObjectInOrderAndANameHeldAddsNothing()
    {
        Woken.Clear();
        // Must exist before the first AddManager, which looks for an object of this name and makes
        // its own with a warning if there is none.
        var host = new GameObject("GameManager");
        var f = AppFacade.Instance;
        var a = f.AddManager<First>("First");
        var b = f.AddManager<Second>("Second");
        // Asking again under a held name returns the same component and wakes nothing, so Woken
        // stays at two entries. The same name with another type throws, as checked below.
        Assert.Same(a, f.AddManager<First>("First"));
        Assert.Equal(["First", "Second"], Woken);
        Assert.Same(host, a.gameObject);
        Assert.Same(host, b.gameObject);
        Assert.Equal(["First", "Second"], f.ManagerNames);
        Assert.Same(b, f.GetManager<Second>("Second"));
        Assert.Throws<InvalidOperationException>(() => f.AddManager<Second>("First"));

        f.RemoveManager("First");
        // Lets a frame pass, so the removal has to be visible after the step and not necessarily
        // at once.
        m_Host.Step();
        Assert.Null(f.GetManager<First>("First"));
        Assert.Equal(["Second"], f.ManagerNames);
        Assert.Equal(7, ManagerName.StartUpOrder.Count);
        Assert.Equal(ManagerName.Lua, ManagerName.StartUpOrder[0]);
        Assert.Equal(ManagerName.Game, ManagerName.StartUpOrder[6]);
    }

    [Fact]
    public void WithoutAHostObjectInTheSceneOneIsMade()
    {
        var lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        Assert.Equal("GameManager", lua.gameObject.name);
        Assert.True(m_Host.Log.Contains("No scene object 'GameManager'", LogLevel.Warning));
        Assert.Same(lua, LuaManager.Current);
        Assert.True(lua.IsRunning);
    }

    public void Dispose() => m_Host.Dispose();
}
