using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Meta;

/// <summary>The level result panel: win or lose, then next or retry.</summary>
public sealed class UISettlement : Behaviour
{
    public static UISettlement? Instance;

    /// <summary>1 won, 0 lost.</summary>
    public int m_Result;

    public GameObject? m_GO_Panel;
    public Text? m_Text_Result;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowResult(int result)
    {
        m_Result = result;
        var ctrl = GameCtrl_XXL.Instance;
        if (m_Text_Result != null && ctrl != null)
            m_Text_Result.text = (result == 1 ? "Level complete!" : "Level failed") + "\n" + ctrl.m_PlayerAllScores + "  " + new string('*', ctrl.m_StarClass);
        m_GO_Panel?.SetActive(true);
    }

    public void Hide() => m_GO_Panel?.SetActive(false);

    public void Next()
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        Hide();
        ctrl.m_CurrentLevel += 1;
        ctrl.InitMap(ctrl.m_CurrentLevel);
    }

    public void Retry()
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        Hide();
        ctrl.InitMap(ctrl.m_CurrentLevel);
    }
}
