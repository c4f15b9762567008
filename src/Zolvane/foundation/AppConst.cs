using NLua;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>The client's fixed configuration and its data locations. Scripts read every entry and write the static fields.</summary>
[LuaExpose]
public static class AppConst
{
    public const string AppName = "Zolvane";
    public const string AppPrefix = "Zolvane_";
    public const string ExtName = ".orbane3d";
    public const string AssetDir = "StreamingAssets";

    /// <summary>The hot-update store: the local server's host and the store's path.</summary>
    public const string WebUrl = "http://127.0.0.1:8080/zolvane/hotfix/Android/StreamingAssets/";

    public const string LuaTempDir = "Lua/";
    public const int GameFrameRate = 60;
    public const int TimerInterval = 1;
    public const bool DebugMode = false;
    public const bool UpdateMode = true;
    public const bool LuaByteMode = false;
    public const bool LuaBundleMode = true;

    /// <summary>Name of the dedicated data folder: the lower-cased app name.</summary>
    public const string DataFolderName = "zolvane";

    public static string UserId = "";

    /// <summary>Set by the scripts before their first request; the script-layer HTTP base address is built from them.</summary>
    public static string ServerAddress = "";
    public static int ServerPort = 0;

    /// <summary>The script bundles, in load order.</summary>
    public static List<string> luaBundleList = new()
    {
        "lua", "lua_math", "lua_system", "lua_system_reflection", "lua_orbaneengine", "lua_common", "lua_logic",
        "lua_view", "lua_controller", "lua_misc", "lua_msghandle", "lua_model", "lua_3rd_cjson",
    };

    public static string m_ABName_Panel_Loading = "loading";
    public static string m_PrefabName_Panel_Loading = "LoadingPanel.prefab";

    // Where files are fetched from and written to is the host's choice, never a script's.

    /// <summary>The store the update step fetches from; the desktop host and tests point it at their own server.</summary>
    [LuaHide] public static string UpdateUrl = WebUrl;

    /// <summary>When set, the data directory itself (the desktop's --data-dir).</summary>
    [LuaHide] public static string? DataPathOverride;

    /// <summary>The data directory, ending in "/": the app's persistent path + "/zolvane/", unless overridden.</summary>
    public static string DataPath
    {
        get
        {
            string? over = DataPathOverride;
            if (!string.IsNullOrEmpty(over)) return WithSlash(over);
            return WithSlash(Application.persistentDataPath) + DataFolderName + "/";
        }
    }

    /// <summary>The packaged files shipped with the app (read only).</summary>
    public static string AppContentPath => WithSlash(Application.streamingAssetsPath);

    /// <summary>
    /// Whether <paramref name="path"/> may be deleted as the data directory: a real folder named "zolvane" that is
    /// not a link and holds neither the running app, the working directory nor the user's home.
    /// </summary>
    [LuaHide]
    public static bool IsDedicatedDataDirectory(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }

        if (string.Equals(Path.GetPathRoot(full), full, StringComparison.Ordinal)) return false;
        if (!string.Equals(Path.GetFileName(full), DataFolderName, StringComparison.Ordinal)) return false;

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var kept in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory, home })
            if (!string.IsNullOrEmpty(kept) && IsSameOrInside(kept, full)) return false;

        try
        {
            var info = new DirectoryInfo(full);
            if (info.Exists && info.LinkTarget != null) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return true;
    }

    private static bool IsSameOrInside(string candidate, string folder)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string c = Path.TrimEndingDirectorySeparator(Path.GetFullPath(candidate));
        return string.Equals(c, folder, comparison) || c.StartsWith(folder + Path.DirectorySeparatorChar, comparison);
    }

    private static string WithSlash(string path) =>
        path.EndsWith('/') || path.EndsWith('\\') ? path : path + "/";
}
