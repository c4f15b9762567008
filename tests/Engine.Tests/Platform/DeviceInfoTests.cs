/*
 * Checks how device information is put together from the machine's culture, stored settings and
 * command line values. The command line beats the settings, and the settings beat the machine; a
 * value that cannot be parsed falls through to the next source. Tests that depend on the machine's
 * language set the UI culture themselves, and Dispose puts the saved one back. The device id is
 * the exception: it is generated and then kept in the settings store.
 */
using System.Globalization;

namespace Zolvane.Engine.Tests.Platform;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempFolder m_Dir = new();
    /// <summary>
    /// Captured when the test instance is built, before a test body can change the culture.
    /// </summary>
    private readonly CultureInfo m_SavedUi = CultureInfo.CurrentUICulture;

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = m_SavedUi;
        m_Dir.Dispose();
    }

    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("ar-EG", SystemLanguage.Arabic)]
    [InlineData("hi-IN", SystemLanguage.Hindi)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("zh-CN", SystemLanguage.Chinese)]
    [InlineData("zh-Hant-TW", SystemLanguage.Chinese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void TheLanguageComesFromTheUiCulture(string culture, SystemLanguage expected)
    {
        var c = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, DeviceInfo.LanguageFromCulture(c));

        // FromMachine takes no culture argument, so the ambient one is changed to test the same
        // mapping through the full path.
        CultureInfo.CurrentUICulture = c;
        Assert.Equal(expected, DeviceInfo.FromMachine(new MemorySettingsStore()).Language);
    }

    /// <summary>
    /// A bare language such as "ar" names no country, so the fallback region is expected.
    /// </summary>
    [Theory]
    [InlineData("ar-EG", "Egypt")]
    [InlineData("ru-RU", "Russia")]
    [InlineData("ar", "United States")]
    [InlineData("", "United States")]
    public void TheRegionIsTheCulturesCountryOrTheUnitedStates(string culture, string expected) =>
        Assert.Equal(expected, DeviceInfo.RegionFromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void WithoutOverridesTheDefaultsApply()
    {
        // The tuple supplies the default screen width and height, used when neither source
        // overrides them.
        var info = DeviceInfo.FromMachine(new MemorySettingsStore(), null, (540, 960));

        Assert.Equal(540, info.ScreenWidth);
        Assert.Equal(960, info.ScreenHeight);
        Assert.Equal("1.0.0", info.AppVersion);
        Assert.False(string.IsNullOrWhiteSpace(info.RegionEnglishName));
    }

    [Fact]
    public void SettingsOverrideTheMachineAndTheCommandLineOverridesSettings()
    {
        // With an English machine, the Russian and Arabic results below can come only from the
        // overrides.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        var settings = new MemorySettingsStore();
        settings.SetString("Device.Language", "Russian");
        settings.SetString("Device.Region", "Egypt");
        settings.SetString("Device.AppVersion", "2.0.1");
        settings.SetInt("Device.ScreenWidth", 720);
        // The height is stored as text and the width as an integer; both forms must be read as
        // numbers.
        settings.SetString("Device.ScreenHeight", "1280");
        // Region and screen width are left out on purpose of this dictionary, so the combined
        // result must take "Egypt" and 720 from the settings.
        var commandLine = new Dictionary<string, string>
        {
            ["Device.Language"] = "ar",
            ["Device.AppVersion"] = "3.0.0",
            ["Device.ScreenHeight"] = "not a number", // ignored: the setting stands
        };

        var fromSettings = DeviceInfo.FromMachine(settings, null, (540, 960));
        var both = DeviceInfo.FromMachine(settings, commandLine, (540, 960));

        Assert.Equal(SystemLanguage.Russian, fromSettings.Language);
        Assert.Equal("2.0.1", fromSettings.AppVersion);
        Assert.Equal(SystemLanguage.Arabic, both.Language);
        Assert.Equal("Egypt", both.RegionEnglishName);
        Assert.Equal("3.0.0", both.AppVersion);
        Assert.Equal(720, both.ScreenWidth);
        Assert.Equal(1280, both.ScreenHeight);
    }

    [Theory]
    [InlineData("Hindi", SystemLanguage.Hindi)]
    [InlineData("chinese", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.Chinese)]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData("1", SystemLanguage.English)]
    [InlineData("Klingon", SystemLanguage.English)]
    public void ALanguageOverrideIsANameOrACultureCode(string value, SystemLanguage expected)
    {
        // English is also the expected result for "Klingon", which is neither a language name nor
        // a known code and so leaves the machine's language standing.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        var info = DeviceInfo.FromMachine(new MemorySettingsStore(), new Dictionary<string, string> { ["Device.Language"] = value });
        Assert.Equal(expected, info.Language);
    }

    [Fact]
    public void TheDeviceIdIsCreatedOnceAndStablePerDataFolder()
    {
        var log = new EngineLog();
        string a = Path.Combine(m_Dir.Path, "a", "settings.json");
        string b = Path.Combine(m_Dir.Path, "b", "settings.json");

        string first = DeviceInfo.FromMachine(new JsonFileSettingsStore(a, log)).DeviceId;
        // A new store on the same path shares no memory with the first, so equal ids prove that
        // the first call wrote its id to disk.
        string again = DeviceInfo.FromMachine(new JsonFileSettingsStore(a, log)).DeviceId;
        string other = DeviceInfo.FromMachine(new JsonFileSettingsStore(b, log)).DeviceId;

        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
