/*
 * Builds two neighbouring cards of the gallery page from the GalleryKit helpers. BuildScrollList
 * nests viewport, content and rows: BuildRow makes one row, the loop clones it and FillRow writes
 * what differs, finding the children by the names BuildRow gave them. BuildLanguages stacks its
 * samples in equal steps above a banner. Both take the card's top and height in design pixels,
 * while the horizontal places are fixed: 40 + 490 leaves a gap of 20 before the second card at
 * 550.
 */
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using static Zolvane.Desktop.Gallery.GalleryKit;

namespace Zolvane.Desktop.Gallery;

/// <summary>The gallery's scroll list of cloned rows and its text in four languages.</summary>
internal static class GalleryLists
{
    private const int RowCount = 30;
    private const float RowHeight = 76;

    /// <summary>
    /// Paired by index with s_Items, so both arrays need the same order and length. FillRow wraps
    /// the index: with six entries, row 7 (i = 6) shows coins again.
    /// </summary>
    private static readonly string[] s_Icons =
    {
        "hud/icon_coin.png", "hud/icon_gem.png", "hud/icon_life.png", "hud/icon_spin.png", "hud/icon_shield.png", "hud/icon_sail.png",
    };

    private static readonly string[] s_Items = { "Coins", "Gems", "Lives", "Spins", "Shields", "Sailings" };

    public static void BuildScrollList(Transform page, float y, float height)
    {
        var card = Card(page, "Scroll list", 40, y, 490, height);
        var scrollRt = Rect(card, "Scroll View", 24, 72, 442, height - 100);
        Picture(scrollRt, Art("ui/panel_inset.png", new Color32(240, 225, 195, 255), 20), Image.Type.Sliced, 1.5f);
        var viewport = Fill(scrollRt, "Viewport", 10, 10, 10, 10);
        viewport.gameObject.AddComponent<RectMask2D>();

        // Stretched across the viewport's width and hung from its top edge, so the content grows
        // downward.
        var content = NewRect(viewport, "Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        layout.padding = new RectOffset(4, 4, 4, 4);
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        // The content takes the summed height of its rows, which gives the list its scroll range:
        // 30 × 76 + 29 × 8 + 8 of padding = 2520, against a viewport of 440 for a card 560 high.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;

        // One row built by hand, then cloned.
        var template = BuildRow(content);
        for (int i = 0; i < RowCount; i++)
        {
            // The template serves as the first row, so no spare is left over. It is already filled
            // when the others are cloned, so FillRow must overwrite everything that differs.
            var row = i == 0 ? template : EngineObject.Instantiate(template, content);
            row.name = $"Row {i + 1}";
            FillRow(row, i);
        }
    }

    private static GameObject BuildRow(Transform content)
    {
        var row = NewRect(content, "Row");
        row.sizeDelta = new Vector2(0, RowHeight);
        Picture(row, Art("ui/counter_bg.png", new Color32(255, 250, 235, 255), 20), Image.Type.Sliced, 2f);
        // The layout group controls child heights, so it reads this value rather than the
        // sizeDelta set above.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        Picture(Rect(row, "Icon", 14, 8, 60, 60), null).raycastTarget = false;
        Label(row, "Name", "", 88, 0, 220, RowHeight, 28, Cream);
        var amount = Label(row, "Amount", "", 0, 0, 110, RowHeight, 28, Color.FromBytes(255, 214, 90), TextAnchor.MiddleRight, FontStyle.Bold);
        // Re-anchored from the left to the right edge: the row's width comes from the layout, and
        // this keeps the amount 24 pixels inside it at any width.
        var art = amount.rectTransform;
        art.anchorMin = art.anchorMax = new Vector2(1, 1);
        art.pivot = new Vector2(1, 1);
        art.anchoredPosition = new Vector2(-24, 0);
        return row.gameObject;
    }

    private static void FillRow(GameObject row, int i)
    {
        var t = row.transform;
        t.Find("Icon")!.gameObject.GetComponent<Image>()!.sprite = Art(s_Icons[i % s_Icons.Length], new Color32(250, 200, 60, 255));
        t.Find("Name")!.gameObject.GetComponent<Text>()!.text =
            $"{(i + 1).ToString("00", CultureInfo.InvariantCulture)}  {s_Items[i % s_Items.Length]}";
        // Repeatable sample amounts between 10 and 99: i = 1 gives 47, i = 3 gives 111 % 90 + 10 =
        // 31.
        t.Find("Amount")!.gameObject.GetComponent<Text>()!.text = "×" + ((i * 37 % 90) + 10).ToString(CultureInfo.InvariantCulture);
    }

    public static void BuildLanguages(Transform page, float y, float height)
    {
        var card = Card(page, "Text", 550, y, 490, height);
        (string Tag, string Text, TextAnchor Align)[] lines =
        {
            ("English", "<b>Welcome</b> to the <color=#e0602a>island</color>", TextAnchor.UpperLeft),
            ("Arabic", "مرحبا بك في الجزيرة", TextAnchor.UpperRight),
            ("Hindi", "द्वीप पर आपका स्वागत है", TextAnchor.UpperLeft),
            ("Russian", "<size=38>Добро</size> пожаловать на <color=#2a7fd0>остров</color>", TextAnchor.UpperLeft),
        };
        // The 176 leaves room for the title and the banner. At height 560 the step is 96, so the
        // last sample starts at 358 and ends at 450, just above the banner at 460.
        float step = (height - 176) / lines.Length;
        for (int i = 0; i < lines.Length; i++)
        {
            float top = 70 + i * step;
            Label(card, lines[i].Tag + " Tag", lines[i].Tag.ToUpperInvariant(), 30, top, 430, 26, 20, SoftInk,
                lines[i].Align == TextAnchor.UpperRight ? TextAnchor.UpperRight : TextAnchor.UpperLeft, FontStyle.Bold);
            var text = Label(card, lines[i].Tag, lines[i].Text, 30, top + 26, 430, step - 30, 34, Ink, lines[i].Align);
            // Best fit keeps a long line on one row, smaller, instead of cutting it.
            text.resizeTextForBestFit = true;
            text.resizeTextMinSize = 22;
            text.resizeTextMaxSize = 34;
        }

        // An outlined banner with a vertical gradient under the samples.
        var banner = Label(card, "Banner", "Outline & gradient", 20, height - 100, 450, 72, 40, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Outlined(banner, Color.FromBytes(120, 60, 20), 3f);
        var gradient = banner.gameObject.AddComponent<Gradient>();
        gradient.topColor = Color.FromBytes(255, 236, 120);
        gradient.bottomColor = Color.FromBytes(255, 150, 40);
    }
}
