/*
 * Turns the folders of the data folder into BundleSource objects, without writing anything to
 * disk. AssetBundles first settles which folders are bundle roots, then rejects nested roots and
 * files outside them, and only then gathers entries, so a layout error stops the build before a
 * description is read. ReadDescription adds the dependencies and hands each include to Include.
 * ScriptBundleSources does the simpler walk for script folders. Entries are gathered in ordinal
 * path order, so the result does not depend on how the file system lists them.
 */
using System.Text.Json;

namespace Zolvane.DataBuild;

/// <summary>
/// Finds the bundles of the data folder. Under bundles/, every folder holding a "bundle.json" is a bundle, and so
/// is every direct child folder that holds none further down; the folder path, in lower case, names the bundle.
/// "bundle.json" may list the bundle's direct dependencies and files or folders of data/ to include:
/// {"dependencies":["common"],"include":["art/screens/loading_bg.png","art/ui/"]}. Under lua/, each script
/// bundle's folder becomes "lua/&lt;name&gt;.orbane3d", its files stored with ".bytes" added.
/// </summary>
internal static class BundleDiscovery
{
    public const string Description = "bundle.json";

    public static List<BundleSource> AssetBundles(string dataDir)
    {
        var root = Path.Combine(dataDir, "bundles");
        var result = new List<BundleSource>();
        if (!Directory.Exists(root)) return result;

        // The bundles folder itself is dropped even when it holds a description, since it would
        // enclose all other roots. Descriptions below dot folders do not count.
        var described = Directory.EnumerateFiles(root, Description, SearchOption.AllDirectories)
            .Where(f => !IsHidden(Path.GetRelativePath(root, f)))
            .Select(f => Path.GetDirectoryName(f)!).Where(d => d != root).Order(StringComparer.Ordinal).ToList();
        var roots = new List<string>(described);
        foreach (var child in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
        {
            if (IsHidden(Path.GetFileName(child))) continue;
            // Without a description a child is a bundle only if no folder below it has one: given
            // ui/hud/bundle.json, ui/hud is a root and ui is not.
            if (!described.Any(d => d == child || IsInside(d, child))) roots.Add(child);
        }
        roots.Sort(StringComparer.Ordinal);
        foreach (var dir in roots)
        {
            // Entries are listed recursively, so a root inside another would have its files packed
            // into both bundles.
            var nested = roots.FirstOrDefault(o => o != dir && IsInside(o, dir));
            if (nested != null) throw new DataBuildException($"{Rel(dataDir, nested)} is a bundle inside the bundle {Rel(dataDir, dir)}");
        }
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            if (IsHidden(Path.GetRelativePath(root, file)) || Path.GetDirectoryName(file) == root) continue;
            // With ui/hud/bundle.json present, ui/a.png has no root above it and stops the build
            // rather than being left out unnoticed. Files directly in bundles/ are passed over by
            // the check above.
            if (!roots.Any(r => IsInside(file, r)))
                throw new DataBuildException($"{Rel(dataDir, file)} is in no bundle (a folder with bundles inside holds no files of its own)");
        }

        foreach (var dir in roots)
        {
            // The path below bundles/ gives the name, so Art/UI becomes art/ui.orbane3d.
            var name = BundleSource.NormalizeName(Path.GetRelativePath(root, dir).Replace('\\', '/'));
            var b = new BundleSource(name, Rel(dataDir, dir));
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var entry = Path.GetRelativePath(dir, file).Replace('\\', '/');
                if (entry == Description || IsHidden(entry)) continue;
                b.AddFile(entry, file);
            }
            // Read after the folder's own files are in, so an include that repeats one of their
            // entry names fails in AddFile.
            var desc = Path.Combine(dir, Description);
            if (File.Exists(desc)) ReadDescription(dataDir, desc, b);
            result.Add(b);
        }
        return result;
    }

    private static void ReadDescription(string dataDir, string path, BundleSource b)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new DataBuildException($"{Rel(dataDir, path)}: not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DataBuildException($"{Rel(dataDir, path)}: expected an object");
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "dependencies":
                        foreach (var d in Strings(p.Value, dataDir, path, p.Name)) b.Dependencies.Add(BundleSource.NormalizeName(d));
                        break;
                    case "include":
                        foreach (var inc in Strings(p.Value, dataDir, path, p.Name)) Include(dataDir, path, inc, b);
                        break;
                    // A misspelled key stops the build; otherwise its dependencies or includes
                    // would go missing without a message.
                    default:
                        throw new DataBuildException($"{Rel(dataDir, path)}: unknown key '{p.Name}'");
                }
            }
        }
    }

    private static IEnumerable<string> Strings(JsonElement e, string dataDir, string path, string key)
    {
        // One element of another kind, such as a number or null, rejects the whole array, which is
        // why GetString below cannot give null.
        if (e.ValueKind != JsonValueKind.Array || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
            throw new DataBuildException($"{Rel(dataDir, path)}: '{key}' must be an array of strings");
        return e.EnumerateArray().Select(x => x.GetString()!).ToArray();
    }

    // A file is stored under its file name (with its sidecar), a folder's files under their paths inside it.
    private static void Include(string dataDir, string descPath, string relative, BundleSource b)
    {
        // The trailing slash is trimmed, so "art/ui/" and "art/ui" mean the same folder.
        if (!Zolvane.Engine.SafePath.TryCombine(dataDir, relative.TrimEnd('/'), out var full))
            throw new DataBuildException($"{Rel(dataDir, descPath)}: cannot include '{relative}'");
        if (File.Exists(full))
        {
            // The folders are lost here: art/a/bg.png and art/b/bg.png both become bg.png, and
            // including both fails as a duplicate. A sidecar is the full file name plus ".json",
            // as in bg.png.json.
            var name = Path.GetFileName(full);
            b.AddFile(name, full);
            if (File.Exists(full + ".json")) b.AddFile(name + ".json", full + ".json");
            return;
        }
        if (Directory.Exists(full))
        {
            foreach (var file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var entry = Path.GetRelativePath(full, file).Replace('\\', '/');
                if (!IsHidden(entry)) b.AddFile(entry, file);
            }
            return;
        }
        throw new DataBuildException($"{Rel(dataDir, descPath)}: '{relative}' does not exist under {dataDir}");
    }

    /// <summary>The script bundles that have a source folder, in their fixed order.</summary>
    public static List<BundleSource> ScriptBundleSources(string dataDir)
    {
        var result = new List<BundleSource>();
        foreach (var name in ScriptBundles.Names)
        {
            var dir = Path.Combine(dataDir, "lua", name);
            // A script bundle without a folder is left out of the list and raises no error.
            if (!Directory.Exists(dir)) continue;
            var b = new BundleSource($"lua/{name}.orbane3d", Rel(dataDir, dir));
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var entry = Path.GetRelativePath(dir, file).Replace('\\', '/');
                if (IsHidden(entry)) continue;
                // main.lua is stored as main.lua.bytes, while a name already ending so in any
                // letter case is kept. Having both main.lua and main.lua.bytes in a folder
                // therefore fails as a duplicate.
                b.AddFile(entry.EndsWith(".bytes", StringComparison.OrdinalIgnoreCase) ? entry : entry + ".bytes", file);
            }
            result.Add(b);
        }
        return result;
    }

    /// <summary>
    /// True when some part of the path starts with a dot and is longer than the dot alone, so
    /// .git/config and a/.b are hidden. Pass a relative path: in an absolute one, a dot folder
    /// above the data folder would hide everything.
    /// </summary>
    internal static bool IsHidden(string path)
    {
        foreach (var part in path.Replace('\\', '/').Split('/'))
            if (part.StartsWith('.') && part.Length > 1) return true;
        return false;
    }

    /// <summary>
    /// The added separator keeps ui2/a from counting as inside ui, and means a folder is not inside
    /// itself.
    /// </summary>
    private static bool IsInside(string path, string dir) =>
        path.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// Gives the path shown in messages, with "data" in front whatever the data folder is really
    /// called.
    /// </summary>
    internal static string Rel(string dataDir, string path) =>
        Path.Combine("data", Path.GetRelativePath(dataDir, path)).Replace('\\', '/');
}
