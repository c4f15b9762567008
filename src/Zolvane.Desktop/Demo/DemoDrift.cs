using System.Collections;
using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Desktop.Demo;

/// <summary>Moves its object by a routine: a bob up and down, a loop around its start, or a rise that wraps.</summary>
internal sealed class DemoDrift : Behaviour
{
    public enum Motion { Bob, Orbit, Rise }

    public Motion motion = Motion.Bob;
    public float speed = 1f;
    public float amplitude = 0.2f;
    public float phase;

    /// <summary>For <see cref="Motion.Rise"/>: the height at which the object starts again from below.</summary>
    public float top = 10f;
    public float bottom = -10f;

    protected override void Start() => StartCoroutine(Move());

    private IEnumerator Move()
    {
        var origin = transform.localPosition;
        float t = phase;
        while (true)
        {
            t += Time.deltaTime * speed;
            switch (motion)
            {
                case Motion.Bob:
                    transform.localPosition = origin + new Vector3(0, MathF.Sin(t) * amplitude, 0);
                    break;
                case Motion.Orbit:
                    transform.localPosition = origin + new Vector3(MathF.Cos(t), MathF.Sin(t), 0) * amplitude;
                    break;
                case Motion.Rise:
                    var p = transform.localPosition;
                    p.Y += Time.deltaTime * speed;
                    p.X = origin.X + MathF.Sin(t * 2f) * amplitude;
                    if (p.Y > top) p.Y = bottom;
                    transform.localPosition = p;
                    break;
            }
            yield return null;
        }
    }
}
