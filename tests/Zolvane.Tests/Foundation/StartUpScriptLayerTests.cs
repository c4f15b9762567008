/*
 * Runs the shipped Lua scripts inside a LuaFixture and checks them from the C# side. Tests call
 * into the scripts with Util.CallMethod, the way the system does, and read script state back with
 * Eval. StartScripts has to run before either, and the stored settings and the AppConst address
 * have to be set before it, because the scripts read them while starting. The constructor adds the
 * managers and changes static settings; Dispose puts the address, port and log switch back.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>The shipped scripts of data/lua, loaded into the sandboxed state the way the script bundles register them.</summary>
[Collection(ScriptServerAddressCollection.Name)]
public sealed class StartUpScriptLayerTests : IDisposable
{
    private readonly LuaFixture m_F = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these three fields hold the values
    /// from before the constructor blanks the address and switches the log off.
    /// </summary>
    private readonly string m_Address = AppConst.ServerAddress;
    private readonly int m_Port = AppConst.ServerPort;
    private readonly bool m_ShowLog = Debuger.isShowLog;

    public StartUpScriptLayerTests()
    {
        AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel);
        AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);
        AppFacade.Instance.AddManager<NetManager>(ManagerName.Net);
        (AppConst.ServerAddress, AppConst.ServerPort) = ("", 0);
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
        Debuger.isShowLog = false;
    }

    private void StartScripts() => m_F.StartShippedScripts();

    private object? Eval(string chunk) => m_F.Eval(chunk);

    [Theory]
    [InlineData("Game", "OnInitOK")]
    [InlineData("Game", "Update")]
    [InlineData("Game", "FixedUpdate")]
    [InlineData("Game", "OnApplicationFocus")]
    [InlineData("Network", "Start")]
    [InlineData("Network", "OnSocket")]
    [InlineData("Network", "Unload")]
    [InlineData("GamexxlCtrl", "ShowSettlementPanel")]
    [InlineData("GamexxlCtrl", "FinishedUseProps")]
    [InlineData("SceneManager", "GameComplete")]
    [InlineData("AdsMgr", "OnSdkInitializedEvent")]
    [InlineData("AdsMgr", "OnRewardedVideoReceivedRewardEvent")]
    [InlineData("AdsMgr", "OnAdLoadedEvent")]
    public void TheShippedScriptsDefineEveryFunctionTheSystemCalls(string module, string function)
    {
        StartScripts();
        // The table check comes first because indexing a nil global raises a Lua error. With the
        // short-circuit, a missing module gives false and a plain assertion failure.
        Assert.Equal(true, Eval($"return type({module}) == 'table' and type({module}.{function}) == 'function'"));
    }

    [Fact]
    public void TheScriptsTakeEveryAdEventTheBridgeSends()
    {
        StartScripts();
        // Looks up each name listed in AdsMgr.Events as a function on AdsMgr and counts the hits,
        // so dropping one handler gives 16. The expected value is a long because Lua integers
        // arrive as long.
        Assert.Equal(17L, Eval("local n = 0 for _, e in ipairs(AdsMgr.Events) do if type(AdsMgr[e]) == 'function' then n = n + 1 end end return n"));
        Util.CallMethod("AdsMgr", "OnRewardedVideoReceivedRewardEvent", "unit", "coins", 5.0f);
        Assert.Equal(0, m_F.ErrorLines("AdsMgr"));
    }

    /// <summary>
    /// Columns are stored address, stored port, host address, host port, then the expected pair.
    /// Address and port fall back separately: "not a port" still keeps game.example but ends at
    /// 8080, and 70000, above the highest port 65535, gives way to the host's 40123.
    /// </summary>
    [Theory]
    [InlineData(null, null, "", 0, "127.0.0.1", 8080)]
    [InlineData(null, null, "127.0.0.1", 40123, "127.0.0.1", 40123)]
    [InlineData("10.1.2.3", "9000", "127.0.0.1", 40123, "10.1.2.3", 9000)]
    [InlineData("game.example", "not a port", "", 0, "game.example", 8080)]
    [InlineData(null, "70000", "127.0.0.1", 40123, "127.0.0.1", 40123)]
    public void MainSetsTheServerFromTheSettingsThenTheHostThenTheLocalServer(
        string? storedAddress, string? storedPort, string hostAddress, int hostPort, string address, int port)
    {
        // Null leaves the key unset, which is a different case from storing an empty text.
        if (storedAddress != null) Prefs.SetString("Zolvane_ServerAddress", storedAddress);
        if (storedPort != null) Prefs.SetString("Zolvane_ServerPort", storedPort);
        (AppConst.ServerAddress, AppConst.ServerPort) = (hostAddress, hostPort);
        StartScripts();
        Assert.Equal((address, port), (AppConst.ServerAddress, AppConst.ServerPort));
    }

    [Fact]
    public void TheTwelveBoardClipsAreRegisteredUnderTheirNames()
    {
        StartScripts();
        var sound = SoundManager.Instance!;
        string[] clips =
        {
            "xxl_genprop", "xxl_hanglie", "xxl_bomb", "xxl_itemclear", "xxl_icebreak", "xxl_bubblebreak",
            "xxl_balloonbreak", "propmix_1", "propmix_2", "propmix_3", "propmix_5", "propmix_6",
        };
        // The name is passed as the message so that a failure tells which clip is missing.
        foreach (var name in clips) Assert.True(sound.LoadAudioClip(name) != null, name);

        // Registering again (a second start) neither throws nor logs an error.
        Assert.Equal(12L, Eval("return GameGlobal.RegisterBoardClips()"));
        Assert.Equal(0, m_F.ErrorLines("already registered"));
    }

    [Fact]
    public void RepliesAreMatchedToTheirRequestsByReqIdWhateverTheirOrder()
    {
        (AppConst.ServerAddress, AppConst.ServerPort) = ("127.0.0.1", 1);   // nothing answers there
        StartScripts();
        // The variables are Lua globals because the later Eval calls are separate chunks and could
        // not see locals. Each callback appends its own letter and the reply's n, so got shows
        // both which callback ran and which reply it received.
        m_F.Lua.DoString("""
            got = {}
            first = Network.Get("island/a", { userId = 7 }, function(r) got[#got + 1] = "a" .. r.n end)
            second = Network.Get("island/b", {}, function(r) got[#got + 1] = "b" .. r.n end)
            """);
        Assert.Equal(2L, Eval("return Network.Pending()"));
        // The ids are read back, not assumed. The cast unboxes, so it needs exactly a long.
        long first = (long)Eval("return first")!, second = (long)Eval("return second")!;
        Assert.NotEqual(first, second);

        // The second request is answered first. In a $$ raw string only double braces interpolate,
        // so the single braces stay as JSON.
        Util.CallMethod("Network", "OnSocket", (int)second, $$"""{"reqId":{{second}},"n":2}""");
        Util.CallMethod("Network", "OnSocket", (int)first, $$"""{"reqId":{{first}},"n":1,"name":"按键音"}""");
        Util.CallMethod("Network", "OnSocket", 99, """{"reqId":99,"n":3}""");   // no such request
        // The first request was already settled by the reply above, so this unreadable text has no
        // callback left to run.
        Util.CallMethod("Network", "OnSocket", (int)first, "not json");
        // Each callback ran once with its own reply, in order of arrival; the reply for 99 added
        // nothing.
        Assert.Equal("b2,a1", Eval("return table.concat(got, ',')"));
        Assert.Equal(0L, Eval("return Network.Pending()"));
    }

    [Fact]
    public void ARequestWithoutAUsableReplyCallsBackWithAFailure()
    {
        (AppConst.ServerAddress, AppConst.ServerPort) = ("127.0.0.1", 1);   // nothing answers there
        StartScripts();
        // note builds a callback that records its name, the reply, the raw text and the reason,
        // joined by colons. tostring is needed for the first two arguments because joining nil
        // raises an error in Lua. The broken callback raises on purpose, to show that it does not
        // keep the others from being called.
        m_F.Lua.DoString("""
            failed = {}
            local function note(name) return function(r, text, why) failed[#failed + 1] = name .. ":" .. tostring(r) .. ":" .. tostring(text) .. ":" .. why end end
            broken = Network.Get("island/broken", {}, function() error("the caller's own fault") end)
            lost = Network.Get("island/lost", {}, note("lost"))
            bad = Network.Get("island/bad", {}, note("bad"))
            """);
        Assert.Equal(3L, Eval("return Network.Pending()"));

        // A reply with a lone surrogate in a member name is malformed: its request fails at once.
        long bad = (long)Eval("return bad")!;
        // A raw string leaves the backslash alone, so the escape itself reaches the JSON reader
        // and not a character made by C#.
        string reply = $$"""{"\ud800":1,"reqId":{{bad}}}""";
        Util.CallMethod("Network", "OnSocket", (int)bad, reply);
        Assert.Equal($"bad:nil:{reply}:malformed reply", Eval("return table.concat(failed, ',')"));

        // 34 updates of one second stay below the 35 s limit, so broken and lost are still
        // pending. The next step of 1.5 s brings the total to 35.5 and both expire.
        for (int i = 0; i < 34; i++) Util.CallMethod("Game", "Update", 1.0f);
        Assert.Equal(2L, Eval("return Network.Pending()"));
        Util.CallMethod("Game", "Update", 1.5f);
        Assert.Equal($"bad:nil:{reply}:malformed reply,lost:nil:nil:no reply within 35 s", Eval("return table.concat(failed, ',')"));
        Assert.Equal(0L, Eval("return Network.Pending()")); // the failing callback stopped no other

        // A reply that comes after all is only noted.
        long lost = (long)Eval("return lost")!;
        Util.CallMethod("Network", "OnSocket", (int)lost, $$"""{"reqId":{{lost}}}""");
        // Still the entries for bad and lost only: a request that has expired is not called back a
        // second time.
        Assert.Equal(2L, Eval("return #failed"));
    }

    [Fact]
    public void TheLoadingPanelStaysUntilTheMainScreenHasTakenOver()
    {
        StartScripts();
        var panel = new GameObject("LoadingPanel", true);
        PanelManager.Instance!.Adopt(panel);
        // Five seconds without the ready call must not remove the panel: elapsed time alone is not
        // enough.
        for (int i = 0; i < 5; i++) Util.CallMethod("Game", "Update", 1.0f);
        Assert.True(EngineObject.IsAlive(panel));
        Assert.True(PanelManager.Instance.Panels.ContainsKey("LoadingPanel"));

        Util.CallMethod("Game", "OnMainScreenReady");
        Util.CallMethod("Game", "Update", 0.5f);
        Assert.True(PanelManager.Instance.Panels.ContainsKey("LoadingPanel")); // held a moment so the two cross
        // 0.5 s after the ready call the panel is still there; this step makes it 1.1 s, which is
        // past the hold.
        Util.CallMethod("Game", "Update", 0.6f);
        Assert.False(PanelManager.Instance.Panels.ContainsKey("LoadingPanel"));
    }

    [Fact]
    public void TheBoardAndSceneCallsAreTakenAndLogged()
    {
        StartScripts();
        Util.CallMethod("GamexxlCtrl", "ShowSettlementPanel", "win", 12, 3400, 2);
        Util.CallMethod("GamexxlCtrl", "FinishedUseProps");
        Util.CallMethod("SceneManager", "GameComplete");
        // The four arguments land in order in result, level, score and stars. The numbers have to
        // arrive as integers, since a float would print as 12.0.
        Assert.Equal("win 12 3400 2", Eval("local r = GamexxlCtrl.lastResult return r.result .. ' ' .. r.level .. ' ' .. r.score .. ' ' .. r.stars"));
        Assert.Equal(1L, Eval("return GamexxlCtrl.propsUsed"));
        Assert.Equal(1L, Eval("return SceneManager.completed"));
    }

    [Theory]
    [InlineData("""{"a":[1,2.5,"x"],"b":{"c":true,"d":null},"e":"按键音 \"q\"\n"}""")]
    [InlineData("""[]""")]
    [InlineData("""{"big":12345678901,"neg":-0.5,"exp":1e3,"u":"\u00e9\ud83d\ude00"}""")]
    public void TheJsonModuleReadsWhatItWrites(string json)
    {
        StartScripts();
        m_F.Lua.DoString("cjson = require('cjson')");
        // Compares the first output with a second round trip, not with the input, because spacing,
        // escapes and number forms such as 1e3 may legitimately be written differently. The second
        // return value is shown when the check fails.
        var r = m_F.Lua.DoString($"local once = cjson.encode(cjson.decode({LuaString(json)})) return once == cjson.encode(cjson.decode(once)), once");
        Assert.True(r[0] is true, $"not stable: {r[1]}");
    }

    [Fact]
    public void TheJsonModuleKeepsValuesAndRefusesMalformedText()
    {
        StartScripts();
        m_F.Lua.DoString("cjson = require('cjson')");
        // A whole number stays an integer, a number with an exponent becomes a float, and null
        // becomes cjson.null, since a nil would drop the key from the table. The doubled
        // backslashes are for the Lua literal, which turns each pair into one.
        Assert.Equal(new object?[] { 12345678901L, 1000.0, "é😀", true },
            m_F.Lua.DoString("""local v = cjson.decode('{"i":12345678901,"e":1e3,"u":"\\u00e9\\ud83d\\ude00","n":null}') return v.i, v.e, v.u, v.n == cjson.null"""));
        // The table lists s first but the text has a first: the output does not follow the order
        // of writing.
        Assert.Equal("""{"a":[1,2],"s":"\"\\\n"}""", Eval("""return cjson.encode({ s = '"\\\n', a = { 1, 2 } })"""));
        // In order: an unclosed object, a trailing comma, a missing colon, a leading zero, a lone
        // surrogate, a cut-off word, text after the value and a raw control character. The
        // parentheses around pcall keep only its first result, the success flag.
        foreach (var bad in new[] { "{", "[1,]", "{\"a\" 1}", "01", "\"\\ud800\"", "tru", "[1] x", "\"\u0001\"" })
            Assert.Equal(false, Eval($"return (pcall(cjson.decode, {LuaString(bad)}))"));
    }

    /// <summary>
    /// Writes each UTF-8 byte as a decimal Lua escape, so quotes, backslashes and control
    /// characters need no special care: [] becomes "\91\93". Lua reads up to three digits per
    /// escape, and since a backslash or the closing quote follows each number, no digit can run
    /// into the next.
    /// </summary>
    private static string LuaString(string s) => "\"" + string.Concat(System.Text.Encoding.UTF8.GetBytes(s).Select(b => "\\" + b)) + "\"";

    public void Dispose()
    {
        m_F.Dispose();
        (AppConst.ServerAddress, AppConst.ServerPort) = (m_Address, m_Port);
        Debuger.isShowLog = m_ShowLog;
    }
}
