/*
 * Runs the helper component that scripts reach as OrbaneToLuaSpecial.Instance, with a script
 * engine and a live scene from LuaFixture. The constructor puts the helper and its reporter object
 * into the scene, and the tests then call it from Lua and partly from C#. The log switch is
 * static, so the class restores it afterwards and shares a test collection, whose classes do not
 * run in parallel with each other.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

// EnableRepoter turns the logger's display switch.
[Collection(DebugerCollection.Name)]
public sealed class ScriptHelperSceneTests : IDisposable
{
    /// <summary>
    /// Read before the fixture is built, so that Dispose can put back the value from before the
    /// test.
    /// </summary>
    private readonly bool m_ShowLog = Debuger.isShowLog;
    private readonly LuaFixture m_F = new();
    private readonly OrbaneToLuaSpecial m_Helper;

    public ScriptHelperSceneTests()
    {
        m_Helper = new GameObject("OrbaneToLuaSpecial").AddComponent<OrbaneToLuaSpecial>();
        m_Helper.m_GO_Reporter = new GameObject("Reporter");
    }

    public void Dispose()
    {
        m_F.Dispose();
        Debuger.isShowLog = m_ShowLog;
    }

    [Fact]
    public void TheLogSwitchShowsOrHidesTheViewerToo()
    {
        m_F.Lua.DoString("OrbaneToLuaSpecial.Instance:EnableRepoter(false)");
        Assert.False(Debuger.isShowLog);
        Assert.False(m_Helper.m_GO_Reporter!.activeSelf);
        m_Helper.EnableRepoter(true);
        Assert.True(Debuger.isShowLog);
        Assert.True(m_Helper.m_GO_Reporter.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMapLoadCallsTheScriptBackWhetherTheFileIsThereOrNot(bool present)
    {
        if (present)
        {
            string file = Path.Combine(m_F.DataLuaFolder, "ConfigFile", "Map.xml");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "<map/>");
        }
        m_F.Lua.DoString("done = 0 OrbaneToLuaSpecial.Instance:LoadMapXML(function() done = done + 1 end)");
        // The wait goes by real time, and a callback that does not come within ten seconds fails
        // the test. It needs done to be exactly 1. An error naming Map.xml is expected just when
        // the file is missing.
        Assert.True(m_F.Host.RunUntilReal(() => m_F.Eval("return done") is 1L, TimeSpan.FromSeconds(10)));
        Assert.Equal(!present, m_F.Host.Log.Contains("Map.xml", LogLevel.Error));
    }

    [Fact]
    public void ScriptsReadTheScreenSizeAndTheSoundService()
    {
        var r = m_F.Lua.DoString("""
            local s = OrbaneToLuaSpecial.GetScreenInfo()
            return s.Length, s:Get(0), s:Get(1)
            """);
        Assert.Equal(new object?[] { 2L, 1080.0, 1920.0 }, r);

        AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);
        // The table counts what the first Add returns, which is nothing. The second Add under the
        // same name gives nil and a message, so the refusal reaches the script as values.
        m_F.Lua.DoString("""
            function addTwice(clip)
              local first = { SoundManager.Instance:Add('xxl_bomb', clip) }
              local r, e = SoundManager.Instance:Add('xxl_bomb', clip)
              return #first, r, e
            end
            """);
        var added = m_F.Lua.CallFunction("addTwice", AudioClip.Create("xxl_bomb", new short[441], 1, 44100))!;
        Assert.Equal(0L, added[0]);
        Assert.Null(added[1]);
        Assert.Contains("already registered", (string)added[2]!);
    }
}
