/*
 * Holds a piece's colour and passes it on to the item's m_SearchColour, its SelfDetailType and the
 * sprites shown. Find gathers the components and builds the lookup on first use, so the colour can
 * be set before Awake has run.
 */
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>The colour of a piece and the sprite of each colour.</summary>
public sealed class ColorSweet : Behaviour
{
    [NonCloned] private BaseItem? item;
    [NonCloned] private Dictionary<ColorType, Sprite?>? colorSpriteDict;
    public ColorSprite[] ColorSprites = Array.Empty<ColorSprite>();
    [NonCloned] private SpriteRenderer? m_Image;
    public SpriteRenderer? m_EffectSprite;
    private ColorType color;

    public int NumColors => ColorSprites.Length;

    public ColorType Color { get => color; set => SetColor(value); }

    public SpriteRenderer? Image { get { Find(); return m_Image; } }

    protected override void Awake() => Find();

    private void Find()
    {
        // The dictionary doubles as the mark that the lookup is done, so later changes to
        // ColorSprites are not seen.
        if (colorSpriteDict != null) return;
        item = GetComponent<BaseItem>();
        if (item != null) item.m_SearchColour = color;
        m_Image = GetComponentInChildren<SpriteRenderer>(true);
        colorSpriteDict = new Dictionary<ColorType, Sprite?>();
        // TryAdd keeps the first sprite when a colour is listed twice.
        foreach (var cs in ColorSprites) colorSpriteDict.TryAdd(cs.color, cs.sprite);
    }

    public void SetColor(ColorType newColor)
    {
        Find();
        color = newColor;
        // Find looks for the item once only; this retries if it was missing then.
        item ??= GetComponent<BaseItem>();
        if (item != null) item.m_SearchColour = newColor;
        // A colour without an entry is still stored and searchable, but detail type and picture
        // stay as they were.
        if (colorSpriteDict!.TryGetValue(newColor, out var sprite))
        {
            if (item != null && item.SelfType == ItemType.NORMAL)
                item.SelfDetailType = newColor switch
                {
                    ColorType.YELLOW => ItemType.NORMAL_YELLOW,
                    ColorType.RED => ItemType.NORMAL_RED,
                    ColorType.PURPLE => ItemType.NORMAL_PURPLE,
                    ColorType.GREEN => ItemType.NORMAL_GREEN,
                    _ => item.SelfDetailType,
                };
            if (m_Image != null) m_Image.sprite = sprite;
        }
        if (m_EffectSprite != null && colorSpriteDict.TryGetValue(newColor, out var effect)) m_EffectSprite.sprite = effect;
    }

    public void SetImageColor()
    {
        Find();
        if (m_Image != null && colorSpriteDict!.TryGetValue(color, out var sprite)) m_Image.sprite = sprite;
    }
}
