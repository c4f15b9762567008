using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>
/// The first-login panel: the login choice with the guest button, the guest confirmation, and the nickname panel
/// with the avatar carousel, the nickname field and the start button.
/// </summary>
public sealed class UIFirstLogin : Behaviour
{
    public const string DefaultSpriteKey = "defalutSprite";

    /// <summary>The longest nickname sent, in characters.</summary>
    public const int NameLimit = 16;

    public static UIFirstLogin? Instance;

    /// <summary>The default avatars (at least 3).</summary>
    public Sprite[] m_DefaultSprite = Array.Empty<Sprite>();

    /// <summary>The default avatars under their earlier name.</summary>
    public Sprite[] m_HeadSprites
    {
        get => m_DefaultSprite;
        set => m_DefaultSprite = value ?? Array.Empty<Sprite>();
    }

    public GameObject? m_GO_LoginPanel;
    public GameObject? m_GO_ConfirmLoginPanel;
    public GameObject? m_GO_NamePanel;

    public Button? m_Btn_Login1, m_Btn_Login2, m_Btn_Login2_2, m_Btn_Login3;
    public Button? m_Btn_Guest, m_Btn_ConfirmGuest, m_Btn_StartGame, m_Btn_Last, m_Btn_Next;

    /// <summary>Closes the guest confirmation without choosing.</summary>
    public Button? m_Btn_CancelGuest;

    public Image? m_Img_Spirte;
    public InputField? m_Input_Name;

    public int m_Index;

    protected override void Awake()
    {
        Instance = this;
        int count = Math.Max(1, m_DefaultSprite.Length);
        m_Index = Prefs.HasKey(DefaultSpriteKey) ? Prefs.GetInt(DefaultSpriteKey, 0) : GameRandom.Range(0, Math.Min(3, count));
        if (m_Index < 0 || m_Index >= count) m_Index = 0;
        ShowAvatar();
        if (m_Input_Name != null)
        {
            m_Input_Name.characterLimit = NameLimit;
            m_Input_Name.text = string.Format(CultureInfo.InvariantCulture, "GUEST {0}", GameRandom.Range(100000, 1000000));
        }

        m_Btn_Last?.onClick.AddListener(() => Step(-1));
        m_Btn_Next?.onClick.AddListener(() => Step(1));
        m_Btn_Guest?.onClick.AddListener(() =>
        {
            Click();
            if (m_GO_ConfirmLoginPanel != null) GameMain.Instance.PanelOpenByZoom(m_GO_ConfirmLoginPanel.transform, 0);
        });
        m_Btn_CancelGuest?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            if (m_GO_ConfirmLoginPanel != null) GameMain.Instance.PanelCloseByZoom(m_GO_ConfirmLoginPanel.transform, 0);
        });
        m_Btn_ConfirmGuest?.onClick.AddListener(ConfirmGuest);
        m_Btn_StartGame?.onClick.AddListener(StartGame);
        m_Btn_Login2?.onClick.AddListener(() => { Click(); UITips.Instance?.Show(10); });
        m_Btn_Login2_2?.onClick.AddListener(() => { Click(); UITips.Instance?.Show(10); });
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static void Click() => MusicManager.Instance.Play_ButtonClickSoundEffect();

    private void Step(int by)
    {
        Click();
        int count = m_DefaultSprite.Length;
        if (count == 0) return;
        m_Index += by;
        if (m_Index < 0) m_Index = count - 1;
        if (m_Index >= count) m_Index = 0;
        ShowAvatar();
    }

    private void ShowAvatar()
    {
        if (m_Img_Spirte != null && m_Index >= 0 && m_Index < m_DefaultSprite.Length) m_Img_Spirte.sprite = m_DefaultSprite[m_Index];
    }

    private void ConfirmGuest()
    {
        Click();
        if (m_GO_ConfirmLoginPanel != null) GameMain.Instance.PanelCloseByZoom(m_GO_ConfirmLoginPanel.transform, 0);
        m_GO_LoginPanel?.SetActive(false);
        if (!string.IsNullOrEmpty(Prefs.GetString(UIMainLogic.AccountKey, "")))
        {
            // Nothing else would take the panel away after this login: the loading screen under it shows until the
            // login closes it behind the curtain.
            UIMainLogic.Instance?.m_GO_FirstLoginPanel?.SetActive(false);
            MetaLinks.Login();
            return;
        }
        if (m_GO_NamePanel != null) GameMain.Instance.PanelOpenByZoom(m_GO_NamePanel.transform, 0);
        UIMainLogic.Instance?.CloseLoading();
    }

    /// <summary>The nickname as sent: trimmed and cut to <see cref="NameLimit"/> characters; empty when nothing is left.</summary>
    public static string CleanName(string? text)
    {
        string name = (text ?? "").Trim();
        if (name.Length > NameLimit) name = name[..NameLimit].TrimEnd();
        // Control characters cannot be typed and would break the server's name lists.
        return string.Concat(name.Where(c => !char.IsControl(c)));
    }

    private void StartGame()
    {
        Click();
        string name = CleanName(m_Input_Name?.text);
        if (name.Length == 0)
        {
            UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(21), 2);
            return;
        }
        Prefs.SetInt(DefaultSpriteKey, m_Index);
        MetaLinks.Register(name);
        UITips.Instance?.Show(20);
    }

    /// <summary>The social account has no game account yet: the nickname panel opens and the loading screen closes.</summary>
    public void FBLoginComplete()
    {
        m_GO_LoginPanel?.SetActive(false);
        if (m_GO_NamePanel != null) GameMain.Instance.PanelOpenByZoom(m_GO_NamePanel.transform, 0);
        var main = UIMainLogic.Instance;
        if (main != null)
        {
            main.m_IsEndLoading = true;
            main.CloseLoading();
        }
    }

    /// <summary>Registered: the nickname panel and the first-login panel close.</summary>
    public void RegisterComplete()
    {
        if (m_GO_NamePanel != null) GameMain.Instance.PanelCloseByZoom(m_GO_NamePanel.transform, 0);
        UIMainLogic.Instance?.m_GO_FirstLoginPanel?.SetActive(false);
    }

    public Sprite? GetRandomHeadSprite() =>
        m_DefaultSprite.Length == 0 ? null : m_DefaultSprite[GameRandom.Range(0, m_DefaultSprite.Length)];

    public Sprite? GetDefaultSprite()
    {
        if (m_DefaultSprite.Length == 0) return null;
        int index = Prefs.GetInt(DefaultSpriteKey, 0);
        return index >= 0 && index < m_DefaultSprite.Length ? m_DefaultSprite[index] : m_DefaultSprite[0];
    }
}
