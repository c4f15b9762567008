using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>The in-game tip dialog; its out-of-moves page offers the extra moves or time prop.</summary>
public sealed class UITipPanel : Behaviour
{
    public const string MovesProp = "鞋子";
    public const string TimeProp = "沙漏";

    public static UITipPanel? Instance;

    public Text? m_Text_PropName;
    public Text? m_Text_PropNum;

    protected override void Awake()
    {
        Instance = this;
        if (TimeTool.JudgeNewDay("dateTime_AD")) Prefs.SetInt("ad_MoveOrTime", 0);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static string PropOfLevel => GameMap.m_LimitType != 0 ? MovesProp : TimeProp;

    public void ShowProp()
    {
        var name = PropOfLevel;
        if (m_Text_PropName != null) m_Text_PropName.text = name;
        if (m_Text_PropNum != null) m_Text_PropNum.text = LocalUser.PropCount(name).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The extra-moves-or-time button: records the prop whose use is asked for; false when none is owned.</summary>
    public bool UseMoveOrTimeProp()
    {
        var name = PropOfLevel;
        if (LocalUser.PropCount(name) <= 0) return false;
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentPropName = name;
        return true;
    }

    /// <summary>Leaving a time-limited level stops its countdown.</summary>
    public void LeaveLevel()
    {
        if (GameMap.m_LimitType == 0) GameCtrl_XXL.Instance?.StopCountDown();
    }
}
