using System.Numerics;
using System.Xml.Linq;
using Zolvane.Board;
using Zolvane.Engine;

namespace Zolvane.Meta;

/// <summary>The level map: choosing a level and the level-number input that opens one directly.</summary>
public sealed class UIChooseLevel : Behaviour
{
    public static UIChooseLevel? Instance;

    public int m_ChallengeScore;
    public int m_ChallengeIslandLevel;

    /// <summary>The scroll content holding the level buttons, in level order.</summary>
    public RectTransform? m_TF_Content;

    /// <summary>The player's highest level, until the player state provides it.</summary>
    public int m_MaxLevel;

    /// <summary>The level-map positions document last handed in.</summary>
    public XDocument? m_LevelPos;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ResetPos()
    {
        if (m_TF_Content == null) return;
        if (m_MaxLevel < 2)
        {
            m_TF_Content.anchoredPosition = Vector2.Zero;
            return;
        }
        int index = m_MaxLevel - 1;
        if (index >= m_TF_Content.childCount) return;
        m_TF_Content.localPosition = new Vector3(0, 110 - m_TF_Content.GetChild(index).localPosition.Y, 0);
    }

    public void SetLevelPos(XDocument xml) => m_LevelPos = xml;

    /// <summary>The coins of a won level fly into the counter; until the map's counter exists they are only logged.</summary>
    public void GoldFlyAnim(int gold) => Foundation.Debuger.Log("level coins " + gold.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Choosing a level on the map.</summary>
    public void ChooseLevel(int level)
    {
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentLevel = level;
    }

    /// <summary>The level-number input: shows the board and starts level <paramref name="n"/>.</summary>
    public void OpenLevel(int n)
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        UIMainLogic.Instance?.ShowOrHideGamePanel(true);
        ctrl.gameObject.SetActive(true);
        ctrl.InitMap(n);
        // A level that failed to load stays ended.
        if (ctrl.LevelLoaded) ctrl.m_IsEndGame = false;
    }

    /// <summary>The level-start button: the three booster choices.</summary>
    public void SetBoosters(bool row, bool bomb, bool colour)
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        ctrl.m_IniItem[0] = row ? 1 : 0;
        ctrl.m_IniItem[1] = bomb ? 1 : 0;
        ctrl.m_IniItem[2] = colour ? 1 : 0;
    }
}
