using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// A 2D shape on an object for point queries. It follows the object's current world transform at every
/// query and takes part only while enabled on an active object; its layer is the object's.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;

    [NonCloned] private Collider2DRegistry? m_Registry;

    /// <summary>Whether the world point lies inside the shape as the object stands now.</summary>
    public bool OverlapPoint(Vector2 point) => isActiveAndEnabled && Contains(point);

    /// <summary>The shape test in world space, without the enabled and active checks.</summary>
    protected internal abstract bool Contains(Vector2 worldPoint);

    protected override void OnEnable()
    {
        m_Registry = Collider2DRegistry.For(gameObject.Runtime);
        m_Registry.Add(this);
    }

    protected override void OnDisable() => m_Registry?.Remove(this);
}
