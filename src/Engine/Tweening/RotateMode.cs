namespace Zolvane.Engine.Tweening;

/// <summary>How a rotation tween turns from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way on each axis, never more than 180 degrees.</summary>
    Fast,

    /// <summary>The full difference: 0 to 720 turns twice, 350 to 10 turns back 340 degrees.</summary>
    FastBeyond360,
}
