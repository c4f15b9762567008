using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The main screen built in code: the holder of the five top-level panels (each with its background, title
/// plate and frame, and the HUD buttons that lead on), the activity root and the reward banner. Objects are
/// named after the fields that hold them, without "m_".
/// </summary>
public static class MainScreenTemplates
{
    public const string MainName = "UIMainLogic";

    /// <summary>The shop's tabs, in tab order, by their translation keys.</summary>
    public static readonly string[] ShopTabs = { "shop_tab_gems", "shop_tab_gold", "shop_tab_chances", "shop_tab_props", "shop_tab_packs" };

    /// <summary>The main screen under <paramref name="canvas"/>, inactive: the caller wires the rest and activates it.</summary>
    public static UIMainLogic Build(Transform canvas)
    {
        var root = Fill(MainName, canvas, active: false);
        // Catches the swipes that start on no button.
        var catcher = root.gameObject.AddComponent<Image>();
        catcher.color = new Color(0, 0, 0, 0);
        var main = root.gameObject.AddComponent<UIMainLogic>();

        var all = Fill("TF_AllGamePanel", root);
        main.m_TF_AllGamePanel = all;
        main.m_TF_MainPanel = IslandPanel(all);
        main.m_TF_LaoHuJiPanel = Panel(all, "TF_LaoHuJiPanel", "screens/slot_bg", "Slots", "menu_slots", withMenu: true);
        var slots = SlotTemplates.Build(main.m_TF_LaoHuJiPanel);
        main.m_Btns_AD[2] = slots.m_TF_ADTipBoard?.GetComponentsInChildren<Button>(includeInactive: true)
            .FirstOrDefault(b => b.name == "Btn_AD_Slot");
        RewardTemplates.IslandVideo(main, UIMainLogic.SlotScreenVideoButton, slots.transform.Find(SlotTemplates.SpinVideoName)?.GetComponent<Button>());
        main.m_TF_ChooseLevelPanel = Panel(all, "TF_ChooseLevelPanel", "screens/level_map_bg", "Sailing", "menu_sailing", withMenu: true);
        LevelMapTemplates.Build(main.m_TF_ChooseLevelPanel, main);
        main.m_TF_GongHuiPanel = TeamPanel(all, main);
        main.m_TF_ShopPanel = ShopPanel(all, main);
        RevengeTemplates.Build(all);

        var activity = Fill("TF_Activity", all);
        main.m_TF_Activity = activity;
        var reward = Place("TF_Reward", all, new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(900, 200));
        Picture(reward, "ui/panel_blue", new Color(0.6f, 0.8f, 0.95f, 1f), sliced: true);
        main.m_TF_Reward = reward;
        main.m_PropSpriteList = PropSprites();
        RewardTemplates.Build(root, main);
        main.m_Btn_Reward = Button("Btn_Reward", reward, new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(200, 110), "ui/button_green", "OK", "common_ok", 44);
        // Children 1 and 2: the event items, grown to three times this size when one is earned.
        Picture(Place("Stars", reward, new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(50, 50)), "hud/star_level_on", Color.white).raycastTarget = false;
        Picture(Place("Baubles", reward, new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(50, 50)), "slots/egg", Color.white).raycastTarget = false;
        return main;
    }

    /// <summary>The prop pictures of the packaged resources (Prefab/Prop), by the prop names the server sends.</summary>
    private static List<PropSprite> PropSprites()
    {
        var list = new List<PropSprite>();
        string folder = Path.Combine(Resources.Root, "Prefab", "Prop");
        if (!Directory.Exists(folder)) return list;
        foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            list.Add(new PropSprite { m_Name = name, m_Sprite = Resources.Load<Sprite>("Prefab/Prop/" + name) });
        }
        return list;
    }

    /// <summary>The own island: its background, the title, the menu button and the shop button of the HUD.</summary>
    private static Transform IslandPanel(Transform parent)
    {
        var panel = Panel(parent, "TF_MainPanel", "", "Island", "menu_island", withMenu: true, withFrame: false);
        IslandViewTemplates.Build(panel, parent.parent!);
        var shop = Button("Btn_Shop", panel, new Vector2(0f, 1f), new Vector2(140, -150), new Vector2(150, 150), "ui/button_orange", "", null);
        var icon = Place("Icon", shop.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(110, 110));
        Picture(icon, "shop/shop_gift", Color.white).raycastTarget = false;
        shop.onClick.AddListener(() =>
        {
            Presentation.MusicManager.Instance.Play_ButtonClickSoundEffect();
            UIMainLogic.Instance?.ShowShop(0);
        });
        return panel;
    }

    private static Transform TeamPanel(Transform parent, UIMainLogic main)
    {
        var panel = Panel(parent, "TF_GongHuiPanel", "screens/first_login_bg", "Team", "team_title", withMenu: false);
        var back = IconButton("Btn_Back", panel, new Vector2(0f, 1f), new Vector2(110, -150), new Vector2(130, 130), "ui/button_back");
        back.onClick.AddListener(() =>
        {
            Presentation.MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            UIMainLogic.Instance?.ChangePanel(MainPanelIndex.Island);
        });
        // The team's gold video faces the back button; built before the team's content, whose boards dim it.
        var video = RewardTemplates.GoldVideo("Btn_AD_Team", panel, new Vector2(1f, 1f), new Vector2(-120, -150), withLimit: false);
        RewardTemplates.IslandVideo(main, UIMainLogic.TeamVideoButton, video);
        TeamTemplates.Build(panel);
        return panel;
    }

    private static Transform ShopPanel(Transform parent, UIMainLogic main)
    {
        var panel = Fill("TF_ShopPanel", parent);
        Dim(panel, 0.6f);
        panel.gameObject.AddComponent<CanvasGroup>();
        var board = Place("Board", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(1020, 1440));
        Picture(board, "ui/panel", Cream, sliced: true);
        var plate = Place("Title", board, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(640, 130));
        Picture(plate, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        Label(Fill("Text_Title", plate), "Shop", 60, Color.white, TextAnchor.MiddleCenter, "shop_title", 3f);

        var inset = Place("TF_Goods", board, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(920, 1060));
        Picture(inset, "ui/panel_inset", new Color(0.85f, 0.75f, 0.6f, 1f), sliced: true);
        var shop = ShopTemplates.Build(panel, board);
        RewardTemplates.IslandVideo(main, UIMainLogic.ShopVideoButton, ShopTemplates.GoldVideo(shop.m_TFArray[1]));
        shop.m_Btn_Close = IconButton("Btn_Close", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(120, 120), "ui/button_close");
        return panel;
    }

    /// <summary>A top-level panel: background art, title plate, an empty frame for its content, and the menu button.</summary>
    private static Transform Panel(Transform parent, string name, string art, string title, string key, bool withMenu, bool withFrame = true)
    {
        var panel = Fill(name, parent);
        Picture(panel, art, new Color(0.2f, 0.5f, 0.7f, 1f));
        panel.gameObject.AddComponent<CanvasGroup>();
        var plate = Place("Title", panel, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(560, 130));
        Picture(plate, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        Label(Fill("Text_Title", plate), title, 60, Color.white, TextAnchor.MiddleCenter, key, 3f);
        if (withFrame)
        {
            var frame = Place("Frame", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(960, 1380));
            var image = Picture(frame, "ui/panel_inset", new Color(0.85f, 0.75f, 0.6f, 1f), sliced: true);
            image.color = new Color(1f, 1f, 1f, 0.55f);
            image.raycastTarget = false;
        }
        if (withMenu)
        {
            var menu = Button("Btn_Menu", panel, new Vector2(1f, 1f), new Vector2(-140, -150), new Vector2(150, 150), "ui/button_blue", "", null);
            Bars(menu.transform);
            menu.onClick.AddListener(() =>
            {
                Presentation.MusicManager.Instance.Play_ButtonClickSoundEffect();
                UIMenu.Instance?.Open();
            });
        }
        return panel;
    }

    /// <summary>The three bars of the menu button.</summary>
    private static void Bars(Transform button)
    {
        for (int i = 0; i < 3; i++)
        {
            var bar = Place("Bar" + i, button, new Vector2(0.5f, 0.5f), new Vector2(0, 34 - i * 34), new Vector2(84, 16));
            var image = bar.gameObject.AddComponent<Image>();
            image.sprite = PopupTemplates.Art("ui/dim");
            image.color = Color.white;
            image.raycastTarget = false;
        }
    }
}
