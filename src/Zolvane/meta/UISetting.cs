/*
 * Shows the current settings and applies each change as soon as its control is used, with no
 * confirm step. Awake wires the controls to their handlers, and the first OnEnable only hides the
 * panel. Each later OnEnable loads the controls from LocalUser and MusicManager. That loading goes
 * through the WithoutNotify setters, so opening the panel neither plays a click nor saves
 * anything.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>The settings panel: the language, the music switch and the sound-effect switch, each kept at once.</summary>
public sealed class UISetting : Behaviour
{
    public static UISetting? Instance;

    /// <summary>The language; its value is the language number (0 English, 1 Arabic, 2 Hindi, 3 Russian).</summary>
    public Dropdown? m_DropDown;

    public Toggle? m_Toggle_Music;
    public Toggle? m_Toggle_Sound;
    public Button? m_Btn_Close;
    public Button? m_Btn_Login1, m_Btn_Login2, m_Btn_Login3;

    /// <summary>The row captions; Arabic sets them against their controls, right-aligned.</summary>
    public Text[] m_Text_Rows = Array.Empty<Text>();

    /// <summary>
    /// False until the first OnEnable, which uses it to tell the initial activation from a real
    /// opening.
    /// </summary>
    private bool m_HidOnce;

    protected override void Awake()
    {
        Instance = this;
        m_DropDown?.SetValueWithoutNotify(LocalUser.m_Language);
        m_DropDown?.onValueChanged.AddListener(ChooseLanguage);
        m_Toggle_Music?.onValueChanged.AddListener(SwitchMusic);
        m_Toggle_Sound?.onValueChanged.AddListener(SwitchSound);
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            GameMain.Instance.PanelCloseByZoom(transform, 0);
        });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        if (!m_HidOnce)
        {
            m_HidOnce = true;
            gameObject.SetActive(false);
            return;
        }
        var music = MusicManager.Instance;
        AlignRows();
        m_DropDown?.SetValueWithoutNotify(LocalUser.m_Language);
        // The switches have no stored flag here: a source reads as on when its volume is not 0,
        // and a missing source reads as off.
        m_Toggle_Music?.SetIsOnWithoutNotify(music.AS != null && music.AS.volume != 0);
        m_Toggle_Sound?.SetIsOnWithoutNotify(music.ASyinxiao != null && music.ASyinxiao.volume != 0);
    }

    private void ChooseLanguage(int value)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        // A value outside the language list leaves the language, its texts and the saved key as
        // they were; only the click is heard.
        if (value < 0 || value >= BuiltInText.LanguageCount) return;
        // This must come before AlignRows, which reads m_Language to pick the side.
        LocalUser.m_Language = value;
        LocalizationManager.Instance.ParseXML();
        Prefs.SetInt(LocalizationManager.LanguageKey, value);
        AlignRows();
    }

    private void AlignRows()
    {
        var anchor = LocalUser.m_Language == (int)LanguageIndex.Arabic ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        foreach (var row in m_Text_Rows)
            if (row != null) row.alignment = anchor;
    }

    private void SwitchMusic(bool on)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        var music = MusicManager.Instance;
        if (on)
        {
            music.SetMusic(1);
            // The music starts again from the beginning of its clip.
            if (music.AS != null)
            {
                music.AS.Stop();
                music.AS.Play();
            }
        }
        else music.SetMusic(0);
    }

    private void SwitchSound(bool on)
    {
        // The click is requested before the new level is set, so switching off still asks for it
        // at the old level.
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        MusicManager.Instance.SetSoundEffect(on ? 1 : 0);
    }
}
