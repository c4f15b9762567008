/*
 * Drives the reel from its shipped Lua script and checks both sides: what the script asked for and
 * counted, and where the C# reel rests. The constructor starts the shipped scripts, builds the
 * screen and adds a runner holding the reel and the sprite holder; the first frame hands the reel
 * to the script. Tests that choose their own stops call StartWithoutAutomaticStops first, and
 * StopAndWait then names a symbol and steps frames until the script's landed counter rises.
 */
using Zolvane.Engine;
using Zolvane.Scenes;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.Shop;

/// <summary>The developer scene's reel driven by the shipped script through the real script host.</summary>
// The shipped scripts' start sets the scripts' server address, which is process-wide.
[Collection(ScriptServerAddressCollection.Name)]
public sealed class ScriptReelScriptTests : IDisposable
{
    private readonly LuaFixture m_F = new();
    private readonly ScriptReelTemplates.Parts m_Parts;

    public ScriptReelScriptTests()
    {
        m_F.StartShippedScripts();
        var canvas = GameScene.CreateCanvas();
        m_Parts = ScriptReelScene.BuildScreen(canvas.transform);
        var runner = new GameObject("Runner").AddComponent<ScriptReelRunner>();
        runner.reel = m_Parts.Reel;
        runner.holder = m_Parts.Holder;
    }

    public void Dispose() => m_F.Dispose();

    private SetSlotsPosition Reel => m_Parts.Reel;

    private string? Landed => ScriptReelStatus.ReferenceSymbol(Reel);

    /// <summary>
    /// The cast gives null while the script's value is not an integer, for instance nil, and that
    /// counts as 0 landings.
    /// </summary>
    private long Landings => m_F.Eval("return ScriptReel.landed") as long? ?? 0;

    /// <summary>Starts the scene with the script's own stop put off, so that the test asks for the stops.</summary>
    private void StartWithoutAutomaticStops()
    {
        // The order matters: the script is loaded so that its table exists, both waits are raised
        // to 1e9 seconds, and only then does a frame run. Stepping first would start the reel with
        // the script's own times.
        m_F.Lua.Require(ScriptReelRunner.ScriptFile);
        m_F.Lua.DoString("ScriptReel.SpinSeconds = 1e9 ScriptReel.RestSeconds = 1e9");
        m_F.Host.Step();
    }

    private void StopAndWait(string name)
    {
        // The wait depends on the completion reaching the script's counter, so it cannot be used
        // while SceneManager.GameComplete is replaced by something that does not count.
        long before = Landings;
        m_F.Lua.DoString($"ScriptReel.StopOn('{name}')");
        Assert.True(m_F.Host.RunUntil(() => Landings > before, 30f), "the script never heard the reel land");
    }

    [Fact]
    public void TheShippedScriptRunsTheReelAndLandsOnEachOfItsStopsInTurn()
    {
        m_F.Host.Step(); // the runner hands the reel over
        var stops = new List<string>();
        // Lua lists start at 1, so script indexes 1 to 5 become 0 to 4 in the C# list.
        for (int i = 1; i <= 5; i++) stops.Add((string)m_F.Eval($"return ScriptReel.Stops[{i}]")!);
        // Six landings over five stops show the wrap: k = 6 gives (6 - 1) % 5 = 0, the first stop
        // again.
        for (int k = 1; k <= 6; k++)
        {
            Assert.True(m_F.Host.RunUntil(() => Landings >= k, 30f), $"landing {k} never came");
            Assert.Equal(stops[(k - 1) % stops.Count], m_F.Eval("return ScriptReel.asked"));
            Assert.Equal(stops[(k - 1) % stops.Count], Landed);
        }
        // The game's own call-back of the same name still runs first.
        Assert.Equal(6L, m_F.Eval("return SceneManager.completed"));
        Assert.Equal(0, m_F.Host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("script reel", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The turning times run from 1 to 300 frames. The last row names no symbol, so its expected
    /// landing is the reel's fallback, symbol_gold.
    /// </summary>
    [Theory]
    [InlineData("symbol_sneak", 1, "symbol_sneak")]
    [InlineData("fruit1_3_grape", 45, "fruit1_3_grape")]
    [InlineData("symbol_gold", 300, "symbol_gold")]
    [InlineData("symbol_defend", 2, "symbol_defend")]
    [InlineData("not a symbol", 20, "symbol_gold")]
    public void AScriptStopsTheReelOnTheSymbolItNames(string asked, int framesTurning, string landed)
    {
        StartWithoutAutomaticStops();
        m_F.Host.Step(framesTurning);
        Assert.True(Reel.isTurn);
        StopAndWait(asked);
        Assert.Equal(landed, Landed);
        Assert.Equal(Reel.endPos, Reel.mScroll!.localPosition.Y, 0.01f);

        // And again from there, without a reset.
        m_F.Lua.DoString("ScriptReel.Run()");
        // The script's rest time is put off as well, so the reel turns here only because the
        // script was told to run.
        m_F.Host.Step(framesTurning);
        StopAndWait("symbol_eggs");
        Assert.Equal("symbol_eggs", Landed);
    }

    [Fact]
    public void TheScriptsSeeTheReelsListedMembersAndNoOthers()
    {
        StartWithoutAutomaticStops();
        var seen = m_F.Lua.DoString("""
            local r = ScriptReel.reel
            r.Size = 200
            local before = r.gezi
            r.gezi = 7
            return r.Size, before, r.gezi, r.mScroll ~= nil, r.loopScrollRect ~= nil, r.mSprit ~= nil,
              r.isRunning == nil, r.GameComplete == nil, r.Step == nil, r.lastPos == nil, r.endPos == nil
            """);
        // Script integers arrive as long. The first three values are Size as written, gezi as
        // found and gezi as written. The next three trues are members a script can reach; the last
        // five are members that C# can use but that read as nil in Lua.
        Assert.Equal(new object?[] { 200L, 80000L, 7L, true, true, true, true, true, true, true, true }, seen);

        m_F.Lua.DoString("""
            function HolderSeen(h)
              local set = h.mSprite
              h.mSprite = set
              ScriptReel.reel.mSprit = set
              return set ~= nil, h.gameObject == nil
            end
            """);
        Assert.Equal(new object?[] { true, true }, m_F.Lua.CallFunction("HolderSeen", m_Parts.Holder));
        // The array went into Lua and came back through two assignments, so Same shows that the
        // reference itself survives the trip.
        Assert.Same(m_Parts.Holder.mSprite, Reel.mSprit);
    }

    [Fact]
    public void AScriptErrorInTheReelsCallBackIsLoggedAndTheGameGoesOn()
    {
        StartWithoutAutomaticStops();
        // This displaces the call-back that counts landings, so StopAndWait would time out here;
        // the test watches the log for the message instead.
        m_F.Lua.DoString("SceneManager.GameComplete = function() error('the reel call-back broke') end");
        m_F.Host.Step(10);
        m_F.Lua.DoString("ScriptReel.StopOn('symbol_attack')");
        Assert.True(m_F.Host.RunUntil(() => m_F.ErrorLines("the reel call-back broke") > 0, 30f), "the failure was not logged");
        Assert.Equal("symbol_attack", Landed);
        Assert.False(Reel.isRunning);

        // The frames still reach the scripts and the reel runs again.
        double clock = (double)m_F.Eval("return ScriptReel.clock")!;
        // Forwards completions to the script again, which StopAndWait needs at the end of this
        // test.
        m_F.Lua.DoString("SceneManager.GameComplete = function() ScriptReel.OnComplete() end");
        m_F.Lua.DoString("ScriptReel.Run()");
        m_F.Host.Step(20);
        Assert.True((double)m_F.Eval("return ScriptReel.clock")! > clock);
        StopAndWait("fruit1_0_cherry");
        Assert.Equal("fruit1_0_cherry", Landed);
    }
}
