namespace Zolvane.Engine;

/// <summary>
/// A state machine shared by animators: integer parameters with their defaults, named states with clips,
/// their transitions, the transitions from any state, and the state an animator starts in.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> m_Parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> m_States = new();
    private string? m_DefaultState;

    public AnimatorController(string name = "") => this.name = name ?? "";

    public string name { get; set; }

    public IReadOnlyDictionary<string, int> parameters => m_Parameters;

    public IReadOnlyList<AnimatorState> states => m_States;

    /// <summary>Checked before the current state's own transitions, in order.</summary>
    public List<AnimatorTransition> anyStateTransitions { get; } = new();

    /// <summary>The state animators start in; the first state added unless set.</summary>
    public string? defaultState
    {
        get => m_DefaultState ?? (m_States.Count > 0 ? m_States[0].name : null);
        set => m_DefaultState = value;
    }

    public void AddParameter(string name, int defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Parameters[name] = defaultValue;
    }

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new ArgumentException($"State '{name}' already exists", nameof(name));
        var s = new AnimatorState(name, clip);
        m_States.Add(s);
        return s;
    }

    public AnimatorState? FindState(string? name)
    {
        if (name == null) return null;
        foreach (var s in m_States)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>A transition from any state to <paramref name="destination"/> when <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination, string parameter, int value)
    {
        var t = new AnimatorTransition(destination) { parameter = parameter, value = value };
        anyStateTransitions.Add(t);
        return t;
    }
}
