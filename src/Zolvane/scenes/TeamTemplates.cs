/*
 * Builds the team panel's object tree and fills the fields of UIGongHui, UICreateGH and
 * UISearchGH, which run it. Build keeps the root inactive while NotJoined, Joined, CreatePanel and
 * SearchPanel add their parts, hides the joined view and only then activates the root. The joined
 * view holds the tabs, the lists and the bottom buttons, with its boards as later siblings on top.
 * Each list gets rows that are built hidden and with blank texts. Row children have no fields, so
 * their names and nesting are what other code has to go by.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Social;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The team panel's content built in code: the not-joined view, the joined view with its member and lives tabs
/// and the bottom buttons, the boards over it, and the creation and search panels. Objects are named after the
/// fields that hold them, without "m_"; row children carry the names the panel looks up.
/// </summary>
public static class TeamTemplates
{
    /// <summary>
    /// The height of a member or lives row. RowAt also takes half of it to set the first row flush
    /// with the top of its list.
    /// </summary>
    public const float RowHeight = 170f;
    /// <summary>
    /// The distance from one row to the next, which leaves a gap of 20. Build passes it on to the
    /// panel, so rows placed at run time can keep the spacing used here.
    /// </summary>
    public const float RowStep = 190f;

    private static readonly Color Sand = new(0.95f, 0.88f, 0.72f, 1f);
    /// <summary>
    /// Indexed by the row number, so row 0 is gold, row 1 silver and row 2 bronze. Later rows use
    /// Sand.
    /// </summary>
    private static readonly Color[] TopThree = { new(1f, 0.84f, 0.35f, 1f), new(0.85f, 0.87f, 0.9f, 1f), new(0.9f, 0.68f, 0.45f, 1f) };

    /// <summary>Adds the team panel's content under <paramref name="panel"/>; the panel wakes with the main screen.</summary>
    public static UIGongHui Build(Transform panel)
    {
        // Built inactive so that the panel wakes with its fields set.
        var root = Fill("GongHui", panel, active: false);
        // The helpers below need this component at once, as they store their objects in its
        // fields.
        var gh = root.gameObject.AddComponent<UIGongHui>();
        gh.m_RowStep = RowStep;
        NotJoined(root, gh);
        Joined(root, gh);
        // Created after the two views and on the same parent, so both panels cover whichever view
        // is showing. They stay hidden until they are opened.
        gh.m_GO_CreatePanel = CreatePanel(root).gameObject;
        gh.m_GO_SearchPanel = SearchPanel(root).gameObject;
        // Joined has to run first, since it sets this field. Hiding the view before the root wakes
        // means that the panel starts in the not-joined state.
        gh.m_GO_YiJiaRu!.SetActive(false);
        root.gameObject.SetActive(true);
        return gh;
    }

    /// <summary>
    /// Builds the view for a player without a team: a notice and the two buttons. It is left
    /// active, which makes it the starting view.
    /// </summary>
    private static void NotJoined(Transform root, UIGongHui gh)
    {
        var view = Fill("GO_WeiJiaRu", root);
        gh.m_GO_WeiJiaRu = view.gameObject;
        var plate = Place("Plate", view, new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(860, 420));
        Picture(plate, "ui/panel", Cream, sliced: true);
        var icon = Place("Icon", plate, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(150, 150));
        Picture(icon, "hud/icon_challenge", Color.white).raycastTarget = false;
        Label(Place("Text_Info", plate, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(780, 200)),
            "You are not in a team yet.\nFound one or join one.", 46, Brown);
        gh.m_Btn_Create = Button("Btn_Create", view, new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(620, 150), "ui/button_green", "Create a team", null, 52);
        gh.m_Btn_Search = Button("Btn_Search", view, new Vector2(0.5f, 0.5f), new Vector2(0, -370), new Vector2(620, 150), "ui/button_blue", "Find a team", null, 52);
    }

    private static void Joined(Transform root, UIGongHui gh)
    {
        // The view has the name label and GO_UnManage as its first children, and the boards follow
        // as siblings. Hiding GO_UnManage therefore leaves an open board visible.
        var view = Fill("GO_YiJiaRu", root);
        gh.m_GO_YiJiaRu = view.gameObject;
        gh.m_Text_GHName = Label(Place("Text_GHName", view, new Vector2(0.5f, 1f), new Vector2(0, -275), new Vector2(900, 80)), "", 54, Color.white, outline: 3f);

        var unManage = Fill("GO_UnManage", view);
        gh.m_GO_UnManage = unManage.gameObject;
        var group = unManage.gameObject.AddComponent<ToggleGroup>();
        gh.m_Toggle_GHPlayer = Tab(unManage, "Toggle_GHPlayer", "Members", -230, group);
        gh.m_Toggle_GHQiYuan = Tab(unManage, "Toggle_GHQiYuan", "Lives", 230, group);
        // Tab leaves each toggle switched on, so both are on until this line. It makes Members the
        // only selected tab, in step with the panels below, where members are active and lives are
        // not.
        gh.m_Toggle_GHQiYuan.SetIsOnWithoutNotify(false);

        var members = Fill("GO_GHPlayerPanel", unManage);
        gh.m_GO_GHPlayerPanel = members.gameObject;
        // The list is 760 high, which is exactly four steps of 190. Its centre lies at 850, so it
        // reaches from 470 to 1230 below the top.
        var content = Place("TF_Content_GHPlayer", members, new Vector2(0.5f, 1f), new Vector2(0, -850), new Vector2(900, 760));
        gh.m_TF_Content_GHPlayer = content;
        for (int r = 0; r < UIGongHui.MemberRows; r++)
        {
            // Rows 0 to 3 take slots 0 to 3, and the later ones start again at slot 1: row 4 lies
            // on row 1, row 5 on row 2 and row 6 on row 3. Rows that share a slot would cover each
            // other, so they must not be shown together. Slot 0 belongs to row 0 alone.
            int slot = r <= 3 ? r : r - 3;
            MemberRow(content, r, slot);
        }
        // Despite the names, the two buttons page sideways: Up is "<" on the left and Down is ">"
        // on the right, with the page number between them.
        gh.m_Btn_Up = Button("Btn_Up", members, new Vector2(0.5f, 0f), new Vector2(-260, 380), new Vector2(160, 110), "ui/button_orange", "<", null, 60);
        gh.m_Btn_Down = Button("Btn_Down", members, new Vector2(0.5f, 0f), new Vector2(260, 380), new Vector2(160, 110), "ui/button_orange", ">", null, 60);
        var page = Place("Text_Page", members, new Vector2(0.5f, 0f), new Vector2(0, 380), new Vector2(300, 100));
        Picture(page, "ui/counter_bg", new Color(0, 0, 0, 0.4f), sliced: true);
        gh.m_Text_Page = Label(Fill("Text", page), "1/1", 48, Color.white);

        // Built hidden, because the Members tab is the one selected at the start.
        var lives = Fill("GO_GHQiYuanPanel", unManage, active: false);
        gh.m_GO_GHQiYuanPanel = lives.gameObject;
        var livesContent = Place("TF_Content_GHQiYuan", lives, new Vector2(0.5f, 1f), new Vector2(0, -850), new Vector2(900, 760));
        // This list is clipped, as rows past the fourth would otherwise run over the buttons below
        // it. The member list needs no mask, since its slots stay within the four that fit.
        livesContent.gameObject.AddComponent<RectMask2D>();
        gh.m_TF_Content_GHQiYuan = livesContent;
        LivesRow(livesContent);
        gh.m_Btn_Pray = Button("Btn_Pray", lives, new Vector2(0.5f, 0f), new Vector2(0, 380), new Vector2(520, 120), "ui/button_green", "Ask for lives", null, 46);

        // The bottom bar: trends and applications for all / the leader, manage and dissolve for the leader, quit for the others.
        gh.m_Btn_Info = Button("Btn_Info", unManage, new Vector2(0.5f, 0f), new Vector2(-330, 230), new Vector2(260, 120), "ui/button_blue", "Trends", null, 44);
        gh.m_Btn_Mail = Button("Btn_Mail", unManage, new Vector2(0.5f, 0f), new Vector2(-50, 230), new Vector2(260, 120), "ui/button_purple", "Requests", null, 44);
        // Each button that depends on the player's role sits alone in a holder, so its visibility
        // can be switched on the holder or on the button.
        gh.m_Btn_Manage = Button("Btn_Manage", Holder(unManage, "Manage", new Vector2(230, 230)), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 120),
            "ui/button_orange", "Manage", null, 44);
        gh.m_Btn_DissolveGH = Button("Btn_DissolveGH", Holder(unManage, "Dissolve", new Vector2(0, 100)), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100),
            "ui/button_red", "Dissolve team", null, 40);
        // Takes exactly the same spot as Manage. Both are built active, and this later one would
        // cover the other, so only one of the two may be shown.
        gh.m_Btn_ExitGH = Button("Btn_ExitGH", Holder(unManage, "Exit", new Vector2(230, 230)), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 120),
            "ui/button_red", "Quit", null, 44);
        // This layout has no such buttons. Code that uses the two fields has to accept null.
        gh.m_Btn_Buy1 = null;
        gh.m_Btn_Buy2 = null;

        // The boards are made after GO_UnManage so that they draw over the tabs and the bottom
        // bar. All of them start hidden.
        ManageBoard(view, gh);
        InfoBoard(view, gh);
        MailBoard(view, gh);
        NewsBoard(view, gh);
        KickTip(view, gh);
        gh.m_TF_LeaveTip = LeaveTip(view);
    }

    /// <summary>
    /// An empty box of 400 by 130 set from the bottom edge. The button goes to its centre, so the
    /// offset given here is also the button's place.
    /// </summary>
    private static Transform Holder(Transform parent, string name, Vector2 bottomOffset) =>
        Place(name, parent, new Vector2(0.5f, 0f), bottomOffset, new Vector2(400, 130));

    /// <summary>
    /// Makes one tab button and leaves it on, without raising the change event; the caller has to
    /// switch off the one that should not be selected. At x of -230 and 230 the width of 440 leaves
    /// 20 between the two.
    /// </summary>
    private static Toggle Tab(Transform parent, string name, string caption, float x, ToggleGroup group)
    {
        var rt = Place(name, parent, new Vector2(0.5f, 1f), new Vector2(x, -380), new Vector2(440, 110));
        var back = Picture(rt, "ui/tab_off", new Color(0.6f, 0.6f, 0.6f, 1f), sliced: true);
        var on = Picture(Fill("On", rt), "ui/tab_on", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true);
        on.raycastTarget = false;
        Label(Fill("Text", rt), caption, 46, Color.white, outline: 3f);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = on;
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        toggle.group = group;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>
    /// Places a row by its slot, counted down from the top edge of the parent. Slot 0 has its
    /// centre at -85, slot 1 at -275 and slot 3 at -655, so the fourth row ends at 740 and fits a
    /// list of 760.
    /// </summary>
    private static RectTransform RowAt(Transform parent, string name, int slot, float width = 880f) =>
        Place(name, parent, new Vector2(0.5f, 1f), new Vector2(0, -RowHeight / 2 - slot * RowStep), new Vector2(width, RowHeight));

    /// <summary>
    /// Builds one hidden member row. The number r sets the name, the colour and the fixed rank, and
    /// slot sets only the height, so two rows in the same slot can still look different.
    /// </summary>
    private static void MemberRow(Transform content, int r, int slot)
    {
        var row = RowAt(content, "Row" + r, slot);
        var image = Picture(row, "ui/panel_blue", r < 3 ? TopThree[r] : Sand, sliced: true);
        // Sets the tint on the image itself, so the row has this colour whatever Picture does with
        // its colour argument.
        image.color = r < 3 ? TopThree[r] : Sand;
        // The whole row can be tapped, with its background as the button's graphic.
        row.gameObject.AddComponent<Button>().targetGraphic = image;
        var rank = Place("Text_Rank", row, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(110, 110));
        Picture(rank, "ui/counter_bg", Navy, sliced: true).raycastTarget = false;
        // The first three rows carry their rank for good: r of 0, 1 and 2 gives "1", "2" and "3".
        // Later rows start blank, as their rank depends on the members shown in them.
        Label(Fill("Text", rank), r < 3 ? (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "", 52, Color.white, outline: 2f);
        Label(Place("Text_NickName", row, new Vector2(0f, 0.5f), new Vector2(420, 25), new Vector2(480, 70)), "", 48, Brown, TextAnchor.MiddleLeft);
        Label(Place("Text_Max", row, new Vector2(0f, 0.5f), new Vector2(420, -40), new Vector2(480, 56)), "", 38, Navy, TextAnchor.MiddleLeft);
        // Left active, so it appears on every row that is shown unless it is switched off for that
        // member.
        var leader = Place("Leader", row, new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(170, 70));
        Picture(leader, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        Label(Fill("Text", leader), "Leader", 34, Color.white, outline: 2f);
        var star = Place("网红标识", row, new Vector2(1f, 1f), new Vector2(-240, -35), new Vector2(60, 60));
        Picture(star, "hud/star_level_on", Color.yellow).raycastTarget = false;
        // Unlike the leader plate, this star starts hidden and has to be switched on.
        star.gameObject.SetActive(false);
        row.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the one hidden row of the lives list, in slot 0. Further rows need the same step as
    /// RowAt to line up with it.
    /// </summary>
    private static void LivesRow(Transform content)
    {
        var row = RowAt(content, "Row0", 0);
        Picture(row, "ui/panel_blue", Sand, sliced: true).color = Sand;
        Label(Place("Text_NickName", row, new Vector2(0f, 0.5f), new Vector2(220, 30), new Vector2(380, 70)), "", 46, Brown, TextAnchor.MiddleLeft);
        var all = Place("All", row, new Vector2(0f, 0.5f), new Vector2(220, -40), new Vector2(380, 60));
        // Five icons with centres at 30, 100, 170, 240 and 310. The last one ends at 340, within
        // the 380 of their parent.
        for (int k = 0; k < 5; k++)
        {
            var icon = Place("Life" + k, all, new Vector2(0f, 0.5f), new Vector2(30 + k * 70, 0), new Vector2(60, 60));
            Picture(icon, "hud/icon_life", Color.red).raycastTarget = false;
        }
        Button("Btn_Send", row, new Vector2(1f, 0.5f), new Vector2(-140, 0), new Vector2(220, 110), "ui/button_green", "Send", null, 42);
        row.gameObject.SetActive(false);
    }

    /// <summary>A dimmed board over the view; the board is child 0 (zoom animations scale it).</summary>
    private static RectTransform Overlay(Transform parent, string name, Vector2 size, string title, out RectTransform board)
    {
        // Built hidden, so that filling a board never shows it. Callers keep the overlay for
        // opening and closing, and use the board only as a parent for content.
        var overlay = Fill(name, parent, active: false);
        Dim(overlay, 0.6f);
        board = UiKit.Board(overlay, size, title, null, out _);
        return overlay;
    }

    /// <summary>
    /// Puts the close button at the board's top right corner. It only creates the button, and the
    /// caller has to store it, or nothing can attach a handler through the fields.
    /// </summary>
    private static Button Close(RectTransform board, string name) =>
        IconButton(name, board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");

    private static void ManageBoard(Transform view, UIGongHui gh)
    {
        var overlay = Overlay(view, "GO_Manage", new Vector2(960, 1400), "Manage", out var board);
        gh.m_GO_Manage = overlay.gameObject;
        gh.m_Btn_CloseManage = Close(board, "Btn_CloseManage");
        // Begins 160 below the board's top, clear of the title, and ends at 1300 of 1400. The mask
        // cuts rows that go beyond it.
        var content = Place("TF_Content_Manage", board, new Vector2(0.5f, 1f), new Vector2(0, -730), new Vector2(900, 1140));
        content.gameObject.AddComponent<RectMask2D>();
        gh.m_TF_Content_Manage = content;
        // Half of its height of 130 puts the row flush with the top of the list. This list has its
        // own measures and does not use RowHeight or RowStep.
        var row = Place("Row0", content, new Vector2(0.5f, 1f), new Vector2(0, -65), new Vector2(860, 130));
        Picture(row, "ui/panel_blue", Sand, sliced: true).color = Sand;
        Label(Place("Text_Num", row, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(100, 80)), "", 44, Navy);
        Label(Place("Text_NickName", row, new Vector2(0f, 0.5f), new Vector2(360, 0), new Vector2(440, 80)), "", 44, Brown, TextAnchor.MiddleLeft);
        var kick = Place("Btn_KickOut", row, new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(220, 100));
        var image = Picture(kick, "ui/button_red", new Color(0.85f, 0.3f, 0.25f, 1f), sliced: true);
        // The button is put together by hand here, so its graphic has to be assigned too, or it
        // would have no picture for its pressed state.
        kick.gameObject.AddComponent<Button>().targetGraphic = image;
        Label(Fill("Text", kick), "Kick out", 36, Color.white, outline: 2f);
        // Switched off with its texts still blank, so an empty list shows no row.
        row.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the team's trends as one long text instead of rows, so there is just a single label to
    /// fill.
    /// </summary>
    private static void InfoBoard(Transform view, UIGongHui gh)
    {
        var overlay = Overlay(view, "GO_Info", new Vector2(960, 1400), "Trends", out var board);
        gh.m_GO_Info = overlay.gameObject;
        gh.m_Btn_CloseInfo = Close(board, "Btn_CloseInfo");
        var inset = Place("Inset", board, new Vector2(0.5f, 1f), new Vector2(0, -740), new Vector2(880, 1160));
        Picture(inset, "ui/panel_inset", new Color(0.85f, 0.75f, 0.6f, 1f), sliced: true);
        // Text longer than the 1120 of the label is cut at the edge of the inset instead of
        // running over the board.
        inset.gameObject.AddComponent<RectMask2D>();
        var text = Place("Text_Info", inset, new Vector2(0.5f, 1f), new Vector2(0, -570), new Vector2(820, 1120));
        gh.m_Text_Info = Label(text, "", 40, Brown, TextAnchor.UpperLeft);
        // Lets the text carry style tags, such as a colour for part of a line, which are then
        // rendered instead of shown as characters.
        gh.m_Text_Info.supportRichText = true;
    }

    private static void MailBoard(Transform view, UIGongHui gh)
    {
        var overlay = Overlay(view, "GO_Mail", new Vector2(960, 1400), "Requests", out var board);
        gh.m_GO_Mail = overlay.gameObject;
        gh.m_Btn_CloseMail = Close(board, "Btn_CloseMail");
        var content = Place("TF_Content_Mail", board, new Vector2(0.5f, 1f), new Vector2(0, -730), new Vector2(900, 1140));
        content.gameObject.AddComponent<RectMask2D>();
        gh.m_TF_Content_Mail = content;
        // A row of 150 at -75, flush with the top of the list. Its name, number and time are
        // separate labels, so each can be filled without building a joined string.
        var row = Place("Row0", content, new Vector2(0.5f, 1f), new Vector2(0, -75), new Vector2(860, 150));
        Picture(row, "ui/panel_blue", Sand, sliced: true).color = Sand;
        Label(Place("Text_NickName", row, new Vector2(0f, 0.5f), new Vector2(230, 30), new Vector2(420, 64)), "", 42, Brown, TextAnchor.MiddleLeft);
        var num = Place("Text_Num", row, new Vector2(0f, 0.5f), new Vector2(120, -35), new Vector2(200, 50));
        Label(num, "", 34, Navy, TextAnchor.MiddleLeft);
        Label(Place("Text_Time", row, new Vector2(0f, 0.5f), new Vector2(350, -35), new Vector2(260, 50)), "", 30, new Color(0.4f, 0.35f, 0.3f, 1f), TextAnchor.MiddleLeft);
        Button("Btn_Yes", row, new Vector2(1f, 0.5f), new Vector2(-225, 0), new Vector2(150, 100), "ui/button_green", "Yes", null, 38);
        // No reaches from 10 to 140 off the right edge and Yes from 150 to 300, so the two are 10
        // apart.
        Button("Btn_No", row, new Vector2(1f, 0.5f), new Vector2(-75, 0), new Vector2(130, 100), "ui/button_red", "No", null, 38);
        row.gameObject.SetActive(false);
    }

    /// <summary>
    /// Here the text and the button belong to the board, so they scale along with it, unlike those
    /// of the two tips that follow.
    /// </summary>
    private static void NewsBoard(Transform view, UIGongHui gh)
    {
        var overlay = Overlay(view, "GO_TipBoard", new Vector2(860, 560), "News", out var board);
        gh.m_GO_TipBoard = overlay.gameObject;
        gh.m_Text_Tip = Label(Place("Text_Tip", board, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 220)), "", 46, Brown);
        gh.m_Btn_Confirm = Button("Btn_Confirm", board, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(340, 120), "ui/button_green", "OK", "common_ok", 48);
    }

    private static void KickTip(Transform view, UIGongHui gh)
    {
        var overlay = Overlay(view, "TF_Tip", new Vector2(860, 560), "Kick out", out var board);
        gh.m_TF_Tip = overlay;
        // The text and the confirm button are children of the overlay and not of the board. They
        // are found directly below m_TF_Tip, after the board as child 0, and do not follow when
        // the board is scaled. Their offsets count from the centre, where the button's -170 lies
        // within the board's 280.
        Label(Place("Text_Content", overlay, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 220)), "", 46, Brown);
        Button("Btn_Confirm", overlay, new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(340, 120), "ui/button_red", "Confirm", null, 46);
        gh.m_Btn_CloseTip = Close(board, "Btn_CloseTip");
    }

    /// <summary>
    /// Returns the overlay instead of setting the field, which Joined does. The board gets no close
    /// button, so Yes and No are its only controls.
    /// </summary>
    private static RectTransform LeaveTip(Transform view)
    {
        var overlay = Overlay(view, "TF_LeaveTip", new Vector2(860, 560), "Team", out _);
        Label(Place("Text_Content", overlay, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(760, 220)), "", 46, Brown);
        Button("Btn_Confirm", overlay, new Vector2(0.5f, 0.5f), new Vector2(-190, -170), new Vector2(320, 120), "ui/button_red", "Yes", null, 46);
        Button("Btn_Cancel", overlay, new Vector2(0.5f, 0.5f), new Vector2(190, -170), new Vector2(320, 120), "ui/button_grey", "No", null, 46);
        return overlay;
    }

    private static RectTransform CreatePanel(Transform root)
    {
        var overlay = Fill("GO_CreatePanel", root, active: false);
        Dim(overlay, 0.6f);
        var board = UiKit.Board(overlay, new Vector2(900, 640), "Create a team", null, out _);
        Label(Place("Text_Hint", board, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(760, 80)), "Name your team", 44, Brown);
        // The overlay is still inactive, so the component wakes only when the panel is opened,
        // with the three fields below already set.
        var create = overlay.gameObject.AddComponent<UICreateGH>();
        create.m_Input_Name = Input(board, "Input_Name", new Vector2(0, 20), new Vector2(720, 110), "Team name");
        create.m_Btn_Confirm = Button("Btn_Confirm", board, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(380, 120), "ui/button_green", "Create", null, 48);
        create.m_Btn_Return = IconButton("Btn_Return", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");
        return overlay;
    }

    private static RectTransform SearchPanel(Transform root)
    {
        // This panel has a full background picture in place of the dimming, so the view behind it
        // does not shine through.
        var panel = Fill("GO_SearchPanel", root, active: false);
        Picture(panel, "screens/first_login_bg", new Color(0.2f, 0.5f, 0.7f, 1f));
        var board = Place("Board", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(980, 1560));
        Picture(board, "ui/panel", Cream, sliced: true);
        var plate = Place("Title", board, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(640, 130));
        Picture(plate, "ui/panel_title", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true).raycastTarget = false;
        Label(Fill("Text_Title", plate), "Find a team", 56, Color.white, outline: 3f);
        var search = panel.gameObject.AddComponent<UISearchGH>();
        search.m_Input_SearchName = Input(board, "Input_SearchName", new Vector2(-130, 560), new Vector2(620, 110), "Team name");
        search.m_Btn_Search = Button("Btn_Search", board, new Vector2(0.5f, 0.5f), new Vector2(330, 560), new Vector2(240, 110), "ui/button_blue", "Search", null, 42);
        search.m_Btn_Return = IconButton("Btn_Return", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");
        search.m_Btn_Join = Button("Btn_Join", board, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(400, 120), "ui/button_green", "Join", null, 48);
        var content = Place("TF_Content", board, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 1060));
        search.m_TF_Content = content;
        var group = content.gameObject.AddComponent<ToggleGroup>();
        // Allows a state with no team selected. The list starts that way, and a second tap on the
        // selected row clears the choice again.
        group.allowSwitchOff = true;
        var row = Place("Row0", content, new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(880, 96));
        var back = Picture(row, "ui/panel_blue", Sand, sliced: true);
        back.color = Sand;
        var on = Picture(Fill("On", row), "ui/panel_inset", new Color(0.5f, 0.85f, 0.45f, 1f), sliced: true);
        on.color = new Color(0.55f, 0.85f, 0.5f, 1f);
        // The green picture covers the row when it is selected, so it must pass touches on to the
        // row's background. Otherwise it would stand in front of the toggle's target graphic.
        on.raycastTarget = false;
        Label(Place("Text_NickName", row, new Vector2(0f, 0.5f), new Vector2(300, 0), new Vector2(540, 80)), "", 42, Brown, TextAnchor.MiddleLeft);
        Label(Place("Text_Num", row, new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(200, 80)), "", 40, Navy);
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = on;
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        // The row belongs to the group of the list, which keeps the selection to one team. Any row
        // added later must join the same group for this to hold.
        toggle.group = group;
        toggle.SetIsOnWithoutNotify(false);
        row.gameObject.SetActive(false);
        // Left active and made after the list, so it shows over the middle of the list from the
        // first opening until it is hidden.
        search.m_Text_Tip = Label(Place("Text_Tip", board, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(800, 120)), "No team found", 46, new Color(0.45f, 0.4f, 0.35f, 1f));
        return panel;
    }

    /// <summary>
    /// Builds a text field from a background, a label for the typed text and a hint label. The
    /// position counts from the board's centre. The InputField works on the two labels, so both
    /// have to be assigned to it.
    /// </summary>
    private static InputField Input(Transform board, string name, Vector2 position, Vector2 size, string hint)
    {
        var field = Place(name, board, new Vector2(0.5f, 0.5f), position, size);
        var back = Picture(field, "ui/input", Color.white, sliced: true);
        var input = field.gameObject.AddComponent<InputField>();
        input.targetGraphic = back;
        var text = Node("Text", field).Fill();
        // On a stretched rect a negative size is an inset: 30 at each side, 5 at the top and
        // bottom. A field of 720 by 110 thus keeps 660 by 100 for its text, and the hint gets the
        // same inset so that both start at the same place.
        text.sizeDelta = new Vector2(-60, -10);
        input.textComponent = Label(text, "", 48, Brown);
        var placeholder = Node("Placeholder", field).Fill();
        placeholder.sizeDelta = new Vector2(-60, -10);
        input.placeholder = Label(placeholder, hint, 44, new Color(0.55f, 0.5f, 0.45f, 1f));
        return input;
    }
}
