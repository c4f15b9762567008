using System.Globalization;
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

    public const string WinSound = "xxl_success";
    public const string LoseSound = "xxl_fail";

    public GameObject? m_GO_Panel;
    public Text? m_Text_Title;
    public Text? m_Text_Result;

    /// <summary>The three stars, lit up to the level's star class.</summary>
    public Image[] m_Img_Stars = [];
    public Sprite? m_Sprite_StarOn, m_Sprite_StarOff;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowResult(int result)
    {
        m_Result = result;
        var ctrl = GameCtrl_XXL.Instance;
        if (m_Text_Title != null) m_Text_Title.text = result == 1 ? "Level complete!" : "Level failed";
        if (ctrl != null)
        {
            if (m_Text_Result != null) m_Text_Result.text = ctrl.m_PlayerAllScores.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < m_Img_Stars.Length; i++)
                if (m_Img_Stars[i] != null) m_Img_Stars[i].sprite = i < ctrl.m_StarClass ? m_Sprite_StarOn : m_Sprite_StarOff;
        }
        BoardSound.Play(result == 1 ? WinSound : LoseSound);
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
