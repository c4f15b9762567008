using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Meta;

/// <summary>Shows a shop picture (a sprite, usually cut from an atlas) in a raw image: its texture and its part of it.</summary>
public static class ShopPicture
{
    public static void Show(RawImage? image, Sprite? sprite)
    {
        if (image == null) return;
        image.texture = sprite?.texture;
        if (sprite?.texture is not { width: > 0, height: > 0 } tex)
        {
            image.uvRect = new Rect(0, 0, 1, 1);
            return;
        }
        var r = sprite.rect;
        image.uvRect = new Rect(r.x / tex.width, r.y / tex.height, r.width / tex.width, r.height / tex.height);
    }

    /// <summary>The shop's picture of <paramref name="name"/>, or null.</summary>
    public static Sprite? Of(string? name) =>
        name != null && UIShop.Instance?.m_ShopItemDic.TryGetValue(name, out var sprite) == true ? sprite : null;
}
