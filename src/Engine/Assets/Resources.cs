using System.Runtime.CompilerServices;

namespace Zolvane.Engine;

/// <summary>
/// The packaged resources of the running game: a <see cref="ResourceFolder"/> over <see cref="Root"/>, the
/// app's "Resources" folder next to the executable unless the host (or a test) sets another one.
/// </summary>
public static class Resources
{
    private static readonly ConditionalWeakTable<EngineRuntime, ResourceFolder> s_Folders = new();
    private static readonly ConditionalWeakTable<EngineRuntime, ComponentTypeRegistry> s_Types = new();
    private static string s_DefaultRoot = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The root used by runtimes that were not given one.</summary>
    public static string DefaultRoot
    {
        get => s_DefaultRoot;
        set { ArgumentException.ThrowIfNullOrEmpty(value); s_DefaultRoot = value; }
    }

    /// <summary>The resources folder of the current runtime (falls back to <see cref="DefaultRoot"/>).</summary>
    public static string Root
    {
        get => Folder.Root;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            var rt = EngineRuntime.Require();
            s_Types.TryGetValue(rt, out var types);
            s_Folders.AddOrUpdate(rt, new ResourceFolder(value, types));
        }
    }

    /// <summary>Component types for templates loaded from the resources of the current runtime.</summary>
    public static void SetComponentTypes(ComponentTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var rt = EngineRuntime.Require();
        s_Types.AddOrUpdate(rt, types);
        var root = s_Folders.TryGetValue(rt, out var f) ? f.Root : s_DefaultRoot;
        s_Folders.AddOrUpdate(rt, new ResourceFolder(root, types));
    }

    /// <summary>The current runtime's folder.</summary>
    public static ResourceFolder Folder
    {
        get
        {
            var rt = EngineRuntime.Require();
            if (s_Folders.TryGetValue(rt, out var f)) return f;
            s_Types.TryGetValue(rt, out var types);
            f = new ResourceFolder(s_DefaultRoot, types);
            s_Folders.AddOrUpdate(rt, f);
            return f;
        }
    }

    /// <summary>Resolves template asset references against the current runtime's resources.</summary>
    public static IAssetResolver Resolver { get; } = new CurrentResolver();

    public static T? Load<T>(string path) where T : class => Folder.Load<T>(path);

    /// <summary>Whatever the resource at the path is.</summary>
    public static object? Load(string path) => Folder.Load(path, AssetKind.Any);

    public static object? Load(string path, AssetKind kind) => Folder.Load(path, kind);

    /// <summary>The resource when it is of <paramref name="type"/>; null otherwise.</summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var kind = AssetKinds.Of(type);
        var asset = Folder.Load(path, kind);
        return asset != null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>
    /// Nothing to free: decoded resources stay cached for as long as the runtime lives, so assets still in
    /// use are never loaded twice. Completes at once.
    /// </summary>
    public static IAsyncOperation UnloadUnusedAssets() => CompletedOperation.Instance;

    private sealed class CurrentResolver : IAssetResolver
    {
        public object? Resolve(string name, AssetKind kind) => EngineRuntime.Current == null ? null : Folder.Load(name, kind);
    }
}
