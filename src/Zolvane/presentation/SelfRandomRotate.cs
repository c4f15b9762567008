using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>Starts each enable at a random whole-degree turn about y (0 to 179), then spins 1000 degrees a second about y.</summary>
public sealed class SelfRandomRotate : Behaviour
{
    [NonCloned] public Vector3 m_speed;

    protected override void OnEnable() => transform.localEulerAngles = new Vector3(0f, GameRandom.Range(0, 180), 0f);

    protected override void Start() => m_speed = new Vector3(0f, 1000f, 0f);

    protected override void Update() => transform.Rotate(m_speed * Time.deltaTime, Space.Self);
}
