/*
 * Builds the revenge panel in one pass and returns its UIRevenge component. Build lays out the
 * info strip, the clipped list area and the delete confirmation, stores the references, and
 * activates the panel only at the end. Row adds a single hidden entry with blank texts to the list
 * area; it is not stored in a field, so it can be reached only through m_TF_Parent.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Social;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>The revenge list built in code: a dimmed board with the chances, the countdown and the attacker rows, and the delete board.</summary>
public static class RevengeTemplates
{
    private static readonly Color Sand = new(0.95f, 0.88f, 0.72f, 1f);

    /// <summary>The revenge panel under <paramref name="parent"/>; it hides itself when it wakes.</summary>
    public static UIRevenge Build(Transform parent)
    {
        // Built inactive so that it wakes (and hides itself) with its fields set.
        var panel = Fill("UIRevenge", parent, active: false);
        Dim(panel, 0.6f);
        var board = UiKit.Board(panel, new Vector2(980, 1500), "Revenge", null, out _);
        var revenge = panel.gameObject.AddComponent<UIRevenge>();
        revenge.m_Btn_Close = IconButton("Btn_Close", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");

        var info = Place("Info", board, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(880, 90));
        Picture(info, "ui/counter_bg", new Color(0, 0, 0, 0.35f), sliced: true);
        var icon = Place("Icon", info, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(76, 76));
        Picture(icon, "hud/icon_challenge", Color.white).raycastTarget = false;
        // On the 880 wide strip the icon ends at x 98, this text spans 110 to 490 and the time 560
        // to 860, so long values have limited room before they meet.
        revenge.m_Text_Num = Label(Place("Text_Num", info, new Vector2(0f, 0.5f), new Vector2(300, 0), new Vector2(380, 80)), "", 40, Color.white, TextAnchor.MiddleLeft, outline: 2f);
        revenge.m_Text_Time = Label(Place("Text_Time", info, new Vector2(1f, 0.5f), new Vector2(-170, 0), new Vector2(300, 80)), "", 40, Color.white, TextAnchor.MiddleRight, outline: 2f);

        var content = Place("TF_Parent", board, new Vector2(0.5f, 1f), new Vector2(0, -840), new Vector2(900, 1140));
        // Clips rows to the list area, which runs from 270 to 1410 below the board's top, so they
        // cannot draw over the info strip or past the board.
        content.gameObject.AddComponent<RectMask2D>();
        revenge.m_TF_Parent = content;
        Row(content);

        // Created after the main board, so it draws above it and its dimmer covers the list. It
        // has its own inactive flag and stays hidden when the panel is activated below.
        var delete = Fill("TF_DeleteBoard", panel, active: false);
        Dim(delete, 0.5f);
        var deleteBoard = UiKit.Board(delete, new Vector2(820, 520), "Remove", null, out _);
        Label(Place("Text_Content", deleteBoard, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(720, 180)), "Remove this player from your revenge list?", 44, Brown);
        revenge.m_ConfirmDelete = Button("Btn_Confirm", deleteBoard, new Vector2(0.5f, 0f), new Vector2(-180, 100), new Vector2(300, 120), "ui/button_red", "Remove", null, 44);
        revenge.m_CancelDelete = Button("Btn_Cancel", deleteBoard, new Vector2(0.5f, 0f), new Vector2(180, 100), new Vector2(300, 120), "ui/button_grey", "Keep", null, 44);
        revenge.m_TF_DeleteBoard = delete;
        panel.gameObject.SetActive(true);
        return revenge;
    }

    /// <summary>
    /// The row's parts are found only through the hierarchy, so treat their names, nesting and
    /// order as part of the contract with the code that fills them.
    /// </summary>
    private static void Row(Transform content)
    {
        var row = Place("Row0", content, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(880, 160));
        // The colour is set again on the returned image so that the blue picture is tinted sand
        // too, not just its fallback.
        Picture(row, "ui/panel_blue", Sand, sliced: true).color = Sand;
        var frame = Place("头像板", row, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(130, 130));
        Picture(frame, "ui/avatar_frame", Navy);
        var mask = Place("Mask", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        // Cuts the avatar to 110 square inside the 130 frame, leaving a rim of 10 on each side.
        mask.gameObject.AddComponent<RectMask2D>();
        var avatar = Fill("Avatar", mask).gameObject.AddComponent<RawImage>();
        // Art returns null for a missing picture, which leaves the avatar without a texture
        // instead of throwing.
        avatar.texture = PopupTemplates.Art("ui/avatar_0")?.texture;
        avatar.raycastTarget = false;
        Label(Place("Text_NickName", row, new Vector2(0f, 0.5f), new Vector2(370, 28), new Vector2(380, 64)), "", 44, Brown, TextAnchor.MiddleLeft);
        Label(Place("Text_Level", row, new Vector2(0f, 0.5f), new Vector2(370, -36), new Vector2(380, 56)), "", 38, Navy, TextAnchor.MiddleLeft);
        Button("复仇按钮", row, new Vector2(1f, 0.5f), new Vector2(-250, 0), new Vector2(200, 110), "ui/button_orange", "Revenge", null, 36);
        Button("删除按钮", row, new Vector2(1f, 0.5f), new Vector2(-75, 0), new Vector2(110, 110), "ui/button_grey", "X", null, 48);
        row.gameObject.SetActive(false);
    }
}
