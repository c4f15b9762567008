namespace Zolvane.Engine;

/// <summary>What an <see cref="AnimationClip"/> curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>Rotation about z in degrees.</summary>
    RotationZ,

    /// <summary>The alpha of the target's first colour component (sprite, image, text), else of its alpha component (canvas group).</summary>
    Alpha,
}
