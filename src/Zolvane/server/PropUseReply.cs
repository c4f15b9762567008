using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>Applies the game server's reply to a prop use.</summary>
public static class PropUseReply
{
    public const string ExtraMovesProp = "鞋子";
    public const string ExtraTimeProp = "沙漏";

    /// <summary>The board props' names in the player's prop table, by armed number (1 to 4).</summary>
    public static readonly string[] BoardPropNames = ["", "钩爪", "鱼叉", "流星锤", "骰子"];

    /// <summary>
    /// Applies the used prop only: the extra moves or time when that was the prop sent, otherwise the armed board prop,
    /// taking one of it from <paramref name="props"/> and running its effect on <paramref name="runner"/>.
    /// </summary>
    public static void Apply(string replyJson, GameCtrl_XXL ctrl, Behaviour runner, IDictionary<string, Prop>? props)
    {
        Debuger.LogError("使用道具" + replyJson);
        if (ctrl.m_CurrentPropName is ExtraMovesProp or ExtraTimeProp)
        {
            ctrl.ContinueAfterLoss();
            return;
        }
        int armed = ctrl.m_IsChoose;
        if (armed == 0) return;
        if (armed is >= 1 and <= 4)
        {
            if (props != null && props.TryGetValue(BoardPropNames[armed], out var owned) && owned.m_Num > 0) owned.m_Num--;
            switch (armed)
            {
                case 1:
                    runner.StartCoroutine(ctrl.HarmerAnim());
                    break;
                case 2:
                    runner.StartCoroutine(ctrl.HangClearPropAnim(ctrl.m_OnclickItem));
                    BoardSound.Play(GameCtrl_XXL.HangLieSound);
                    break;
                case 3:
                    runner.StartCoroutine(ctrl.LieClearPropAnim(ctrl.m_OnclickItem));
                    BoardSound.Play(GameCtrl_XXL.HangLieSound);
                    break;
                case 4:
                    ctrl.UseDice();
                    break;
            }
            if (armed != 1) ctrl.m_TF_PropUsePanel?.gameObject.SetActive(false);
        }
        ctrl.ShowFunctionProp();
        ctrl.m_IsChoose = 0;
    }
}
