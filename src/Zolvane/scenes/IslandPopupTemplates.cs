/*
 * Builds three pop-ups in code under a parent the caller gives, and hands some of their controls
 * to the m_ fields of the component each pop-up carries. Build runs one builder per pop-up, and
 * they share no state beyond two fixed arrays that name the rows of the building list. Objects are
 * added in drawing order, so a later sibling covers an earlier one: the dimming first, then the
 * board, then what stands on it. Row parts and map entries go into no field, so their object names
 * and nesting are what identifies them and should be kept stable.
 */
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>The island's pop-ups: the building list, the upgrade panel of one building and the island map.</summary>
public static class IslandPopupTemplates
{
    /// <summary>
    /// Runs parallel to PlotCaptions: Row reads both arrays with the same index, so entry 2 must
    /// mean the same building in each. SolutionList asks for indices 0 to 3, and a shorter array
    /// would throw there.
    /// </summary>
    private static readonly string[] PlotKeys = ["building_house", "building_field", "building_vault", "building_workshop"];
    private static readonly string[] PlotCaptions = ["House", "Field", "Vault", "Workshop"];

    public static void Build(Transform parent)
    {
        SolutionList(parent);
        SolutionPanel(parent);
        IslandMap(parent);
    }

    /// <summary>
    /// The dimming is added before the caller adds a board, which keeps it behind the board.
    /// IslandMap does without this helper because its own picture fills the view.
    /// </summary>
    private static RectTransform Popup(Transform parent, string name)
    {
        var root = Fill(name, parent);
        Dim(root, 0.6f);
        return root;
    }

    private static void SolutionList(Transform parent)
    {
        var root = Popup(parent, "UISolutionList");
        var board = UiKit.Board(root, new Vector2(1000, 1500), "Buildings", "building_list_title", out _);
        var list = root.gameObject.AddComponent<UISolutionList>();
        // The height of 1280 is four rows at the pitch of 320 that Row uses; a fifth row would
        // hang out of the container.
        var rows = Place("TF_AllSoluParent", board, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(920, 1280));
        for (int i = 0; i < 4; i++) Row(rows, i);
        list.m_TF_AllSoluParent = rows;
        list.m_Btn_Close = IconButton("Btn_Close", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(120, 120), "ui/button_close");
    }

    /// <summary>
    /// A row holds two overlapping states of the same size, "Max" and "NotMax", of which one should
    /// show at a time. The name, the level bar and the stars hang on the row itself, so they stay
    /// visible in both.
    /// </summary>
    private static void Row(Transform parent, int index)
    {
        // Positions run down from the container's top edge in bands of 320: row 0 at -160, row 3
        // at -160 - 3 * 320 = -1120, each the middle of its band. A height of 300 leaves a gap of
        // 20 between rows.
        var row = Place("Row" + index.ToString(CultureInfo.InvariantCulture), parent, new Vector2(0.5f, 1f), new Vector2(0, -160 - index * 320), new Vector2(920, 300));
        Picture(row, "ui/panel_inset", new Color(0.85f, 0.75f, 0.6f, 1f), sliced: true).raycastTarget = false;
        Label(Place("Text_Name", row, new Vector2(0f, 1f), new Vector2(170, -40), new Vector2(300, 60)), PlotCaptions[index], 40, Brown, TextAnchor.MiddleCenter, PlotKeys[index]);

        var max = Place("Max", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 300));
        Picture(Scaled("Current", max, new Vector2(-290, -125), 0.7f), "ui/dim", Color.white).raycastTarget = false;
        Label(Place("Text_Max", max, new Vector2(0.5f, 0.5f), new Vector2(170, -10), new Vector2(400, 120)), "MAX", 72, new Color(0.95f, 0.6f, 0.15f, 1f), TextAnchor.MiddleCenter, null, 3f);
        // NotMax stays switched on, so a fresh row starts in the state that offers an upgrade.
        max.gameObject.SetActive(false);

        var notMax = Place("NotMax", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 300));
        Picture(Scaled("Current", notMax, new Vector2(-330, -125), 0.62f), "ui/dim", Color.white).raycastTarget = false;
        // Stands halfway between the "Current" picture at -330 and the "Upgrade" picture at -60:
        // (-330 - 60) / 2 = -195.
        var arrow = Place("箭头", notMax, new Vector2(0.5f, 0.5f), new Vector2(-195, -40), new Vector2(64, 64));
        Picture(arrow, "ui/button_back", new Color(0.3f, 0.65f, 0.25f, 1f)).raycastTarget = false;
        // The negative x scale mirrors the left-pointing back arrow, so it points from the current
        // picture to the upgraded one.
        arrow.localScale = new Vector3(-1f, 1f, 1f);
        Picture(Scaled("Upgrade", notMax, new Vector2(-60, -125), 0.62f), "ui/dim", Color.white).raycastTarget = false;
        // At 0.62 of 360 each picture is about 223 wide, so "Init" at -200 overlaps both "Current"
        // and "Upgrade". It is an alternative to that pair and its arrow, not an addition to them.
        Picture(Scaled("Init", notMax, new Vector2(-200, -125), 0.62f), "ui/dim", Color.white).raycastTarget = false;
        // Looks the children up by the names given above. The null-forgiving operator checks
        // nothing, so renaming a child without changing this list ends in a null reference here.
        foreach (string hidden in new[] { "Current", "箭头", "Upgrade", "Init" }) notMax.Find(hidden)!.gameObject.SetActive(false);
        var buy = Button("Btn_Buy", notMax, new Vector2(1f, 0.5f), new Vector2(-150, -30), new Vector2(250, 120), "ui/button_green", "", null);
        var coin = Place("Icon", buy.transform, new Vector2(0f, 0.5f), new Vector2(46, 4), new Vector2(70, 70));
        Picture(coin, "hud/icon_coin", Color.white).raycastTarget = false;
        // The price is a child of NotMax, not of the button, and comes after it so that it is
        // drawn on top. It sits 20 further right than the button to leave room for the coin.
        Label(Place("Text_Gold", notMax, new Vector2(1f, 0.5f), new Vector2(-130, -30), new Vector2(170, 100)), "0", 40, Color.white, TextAnchor.MiddleCenter, null, 2f);

        // The bar shows levels 1 to 8 as 0 to 7.
        var sliderRt = Place("Slider", row, new Vector2(0.5f, 0f), new Vector2(170, 40), new Vector2(420, 30));
        Picture(sliderRt, "ui/bar_bg", new Color(0.3f, 0.2f, 0.1f, 1f), sliced: true).raycastTarget = false;
        var fill = Fill("Fill", sliderRt);
        Picture(fill, "ui/bar_fill", new Color(0.4f, 0.8f, 0.3f, 1f), sliced: true).raycastTarget = false;
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // Makes the bar a pure display that the player cannot drag.
        slider.interactable = false;
        slider.minValue = 0;
        // One less than the eight stars below, because the lowest level is shown as 0; level 5
        // gives the value 4 and fills 4/7 of the bar. Change it together with the star count.
        slider.maxValue = 7;
        slider.wholeNumbers = true;

        var stars = Place("AllStar", row, new Vector2(0.5f, 0.5f), new Vector2(170, 50), new Vector2(420, 52));
        for (int i = 0; i < 8; i++)
        {
            // Steps of 52 from 26 put star 0 at 26 and star 7 at 26 + 7 * 52 = 390, which fits the
            // strip of 420 with 4 between stars.
            var slot = Place("Star" + i.ToString(CultureInfo.InvariantCulture), stars, new Vector2(0f, 0.5f), new Vector2(26 + i * 52, 0), new Vector2(48, 48));
            Picture(slot, "hud/star_building_off", new Color(0.6f, 0.6f, 0.6f, 1f)).raycastTarget = false;
            // The lit star lies over the unlit one as its child, so switching "On" alone changes
            // the star's look.
            Picture(Fill("On", slot), "hud/star_building_on", Color.white).raycastTarget = false;
        }
    }

    /// <summary>A building picture at a fraction of its native size, standing on its ground point.</summary>
    private static RectTransform Scaled(string name, Transform parent, Vector2 position, float scale)
    {
        // The size stays that of the island's buildings and only the scale shrinks it. Scaling
        // works around the pivot, so the ground point stays at the given position at any scale;
        // the position is written again once the pivot is set.
        var rt = Place(name, parent, new Vector2(0.5f, 0.5f), position, IslandTemplate.BuildingSize);
        rt.pivot = IslandTemplate.BuildingPivot;
        rt.anchoredPosition = position;
        rt.localScale = new Vector3(scale);
        return rt;
    }

    private static void SolutionPanel(Transform parent)
    {
        var root = Popup(parent, "UISolutionPanel");
        var board = UiKit.Board(root, new Vector2(860, 1000), "Build", "building_build", out _);
        var panel = root.gameObject.AddComponent<UISolutionPanel>();
        Label(Place("Text_Level", board, new Vector2(0.5f, 1f), new Vector2(-150, -200), new Vector2(300, 90)), "Level", 54, Brown, TextAnchor.MiddleRight, "building_level");
        panel.m_Text_Content = Label(Place("Text_Content", board, new Vector2(0.5f, 1f), new Vector2(120, -200), new Vector2(200, 90)), "1", 64,
            new Color(0.95f, 0.55f, 0.1f, 1f), TextAnchor.MiddleLeft, null, 3f);
        var picture = Place("Image_Content", board, new Vector2(0.5f, 0.5f), new Vector2(0, -140), IslandTemplate.BuildingSize);
        picture.pivot = IslandTemplate.BuildingPivot;
        picture.anchoredPosition = new Vector2(0, -140);
        picture.localScale = new Vector3(1.1f);
        // No sprite is given here; the panel gets the image through this field.
        panel.m_Image_Content = picture.gameObject.AddComponent<Image>();
        panel.m_Image_Content.raycastTarget = false;
        var cost = Place("Cost", board, new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(360, 90));
        Picture(cost, "ui/counter_bg", new Color(0, 0, 0, 0.4f), sliced: true).raycastTarget = false;
        Picture(Place("Icon", cost, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(90, 90)), "hud/icon_coin", Color.white).raycastTarget = false;
        panel.m_Text_Coin = Label(Place("Text_Coin", cost, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(260, 80)), "0", 48, Color.white, TextAnchor.MiddleCenter, null, 2f);
        panel.m_Btn_Build = Button("Btn_Build", board, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(400, 140), "ui/button_green", "Build", "building_build", 54);
        panel.m_Btn_Close = IconButton("Btn_Close", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(120, 120), "ui/button_close");
    }

    /// <summary>
    /// The ScrollRect sits on the board and moves only the content inside the viewport. The title
    /// and the close button are children of the board, so they stay in place while the map scrolls.
    /// </summary>
    private static void IslandMap(Transform parent)
    {
        var root = Fill("UIChooseIsland", parent);
        var board = Fill("Board", root);
        Picture(board, "screens/level_map_bg", new Color(0.2f, 0.55f, 0.8f, 1f));
        var map = root.gameObject.AddComponent<UIChooseIsland>();

        var view = Fill("Viewport", board);
        view.gameObject.AddComponent<RectMask2D>();
        // A fully transparent image still takes pointer hits, so a drag that starts between the
        // islands has something to land on and reaches the ScrollRect above it.
        view.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var content = Node("Content", view);
        // Anchors and pivot tie the content to the viewport's bottom edge and stretch it across
        // the width; a size of 0 in x means exactly that width. Extra height therefore grows
        // upward and page 0 stays at the bottom.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(0, UIChooseIsland.PageHeight);
        content.anchoredPosition = Vector2.Zero;
        var scroll = board.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        for (int p = 0; p < 3; p++) Page(content, p);
        map.m_Content = content;

        // A child of the content, so it scrolls with the islands, and added after the pages, so it
        // is drawn over them. It starts hidden with its animation off, and both must be switched
        // on for it to show and move.
        var marker = Place("TF_Current", content, new Vector2(0.5f, 0f), new Vector2(-220, 820), new Vector2(90, 90));
        Picture(marker, "ui/level_node", Color.white).raycastTarget = false;
        marker.gameObject.AddComponent<UpDownAnim>().enabled = false;
        marker.gameObject.SetActive(false);
        map.m_TF_Current = marker;

        var plate = Place("Title", board, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(600, 130));
        Picture(plate, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        Label(Fill("Text_Title", plate), "Island Map", 58, Color.white, TextAnchor.MiddleCenter, "island_map_title", 3f);
        map.m_Btn_Close = IconButton("Btn_Close", board, new Vector2(1f, 1f), new Vector2(-110, -150), new Vector2(130, 130), "ui/button_close");
    }

    /// <summary>A page of two islands, the lower one left, the upper one right, each with the path to the next; its last child is an empty spot of sea.</summary>
    private static void Page(Transform content, int index)
    {
        var page = Node("IslandPage" + index.ToString(CultureInfo.InvariantCulture), content);
        page.anchorMin = new Vector2(0, 0);
        page.anchorMax = new Vector2(1, 0);
        page.pivot = new Vector2(0.5f, 0f);
        page.sizeDelta = new Vector2(0, UIChooseIsland.PageHeight);
        // Pages stack upward from the bottom: page 0 at 0, page 2 at twice the page height.
        page.anchoredPosition = new Vector2(0, index * UIChooseIsland.PageHeight);
        Entry(page, "Island0", new Vector2(-200, 480), pathUp: true);
        Entry(page, "Island1", new Vector2(200, 1280), pathUp: false);
        Place("Sea", page, new Vector2(0.5f, 0f), new Vector2(300, 300), new Vector2(140, 70));
    }

    /// <summary>
    /// The path is added before the island, so the island's picture covers dots that run under it.
    /// The dots and the number plate's picture take no taps, which leaves the island's own button
    /// to receive them.
    /// </summary>
    private static void Entry(Transform page, string name, Vector2 position, bool pathUp)
    {
        var entry = Place(name, page, new Vector2(0.5f, 0f), position, new Vector2(460, 420));
        // The path climbs to the next island: up and right from the lower one, up and left onto the next page.
        var path = Place(UIChooseIsland.PathName, entry, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 420));
        for (int d = 1; d <= 5; d++)
        {
            // From the lower island the dots run from (66, 260) to (330, 700). The upper island
            // lies (400, 800) away, so the path stops just short of it; moving either island in
            // Page means changing these steps too.
            var dot = Place("Dot" + d.ToString(CultureInfo.InvariantCulture), path, new Vector2(0.5f, 0.5f),
                new Vector2((pathUp ? 1 : -1) * d * 66f, 150 + d * 110f), new Vector2(44, 44));
            Picture(dot, "ui/path_dot", Color.white).raycastTarget = false;
        }
        // Paths start hidden and have to be switched on one by one.
        path.gameObject.SetActive(false);
        var island = Place(UIChooseIsland.IslandName, entry, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 300));
        var image = Picture(island, "island/map_island", new Color(0.45f, 0.75f, 0.35f, 1f));
        island.gameObject.AddComponent<Button>().targetGraphic = image;
        island.gameObject.AddComponent<ButtonOnClickAnim>();
        var plate = Place("Number", entry, new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(130, 90));
        Picture(plate, "ui/counter_bg", new Color(0, 0, 0, 0.5f), sliced: true).raycastTarget = false;
        Label(Fill("Text_Number", plate), "1", 54, Color.white, TextAnchor.MiddleCenter, null, 2f);
    }
}
