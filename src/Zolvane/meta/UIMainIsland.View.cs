using System.Collections;
using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>The island view's drawing: the template of the island level, the four plots, their taps and the build.</summary>
public sealed partial class UIMainIsland
{
    /// <summary>The building buttons of the loaded template, by plot (house, field, vault, workshop).</summary>
    public Button?[] BuildingButtons => [m_Btn_ZhuCheng, m_Btn_CangKu, m_Btn_JinKu, m_Btn_DiaoXiang];

    /// <summary>The empty-plot buttons, by plot.</summary>
    public Button?[] EmptyPlotButtons => [m_Btn_SoloZhuCheng, m_Btn_SoloCangKu, m_Btn_SoloJinKu, m_Btn_SoloDiaoXiang];

    /// <summary>Rebuilds the view from <see cref="m_CurrentIsland"/> and <see cref="m_CurrentType"/>.</summary>
    public void InitIsland()
    {
        Wire();
        SetIslandSprite();
        SetUserInfo(m_Owner.m_NickName, m_Owner.m_HeadUrl);
        switch (m_CurrentType)
        {
            case IslandViewMode.Target:
                m_IsSelf = false;
                m_GO_Self?.SetActive(false);
                m_GO_Other1?.SetActive(false);
                m_GO_Other2?.SetActive(true);
                UIMainLogic.Instance?.ChangePanel(MainPanelIndex.Island);
                Debuger.Log(ServerScreens.IsSlotSneak() ? "小岛初始化 ：老虎机偷袭 " : "小岛初始化 ：老虎机攻击 ");
                PlaceTargets();
                BeginVisit();
                break;
            case IslandViewMode.Mate:
                m_IsSelf = false;
                m_GO_Self?.SetActive(false);
                m_GO_Other2?.SetActive(false);
                m_GO_Other1?.SetActive(true);
                UIMainLogic.Instance?.ChangePanel(MainPanelIndex.Island);
                break;
            case IslandViewMode.Own:
                m_IsSelf = true;
                m_GO_Self?.SetActive(true);
                m_GO_Other1?.SetActive(false);
                m_GO_Other2?.SetActive(false);
                break;
        }
        var buttons = BuildingButtons;
        var empty = EmptyPlotButtons;
        foreach (string name in IslandPlot.DrawOrder)
        {
            int i = IslandPlot.IndexOf(name);
            var building = IslandPlot.Get(m_CurrentIsland, name);
            var button = buttons[i];
            if (building != null && (building.m_Level < 0 || building.m_Level > IslandPlot.TopLevel))
            {
                Debuger.LogError($"The {name} of island {m_CurrentIsland?.m_Level} has level {building.m_Level}, outside 0 to 8; it is not drawn");
                building = null;
            }
            Sprite? picture = building is { m_Level: > 0 } ? building.SetImage() : null;
            if (building is { m_Level: > 0 } && picture == null)
                Debuger.LogError("No picture " + Solution.ImagePathOf(m_CurrentIsland?.m_Level ?? 0, building.m_Level, name) + "; the building is not drawn");
            if (picture != null && button != null)
            {
                button.gameObject.SetActive(true);
                if (button.GetComponent<Image>() is { } image)
                {
                    image.sprite = picture;
                    image.SetNativeSize();
                }
                empty[i]?.gameObject.SetActive(false);
            }
            else
            {
                button?.gameObject.SetActive(false);
                if (m_CurrentType == IslandViewMode.Own) empty[i]?.gameObject.SetActive(true);
            }
        }
    }

    /// <summary>Loads the template of the island's level unless it is loaded already (or the level is 0).</summary>
    public void SetIslandSprite()
    {
        int level = m_CurrentIsland?.m_Level ?? 0;
        Debuger.Log("island level " + level.ToString(CultureInfo.InvariantCulture));
        if (level == 0 || level == m_BGLevel) return;
        var template = Resources.Load<GameObject>(TemplatePath + level.ToString(CultureInfo.InvariantCulture));
        if (template == null)
        {
            Debuger.LogError($"No island template {TemplatePath}{level}; the island stays as drawn");
            return;
        }
        m_BGLevel = level;
        if (m_TF_CurrentIslandPrefab != null) Destroy(m_TF_CurrentIslandPrefab.gameObject);
        var copy = Instantiate(template, transform);
        copy.name = template.name;
        copy.SetActive(true);
        m_TF_CurrentIslandPrefab = copy.transform;
        m_TF_CurrentIslandPrefab.SetSiblingIndex(1);
        AddBtnListener();
        var main = UIMainLogic.Instance;
        if (main != null && !main.m_IsEndLoading) main.m_IsEndLoading = true;
    }

    /// <summary>Finds the template's building buttons, puts the empty plots where they stand and binds the taps.</summary>
    public void AddBtnListener()
    {
        var root = m_TF_CurrentIslandPrefab;
        if (root == null) return;
        var found = new Button?[4];
        for (int i = 0; i < 4; i++)
        {
            found[i] = root.Find(IslandPlot.ButtonNames[i])?.GetComponent<Button>();
            if (found[i] == null) Debuger.LogError($"The island template {root.name} has no {IslandPlot.ButtonNames[i]}");
        }
        (m_Btn_ZhuCheng, m_Btn_CangKu, m_Btn_JinKu, m_Btn_DiaoXiang) = (found[0], found[1], found[2], found[3]);
        var empty = EmptyPlotButtons;
        for (int i = 0; i < 4; i++)
        {
            if (found[i] == null) continue;
            found[i]!.onClick.RemoveAllListeners();
            if (empty[i] != null) empty[i]!.transform.localPosition = found[i]!.transform.localPosition;
        }
        m_Sneak?.ResetPos();
        for (int i = 0; i < 4; i++)
        {
            string name = IslandPlot.Names[i];
            found[i]?.onClick.AddListener(() => OnPlotTap(name, empty: false));
        }
    }

    private void BindEmptyPlot(Button? button, string name) => button?.onClick.AddListener(() => OnPlotTap(name, empty: true));

    /// <summary>A building or an empty plot tapped: asks for that building, whose reply opens the upgrade panel.</summary>
    public void OnPlotTap(string name, bool empty)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        // On another player's island the plots are scenery.
        if (!IsOwnIsland()) return;
        if (m_IsSoluing)
        {
            UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(7), 2);
            return;
        }
        UITips.Instance?.Show(5);
        MessageManager.Instance?.CheckOneSolutionDetail(name);
        var panel = UISolutionPanel.Instance;
        if (panel == null) return;
        var building = IslandPlot.Get(m_CurrentIsland, name);
        panel.m_CurrentSolution = !empty && building != null
            ? building
            : new Solution(name, "", m_CurrentIsland?.m_Id, 0, 0);
        panel.m_CurrentSolName = name;
    }

    /// <summary>The target overlay: its barrier first, then the four targets on the four plots.</summary>
    private void PlaceTargets()
    {
        if (m_GO_Other2 == null) return;
        var overlay = m_GO_Other2.transform;
        overlay.Find(BarrierName)?.SetAsFirstSibling();
        for (int i = 0; i < overlay.childCount; i++) overlay.GetChild(i).gameObject.SetActive(true);
        var empty = EmptyPlotButtons;
        for (int i = 0; i < 4 && i + 1 < overlay.childCount; i++)
            if (empty[i] != null) overlay.GetChild(i + 1).localPosition = empty[i]!.transform.localPosition;
    }

    /// <summary>Starts the build animation on the view; nothing calls it but a scene binding.</summary>
    public void Solute() => StartCoroutine(SolvAnim());

    /// <summary>The build: the effect on the plot for two seconds, the level raised, the island drawn again.</summary>
    public IEnumerator SolvAnim()
    {
        MusicManager.Instance.Play_Solute();
        m_GO_SolAnim?.SetActive(true);
        m_IsSoluing = true;
        var panel = UISolutionPanel.Instance;
        string? name = panel?.m_CurrentSolName;
        int index = IslandPlot.IndexOf(name);
        if (index >= 0 && m_CurrentIsland != null && panel != null)
        {
            var building = IslandPlot.Get(m_CurrentIsland, name);
            if (building == null && panel.m_CurrentSolution != null)
            {
                building = panel.m_CurrentSolution;
                IslandPlot.Set(m_CurrentIsland, name, building);
            }
            if (building != null)
            {
                if (building.m_Level < IslandPlot.TopLevel) building.m_Level++;
                else Debuger.LogError($"The {name} is at level {building.m_Level} already; it is not raised");
            }
            var plot = EmptyPlotButtons[index];
            if (m_GO_SolAnim != null && plot != null) m_GO_SolAnim.transform.localPosition = plot.transform.localPosition;
        }
        else Debuger.LogError($"The build names no plot of the island ('{name}'); no level is raised");

        yield return new WaitForSeconds(BuildSeconds);

        MusicManager.Instance.ASyinxiao?.Stop();
        MusicManager.Instance.Play_SoluteSucessful();
        m_IsSoluing = false;
        m_GO_SolAnim?.SetActive(false);
        InitIsland();
        if (IsFinishedNewest(panel?.m_AllMaxLevelSum ?? -1)) ShowShareBoard(1);
        GuideManager.Advance(2, 38, requireGuiding: false);
    }

    /// <summary>The island is the player's newest and its four buildings add up to the finished sum.</summary>
    public bool IsFinishedNewest(int finishedSum)
    {
        var island = m_CurrentIsland;
        if (island == null || island.m_Level != LocalUser.m_MaxIslandLevel) return false;
        var all = IslandPlot.Names.Select(n => IslandPlot.Get(island, n)).ToList();
        return all.All(b => b != null) && all.Sum(b => b!.m_Level) == finishedSum;
    }

    /// <summary>On to the next island: the own island is asked for again behind the curtain.</summary>
    public void UpgradeIsland()
    {
        if (UIMainLogic.Instance == null)
        {
            MessageManager.Instance?.GoToIsland(LocalUser.m_UserId, IslandViewMode.Own);
            return;
        }
        StartCoroutine(UpgradeIslandRoutine(UIMainLogic.Instance));
    }

    private static IEnumerator UpgradeIslandRoutine(UIMainLogic main)
    {
        // A second curtain is refused while one runs; this one waits its turn rather than be lost.
        while (main.IsCurtainRunning) yield return null;
        yield return main.CloudAnim(() => MessageManager.Instance?.GoToIsland(LocalUser.m_UserId, IslandViewMode.Own), null);
    }
}
