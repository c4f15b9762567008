namespace Zolvane.Engine.UI;

/// <summary>Clips its object and everything below it to its rect; graphics wholly outside are not drawn or hit.</summary>
public sealed class RectMask2D : Behaviour, IClipRegion
{
    public RectTransform rectTransform => (RectTransform)transform;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
