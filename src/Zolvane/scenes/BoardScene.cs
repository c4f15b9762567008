/*
 * Builds the match-three board as a tree of game objects, with no saved scene behind it. Build
 * adds the camera and event system, then hands over to BuildBoard, which can also be called alone
 * by a scene that has its own camera and level map. BuildBoard makes the board space first,
 * because the ReadyGo picture is parented to it, then fills the fields of one GameCtrl_XXL through
 * BoardTemplates.Build and BuildHud. The HUD and result panel are assembled from the small helpers
 * Node, Label and Button, which return or wire finished elements. No state is kept between calls,
 * so each call makes a new set of objects.
 */
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;

namespace Zolvane.Scenes;

/// <summary>
/// The board scene built in code: camera, the board space with its 81 tiles, the board panel with its HUD,
/// the templates, the result panel and the level map's level-number input.
/// </summary>
public static class BoardScene
{
    public const string SceneName = "board";
    public const string GameSpaceName = "GameSpace(clone)";

    /// <summary>Scale of the board space: the 9 columns fill most of the 9 visible units.</summary>
    public const float BoardScale = 1.45f;

    /// <summary>
    /// The camera looks at the world origin, so the board sits 0.6 units below the middle of the
    /// screen. Tile 40, the middle one, has local position zero and lands exactly here.
    /// </summary>
    public static readonly Vector3 BoardCentre = new(0, -0.6f, 0);

    private static readonly Color Navy = new(0.04f, 0.2f, 0.42f, 1f);

    private static readonly Color Sea = Color.FromBytes(22, 92, 150);

    /// <summary>Builds the scene; with <paramref name="level"/> set, that level opens once the scene has started.</summary>
    public static GameCtrl_XXL Build(Scene scene, int? level = null)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // This is half the visible height: 16 units high, hence 9 units wide on a 9:16 portrait
        // screen, the width that BoardScale is chosen for. Change one and the other must follow.
        camera.orthographicSize = 8f;
        camera.backgroundColor = Sea;
        cameraObject.AddComponent<GameCamera>();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        // The level is only passed through here; BuildBoard decides what to do with it. When it is
        // null the level map is still built, but no LevelOpener is added.
        return BuildBoard(level, withLevelMap: true);
    }

    /// <summary>
    /// The board's own objects: the board space, the templates, the board panel with its HUD and the result panel;
    /// with <paramref name="withLevelMap"/> also the level map's level-number input (the game scene has its own level map).
    /// </summary>
    public static GameCtrl_XXL BuildBoard(int? level, bool withLevelMap)
    {
        var space = BuildGameSpace();

        var templates = new GameObject("BoardTemplates");
        // Switched off before anything is put under it, so that templates added later are inactive
        // in the hierarchy from the start. Moving this below BoardTemplates.Build would let them
        // wake as live pieces.
        templates.SetActive(false);

        var panel = new GameObject("GameCtrl_XXL");
        // The controller is added first and gets its references afterwards, from here to the
        // ReadyGo assignment, so code that needs them has to run after BuildBoard has filled them
        // in.
        var ctrl = panel.AddComponent<GameCtrl_XXL>();
        ctrl.m_GO_GameSpace = space;
        BoardTemplates.Build(ctrl, templates.transform);
        BuildHud(ctrl, panel.transform);

        var ready = new GameObject("ReadyGo");
        ready.transform.SetParent(space.transform, false);
        // Scales multiply down the tree: 0.8 under the board space's 1.45 shows the picture at
        // 1.16 times its own size.
        ready.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var readyArt = ready.AddComponent<SpriteRenderer>();
        readyArt.sprite = BoardArt.Get("effects/ready");
        // Drawn over everything on the board: pieces use 1, the prison 12, bursts 50 and the
        // flying meijiu sprite 100.
        readyArt.sortingOrder = 200;
        ready.SetActive(false);
        ctrl.m_GO_ReadyGOAnim = ready;

        // The game scene has the level map's own result panel.
        if (!withLevelMap) return ctrl;
        BuildResultPanel();
        var map = new GameObject("UIChooseLevel");
        map.AddComponent<UIChooseLevel>();
        // Reached only with the level map, so a level passed together with withLevelMap false has
        // no effect.
        if (level != null) map.AddComponent<LevelOpener>().level = level.Value;
        return ctrl;
    }

    /// <summary>
    /// Lays out the board in local units with a cell pitch of 0.65; the root's scale turns them
    /// into world units. Anything that places pieces on this board has to use the same pitch and
    /// the same centre cell.
    /// </summary>
    private static GameObject BuildGameSpace()
    {
        var space = new GameObject(GameSpaceName);
        space.transform.position = BoardCentre;
        space.transform.localScale = new Vector3(BoardScale, BoardScale, 1);

        var frame = new GameObject("Frame");
        frame.transform.SetParent(space.transform, false);
        var frameArt = frame.AddComponent<SpriteRenderer>();
        frameArt.sprite = BoardArt.Get("tiles/board_frame");
        frameArt.drawMode = SpriteDrawMode.Sliced;
        // Nine cells are 5.85 wide, and the extra 0.35 leaves a rim of 0.175 on each side. The
        // resulting 6.2 becomes 8.99 world units after scaling, just inside the 9 visible ones.
        // Sliced mode stretches the middle and keeps the corners undistorted.
        frameArt.size = new Vector2(9 * 0.65f + 0.35f, 9 * 0.65f + 0.35f);
        frameArt.sortingOrder = -10;

        var background = new GameObject("MapBackground");
        background.transform.SetParent(space.transform, false);
        var light = BoardArt.Get("tiles/tile_light");
        var dark = BoardArt.Get("tiles/tile_dark");
        for (int i = 0; i < 81; i++)
        {
            // The index runs left to right, then top to bottom. Tile 0 is at (-2.6, 2.6), tile 40
            // at (0, 0) and tile 80 at (2.6, -2.6); tile 12 is column 3, row 1, so it sits at
            // (-0.65, 1.95).
            int x = i % 9, y = i / 9;
            var tile = new GameObject("Tile_" + i);
            tile.transform.SetParent(background.transform, false);
            tile.transform.localPosition = new Vector3((x - 4) * 0.65f, (4 - y) * 0.65f, 0);
            var r = tile.AddComponent<SpriteRenderer>();
            // Adjacent cells differ by one in x + y, so light and dark alternate in both
            // directions, and all four corners are light.
            r.sprite = (x + y) % 2 == 0 ? light : dark;
            // Between the frame at -10 and the pieces at 1, also below the Effect glow that some
            // pieces carry at 0.
            r.sortingOrder = -2;
            tile.AddComponent<GameTile>();
        }

        // New pieces enter from above the top row: they show only once they are over the board.
        var map = new GameObject("Map");
        map.transform.SetParent(space.transform, false);
        // The clip reaches 0.05 past the tiles on each side, up to 2.975. A piece waiting one row
        // above the top is centred at 3.25 and covers about 2.93 to 3.58, so nearly all of it
        // stays hidden until it drops.
        map.AddComponent<SpriteClip>().size = new Vector2(9 * 0.65f + 0.1f, 9 * 0.65f + 0.1f);
        var other = new GameObject("Other");
        other.transform.SetParent(space.transform, false);
        var mix = new GameObject("PropMix");
        mix.transform.SetParent(other.transform, false);
        mix.SetActive(false);
        var anims = new GameObject("PropAnim");
        anims.transform.SetParent(other.transform, false);
        // Empty holders, each switched off on its own while their parent stays on, so that one can
        // be shown without the others.
        foreach (var name in new[] { "Harmer", "HangClearProp", "LieClearProp" })
        {
            var prop = new GameObject(name);
            prop.transform.SetParent(anims.transform, false);
            prop.SetActive(false);
        }
        return space;
    }

    /// <summary>
    /// Creates the HUD canvas and hands each element that changes during play to the controller.
    /// Positions and sizes are in canvas units, relative to the anchor passed to Node. Siblings
    /// draw in the order they are created, so the pause menu and the message come after the bars
    /// and buttons they may cover.
    /// </summary>
    private static void BuildHud(GameCtrl_XXL ctrl, Transform panel)
    {
        var ui = new GameObject("OtherUI", true);
        ui.transform.SetParent(panel, false);
        ui.AddComponent<Canvas>().sortingOrder = 10;
        // Zero makes the scale follow the screen width alone, so the 1040-wide top plate keeps its
        // share of the width on taller screens.
        ui.AddComponent<CanvasScaler>().matchWidthOrHeight = 0f;
        var top = Node("Top", ui.transform, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1040, 340));
        var plate = top.gameObject.AddComponent<Image>();
        plate.color = new Color(0.03f, 0.18f, 0.36f, 0.72f);
        plate.raycastTarget = false;

        var limit = Node("MoveOrTime", top, new Vector2(0, 0.5f), new Vector2(130, 60), new Vector2(220, 60));
        ctrl.m_MoveOrTime = limit;
        Label("Moves", limit, "Moves", 40, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(220, 60));
        // Moves and Time share one spot and only Moves starts visible; whoever switches the limit
        // type has to turn one off when turning the other on.
        Label("Time", limit, "Time", 40, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(220, 60)).gameObject.SetActive(false);
        ctrl.m_Text_Limit = Label("Text_Limit", top, "0", 96, TextAnchor.MiddleCenter, new Vector2(-390, -40), new Vector2(220, 120));

        var targets = Node("Targets", top, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(560, 110));
        var grid = targets.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(110, 110);
        grid.childAlignment = TextAnchor.MiddleCenter;
        // A single centred row: five target icons of 110 take 550 of the 560 units available. The
        // cell size matches the icon size set in BoardTemplates.
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        ctrl.m_TF_TargetPar = targets;

        Label("ScoreLabel", top, "Score", 36, TextAnchor.MiddleCenter, new Vector2(390, 90), new Vector2(220, 50));
        ctrl.m_Text_AllScore = Label("Text_AllScore", top, "0", 56, TextAnchor.MiddleCenter, new Vector2(390, 30), new Vector2(260, 70));

        var bar = Node("StarBar", top, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(980, 26));
        var track = bar.gameObject.AddComponent<Image>();
        track.color = new Color(0, 0, 0, 0.45f);
        track.raycastTarget = false;
        var fill = Node("Fill", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 26));
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(1f, 0.8f, 0.25f, 1f);
        // Filled mode shows only the fillAmount share of the image, so the bar grows without
        // resizing its rectangle, and it starts empty.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = 0;
        fillImage.raycastTarget = false;
        ctrl.m_Slider_Star = fillImage;

        var stars = Node("Stars", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Stretched over the whole bar, so that an anchor of (0, 0.5) in a child means the bar's
        // left end, from which the star positions are measured.
        stars.anchorMin = Vector2.Zero;
        stars.anchorMax = Vector2.One;
        for (int i = 0; i < 3; i++)
        {
            // The bar is 980 wide, so a share maps straight to a distance from its left end: a
            // share of 0.5 would give 490, the point the fill reaches at fillAmount 0.5. If the
            // bar's width changes, this factor must change too.
            float at = GameCtrl_XXL.StarShares[i] * 980;
            var slot = Node("Star" + (i + 1), stars, new Vector2(0, 0.5f), new Vector2(at, 0), new Vector2(48, 48));
            var mark = slot.gameObject.AddComponent<Image>();
            mark.color = new Color(0.2f, 0.25f, 0.35f, 1f);
            mark.raycastTarget = false;
            // The grey mark stays visible all the time; earning a star only needs this brighter
            // child, laid exactly over it, to be switched on.
            var lit = Node("Lit", slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
            var litImage = lit.gameObject.AddComponent<Image>();
            litImage.color = new Color(1f, 0.92f, 0.3f, 1f);
            litImage.raycastTarget = false;
            lit.gameObject.SetActive(false);
        }
        ctrl.m_TF_AllStar = stars;

        // Anchored to the right end of the bar and kept off until it is needed.
        var glow = Node("ScoreParticle", bar, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(90, 90));
        var glowImage = glow.gameObject.AddComponent<Image>();
        glowImage.sprite = BoardArt.Get("effects/score_glow");
        glowImage.raycastTarget = false;
        glow.gameObject.SetActive(false);
        ctrl.m_GO_ScoreParticle = glow.gameObject;

        BuildPropBar(ctrl, ui.transform);

        var menuButton = Node("Btn_Menu", ui.transform, new Vector2(1, 0), new Vector2(-90, 90), new Vector2(120, 120));
        menuButton.gameObject.AddComponent<Image>().color = new Color(0.03f, 0.18f, 0.36f, 0.8f);
        ctrl.m_Btn_Menu = menuButton.gameObject.AddComponent<Button>();
        Label("Text", menuButton, "II", 56, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(120, 120));

        var menu = Node("Menu", ui.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 420));
        menu.gameObject.AddComponent<Image>().color = new Color(0.03f, 0.18f, 0.36f, 0.92f);
        Label("Text", menu, "Paused", 64, TextAnchor.MiddleCenter, new Vector2(0, 90), new Vector2(600, 100));
        var close = Node("Btn_CloseMenu", menu, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(320, 110));
        close.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.7f, 0.2f, 1f);
        ctrl.m_Btn_CloseMenu = close.gameObject.AddComponent<Button>();
        Label("Text", close, "Resume", 48, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(320, 110));
        ctrl.m_GO_Menu = menu.gameObject;

        var message = Label("Text_Message", ui.transform, "", 44, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(980, 400));
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.gameObject.SetActive(false);
        ctrl.m_Text_Message = message;
    }

    /// <summary>The four board props under the board, each with its count or a buy mark, and the armed-prop hint.</summary>
    private static void BuildPropBar(GameCtrl_XXL ctrl, Transform ui)
    {
        var bar = Node("FuncItemPar", ui, new Vector2(0.5f, 0), new Vector2(-70, 200), new Vector2(760, 170));
        var props = bar.gameObject.AddComponent<BoardPropBar>();
        props.m_Ctrl = ctrl;
        for (int i = 0; i < GameCtrl_XXL.FunctionPropNames.Length; i++)
        {
            // The listener needs its own copy. A for loop has a single i for all its passes, so
            // capturing i would make every slot report the value it holds after the loop.
            int slot = i;
            // Centres four slots on the bar: x is -277.5, -92.5, 92.5 and 277.5. The 1.5 is half
            // of (4 - 1), so it must change if the number of props does.
            var rt = Node("Prop_" + i, bar, new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * 185, 0), new Vector2(160, 160));
            var back = PopupTemplates.Sliced(rt, "ui/counter_bg", new Color(0.03f, 0.18f, 0.36f, 0.8f));
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = back;
            button.onClick.AddListener(() => props.OnSlot(slot));
            var icon = Node("Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(120, 120));
            var iconImage = icon.gameObject.AddComponent<Image>();
            // The prop's name is also its picture's file name, so an entry in FunctionPropNames
            // needs a matching sprite under this path.
            iconImage.sprite = Resources.Load<Sprite>("Prefab/Prop/" + GameCtrl_XXL.FunctionPropNames[i]);
            iconImage.preserveAspect = true;
            iconImage.raycastTarget = false;
            var num = Label("Text_Num", rt, "", 44, TextAnchor.MiddleRight, new Vector2(20, -55), new Vector2(110, 56));
            num.color = Color.white;
            var buy = Node("Btn_Buy", rt, new Vector2(1, 0), new Vector2(-22, 22), new Vector2(56, 56));
            var plus = buy.gameObject.AddComponent<Image>();
            plus.sprite = PopupTemplates.Art("ui/button_plus");
            // The plus is only a mark. With raycasts off, a tap on it goes through to the slot's
            // button, so OnSlot handles both using and buying.
            plus.raycastTarget = false;
        }
        ctrl.m_TF_FuncItemPar = bar;

        var hint = Node("PropUsePanel", ui, new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(700, 90));
        var hintBack = hint.gameObject.AddComponent<Image>();
        hintBack.color = new Color(0.03f, 0.18f, 0.36f, 0.85f);
        hintBack.raycastTarget = false;
        Label("Text", hint, "Tap a piece to use the prop", 44, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(680, 80));
        hint.gameObject.SetActive(false);
        ctrl.m_TF_PropUsePanel = hint;
    }

    /// <summary>
    /// Builds the end-of-level panel on its own canvas at order 20, above the HUD's 10.
    /// UISettlement sits on the root, which stays active, while only the Panel child is switched
    /// off, so the component keeps working while the panel is hidden.
    /// </summary>
    private static void BuildResultPanel()
    {
        var root = new GameObject("UISettlement", true);
        root.AddComponent<Canvas>().sortingOrder = 20;
        root.AddComponent<CanvasScaler>();
        var result = root.AddComponent<UISettlement>();

        // The dimmer covers the whole screen, so nothing behind the panel takes a tap.
        var panel = new GameObject("Panel", true);
        panel.transform.SetParent(root.transform, false);
        var dim = panel.rectTransform!.Fill();
        var dimImage = panel.AddComponent<Image>();
        dimImage.sprite = PopupTemplates.Art("ui/dim");
        dimImage.color = new Color(0f, 0f, 0f, 0.6f);

        var board = Node("Board", dim, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 700));
        PopupTemplates.Sliced(board, "ui/panel", new Color(0.98f, 0.93f, 0.8f, 1f));
        var title = Node("Title", board, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(600, 130));
        PopupTemplates.Sliced(title, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f));
        result.m_Text_Title = Label("Text_Title", title, "", 58, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(580, 120));

        result.m_Sprite_StarOn = PopupTemplates.Art("hud/star_level_on");
        result.m_Sprite_StarOff = PopupTemplates.Art("hud/star_level_off");
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x -170, 0 and 170, with the middle one raised by 30 to form an
            // arc.
            var star = Node("Star_" + i, board, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 170, i == 1 ? 110 : 80), new Vector2(150, 150));
            stars[i] = star.gameObject.AddComponent<Image>();
            // All three start unlit; the lit and unlit sprites are kept on the component so that
            // it can swap them for each result.
            stars[i].sprite = result.m_Sprite_StarOff;
            stars[i].raycastTarget = false;
        }
        result.m_Img_Stars = stars;

        var score = Label("Text_Result", board, "", 72, TextAnchor.MiddleCenter, new Vector2(0, -70), new Vector2(720, 110));
        score.color = new Color(1f, 0.86f, 0.3f, 1f);
        result.m_Text_Result = score;

        Button("Btn_Retry", board, "Retry", "ui/button_orange", new Color(0.95f, 0.7f, 0.2f, 1f), new Vector2(-175, -240), result.Retry);
        Button("Btn_Next", board, "Next", "ui/button_green", new Color(0.3f, 0.8f, 0.4f, 1f), new Vector2(175, -240), result.Next);
        panel.SetActive(false);
        result.m_GO_Panel = panel;
    }

    /// <summary>
    /// A tappable panel with a centred caption. The sliced background is the target graphic, with
    /// the fallback colour passed along with it, and the caption ignores taps so that they reach
    /// the button.
    /// </summary>
    private static void Button(string name, Transform parent, string label, string art, Color fallback, Vector2 position, Action onClick)
    {
        var rt = Node(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(310, 124));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = PopupTemplates.Sliced(rt, art, fallback);
        button.onClick.AddListener(onClick);
        Label("Text", rt, label, 50, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(300, 120));
    }

    /// <summary>
    /// Every HUD element goes through here. The true argument gives the object a RectTransform,
    /// without which the rectTransform! below would be null, and the parent is set before Place so
    /// that the anchor refers to the right rectangle.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        return go.rectTransform!.Place(anchor, position, size);
    }

    /// <summary>
    /// The label is always anchored to the middle of its parent, so position is an offset from
    /// there. Text may run past its box sideways rather than wrap, and it never takes taps; a
    /// caller that needs wrapping, as the message does, changes that afterwards.
    /// </summary>
    private static Text Label(string name, Transform parent, string text, int size, TextAnchor align, Vector2 position, Vector2 box)
    {
        var rt = Node(name, parent, new Vector2(0.5f, 0.5f), position, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        var outline = rt.gameObject.AddComponent<Outline>();
        outline.effectColor = Navy;
        outline.effectDistance = new Vector2(2, -2);
        return t;
    }
}
