/*
 * Drives the whole start-up on a headless host, from the entry component through the managers and
 * the update step to the hand-over, after which frames, fixed steps and focus changes reach the
 * Lua scripts. A test first calls Package to lay out the shipped bundles, then StartUp, then
 * usually RunToHandOver; whatever should change the start-up is set before StartUp. The recording
 * scripts note their calls, and the tests compare those notes, the log lines and
 * GameManager.initialize with what should have happened.
 */
using System.Net;
using System.Net.Sockets;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

// The start-up and the scripts change the log switch and the script server address: run alone.
[Collection(ScriptServerAddressCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// The calls the recording scripts note in a complete start-up: Main, then each module as it
    /// loads, then the two entry points. Comparing the whole list catches a wrong order as well as
    /// a call made twice.
    /// </summary>
    private static readonly string[] HandOverCalls =
    {
        "Main", "Logic/Game", "Logic/Network", "Logic/AdsMgr", "Common/GameGlobal", "Controller/GamexxlCtrl",
        "Network.Start", "Game.OnInitOK",
    };

    private readonly StartUpFixture m_F = new();

    [Fact]
    public void TheEntryComponentSwitchesTheLogOffAndAddsTheSevenManagersInOrderOnce()
    {
        // Switched on first, so that finding it off below proves the entry component did it.
        Debuger.isShowLog = true;
        m_F.Package();
        var entry = new GameObject("Entry").AddComponent<Main>();
        Assert.False(Debuger.isShowLog);

        m_F.Host.Step();
        Assert.Equal(ManagerName.StartUpOrder, AppFacade.Instance.ManagerNames);
        var onHost = m_F.HostObject.GetComponents<Manager>().Select(m => m.GetType()).ToArray();
        // Compares component types in the order they sit on the host object, so a manager added
        // under the right name but with the wrong class fails here.
        Assert.Equal(new[]
        {
            typeof(LuaManager), typeof(PanelManager), typeof(SoundManager), typeof(NetManager),
            typeof(ResourceManager), typeof(ThreadManager), typeof(GameManager),
        }, onHost);
        Assert.True(AppFacade.Instance.HasCommand(SocketCommand.MessageName));

        // A second entry (a later game scene) starts nothing again.
        new GameObject("Entry 2").AddComponent<Main>();
        m_F.Host.Step();
        Assert.Equal(7, m_F.HostObject.GetComponents<Manager>().Length);
        Assert.Equal(ManagerName.StartUpOrder, AppFacade.Instance.ManagerNames);
    }

    [Fact]
    public void NothingIsForwardedBeforeTheHandOverHoweverManyFramesPass()
    {
        m_F.Package();
        // A store that takes the connection and never answers keeps the update step waiting.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. The system completes connections to a listening
        // socket even though nothing accepts them, so the request connects and then waits.
        silent.Start();
        // Has to be set before StartUp, which begins the update step that reads the list from
        // here.
        AppConst.UpdateUrl = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/zolvane/hotfix/Android/StreamingAssets/";
        m_F.StartUp();
        // The entry points exist in the state already: only the game manager's gate keeps them silent.
        m_F.Lua!.DoString("""
            forwarded = 0
            Game = { Update = function() forwarded = forwarded + 1 end, FixedUpdate = function() forwarded = forwarded + 1 end,
                     OnApplicationFocus = function() forwarded = forwarded + 1 end }
            """);

        // 400 frames of 1/60 s are more than six seconds of game time. Focus is lost and regained
        // on the way so that the focus call gets its chance to leak through too.
        for (int i = 0; i < 400; i++)
        {
            m_F.Host.Step();
            if (i == 100) m_F.Host.Runtime.SetFocus(false);
            if (i == 200) m_F.Host.Runtime.SetFocus(true);
        }
        Assert.False(GameManager.initialize);
        Assert.True(m_F.Game!.Updater.IsRunning, "the update step should still be waiting for the list");
        Assert.Equal(0L, m_F.Number("forwarded"));
        // The status text shows that start-up is held in the update step and has not ended early
        // for some other reason.
        Assert.Equal(ResourceUpdater.UnzipStatus, m_F.Game.loading!.slider_text!.text);
    }

    [Fact]
    public void AfterTheHandOverFramesFixedStepsAndFocusReachTheScripts()
    {
        m_F.Package();
        m_F.StartUp();
        m_F.RunToHandOver();

        Assert.Equal(HandOverCalls, m_F.Calls());
        Assert.Equal(1, m_F.LogLines(LogLevel.Info, GameManager.InitializeOkLog));

        // The panel sits under the canvas with its progress bar gone; the status tells how the update ended.
        var loading = m_F.Game!.loading!;
        Assert.Equal(Loading.PanelName, loading.go!.name);
        Assert.Same(m_F.Canvas.transform, loading.trans!.parent);
        Assert.False(loading.m_GO_Slider!.activeSelf);
        // The update ended with the network error status, yet the calls above are complete: a
        // failed update does not block the hand-over.
        Assert.Equal(ResourceUpdater.NetworkErrorStatus, loading.slider_text!.text);
        Assert.Equal(AppConst.GameFrameRate, Application.targetFrameRate);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);

        // Frames may have run since the hand-over, so the count is taken as a difference: ten
        // steps, ten updates.
        long before = m_F.Number("Game.updates");
        m_F.Host.Step(10);
        Assert.Equal(before + 10, m_F.Number("Game.updates"));
        Assert.Equal(1.0 / 60, Convert.ToDouble(m_F.Lua!.DoString("return Game.dt")[0]), 4);
        // Fixed steps need not match frames one to one, so only their arrival is checked.
        Assert.True(m_F.Number("Game.fixed") > 0);

        m_F.Host.Runtime.SetFocus(false);
        m_F.Host.Runtime.SetFocus(true);
        Assert.Equal("false,true", m_F.Lua.DoString("local t = {} for i, f in ipairs(Game.focus) do t[i] = tostring(f) end return table.concat(t, ',')")[0]);
    }

    [Fact]
    public void AMissingLoadingPanelBundleDoesNotStopTheStartUp()
    {
        m_F.Package(loadingPanel: false);
        m_F.StartUp();
        m_F.RunToHandOver();

        Assert.Equal(HandOverCalls, m_F.Calls());
        Assert.Null(m_F.Game!.loading!.go);
        Assert.Equal(1, m_F.LogLines(LogLevel.Warning, "without the loading panel"));
        m_F.Host.Step(3);
        // Three steps give exactly three updates, so the missing panel neither delays nor loses
        // forwarded frames.
        Assert.Equal(3L, m_F.Number("Game.updates"));
    }

    [Fact]
    public void TheFirstRunReadsThePanelFromThePackageAndLaterRunsFromTheDataDirectory()
    {
        m_F.Package();
        Assert.Equal(m_F.PackagedDir + "loading.orbane3d", Loading.BundleAddress());
        m_F.StartUp();
        m_F.RunToHandOver();
        // The same call now gives another address, because start-up has copied the packaged files
        // into the data directory.
        Assert.Equal(m_F.DataDir + "loading.orbane3d", Loading.BundleAddress());
        Assert.True(File.Exists(Loading.BundleAddress()));
    }

    [Fact]
    public void ScriptsAskingForTheUpdateOrTheManifestAgainDoNotWipeBundlesOrHandOverTwice()
    {
        m_F.Package();
        m_F.StartUp();
        m_F.RunToHandOver();
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        int loaded = resources.LoadedBundleCount;
        // A file of the test's own, put among the extracted scripts. A wipe followed by a fresh
        // extraction would not bring it back.
        string marker = m_F.DataDir + "lua/kept.txt";
        File.WriteAllText(marker, "kept");

        // Asks for both steps back to back, so the manifest step comes while the update may still
        // be running. The later call repeats the request once the updater is idle.
        m_F.Lua!.DoString("GameManager.Instance:CheckExtractResource() GameManager.Instance:OnResourceInited()");
        Assert.True(m_F.Host.RunUntilReal(() => !m_F.Game!.Updater.IsRunning, TimeSpan.FromSeconds(30)));
        m_F.Host.Step(10);
        m_F.Lua.DoString("GameManager.Instance:CheckExtractResource()");
        Assert.True(m_F.Host.RunUntilReal(() => !m_F.Game!.Updater.IsRunning, TimeSpan.FromSeconds(30)));
        m_F.Host.Step(10);

        Assert.Equal(HandOverCalls, m_F.Calls());
        Assert.True(File.Exists(marker), "the data directory was wiped");
        Assert.True(resources.LoadedBundleCount >= loaded);
        // One line from the start-up and one from the repeated request. The line may come again,
        // but the call list above shows that the scripts were not handed over again.
        Assert.Equal(2, m_F.LogLines(LogLevel.Info, GameManager.InitializeOkLog));
    }

    [Fact]
    public void OnlyTheTwoStartUpStepsOfTheGameManagerReachTheScripts()
    {
        m_F.Package();
        m_F.StartUp();
        // Reading a member that is not exposed may raise an error or give nil; pcall lets both
        // count as absent.
        var r = m_F.Lua!.DoString("""
            local gm = GameManager.Instance
            local function has(name) local ok, v = pcall(function() return gm[name] end) return ok and v ~= nil end
            return has('CheckExtractResource'), has('OnResourceInited'), has('OnInitialize'), has('Init'), has('loading')
            """);
        Assert.Equal(new object?[] { true, true, false, false, false }, r);
    }

    /// <summary>
    /// Three ways to fail: Main raises an error, Main is not defined at all, and a module raises
    /// while it loads.
    /// </summary>
    [Theory]
    [InlineData("Main.lua", "function Main() error('main broke') end")]
    [InlineData("Main.lua", "function Other() end")]
    [InlineData("Logic/AdsMgr.lua", "error('module broke')")]
    public void AFailingScriptStopsTheHandOverAndNothingIsForwarded(string module, string source)
    {
        // Works on a copy because RecordingScripts is static and shared with the other tests. Only
        // the source is replaced below; the module stays in its bundle.
        var scripts = StartUpFixture.RecordingScripts.ToDictionary(s => s.Key, s => s.Value);
        scripts[module] = (scripts[module].Bundle, source);
        m_F.Package(scripts);
        m_F.StartUp();
        // Waits for the error line, since RunToHandOver would wait for something that does not
        // come here. The extra steps then give a wrongly opened gate time to show.
        Assert.True(m_F.Host.RunUntilReal(() => m_F.LogLines(LogLevel.Error, "The scripts did not start") > 0, TimeSpan.FromSeconds(30)));
        m_F.Host.Step(5);

        Assert.False(GameManager.initialize);
        Assert.DoesNotContain("Game.OnInitOK", m_F.Calls());
        Assert.DoesNotContain("Network.Start", m_F.Calls());
        // A script that fails early can leave Game undefined, so nil is accepted as well as zero.
        var updates = m_F.Lua!.DoString("return Game and Game.updates")[0];
        Assert.True(updates is null or 0L, $"Game.Update ran {updates} times");
    }

    public enum Teardown { HostObject, ScriptHostFirst, GameManagerFirst, RuntimeShutdown }

    [Theory]
    [InlineData(Teardown.HostObject)]
    [InlineData(Teardown.ScriptHostFirst)]
    [InlineData(Teardown.GameManagerFirst)]
    [InlineData(Teardown.RuntimeShutdown)]
    public void TeardownUnloadsTheNetworkModuleOnceBeforeTheScriptStateCloses(Teardown how)
    {
        m_F.Package();
        m_F.StartUp();
        m_F.RunToHandOver();
        // Kept in a local so that its state can still be asked for after the objects are
        // destroyed.
        var lua = m_F.Lua!;

        switch (how)
        {
            case Teardown.HostObject: EngineObject.Destroy(m_F.HostObject); break;
            case Teardown.ScriptHostFirst: EngineObject.Destroy(lua); break;
            case Teardown.GameManagerFirst: EngineObject.Destroy(m_F.Game!); break;
            case Teardown.RuntimeShutdown: m_F.Host.Runtime.Shutdown(); break;
        }
        // Destroyed objects get a step to be torn down in; a runtime shutdown is checked without
        // one.
        if (how != Teardown.RuntimeShutdown) m_F.Host.Step();

        // The unload prints through the state: had the state closed first, the line would be missing.
        Assert.Equal(1, m_F.LogLines(LogLevel.Info, "Network.Unload ran"));
        Assert.False(lua.IsRunning);
    }

    public void Dispose() => m_F.Dispose();
}
