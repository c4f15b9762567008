using System.Globalization;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation;

// The scripts' way into the puzzle board: level start, props, pause and the extra moves or time.
public sealed partial class OrbaneToLuaSpecial
{
    public const string PropLayer = "Default";
    public const string PlayLayer = "Item";

    private static GameCtrl_XXL Board => GameCtrl_XXL.Instance!;

    /// <summary>Starts a level with the three pre-level booster flags.</summary>
    public static void StartGame(int level, bool[] propUse)
    {
        var ctrl = Board;
        ctrl.gameObject.SetActive(true);
        ctrl.m_PropUse = new bool[3];
        if (propUse != null)
            for (int i = 0; i < 3 && i < propUse.Length; i++) ctrl.m_PropUse[i] = propUse[i];
        ctrl.InitMap(level);
    }

    /// <summary>Arms a board prop (1 hammer, 2 row sweep, 3 column sweep, 4 dice); the next tap fires it.</summary>
    public static void UsingProp(int isChoose)
    {
        var ctrl = Board;
        ctrl.m_IsChoose = isChoose;
        SetPropMode(ctrl, true);
    }

    /// <summary>Disarms the board prop.</summary>
    public static void StopUsingProp()
    {
        var ctrl = Board;
        ctrl.m_IsChoose = 0;
        SetPropMode(ctrl, false);
    }

    /// <summary>Hides the top bar and lowers the board's overlay canvas while a prop is armed, or the reverse.</summary>
    public static void SetPropMode(GameCtrl_XXL ctrl, bool armed)
    {
        var ui = ctrl.transform.Find("OtherUI");
        ui?.Find("Top")?.gameObject.SetActive(!armed);
        if (ui?.GetComponent<Canvas>() is { } canvas) canvas.sortingLayerName = armed ? PropLayer : PlayLayer;
        ctrl.m_TF_PropUsePanel?.gameObject.SetActive(armed);
    }

    public static void GamePause(bool pause) => Board.m_IsPause = pause;

    /// <summary>The extra moves or seconds of the assistant prop.</summary>
    public static void UseAssistantProp()
    {
        Debuger.Log("使用辅助道具");
        Board.ContinueAfterLoss();
    }

    public static bool JudgeIsEndGame() => Board.m_IsEndGame;

    /// <summary>The armed board prop's number, 0 when none; read by the scripts when a prop is used.</summary>
    public static int ArmedProp() => GameCtrl_XXL.Instance?.m_IsChoose ?? 0;

    /// <summary>
    /// Takes one of a used board prop from the player's prop table and refreshes the board's prop bar; false when
    /// none is owned.
    /// </summary>
    public static bool SpendProp(string name)
    {
        if (string.IsNullOrEmpty(name) || !ServerLink.LocalUser.m_PropDic.TryGetValue(name, out var owned) || owned.m_Num <= 0) return false;
        owned.m_Num--;
        GameCtrl_XXL.Instance?.ShowFunctionProp();
        return true;
    }

    /// <summary>
    /// Settles a level's result through the game server when the game's result panel is there: a win is sent as
    /// the level's settlement (a challenge's against the map owner's score), whose reply opens the result panel;
    /// a loss opens the tip dialog's out-of-moves page, whose give-up sends the settlement. False when there is no
    /// game result panel (the board scene alone), so the script shows its own.
    /// </summary>
    public static bool SettleLevel(string result, int level, int score, int stars)
    {
        var panel = Meta.UISettlement.Instance;
        var net = ServerLink.MessageManager.Instance;
        var ctrl = GameCtrl_XXL.Instance;
        if (panel == null || !panel.HasResultBoards || net == null || ctrl == null) return false;
        if (result != "win")
        {
            if (Meta.UITipPanel.Instance is { } tip) tip.ShowPanel(3, null);
            else
            {
                panel.m_Result = 0;
                net.Settlement("fail", level.ToString(CultureInfo.InvariantCulture), score.ToString(CultureInfo.InvariantCulture),
                    stars.ToString(CultureInfo.InvariantCulture), "0");
            }
            return true;
        }
        if (ctrl.m_IsChallenge)
        {
            var map = Meta.UIChooseLevel.Instance;
            int target = map?.m_ChallengeScore ?? 0;
            panel.m_Result = score >= target ? 1 : 0;
            int gold = panel.m_Result == 1 ? GameCtrl_XXL.ChallengeGold(score, target, map?.m_ChallengeIslandLevel ?? 0, ServerLink.LocalUser.m_MaxIslandLevel, level) : 0;
            ctrl.m_AwardGold = gold;
            net.ChallengeSettlement(panel.m_Result == 1 ? "success" : "fail", gold.ToString(CultureInfo.InvariantCulture));
            return true;
        }
        panel.m_Result = 1;
        ctrl.m_AwardGold = 0;
        net.Settlement("success", level.ToString(CultureInfo.InvariantCulture), score.ToString(CultureInfo.InvariantCulture),
            stars.ToString(CultureInfo.InvariantCulture), "0");
        return true;
    }

    /// <summary>Opens the level result panel: 1 won, 0 lost.</summary>
    public static void ShowResultPanel(int result) => Meta.UISettlement.Instance?.ShowResult(result);

    /// <summary>Plays the same level again from the result panel.</summary>
    public static void RetryLevel() => Meta.UISettlement.Instance?.Retry();

    /// <summary>Goes on to the next level from the result panel.</summary>
    public static void NextLevel() => Meta.UISettlement.Instance?.Next();
}
