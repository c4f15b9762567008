using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>
/// Puts a piece animator's "state" back to 0 whenever one of its states is entered or left, so that each
/// triggered animation (1 the refused tap, 2 the shake) plays once.
/// </summary>
public static class NormalAnimCallBack
{
    public const string Parameter = "state";

    public static void Attach(AnimatorState state)
    {
        state.Entered += Reset;
        state.Exited += Reset;
    }

    private static void Reset(Animator animator) => animator.SetInteger(Parameter, 0);
}
