using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The building list: the four buildings of the island on screen, each with its level stars, a bar, its picture
/// now and after the next upgrade, the cost and an upgrade button, or its finished form at the top level.
/// </summary>
public sealed class UISolutionList : Behaviour
{
    public static UISolutionList? Instance;

    /// <summary>The four rows: house, field, vault, workshop.</summary>
    public Transform? m_TF_AllSoluParent;
    public Button? m_Btn_Close;

    /// <summary>How often the list's reply has filled the rows this run; the tutorial waits for the next fill.</summary>
    public static int FillCount { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        m_Btn_Close?.onClick.AddListener(() => gameObject.SetActive(false));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Fills the four rows from the island view's current island.</summary>
    public void InitList()
    {
        var island = UIMainIsland.Instance?.m_CurrentIsland;
        FillCount++;
        if (m_TF_AllSoluParent == null) return;
        for (int i = 0; i < IslandPlot.Names.Length && i < m_TF_AllSoluParent.childCount; i++)
        {
            var row = m_TF_AllSoluParent.GetChild(i);
            var building = IslandPlot.Get(island, IslandPlot.Names[i]);
            if (building == null)
            {
                // The list reply sends every plot; one it left out shows nothing rather than an old row.
                Debuger.LogError($"The building list has no {IslandPlot.Names[i]}; its row is hidden");
                row.gameObject.SetActive(false);
                continue;
            }
            row.gameObject.SetActive(true);
            InitOneItem(row, building);
        }
    }

    /// <summary>Fills one row with a building.</summary>
    public void InitOneItem(Transform row, Solution b)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(b);
        int level = b.m_Level;
        if (level < 0 || level > IslandPlot.TopLevel)
        {
            Debuger.LogError($"The {b.m_Name} has level {level}, outside 0 to 8; its row is hidden");
            row.gameObject.SetActive(false);
            return;
        }
        var max = row.Find("Max");
        var notMax = row.Find("NotMax");
        if (level == IslandPlot.TopLevel)
        {
            Picture(max?.Find("Current"), b.SetImage(IslandPlot.TopLevel));
            max?.gameObject.SetActive(true);
            notMax?.gameObject.SetActive(false);
        }
        else
        {
            max?.gameObject.SetActive(false);
            notMax?.gameObject.SetActive(true);
            if (notMax?.Find("Text_Gold")?.GetComponent<Text>() is { } gold) gold.text = b.m_UpgradeGold.ToString(CultureInfo.InvariantCulture);
            if (notMax?.Find("Btn_Buy")?.GetComponent<Button>() is { } buy)
            {
                buy.onClick.RemoveAllListeners();
                buy.onClick.AddListener(() => OnUpgrade(b));
            }
            bool built = level > 0;
            notMax?.Find("Current")?.gameObject.SetActive(built);
            notMax?.Find("箭头")?.gameObject.SetActive(built);
            notMax?.Find("Upgrade")?.gameObject.SetActive(built);
            notMax?.Find("Init")?.gameObject.SetActive(!built);
            if (built)
            {
                Picture(notMax?.Find("Current"), b.SetImage(level));
                Picture(notMax?.Find("Upgrade"), b.SetImage(level + 1));
            }
            else Picture(notMax?.Find("Init"), b.SetImage(1));
        }
        if (row.Find("Slider")?.GetComponent<Slider>() is { } bar) bar.value = level > 0 ? level - 1 : 0;
        var stars = row.Find("AllStar");
        if (stars != null)
            for (int i = 0; i < stars.childCount; i++)
                if (stars.GetChild(i).childCount > 0) stars.GetChild(i).GetChild(0).gameObject.SetActive(i < level);
    }

    private static void Picture(Transform? target, Sprite? sprite)
    {
        if (target?.GetComponent<Image>() is not { } image) return;
        image.sprite = sprite;
        image.enabled = sprite != null;
        image.SetNativeSize();
    }

    private void OnUpgrade(Solution b)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        var panel = UISolutionPanel.Instance;
        if (panel == null) return;
        panel.m_CurrentSolution = b;
        panel.m_CurrentSolName = b.m_Name;
        b.m_Gold = b.m_UpgradeGold;
        if (LocalUser.m_GoldNum < b.m_Gold)
        {
            UISolutionPanel.ShowNotEnoughGold();
            return;
        }
        if (panel.RequestUpgrade()) gameObject.SetActive(false);
    }
}
