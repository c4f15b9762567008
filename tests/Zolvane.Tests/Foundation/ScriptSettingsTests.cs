/*
 * Checks the boundary between host settings and script settings, which share one store. Scripts go
 * through OrbaneToLuaSpecial while the tests inspect the store directly, so a refusal is visible
 * from both sides. The last test covers the signing key held by SignUtil outside the store.
 */
using Zolvane.Foundation;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Foundation;

/// <summary>The scripts' settings bridge cannot read or replace the host's secrets and limits.</summary>
public sealed class ScriptSettingsTests : IDisposable
{
    private readonly LuaFixture m_F = new();

    [Theory]
    [InlineData(SignUtil.SecretKeySetting)]
    [InlineData(MD5Util.SymbolTableSetting)]
    [InlineData(LuaLimits.CallLimitSetting)]
    [InlineData(LuaLimits.MemoryLimitSetting)]
    [InlineData(ThreadManager.MaxBundleSetting)]
    [InlineData("ScriptSign_Anything")]
    public void AHostSettingCanNeitherBeReadNorReplacedByAScript(string key)
    {
        var settings = m_F.Host.Runtime.Settings;
        settings.SetString(key, "host value");
        // A refused read returns the caller's default, as if the key did not exist.
        Assert.Equal("none", m_F.Eval($"return OrbaneToLuaSpecial.PlayerPrefGetString('{key}', 'none')"));
        m_F.Lua.DoString($"OrbaneToLuaSpecial.PlayerPrefSetString('{key}', 'script value')");
        Assert.Equal("host value", settings.GetString(key, ""));
        // One error for the read and one for the write.
        Assert.Equal(2, m_F.ErrorLines($"'{key}' belongs to the host"));
    }

    [Fact]
    public void OtherSettingsStayTheScriptsOwn()
    {
        m_F.Lua.DoString("OrbaneToLuaSpecial.PlayerPrefSetString('Zolvane_ServerAddress', '10.0.0.2')");
        Assert.Equal("10.0.0.2", m_F.Eval("return OrbaneToLuaSpecial.PlayerPrefGetString('Zolvane_ServerAddress', '')"));
        Assert.Equal("10.0.0.2", m_F.Host.Runtime.Settings.GetString("Zolvane_ServerAddress", ""));
    }

    [Fact]
    public void TheHostsSigningKeyIsKeptOutOfTheSettings()
    {
        const string Key = ScriptHttpFixture.SecretKey;
        var settings = m_F.Host.Runtime.Settings;
        Assert.False(SignUtil.HasSecretKey);
        SignUtil.SetSecretKey(Key);
        Assert.Equal(Key, SignUtil.m_SecretKey);
        Assert.False(settings.HasKey(SignUtil.SecretKeySetting));
        // Replacing the first three characters gives a different key that is still valid. The key
        // set by the host must win over it.
        settings.SetString(SignUtil.SecretKeySetting, "Ab3" + Key[3..]);
        Assert.Equal(Key, SignUtil.m_SecretKey);
        // Null clears the host's key, so the stored one takes effect.
        SignUtil.SetSecretKey(null);
        Assert.Equal("Ab3" + Key[3..], SignUtil.m_SecretKey);
        // A malformed host key does not fall back to the valid stored one.
        SignUtil.SetSecretKey("not a key");
        Assert.False(SignUtil.HasSecretKey);
        // The key is static and would carry over into later tests.
        SignUtil.SetSecretKey(null);
    }

    public void Dispose() => m_F.Dispose();
}
