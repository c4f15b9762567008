/*
 * Shows a list of rewards, lets the player pick one and sends that pick to the server. A list
 * reply enters through ShowContent, which fills one cell per reward, stores the player's two
 * totals in LocalUser and opens the panel if it is hidden. Tapping a cell runs Choose, which
 * copies the cell's texts and picture to the tip board and keeps the reward's id in
 * m_ExchangeRewardID. The confirm button sends that id, so a pick has to come before a confirm.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>The exchange: rewards priced in stars and baubles; the player picks one, confirms, and the server exchanges.</summary>
public sealed class UIExchange : Behaviour
{
    public static UIExchange? Instance;

    public Transform? m_TF_Parent, m_TF_Help, m_TF_TipBoard;
    public Button? m_Btn_Close, m_Btn_Confirm, m_Btn_CloseBoard, m_Btn_Help, m_Btn_CloseHelpBoard;
    public Text? m_Text_Item1, m_Text_Item2;
    public string m_ExchangeRewardID = "";

    protected override void Awake()
    {
        Instance = this;
        Bind(m_Btn_Close, ClosePanel);
        Bind(m_Btn_CloseBoard, () => m_TF_TipBoard?.gameObject.SetActive(false));
        // The id is read when the button is clicked, not when it is bound, so the latest pick is
        // the one sent.
        Bind(m_Btn_Confirm, () => MessageManager.Instance?.Exchange(m_ExchangeRewardID));
        Bind(m_Btn_Help, () => m_TF_Help?.gameObject.SetActive(true));
        Bind(m_Btn_CloseHelpBoard, () => m_TF_Help?.gameObject.SetActive(false));
        // Hidden from the start; a list reply opens it.
        gameObject.SetActive(false);
        m_TF_Help?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so a newer panel that has taken it
        // over keeps it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static void Bind(Button? button, Action action) => button?.onClick.AddListener(() =>
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        action();
    });

    public void OpenPanel()
    {
        gameObject.SetActive(true);
        Zoom(transform, 0f, 1f, null);
    }

    /// <summary>
    /// The panel is deactivated only when the shrink completes; doing it at once would hide the
    /// animation.
    /// </summary>
    public void ClosePanel() => Zoom(transform, 1f, 0f, () => gameObject.SetActive(false));

    private static void Zoom(Transform panel, float from, float to, Action? done)
    {
        // With no child there is nothing to scale, but done must still run or ClosePanel would
        // leave the panel active.
        if (panel.childCount == 0)
        {
            done?.Invoke();
            return;
        }
        // Only the first child is scaled; the panel's own transform keeps its size.
        var board = panel.GetChild(0);
        board.localScale = new Vector3(from);
        var tween = board.DOScale(to, 0.3f);
        if (done != null) tween.OnComplete(() => done());
    }

    public void SetText()
    {
        if (m_Text_Item1 != null) m_Text_Item1.text = LocalUser.m_Item1.ToString(CultureInfo.InvariantCulture);
        if (m_Text_Item2 != null) m_Text_Item2.text = LocalUser.m_Item2.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the reward cells and the player's items from an "exchange/getList" reply, and opens the panel.</summary>
    public void ShowContent(JsonObject reply)
    {
        var rewards = ReplyJson.Arr(reply, "datalist") ?? new JsonArray();
        // The first child doubles as the template for extra cells, so without one no cell is
        // drawn, though the totals are still updated and the panel still opens.
        if (m_TF_Parent != null && m_TF_Parent.childCount > 0)
        {
            // Cells are reused between replies: with 5 cells and 3 rewards, cells 3 and 4 are
            // hidden; with 2 cells and 3 rewards, index 2 is cloned from cell 0.
            for (int i = rewards.Count; i < m_TF_Parent.childCount; i++) m_TF_Parent.GetChild(i).gameObject.SetActive(false);
            for (int i = 0; i < rewards.Count; i++)
            {
                if (rewards[i] is not JsonObject reward) continue;
                var cell = i < m_TF_Parent.childCount ? m_TF_Parent.GetChild(i) : Instantiate(m_TF_Parent.GetChild(0).gameObject, m_TF_Parent).transform;
                if (!cell.gameObject.activeSelf) cell.gameObject.SetActive(true);
                if (cell.Find("奖励")?.GetComponent<RawImage>() is { } image)
                {
                    string url = ReplyJson.Str(reward, "image") ?? "";
                    if (url.Length > 0) DownLoadHelper.Instance.UpdateRawImg(image, url);
                    else ShopPicture.Show(image, ShopPicture.Of(ReplyJson.Str(reward, "type")));
                }
                SetChildText(cell, "物品1", ReplyJson.Str(reward, "starsNum"));
                SetChildText(cell, "物品2", ReplyJson.Str(reward, "baublesNum"));
                SetChildText(cell, "奖励", ReplyJson.Str(reward, "num"));
                if (cell.GetComponent<Button>() is { } button)
                {
                    // A reused cell still carries the listener of the previous reply; left in
                    // place, one tap would run Choose for the old id too.
                    button.onClick.RemoveAllListeners();
                    var chosen = cell;
                    string id = ReplyJson.Str(reward, "id") ?? "";
                    button.onClick.AddListener(() => Choose(chosen, id));
                }
            }
        }
        LocalUser.m_Item1 = ReplyJson.Int(reply, "starsNum");
        LocalUser.m_Item2 = ReplyJson.Int(reply, "baublesNum");
        SetText();
        // A panel already showing is refreshed in place, without replaying the zoom.
        if (!gameObject.activeSelf) OpenPanel();
    }

    /// <summary>
    /// The label sits on the first child of the named node, which lets "奖励" hold a picture itself
    /// and its amount below.
    /// </summary>
    private static Text? ChildText(Transform cell, string name) =>
        cell.Find(name) is { childCount: > 0 } t ? t.GetChild(0).GetComponent<Text>() : null;

    private static void SetChildText(Transform cell, string name, string? text)
    {
        // A null text blanks the label, so a reused cell does not keep an old value.
        if (ChildText(cell, name) is { } label) label.text = text ?? "";
    }

    private void Choose(Transform cell, string id)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        if (m_TF_TipBoard == null) return;
        m_TF_TipBoard.gameObject.SetActive(true);
        Zoom(m_TF_TipBoard, 0f, 1f, null);
        if (m_TF_TipBoard.childCount > 0)
        {
            var board = m_TF_TipBoard.GetChild(0);
            foreach (string name in new[] { "物品1", "物品2", "奖励" }) SetChildText(board, name, ChildText(cell, name)?.text);
            if (board.Find("奖励")?.GetComponent<RawImage>() is { } to && cell.Find("奖励")?.GetComponent<RawImage>() is { } from)
            {
                to.texture = from.texture;
                // The region goes with the texture; otherwise the board would crop the new picture
                // with the previous pick's region.
                to.uvRect = from.uvRect;
            }
        }
        m_ExchangeRewardID = id;
    }
}
