namespace Zolvane.Engine;

/// <summary>
/// Named, ordered sorting layers. "Default" is always there; layers added later draw above earlier ones.
/// </summary>
public static class SortingLayer
{
    private static readonly object s_Lock = new();
    private static readonly List<string> s_Layers = new() { "Default" };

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

    /// <summary>Adds a layer at the top (no-op if it exists) and returns its value.</summary>
    public static int Define(string name)
    {
        lock (s_Lock)
        {
            int i = s_Layers.IndexOf(name);
            if (i >= 0) return i;
            s_Layers.Add(name);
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
