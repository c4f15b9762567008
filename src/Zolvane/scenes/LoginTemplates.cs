/*
 * Assembles three screens from the UiKit helpers under a given parent and hands each one back for
 * the caller to wire. MainScene.Build calls the three methods in the order loading, login, update
 * board, which also settles which is drawn over which. Every root is created inactive;
 * MainScene.Build later activates the loading and login roots itself. BuildFirstLogin puts a
 * UIFirstLogin on its own root and fills its fields with the panels and controls it makes, using
 * Input for the nickname field. No click handlers are attached here, so buttons are reached only
 * through those fields or the returned tuple.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>The launch screens built in code: the loading screen, the first-login panel with its three parts, and the update board.</summary>
public static class LoginTemplates
{
    /// <summary>The default avatars of the first login, in order.</summary>
    public const int AvatarCount = 8;

    /// <summary>The loading screen: the seascape, the game's name and a loading line. It takes in the start-up's own loading panel.</summary>
    public static GameObject BuildLoading(Transform parent)
    {
        var root = Fill("GO_Loading", parent, active: false);
        // Added before the title and the text so that it is drawn behind them.
        Picture(root, "screens/loading_bg", new Color(0.37f, 0.72f, 0.9f, 1f));
        var title = Place("Title", root, new Vector2(0.5f, 1f), new Vector2(0, -430), new Vector2(960, 220));
        var text = Label(title, "Zolvane", 132, Color.white, TextAnchor.MiddleCenter, null, 4f);
        text.fontStyle = FontStyle.Bold;
        Label(Place("Text_Loading", root, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(900, 80)), "Loading...", 44, Color.white, TextAnchor.MiddleCenter, "loading", 2f);
        return root.gameObject;
    }

    /// <summary>The first-login panel: its background, the login choice, the guest confirmation and the nickname panel.</summary>
    public static UIFirstLogin BuildFirstLogin(Transform parent)
    {
        // Inactive while it is being built, so that the component added below wakes only after its
        // fields are filled.
        var root = Fill("GO_FirstLoginPanel", parent, active: false);
        Picture(root, "screens/first_login_bg", new Color(0.3f, 0.6f, 0.85f, 1f));
        var login = root.gameObject.AddComponent<UIFirstLogin>();
        var avatars = new Sprite[AvatarCount];
        for (int i = 0; i < AvatarCount; i++) avatars[i] = PopupTemplates.Art("ui/avatar_" + i)!;
        // Avatars without art are dropped and the rest close up, so the array can be shorter than
        // AvatarCount and an index need not match the file number: without avatar_2, index 2 holds
        // avatar_3.
        login.m_DefaultSprite = avatars.Where(a => a != null).ToArray();

        // The login choice.
        var choice = Fill("GO_LoginPanel", root);
        login.m_GO_LoginPanel = choice.gameObject;
        var welcome = Place("Title", choice, new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(760, 150));
        Picture(welcome, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        Label(Fill("Text_Title", welcome), "Welcome!", 68, Color.white, TextAnchor.MiddleCenter, "login_title", 3f);
        // The two buttons sit 200 units apart and are 150 high, which leaves a gap of 50 between
        // them.
        login.m_Btn_Login2 = Button("Btn_Login2", choice, new Vector2(0.5f, 0f), new Vector2(0, 620), new Vector2(700, 150), "ui/button_blue", "Facebook Login", "login_facebook", 52);
        login.m_Btn_Guest = Button("Btn_Guest", choice, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(700, 150), "ui/button_green", "Play as Guest", "login_guest", 52);

        // The guest confirmation.
        var confirm = Fill("GO_ConfirmLoginPanel", root, active: false);
        // The dimmer goes in before the board, so it lies under the board but over the login
        // choice, an earlier sibling.
        Dim(confirm, 0.55f);
        var confirmBoard = UiKit.Board(confirm, new Vector2(880, 620), "Play as Guest", "login_guest", out _);
        Label(Place("Text_Confirm", confirmBoard, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(760, 260)),
            "Playing as a guest, your progress stays on this device only. Continue?", 44, Brown, TextAnchor.MiddleCenter, "login_guest_confirm");
        // Offsets of 190 either side of the middle with a width of 320 leave 60 units between
        // Cancel and Confirm.
        login.m_Btn_CancelGuest = Button("Btn_CancelGuest", confirmBoard, new Vector2(0.5f, 0f), new Vector2(-190, 120), new Vector2(320, 124), "ui/button_grey", "Cancel", "common_cancel", 48);
        login.m_Btn_ConfirmGuest = Button("Btn_ConfirmGuest", confirmBoard, new Vector2(0.5f, 0f), new Vector2(190, 120), new Vector2(320, 124), "ui/button_green", "Confirm", "common_confirm", 48);
        // Holds the outer panel and not the board, so that showing or hiding it takes the dimmer
        // along.
        login.m_GO_ConfirmLoginPanel = confirm.gameObject;

        // The nickname panel.
        var names = Fill("GO_NamePanel", root, active: false);
        Dim(names, 0.35f);
        var nameBoard = UiKit.Board(names, new Vector2(920, 1120), "Choose your avatar", "login_choose_avatar", out _);
        var frame = Place("Avatar", nameBoard, new Vector2(0.5f, 1f), new Vector2(0, -370), new Vector2(340, 340));
        Picture(frame, "ui/avatar_frame", new Color(0.95f, 0.7f, 0.2f, 1f)).raycastTarget = false;
        // 290 inside a frame of 340 leaves a rim of 25 on each side. The Image gets no sprite
        // here.
        var face = Place("Img_Spirte", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290, 290));
        login.m_Img_Spirte = face.gameObject.AddComponent<Image>();
        login.m_Img_Spirte.raycastTarget = false;
        login.m_Btn_Last = IconButton("Btn_Last", nameBoard, new Vector2(0.5f, 1f), new Vector2(-320, -370), new Vector2(130, 130), "ui/button_back");
        var next = IconButton("Btn_Next", nameBoard, new Vector2(0.5f, 1f), new Vector2(320, -370), new Vector2(130, 130), "ui/button_back");
        // Both arrows use the same picture; the negative x scale mirrors this one so that it
        // points the other way.
        next.transform.localScale = new Vector3(-1, 1, 1);
        login.m_Btn_Next = next;
        Label(Place("Text_Nickname", nameBoard, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(800, 80)), "Enter your nickname", 44, Brown, TextAnchor.MiddleCenter, "login_nickname");
        login.m_Input_Name = Input(nameBoard);
        login.m_Btn_StartGame = Button("Btn_StartGame", nameBoard, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(420, 140), "ui/button_green", "Start", "login_start", 58);
        login.m_GO_NamePanel = names.gameObject;
        // Returns the component and not the root object; MainScene.Build goes through its
        // gameObject to activate the panel.
        return login;
    }

    private static InputField Input(Transform board)
    {
        var field = Place("Input_Name", board, new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(720, 110));
        var back = Picture(field, "ui/input", Color.white, sliced: true);
        var input = field.gameObject.AddComponent<InputField>();
        input.targetGraphic = back;
        var text = Node("Text", field).Fill();
        // Insets the text by 30 units left and right and 5 above and below: 720 x 110 becomes 660
        // x 100.
        text.sizeDelta = new Vector2(-60, -10);
        // No text key is passed, unlike for the hint, because the content is what the player
        // types.
        input.textComponent = Label(text, "", 48, Brown, TextAnchor.MiddleCenter);
        var hint = Node("Placeholder", field).Fill();
        // The same inset as the text, so that the hint and the typed name share one area; change
        // both together.
        hint.sizeDelta = new Vector2(-60, -10);
        input.placeholder = Label(hint, "Enter your nickname", 44, new Color(0.55f, 0.5f, 0.45f, 1f), TextAnchor.MiddleCenter, "login_nickname");
        return input;
    }

    /// <summary>The update board: dimmer, board with the text and the button to the store page.</summary>
    public static (Transform Board, Button Button) BuildUpdateBoard(Transform parent)
    {
        // MainScene.Build only stores this root and does not activate it, so the board stays
        // hidden until other code shows it.
        var root = Fill("TF_UpdateBoard", parent, active: false);
        Dim(root, 0.6f);
        var board = UiKit.Board(root, new Vector2(880, 640), "New Version", "update_title", out _);
        Label(Place("Text_Update", board, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(760, 260)),
            "A new version is available. Update now to keep playing!", 46, Brown, TextAnchor.MiddleCenter, "update_text");
        var button = Button("Btn_GoToUpdate", board, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(380, 130), "ui/button_green", "Update", "update_button", 52);
        // The element named Board is the outer root with the dimmer, not the local board variable,
        // so activating it shows both.
        return (root, button);
    }
}
