/*
 * Runs Lua snippets through the fixture's interpreter and checks that Debuger calls and switches
 * made in script reach the C# class and the engine log.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

[Collection(DebugerCollection.Name)]
public sealed class DebugerScriptTests : IDisposable
{
    private readonly LuaFixture m_F = new();

    [Fact]
    public void ScriptsLogThroughDebugerAndSwitchTheDisplay()
    {
        m_F.Lua.DoString("Debuger.Log('按键音') Debuger.LogError('坏了', MyGameObjectPool.Instance.gameObject)");
        Assert.True(m_F.Host.Log.Contains("按键音", LogLevel.Info));
        Assert.True(m_F.Host.Log.Contains("坏了", LogLevel.Error));

        m_F.Lua.DoString("Debuger.isShowLog = false Debuger.Log('hidden')");
        Assert.False(Debuger.isShowLog);
        Assert.False(m_F.Host.Log.Contains("hidden"));
    }

    public void Dispose()
    {
        // The script turned this static switch off, and it would stay off for later tests.
        Debuger.isShowLog = true;
        m_F.Dispose();
    }
}
