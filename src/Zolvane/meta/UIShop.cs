using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>
/// The shop panel: its frame, title, tab row and close button. The goods of each tab come with the shop's
/// own lists; until then a tab shows that it is empty.
/// </summary>
public sealed class UIShop : Behaviour
{
    public static UIShop? Instance;

    /// <summary>The tab buttons, in tab order.</summary>
    public Button[] m_Btn_Tabs = Array.Empty<Button>();

    /// <summary>The tab pictures shown for the chosen and the other tabs.</summary>
    public Sprite? m_Sprite_TabOn, m_Sprite_TabOff;

    public Button? m_Btn_Close;

    public int m_CurrentTab;

    protected override void Awake()
    {
        Instance = this;
        for (int i = 0; i < m_Btn_Tabs.Length; i++)
        {
            int tab = i;
            m_Btn_Tabs[i]?.onClick.AddListener(() =>
            {
                MusicManager.Instance.Play_ButtonClickSoundEffect();
                ShowTab(tab);
            });
        }
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            UIMainLogic.Instance?.HideShop();
        });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Marks tab <paramref name="tab"/> as chosen; a tab outside the row is the first one.</summary>
    public void ShowTab(int tab)
    {
        m_CurrentTab = tab >= 0 && tab < m_Btn_Tabs.Length ? tab : 0;
        for (int i = 0; i < m_Btn_Tabs.Length; i++)
            if (m_Btn_Tabs[i]?.targetGraphic is Image image) image.sprite = i == m_CurrentTab ? m_Sprite_TabOn : m_Sprite_TabOff;
    }
}
