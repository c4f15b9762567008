using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Social;

/// <summary>The team creation panel: a name and the confirm that founds the team.</summary>
public sealed class UICreateGH : Behaviour
{
    /// <summary>The longest team name sent (the server refuses longer ones).</summary>
    public const int MaxNameLength = 16;

    public static UICreateGH? Instance;

    public InputField? m_Input_Name;
    public Button? m_Btn_Confirm;
    public Button? m_Btn_Return;

    /// <summary>Binds the buttons; the panel is built hidden and wakes when the team panel first opens it.</summary>
    protected override void Awake()
    {
        Instance = this;
        Bind();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void Bind()
    {
        if (m_Input_Name != null) m_Input_Name.characterLimit = MaxNameLength;
        m_Btn_Return?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            gameObject.SetActive(false);
        });
        m_Btn_Confirm?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            Confirm();
        });
    }

    /// <summary>Sends the typed name trimmed; a blank name shows the name error and sends nothing.</summary>
    public void Confirm()
    {
        string? name = CleanName(m_Input_Name?.text);
        if (name == null)
        {
            UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(21), 2);
            return;
        }
        MessageManager.Instance?.CreateGH(name);
    }

    /// <summary>A team name or search text trimmed and cut to the limit; null when nothing is left.</summary>
    public static string? CleanName(string? text)
    {
        string trimmed = (text ?? "").Trim();
        if (trimmed.Length > MaxNameLength) trimmed = trimmed[..MaxNameLength].TrimEnd();
        return trimmed.Length == 0 ? null : trimmed;
    }

    public void CreateSuccessful()
    {
        UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(20), 2);
        UIGongHui.Instance?.RefreshPanel();
        gameObject.SetActive(false);
        MessageManager.Instance?.GetGHUserList();
    }
}
