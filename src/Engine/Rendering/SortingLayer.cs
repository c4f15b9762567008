namespace Zolvane.Engine;

/// <summary>
/// Named, ordered sorting layers. "Default" is always there; layers added later draw above earlier ones.
/// A layer's id is the place it was defined at; since layers are only ever appended, its value equals its id.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly object s_Lock = new();
    private static readonly List<string> s_Layers = new() { DefaultName };
    private static int s_Version;

    /// <summary>Bumped whenever a layer is added; renderers cache their layer value against it.</summary>
    public static int Version => Volatile.Read(ref s_Version);

    /// <summary>The draw position of a layer by name; unknown names draw in "Default".</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (s_Lock)
        {
            int i = s_Layers.IndexOf(name);
            return i < 0 ? 0 : i;
        }
    }

    /// <summary>The id of a layer by name; 0 ("Default") for unknown names.</summary>
    public static int NameToID(string? name) => GetLayerValueFromName(name);

    /// <summary>The name of a layer by id; "Default" for unknown ids.</summary>
    public static string IDToName(int id)
    {
        lock (s_Lock) return (uint)id < (uint)s_Layers.Count ? s_Layers[id] : DefaultName;
    }

    public static int GetLayerValueFromID(int id)
    {
        lock (s_Lock) return (uint)id < (uint)s_Layers.Count ? id : 0;
    }

    public static bool IsValid(int id)
    {
        lock (s_Lock) return (uint)id < (uint)s_Layers.Count;
    }

    public static bool Exists(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (s_Lock) return s_Layers.Contains(name);
    }

    /// <summary>Adds a layer at the top (no-op if it exists) and returns its value.</summary>
    public static int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_Lock)
        {
            int i = s_Layers.IndexOf(name);
            if (i >= 0) return i;
            s_Layers.Add(name);
            Interlocked.Increment(ref s_Version);
            return s_Layers.Count - 1;
        }
    }

    /// <summary>Defines the layers in draw order, bottom first; "Default" keeps its place if listed.</summary>
    public static void DefineAll(params string[] names)
    {
        foreach (var n in names) Define(n);
    }

    public static IReadOnlyList<string> Layers
    {
        get { lock (s_Lock) return s_Layers.ToArray(); }
    }
}
