using System.Collections;
using System.Reflection;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation;

/// <summary>
/// Logs, every frame while the developer aids are enabled, each UI element waiting for a layout rebuild and
/// each graphic whose mesh waits for a rebuild, to find what makes the UI rebuild. The UI system keeps these
/// private, so they are read by reflection; when that fails the component says so once and stays quiet.
/// </summary>
public sealed class FindCanvas : Behaviour
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? s_MeshDirty = typeof(Graphic).GetField("m_MeshDirty", Private);

    private IList? m_LayoutRebuildQueue;
    private readonly List<Graphic> m_GraphicRebuildQueue = new();

    protected override void Awake()
    {
        m_LayoutRebuildQueue = LayoutQueue(EngineRuntime.Require());
        if (m_LayoutRebuildQueue == null || s_MeshDirty == null)
            EngineRuntime.Require().Log.Warning("FindCanvas cannot see the UI rebuild queues; it logs nothing");
    }

    protected override void Update()
    {
        if (m_LayoutRebuildQueue == null || s_MeshDirty == null || !DeveloperAids.Enabled) return;
        var log = EngineRuntime.Require().Log;
        foreach (var item in m_LayoutRebuildQueue)
            if (item is RectTransform rt && rt != null) Write(log, rt, "{0}引起{1}网格重建    parent  : {2}");

        m_GraphicRebuildQueue.Clear();
        foreach (var g in FindObjectsOfType<Graphic>())
            if (s_MeshDirty.GetValue(g) is true) m_GraphicRebuildQueue.Add(g);
        foreach (var g in m_GraphicRebuildQueue)
            if (g != null) Write(log, g.transform, "{0}引起{1}网格重建     parent  : {2}");
    }

    private static void Write(EngineLog log, Transform element, string withGraphic)
    {
        string parent = element.parent == null ? "" : element.parent.name;
        var graphic = element.GetComponent<Graphic>();
        if (graphic == null)
        {
            log.Info(string.Format("{0}引起网格重建    parent  : {1}", element.name, parent));
            return;
        }
        var canvas = element.GetComponentInParent<Canvas>();
        log.Info(string.Format(withGraphic, element.name, canvas == null ? "" : canvas.name, parent));
    }

    private static IList? LayoutQueue(EngineRuntime runtime)
    {
        var state = typeof(Graphic).Assembly.GetType("Zolvane.Engine.UI.UIState")
            ?.GetMethod("For", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?.Invoke(null, [runtime]);
        var layout = state?.GetType().GetField("Layout")?.GetValue(state);
        return layout?.GetType().GetField("m_Order", Private)?.GetValue(layout) as IList;
    }
}
