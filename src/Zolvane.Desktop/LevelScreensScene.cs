/*
 * Plays a timed tour of the level screens with made-up data. Build creates the camera and both
 * canvases, lets MainScene.Build fill them, and adds a Tour whose Start runs one coroutine. That
 * coroutine sets the shared state (LocalUser, GameCtrl_XXL and the panels' Instance objects),
 * passes canned JSON to the same panel methods and waits between screens. The order matters: each
 * step sets the fields for its screen before opening it, and several steps first hide the previous
 * screen.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Scenes;
using Zolvane.ServerLink;

namespace Zolvane.Desktop;

/// <summary>
/// A developer scene: the game scene's level screens one after another from canned replies, without a game
/// server: the level map (first page, a later page, another player's map), the challenge board, a won and a
/// lost result, the six tip pages and the video reward board, two seconds each.
/// </summary>
public static class LevelScreensScene
{
    public const string Name = "levels";
    public const float StepSeconds = 2f;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().orthographicSize = 8f;
        var canvas = GameScene.CreateCanvas();
        var top = GameScene.CreateTopCanvas();
        MainScene.Build(canvas.transform, top.transform);
        new GameObject("LevelScreensTour").AddComponent<Tour>();
    }

    private sealed class Tour : Behaviour
    {
        protected override void Start() => StartCoroutine(Run());

        /// <summary>
        /// Expects a JSON object; malformed text or another kind of value throws and ends the tour.
        /// </summary>
        private static JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();

        private static IEnumerator Run()
        {
            var wait = new WaitForSeconds(StepSeconds);
            // Gives the scene half a second before the panels are touched; from here on a missing
            // Instance would throw.
            yield return new WaitForSeconds(0.5f);
            var main = UIMainLogic.Instance!;
            main.m_GO_FirstLoginPanel?.SetActive(false);
            main.CloseLoading();
            LocalUser.m_UserId = "1";
            LocalUser.m_UserName = "Mira";
            LocalUser.m_GoldNum = 12500;
            LocalUser.m_SailNum = 5;
            LocalUser.m_MaxLevel = 14;
            // Keyed by name, and assigned through the indexer, so an entry that already exists is
            // replaced. The counts of the first three match those in the challenge reply below.
            foreach (var (name, id, num) in new[] { ("铁链", "7", 2), ("齿轮", "8", 0), ("旋涡", "9", 1), ("鞋子", "5", 1), ("沙漏", "6", 0) })
                LocalUser.m_PropDic[name] = new Prop { m_Name = name, m_Id = id, m_Num = num };
            var map = UIChooseLevel.Instance!;
            map.m_CurrentPlayer = new BasePlayer { m_UserId = "1", m_NickName = "Mira", m_Max = 14 };
            map.InitPanel(Json(List(14)));
            main.ChangePanel(MainPanelIndex.LevelMap);
            yield return wait; // 2.5 s: the first page

            // Shifts the content so that its y plus that of the fortieth child (index 39) makes
            // 110: a child at -3000 puts the content at 3110.
            map.m_Content!.localPosition = new Vector3(0, 110 - map.m_TF_AllLevelPar!.GetChild(39).localPosition.Y, 0);
            yield return wait; // 4.5 s: a later page

            map.m_Content.anchoredPosition = Vector2.Zero;
            // Set apart from the reply, which carries no level number.
            GameCtrl_XXL.Instance!.m_CurrentLevel = 12;
            map.InitChanllengeBoard(Json("""{"code":10000,"userCustomsPass":{"starClass":2,"fraction":15400},"userProps":[{"propId":"7","name":"铁链","type":"customsPass","num":2},{"propId":"8","name":"齿轮","type":"customsPass","num":0},{"propId":"9","name":"旋涡","type":"customsPass","num":1}]}"""));
            yield return wait; // 6.5 s: the challenge board

            map.m_GO_ChallengePanel!.SetActive(false);
            var ctrl = GameCtrl_XXL.Instance;
            // The same score and stars as in the challenge reply, so the two boards agree.
            ctrl.m_PlayerAllScores = 15400;
            ctrl.m_StarClass = 2;
            // The outcome is given twice, here and as "result" in the reply; keep both in step, 1
            // with "success" and 0 with "fail".
            UISettlement.Instance!.m_Result = 1;
            LevelScreens.LevelSettled(Json("""{"code":10000,"getGold":200,"result":"success"}"""), false);
            yield return new WaitForSeconds(StepSeconds + 2f); // 8.5 s: the win board, counted up by 12.5 s

            UISettlement.Instance.m_Result = 0;
            LevelScreens.LevelSettled(Json("""{"code":10000,"getGold":0,"result":"fail"}"""), false);
            yield return wait; // 12.5 s: the lose board

            UISettlement.Instance.Hide();
            var tip = UITipPanel.Instance!;
            // Indexed by page, so it needs at least UITipPanel.PageCount entries.
            string[] texts = ["", "", "", "", "Do you want to quit the team", "Thanks for your feedback!"];
            for (int page = 0; page < UITipPanel.PageCount; page++)
            {
                tip.ShowPanel(page, texts[page]);
                yield return wait; // 14.5, 16.5, ... 24.5 s: tip pages 0 to 5
            }
            tip.Close();
            yield return new WaitForSeconds(0.5f);
            main.m_ADRewardType = "gold";
            main.InitADAwardBoard();
            yield return wait; // 27 s: the video reward board

            main.m_TF_ADRewardBoard!.gameObject.SetActive(false);
            // An id other than LocalUser's "1" makes this somebody else's map, with 9 levels
            // instead of 14.
            map.m_CurrentPlayer = new BasePlayer { m_UserId = "2", m_NickName = "Captain Oskar", m_Max = 9 };
            map.InitPanel(Json(List(9)));
            map.ResetPos();
            yield return wait; // 29 s: another player's map
        }

        /// <summary>
        /// Builds a level list reply for levels 1 to the given count. Stars cycle through 2, 3, 1:
        /// level 1 gives 1 + 7 % 3 = 2 and a score of 9300.
        /// </summary>
        private static string List(int levels)
        {
            var list = new JsonArray();
            for (int i = 1; i <= levels; i++)
                list.Add(new JsonObject { ["id"] = "1-" + i, ["customsPassNumm"] = i, ["fraction"] = 9000 + i * 300, ["starClass"] = 1 + (i * 7 % 3), ["getGold"] = 200, ["state"] = 1 });
            return new JsonObject { ["code"] = 10000, ["datalist"] = list }.ToJsonString();
        }
    }
}
