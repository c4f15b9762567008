using System.Numerics;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>One activity pop-up over the main screen: its picture (which leads to the gift packs) and a close button.</summary>
public sealed class UIActivity : Behaviour
{
    public Button? m_Btn_Close, m_Btn_Buy;

    /// <summary>The open pop-ups still showing; the activity root hides when it reaches 0.</summary>
    public static int m_ActivityCount;

    public static bool m_IsShowActivity;

    private bool m_Bound;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        transform.localScale = Vector3.Zero;
        m_Btn_Close = transform.Find("Btn_Close")?.GetComponent<Button>();
        m_Btn_Buy = transform.Find("Btn_Image")?.GetComponent<Button>();
        if (m_Btn_Buy != null) m_Btn_Buy.transform.localScale = Vector3.Zero;
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            CountDown();
        });
        m_Btn_Buy?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            UIMainLogic.Instance?.ShowShop(4);
            CountDown();
        });
    }

    private void CountDown()
    {
        gameObject.SetActive(false);
        m_ActivityCount--;
        if (m_ActivityCount <= 0) UIMainLogic.Instance?.m_TF_Activity?.gameObject.SetActive(false);
    }

    /// <summary>Loads the pop-up's picture, then shows the pop-up; without an address it shows the gift-pack picture.</summary>
    public void SetImage(string? url)
    {
        Bind();
        StartCoroutine(ShowWhenLoaded(url));
    }

    private System.Collections.IEnumerator ShowWhenLoaded(string? url)
    {
        var image = m_Btn_Buy?.GetComponent<RawImage>();
        bool remote = image != null && !string.IsNullOrEmpty(url);
        if (remote)
        {
            var load = DownLoadHelper.Instance.UpdateRawImg(image, url);
            if (load != null) yield return load;
        }
        yield return null;
        transform.localScale = Vector3.One;
        // The built-in picture keeps its frame; a downloaded one shows at its own size.
        if (remote)
        {
            image!.SetNativeSize();
            // The close button sits on the picture's top-right corner, whatever its size.
            var rt = image.rectTransform;
            if (m_Btn_Close != null) m_Btn_Close.transform.localPosition = rt.localPosition + new Vector3(rt.sizeDelta.X / 2f, rt.sizeDelta.Y / 2f, 0f);
        }
        m_Btn_Buy?.transform.DOScale(1f, 0.5f);
    }

    /// <summary>Builds one pop-up per activity whose "isOpen" is not 0; only the open ones (1) are counted.</summary>
    public static void ShowActivity(JsonArray datalist)
    {
        ArgumentNullException.ThrowIfNull(datalist);
        var root = UIMainLogic.Instance?.m_TF_Activity;
        m_IsShowActivity = true;
        int count = datalist.Count(d => ReplyJson.Int(d, "isOpen") == 1);
        if (root == null) return;
        root.gameObject.SetActive(count > 0);
        m_ActivityCount = count;
        if (root.childCount == 0) return;
        int k = 0;
        foreach (var entry in datalist)
        {
            if (ReplyJson.Int(entry, "isOpen") == 0) continue;
            if (k > 0) Instantiate(root.GetChild(0).gameObject, root);
            var popup = root.GetChild(k).gameObject;
            popup.SetActive(true);
            popup.GetComponent<UIActivity>()?.SetImage(ReplyJson.Str(entry, "activityImages"));
            k++;
        }
    }
}
