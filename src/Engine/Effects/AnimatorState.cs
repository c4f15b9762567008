namespace Zolvane.Engine;

/// <summary>A named state of an <see cref="AnimatorController"/>: the clip it plays and where it can go next.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip? clip { get; set; }

    /// <summary>Playback speed of the clip in this state.</summary>
    public float speed = 1f;

    public List<AnimatorTransition> transitions { get; } = new();

    /// <summary>Raised on every animator that enters this state.</summary>
    public event Action<Animator>? Entered;

    /// <summary>Raised on every animator that leaves this state.</summary>
    public event Action<Animator>? Exited;

    /// <summary>Adds a transition to <paramref name="destination"/> taken when <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition AddTransition(string destination, string parameter, int value)
    {
        var t = new AnimatorTransition(destination) { parameter = parameter, value = value };
        transitions.Add(t);
        return t;
    }

    /// <summary>Adds a transition taken once the clip has played to <paramref name="exitTime"/> (normalised).</summary>
    public AnimatorTransition AddExitTransition(string destination, float exitTime = 1f)
    {
        var t = new AnimatorTransition(destination) { hasExitTime = true, exitTime = exitTime };
        transitions.Add(t);
        return t;
    }

    internal void RaiseEntered(Animator a) => Entered?.Invoke(a);
    internal void RaiseExited(Animator a) => Exited?.Invoke(a);
}
