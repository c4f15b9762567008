/*
 * Builds the tree of the island view and fills the fields of its UIMainIsland component, which is
 * returned ready wired. The order of the calls in Build matters twice: later siblings are drawn
 * over earlier ones, and Self must run before Target because Target extends the gold counters that
 * Self stores. The own HUD starts switched on, while the visit overlay, the target overlay and the
 * finished board start switched off. Empty plots and targets take their places from
 * IslandTemplate, so they line up with the buildings of the template. The pop-ups go under a
 * separate parent.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The island view built in code inside the own-island panel: the sea behind the island template, the empty plots,
/// the build effect, the own HUD (counters and the ways to the level map, the building list and the settings),
/// the visit overlay with its way home, the target overlay, and the board of a finished island. Its pop-ups
/// (building list, upgrade panel, island map) go on top of the main screen.
/// </summary>
public static class IslandViewTemplates
{
    public const string ViewName = "UIMainIsland";

    /// <summary>Builds the view as the first child of <paramref name="panel"/> and the pop-ups under <paramref name="popups"/>.</summary>
    public static UIMainIsland Build(Transform panel, Transform popups)
    {
        var root = Fill(ViewName, panel);
        // As the first sibling the view is drawn beneath whatever else the panel holds.
        root.SetAsFirstSibling();
        var view = root.gameObject.AddComponent<UIMainIsland>();

        // Child 0: the sea; the template copy goes in at 1.
        var sea = Fill("BG", root);
        var seaImage = sea.gameObject.AddComponent<Image>();
        // Starts with the background of level 1. Without a sprite an image is a plain rectangle in
        // its colour, so a failed load gives flat blue; white leaves a loaded picture untinted.
        seaImage.sprite = Resources.Load<Sprite>(IslandTemplate.BackgroundOf(1));
        seaImage.color = seaImage.sprite == null ? new Color(0.2f, 0.55f, 0.8f, 1f) : Color.white;
        seaImage.raycastTarget = false;

        // Child 1 for now; once the template copy goes in at 1 this moves to 2, so the empty plots
        // are drawn over the template.
        var plots = Fill("Plots", root);
        // The index is the plot number throughout: it picks the name, the position and, in the
        // assignment below, the field. Reordering IslandPlot.Names would put plots into the wrong
        // fields without any error.
        var empty = new Button[4];
        for (int i = 0; i < 4; i++) empty[i] = EmptyPlot(plots, IslandPlot.Names[i], i);
        (view.m_Btn_SoloZhuCheng, view.m_Btn_SoloCangKu, view.m_Btn_SoloJinKu, view.m_Btn_SoloDiaoXiang) = (empty[0], empty[1], empty[2], empty[3]);
        view.m_GO_SolAnim = BuildEffect(root);

        // The plate hangs on the root and not in one of the overlays, so switching between them
        // leaves it on screen. Those added after it are drawn over it.
        Owner(root, view);
        view.m_GO_Self = Self(root, view);
        view.m_GO_Other1 = Visit(root, view);
        view.m_GO_Other2 = Target(root, view);
        IslandVisitTemplates.Build(root, view);
        // Added last under the root, so that its dimming covers the HUD and the other overlays.
        Finished(root, view);

        IslandPopupTemplates.Build(popups);
        return view;
    }

    /// <summary>An empty plot: the plot's marker with a pulsing build badge; it stands where the template's button does.</summary>
    private static Button EmptyPlot(Transform parent, string name, int index)
    {
        // Uses the same position, size and pivot as IslandTemplate.Build, so the marker and the
        // building share one ground point and can replace each other without a jump.
        var rt = Place("Btn_Solo" + Capital(name), parent, new Vector2(0.5f, 0.5f), IslandTemplate.PlotPositions[index], IslandTemplate.BuildingSize);
        rt.pivot = IslandTemplate.BuildingPivot;
        rt.anchoredPosition = IslandTemplate.PlotPositions[index];
        var image = rt.gameObject.AddComponent<Image>();
        // Asks for the level 1 picture with 0 as the second argument, where IslandTemplate passes
        // 1 for a building. The marker therefore looks the same on every island level.
        image.sprite = Resources.Load<Sprite>(ServerLink.Solution.ImagePathOf(1, 0, name));
        image.color = image.sprite == null ? new Color(0.9f, 0.8f, 0.5f, 1f) : Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        rt.gameObject.AddComponent<ButtonOnClickAnim>();
        var badge = Place("Badge", rt, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(120, 120));
        var badgeImage = Picture(badge, "ui/button_plus", new Color(0.3f, 0.8f, 0.3f, 1f));
        // The badge lies over the button, so it must not take the tap meant for it.
        badgeImage.raycastTarget = false;
        badge.gameObject.AddComponent<ZoomAnim>().m_Ratio = 1.12f;
        // Starts switched off, as does the template's button on the same plot, so neither shows
        // until one of them is switched on.
        rt.gameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Turns "abc" into "Abc" and leaves the rest of the name alone. The invariant form keeps
    /// object names the same under any system language, where a Turkish one would change "i"
    /// differently. An empty name throws.
    /// </summary>
    private static string Capital(string name) => char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>
    /// Has the size and pivot of a building, so moving it to a plot's position lines it up with the
    /// building there. The dust is added before the hammer and so lies behind it.
    /// </summary>
    private static GameObject BuildEffect(Transform parent)
    {
        var rt = Place("GO_SolAnim", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, IslandTemplate.BuildingSize);
        rt.pivot = IslandTemplate.BuildingPivot;
        var dust = Place("Dust", rt, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(300, 110));
        float[] puffs = [-110, -40, 40, 110];
        for (int i = 0; i < puffs.Length; i++)
        {
            // Even puffs sit at -8 and odd ones at 14, giving (-110, -8), (-40, 14), (40, -8) and
            // (110, 14). At 120 wide and 70 to 80 apart they overlap into one cloud.
            var puff = Place("Puff" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), dust, new Vector2(0.5f, 0.5f),
                new Vector2(puffs[i], i % 2 == 0 ? -8 : 14), new Vector2(120, 100));
            // The colour is set after Picture returns, so this slightly transparent cream holds
            // whatever Picture chose.
            Picture(puff, "ui/path_dot", Color.white).color = new Color(1f, 0.97f, 0.9f, 0.9f);
        }
        var hammer = Place("Hammer", rt, new Vector2(0.5f, 0f), new Vector2(90, 200), new Vector2(200, 200));
        var hammerImage = Picture(hammer, "board/props/hammer", new Color(0.6f, 0.4f, 0.2f, 1f));
        hammerImage.raycastTarget = false;
        var effect = rt.gameObject.AddComponent<IslandBuildEffect>();
        effect.m_TF_Hammer = hammer;
        effect.m_TF_Dust = dust;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>The owner's plate, shown in every mode: picture and name.</summary>
    private static void Owner(Transform parent, UIMainIsland view)
    {
        // Sits at -400, between the two rows of counters that Self places at -275 and -520.
        var plate = Place("Owner", parent, new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(520, 96));
        Picture(plate, "ui/counter_bg", new Color(0, 0, 0, 0.4f), sliced: true).raycastTarget = false;
        var head = Place("Image_Head", plate, new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(110, 110));
        view.m_Image_Head = head.gameObject.AddComponent<Image>();
        view.m_Image_Head.sprite = PopupTemplates.Art("ui/avatar_0");
        view.m_Image_Head.raycastTarget = false;
        var frame = Fill("Frame", head);
        Picture(frame, "ui/avatar_frame", Color.white).raycastTarget = false;
        view.m_Text_Name = Label(Place("Text_Name", plate, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(400, 90)), "", 42, Color.white, TextAnchor.MiddleCenter, null, 2f);
    }

    /// <summary>A HUD counter: its icon and number on a dark pill.</summary>
    private static Text Counter(Transform parent, string name, string icon, Vector2 position)
    {
        // The name serves twice, for the pill and, with "Text_" before it, for the number. Only
        // the number is returned, because it is the part that changes.
        var pill = Place(name, parent, new Vector2(0.5f, 1f), position, new Vector2(310, 90));
        Picture(pill, "ui/counter_bg", new Color(0, 0, 0, 0.45f), sliced: true).raycastTarget = false;
        var iconRt = Place("Icon", pill, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(96, 96));
        Picture(iconRt, icon, Color.white).raycastTarget = false;
        return Label(Place("Text_" + name, pill, new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(230, 80)), "0", 44, Color.white, TextAnchor.MiddleCenter, null, 2f);
    }

    /// <summary>The own island's HUD.</summary>
    private static GameObject Self(Transform parent, UIMainIsland view)
    {
        var self = Fill("GO_Self", parent);
        self.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = true;
        var gold = Counter(self, "Gold", "hud/icon_coin", new Vector2(-350, -275));
        var gems = Counter(self, "Diamond", "hud/icon_gem", new Vector2(0, -275));
        var sails = Counter(self, "QiHang", "hud/icon_sail", new Vector2(350, -275));
        // The counters are arrays so that one amount can be shown in several places; Target later
        // adds a second gold counter to this one.
        view.m_Text_Gold = [gold];
        view.m_Text_Diamond = [gems];
        view.m_Text_QiHang = [sails];
        view.m_Text_Defend = Counter(self, "Defend", "hud/icon_shield", new Vector2(-350, -520));
        // Replaces the "0" that Counter starts with, as this number is shown against a maximum.
        view.m_Text_Defend.text = "0/3";
        view.m_Text_Challenge = Counter(self, "Challenge", "hud/icon_challenge", new Vector2(350, -520));

        view.m_Btn_Setting = IconButton("Btn_Setting", self, new Vector2(0f, 0f), new Vector2(110, 150), new Vector2(130, 130), "ui/button_settings");
        // The button gets an empty caption and no key because WithIcon adds its own caption, moved
        // right to make room for the icon.
        view.m_Btn_Gangkou = WithIcon(Button("Btn_Gangkou", self, new Vector2(0f, 0f), new Vector2(370, 150), new Vector2(300, 140), "ui/button_blue", "", null),
            "hud/icon_sail", "Sail", "menu_sailing");
        view.m_Btn_SolutionList = WithIcon(Button("Btn_SolutionList", self, new Vector2(1f, 0f), new Vector2(-220, 150), new Vector2(360, 140), "ui/button_green", "", null),
            "board/props/hammer", "Build", "building_build");
        return self.gameObject;
    }

    /// <summary>
    /// Returns the button it was given, so the call can wrap Button inside an assignment. The icon
    /// takes no taps, which leaves the press to the button under it.
    /// </summary>
    private static Button WithIcon(Button button, string icon, string caption, string key)
    {
        var iconRt = Place("Icon", button.transform, new Vector2(0f, 0.5f), new Vector2(70, 6), new Vector2(110, 110));
        Picture(iconRt, icon, Color.white).raycastTarget = false;
        Label(Place("Text", button.transform, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(220, 110)), caption, 50, Color.white, TextAnchor.MiddleCenter, key, 3f);
        return button;
    }

    /// <summary>A team mate's island: the way home stays on screen.</summary>
    private static GameObject Visit(Transform parent, UIMainIsland view)
    {
        var visit = Fill("GO_Other1", parent);
        // Belongs to this overlay alone, so it disappears with it when the own HUD is shown.
        view.m_Btn_ReturnGH = Button("Btn_ReturnGH", visit, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(460, 140), "ui/button_orange", "Island", "menu_island", 50);
        visit.gameObject.SetActive(false);
        return visit.gameObject;
    }

    /// <summary>
    /// The slot target: four targets, then the barrier that keeps taps off the island under them, then the coin
    /// counter the stolen coins fly to and the line that says what to tap.
    /// </summary>
    private static GameObject Target(Transform parent, UIMainIsland view)
    {
        var target = Fill("GO_Other2", parent);
        view.m_TargetAttackSprite = PopupTemplates.Art("slots/symbol_attack");
        view.m_TargetSneakSprite = PopupTemplates.Art("slots/symbol_sneak");
        for (int i = 0; i < 4; i++)
        {
            // Names count from 1 and positions from 0: "Btn_Target1" stands on plot 0 and
            // "Btn_Target4" on plot 3.
            var t = Place("Btn_Target" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), target, new Vector2(0.5f, 0.5f),
                IslandTemplate.PlotPositions[i], new Vector2(220, 220));
            // With the pivot on the bottom edge the mark rises 220 from the plot's ground point,
            // so it covers the building and not the ground before it.
            t.pivot = new Vector2(0.5f, 0f);
            var glow = Place("Glow", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 330));
            Picture(glow, "slots/win_glow", new Color(1f, 0.8f, 0.3f, 0.6f)).raycastTarget = false;
            // The button tints this mark and not the glow. It starts as the attack symbol; the
            // view holds both the attack and the sneak sprite to choose from.
            var image = Picture(Fill("Mark", t), "slots/symbol_attack", new Color(0.9f, 0.3f, 0.2f, 1f));
            t.gameObject.AddComponent<Button>().targetGraphic = image;
            var pulse = t.gameObject.AddComponent<ZoomAnim>();
            pulse.m_Ratio = 1.1f;
            // Gives times of 0.4, 0.45, 0.5 and 0.55, so the four targets drift out of step
            // instead of pulsing as one.
            pulse.m_AnimTime = 0.4f + 0.05f * i;
        }
        var barrier = Fill(UIMainIsland.BarrierName, target);
        // Zero alpha makes the barrier invisible, yet the image still takes pointer hits.
        barrier.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var gold = Counter(target, "Gold", "hud/icon_coin", new Vector2(330, -275));
        // Copies the existing array and appends, giving the own HUD's counter at 0 and this one at
        // 1. Spreading throws on a null array, so Self must have set the field first.
        view.m_Text_Gold = [.. view.m_Text_Gold, gold];
        var hint = Place("Hint", target, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(980, 120));
        Picture(hint, "ui/counter_bg", new Color(0, 0, 0, 0.45f), sliced: true).raycastTarget = false;
        view.m_Text_TargetHint = Label(Fill("Text_TargetHint", hint), "", 50, Color.white, TextAnchor.MiddleCenter, null, 3f);
        target.gameObject.SetActive(false);
        return target.gameObject;
    }

    /// <summary>The board of a finished island, whose button moves on to the next island.</summary>
    private static void Finished(Transform parent, UIMainIsland view)
    {
        var board = Fill("TF_FinishedBoard", parent);
        Dim(board, 0.55f);
        var panel = UiKit.Board(board, new Vector2(860, 620), "Island Complete!", "island_complete", out _);
        // The text is looked up now and no key is passed to the label, so the language has to be
        // settled before the view is built.
        Label(Place("Text_Content", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(760, 200)),
            LocalizationManager.Instance.ShowText(72), 56, Brown, TextAnchor.MiddleCenter);
        view.m_Btn_Next = Button("Btn_Next", panel, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(420, 140), "ui/button_green", "Next Island", "island_next", 48);
        // The whole overlay is stored, dimming included, so switching this one object shows or
        // hides all of it.
        view.m_TF_FinishedBoard = board;
        board.gameObject.SetActive(false);
    }
}
