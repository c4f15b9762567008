/*
 * Turns template classes into prefab JSON inside the script-side bundle list. Find collects the
 * marked types in a fixed order; BakeInto then groups them by bundle and has Bake instantiate,
 * build, serialize and read back each one. Building needs a live engine, so BakeInto sets up a
 * host for the whole run and makes the earlier runtime current again at the end. Asset names that
 * resolve to nothing become warnings in the shared result, while a template that cannot be built
 * stops the run.
 */
using System.Reflection;
using Zolvane.Engine;

namespace Zolvane.DataBuild;

/// <summary>
/// Builds the templates written in code (<see cref="ITemplateSource"/> classes marked with
/// <see cref="BundleTemplateAttribute"/>) in a headless runtime and adds their JSON to their bundles.
/// </summary>
internal static class TemplateBaker
{
    public sealed record CodeTemplate(Type Type, string Bundle, string Entry);

    public static List<CodeTemplate> Find(IEnumerable<Assembly> assemblies)
    {
        var list = new List<CodeTemplate>();
        foreach (var asm in assemblies)
        {
            Type[] types;
            // When some types of an assembly cannot load, the exception still carries the others,
            // with null in the failed places, so the scan goes on with what did load.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                var attr = t.GetCustomAttribute<BundleTemplateAttribute>();
                if (attr == null) continue;
                // Bake casts to ITemplateSource and creates the type without arguments, so a type
                // that would break there is refused here by name.
                if (!typeof(ITemplateSource).IsAssignableFrom(t) || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null)
                    throw new DataBuildException($"{t.FullName} is marked as a bundle template but is not a concrete ITemplateSource with a public parameterless constructor");
                var entry = attr.Asset.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase) ? attr.Asset : attr.Asset + ".prefab";
                list.Add(new CodeTemplate(t, BundleSource.NormalizeName(attr.Bundle), entry));
            }
        }
        // Ordinal order does not depend on culture or on the order of reflection, and GroupBy in
        // BakeInto keeps it.
        list.Sort((a, b) => string.CompareOrdinal(a.Bundle + "/" + a.Entry, b.Bundle + "/" + b.Entry));
        return list;
    }

    /// <summary>Builds every template into its bundle (made when the data folder has no such bundle).</summary>
    public static void BakeInto(List<BundleSource> bundles, IReadOnlyList<CodeTemplate> templates, string dataDir,
        IReadOnlyList<Assembly> assemblies, DataBuildResult result)
    {
        if (templates.Count == 0) return;
        var previous = EngineRuntime.Current;
        var host = new EngineHost();
        try
        {
            var types = ComponentTypeRegistry.Shared;
            foreach (var asm in assemblies) types.RegisterAssembly(asm);
            var resources = new ResourceFolder(Path.Combine(dataDir, "Resources"), types);
            foreach (var group in templates.GroupBy(t => t.Bundle))
            {
                var bundle = bundles.FirstOrDefault(b => b.Name == group.Key);
                if (bundle == null)
                {
                    bundle = new BundleSource(group.Key, "templates of " + group.Key);
                    bundles.Add(bundle);
                }
                // Written and opened before the loop adds this group's templates, so lookups see
                // the entries the bundle held up to now; the Resources folder serves as fallback.
                var sources = AssetBundle.Open(BundleWriter.Write(bundle.Entries()), bundle.Name);
                sources.Fallback = resources;
                sources.ComponentTypes = types;
                try
                {
                    foreach (var t in group)
                    {
                        var where = $"{bundle.Name}/{t.Entry}";
                        var recorder = new MissingAssets(new AssetResolverChain(sources, resources), where, result.Warnings);
                        bundle.AddMade(t.Entry, Bake(t, recorder, types, where));
                    }
                }
                finally
                {
                    sources.Unload(true);
                }
            }
        }
        finally
        {
            // The host goes first and the earlier runtime is made current after it, also when a
            // bake throws; with no earlier runtime there is nothing to restore.
            host.Dispose();
            previous?.MakeCurrent();
        }
    }

    private static byte[] Bake(CodeTemplate t, IAssetResolver assets, ComponentTypeRegistry types, string where)
    {
        // Declared outside the try so that the finally block can destroy whatever was built, even
        // when writing or reading back fails.
        GameObject? root = null;
        try
        {
            var source = (ITemplateSource)Activator.CreateInstance(t.Type)!;
            root = source.Build(assets) ?? throw new DataBuildException($"{where}: {t.Type.Name}.Build returned nothing");
            var json = TemplateWriter.WriteUtf8(root, t.Entry, new TemplateWriterOptions { Types = types });
            // what the game will read must read back
            EngineObject.DestroyImmediate(TemplateReader.Read(json, t.Entry, assets, types));
            return json;
        }
        catch (DataBuildException) { throw; }
        catch (Exception e) { throw new DataBuildException($"{where}: building {t.Type.FullName} failed: {e.Message}", e); }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>Passes lookups on and notes the names that found nothing.</summary>
    private sealed class MissingAssets(IAssetResolver inner, string where, List<string> warnings) : IAssetResolver
    {
        public object? Resolve(string name, AssetKind kind)
        {
            var found = inner.Resolve(name, kind);
            // The line names the template too, so one missing asset is reported once per template,
            // however often that template looks it up. The null still goes back to the caller.
            var line = $"{where}: asset '{name}' ({kind}) not found";
            if (found == null && !warnings.Contains(line)) warnings.Add(line);
            return found;
        }
    }
}
