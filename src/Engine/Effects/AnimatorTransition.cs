namespace Zolvane.Engine;

/// <summary>
/// A move to another state. It fires when its integer condition holds (none: always) and, with an exit
/// time, once the current state's normalised time has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) => this.destination = destination ?? throw new ArgumentNullException(nameof(destination));

    public string destination { get; }

    /// <summary>The integer parameter tested, or null for no condition.</summary>
    public string? parameter;

    /// <summary>The transition needs <see cref="parameter"/> to equal this.</summary>
    public int value;

    public bool hasExitTime;

    /// <summary>Normalised time of the current state (1 = the end of its clip) before which it cannot fire.</summary>
    public float exitTime = 1f;

    /// <summary>For "any state" transitions: may fire while already in the destination (restarting it).</summary>
    public bool canTransitionToSelf;

    internal bool Holds(Animator animator, float normalizedTime)
    {
        if (hasExitTime && normalizedTime < exitTime) return false;
        return parameter == null || animator.GetInteger(parameter) == value;
    }
}
