using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Desktop.Demo;

/// <summary>Turns its object about z at a steady rate.</summary>
internal sealed class DemoSpin : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void Update() => transform.Rotate(new Vector3(0, 0, degreesPerSecond * Time.deltaTime));
}
