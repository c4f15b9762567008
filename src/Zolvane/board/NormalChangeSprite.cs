using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>The hint sprites of a normal piece: four per colour (plain, line, bomb, colour clear).</summary>
public sealed class NormalChangeSprite : Behaviour
{
    [NonCloned] private ColorSweet? m_ColorComp;

    /// <summary>RED 0–3, GREEN 4–7, YELLOW 8–11, PURPLE 12–15.</summary>
    public Sprite?[] m_SpriteArray = new Sprite?[16];

    protected override void Awake() => m_ColorComp = GetComponent<ColorSweet>();

    public static int SpriteIndex(ColorType color, int hint) => color switch
    {
        ColorType.YELLOW => 8,
        ColorType.RED => 0,
        ColorType.PURPLE => 12,
        ColorType.GREEN => 4,
        _ => 0,
    } + hint;

    public void ChangeNormalSprite(int hint)
    {
        m_ColorComp ??= GetComponent<ColorSweet>();
        if (m_ColorComp == null) return;
        int index = SpriteIndex(m_ColorComp.Color, hint);
        var image = m_ColorComp.Image;
        if (image != null && index >= 0 && index < m_SpriteArray.Length) image.sprite = m_SpriteArray[index];
    }
}
