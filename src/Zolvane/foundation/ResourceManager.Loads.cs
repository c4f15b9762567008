/*
 * Turns each load call into one request for Queue, tagged with an asset kind and carrying the
 * callback in either the C# slot or the script slot. Single names are wrapped in an array and
 * script lists go through NamesOf, so Queue sees only string arrays. Requests for one bundle share
 * a single routine, whatever their kind, and are answered in the order they were queued. Each
 * request answered from a loaded bundle adds one reference, however many names it holds, and
 * UnloadAssetBundle gives back one at a time.
 */
using NLua;
using Zolvane.Engine;

namespace Zolvane.Foundation;

// The typed loads: each queues one request and returns at once. The callback gets the assets in the order of
// the names, with an empty entry for a name the bundle does not hold (every entry when the bundle cannot be
// loaded). A script function is released after its call. An unknown bundle name throws ArgumentException.
public sealed partial class ResourceManager
{
    // scene-object templates

    public void LoadPrefab(string abName, string assetName, Action<object?[]>? func) =>
        Queue(abName, AssetKind.GameObject, [assetName], func, null);

    /// <summary>
    /// The request keeps this very array and reads it once the bundle is ready, so the caller must
    /// not change it before the callback.
    /// </summary>
    public void LoadPrefab(string abName, string[] assetNames, Action<object?[]>? func) =>
        Queue(abName, AssetKind.GameObject, assetNames, func, null);

    public void LoadPrefab(string abName, string assetName, LuaFunction? func) =>
        Queue(abName, AssetKind.GameObject, [assetName], null, func);

    public void LoadPrefab(string abName, string[] assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.GameObject, assetNames, null, func);

    /// <summary>
    /// NamesOf runs before Queue, so the table is released even when Queue then refuses the bundle
    /// name.
    /// </summary>
    public void LoadPrefab(string abName, LuaTable assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.GameObject, NamesOf(assetNames, func), null, func);

    // sprites

    public void LoadSprite(string abName, string assetName, Action<object?[]>? func) =>
        Queue(abName, AssetKind.Sprite, [assetName], func, null);

    public void LoadSprite(string abName, string[] assetNames, Action<object?[]>? func) =>
        Queue(abName, AssetKind.Sprite, assetNames, func, null);

    public void LoadSprite(string abName, string assetName, LuaFunction? func) =>
        Queue(abName, AssetKind.Sprite, [assetName], null, func);

    public void LoadSprite(string abName, string[] assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.Sprite, assetNames, null, func);

    public void LoadSprite(string abName, LuaTable assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.Sprite, NamesOf(assetNames, func), null, func);

    // textures

    public void LoadTexture(string abName, string assetName, Action<object?[]>? func) =>
        Queue(abName, AssetKind.Texture2D, [assetName], func, null);

    /// <summary>
    /// While the manager's object is inactive and no routine runs for the bundle, the callback is
    /// called with empty entries before this method returns.
    /// </summary>
    public void LoadTexture(string abName, string[] assetNames, Action<object?[]>? func) =>
        Queue(abName, AssetKind.Texture2D, assetNames, func, null);

    public void LoadTexture(string abName, string assetName, LuaFunction? func) =>
        Queue(abName, AssetKind.Texture2D, [assetName], null, func);

    public void LoadTextures(string abName, string[] assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.Texture2D, assetNames, null, func);

    public void LoadTextures(string abName, LuaTable assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.Texture2D, NamesOf(assetNames, func), null, func);

    // audio clips

    public void LoadAudioClip(string abName, string assetName, Action<object?[]>? func) =>
        Queue(abName, AssetKind.AudioClip, [assetName], func, null);

    public void LoadAudioClip(string abName, string[] assetNames, Action<object?[]>? func) =>
        Queue(abName, AssetKind.AudioClip, assetNames, func, null);

    public void LoadAudioClip(string abName, string assetName, LuaFunction? func) =>
        Queue(abName, AssetKind.AudioClip, [assetName], null, func);

    public void LoadAudioClip(string abName, string[] assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.AudioClip, assetNames, null, func);

    public void LoadAudioClip(string abName, LuaTable assetNames, LuaFunction? func) =>
        Queue(abName, AssetKind.AudioClip, NamesOf(assetNames, func), null, func);

    /// <summary>The strings of a script list (1, 2, ... until the first gap); the table is released.</summary>
    private static string[] NamesOf(LuaTable? table, LuaFunction? func)
    {
        // An empty list still queues a request: the bundle is loaded, counted once and answered
        // with an empty array.
        if (table == null) return [];
        try
        {
            var names = new List<string>();
            for (long i = 1; ; i++)
            {
                var v = table[i];
                if (v == null) break;
                // Numbers become names in the same format under every locale, and no entry is
                // skipped, so result positions match the list's: entry 1 is results[0].
                names.Add(v as string ?? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            }
            return names.ToArray();
        }
        catch
        {
            // The exception keeps Queue from being called, so nothing else would release the
            // function.
            func?.Dispose();
            throw;
        }
        finally
        {
            table.Dispose();
        }
    }
}
