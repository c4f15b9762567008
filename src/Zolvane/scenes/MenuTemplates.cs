/*
 * Builds the slide-in menu and the settings panel as object trees under a given parent, and
 * returns the UIMenu or UISetting component with its references filled in. Both roots are created
 * inactive and returned that way, so the caller decides when they wake and show. Layout, art and
 * captions are settled here, while the tap outside the menu is the only click these methods wire
 * up themselves. The language names feed both the dropdown's options and the height of its list.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>The slide-in menu and the settings panel built in code.</summary>
public static class MenuTemplates
{
    /// <summary>The language choices, in language-number order, each in its own script.</summary>
    public static readonly string[] LanguageNames = { "English", "العربية", "हिन्दी", "Русский" };

    /// <summary>
    /// Row order is the order on screen, top to bottom. Field serves as both the object's name and
    /// the key BuildMenu uses to hand the button to UIMenu, so renaming one here without changing
    /// the lookup there throws a KeyNotFoundException.
    /// </summary>
    private static readonly (string Field, string Caption, string Key, string Art)[] MenuButtons =
    {
        ("Btn_Island", "Island", "menu_island", "ui/button_blue"),
        ("Btn_LaoHuJi", "Slots", "menu_slots", "ui/button_blue"),
        ("Btn_QiHang", "Sailing", "menu_sailing", "ui/button_blue"),
        ("Btn_GongHui", "Team", "menu_team", "ui/button_purple"),
        ("Btn_Shop", "Shop", "menu_shop", "ui/button_orange"),
        ("Btn_IslandMap", "Island Map", "menu_island_map", "ui/button_green"),
        ("Btn_Revenge", "Revenge", "menu_revenge", "ui/button_red"),
        ("Btn_Share", "Share", "menu_share", "ui/button_green"),
        ("Btn_Setting", "Settings", "menu_settings", "ui/button_grey"),
    };

    /// <summary>The menu: a dimmer that closes it when tapped, and the sliding column of buttons at the right edge.</summary>
    public static UIMenu BuildMenu(Transform parent)
    {
        // Stays inactive through the whole build, so UIMenu does not wake before its column and
        // buttons are assigned.
        var root = Fill("UIMenu", parent, active: false);
        // A sibling behind the column, so a tap on the column does not reach it.
        var outside = Fill("BG", root);
        var dim = Dim(outside, 0.4f);
        var closeOutside = outside.gameObject.AddComponent<Button>();
        closeOutside.targetGraphic = dim;
        // Without this, pressing the dimmer would tint it like an ordinary button.
        closeOutside.transition = Selectable.Transition.None;

        var column = Node("TF_Parent", root);
        column.anchorMin = new Vector2(1f, 0f);
        column.anchorMax = new Vector2(1f, 1f);
        // With the pivot and both anchors on the right edge, x = 0 shows the column flush with
        // that edge, and x = 560, its own width, puts it just out of view. The zero height in
        // sizeDelta means as tall as the parent.
        column.pivot = new Vector2(1f, 0.5f);
        column.sizeDelta = new Vector2(560, 0);
        column.anchoredPosition = Vector2.Zero;
        Picture(column, "ui/panel_blue", new Color(0.6f, 0.8f, 0.95f, 1f), sliced: true);

        var menu = root.gameObject.AddComponent<UIMenu>();
        menu.m_TF_Parent = column;
        menu.m_Btn_Close = IconButton("Btn_Close", column, new Vector2(1f, 1f), new Vector2(-90, -110), new Vector2(120, 120), "ui/button_close");
        var buttons = new Dictionary<string, Button>();
        for (int i = 0; i < MenuButtons.Length; i++)
        {
            var (field, caption, key, art) = MenuButtons[i];
            // Buttons are 136 tall on a 160 step, which leaves gaps of 24: the first sits at y
            // -290 and the ninth at -290 - 8 * 160 = -1570.
            buttons[field] = Button(field, column, new Vector2(0.5f, 1f), new Vector2(0, -290 - i * 160), new Vector2(440, 136), art, caption, key, 48);
        }
        menu.m_Btn_Island = buttons["Btn_Island"];
        menu.m_Btn_LaoHuJi = buttons["Btn_LaoHuJi"];
        menu.m_Btn_QiHang = buttons["Btn_QiHang"];
        menu.m_Btn_GongHui = buttons["Btn_GongHui"];
        menu.m_Btn_Shop = buttons["Btn_Shop"];
        menu.m_Btn_IslandMap = buttons["Btn_IslandMap"];
        menu.m_Btn_Revenge = buttons["Btn_Revenge"];
        menu.m_Btn_Share = buttons["Btn_Share"];
        menu.m_Btn_Setting = buttons["Btn_Setting"];
        // Added last because the listener needs the UIMenu instance, which is created after the
        // dimmer.
        closeOutside.onClick.AddListener(menu.Close);
        return menu;
    }

    /// <summary>The settings panel: dimmer (the panel) and its board (child 0) with the language, music and sound rows.</summary>
    public static UISetting BuildSettings(Transform parent)
    {
        var root = Fill("UISetting", parent, active: false);
        Dim(root, 0.55f);
        var board = UiKit.Board(root, new Vector2(900, 760), "Settings", "settings_title", out _);
        var setting = root.gameObject.AddComponent<UISetting>();
        setting.m_Btn_Close = IconButton("Btn_Close", board, new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(120, 120), "ui/button_close");

        // The array order is language, music, sound. Each y is repeated by the control on the same
        // line (-260 in LanguageDropdown, -430 and -580 for the switches), so move both together.
        var rows = new[]
        {
            Row(board, "Text_Language", "Language", "settings_language", -260),
            Row(board, "Text_Music", "Music", "settings_music", -430),
            Row(board, "Text_Sound", "Sound Effects", "settings_sound", -580),
        };
        setting.m_Text_Rows = rows;
        setting.m_DropDown = LanguageDropdown(board);
        setting.m_Toggle_Music = Switch("Toggle_Music", board, new Vector2(1f, 1f), new Vector2(-170, -430));
        setting.m_Toggle_Sound = Switch("Toggle_Sound", board, new Vector2(1f, 1f), new Vector2(-170, -580));
        return setting;
    }

    // Captions end left of the language box (x 470 on the board), so a right-aligned Arabic caption stays clear of it.
    private static Text Row(Transform board, string name, string caption, string key, float y) =>
        Label(Place(name, board, new Vector2(0f, 1f), new Vector2(250, y), new Vector2(400, 100)), caption, 46, Brown, TextAnchor.MiddleLeft, key);

    private static Dropdown LanguageDropdown(Transform board)
    {
        const float w = 360, h = 100, row = 90;
        var rt = Place("DropDown", board, new Vector2(1f, 1f), new Vector2(-250, -260), new Vector2(w, h));
        var back = Picture(rt, "ui/input", Color.white, sliced: true);
        var dd = rt.gameObject.AddComponent<Dropdown>();
        dd.targetGraphic = back;
        var caption = Node("Caption", rt).Fill();
        // Leaves room for the arrow: the caption is 360 - 90 = 270 wide and shifted left by 25, so
        // it spans x 20 to 290, and the arrow takes 290 to 340.
        caption.sizeDelta = new Vector2(-90, 0);
        caption.anchoredPosition = new Vector2(-25, 0);
        dd.captionText = Label(caption, "", 42, Brown);
        var arrow = Place("Arrow", rt, new Vector2(1f, 0.5f), new Vector2(-45, 0), new Vector2(50, 50));
        arrow.localEulerAngles = new Vector3(0, 0, 90);
        // The picture lies over the box, so it must not catch taps meant for the dropdown.
        Picture(arrow, "ui/button_back", Brown).raycastTarget = false;

        var template = Node("Template", rt);
        template.anchorMin = new Vector2(0, 0);
        template.anchorMax = new Vector2(1, 0);
        template.pivot = new Vector2(0.5f, 1);
        // The list hangs from the bottom edge of the box. Four languages give 90 * 4 + 28 = 388,
        // where the 28 is a margin of 14 above and below the rows, matching the item's -14 offset.
        // Another language makes the list taller by itself.
        template.sizeDelta = new Vector2(0, row * LanguageNames.Length + 28);
        template.anchoredPosition = new Vector2(0, -4);
        Picture(template, "ui/panel", Cream, sliced: true);
        var item = Node("Item", template);
        item.anchorMin = new Vector2(0, 1);
        item.anchorMax = new Vector2(1, 1);
        item.pivot = new Vector2(0.5f, 1);
        item.sizeDelta = new Vector2(-28, row);
        item.anchoredPosition = new Vector2(0, -14);
        var itemBack = item.gameObject.AddComponent<Image>();
        itemBack.color = new Color(1, 1, 1, 0.01f);
        var check = Place("Check", item, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(48, 48));
        var checkImage = Picture(check, "ui/check", new Color(0.35f, 0.75f, 0.3f, 1f));
        checkImage.raycastTarget = false;
        var label = Node("Label", item).Fill();
        // In a row 332 wide the label spans x 80 to 322, clear of the check mark, which ends at
        // 64.
        label.sizeDelta = new Vector2(-90, 0);
        label.anchoredPosition = new Vector2(35, 0);
        dd.itemText = Label(label, "", 40, Brown, TextAnchor.MiddleLeft);
        var toggle = item.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = itemBack;
        toggle.graphic = checkImage;
        dd.template = template;
        template.gameObject.SetActive(false);
        // Options are added in array order, so an option's index is the language number;
        // reordering the names would select the wrong language.
        dd.AddOptions(new List<string>(LanguageNames));
        return dd;
    }
}
