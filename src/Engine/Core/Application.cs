namespace Zolvane.Engine;

/// <summary>Application-level facts and requests, as game code expects to reach them.</summary>
public static class Application
{
    private static EngineRuntime R => EngineRuntime.Require();

    public static int targetFrameRate { get => R.TargetFrameRate; set => R.TargetFrameRate = value; }
    public static bool isFocused => R.HasFocus;
    public static bool isPlaying => EngineRuntime.Current != null;
    public static string streamingAssetsPath => R.StreamingAssetsPath;
    public static string persistentDataPath => R.PersistentDataPath;
    public static string version => R.Device.AppVersion;
    public static SystemLanguage systemLanguage => R.Device.Language;
    public static void OpenURL(string url) => R.OpenUrl(url);
    public static void Quit() => R.RequestQuit();
}

/// <summary>The screen: size in pixels and the sleep setting.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static EngineRuntime R => EngineRuntime.Require();

    public static int width => (int)R.ScreenSize.X;
    public static int height => (int)R.ScreenSize.Y;

    /// <summary>Kept for game code that asks the screen to stay awake; the desktop does not sleep while playing.</summary>
    public static int sleepTimeout { get; set; } = SystemSetting;
}

/// <summary>The settings store of the current runtime, as game code expects to call it.</summary>
public static class Prefs
{
    private static ISettingsStore S => EngineRuntime.Require().Settings;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}

/// <summary>The current runtime's random source, as game code expects to call it.</summary>
public static class GameRandom
{
    private static RandomSource S => EngineRuntime.Require().Random;

    /// <summary>An int in [min, max): the top is excluded.</summary>
    public static int Range(int min, int maxExclusive) => S.Range(min, maxExclusive);

    /// <summary>A float in [min, max]: both ends included.</summary>
    public static float Range(float min, float max) => S.Range(min, max);

    public static float value => S.Value;
}
