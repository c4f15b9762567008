namespace Zolvane.Engine.UI;

/// <summary>
/// Clips everything below it to the rect of its object's graphic. The graphic itself is drawn unless
/// <see cref="showMaskGraphic"/> is off (it still takes hits).
/// </summary>
public sealed class Mask : Behaviour, IClipRegion
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => (RectTransform)transform;

    public Graphic? graphic => GetComponent<Graphic>();

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
