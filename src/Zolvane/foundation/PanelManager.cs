using NLua;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Makes the scripts' UI panels: the panel "Shop" is the template "ShopPanel" in the bundle "shop.orbane3d"
/// (in whatever folder the manifest has it). Each open panel is kept by its object name until it is closed
/// or destroyed.
/// </summary>
[LuaExpose]
public sealed class PanelManager : Manager
{
    public const string PanelSuffix = "Panel";

    private readonly Dictionary<string, GameObject> m_Panels = new(StringComparer.Ordinal);

    public static PanelManager? Instance
    {
        get
        {
            var m = PerRuntime<PanelManager>.Get();
            return IsAlive(m) ? m : null;
        }
    }

    /// <summary>Panel object name → panel, for every panel made and not yet closed.</summary>
    [LuaHide] public IReadOnlyDictionary<string, GameObject> Panels => m_Panels;

    protected override void Awake() => PerRuntime<PanelManager>.Set(this);

    protected override void OnDestroy() => PerRuntime<PanelManager>.Clear(this);

    /// <summary>Makes the panel <paramref name="name"/> and calls <paramref name="func"/> with it (then releases the function).</summary>
    public void CreatePanel(string name, LuaFunction? func)
    {
        try
        {
            CreatePanel(name, func == null ? null : panel => CallScript(func, panel), func);
        }
        catch (ArgumentException)
        {
            func?.Dispose();
            throw;
        }
    }

    [LuaHide]
    public void CreatePanel(string name, Action<GameObject>? func) => CreatePanel(name, func, null);

    private void CreatePanel(string name, Action<GameObject>? func, LuaFunction? pending)
    {
        var resources = ResourceManager.Instance ?? throw new InvalidOperationException("CreatePanel: no ResourceManager");
        string assetName = name + PanelSuffix;
        string abName = name.ToLowerInvariant() + AppConst.ExtName;
        EngineRuntime.Require().Log.Info("---CreatePanel--- " + abName + "   " + assetName);
        resources.LoadPrefab(abName, assetName, objs =>
        {
            if (objs.Length == 0 || objs[0] is not GameObject prefab)
            {
                // The callback never comes: a script function given for it is released here.
                pending?.Dispose();
                return;
            }
            var log = EngineRuntime.Require().Log;
            log.Info("prefab  " + prefab.name);
            var go = Instantiate(prefab);
            log.Info("go " + go.name);
            go.name = assetName;
            var behaviour = go.GetComponent<LuaBehaviour>() ?? go.AddComponent<LuaBehaviour>();
            behaviour.BundleName = resources.GetRealAssetPath(abName) ?? abName;
            if (m_Panels.TryGetValue(go.name, out var older) && IsAlive(older) && older != go)
            {
                log.Warning($"Panel '{go.name}' was still open; the older one is destroyed");
                Destroy(older);
            }
            m_Panels[go.name] = go;
            func?.Invoke(go);
        });
    }

    /// <summary>
    /// Takes over a panel that start-up made itself (the loading panel), so a script can close it by name
    /// like any panel it created.
    /// </summary>
    [LuaHide]
    public void Adopt(GameObject panel)
    {
        if (!IsAlive(panel)) return;
        if (m_Panels.TryGetValue(panel.name, out var older) && IsAlive(older) && older != panel) Destroy(older);
        m_Panels[panel.name] = panel;
    }

    /// <summary>Removes and destroys the panel <paramref name="name"/> + "Panel"; throws for a panel that is not open.</summary>
    public void ClosePanel(string name)
    {
        string panelName = name + PanelSuffix;
        if (!m_Panels.Remove(panelName, out var panel))
            throw new ArgumentException($"ClosePanel: no open panel '{panelName}'", nameof(name));
        Destroy(panel);
    }

    /// <summary>Forgets a panel destroyed some other way (scene change, a script's Destroy).</summary>
    internal void Forget(GameObject? panel)
    {
        if (panel is null) return;
        foreach (var (key, held) in m_Panels)
        {
            if (!ReferenceEquals(held, panel)) continue;
            m_Panels.Remove(key);
            return;
        }
    }

    private static void CallScript(LuaFunction func, GameObject panel)
    {
        var host = LuaManager.Current;
        if (host != null) host.CallAndRelease(func, panel);
        else func.Dispose();
    }
}
