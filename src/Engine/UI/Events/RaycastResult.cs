using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>One graphic under the pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;

    /// <summary>The canvas that draws the graphic.</summary>
    public Canvas? canvas;

    public Vector2 screenPosition;

    /// <summary>0 for the topmost hit, then downwards.</summary>
    public int index;

    public int sortingLayer;
    public int sortingOrder;

    public readonly bool isValid => gameObject is not null && !gameObject.IsDestroyed;

    public void Clear() => this = default;

    public override readonly string ToString() => isValid ? $"{gameObject!.name} (#{index})" : "(none)";
}
