/*
 * Builds four cards of working widgets for a gallery page, each from its own public method that
 * takes the page and a vertical position. The methods share no state: each keeps its card's
 * current values in local variables, which the widgets' listeners capture and change before a
 * local function rewrites the text on show. Layout and artwork come from the GalleryKit helpers,
 * while the components are wired here by hand. Starting values are held both in the locals and in
 * the widgets, so the two have to be changed together.
 */
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using static Zolvane.Desktop.Gallery.GalleryKit;

namespace Zolvane.Desktop.Gallery;

/// <summary>The gallery's interactive widgets: buttons, toggles, a dropdown, an input field, a slider and its fills.</summary>
internal static class GalleryControls
{
    /// <summary>
    /// The order matters: the dropdown reports an index that is looked up here, and the first entry
    /// is the language shown at the start.
    /// </summary>
    private static readonly string[] s_Languages = { "English", "العربية", "हिन्दी", "Русский" };

    public static void BuildButtons(Transform page, float y, Action? click)
    {
        var card = Card(page, "Buttons", 40, y, 1000, 250);
        var status = Label(card, "Status", "Tap a button", 40, 182, 920, 44, 28, SoftInk, TextAnchor.MiddleCenter);
        int clicks = 0;
        // All the buttons share one counter, and the singular is used only at exactly 1. The
        // caller's click action runs after the text has changed and may be null.
        void Tapped(string what)
        {
            clicks++;
            status.text = $"<b>{what}</b> tapped · {clicks} {(clicks == 1 ? "click" : "clicks")}";
            click?.Invoke();
        }

        var row = Rect(card, "Row", 40, 70, 920, 104);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 30;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        // The buttons pass the same 0, 0 position because the row's layout group places them.
        // Three widths of 280 and two gaps of 30 make 900, which fits the row's 920.
        Button(row, "Play", "ui/button_green.png", "Play", 0, 0, 280, 104, new Color32(90, 190, 80, 255), () => Tapped("Play"));
        Button(row, "Shop", "ui/button_blue.png", "Shop", 0, 0, 280, 104, new Color32(70, 140, 220, 255), () => Tapped("Shop"));
        var off = Button(row, "Locked", "ui/button_grey.png", "Locked", 0, 0, 280, 104, new Color32(150, 150, 150, 255), () => Tapped("Locked"));
        // The button is built with a handler like its neighbours, so this flag alone makes it the
        // disabled example.
        off.interactable = false;
    }

    public static void BuildToggles(Transform page, float y)
    {
        var card = Card(page, "Toggles", 40, y, 490, 300);
        var status = Label(card, "Status", "", 30, 236, 430, 40, 26, SoftInk, TextAnchor.MiddleCenter);
        // Has to match the tab switched on in the loop below (i == 1), because that tab is set
        // before its listener exists and so never reports itself.
        string mode = "Normal";
        bool sound = true;
        void Show() => status.text = $"Mode: <b>{mode}</b> · sound {(sound ? "on" : "off")}";

        var tabs = Rect(card, "Tabs", 30, 74, 430, 76);
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        string[] names = { "Easy", "Normal", "Hard" };
        for (int i = 0; i < names.Length; i++)
        {
            // A step of 146 for a width of 138 leaves gaps of 8; the last tab starts at 292 and
            // ends at 430, the full width of the strip.
            var tab = Rect(tabs, names[i], i * 146, 0, 138, 76);
            var back = Picture(tab, Art("ui/tab_off.png", new Color32(200, 170, 120, 255), 20), Image.Type.Sliced, 2f);
            var on = Picture(Fill(tab, "On"), Art("ui/tab_on.png", new Color32(250, 200, 90, 255), 20), Image.Type.Sliced, 2f);
            // The highlight covers the whole tab, so it is kept out of pointer hits and leaves
            // them to the background underneath.
            on.raycastTarget = false;
            Label(Fill(tab, "Label", 4, 4, 4, 8), names[i], 28, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            var t = tab.gameObject.AddComponent<Toggle>();
            t.targetGraphic = back;
            t.graphic = on;
            t.group = group;
            t.isOn = i == 1;
            // The listener needs a copy made in this pass. The loop variable i is shared by all
            // the closures and would be 3 by the time of a tap, past the end of names.
            string name = names[i];
            // Changing tabs also concerns the one being switched off, so only a change to true
            // sets the mode.
            t.onValueChanged.AddListener(v => { if (v) { mode = name; Show(); } });
        }

        Label(card, "SoundLabel", "Sound", 60, 168, 200, 56, 30, Ink);
        var sw = Rect(card, "Sound", 320, 160, 120, 62);
        var swBack = Picture(sw, Art("ui/toggle_off.png", new Color32(170, 170, 170, 255)));
        var swOn = Picture(Fill(sw, "On"), Art("ui/toggle_on.png", new Color32(90, 190, 80, 255)));
        swOn.raycastTarget = false;
        var toggle = sw.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = swBack;
        toggle.graphic = swOn;
        toggle.isOn = true;
        // Added after isOn is set, so building the page leaves the volume alone. A later switch
        // acts on the current audio system, not just on this card.
        toggle.onValueChanged.AddListener(v => { sound = v; AudioSystem.Current.volume = v ? 1f : 0f; Show(); });
        Show();
    }

    public static void BuildChoices(Transform page, float y)
    {
        var card = Card(page, "Dropdown & input", 550, y, 490, 300);
        var status = Label(card, "Status", "Language: English", 30, 236, 430, 40, 26, SoftInk, TextAnchor.MiddleCenter);
        string language = s_Languages[0], name = "";
        // The greeting replaces the plain language line once there is a name. Names are trimmed
        // before they are stored, so one made of spaces counts as empty and brings the language
        // line back.
        void Show() => status.text = name.Length == 0 ? $"Language: {language}" : $"Hello, <b>{name}</b> ({language})";

        var dropdown = BuildDropdown(card, 30, 70, 430, 72);
        // The index is valid because BuildDropdown fills the options from the same array, in the
        // same order.
        dropdown.onValueChanged.AddListener(i => { language = s_Languages[i]; Show(); });

        var field = Rect(card, "Name", 30, 154, 430, 72);
        var back = Picture(field, Art("ui/input.png", new Color32(255, 255, 255, 255), 24), Image.Type.Sliced, 1.5f);
        var input = field.gameObject.AddComponent<InputField>();
        input.targetGraphic = back;
        input.characterLimit = 20;
        input.placeholder = Label(Fill(field, "Placeholder", 24, 4, 24, 4), "Type your name…", 28, new Color(0.55f, 0.5f, 0.45f, 1f));
        input.textComponent = Label(Fill(field, "Text", 24, 4, 24, 4), "", 28, Ink);
        input.onEndEdit.AddListener(v => { name = v.Trim(); Show(); });
    }

    private static Dropdown BuildDropdown(Transform parent, float x, float y, float w, float h)
    {
        var rt = Rect(parent, "Language", x, y, w, h);
        var back = Picture(rt, Art("ui/input.png", new Color32(255, 255, 255, 255), 24), Image.Type.Sliced, 1.5f);
        var dd = rt.gameObject.AddComponent<Dropdown>();
        dd.targetGraphic = back;
        // The inset of 64 on the right keeps the caption clear of the arrow, which starts 58 from
        // that edge.
        dd.captionText = Label(Fill(rt, "Caption", 24, 4, 64, 4), "", 28, Ink);
        Picture(Rect(rt, "Arrow", w - 58, (h - 32) * 0.5f, 32, 32), Arrow(32, SoftInk)).raycastTarget = false;

        // The pop-up: an inset panel under the box, one toggle row per option.
        const float row = 64;
        var template = NewRect(rt, "Template");
        // Both anchors lie on the box's bottom edge and the pivot is at the panel's top, so the
        // panel hangs below the box at its width, 4 units down. With four languages its height is
        // 4 × 64 + 28 = 284, the 28 being a margin of 14 above and below the rows.
        template.anchorMin = new Vector2(0, 0);
        template.anchorMax = new Vector2(1, 0);
        template.pivot = new Vector2(0.5f, 1);
        template.sizeDelta = new Vector2(0, row * s_Languages.Length + 28);
        template.anchoredPosition = new Vector2(0, -4);
        Picture(template, Art("ui/panel.png", new Color32(250, 236, 200, 255), 40), Image.Type.Sliced, 2.5f);
        var item = Rect(template, "Item", 14, 14, w - 28, row);
        // With the anchors stretched to the panel's right edge, the width in sizeDelta is relative
        // to the panel: -28 leaves 14 on each side.
        item.anchorMax = new Vector2(1, 1);
        item.sizeDelta = new Vector2(-28, row);
        var itemBack = Picture(item, null);
        // Almost transparent, so the panel shows through while the row still has a graphic for its
        // toggle to target.
        itemBack.color = new Color(1, 1, 1, 0.01f);
        var check = Picture(Rect(item, "Check", 14, 12, 40, 40), Art("ui/check.png", new Color32(90, 190, 80, 255)));
        check.raycastTarget = false;
        // The check mark ends at 14 + 40 = 54, so a left inset of 66 leaves 12 between it and the
        // text.
        dd.itemText = Label(Fill(item, "Label", 66, 0, 10, 0), "", 28, Ink);
        var toggle = item.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = itemBack;
        toggle.graphic = check;
        dd.template = template;
        // Hidden once it is wired, since it is the pattern for the pop-up and not something to
        // show on the page itself.
        template.gameObject.SetActive(false);

        dd.AddOptions(new List<string>(s_Languages));
        return dd;
    }

    public static void BuildFills(Transform page, float y)
    {
        var card = Card(page, "Slider & fills", 40, y, 1000, 250);
        var value = Label(card, "Value", "", 40, 170, 600, 44, 28, SoftInk, TextAnchor.MiddleCenter);

        var sliderRt = Rect(card, "Slider", 60, 100, 560, 48);
        Picture(sliderRt, Art("ui/bar_bg.png", new Color32(120, 80, 50, 255), 16), Image.Type.Sliced);
        var fillArea = Fill(sliderRt, "Fill Area", 6, 6, 6, 6);
        var fill = Picture(Fill(fillArea, "Fill"), Art("ui/bar_fill.png", new Color32(250, 190, 60, 255), 16));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        var handleArea = Fill(sliderRt, "Handle Area", 0, 0, 0, 0);
        var handle = NewRect(handleArea, "Handle");
        // Larger than the bar's height of 48, so the star stands out above and below it.
        handle.sizeDelta = new Vector2(76, 76);
        Picture(handle, Art("hud/star_level_on.png", new Color32(250, 210, 60, 255)));

        // The same value drives a radial fill with its percentage in the middle.
        var ringRt = Rect(card, "Ring", 740, 40, 180, 180);
        // The same frame art is used twice: a faint dark copy as the track, and above it the
        // bright copy whose filled part follows the slider.
        Picture(ringRt, Art("ui/avatar_frame.png", new Color32(200, 170, 120, 255))).color = new Color(0.35f, 0.25f, 0.15f, 0.25f);
        var ring = Picture(Fill(ringRt, "Fill"), Art("ui/avatar_frame.png", new Color32(250, 190, 60, 255)));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillClockwise = true;
        ring.color = Color.FromBytes(255, 190, 40);
        var icon = Picture(Rect(ringRt, "Coin", 50, 32, 80, 80), Art("hud/icon_coin.png", new Color32(250, 200, 60, 255)));
        icon.raycastTarget = false;
        var percent = Label(ringRt, "Percent", "", 0, 108, 180, 40, 30, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle;
        slider.targetGraphic = handle.gameObject.GetComponent<Image>();
        // Expects v from 0 to 1, as it goes straight into fillAmount. At 0.65 the ring is filled
        // to 65%, its label reads 65% and the line below the slider reads 0.65. The invariant
        // culture keeps the decimal point whatever the system's language.
        void Show(float v)
        {
            ring.fillAmount = v;
            percent.text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            value.text = $"value <b>{v.ToString("0.00", CultureInfo.InvariantCulture)}</b> · horizontal and radial fill";
        }
        slider.onValueChanged.AddListener(Show);
        slider.value = 0.65f;
        // Fills in the texts, which were created empty, without depending on whether the
        // assignment above raised the event. Running Show twice does no harm, as it only sets
        // values.
        Show(slider.value);
    }
}
