using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Whether the developer aids work: off in normal play; on when the setting <see cref="SettingKey"/> is 1 or
/// the app was started with <see cref="CommandLineFlag"/>.
/// </summary>
public static class DeveloperAids
{
    public const string SettingKey = "DeveloperAids";
    public const string CommandLineFlag = "--dev-aids";

    private static readonly bool s_Flag = Environment.GetCommandLineArgs().Contains(CommandLineFlag, StringComparer.Ordinal);

    public static bool Enabled => s_Flag || (EngineRuntime.Current?.Settings.GetInt(SettingKey, 0) ?? 0) == 1;
}
