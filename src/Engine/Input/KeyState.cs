namespace Zolvane.Engine;

/// <summary>The keys the game reads.</summary>
public enum KeyCode { None, Escape }

/// <summary>Keys pressed since the last frame; the desktop host reports them, tests may too.</summary>
public sealed class KeyState
{
    private readonly HashSet<KeyCode> m_Pending = new();
    private readonly HashSet<KeyCode> m_Down = new();

    /// <summary>Reports a key press; it counts as pressed in the next frame.</summary>
    public void Press(KeyCode key) => m_Pending.Add(key);

    public bool WasPressed(KeyCode key) => m_Down.Contains(key);

    internal void BeginFrame()
    {
        m_Down.Clear();
        m_Down.UnionWith(m_Pending);
        m_Pending.Clear();
    }
}
