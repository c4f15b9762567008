using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Scenes;

/// <summary>The building blocks of the code-built meta screens: rects, pictures, labels, buttons and switches drawn with the art in data/art.</summary>
public static class UiKit
{
    public static readonly Color Navy = new(0.04f, 0.2f, 0.42f, 1f);
    public static readonly Color Brown = new(0.36f, 0.2f, 0.07f, 1f);
    public static readonly Color Cream = new(0.98f, 0.93f, 0.8f, 1f);

    /// <summary>A UI object under <paramref name="parent"/>.</summary>
    public static RectTransform Node(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name, true);
        if (!active) go.SetActive(false);
        go.transform.SetParent(parent, false);
        return go.rectTransform!;
    }

    /// <summary>A node stretched over its parent.</summary>
    public static RectTransform Fill(string name, Transform parent, bool active = true) => Node(name, parent, active).Fill();

    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Node(name, parent).Place(anchor, position, size);

    /// <summary>A picture from data/art (sliced when <paramref name="sliced"/>), or a plain colour when it is missing.</summary>
    public static Image Picture(RectTransform rt, string art, Color fallback, bool sliced = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = PopupTemplates.Art(art);
        if (sliced) image.type = Image.Type.Sliced;
        image.color = image.sprite == null ? fallback : Color.white;
        return image;
    }

    /// <summary>A full-screen dimmer that takes every tap behind a pop-up.</summary>
    public static Image Dim(RectTransform rt, float alpha)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = PopupTemplates.Art("ui/dim");
        image.color = new Color(0f, 0f, 0f, alpha);
        return image;
    }

    /// <summary>A label; with <paramref name="key"/> its text follows the translation file.</summary>
    public static Text Label(RectTransform rt, string text, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, string? key = null, float outline = 0f)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = colour;
        label.alignment = alignment;
        label.raycastTarget = false;
        if (outline > 0f)
        {
            var o = rt.gameObject.AddComponent<Outline>();
            o.effectColor = Navy;
            o.effectDistance = new Vector2(outline, -outline);
        }
        if (key != null)
        {
            rt.gameObject.AddComponent<MyText>().m_Key = key;
            // A translation may run longer than the English caption: it shrinks to fit its box instead of being cut.
            label.resizeTextForBestFit = true;
            label.resizeTextMaxSize = size;
            label.resizeTextMinSize = Math.Max(12, size * 11 / 20);
        }
        return label;
    }

    /// <summary>A button with a sliced picture and a white outlined caption; the press feedback included.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string art, string caption, string? key, int fontSize = 50)
    {
        var rt = Place(name, parent, anchor, position, size);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = Picture(rt, art, new Color(0.3f, 0.6f, 0.9f, 1f), sliced: true);
        if (caption.Length > 0 || key != null) Label(Fill("Text", rt), caption, fontSize, Color.white, TextAnchor.MiddleCenter, key, 3f);
        return button;
    }

    /// <summary>A round picture button without a caption (close, arrows, menu).</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string art)
    {
        var rt = Place(name, parent, anchor, position, size);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = Picture(rt, art, new Color(0.9f, 0.4f, 0.3f, 1f));
        return button;
    }

    /// <summary>An on/off switch drawn with the toggle pictures.</summary>
    public static Toggle Switch(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = Place(name, parent, anchor, position, new Vector2(160, 84));
        var back = Picture(rt, "ui/toggle_off", new Color(0.65f, 0.65f, 0.65f, 1f));
        var on = Picture(Fill("On", rt), "ui/toggle_on", new Color(0.35f, 0.75f, 0.3f, 1f));
        on.raycastTarget = false;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = on;
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        toggle.isOn = true;
        return toggle;
    }

    /// <summary>A board of a pop-up: the cream panel with an orange title plate at its top.</summary>
    public static RectTransform Board(Transform parent, Vector2 size, string title, string? key, out Text titleText)
    {
        var board = Place("Board", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Picture(board, "ui/panel", Cream, sliced: true);
        var plate = Place("Title", board, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(size.X >= 920 ? 720 : 640, 130));
        Picture(plate, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        titleText = Label(Fill("Text_Title", plate), title, 56, Color.white, TextAnchor.MiddleCenter, key, 3f);
        return board;
    }
}
