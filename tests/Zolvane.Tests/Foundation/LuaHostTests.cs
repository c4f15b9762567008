/*
 * Checks the script host's life cycle: finding and running Main, forwarding frames to the global
 * Update, LateUpdate and FixedUpdate, resolving required modules, and closing. Sources are
 * registered or search folders added first, InitStart then runs Main, and only after that do the
 * host's steps reach the scripts. Script globals serve as counters, which the tests read back
 * through Eval.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class LuaHostTests : IDisposable
{
    private readonly LuaFixture m_F = new();
    private readonly TempFolder m_Dir = new();

    private const string CountingMain = """
        counts = { update = 0, late = 0, fixed = 0, main = 0 }
        function Main() counts.main = counts.main + 1 end
        function Update(dt, unscaled) counts.update = counts.update + 1 counts.dt = dt end
        function LateUpdate() counts.late = counts.late + 1 end
        function FixedUpdate(step) counts.fixed = counts.fixed + 1 counts.step = step end
        """;

    /// <summary>
    /// The guard gives null instead of a script error while counts does not exist yet.
    /// </summary>
    private object? Count(string key) => m_F.Eval($"return counts and counts.{key}");

    [Fact]
    public void NoFrameReachesTheScriptsBeforeTheHandOverHoweverManyFramesPass()
    {
        m_F.Lua.AddSource("Main.lua", CountingMain);
        m_F.Lua.DoString(CountingMain);   // the functions exist already
        m_F.Host.Step(600);
        Assert.Equal(0L, Count("update"));
        Assert.Equal(0L, Count("fixed"));
        Assert.Equal(0L, Count("late"));

        // InitStart runs Main.lua itself, which replaces the counts table, so counting starts
        // again from zero and Main is seen once.
        m_F.Lua.InitStart();
        Assert.Equal(1L, Count("main"));
        m_F.Host.Step(3);
        Assert.Equal(3L, Count("update"));
        Assert.Equal(3L, Count("late"));
        // Three frames of 1/60 s make 0.05 s, which holds two whole fixed steps of 0.02 s. Time
        // left over from earlier frames may add another, hence the lower bound.
        Assert.True(Count("fixed") is long f && f >= 2);
        Assert.Equal(1.0 / 60, (double)Count("dt")!, 4);
        Assert.Equal(0.02, (double)Count("step")!, 4);

        m_F.Lua.InitStart();   // once only
        Assert.Equal(1L, Count("main"));
    }

    /// <summary>
    /// The cases are, in order, no Main.lua at all, a file without Main, a Main that raises, and a
    /// syntax error.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be run")]
    [InlineData("x = 1", "defines no function Main")]
    [InlineData("function Main() error('bad start') end", "bad start")]
    [InlineData("function Main( end", "does not load")]
    public void AStartThatFailsThrowsAndForwardsNoFrames(string? main, string message)
    {
        // Update is appended so that a wrongly forwarded frame would leave a trace in updates.
        if (main != null) m_F.Lua.AddSource("Main.lua", main + "\nfunction Update() updates = (updates or 0) + 1 end");
        var e = Assert.Throws<ScriptException>(() => m_F.Lua.InitStart());
        Assert.Contains(message, e.Message);
        Assert.False(m_F.Lua.IsStarted);
        m_F.Host.Step(10);
        Assert.Null(m_F.Eval("return updates"));
        Assert.Null(m_F.HostObject.GetComponent<LuaLooper>());
    }

    [Fact]
    public void TheStartFindsMainInTheDataDirectorysScriptFolder()
    {
        // The fixture names this folder but does not create it, so it has to exist before the
        // start looks for Main.lua.
        Directory.CreateDirectory(m_F.DataLuaFolder);
        File.WriteAllText(Path.Combine(m_F.DataLuaFolder, "Main.lua"), "function Main() started = '数据' end");
        m_F.Lua.InitStart();
        Assert.Equal("数据", m_F.Eval("return started"));
        Assert.Contains(m_F.DataLuaFolder, m_F.Lua.Sources!.SearchPath.Select(p => Path.GetFullPath(p).TrimEnd('/')));
    }

    [Fact]
    public void RequireReadsRegisteredSourcesThenTheSearchPath()
    {
        // The .lua.bytes ending is not part of the module name, so the source is found as
        // Logic/Game.
        m_F.Lua.AddSource("Logic/Game.lua.bytes", "Game = { from = 'bundle' } return Game");
        m_Dir.Write("lua/Common/GameGlobal.lua", "GameGlobal = { from = 'folder', text = '按键音' } return GameGlobal");
        m_F.Lua.AddSearchPath(m_Dir.Sub("lua"));

        m_F.Lua.Require("Logic/Game");
        Assert.Equal("bundle", m_F.Eval("return Game.from"));
        // The dotted and the slashed form name one module: the second require returns the table
        // already loaded.
        Assert.Equal(true, m_F.Eval("return require('Logic.Game') == Game"));
        m_F.Lua.Require("Common/GameGlobal");
        Assert.Equal("按键音", m_F.Eval("return GameGlobal.text"));
    }

    [Theory]
    [InlineData("Missing/Module", "no script source")]
    [InlineData("../secret", "refused")]
    [InlineData("/etc/passwd", "refused")]
    [InlineData("Broken", "expected near")]
    public void AModuleThatIsMissingRefusedOrBrokenFailsTheRequire(string module, string message)
    {
        // The file lies just outside the search folder, so ../secret would find it if the path
        // were not refused, and leaked would then be set.
        m_Dir.Write("secret.lua", "leaked = true");
        m_Dir.Write("lua/keep.lua", "");
        m_F.Lua.AddSearchPath(m_Dir.Sub("lua"));
        m_F.Lua.AddSource("Broken", "local = 1");
        var e = Assert.Throws<ScriptException>(() => m_F.Lua.Require(module));
        Assert.Contains(message, e.Message);
        Assert.Null(m_F.Eval("return leaked"));
        // Scripts can catch the same failure with pcall, whose first result is false.
        Assert.Equal(false, m_F.Eval($"return pcall(require, '{module}')"));
    }

    [Fact]
    public void ClosingRaisesClosingFirstThenCallsDoNothing()
    {
        m_F.Lua.DoString("Network = { Unload = function() unloaded = true end }");
        bool sawUnload = false;
        // A call that ran gives a result array that is not null, even though Unload returns
        // nothing, so this tells whether scripts could still be called during Closing.
        m_F.Lua.Closing += () => sawUnload = m_F.Lua.CallMethod("Network", "Unload") != null;
        EngineObject.Destroy(m_F.HostObject);
        // The destruction is carried out by the host's step, so the checks have to wait for it.
        m_F.Host.Step();
        Assert.True(sawUnload);
        Assert.Null(LuaManager.Current);
        Assert.Null(Util.CallMethod("Network", "Unload"));
    }

    public void Dispose()
    {
        m_F.Dispose();
        m_Dir.Dispose();
    }
}
