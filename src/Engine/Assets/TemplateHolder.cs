using System.Runtime.CompilerServices;

namespace Zolvane.Engine;

/// <summary>
/// The inactive object that loaded templates live under, one per runtime and kept across scene loads: nothing
/// under it wakes, draws or is found by name, and <c>Instantiate</c> of a template gives a live copy.
/// </summary>
public static class TemplateHolder
{
    public const string HolderName = "[Templates]";

    private static readonly ConditionalWeakTable<EngineRuntime, GameObject> s_Holders = new();

    /// <summary>The holder of the current runtime, made on first use.</summary>
    public static Transform Get()
    {
        var runtime = EngineRuntime.Require();
        if (s_Holders.TryGetValue(runtime, out var go) && EngineObject.IsAlive(go)) return go.transform;
        go = new GameObject(HolderName);
        go.SetActive(false);
        EngineObject.DontDestroyOnLoad(go);
        s_Holders.AddOrUpdate(runtime, go);
        return go.transform;
    }

    /// <summary>True for an object that is (or is inside) a loaded template.</summary>
    public static bool IsTemplate(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return false;
        var root = go.transform.root.gameObject;
        return root.name == HolderName && !root.activeSelf && EngineRuntime.Current is { } rt
               && s_Holders.TryGetValue(rt, out var h) && ReferenceEquals(h, root);
    }
}
