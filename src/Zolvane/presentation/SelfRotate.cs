using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>Turns about its own axes at <see cref="m_SpeedVec"/> degrees a second.</summary>
public sealed class SelfRotate : Behaviour
{
    public Vector3 m_SpeedVec;

    protected override void Update() => transform.Rotate(m_SpeedVec * Time.deltaTime, Space.Self);
}
