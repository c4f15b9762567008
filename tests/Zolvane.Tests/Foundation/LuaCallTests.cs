/*
 * Checks the boundary between C# and Lua in both directions: calls into scripts, calls from
 * scripts into C# classes, and the lifetime of the objects that cross. A test loads a small chunk
 * into the fixture's runtime, calls it through Util, the LuaManager or the runtime itself, and
 * inspects results and log lines. A script error in a call through these wrappers is logged and
 * gives null, while a C# failure reaches the script as nil and a message. AppConst is static and
 * outlives the fixture, so tests that change it successfully put the old values back.
 */
using NLua;
using NLua.Exceptions;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class LuaCallTests : IDisposable
{
    /// <summary>
    /// Util.CallMethod is static and is given no runtime, so it depends on this fixture having set
    /// up the script host first.
    /// </summary>
    private readonly LuaFixture m_F = new();

    /// <summary>
    /// Boom always raises, Inc adds 1 when it gets no argument, and n is a number so that a test
    /// can try to call something that is not a function.
    /// </summary>
    private const string GameModule = """
        Game = { n = 0 }
        function Game.Boom() error("kaboom") end
        function Game.Inc(by) Game.n = Game.n + (by or 1) return Game.n end
        function Game.Echo(...) return ... end
        """;

    [Fact]
    public void AScriptErrorIsCaughtAndLoggedAndTheNextCallWorks()
    {
        m_F.Lua.DoString(GameModule);
        Assert.Null(Util.CallMethod("Game", "Boom"));
        Assert.Equal(1, m_F.ErrorLines("Lua error in Game.Boom"));
        Assert.True(m_F.Host.Log.Contains("kaboom"));
        Assert.True(m_F.Host.Log.Contains("stack traceback"));

        // Lua integers come back as long. The failed call left the state intact, so n goes from 0
        // to 1 and then, with 2 added, to 3.
        Assert.Equal(new object?[] { 1L }, Util.CallMethod("Game", "Inc"));
        Assert.Equal(new object?[] { 3L }, Util.CallMethod("Game", "Inc", 2));
    }

    [Fact]
    public void AMissingRuntimeModuleOrFunctionDoesNothing()
    {
        m_F.Lua.DoString(GameModule);
        Assert.Null(Util.CallMethod("NoSuchModule", "Update", 0.016));
        Assert.Null(Util.CallMethod("Game", "NoSuchFunction"));
        // The name exists but holds a number, which is treated like a missing function.
        Assert.Null(Util.CallMethod("Game", "n"));
        // Absent targets are silent, unlike an error raised inside a function, which is logged.
        Assert.DoesNotContain(m_F.Host.LogLines, l => l.Level == LogLevel.Error);

        m_F.Lua.Close();
        Assert.Null(Util.CallMethod("Game", "Inc"));
        Assert.Null(m_F.Lua.CallFunction("Game.Inc"));

        using var bare = new EngineHost();
        Assert.Null(Util.CallMethod("Game", "Inc"));
    }

    [Fact]
    public void ArgumentsAndResultsKeepTheirKinds()
    {
        m_F.Lua.DoString(GameModule);
        var r = Util.CallMethod("Game", "Echo", 7, 2.5, true, null, "x", SystemLanguage.Russian)!;
        // The int and the enum come back as long, the double stays a double, and the null in the
        // middle keeps its place, so six arguments give six results.
        Assert.Equal(new object?[] { 7L, 2.5, true, null, "x", (long)SystemLanguage.Russian }, r);
    }

    [Fact]
    public void Utf8TextRoundTrips()
    {
        m_F.Lua.DoString(GameModule);
        // Lua's # counts bytes: three characters of three UTF-8 bytes each give 9.
        Assert.Equal(new object?[] { "按键音", 9L }, m_F.Lua.DoString("local s = '按键音' return s, #s"));
        Assert.Equal(new object?[] { "按键音" }, Util.CallMethod("Game", "Echo", "按键音"));
        // The script's print goes to the host log with a [Lua] prefix and a tab between its
        // arguments.
        m_F.Lua.DoString("print('更新失败!', 1)");
        Assert.True(m_F.Host.Log.Contains("[Lua] 更新失败!\t1"));

        string saved = AppConst.UserId;
        try
        {
            m_F.Lua.DoString("AppConst.UserId = '玩家' .. #'玩家'");
            // Two characters of three bytes each give the 6 at the end.
            Assert.Equal("玩家6", AppConst.UserId);
        }
        finally { AppConst.UserId = saved; }
    }

    /// <summary>
    /// Calling an NLua function directly throws a LuaScriptException, so such a caller has to catch
    /// it, whereas Util.CallMethod logs the error and returns null.
    /// </summary>
    [Fact]
    public void NLuaFunctionCallIsProtected()
    {
        var bad = (LuaFunction)m_F.Lua.DoString("return function() error('inside') end")[0]!;
        var good = (LuaFunction)m_F.Lua.DoString("return function(a) return a * 2 end")[0]!;
        var e = Assert.Throws<LuaScriptException>(() => bad.Call());
        Assert.Contains("inside", e.Message);
        // Convert.ToInt64 accepts whichever number type NLua hands back.
        Assert.Equal(42L, Convert.ToInt64(good.Call(21)[0]));
        bad.Dispose();
        good.Dispose();
    }

    [Fact]
    public void AFunctionHandedOverIsCalledProtectedAndReleased()
    {
        var fn = (LuaFunction)m_F.Lua.DoString("return function(x) if x == 'bad' then error('nope') end calls = (calls or 0) + 1 return x end")[0]!;
        Assert.Equal(new object?[] { "ok" }, m_F.Lua.CallAndRelease(fn, "ok"));
        Assert.Null(m_F.Runtime.Call(fn, "again"));   // released: nothing left to call
        // The counter stays at 1, so the call after the release never reached the function.
        Assert.Equal(1L, m_F.Eval("return calls"));

        var failing = (LuaFunction)m_F.Lua.DoString("return function() error('nope') end")[0]!;
        // A function that fails gives null and an error line instead of an exception.
        Assert.Null(m_F.Lua.CallAndRelease(failing));
        Assert.Equal(1, m_F.ErrorLines("nope"));
    }

    /// <summary>
    /// The chunk collects the usual mistakes: a null argument, a dot in place of a colon, missing
    /// arguments, a value of the wrong type and an assignment to a constant.
    /// </summary>
    [Fact]
    public void CSharpFailuresComeBackAsErrorValuesNotLuaErrors()
    {
        m_F.Lua.DoString("""
            pool = MyGameObjectPool.Instance
            function tryCreate()
              local ok, r, e = pcall(function() return pool:CreateObject('k', nil) end)
              return ok, r, e
            end
            function wrongCall() return pool.ClearAll() end
            function noOverload() return Debuger.Log() end
            function setPort() AppConst.ServerPort = 'eighty' return AppConst.ServerPort end
            function setConst() AppConst.AppName = 'Other' return AppConst.AppName end
            """);
        // The results are pcall's flag, then the nil and the message that CreateObject produced in
        // place of an object.
        var r = m_F.Lua.CallFunction("tryCreate")!;
        Assert.Equal(true, r[0]);          // pcall saw no Lua error
        Assert.Null(r[1]);
        Assert.Contains("prefab", (string)r[2]!);

        Assert.Contains("with ':'", (string)m_F.Lua.CallFunction("wrongCall")![1]!);
        Assert.Contains("no overload", (string)m_F.Lua.CallFunction("noOverload")![1]!);
        // The text does not become a port, and the script carries on after the assignment and
        // reads 0.
        Assert.Equal(new object?[] { 0L }, m_F.Lua.CallFunction("setPort"));
        Assert.Equal(new object?[] { "Zolvane" }, m_F.Lua.CallFunction("setConst"));
        Assert.True(m_F.ErrorLines("Lua → C#") >= 4);
        // The runtime still evaluates code after all these failures.
        Assert.Equal(3L, m_F.Eval("return 1 + 2"));
    }

    [Fact]
    public void ScriptsUseTheWhitelistedClasses()
    {
        var template = new GameObject("Template");
        m_F.Lua.DoString("""
            function take(prefab)
              local go = MyGameObjectPool.Instance:CreateObject('xxl_bomb', prefab)
              return go, MyGameObjectPool.Instance:IsCollected(go), MyGameObjectPool.Instance.cache:ContainsKey('xxl_bomb')
            end
            function giveBack(go) MyGameObjectPool.Instance:CollectObject(go) end
            function bundles() local l = AppConst.luaBundleList return l.Count, l:get_Item(12) end
            """);
        var r = m_F.Lua.CallFunction("take", template)!;
        // The object comes back as the GameObject itself, not as a wrapper, and carries the pool
        // key as its name.
        var go = Assert.IsType<GameObject>(r[0]);
        Assert.Equal("xxl_bomb", go.name);
        Assert.Equal(false, r[1]);
        Assert.Equal(true, r[2]);
        m_F.Lua.CallFunction("giveBack", go);
        Assert.False(go.activeSelf);
        // get_Item is the C# indexer and counts from zero, so 12 is the last of 13 entries.
        Assert.Equal(new object?[] { 13L, "lua_3rd_cjson" }, m_F.Lua.CallFunction("bundles"));

        int port = AppConst.ServerPort;
        string address = AppConst.ServerAddress;
        try
        {
            m_F.Lua.DoString("AppConst.ServerAddress = '127.0.0.1' AppConst.ServerPort = 8080");
            Assert.Equal(("127.0.0.1", 8080), (AppConst.ServerAddress, AppConst.ServerPort));
        }
        finally { (AppConst.ServerAddress, AppConst.ServerPort) = (address, port); }
    }

    [Fact]
    public void TheSameObjectIsTheSameValueAndHandlesAreFreedByTheCollector()
    {
        var template = new GameObject("T");
        m_F.Lua.DoString("function same(a, b) return a == b, rawequal(a, b) end function keep(o) kept = o end");
        // rawequal bypasses metamethods, so passing one object twice must yield the very same Lua
        // value.
        Assert.Equal(new object?[] { true, true }, m_F.Lua.CallFunction("same", template, template));
        for (int i = 0; i < 50; i++) m_F.Lua.CallFunction("same", new GameObject("g" + i), template);
        m_F.Lua.CallFunction("keep", template);
        // Lua reclaims a value that has a finalizer only in a cycle after the one that ran it, so
        // a single pass could leave handles behind.
        m_F.Lua.LuaGC();
        m_F.Lua.LuaGC();
        // Of the 51 objects passed in, the template is still held by the global kept, and the
        // small margin leaves room for few others.
        Assert.True(m_F.Runtime.LiveObjects <= 3, $"{m_F.Runtime.LiveObjects} objects still held");
        Assert.Same(template, m_F.Eval("return kept"));
    }

    [Fact]
    public void CoroutinesMayCallIntoCSharp()
    {
        // The code runs on a coroutine's own Lua stack and reaches C# both before and after a
        // yield and a collection. The final co() returns two values, which makes three results.
        var r = m_F.Lua.DoString("""
            local co = coroutine.wrap(function()
              local a = AppConst.AppName
              coroutine.yield(a)
              collectgarbage()
              return AppConst.ExtName, MyGameObjectPool.Instance.m_MaxCount
            end)
            local first = co()
            return first, co()
            """);
        Assert.Equal(new object?[] { "Zolvane", ".orbane3d", 10L }, r);
    }

    [Fact]
    public void APerFrameCallAllocatesNothing()
    {
        m_F.Lua.DoString("ticks = 0 function Tick(dt) ticks = ticks + 1 end");
        // A null module means a global function. The second site names a module that does not
        // exist, so the miss has to be free of allocations too.
        using var site = m_F.Runtime.CallSite(null, "Tick");
        using var missing = m_F.Runtime.CallSite("Nope", "Tick");
        // The warm-up keeps one-time costs, such as JIT compilation, out of the measurement.
        for (int i = 0; i < 10; i++) { site.Call(0.016); missing.Call(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { site.Call(0.016); missing.Call(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten warm-up calls and 1000 measured ones give 1010.
        Assert.Equal(1010L, m_F.Eval("return ticks"));
    }

    [Fact]
    public void TablesPassedAsPlainObjectsAreReleasedAfterTheCall()
    {
        // Debuger.Log takes any object: each table goes in as a registry reference that must not outlive the call.
        m_F.Lua.DoString("for i = 1, 300 do Debuger.LogWarning({ i }) end");
        // Lua hands out freed registry slots again, so a new reference gets a low number if the
        // 300 tables were released and one above 300 if they were kept.
        using var probe = (LuaFunction)m_F.Lua.DoString("return function() end")[0]!;
        // NLua keeps the slot number in a non-public field, hence the reflection.
        var reference = (int)typeof(LuaBase).GetField("_Reference", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(probe)!;
        Assert.True(reference < 100, $"registry reference {reference}: the tables were kept");
    }

    [Fact]
    public void OnlyTheMainThreadMayCallIn()
    {
        var lua = m_F.Lua;
        Exception? seen = null;
        var t = new Thread(() =>
        {
            // An exception that escapes a thread ends the process, so it is caught and carried
            // over. Game is not defined here, so the thread check must come before the lookup,
            // which would merely give null.
            try { lua.Runtime!.CallMethod("Game", "Inc"); }
            catch (Exception e) { seen = e; }
        });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }

    public void Dispose() => m_F.Dispose();
}
