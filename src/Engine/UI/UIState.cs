using System.Runtime.CompilerServices;

namespace Zolvane.Engine.UI;

/// <summary>
/// The UI bookkeeping of one runtime: live canvases, layout components, event systems and the focused input
/// field. Kept per runtime so that parallel hosts (tests) never share it.
/// </summary>
internal sealed class UIState
{
    private static readonly ConditionalWeakTable<EngineRuntime, UIState> s_States = new();

    private readonly EngineRuntime m_Runtime;
    private int m_CanvasHierarchyVersion = -1;
    private bool m_CanvasesDirty = true;
    private int m_PollFrame = -1;
    private int m_PollPhase = -1;

    private UIState(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        Layout = new LayoutRebuilder(this);
    }

    public static UIState For(EngineRuntime runtime)
    {
        if (s_States.TryGetValue(runtime, out var s)) return s;
        s = new UIState(runtime);
        s_States.AddOrUpdate(runtime, s);
        return s;
    }

    public static UIState? Current => EngineRuntime.Current is { } rt ? For(rt) : null;

    public EngineRuntime Runtime => m_Runtime;

    public readonly List<Canvas> Canvases = new(16);
    public readonly List<ILayoutPolled> LayoutComponents = new(64);
    public readonly List<EventSystem> EventSystems = new(2);
    public readonly LayoutRebuilder Layout;

    public InputField? FocusedInput;

    public EventSystem? CurrentEventSystem => EventSystems.Count > 0 ? EventSystems[0] : null;

    public void CanvasesChanged() => m_CanvasesDirty = true;

    /// <summary>
    /// Brings canvases up to date before a hit test or a draw: which canvases draw themselves, scale factors,
    /// screen placement, then pending layout. Cheap when nothing changed.
    /// </summary>
    public void Prepare(int phase)
    {
        RefreshCanvasRegistration();
        for (int i = 0; i < Canvases.Count; i++) Canvases[i].UpdateScreenPlacement();

        int frame = m_Runtime.TimeState.frameCount;
        if (phase == PreparePhase.Query || frame != m_PollFrame || phase != m_PollPhase)
        {
            m_PollFrame = frame;
            m_PollPhase = phase;
            for (int i = 0; i < LayoutComponents.Count; i++) LayoutComponents[i].Poll();
        }
        Layout.RebuildPending();
    }

    private void RefreshCanvasRegistration()
    {
        int hv = m_Runtime.HierarchyVersion;
        if (!m_CanvasesDirty && hv == m_CanvasHierarchyVersion) return;
        m_CanvasesDirty = false;
        m_CanvasHierarchyVersion = hv;
        for (int i = 0; i < Canvases.Count; i++) Canvases[i].RefreshRootState();
    }
}

/// <summary>Phases in which the UI is brought up to date.</summary>
internal static class PreparePhase
{
    public const int Pointer = 0;
    public const int Late = 1;
    public const int Draw = 2;
    /// <summary>A query from code (screen points, forced updates): always polls.</summary>
    public const int Query = 3;
}
