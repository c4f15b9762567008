using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.SlotsSocial;

/// <summary>Turns its object steadily clockwise; a paused game does not stop it.</summary>
public sealed class SpinLight : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float m_Speed = 40f;

    protected override void Update() => transform.Rotate(new Vector3(0, 0, -m_Speed * Time.unscaledDeltaTime));
}
