using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The level result panel: opened by the server's settlement reply, a win board (counted-up score, coins,
/// stars, award prop) or a lose board (the level number). Next and replay start a level through the start
/// request; leaving runs the curtain out of the board. The board scene alone has a developer panel instead,
/// shown by <see cref="ShowResult"/>.
/// </summary>
public sealed class UISettlement : Behaviour
{
    public const float CountUpSeconds = 3f;

    /// <summary>Won levels since the rate-us offer was last shown with -1.</summary>
    public const string PassLevelKey = "PassLevelNum";

    public static UISettlement? Instance;

    /// <summary>1 won, 0 lost.</summary>
    public int m_Result;

    /// <summary>The award prop of a won challenge, until the panel shows it.</summary>
    public Prop? m_AwardProp;

    public const string WinSound = "xxl_success";
    public const string LoseSound = "xxl_fail";

    /// <summary>The panel's root (dimmer); hidden with the panel.</summary>
    public GameObject? m_GO_Panel;

    public GameObject? m_GO_Win, m_GO_Lose;
    public Text? m_Text_WinScore, m_Text_Gold;
    public Transform? m_AllStar;
    public Transform? m_TF_Prop;
    public Button? m_Btn_CloseWin, m_Btn_CloseLose, m_Btn_Again;

    /// <summary>Leaves the board after a win, the coins flying home.</summary>
    public Button? m_Btn_Home;

    // The developer panel of the board scene.
    public Text? m_Text_Title;
    public Text? m_Text_Result;
    public Image[] m_Img_Stars = [];
    public Sprite? m_Sprite_StarOn, m_Sprite_StarOff;

    private Routine? m_CountUp;

    /// <summary>The game's result panel (win and lose boards), not the board scene's developer panel.</summary>
    public bool HasResultBoards => m_GO_Win != null && m_GO_Lose != null;

    protected override void Awake()
    {
        Instance = this;
        if (!HasResultBoards) return;
        LevelScreens.LevelSettled = OnSettled;
        Bind(m_Btn_CloseWin, Next);
        Bind(m_Btn_Again, Retry);
        Bind(m_Btn_CloseLose, () => UIMainLogic.Instance?.CloseGamePanelAnim(false));
        Bind(m_Btn_Home, CloseWin);
        m_GO_Panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static void Bind(Button? button, Action action) => button?.onClick.AddListener(() =>
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        action();
    });

    /// <summary>A settlement reply: the coins the server paid, the award prop of a won challenge, then the panel.</summary>
    private void OnSettled(JsonObject reply, bool challenge)
    {
        m_AwardProp = null;
        var ctrl = GameCtrl_XXL.Instance;
        // The server decides a challenge against the stored score and pays what its economy says.
        if (challenge && ReplyJson.Str(reply, "result", null) is { } verdict) m_Result = verdict == "success" ? 1 : 0;
        if (ctrl != null && ReplyJson.Has(reply, "getGold")) ctrl.m_AwardGold = ReplyJson.Int(reply, "getGold");
        if (UIChooseLevel.Instance is { } map && ReplyJson.Has(reply, "goldNum")) map.m_GoldAfterFly = ReplyJson.Int(reply, "goldNum");
        if (challenge && m_Result == 1 && ReplyJson.Obj(reply, "data") is { } prop)
            m_AwardProp = new Prop { m_Name = ReplyJson.Str(prop, "name", "") ?? "", m_Id = ReplyJson.Str(prop, "propId", null), m_Type = ReplyJson.Str(prop, "type", null) };
        if (!challenge && m_Result == 1)
        {
            // A good win offers the rate-us prompt; so does every tenth win, whatever it paid.
            UIRate.Instance?.ShowRate(ctrl?.m_AwardGold ?? 0);
            int passed = Prefs.GetInt(PassLevelKey, 0);
            EngineRuntime.Current?.Log.Info("PassLevelNum        " + passed.ToString(CultureInfo.InvariantCulture));
            if (passed > 8)
            {
                Prefs.SetInt(PassLevelKey, 0);
                UIRate.Instance?.ShowRate(-1);
            }
            else Prefs.SetInt(PassLevelKey, passed + 1);
        }
        InitPanel();
    }

    /// <summary>Fills and shows the panel from the result and the board's level state.</summary>
    public void InitPanel()
    {
        var ctrl = GameCtrl_XXL.Instance;
        m_GO_Panel?.SetActive(true);
        m_GO_Lose?.SetActive(m_Result == 0);
        m_GO_Win?.SetActive(m_Result != 0);
        if (m_Result != 0)
        {
            MusicManager.Instance.Play_Win();
            var map = UIChooseLevel.Instance;
            if (map != null && !string.IsNullOrEmpty(map.m_CurrentPlayer.m_UserId)) MessageManager.Instance?.CheckGuanQiaList(map.m_CurrentPlayer.m_UserId!);
            if (m_CountUp != null) StopCoroutine(m_CountUp);
            m_CountUp = StartCoroutine(ScoreUpAnim(ctrl?.m_PlayerAllScores ?? 0));
            if (m_Text_Gold != null) m_Text_Gold.text = LocalUser.ReturnNumString(ctrl?.m_AwardGold ?? 0);
            for (int i = 0; m_AllStar != null && i < m_AllStar.childCount; i++)
                if (m_AllStar.GetChild(i).childCount > 0) m_AllStar.GetChild(i).GetChild(0).gameObject.SetActive(i < (ctrl?.m_StarClass ?? 0));
            if (m_AwardProp != null)
            {
                m_TF_Prop?.gameObject.SetActive(true);
                if (m_TF_Prop?.Find("Prop")?.GetComponent<Image>() is { } image) image.sprite = LocalUser.ReturnPropPrefabByName(m_AwardProp.m_Name);
                m_AwardProp = null;
            }
            else m_TF_Prop?.gameObject.SetActive(false);
            map?.ShowGuanQia();
        }
        else
        {
            MusicManager.Instance.Play_Lose();
            if (m_GO_Lose?.transform.Find("Text")?.GetComponent<Text>() is { } text)
                text.text = "No." + (ctrl?.m_CurrentLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Counts the score shown up from 0 in about 3 s, one step a frame.</summary>
    public IEnumerator ScoreUpAnim(int score)
    {
        float c = 0;
        while (true)
        {
            int step = (int)(Time.deltaTime * score / CountUpSeconds);
            if (c > score || step == 0)
            {
                if (m_Text_WinScore != null) m_Text_WinScore.text = score.ToString(CultureInfo.InvariantCulture);
                yield break;
            }
            if (m_Text_WinScore != null) m_Text_WinScore.text = ((int)c).ToString(CultureInfo.InvariantCulture);
            c += step;
            yield return null;
        }
    }

    /// <summary>Leaves the board as a win; the level's coins fly in once the curtain opens.</summary>
    public void CloseWin() => UIMainLogic.Instance?.CloseGamePanelAnim(true);

    /// <summary>The developer panel of the board scene: the score, the stars and the sound of the result.</summary>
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

    /// <summary>The next level: through the start request in the game (a sailing is spent); at once on the developer panel.</summary>
    public void Next()
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        if (HasResultBoards && UIChooseLevel.Instance is { } map)
        {
            // From the level last started, so that a refused start pressed again does not skip a level.
            map.RestartLevel((map.m_CurrentGQ?.m_Num ?? ctrl.m_CurrentLevel) + 1);
            return;
        }
        Hide();
        ctrl.m_CurrentLevel += 1;
        ctrl.InitMap(ctrl.m_CurrentLevel);
    }

    /// <summary>The same level again: through the start request in the game; at once on the developer panel.</summary>
    public void Retry()
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        if (HasResultBoards && UIChooseLevel.Instance is { } map)
        {
            map.RestartLevel(map.m_CurrentGQ?.m_Num ?? ctrl.m_CurrentLevel);
            return;
        }
        Hide();
        ctrl.InitMap(ctrl.m_CurrentLevel);
    }
}
