/*
 * Runs the share board from its opening to the reward. ShowText picks the source, the text and the
 * buttons; ConfirmShare posts the link and, on success, has MessageManager ask for the reward;
 * ShowAward then presents the server's reply. m_ShareSource ties these steps together, and
 * ServerScreens reads it through a link set in Awake. The two share flags in LocalUser decide
 * whether the share button is offered for sailings and for spins.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation.Sdk;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The share board: after a completed island, or out of sailings or spins. A confirmed share is posted through
/// the social service and, once posted, claims the source's reward from the server ("goods/share").
/// </summary>
public sealed class UIShare : Behaviour
{
    public static UIShare? Instance;

    public Button? m_Btn_CloseShareBoard, m_Btn_ConfirmShare, m_Btn_Shop, m_Btn_Next, m_Btn_CloseBoard;
    public GameObject? m_GO_AwardBoard;
    public RawImage? m_Image_Award;
    public Text? m_Text_AwardNum, m_Text_Content;
    /// <summary>
    /// Set by ShowText and kept after the board closes, so it names the source of the latest
    /// opening.
    /// </summary>
    public string m_ShareSource = "";
    /// <summary>
    /// Award pictures by the index that SetAward takes: 0 for "slotmachine", 1 for "setsail", 2 for
    /// "gold".
    /// </summary>
    public Sprite?[] m_Tex = new Sprite?[3];
    public GameObject? m_GO_Slot, m_GO_Sail;

    /// <summary>The address the share posts.</summary>
    public static string ShareUrl { get; set; } = LocalUser.StorePageUrl;

    /// <summary>The island view's move on to the next island (behind the cloud curtain); set by the island view.</summary>
    public static Action NextIsland { get; set; } = () => { };


    protected override void Awake()
    {
        Instance = this;
        Bind(m_Btn_ConfirmShare, ConfirmShare);
        Bind(m_Btn_Shop, ShopEvent);
        Bind(m_Btn_Next, () =>
        {
            NextIsland();
            gameObject.SetActive(false);
        });
        Bind(m_Btn_CloseShareBoard, () => gameObject.SetActive(false));
        Bind(m_Btn_CloseBoard, () => m_GO_AwardBoard?.SetActive(false));
        // The link reads the field when it is called, so it follows later openings without being
        // set again.
        ServerScreens.ShareSource = () => m_ShareSource;
        SlotsSocial.SlotLinks.ShowShare = ShowText;
        // The board hides itself only after its links are in place; ShowText makes it active
        // again.
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Only the current instance may clear the links. If a newer board has taken over Instance,
        // destroying this one must leave that board's links alone.
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        ServerScreens.ShareSource = () => null;
        SlotsSocial.SlotLinks.ShowShare = _ => { };
    }

    private static void Bind(Button? button, Action action) => button?.onClick.AddListener(() =>
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        action();
    });

    /// <summary>Opens the board for a source: 0 menu, 1 completed island, 2 no sailings, 3 no spins.</summary>
    public void ShowText(int type)
    {
        gameObject.SetActive(true);
        if (transform.childCount > 0)
        {
            var board = transform.GetChild(0);
            // Starting from zero makes the board grow to full size in 0.3 s at each opening,
            // whatever scale it was left at.
            board.localScale = Vector3.Zero;
            board.DOScale(1f, 0.3f);
        }
        // The optional parts are reset first, so that a case below turns on just what it needs and
        // nothing stays visible from an earlier source.
        m_Btn_Shop?.gameObject.SetActive(false);
        m_Btn_Next?.gameObject.SetActive(false);
        m_Btn_CloseShareBoard?.gameObject.SetActive(true);
        m_GO_Sail?.SetActive(false);
        m_GO_Slot?.SetActive(false);
        switch (type)
        {
            case 0:
                m_ShareSource = "menu";
                break;
            case 1:
                m_ShareSource = "upgrade";
                SetContent(72);
                m_Btn_Next?.gameObject.SetActive(true);
                // After a completed island the Next button takes the place of the close button as
                // the way out.
                m_Btn_CloseShareBoard?.gameObject.SetActive(false);
                break;
            case 2 or 3:
                bool sail = type == 2;
                m_ShareSource = sail ? "setsail" : "slot";
                SetContent(sail ? 22 : 23);
                m_Btn_Shop?.gameObject.SetActive(true);
                (sail ? m_GO_Sail : m_GO_Slot)?.SetActive(true);
                // Once the reward for this source has been given, the share button is hidden and
                // the shop button moves to the middle.
                if (sail ? LocalUser.m_IsShare_Sail : LocalUser.m_IsShare_Slot) HideShareBtn();
                else ShowShareBtn();
                break;
        }
    }

    private void SetContent(int id)
    {
        if (m_Text_Content != null) m_Text_Content.text = LocalizationManager.Instance.ShowText(id);
    }

    public void ShowShareBtn()
    {
        if (m_Btn_ConfirmShare != null)
        {
            m_Btn_ConfirmShare.gameObject.SetActive(true);
            m_Btn_ConfirmShare.transform.localPosition = new Vector3(-233, -193, 0);
        }
        // Share sits at x = -233 and its neighbour at 233, so the pair is centred on 0.
        MoveTo(233);
    }

    public void HideShareBtn()
    {
        m_Btn_ConfirmShare?.gameObject.SetActive(false);
        MoveTo(0);
    }

    /// <summary>
    /// Shop and Next share one position, because ShowText shows at most one of them at a time.
    /// </summary>
    private void MoveTo(float x)
    {
        if (m_Btn_Shop != null) m_Btn_Shop.transform.localPosition = new Vector3(x, -193, 0);
        if (m_Btn_Next != null) m_Btn_Next.transform.localPosition = new Vector3(x, -193, 0);
    }

    /// <summary>Sends the source's analytics event, posts the share and, once it is posted, claims the reward.</summary>
    private void ConfirmShare()
    {
        if (m_ShareSource == "setsail") MessageManager.Instance?.FireBaseEvent("Event_Share_Sailing");
        else if (m_ShareSource == "slot") MessageManager.Instance?.FireBaseEvent("Event_Share_Slot");
        // Only the sources "setsail" and "slot" go on to a post; for another source the method
        // ends here.
        if (m_ShareSource is not ("setsail" or "slot")) return;
        int text = m_ShareSource == "slot" ? 69 : 68;
        SocialStandIn.Current.ShareLink(ShareUrl, "Zolvane", LocalizationManager.Instance.ShowText(text), null, result =>
        {
            // A cancelled or failed post claims no reward, and the board stays as it is, so the
            // button can be pressed again.
            if (result.Cancelled || result.Error != null) return;
            MessageManager.Instance?.Share();
        });
    }

    public void ShopEvent() { }

    public void AttackShare() { }

    public void MenuShare() { }

    public void RemoveAllEvents() { }

    /// <summary>Opens the reward board from a "goods/share" reply.</summary>
    public void ShowAward(JsonObject reply)
    {
        m_GO_AwardBoard?.SetActive(true);
        // The server's word for the spin reward is "slotmachine", while the source sent for it is
        // "slot". With a value not listed here the award picture stays unchanged, but the board
        // and the number are still shown.
        switch (ReplyJson.Str(reply, "data"))
        {
            case "gold":
                SetAward(2);
                break;
            case "setsail":
                SetAward(1);
                // ShowText reads this flag at the next opening; HideShareBtn below updates the
                // board that is open now.
                LocalUser.m_IsShare_Sail = true;
                HideShareBtn();
                break;
            case "slotmachine":
                SetAward(0);
                LocalUser.m_IsShare_Slot = true;
                HideShareBtn();
                break;
        }
        if (m_Text_AwardNum != null) m_Text_AwardNum.text = "x" + ReplyJson.Str(reply, "num");
    }

    private void SetAward(int i)
    {
        // If fewer pictures are set than the index needs, the present picture stays.
        if (i < m_Tex.Length) ShopPicture.Show(m_Image_Award, m_Tex[i]);
    }
}
