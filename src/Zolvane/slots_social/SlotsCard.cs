using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.SlotsSocial;

/// <summary>One cell of the script-driven reel: shows symbol |item| mod (symbol count) of the item the list gives it.</summary>
public sealed class SlotsCard : Behaviour
{
    public Image? image;
    public Text? text;
    public Sprite?[]? mMyspriteList;
    public int SpriteListCount;

    public const string Prefix = "Cell ";

    /// <summary>The list's message for the item this cell now shows.</summary>
    public void ScrollCellIndex(int idx)
    {
        string name = Prefix + idx.ToString(CultureInfo.InvariantCulture);
        if (text != null) text.text = name;
        // A cell back from the pool may still hold the set of before the reel was given a new one.
        var current = transform.parent?.parent?.GetComponent<SetSlotsPosition>()?.mSprit;
        if (mMyspriteList == null || current is { Length: > 0 }) mMyspriteList = current ?? mMyspriteList;
        Show(idx);
        gameObject.name = name;
    }

    public void ResetSprite(Sprite?[] sprites)
    {
        mMyspriteList = sprites;
        Show(ItemIndex(gameObject.name));
    }

    private void Show(int idx)
    {
        SpriteListCount = mMyspriteList?.Length ?? 0;
        if (image != null && SpriteListCount > 0) image.sprite = mMyspriteList![(int)(Math.Abs((long)idx) % SpriteListCount)];
    }

    /// <summary>The item index in a cell's name ("Cell -12"), 0 when it holds none.</summary>
    public static int ItemIndex(string name) =>
        name.Length > Prefix.Length && int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : 0;
}
