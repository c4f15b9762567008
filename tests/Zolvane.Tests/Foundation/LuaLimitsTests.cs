/*
 * Runs Lua scripts that loop forever, backtrack without end or allocate without bound, and checks
 * that the host cuts them off and can still use the same state. The constructor builds one runtime
 * with tight limits, and most tests define a global function with DoString, run it through
 * CallMethod or a call site, then count the error lines in the shared log. AssertStillWorks closes
 * several tests by running a small chunk in the state that has just failed. The last test checks
 * where the limits come from: the host's settings, or defaults when nothing is stored.
 */
using System.Globalization;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>A script cannot freeze the game with a loop, a pattern or an allocation: the call fails and the game goes on.</summary>
public sealed class LuaLimitsTests : IDisposable
{
    /// <summary>
    /// Kept in a field because a failed CallMethod shows only as a null result; what went wrong has
    /// to be read from the log.
    /// </summary>
    private readonly EngineLog m_Log = new();
    private readonly LuaRuntime m_Rt;

    public LuaLimitsTests()
    {
        // The short call limit keeps each endless loop to about a tenth of a second of test time.
        m_Rt = new LuaRuntime(m_Log, limits: new LuaLimits
        {
            CallLimit = TimeSpan.FromMilliseconds(100),
            MemoryLimitBytes = 32L * 1024 * 1024,
        });
    }

    /// <summary>
    /// Counts over the whole life of the log, so a test that expects exactly 1 also proves that
    /// nothing earlier in it logged the same text. The match is ordinal and case-sensitive.
    /// </summary>
    private int Errors(string fragment) =>
        m_Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Lua integers arrive in C# as long, hence 2L; an int 2 would not compare equal here.
    /// </summary>
    private void AssertStillWorks() => Assert.Equal(new object?[] { 2L }, m_Rt.DoString("return 1 + 1"));

    // Each defines Run(); calling it must fail on the deadline.
    [Theory]
    [InlineData("plain loop", "function Run() while true do end end")]
    [InlineData("loop caught by the script's own pcall", "function Run() while true do pcall(function() while true do end end) end end")]
    [InlineData("loop caught by xpcall", "function Run() while true do xpcall(function() while true do end end, function(e) return e end) end end")]
    [InlineData("loop in a coroutine", "function Run() coroutine.wrap(function() while true do end end)() end")]
    [InlineData("loop in a resumed coroutine", "function Run() local co = coroutine.create(function() while true do end end) coroutine.resume(co) while true do end end")]
    [InlineData("looping __tostring", "function Run() return tostring(setmetatable({}, { __tostring = function() while true do end end })) end")]
    [InlineData("looping comparator", "function Run() local t = {} for i = 1, 50 do t[i] = i end table.sort(t, function(a, b) while true do end end) end")]
    [InlineData("loop of host calls", "function Run() while true do print(1) end end")]
    [InlineData("looping __close", "function Run() local x <close> = setmetatable({}, { __close = function() while true do end end }) end")]
    public void ARunawayCallFailsNamingTheFunctionAndTheStateGoesOn(string what, string script)
    {
        m_Rt.DoString(script);
        // Defining Run costs nothing; the loop starts only here. A failed call gives null and a
        // log line instead of an exception.
        Assert.Null(m_Rt.CallMethod(null, "Run"));
        // Exactly one line of each kind is required even where the script wraps its loop in pcall
        // inside another loop: catching the error must neither hide it nor make it repeat.
        Assert.True(Errors("Lua error in Run") == 1 && Errors("ran past its limit") == 1, what);
        AssertStillWorks();
        // Runs a loop, not just an expression, so a deadline still in force from the failed call
        // would show up here. The sum is 1 + 2 + 3 = 6.
        Assert.Equal(new object?[] { 6L }, m_Rt.DoString("local n = 0 for i = 1, 3 do n = n + i end return n + 0"));
    }

    [Fact]
    public void ARunawayChunkThrowsAndAPerFrameCallIsCutEveryFrame()
    {
        // DoString reports the overrun by throwing, unlike CallMethod, so the message is read from
        // the exception and not from the log.
        var e = Assert.Throws<ScriptException>(() => m_Rt.DoString("while true do end", "spin"));
        Assert.Contains("ran past its limit", e.Message);

        // The counter goes up before the loop starts, so it records how often Update was entered
        // even though no call ever finishes.
        m_Rt.DoString("frames = 0 function Update(dt) frames = frames + 1 while true do end end");
        using var site = m_Rt.CallSite(null, "Update");
        site.Call(0.016);
        site.Call(0.016);
        // A count of 2 shows that the second call really ran and that the site was not switched
        // off after its first failure.
        Assert.Equal(new object?[] { 2L }, m_Rt.DoString("return frames"));
        // The same failure is logged once, not every frame.
        Assert.Equal(1, Errors("Lua error in Update"));
    }

    [Fact]
    public void ALaterCallGetsItsOwnTimeAndFullPace()
    {
        m_Rt.DoString("function Run() while true do end end function Count() local n = 0 for i = 1, 200000 do n = n + 1 end return n end");
        Assert.Null(m_Rt.CallMethod(null, "Run"));
        // 200000 rounds must fit into the 100 ms limit. If the time used up by Run were still
        // counted, or the state stayed slowed down after the cut, this would give null instead of
        // the number.
        Assert.Equal(new object?[] { 200000L }, m_Rt.CallMethod(null, "Count"));
    }

    [Theory]
    [InlineData("string.find(string.rep('a', 3000), string.rep('a*', 20) .. 'b')")]
    [InlineData("string.match(string.rep('a', 100000), '.-.-.-.-b')")]
    [InlineData("string.gsub(string.rep('a', 3000), string.rep('a?', 40) .. 'b', '')")]
    [InlineData("for w in string.gmatch(string.rep('a', 3000), string.rep('(a*)', 15) .. 'b') do end")]
    [InlineData("return (string.rep('a', 3000)):find(string.rep('a-', 20) .. 'b')")]
    public void APathologicalPatternFailsInsteadOfHanging(string chunk)
    {
        // Each chunk makes the matcher try a huge number of ways to split the subject before it
        // can give up, because no 'b' occurs in the text. That work happens inside a single
        // library call, not in Lua instructions.
        m_Rt.DoString($"function Run() {chunk} end");
        Assert.Null(m_Rt.CallMethod(null, "Run"));
        // The expected text belongs to the pattern functions' own budget and differs from the
        // deadline message used by the loop tests.
        Assert.Equal(1, Errors("pattern too costly"));
        AssertStillWorks();
    }

    [Theory]
    [InlineData("string.rep('x', 1 << 30)")]
    [InlineData("local t = {} for i = 1, 3e7 do t[i] = i end")]
    [InlineData("local t = {} for i = 1, 1e5 do t[i] = string.rep('y', 1000 + i) end")]
    [InlineData("local s = 'z' for i = 1, 40 do s = s .. s end")]
    public void AnAllocationPastTheCapIsAMemoryErrorAndTheStateRecovers(string chunk)
    {
        // A runtime of its own with 30 seconds per call, so that the slow allocating loops reach
        // the 32 MiB cap before they run out of time. It writes to the same log, which lets Errors
        // see its failures.
        using var rt = new LuaRuntime(m_Log, limits: new LuaLimits { CallLimit = TimeSpan.FromSeconds(30), MemoryLimitBytes = 32L * 1024 * 1024 });
        rt.DoString($"function Run() {chunk} end");
        Assert.Null(rt.CallMethod(null, "Run"));
        // The chunks reach the cap differently: 1 << 30 asks for 1 GiB in one go, while the
        // doubling string starts at 1 byte and would need 32 MiB for its 25th step alone.
        Assert.Equal(1, Errors("not enough memory (the script state may hold 32 MiB)"));
        rt.Collect();
        // After a collection the failed call's data must be gone; 4 MiB leaves room for the
        // libraries but not for a leaked table or string.
        Assert.True(rt.MemoryInUse < 4L * 1024 * 1024, $"{rt.MemoryInUse} bytes held after the failed call");
        // The concatenation makes a new string at run time, so this also shows that the state can
        // allocate again.
        Assert.Equal(new object?[] { "ok" }, rt.DoString("return ('o') .. 'k'"));
    }

    [Fact]
    public void ScriptTablesCannotHaveFinalisers()
    {
        var e = Assert.Throws<ScriptException>(() => m_Rt.DoString("setmetatable({}, { __gc = function() while true do end end })"));
        Assert.Contains("finalisers", e.Message);
        // The mere presence of __gc is refused, even with a value that could not be called.
        Assert.Throws<ScriptException>(() => m_Rt.DoString("setmetatable({}, { __gc = true })"));
        // A __gc added afterwards is never run: the table was not marked for finalisation.
        m_Rt.DoString("local mt = {} setmetatable({}, mt) mt.__gc = function() while true do end end");
        // Forces the collection in which a finaliser would run; the endless loop would then show
        // as a hang or a failure.
        m_Rt.Collect();
        AssertStillWorks();
    }

    [Fact]
    public void TheLimitsComeFromTheSettings()
    {
        using var host = new EngineHost();
        // Both values are stored before the Lua manager is added, and the runtime it creates is
        // then expected to carry them: 75 as milliseconds and 64 as MiB.
        host.Runtime.Settings.SetInt(LuaLimits.CallLimitSetting, 75);
        host.Runtime.Settings.SetInt(LuaLimits.MemoryLimitSetting, 64);
        var go = new GameObject(AppFacade.HostObjectName);
        var lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        Assert.Equal(TimeSpan.FromMilliseconds(75), lua.Runtime!.Limits.CallLimit);
        Assert.Equal(64L * 1024 * 1024, lua.Runtime.Limits.MemoryLimitBytes);
        // An empty store has neither setting, so these two lines pin the defaults, with memory at
        // 256 MiB.
        Assert.Equal(LuaLimits.DefaultCallLimitMs, (int)LuaLimits.FromSettings(new MemorySettingsStore()).CallLimit.TotalMilliseconds);
        Assert.Equal(256L * 1024 * 1024, LuaLimits.FromSettings(new MemorySettingsStore()).MemoryLimitBytes);
    }

    public void Dispose() => m_Rt.Dispose();
}
