using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Registers the script bundles of the data directory with the script host: for each name of
/// <see cref="AppConst.luaBundleList"/>, in order, the file "lua/" + name + ".orbane3d" when it exists; each
/// text entry ("Logic/Game.lua.bytes") becomes the module of that name. A missing bundle is skipped; a
/// damaged one is logged and skipped. The names can be changed by the scripts, so each file must pass the
/// data directory's safe-path check (<see cref="DataPathGuard"/>).
/// </summary>
public static class ScriptBundleLoader
{
    /// <summary>Registers every script bundle found under <paramref name="dataPath"/>; the number of modules registered.</summary>
    public static int Register(LuaManager lua, string dataPath)
    {
        ArgumentNullException.ThrowIfNull(lua);
        var log = EngineRuntime.Require().Log;
        string root = dataPath.EndsWith('/') || dataPath.EndsWith('\\') ? dataPath : dataPath + "/";
        int modules = 0;
        foreach (var name in AppConst.luaBundleList)
        {
            if (!DataPathGuard.TryCombine(root, "lua/" + name + AppConst.ExtName, out var file, "script bundle")) continue;
            if (!File.Exists(file)) continue;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Script bundle '{file}' cannot be read: {e.Message}");
                continue;
            }
            var bundle = AssetBundle.TryOpen(bytes, "lua/" + name + AppConst.ExtName, out var error);
            if (bundle == null)
            {
                log.Error($"Script bundle '{file}' is damaged: {error}");
                continue;
            }
            try
            {
                foreach (var entry in bundle.GetAllAssetNames())
                {
                    if (bundle.LoadAsset(entry, AssetKind.TextAsset) is not TextAsset text) continue;
                    if (lua.AddSource(entry, text.text)) modules++;
                    else log.Warning($"Script bundle '{name}': the entry '{entry}' is not a usable module name; skipped");
                }
            }
            finally { bundle.Unload(true); }
        }
        return modules;
    }
}
