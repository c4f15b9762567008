using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>
/// The one animator controller of the board's pieces: "Idle", "Refuse" (state 1, the wobble of a tap that
/// makes no group) and "Shake" (state 2, the tremble of a piece a beam or sweep hits). Shared by every piece.
/// </summary>
public static class PieceAnimations
{
    public const string Idle = "Idle";
    public const string Refuse = "Refuse";
    public const string Shake = "Shake";

    private static AnimatorController? s_Controller;

    public static AnimatorController Controller => s_Controller ??= Build();

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Piece");
        controller.AddParameter(NormalAnimCallBack.Parameter);
        var idle = controller.AddState(Idle, null);

        var refuse = new AnimationClip(Refuse);
        refuse.SetCurve("", AnimatedProperty.RotationZ, Curve((0f, 0f), (0.06f, -14f), (0.14f, 12f), (0.22f, -8f), (0.30f, 5f), (0.36f, 0f)));
        var shake = new AnimationClip(Shake);
        shake.SetCurve("", AnimatedProperty.LocalScaleX, Curve((0f, 1f), (0.08f, 1.16f), (0.18f, 0.94f), (0.28f, 1f)));
        shake.SetCurve("", AnimatedProperty.LocalScaleY, Curve((0f, 1f), (0.08f, 0.88f), (0.18f, 1.06f), (0.28f, 1f)));
        shake.SetCurve("", AnimatedProperty.RotationZ, Curve((0f, 0f), (0.05f, 6f), (0.10f, -6f), (0.15f, 4f), (0.20f, -3f), (0.28f, 0f)));

        foreach (var (name, clip, value) in new[] { (Refuse, refuse, 1), (Shake, shake, 2) })
        {
            var state = controller.AddState(name, clip);
            state.AddExitTransition(Idle);
            NormalAnimCallBack.Attach(state);
            // A new trigger restarts the animation, also while it plays.
            controller.AddAnyStateTransition(name, NormalAnimCallBack.Parameter, value).canTransitionToSelf = true;
        }
        NormalAnimCallBack.Attach(idle);
        // A clip ends between two keys' frames: back at rest the piece stands straight at its own size.
        idle.Entered += a =>
        {
            a.transform.localRotation = Quaternion.Identity;
            a.transform.localScale = Vector3.One;
        };
        controller.defaultState = Idle;
        return controller;
    }

    private static AnimationCurve Curve(params (float Time, float Value)[] keys) =>
        new(keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());
}
