/*
 * Builds the slot machine's object tree and fills the fields of the UIGame_LHJ component that runs
 * it. Build loads the pictures first, then calls one helper per part; each helper takes the screen
 * and stores its own objects in it, while Reel only builds and Burst returns its component for
 * Build to store. Siblings draw in the order they are made, so the machine comes first and the
 * award, surplus and video boards come last. Parts that appear only at times are built and then
 * switched off. Objects without a field can be reached only by name.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.SlotsSocial;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The slot machine built into the main screen's slot panel: the target card, the reel window with its three
/// reels, the win light, the counter, the multiple toggles, the spin button, the award board, the egg, the coin
/// bursts, the shield surplus and the out-of-spins board. Objects are named after the fields that hold them.
/// </summary>
public static class SlotTemplates
{
    /// <summary>The row pitch of a strip: three rows make the 780 of a strip.</summary>
    public const float RowPitch = 260f;

    /// <summary>The slot screen's spin video button, beside the spin counter.</summary>
    public const string SpinVideoName = "Btn_AD_Spin";

    /// <summary>
    /// These are the endings of picture names. Each one must exist both as "slots/fruit1_" and as
    /// "slots/fruit2_", and its position is the index under which both pictures are stored.
    /// </summary>
    private static readonly string[] Fruits = ["0_cherry", "1_lemon", "2_melon", "3_grape", "4_orange"];

    /// <summary>
    /// Pairs each symbol kind with its picture name, without the "slots/" folder that Build puts in
    /// front. "symbol_gold", for example, is loaded as "slots/symbol_gold".
    /// </summary>
    private static readonly (SlotPropItem Kind, string Art)[] Symbols =
    [
        (SlotPropItem.Null, "symbol_null"), (SlotPropItem.Attack, "symbol_attack"), (SlotPropItem.Defend, "symbol_defend"),
        (SlotPropItem.Eggs, "symbol_eggs"), (SlotPropItem.Gold, "symbol_gold"), (SlotPropItem.Sneak, "symbol_sneak"),
    ];

    public static UIGame_LHJ Build(Transform panel)
    {
        var root = Fill("UIGame_LHJ", panel);
        var screen = root.gameObject.AddComponent<UIGame_LHJ>();
        foreach (var (kind, art) in Symbols)
            screen.m_PropList.Add(new SlotSymbol { m_SlotType = kind, m_Sprite = PopupTemplates.Art("slots/" + art) });
        // The count is written out and has to match Fruits. The two tables are filled by index, so
        // the same i gives the same fruit in both styles.
        for (int i = 0; i < 5; i++)
        {
            screen.m_Fruits1[i] = PopupTemplates.Art("slots/fruit1_" + Fruits[i]);
            screen.m_Fruits2[i] = PopupTemplates.Art("slots/fruit2_" + Fruits[i]);
        }

        TargetCard(root, screen);

        var win = Place("Text_Award", root, new Vector2(0.5f, 0.5f), new Vector2(0, -335), new Vector2(900, 110));
        screen.m_Text_Award = Label(win, "", 96, new Color(1f, 0.86f, 0.2f, 1f), TextAnchor.MiddleCenter, null, 5f);

        // The frame is 960 by 820 and the mask inside it 880 by 770, which leaves a visible border
        // of 40 at the sides and 25 at the top and bottom.
        var window = Place("ReelWindow", root, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(960, 820));
        Picture(window, "slots/reel_frame", new Color(0.5f, 0.15f, 0.1f, 1f), sliced: true).raycastTarget = false;
        // Behind the machine, so that it shines around the frame.
        var light = Place("GO_WinLight", root, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(1400, 1400));
        Picture(light, "slots/win_rays", new Color(1f, 0.85f, 0.3f, 0.5f)).raycastTarget = false;
        light.gameObject.AddComponent<SpinLight>().m_Speed = 90f;
        light.gameObject.SetActive(false);
        // Being created later, the light would draw over the frame. Taking the window's index
        // pushes the window one place up: the card is 0, the win text 1 and the window 2, so the
        // light moves from 3 to 2 and the window to 3.
        light.SetSiblingIndex(window.GetSiblingIndex());
        screen.m_GO_WinLight = light.gameObject;
        var mask = Place("Mask", window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 770));
        Picture(mask, "ui/panel_inset", new Color(0.98f, 0.95f, 0.88f, 1f), sliced: true).raycastTarget = false;
        // Clips the reels, so that the strips parked above and below the window stay unseen until
        // they move into it.
        mask.gameObject.AddComponent<RectMask2D>();
        // The only children of this node are the three reels, in order from left to right. The
        // payline is put on the mask instead, so it is not counted among them.
        var reels = Place("TF_Parent", mask, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 770));
        screen.m_TF_Parent = reels;
        for (int k = 0; k < 3; k++) Reel(reels, k);
        // Made after the reels so that it draws over them. At height 0 it crosses the middle row
        // of the strip at rest in the window.
        var payline = Place("Payline", mask, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 8));
        Picture(payline, "ui/dim", new Color(1f, 0.3f, 0.2f, 0.6f)).raycastTarget = false;

        Counter(root, screen);
        Toggles(root, screen);

        var start = Button("Btn_Start", root, new Vector2(0.5f, 0.5f), new Vector2(0, -690), new Vector2(440, 170), "ui/button_red", "SPIN", null, 76);
        // Sits on the same object as the Button, so the spin button carries both components.
        start.gameObject.AddComponent<LHJBtn>();
        screen.m_Btn_Start = start;
        // The two buy buttons mirror each other around the spin button. That one reaches 220 to
        // each side and they begin at 285, which leaves 65 between them.
        screen.m_Btn_Buy1 = Button("Btn_Buy1", root, new Vector2(0.5f, 0.5f), new Vector2(-360, -690), new Vector2(150, 140), "ui/button_orange", "+", null, 70);
        screen.m_Btn_Buy2 = Button("Btn_Buy2", root, new Vector2(0.5f, 0.5f), new Vector2(360, -690), new Vector2(150, 140), "ui/button_purple", "+", null, 70);

        // The three bursts differ only in their parent and in the number of coins: 10, 22 and 40.
        screen.m_Particle_Gold_Minimum = Burst(root, "Particle_Gold_Minimum", 10);
        screen.m_Particle_Gold_Medium = Burst(root, "Particle_Gold_Medium", 22);
        // The big burst also plays over the target's island and the daily wheel: it stands above the panels.
        screen.m_Particle_Gold_Most = Burst(panel.parent ?? root, "Particle_Gold_Most", 40);

        // From here on come the parts that cover the machine. The video board is made last and so
        // lies above the award board.
        Egg(root, screen);
        AwardBoard(root, screen);
        Surplus(root, screen);
        AdTipBoard(root, screen);
        return screen;
    }

    /// <summary>
    /// The card hangs from the top edge, while the rest of the machine is placed from the centre.
    /// On a taller screen the distance between the two therefore grows.
    /// </summary>
    private static void TargetCard(Transform root, UIGame_LHJ screen)
    {
        var card = Place("Target", root, new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(760, 150));
        Picture(card, "ui/panel_blue", new Color(0.3f, 0.5f, 0.8f, 1f), sliced: true);
        var head = Place("Image_Head", card, new Vector2(0f, 0.5f), new Vector2(85, 0), new Vector2(120, 120));
        screen.m_Image_Head = Picture(head, "ui/avatar_0", Color.white);
        // The texts are aligned left and their boxes start just past the pictures: the name begins
        // at 390 - 240 = 150, and the head ends at 145.
        screen.m_Text_TargetName = Label(Place("Text_TargetName", card, new Vector2(0f, 0.5f), new Vector2(390, 28), new Vector2(480, 64)),
            "", 46, Color.white, TextAnchor.MiddleLeft, null, 2f);
        var coin = Place("Coin", card, new Vector2(0f, 0.5f), new Vector2(185, -34), new Vector2(54, 54));
        Picture(coin, "hud/icon_coin", new Color(1f, 0.8f, 0.2f, 1f)).raycastTarget = false;
        screen.m_Text_TargetGoldNum = Label(Place("Text_TargetGoldNum", card, new Vector2(0f, 0.5f), new Vector2(420, -34), new Vector2(400, 56)),
            "", 42, new Color(1f, 0.9f, 0.4f, 1f), TextAnchor.MiddleLeft, null, 2f);
    }

    /// <summary>One reel of three strips of three rows; at rest strip 0 stands above the window and strip 2 below it.</summary>
    private static void Reel(Transform parent, int k)
    {
        // The reels stand at -290, 0 and 290. At a width of 270 they leave gaps of 20 and take 850
        // of the mask's 880.
        var reel = Place("Reel" + k, parent, new Vector2(0.5f, 0.5f), new Vector2((k - 1) * 290f, 0), new Vector2(270, 780));
        for (int s = 0; s < 3; s++)
        {
            // The strips stand one pitch above, at the middle and one pitch below. The pitch comes
            // from SlotRotate, so that the layout and the code that moves the strips use the same
            // distance.
            var strip = Place("Strip" + s, reel, new Vector2(0.5f, 0.5f), new Vector2(0, (1 - s) * SlotRotate.StripPitch), new Vector2(270, 780));
            for (int r = 0; r < 3; r++)
            {
                // The rows stand at 260, 0 and -260, with Row0 at the top. Cells of 220 reach 370
                // up and down from the middle, inside the 385 that the mask shows, so three rows
                // are visible whole.
                var cell = Place("Row" + r, strip, new Vector2(0.5f, 0.5f), new Vector2(0, (1 - r) * RowPitch), new Vector2(220, 220));
                // No sprite is given here; the cells stay without a symbol until other code sets
                // one.
                var image = cell.gameObject.AddComponent<Image>();
                image.raycastTarget = false;
            }
        }
        // Added last, when the strips and their cells are all in place, so that the component
        // never meets a half built reel.
        reel.gameObject.AddComponent<SlotRotate>();
    }

    /// <summary>
    /// Builds the bar that shows the spins left, the line for the recovery time below it and the
    /// video button to its right.
    /// </summary>
    private static void Counter(Transform root, UIGame_LHJ screen)
    {
        var bar = Place("Slider", root, new Vector2(0.5f, 0.5f), new Vector2(-30, -420), new Vector2(600, 64));
        Picture(bar, "ui/bar_bg", new Color(0.2f, 0.2f, 0.3f, 1f), sliced: true);
        var fillArea = Fill("Fill Area", bar);
        var fill = Fill("Fill", fillArea);
        Picture(fill, "ui/bar_fill", new Color(0.3f, 0.8f, 0.3f, 1f), sliced: true).raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        // The slider resizes this rect to show its value, so the green bar follows the value
        // without further code.
        slider.fillRect = fill;
        // The bar only displays a number; the player must not be able to drag it.
        slider.interactable = false;
        screen.m_Slider = slider;
        var icon = Place("Icon", bar, new Vector2(0f, 0.5f), new Vector2(-10, 0), new Vector2(110, 110));
        Picture(icon, "hud/icon_spin", Color.white).raycastTarget = false;
        // A starting text only. It is made after the fill, so it stays readable on top of the bar.
        screen.m_Text_Times = Label(Fill("Text_Times", bar), "0/40", 44, Color.white, TextAnchor.MiddleCenter, null, 3f);
        screen.m_Text_RecoveryTime = Label(Place("Text_RecoveryTime", root, new Vector2(0.5f, 0.5f), new Vector2(-30, -475), new Vector2(600, 44)),
            "", 36, Cream, TextAnchor.MiddleCenter, null, 2f);

        // Beside the counter, a video for one more spin; the main screen binds it.
        var video = Button(SpinVideoName, root, new Vector2(0.5f, 0.5f), new Vector2(390, -420), new Vector2(150, 120), "ui/button_purple", "", null);
        // The button is not stored in any field of the screen, so SpinVideoName is the handle for
        // finding it. Its pictures take no touches and leave them to the button.
        Picture(Place("Icon", video.transform, new Vector2(0.5f, 0.5f), new Vector2(-28, 16), new Vector2(70, 70)), "hud/icon_video", Color.white).raycastTarget = false;
        Picture(Place("Spin", video.transform, new Vector2(0.5f, 0.5f), new Vector2(34, 8), new Vector2(56, 56)), "hud/icon_spin", Color.white).raycastTarget = false;
        Label(Place("Text", video.transform, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(150, 40)), "+1", 32, Color.white, TextAnchor.MiddleCenter, null, 2f);
    }

    /// <summary>
    /// Builds the choice of x1, x2 or x3. The children of the row are in that order, so child index
    /// + 1 is the multiple.
    /// </summary>
    private static void Toggles(Transform root, UIGame_LHJ screen)
    {
        var row = Place("TF_TogglePar", root, new Vector2(0.5f, 0.5f), new Vector2(0, -555), new Vector2(700, 100));
        screen.m_TF_TogglePar = row;
        var group = row.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var rt = Place("Toggle_x" + (i + 1), row, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 230f, 0), new Vector2(200, 100));
            var back = Picture(rt, "ui/multiple_off", new Color(0.4f, 0.4f, 0.5f, 1f), sliced: false);
            var on = Picture(Fill("On", rt), "ui/multiple_on", new Color(1f, 0.7f, 0.2f, 1f));
            on.raycastTarget = false;
            Label(Fill("Text", rt), "x" + (i + 1), 50, Color.white, TextAnchor.MiddleCenter, null, 3f);
            var toggle = rt.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = back;
            toggle.graphic = on;
            toggle.toggleTransition = Toggle.ToggleTransition.None;
            toggle.group = group;
            // Leaves x1 on and the other two off, without raising the change event, so no listener
            // mistakes the setup for a choice by the player.
            toggle.SetIsOnWithoutNotify(i == 0);
        }
    }

    /// <summary>
    /// Makes a holder with a fixed stock of hidden coins, all stacked on its centre. The CoinBurst
    /// component is added after the coins, so they are already its children when it starts. The
    /// holder's size of 10 does not limit them, since nothing clips there.
    /// </summary>
    private static CoinBurst Burst(Transform root, string name, int coins)
    {
        var rt = Place(name, root, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(10, 10));
        for (int i = 0; i < coins; i++)
        {
            var coin = Place("Coin" + i, rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
            Picture(coin, "hud/icon_coin", new Color(1f, 0.8f, 0.2f, 1f)).raycastTarget = false;
            coin.gameObject.SetActive(false);
        }
        return rt.gameObject.AddComponent<CoinBurst>();
    }

    /// <summary>
    /// Builds the egg with rays that belong to it, so one switch on m_GO_Egg shows and hides both.
    /// </summary>
    private static void Egg(Transform root, UIGame_LHJ screen)
    {
        var egg = Place("GO_Egg", root, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(520, 520));
        Picture(egg, "slots/egg_cracked", new Color(0.9f, 0.5f, 0.8f, 1f)).raycastTarget = false;
        var rays = Place("Rays", egg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 900));
        Picture(rays, "slots/win_rays", new Color(1f, 0.9f, 0.5f, 0.5f)).raycastTarget = false;
        rays.gameObject.AddComponent<SpinLight>().m_Speed = 120f;
        rays.SetAsFirstSibling();
        egg.gameObject.SetActive(false);
        screen.m_GO_Egg = egg.gameObject;
    }

    /// <summary>
    /// Builds the award board, switches it off at the end and stores the pieces that change with
    /// each award: the number, the text and the collect button.
    /// </summary>
    private static void AwardBoard(Transform root, UIGame_LHJ screen)
    {
        var award = Fill("TF_Award", root);
        Dim(award, 0.6f);
        screen.m_TF_Award = award;
        var body = Place("Body", award, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(860, 860));
        Picture(body, "ui/panel", Cream, sliced: true);
        var plate = Place("Title", body, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(640, 130));
        Picture(plate, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        Label(Fill("Text_Title", plate), "YOU WIN!", 60, Color.white, TextAnchor.MiddleCenter, null, 3f);
        var rays = Place("Rays", body, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(640, 640));
        Picture(rays, "slots/win_rays", new Color(1f, 0.85f, 0.3f, 0.5f)).raycastTarget = false;
        rays.gameObject.AddComponent<SpinLight>().m_Speed = 60f;
        // All three pictures share one spot and are left active, so choosing which of them to show
        // falls to the code that opens the board. That code can tell them apart only by these
        // names; "Award" is the coin.
        foreach (var (name, art) in new[] { ("Award", "Prefab/Prop/金币"), ("闪电风暴", "Prefab/Prop/闪电风暴"), ("雷云", "Prefab/Prop/雷云") })
        {
            var rt = Place(name, body, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(380, 380));
            var image = rt.gameObject.AddComponent<Image>();
            image.sprite = Resources.Load<Sprite>(art);
            image.raycastTarget = false;
        }
        // Sits at the lower right of the picture and is made after it, so the number draws over
        // the picture's corner.
        screen.m_Text_Num = Label(Place("Text_Num", body, new Vector2(0.5f, 0.5f), new Vector2(210, -110), new Vector2(200, 90)),
            "", 64, new Color(1f, 0.6f, 0.1f, 1f), TextAnchor.MiddleCenter, null, 3f);
        screen.m_Text_BoardText = Label(Place("Text_BoardText", body, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(760, 90)),
            "", 58, Brown, TextAnchor.MiddleCenter);
        screen.m_Btn_CloseAward = Button("Btn_CloseAward", body, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(360, 130), "ui/button_green", "Collect", null, 54);
        award.gameObject.SetActive(false);
    }

    /// <summary>
    /// The spin icon and the number hang from the bottom edge of the shield as its children.
    /// Switching m_GO_DPFHAnim on or off is therefore enough for the whole group.
    /// </summary>
    private static void Surplus(Transform root, UIGame_LHJ screen)
    {
        var anim = Place("GO_DPFHAnim", root, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(520, 420));
        Picture(anim, "slots/shield_big", new Color(0.4f, 0.6f, 1f, 1f)).raycastTarget = false;
        var spin = Place("Spin", anim, new Vector2(0.5f, 0f), new Vector2(-60, -30), new Vector2(110, 110));
        Picture(spin, "hud/icon_spin", Color.white).raycastTarget = false;
        screen.m_Text_ReturnNum = Label(Place("Text_ReturnNum", anim, new Vector2(0.5f, 0f), new Vector2(60, -30), new Vector2(200, 100)),
            "", 72, new Color(1f, 0.9f, 0.3f, 1f), TextAnchor.MiddleLeft, null, 4f);
        anim.gameObject.SetActive(false);
        screen.m_GO_DPFHAnim = anim.gameObject;
    }

    private static void AdTipBoard(Transform root, UIGame_LHJ screen)
    {
        // The overlay fills the machine and is dimmed. The field keeps the overlay and not the
        // board, so that hiding it also removes the dimming.
        var tip = Fill("TF_ADTipBoard", root);
        Dim(tip, 0.6f);
        var board = UiKit.Board(tip, new Vector2(820, 620), "More Spins?", null, out _);
        Label(Place("Text", board, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(700, 200)),
            "Out of spins. Watch a video for more?", 46, Brown);
        screen.m_Btn_CloseADBoard = IconButton("Btn_CloseADBoard", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(100, 100), "ui/button_close");
        // The video offer; the main screen binds it as the slot video button.
        var video = Button("Btn_AD_Slot", board, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(360, 130), "ui/button_purple", "", null);
        Picture(Place("Icon", video.transform, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80)), "hud/icon_video", Color.white).raycastTarget = false;
        // The two texts share the button's face: the offer stands above, and the line below it
        // starts empty. Neither has a field, so their names must stay as they are.
        Label(Place("Text_奖励", video.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 16), new Vector2(220, 56)), "Spins", 40, Color.white, TextAnchor.MiddleCenter, null, 2f);
        Label(Place("Text_上限", video.transform, new Vector2(0.5f, 0.5f), new Vector2(40, -28), new Vector2(220, 40)), "", 30, Color.white, TextAnchor.MiddleCenter, null, 2f);
        tip.gameObject.SetActive(false);
        screen.m_TF_ADTipBoard = tip;
    }
}
