using System.Numerics;

namespace Zolvane.Engine;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; the radius grows with the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    protected internal override bool Contains(Vector2 worldPoint)
    {
        var centre = transform.TransformPoint(new Vector3(offset, 0f));
        var s = transform.lossyScale;
        float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        float dx = worldPoint.X - centre.X, dy = worldPoint.Y - centre.Y;
        return dx * dx + dy * dy <= r * r;
    }
}
