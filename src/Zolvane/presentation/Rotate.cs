using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>Turns 100 degrees a second about the world y axis.</summary>
public sealed class Rotate : Behaviour
{
    private const float DegreesPerSecond = 100f;

    [NonCloned] public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
