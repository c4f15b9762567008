using System.Globalization;

namespace Zolvane.Engine;

/// <summary>
/// Facts about the device: screen, language, region, app version and a stable device id.
/// <see cref="FromMachine"/> reads the machine, then applies overrides from settings and then from the
/// command line ("Device.Language", "Device.Region", "Device.AppVersion", "Device.ScreenWidth",
/// "Device.ScreenHeight"); the command line wins. An override that does not parse is ignored.
/// </summary>
public sealed record DeviceInfo
{
    public const string LanguageKey = "Device.Language";
    public const string RegionKey = "Device.Region";
    public const string AppVersionKey = "Device.AppVersion";
    public const string ScreenWidthKey = "Device.ScreenWidth";
    public const string ScreenHeightKey = "Device.ScreenHeight";

    /// <summary>Settings key of the device id, created once per data folder.</summary>
    public const string DeviceIdKey = "Engine.DeviceId";

    public const string DefaultRegion = "United States";
    public const string DefaultAppVersion = "1.0.0";

    /// <summary>Used when the host does not say: the 1080 × 1920 design size.</summary>
    public const int DefaultScreenWidth = 1080, DefaultScreenHeight = 1920;

    public int ScreenWidth { get; init; } = DefaultScreenWidth;
    public int ScreenHeight { get; init; } = DefaultScreenHeight;
    public SystemLanguage Language { get; init; } = SystemLanguage.Unknown;
    public string RegionEnglishName { get; init; } = DefaultRegion;
    public string AppVersion { get; init; } = DefaultAppVersion;
    public string DeviceId { get; init; } = "";

    /// <param name="settings">Holds the overrides and the device id (created and saved on first use).</param>
    /// <param name="overrides">Command-line values by the same key names.</param>
    /// <param name="screen">The window or screen size as the host knows it; the design size when null.</param>
    public static DeviceInfo FromMachine(ISettingsStore settings, IReadOnlyDictionary<string, string>? overrides = null,
        (int Width, int Height)? screen = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string? Pick(string key) =>
            overrides != null && overrides.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) ? v.Trim()
            : SettingText(settings, key);

        var language = LanguageFromCulture(CultureInfo.CurrentUICulture);
        if (TryParseLanguage(Pick(LanguageKey), out var lang)) language = lang;

        return new DeviceInfo
        {
            ScreenWidth = PickSize(overrides, settings, ScreenWidthKey) ?? screen?.Width ?? DefaultScreenWidth,
            ScreenHeight = PickSize(overrides, settings, ScreenHeightKey) ?? screen?.Height ?? DefaultScreenHeight,
            Language = language,
            RegionEnglishName = Pick(RegionKey) ?? MachineRegion(),
            AppVersion = Pick(AppVersionKey) ?? DefaultAppVersion,
            DeviceId = DeviceIdFrom(settings),
        };
    }

    /// <summary>The language of a culture by its two-letter ISO code; Unknown for the invariant culture and others.</summary>
    public static SystemLanguage LanguageFromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return LanguageFromIsoCode(culture.TwoLetterISOLanguageName);
    }

    /// <summary>The English name of the culture's region, or "United States" when it has none.</summary>
    public static string RegionFromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name)) return DefaultRegion;
        try { return UsableRegion(new RegionInfo(culture.Name)); }
        catch (ArgumentException) { return DefaultRegion; }
    }

    private static string MachineRegion()
    {
        try { return UsableRegion(RegionInfo.CurrentRegion); }
        catch (Exception) { return DefaultRegion; }
    }

    private static string UsableRegion(RegionInfo region) =>
        region.TwoLetterISORegionName == "IV" || string.IsNullOrWhiteSpace(region.EnglishName) ? DefaultRegion : region.EnglishName;

    private static SystemLanguage LanguageFromIsoCode(string code) => code.ToLowerInvariant() switch
    {
        "en" => SystemLanguage.English,
        "ar" => SystemLanguage.Arabic,
        "hi" => SystemLanguage.Hindi,
        "ru" => SystemLanguage.Russian,
        "zh" => SystemLanguage.Chinese,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "es" => SystemLanguage.Spanish,
        "pt" => SystemLanguage.Portuguese,
        "it" => SystemLanguage.Italian,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "tr" => SystemLanguage.Turkish,
        "id" => SystemLanguage.Indonesian,
        "vi" => SystemLanguage.Vietnamese,
        "th" => SystemLanguage.Thai,
        "fa" => SystemLanguage.Persian,
        "ur" => SystemLanguage.Urdu,
        "bn" => SystemLanguage.Bengali,
        _ => SystemLanguage.Unknown,
    };

    /// <summary>An enum name ("Arabic") or a culture name ("ar", "ar-EG"); numbers are refused.</summary>
    private static bool TryParseLanguage(string? text, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrEmpty(text)) return false;
        if (Enum.TryParse(text, ignoreCase: true, out language) && Enum.IsDefined(language) && !char.IsAsciiDigit(text[0]))
            return true;
        string code = text.Split('-', '_')[0];
        language = LanguageFromIsoCode(code);
        return language != SystemLanguage.Unknown;
    }

    private static int? PickSize(IReadOnlyDictionary<string, string>? overrides, ISettingsStore settings, string key)
    {
        if (overrides != null && overrides.TryGetValue(key, out var text) && ParseSize(text) is int fromCommandLine)
            return fromCommandLine;
        if (!settings.HasKey(key)) return null;
        int stored = settings.GetInt(key, -1);
        return stored > 0 ? stored : ParseSize(settings.GetString(key));
    }

    private static int? ParseSize(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : null;

    private static string? SettingText(ISettingsStore settings, string key)
    {
        string s = settings.GetString(key, "");
        return string.IsNullOrWhiteSpace(s) ? null : s.Trim();
    }

    private static string DeviceIdFrom(ISettingsStore settings)
    {
        string id = settings.GetString(DeviceIdKey, "");
        if (Guid.TryParse(id, out _)) return id;
        id = Guid.NewGuid().ToString("D");
        settings.SetString(DeviceIdKey, id);
        settings.Save();
        return id;
    }
}
