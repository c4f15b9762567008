/*
 * Checks that bundle names set by scripts cannot lead outside the data folder. Both tests change
 * static AppConst values through Lua, call the loader that uses them, expect a refusal with one
 * logged error, and restore the value in a finally block.
 */
using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>The file names a script can set go through the data folder's safe-path check.</summary>
[Collection(ScriptServerAddressCollection.Name)]
public sealed class ScriptPathTests : IDisposable
{
    private readonly LuaFixture m_F = new();

    /// <summary>
    /// Two levels above the Lua folder, which is where '../../evil' leads.
    /// </summary>
    private string UserData => Path.GetDirectoryName(Path.GetDirectoryName(m_F.DataLuaFolder)!)!;

    [Fact]
    public void AScriptBundleNameThatClimbsOutIsNotRead()
    {
        // The folder must exist so that the climbing path can really be followed.
        Directory.CreateDirectory(m_F.DataLuaFolder);
        // A loadable bundle is placed at the target, so a count of 0 means the name was refused,
        // not that the file was missing.
        File.WriteAllBytes(Path.Combine(UserData, "evil" + AppConst.ExtName),
            BundleWriter.Write([("Evil.lua.bytes", Encoding.UTF8.GetBytes("pwned = true"))]));
        m_F.Lua.DoString("AppConst.luaBundleList:Add('../../evil')");
        try
        {
            Assert.Equal(0, ScriptBundleLoader.Register(m_F.Lua, AppConst.DataPath));
            Assert.Equal(1, m_F.ErrorLines("Refused script bundle 'lua/../../evil.orbane3d'"));
        }
        finally { AppConst.luaBundleList.Remove("../../evil"); }
    }

    [Theory]
    [InlineData("../../../evil")]
    [InlineData("/etc/passwd")]
    public void ALoadingPanelBundleNameThatClimbsOutIsRefused(string name)
    {
        Directory.CreateDirectory(m_F.DataLuaFolder);
        m_F.Lua.DoString($"AppConst.m_ABName_Panel_Loading = '{name}'");
        try
        {
            Assert.Null(Loading.BundleAddress());
            Assert.Equal(1, m_F.ErrorLines("Refused loading panel bundle"));
        }
        finally { AppConst.m_ABName_Panel_Loading = "loading"; }
    }

    public void Dispose() => m_F.Dispose();
}
