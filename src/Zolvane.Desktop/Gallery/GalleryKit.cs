using System.Numerics;
using Zolvane.Desktop.Demo;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Desktop.Gallery;

/// <summary>
/// Building blocks of the widget gallery: rects placed from their parent's top-left corner (y grows downward,
/// in design pixels), images, labels, cards and buttons, and the art from data/art (drawn in code when absent).
/// </summary>
internal static class GalleryKit
{
    public static readonly Color Ink = Color.FromBytes(92, 54, 24);
    public static readonly Color SoftInk = Color.FromBytes(140, 100, 64);
    public static readonly Color Cream = Color.FromBytes(255, 246, 226);

    private static readonly Dictionary<string, Sprite> s_Art = new(StringComparer.Ordinal);

    /// <summary>Forgets the loaded art (a new build of the scene loads it again).</summary>
    public static void ResetArt() => s_Art.Clear();

    /// <summary>A picture from data/art with its sidecar's border, or a plain rounded square of <paramref name="fallback"/>.</summary>
    public static Sprite Art(string path, Color32 fallback, int border = 0)
    {
        if (s_Art.TryGetValue(path, out var s)) return s;
        s = DemoArt.Load(path) ?? DemoArt.RoundedSquare(96, 20, fallback, Darker(fallback), border);
        s_Art[path] = s;
        return s;
    }

    /// <summary>A downward-pointing anti-aliased triangle (the dropdown's arrow).</summary>
    public static Sprite Arrow(int size, Color32 color)
    {
        var tex = new Texture2D(size, size) { name = "arrow" };
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Inside when below the top edge and within the sides narrowing to the tip at the bottom.
                float py = y + 0.5f, px = MathF.Abs(x + 0.5f - half);
                float top = size * 0.8f, bottom = size * 0.2f;
                float width = half * 0.9f * (py - bottom) / (top - bottom);
                float cover = Math.Clamp(MathF.Min(top - py, width - px) + 0.5f, 0f, 1f);
                if (py < bottom || cover <= 0) continue;
                tex.SetPixel(x, y, new Color32(color.r, color.g, color.b, (byte)(color.a * cover)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>A child rect at (x, y) from the parent's top-left corner, w × h, pivot at its own top-left.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = NewRect(parent, name);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>A child rect filling the parent, inset by the given margins.</summary>
    public static RectTransform Fill(Transform parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var rt = NewRect(parent, name);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static RectTransform NewRect(Transform parent, string name)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        return go.rectTransform!;
    }

    public static Image Picture(RectTransform rt, Sprite? sprite, Image.Type type = Image.Type.Simple, float borderScale = 1f)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = type;
        if (type == Image.Type.Sliced) img.pixelsPerUnitMultiplier = borderScale;
        return img;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft,
        FontStyle style = FontStyle.Normal)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = style;
        t.raycastTarget = false;
        return t;
    }

    public static Text Label(Transform parent, string name, string text, float x, float y, float w, float h, int size, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal) =>
        Label(Rect(parent, name, x, y, w, h), text, size, color, align, style);

    public static Outline Outlined(Text text, Color color, float distance = 2f)
    {
        var o = text.gameObject.AddComponent<Outline>();
        o.effectColor = color;
        o.effectDistance = new Vector2(distance, -distance);
        return o;
    }

    /// <summary>A cream nine-slice panel with a title; returns the panel's rect.</summary>
    public static RectTransform Card(Transform parent, string title, float x, float y, float w, float h)
    {
        var rt = Rect(parent, title, x, y, w, h);
        Picture(rt, Art("ui/panel.png", new Color32(250, 236, 200, 255), 40), Image.Type.Sliced, 1.6f);
        Label(rt, "Title", title, 28, 18, w - 56, 44, 30, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        return rt;
    }

    /// <summary>A nine-slice button with a centred, outlined white label.</summary>
    public static Button Button(Transform parent, string name, string art, string caption, float x, float y, float w, float h,
        Color32 fallback, Action? onClick = null)
    {
        var rt = Rect(parent, name, x, y, w, h);
        var img = Picture(rt, Art(art, fallback, 30), Image.Type.Sliced, 1.4f);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        var label = Label(Fill(rt, "Label", 8, 4, 8, 10), caption, 32, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        Outlined(label, new Color(0, 0, 0, 0.35f));
        return b;
    }

    private static Color32 Darker(Color32 c) => new((byte)(c.r * 0.7f), (byte)(c.g * 0.7f), (byte)(c.b * 0.7f), c.a);
}
