using System.Numerics;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>The daily sign-in: a row of day cells with a stamp on each signed day; opening the panel signs today in.</summary>
public sealed class UISignIn : Behaviour
{
    public static UISignIn? Instance;

    public Transform? m_TF_Parent;

    /// <summary>The stamp of the first day not signed yet; it plays when the sign-in reply arrives.</summary>
    public Transform? m_Anim;

    public Button? m_Btn_Close;

    /// <summary>The player asked for the panel (its island button): the list reply opens it whatever the tutorial.</summary>
    public bool m_OpenOnList;

    private bool m_Shown;

    protected override void Awake()
    {
        Instance = this;
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (m_Shown) return;
        m_Shown = true;
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            ClosePanel();
        });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OpenPanel()
    {
        gameObject.SetActive(true);
        if (transform.childCount == 0) return;
        var board = transform.GetChild(0);
        board.localScale = Vector3.Zero;
        board.DOScale(1f, 0.3f).OnComplete(() => MessageManager.Instance?.SignIn());
    }

    public void ClosePanel()
    {
        if (transform.childCount == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        var board = transform.GetChild(0);
        board.localScale = Vector3.One;
        board.DOScale(0f, 0.3f).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>Fills the day cells from a "signIn/getList" reply; opens the panel once the tutorial is past step 23.</summary>
    public void ShowAllSignIn(JsonObject reply)
    {
        var days = ReplyJson.Arr(reply, "datalist") ?? new JsonArray();
        if (m_TF_Parent != null && m_TF_Parent.childCount > 0)
        {
            for (int i = days.Count; i < m_TF_Parent.childCount; i++) m_TF_Parent.GetChild(i).gameObject.SetActive(false);
            var pictures = UIShop.Instance?.m_ShopItemDic;
            for (int i = 0; i < days.Count; i++)
            {
                var cell = i < m_TF_Parent.childCount ? m_TF_Parent.GetChild(i) : Instantiate(m_TF_Parent.GetChild(0).gameObject, m_TF_Parent).transform;
                if (!cell.gameObject.activeSelf) cell.gameObject.SetActive(true);
                if (cell.Find("Image")?.GetComponent<RawImage>() is { } image)
                {
                    string url = ReplyJson.Str(days[i], "image") ?? "";
                    if (url.Length > 0) DownLoadHelper.Instance.UpdateRawImg(image, url);
                    else ShopPicture.Show(image, pictures?.GetValueOrDefault(ReplyJson.Str(days[i], "type") ?? ""));
                }
                if (cell.Find("Text_数量")?.GetComponent<Text>() is { } num) num.text = ReplyJson.Str(days[i], "num") ?? "";
                var stamp = cell.Find("已签到");
                if (stamp == null) continue;
                if (ReplyJson.Int(days[i], "isSignIn") == 1) stamp.gameObject.SetActive(true);
                else
                {
                    stamp.gameObject.SetActive(false);
                    m_Anim ??= stamp;
                }
            }
        }
        // Opened only when hidden: a list asked for by an open panel refreshes it without signing in again.
        bool loading = UIMainLogic.Instance?.m_GO_Loading is { activeSelf: true };
        bool open = m_OpenOnList || (GuideManager.JudgeIsGuided(23) && !loading);
        m_OpenOnList = false;
        if (open && !gameObject.activeSelf) OpenPanel();
    }

    /// <summary>The sign-in reply: the stamp of today pressed on; without a stamp the day list is asked for and shows it.</summary>
    public void PlayStamp()
    {
        if (m_Anim == null)
        {
            MessageManager.Instance?.GetAllSignIn();
            return;
        }
        var stamp = m_Anim;
        m_Anim = null;
        stamp.gameObject.SetActive(true);
        stamp.localScale = new Vector3(2.5f);
        stamp.DOScale(1f, 0.35f).SetEase(Ease.OutQuad);
    }
}
