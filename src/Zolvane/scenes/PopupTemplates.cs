using System.Numerics;
using System.Text.Json;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Scenes;

/// <summary>
/// The pop-ups and transition overlays built in code from the art in data/art/ui and data/art/screens: the
/// message box, the waiting indicator, the floating-text parent, the horizontal wipe, the vertical wipe (also the
/// island-upgrade curtain) and the cloud curtain. Each object is configured while inactive and then activated,
/// so it wakes with its references set. Also the developer scene "popups" that shows them over a background.
/// </summary>
public static class PopupTemplates
{
    public const string SceneName = "popups";

    /// <summary>Width of the horizontal wipe: with the default ease it still covers the screen, with its wave fronts, when the panels swap.</summary>
    public const float WipeWidth = 2400f;

    /// <summary>Where the scene places the horizontal wipe; the change starts it at plus or minus this.</summary>
    public const float WipeRestX = -1740f;

    /// <summary>Pixels of the wipe picture's rimmed back edge.</summary>
    private const float WipeBackEdge = 16f;

    private static readonly Color Navy = new(0.04f, 0.2f, 0.42f, 1f);
    private static readonly Color Brown = new(0.36f, 0.2f, 0.07f, 1f);
    private static readonly object s_Lock = new();
    private static readonly Dictionary<string, Sprite?> s_Art = new();

    // ---- pop-ups ----

    /// <summary>The message box: dimmer (child 0), board with the text and the confirm button (child 1).</summary>
    public static UIToast BuildMessageBox(Transform parent)
    {
        var root = Root("UIToast", parent);
        var dim = Stretch(Node("BG", root.transform));
        var dimImage = dim.gameObject.AddComponent<Image>();
        dimImage.sprite = Art("ui/dim");
        dimImage.color = new Color(0f, 0f, 0f, 0.55f);

        var board = Place(Node("Board", root.transform), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 560));
        var boardImage = Sliced(board, "ui/panel", new Color(0.98f, 0.93f, 0.8f, 1f));

        var message = Place(Node("Text_Message", board), new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(740, 300));
        var text = Label(message, "", 50, Brown, TextAnchor.MiddleCenter);

        var button = Place(Node("Btn_Confirm", board), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(340, 124));
        var buttonImage = Sliced(button, "ui/button_green", new Color(0.3f, 0.75f, 0.3f, 1f));
        var confirm = button.gameObject.AddComponent<Button>();
        confirm.targetGraphic = buttonImage;
        var label = Stretch(Node("Text", button));
        Label(label, "OK", 54, Color.white, TextAnchor.MiddleCenter).raycastTarget = false;
        Outlined(label, Navy, 3);

        var toast = root.AddComponent<UIToast>();
        toast.text = text;
        toast.background = dimImage;
        toast.m_Board = boardImage;
        toast.m_Btn_Confirm = confirm;
        toast.m_TF_BG = dim;
        root.SetActive(true);
        return toast;
    }

    /// <summary>The waiting indicator: a light dimmer that blocks taps and the "Tip" plate with its text.</summary>
    public static UITips BuildWaitingIndicator(Transform parent)
    {
        var root = Root("UITips", parent);
        var dim = Stretch(Node("BG", root.transform));
        var dimImage = dim.gameObject.AddComponent<Image>();
        dimImage.sprite = Art("ui/dim");
        dimImage.color = new Color(0f, 0f, 0f, 0.25f);

        var tip = Place(Node(UITips.TipName, root.transform), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 160));
        Sliced(tip, "ui/panel_blue", new Color(0.6f, 0.8f, 0.95f, 1f)).raycastTarget = false;
        var label = Stretch(Node("Text", tip));
        var text = Label(label, "...", 90, Navy, TextAnchor.MiddleCenter);
        text.raycastTarget = false;

        var tips = root.AddComponent<UITips>();
        tips.text = text;
        tips.background = dimImage;
        root.SetActive(true);
        return tips;
    }

    /// <summary>The floating-text parent with its hidden template.</summary>
    public static UIFloatTip BuildFloatTip(Transform parent)
    {
        var root = Root("UIFloatTip", parent);
        var template = Place(Node("Text_FloatTip", root.transform), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 120));
        var text = Label(template, "", 60, new Color(1f, 0.86f, 0.25f, 1f), TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        text.raycastTarget = false;
        Outlined(template, Navy, 4);
        template.gameObject.SetActive(false);

        var floatTip = root.AddComponent<UIFloatTip>();
        floatTip.m_Text = template.gameObject;
        root.SetActive(true);
        return floatTip;
    }

    // ---- transitions ----

    /// <summary>The horizontal wipe: two wave fronts back to back, resting off screen to the left.</summary>
    public static LeftRightChange BuildLeftRightChange(Transform parent)
    {
        var root = Root("LeftRightChange", parent);
        var rt = root.rectTransform!;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(WipeWidth, 0);
        rt.anchoredPosition = new Vector2(WipeRestX, 0);
        Half(root.transform, "Left", "screens/wipe", 0f, mirror: true);
        Half(root.transform, "Right", "screens/wipe", 0.5f, mirror: false);
        var change = root.AddComponent<LeftRightChange>();
        root.SetActive(true);
        return change;
    }

    /// <summary>The vertical wipe, one screen tall, resting above the screen.</summary>
    public static UpDownChange BuildUpDownChange(Transform parent)
    {
        var root = Root("UpDownChange", parent);
        var rt = root.rectTransform!;
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(0, 1920);
        rt.anchoredPosition = new Vector2(0, 1920);
        var image = root.AddComponent<Image>();
        image.sprite = Art("screens/wipe_up");
        image.color = image.sprite == null ? new Color(0.15f, 0.55f, 0.85f, 1f) : Color.white;
        var change = root.AddComponent<UpDownChange>();
        root.SetActive(true);
        return change;
    }

    /// <summary>The cloud curtain over the whole screen, hidden, with its two halves off screen to either side.</summary>
    public static (RectTransform Left, RectTransform Right) BuildCloudCurtain(Transform parent)
    {
        var root = Stretch(Node("CloudCurtain", parent));
        var left = CurtainHalf(root, "Cloud_Left", "screens/cloud_left", -1080);
        var right = CurtainHalf(root, "Cloud_Right", "screens/cloud_right", 1080);
        root.gameObject.SetActive(false);
        return (left, right);
    }

    /// <summary>Every pop-up and overlay in drawing order: the transitions, the waiting indicator, the message box, the floating texts on top.</summary>
    public static void BuildAll(Transform canvas)
    {
        BuildLeftRightChange(canvas);
        BuildUpDownChange(canvas);
        BuildWaitingIndicator(canvas);
        BuildMessageBox(canvas);
        BuildFloatTip(canvas);
    }

    // ---- developer scene ----

    /// <summary>
    /// The developer scene: a main screen with four panels, every pop-up and overlay, and a row of buttons that
    /// show each of them; it opens with a message box and a floating text.
    /// </summary>
    public static void BuildScene(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().backgroundColor = new Color(0.09f, 0.36f, 0.6f, 1f);

        var canvasObject = GameScene.CreateCanvas();
        new GameObject("MessageManager").AddComponent<MessageManager>();

        var mainObject = Root("UIMainLogic", canvasObject.transform);
        Stretch(mainObject.rectTransform!);
        var main = mainObject.AddComponent<UIMainLogic>();
        main.m_TF_MainPanel = Panel(mainObject.transform, "MainPanel", "screens/loading_bg", "Own island", visible: true);
        main.m_TF_LaoHuJiPanel = Panel(mainObject.transform, "LaoHuJiPanel", "screens/slot_bg", "Slot machine", visible: false);
        main.m_TF_ChooseLevelPanel = Panel(mainObject.transform, "ChooseLevelPanel", "screens/level_map_bg", "Level map", visible: false);
        main.m_TF_GongHuiPanel = Panel(mainObject.transform, "GongHuiPanel", "screens/first_login_bg", "Team", visible: true);
        main.m_TF_GongHuiPanel.gameObject.SetActive(false);
        mainObject.SetActive(true);

        BuildDeveloperButtons(canvasObject.transform, main);
        BuildAll(canvasObject.transform);

        // The scene's objects wake once the whole scene exists: show the first pop-ups on the first frame,
        // in the stored language, so each language's texts can be looked at.
        EngineRuntime.Require().MainThread.Post(() =>
        {
            int language = Prefs.GetInt(LocalizationManager.LanguageKey, 0);
            if (!BuiltInText.IsLanguage(language)) language = 0;
            UIToast.Instance?.SetText(BuiltInText.Cell(3, language) + "\n" + BuiltInText.Cell(4, language), 2);
            UIFloatTip.Instance?.ShowText(BuiltInText.Format(0, language, "500", null));
        });
    }

    private static void BuildDeveloperButtons(Transform canvas, UIMainLogic main)
    {
        var bar = Place(Node("DeveloperButtons", canvas), new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(1060, 200));
        int current = 0;
        Transform PanelOf(int i) => i switch { 1 => main.m_TF_LaoHuJiPanel!, 3 => main.m_TF_ChooseLevelPanel!, _ => main.m_TF_MainPanel! };

        (string Label, Action Click)[] buttons =
        {
            ("Message", () => UIToast.Instance?.SetText("Not enough gold.", 2)),
            ("Float", () => UIFloatTip.Instance?.ShowText("Lives sent!")),
            ("Wait 5 s", () => UITips.Instance?.Show(5)),
            ("Reconnect", StartReconnect),
            ("Wipe", () =>
            {
                if (main.m_IsChanging || LeftRightChange.Instance == null || main.m_TF_GongHuiPanel!.gameObject.activeSelf) return;
                int next = current switch { 0 => 1, 1 => 3, _ => 0 };
                int side = current == 3 || (current == 0 && next == 1) ? 1 : 0;
                main.StartCoroutine(Change(main, LeftRightChange.Instance.LeftOrRightChange(side, PanelOf(current), PanelOf(next), false)));
                current = next;
            }),
            ("Team", () =>
            {
                if (main.m_IsChanging || UpDownChange.Instance == null) return;
                var team = main.m_TF_GongHuiPanel!;
                bool toTeam = !team.gameObject.activeSelf;
                var other = PanelOf(current);
                main.StartCoroutine(Change(main, toTeam
                    ? UpDownChange.Instance.UpDownChangeAnim(0, other, team)
                    : UpDownChange.Instance.UpDownChangeAnim(1, team, other)));
            }),
            ("Upgrade", () =>
            {
                if (main.m_IsChanging || UpDownChange.Instance == null) return;
                UpDownChange.Instance.transform.localPosition = new Vector3(0, main.height, 0);
                main.StartCoroutine(UpDownChange.Instance.IslandUpgradeAnim());
            }),
        };
        float width = 1060f / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var go = Place(Node("Btn_" + buttons[i].Label.Replace(" ", ""), bar), new Vector2(0f, 0.5f),
                new Vector2(width * (i + 0.5f), 0), new Vector2(width - 8, 110));
            var image = Sliced(go, i % 2 == 0 ? "ui/button_blue" : "ui/button_orange", new Color(0.3f, 0.5f, 0.9f, 1f));
            var button = go.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.onClick.AddListener(buttons[i].Click);
            var label = Stretch(Node("Text", go));
            Label(label, buttons[i].Label, 26, Color.white, TextAnchor.MiddleCenter).raycastTarget = false;
            Outlined(label, Navy, 2);
        }
    }

    private static System.Collections.IEnumerator Change(UIMainLogic main, System.Collections.IEnumerator change)
    {
        main.m_IsChanging = true;
        yield return change;
        main.m_IsChanging = false;
    }

    /// <summary>A lost connection before the first login: the notice re-sends the login, and the third one succeeds.</summary>
    private static void StartReconnect()
    {
        var manager = MessageManager.Instance;
        var toast = UIToast.Instance;
        if (manager == null || toast == null || !NetCenterFun.m_IsConnect) return;
        int sent = 0;
        void OnSent(string path, string userId)
        {
            if (path != MessageManager.LoginPath || ++sent < 3) return;
            manager.RequestSent -= OnSent;
            NetCenterFun.m_IsConnect = true;
            toast.gameObject.SetActive(false);
        }
        manager.RequestSent += OnSent;
        NetCenterFun.m_IsConnect = false;
        toast.ShowReconnect();
    }

    private static Transform Panel(Transform parent, string name, string art, string caption, bool visible)
    {
        var rt = Stretch(Node(name, parent));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Art(art);
        image.color = image.sprite == null ? new Color(0.2f, 0.5f, 0.7f, 1f) : Color.white;
        image.raycastTarget = false;
        var title = Place(Node("Text_Title", rt), new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(1000, 160));
        Label(title, caption, 96, Color.white, TextAnchor.MiddleCenter).fontStyle = FontStyle.Bold;
        Outlined(title, Navy, 4);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.alpha = visible ? 1f : 0f;
        if (!visible) rt.localPosition = new Vector3(1080, 0, 0);
        return rt;
    }

    // ---- building blocks ----

    /// <summary>A UI object under <paramref name="parent"/>, inactive until its builder has set it up.</summary>
    private static GameObject Root(string name, Transform parent)
    {
        var go = new GameObject(name, true);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        Stretch(go.rectTransform!);
        return go;
    }

    private static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        return go.rectTransform!;
    }

    private static RectTransform Stretch(RectTransform rt) => rt.Fill();

    private static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) =>
        rt.Place(anchor, position, size);

    /// <summary>A sliced image of a picture under data/art, or of <paramref name="fallback"/> when the picture is missing.</summary>
    internal static Image Sliced(RectTransform rt, string art, Color fallback)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Art(art);
        image.type = Image.Type.Sliced;
        image.color = image.sprite == null ? fallback : Color.white;
        return image;
    }

    private static Text Label(RectTransform rt, string value, int size, Color colour, TextAnchor alignment)
    {
        var text = rt.gameObject.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.color = colour;
        text.alignment = alignment;
        return text;
    }

    private static void Outlined(RectTransform rt, Color colour, float distance)
    {
        var outline = rt.gameObject.AddComponent<Outline>();
        outline.effectColor = colour;
        outline.effectDistance = new Vector2(distance, -distance);
    }

    /// <summary>
    /// One half of the horizontal wipe; the left half is mirrored so its wave front faces left. The picture's
    /// rimmed back edge is cut off so the halves meet without a seam, and they reach past the screen's top and
    /// bottom over the picture's clear margins.
    /// </summary>
    private static void Half(Transform parent, string name, string art, float anchorX, bool mirror)
    {
        var rt = Node(name, parent);
        rt.anchorMin = new Vector2(anchorX, 0f);
        rt.anchorMax = new Vector2(anchorX + 0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(0, 48);
        rt.anchoredPosition = Vector2.Zero;
        if (mirror) rt.localScale = new Vector3(-1, 1, 1);
        var image = rt.gameObject.AddComponent<Image>();
        var sprite = Art(art);
        if (sprite != null)
        {
            var r = sprite.rect;
            sprite = Sprite.Create(sprite.texture, new Rect(r.x + WipeBackEdge, r.y, r.width - WipeBackEdge, r.height), new Vector2(0.5f, 0.5f), sprite.pixelsPerUnit);
        }
        image.sprite = sprite;
        image.color = sprite == null ? new Color(0.15f, 0.55f, 0.85f, 1f) : Color.white;
    }

    private static RectTransform CurtainHalf(RectTransform parent, string name, string art, float x)
    {
        var rt = Stretch(Node(name, parent));
        rt.anchoredPosition = new Vector2(x, 0);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Art(art);
        image.color = image.sprite == null ? new Color(0.95f, 0.97f, 1f, 1f) : Color.white;
        return rt;
    }

    /// <summary>A picture under data/art by its path without extension, with its sidecar's pivot, border and pixels per unit; null when missing.</summary>
    public static Sprite? Art(string name)
    {
        lock (s_Lock)
        {
            if (s_Art.TryGetValue(name, out var cached)) return cached;
            var sprite = Load(name);
            s_Art[name] = sprite;
            return sprite;
        }
    }

    private static Sprite? Load(string name)
    {
        var data = BoardFiles.FindDataFolder();
        return data == null ? null : SpriteFile.Load(Path.Combine(data, "art", name + ".png"));
    }
}
