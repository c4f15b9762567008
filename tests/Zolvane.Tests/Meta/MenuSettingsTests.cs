/*
 * Checks the slide-in menu, the settings board behind it, and what the settings change: language,
 * music and effect volume. OpenMenu and OpenSettings walk the real buttons and run the frames
 * their animations need, so tests can go on from an open, settled screen. Settings are checked
 * both in the live objects and in Prefs, where they are kept. The constructor first takes away the
 * login and loading screens that cover the menu button.
 */
using System.Xml.Linq;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class MenuSettingsTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new();

    public MenuSettingsTests()
    {
        m_Fx.RunFor(0.1f);
        m_Fx.Main.m_GO_FirstLoginPanel!.SetActive(false);
        m_Fx.Main.CloseLoading();
    }

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// Opens the menu with the island's own button, so the island must be the panel in view; on
    /// other panels the tests use that panel's button or call Open. After 0.5 s the slide must have
    /// ended exactly at m_OriginPos.
    /// </summary>
    private UIMenu OpenMenu()
    {
        m_Fx.Tap("TF_MainPanel/Btn_Menu");
        m_Fx.RunFor(0.5f);
        var menu = UIMenu.Instance!;
        Assert.True(menu.gameObject.activeSelf);
        Assert.Equal(menu.m_OriginPos, menu.m_TF_Parent!.localPosition);
        return menu;
    }

    [Fact]
    public void TheMenuStartsHiddenSlidesInAndOutAndLeadsToThePanels()
    {
        var menu = UIMenu.Instance!;
        Assert.False(menu.gameObject.activeSelf);
        OpenMenu();
        m_Fx.Tap("UIMenu/TF_Parent/Btn_QiHang");
        // Choosing a panel hides the menu at once, with no frame in between, while Btn_Close below
        // slides it out: still active after 0.2 s, gone after 0.5 s.
        Assert.False(menu.gameObject.activeSelf);
        m_Fx.RunFor(0.6f);
        Assert.Equal(MainPanelIndex.LevelMap, m_Fx.Main.m_CurrentPanel);

        m_Fx.Tap("TF_ChooseLevelPanel/Btn_Menu");
        m_Fx.RunFor(0.5f);
        m_Fx.Tap("UIMenu/TF_Parent/Btn_Close");
        m_Fx.RunFor(0.2f);
        Assert.True(menu.gameObject.activeSelf);
        m_Fx.RunFor(0.3f);
        Assert.False(menu.gameObject.activeSelf);
    }

    [Fact]
    public void AMenuChangeDuringAChangeHidesTheMenuAndThePanelStays()
    {
        m_Fx.Main.ChangePanel(MainPanelIndex.Slot);
        m_Fx.RunFor(0.1f);
        UIMenu.Instance!.Open();
        // Invoked directly, since the menu has only just begun to slide in and a tap would depend
        // on where the button is at that moment.
        UIMenu.Instance.m_Btn_Island!.onClick.Invoke();
        Assert.False(UIMenu.Instance.gameObject.activeSelf);
        m_Fx.RunFor(0.6f);
        // The request for the island came 0.1 s into the wipe to the slot machine and was dropped,
        // so the first target wins.
        Assert.Equal(MainPanelIndex.Slot, m_Fx.Main.m_CurrentPanel);
    }

    [Fact]
    public void TheMenuReachesTheTeamTheShopAndTheRequestsOfItsOtherButtons()
    {
        OpenMenu();
        m_Fx.Tap("UIMenu/TF_Parent/Btn_Shop");
        m_Fx.RunFor(0.6f);
        Assert.Equal(MainPanelIndex.Shop, m_Fx.Main.m_CurrentPanel);
        // Back to the island, because the next OpenMenu needs the button on TF_MainPanel.
        m_Fx.Main.HideShop();
        m_Fx.RunFor(0.6f);

        OpenMenu();
        m_Fx.Tap("UIMenu/TF_Parent/Btn_GongHui");
        m_Fx.RunFor(1.3f);
        Assert.Equal(MainPanelIndex.Team, m_Fx.Main.m_CurrentPanel);
        // The island's menu button is out of reach from the team panel, so the menu is opened in
        // code.
        UIMenu.Instance!.Open();
        m_Fx.RunFor(0.5f);
        m_Fx.Tap("UIMenu/TF_Parent/Btn_Island");
        m_Fx.RunFor(1.3f);
        Assert.Equal(MainPanelIndex.Island, m_Fx.Main.m_CurrentPanel);

        OpenMenu();
        m_Fx.Tap("UIMenu/TF_Parent/Btn_Revenge");
        Assert.Contains("revengeList", m_Fx.Sent);
        Assert.True(UITips.Instance!.gameObject.activeSelf);
        m_Fx.RunFor(0.5f);
        UITips.Instance.Hide();   // the reply would hide it
        OpenMenu();
        m_Fx.Tap("UIMenu/TF_Parent/Btn_IslandMap");
        Assert.Contains("islandList", m_Fx.Sent);
        m_Fx.RunFor(0.5f);
        OpenMenu();
        m_Fx.Tap("UIMenu/TF_Parent/Btn_Share");
        m_Fx.RunFor(0.5f);
        // Sharing leads to no other panel, and the menu stays open after it.
        Assert.True(UIMenu.Instance!.gameObject.activeSelf);
    }

    /// <summary>
    /// Goes through the menu's settings button, so the same precondition holds as for OpenMenu: the
    /// island has to be in view.
    /// </summary>
    private UISetting OpenSettings()
    {
        OpenMenu();
        m_Fx.Tap("UIMenu/TF_Parent/Btn_Setting");
        m_Fx.RunFor(0.5f);
        var setting = UISetting.Instance!;
        Assert.True(setting.gameObject.activeSelf);
        return setting;
    }

    [Fact]
    public void TheLanguageIsAppliedAtOnceToTheOpenScreensAndKept()
    {
        var table = LocalizationManager.Instance;
        // Uses the translation file from the repository, so the texts compared below are the real
        // ones. ParseXML has to follow, as it fills the table from the document.
        table.xml = LocalizationManager.ReadDocument(File.ReadAllText(Path.Combine(RepoData.Dir, "Translation.xml")));
        table.ParseXML();
        var setting = OpenSettings();
        var title = m_Fx.Find("UISetting/Board/Title/Text_Title").GetComponent<Text>()!;
        var island = m_Fx.Find("TF_MainPanel/Title/Text_Title").GetComponent<Text>()!;
        Assert.Equal("Settings", title.text);
        Assert.Equal(0, setting.m_DropDown!.value);

        // Setting the value runs the dropdown's change handler straight away. No frame is run
        // before the asserts, which is what makes the change immediate.
        setting.m_DropDown.value = 1;
        Assert.Equal(1, LocalUser.m_Language);
        Assert.Equal(1, Prefs.GetInt(LocalizationManager.LanguageKey, -1));
        Assert.NotEqual("Settings", title.text);
        // The table is read after the switch, so it holds the new language's texts. The next
        // assert rules out that label and table both stayed in English.
        Assert.Equal(table.m_TextDic["menu_island"], island.text);
        Assert.NotEqual("Island", island.text);
        // The menu's labels, hidden while the language changed, show it too.
        Assert.Equal(table.m_TextDic["menu_shop"], m_Fx.FindAny("Btn_Shop/Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void EveryLocalisedLabelOfTheGameScreenHasItsTextInEveryLanguage()
    {
        var document = LocalizationManager.ReadDocument(File.ReadAllText(Path.Combine(RepoData.Dir, "Translation.xml")));
        // A key counts only if Translation0 to Translation3 all hold more than white space; one
        // blank language drops the key and reports each label that uses it.
        var keys = document.Root!.Elements("Text")
            .Where(t => Enumerable.Range(0, 4).All(i => !string.IsNullOrWhiteSpace((string?)t.Element("Translation" + i))))
            .Select(t => (string?)t.Attribute("key"))
            .ToHashSet();
        // Inactive objects are included because the menu, the settings and other screens are
        // closed at this point, and their labels need texts too.
        var missing = EngineObject.FindObjectsOfType<MyText>(includeInactive: true)
            .Where(label => !keys.Contains(label.m_Key))
            .Select(label => $"{label.transform.GetPath()}: '{label.m_Key}'")
            .ToList();
        Assert.True(missing.Count == 0, "labels without a full translation:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void TheSwitchesSilenceMusicAndEffectsAndAreKept()
    {
        var music = MusicManager.Instance;
        var setting = OpenSettings();
        Assert.True(setting.m_Toggle_Music!.isOn);
        setting.m_Toggle_Music.isOn = false;
        setting.m_Toggle_Sound!.isOn = false;
        Assert.Equal(0f, music.AS!.volume);
        Assert.Equal(0f, music.ASyinxiao!.volume);
        // The default of -1 tells a stored 0 apart from a value that was never written.
        Assert.Equal(0f, Prefs.GetFloat(MusicManager.MusicKey, -1));
        Assert.Equal(0f, Prefs.GetFloat(MusicManager.SoundEffectKey, -1));

        m_Fx.Tap("UISetting/Board/Btn_Close");
        m_Fx.RunFor(0.4f);
        Assert.False(setting.gameObject.activeSelf);
        // Opening the board again must show the switches as they were left, not reset them to on.
        setting = OpenSettings();
        Assert.False(setting.m_Toggle_Music!.isOn);
        Assert.False(setting.m_Toggle_Sound!.isOn);

        // Back on: the stored volume is 1, not the first-run 0.7.
        setting.m_Toggle_Music.isOn = true;
        Assert.Equal(1f, Prefs.GetFloat(MusicManager.MusicKey, -1));
        Assert.Equal(1f, music.AS.volume);
    }

    [Fact]
    public void TheBoardPlaysItsSoundsOnTheEffectSourceThatTheSoundSwitchSilences()
    {
        var music = MusicManager.Instance;
        var boardSource = GameObject.Find(Zolvane.Scenes.MainScene.EffectSourceName)!.GetComponent<AudioSource>();
        // Both names must lead to the same AudioSource object. With a second source of its own,
        // the board would go on sounding after the switch silenced ASyinxiao.
        Assert.Same(music.ASyinxiao, boardSource);
        music.SetSoundEffect(0);
        Assert.Equal(0f, boardSource!.volume);
    }
}
