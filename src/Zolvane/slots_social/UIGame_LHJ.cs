using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.SlotsSocial;

/// <summary>
/// The slot machine panel: three reels, the spin button, the multiple toggles, the spin counter, the target's
/// card, the award board, the egg, the coin bursts and the shield surplus. The server decides every prize;
/// this screen shows it and keeps the local spin and coin counts in step until the next login reply.
/// </summary>
public sealed partial class UIGame_LHJ : Behaviour
{
    private static UIGame_LHJ? instance;

    public static UIGame_LHJ? Instance => instance;

    public List<SlotSymbol> m_PropList = new();
    public Sprite?[] m_Fruits1 = new Sprite?[5];
    public Sprite?[] m_Fruits2 = new Sprite?[5];
    public bool m_IsPlaying;
    public Button? m_Btn_Start;
    public Button? m_Btn_CloseAward;
    public Transform? m_TF_Parent;
    public Transform? m_TF_Award;
    public Text? m_Text_Times;
    public Text? m_Text_Award;
    public Text? m_Text_TargetName, m_Text_TargetGoldNum;
    public Image? m_Image_Head;
    public Slider? m_Slider;
    public Button? m_Btn_Buy1, m_Btn_Buy2, m_Btn_Menu;
    public BasePlayer? m_TargetPlayer;
    public SlotAward m_CurrentAward = new();
    public GameObject? m_GO_Egg;
    public CoinBurst? m_Particle_Gold_Most, m_Particle_Gold_Medium, m_Particle_Gold_Minimum;
    public bool m_IsRefresh;
    public int m_CurrentType;
    public bool m_isGetTarget;
    public bool m_IsAuto;
    public Text? m_Text_Num;
    public Text? m_Text_ReturnNum;
    public GameObject? m_GO_DPFHAnim;
    public Text? m_Text_RecoveryTime;
    public int m_Multiple = 1;
    public Transform? m_TF_TogglePar;
    public List<Sprite?> m_SpriteTop = new(3);
    public List<Sprite?> m_SpriteBottom = new(3);
    public int m_AttackNum;
    public Transform? m_TF_ADTipBoard;
    public Button? m_Btn_CloseADBoard;
    public bool m_IsInit;

    /// <summary>Counts the spins started; a stop sequence acts only while its spin is the current one.</summary>
    public int m_SpinId;

    /// <summary>The spin whose attack or sneak is visiting a target's island.</summary>
    public int m_VisitSpin = -1;

    /// <summary>The win light over the reels, flashed on every prize.</summary>
    public GameObject? m_GO_WinLight;

    /// <summary>The award board's own caption; it repeats the prize text, which stands over the reels.</summary>
    public Text? m_Text_BoardText;

    protected override void Awake()
    {
        instance = this;
        m_CurrentAward = new SlotAward();
        m_TF_Award?.gameObject.SetActive(false);
        Wire();
        ServerScreens.IsSlotPlaying = () => m_IsPlaying;
        ServerScreens.StopSlotPlaying = () => m_IsPlaying = false;
        ServerScreens.SlotEnd = SlotEnd;
        ServerScreens.SlotMultiple = () => m_Multiple;
        ServerScreens.IsSlotSneak = () => m_CurrentType == 1;
        ServerScreens.SlotTargetUserId = () => m_TargetPlayer?.m_UserId;
        ServerScreens.SlotAwardPropId = () => m_CurrentAward.m_PropId;
        ServerScreens.SetSlot = RefreshSlotText;
        MetaLinks.RefreshSlot = RefreshPanel;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        ServerScreens.IsSlotPlaying = () => false;
        ServerScreens.StopSlotPlaying = () => { };
        ServerScreens.SlotEnd = () => { };
        ServerScreens.SlotMultiple = () => 1;
        ServerScreens.IsSlotSneak = () => false;
        ServerScreens.SlotTargetUserId = () => null;
        ServerScreens.SlotAwardPropId = () => null;
        ServerScreens.SetSlot = () => { };
        MetaLinks.RefreshSlot = () => { };
    }

    private void Wire()
    {
        var music = MusicManager.Instance;
        m_Btn_CloseAward?.onClick.AddListener(() =>
        {
            music.Play_CloseBtnClickSoundEffect();
            m_TF_Award?.gameObject.SetActive(false);
            StartCoroutine(CloseAward());
        });
        m_Btn_Buy1?.onClick.AddListener(() =>
        {
            music.Play_ButtonClickSoundEffect();
            UIMainLogic.Instance?.ShowShop(1);
        });
        m_Btn_Buy2?.onClick.AddListener(() =>
        {
            music.Play_ButtonClickSoundEffect();
            UIMainLogic.Instance?.ShowShop(3);
        });
        m_Btn_Menu?.onClick.AddListener(() =>
        {
            music.Play_ButtonClickSoundEffect();
            UIMenu.Instance?.Open();
        });
        m_Btn_CloseADBoard?.onClick.AddListener(() =>
        {
            music.Play_CloseBtnClickSoundEffect();
            if (m_TF_ADTipBoard != null) GameMain.Instance.PanelCloseByZoom(m_TF_ADTipBoard, 0);
            if (LocalUser.m_SlotNum == 0) SlotLinks.ShowShare(3);
        });
        if (m_TF_TogglePar == null) return;
        for (int i = 0; i < m_TF_TogglePar.childCount; i++)
        {
            var toggle = m_TF_TogglePar.GetChild(i).GetComponent<Toggle>();
            if (toggle == null) continue;
            int multiple = i + 1;
            toggle.onValueChanged.AddListener(on =>
            {
                if (!on) return;
                if (m_IsPlaying)
                {
                    // The bet of a spin under way stays.
                    if (m_Multiple != multiple) m_TF_TogglePar.GetChild(m_Multiple - 1).GetComponent<Toggle>()!.isOn = true;
                    return;
                }
                music.Play_ButtonClickSoundEffect_New();
                m_Multiple = multiple;
            });
        }
    }

    /// <summary>Fills the reels with random symbols, the first time only.</summary>
    public void RefreshPanel()
    {
        if (m_IsRefresh) return;
        foreach (var reel in Reels())
        {
            reel.Wake();
            foreach (var image in reel.m_ImageArray)
                if (image != null && m_PropList.Count > 0) image.sprite = m_PropList[GameRandom.Range(0, m_PropList.Count)].m_Sprite;
        }
        m_IsRefresh = true;
        RefreshSlotText();
    }

    /// <summary>The reels in order.</summary>
    public IEnumerable<SlotRotate> Reels()
    {
        if (m_TF_Parent == null) yield break;
        for (int i = 0; i < m_TF_Parent.childCount; i++)
            if (m_TF_Parent.GetChild(i).GetComponent<SlotRotate>() is { } reel) yield return reel;
    }

    private SlotRotate? Reel(int index) =>
        m_TF_Parent != null && index < m_TF_Parent.childCount ? m_TF_Parent.GetChild(index).GetComponent<SlotRotate>() : null;

    private LHJBtn? Button() => m_Btn_Start?.GetComponent<LHJBtn>();

    /// <summary>One spin, when the count pays for the multiple and no request lock runs.</summary>
    public void StartSlotEvent()
    {
        if (m_IsPlaying) return;
        if (LocalUser.m_SlotNum - m_Multiple < 0)
        {
            if (LocalUser.m_AD_AwardNumArray[1] < LocalUser.m_AD_AwardNumLimitArray[1])
            {
                if (m_TF_ADTipBoard != null) GameMain.Instance.PanelOpenByZoom(m_TF_ADTipBoard, 0);
            }
            else SlotLinks.ShowShare(3);
            Button()?.BtnCancelAuto();
            return;
        }
        var request = MessageManager.Instance;
        if (request == null || request.m_BtnTime != 0) return;
        request.ResetBtnTime();
        m_IsInit = false;
        request.StartSlot();
        if (m_Text_Award != null) m_Text_Award.text = "";
        StartGame();
        LocalUser.m_SlotNum -= m_Multiple;
        ServerScreens.SetSlot();
    }

    /// <summary>Starts the reels and the stop sequence of a new spin.</summary>
    public void StartGame()
    {
        m_IsPlaying = true;
        m_SpinId++;
        StartCoroutine(StartRoutine(m_SpinId));
    }

    private IEnumerator StartRoutine(int spin)
    {
        MusicManager.Instance.Play_Spin_LHJ();
        int i = 0;
        foreach (var reel in Reels())
        {
            reel.targetSpeed = 7000f - 350f * i;
            reel.StartAnim();
            i++;
        }
        yield return null;
        StartCoroutine(StopRoutine(spin));
    }

    /// <summary>Starts the stop sequence of the current spin (the scene may bind it).</summary>
    public void StopGame() => StartCoroutine(StopRoutine(m_SpinId));

    /// <summary>The kind of a symbol name of the spin reply.</summary>
    public static SlotPropItem KindOf(string? name) => name switch
    {
        "attack" => SlotPropItem.Attack,
        "defense" => SlotPropItem.Defend,
        "sneakAttack" => SlotPropItem.Sneak,
        "gold" => SlotPropItem.Gold,
        "ColoredEggs" => SlotPropItem.Eggs,
        _ => SlotPropItem.Null,
    };

    public Sprite? GetSpriteByType(SlotPropItem kind)
    {
        foreach (var entry in m_PropList)
            if (entry.m_SlotType == kind) return entry.m_Sprite;
        return null;
    }

    /// <summary>The spin reply: the prize and the three result symbols.</summary>
    public void InitAward(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var award = m_CurrentAward;
        award.m_AwardType = ReplyJson.Str(json, "type", null);
        award.m_Prize = ReplyJson.Str(json, "prize", null);
        if (award.m_AwardType == "gold")
        {
            award.m_Num = ReplyJson.Int(json, "data");
            award.m_PropName = "金币";
            award.m_PropName_EN = "gold";
        }
        else
        {
            var data = json["data"] as JsonObject;
            award.m_Proptype = data == null ? null : ReplyJson.Str(data, "type", null);
            award.m_PropId = data == null ? null : ReplyJson.Str(data, "id", null);
            award.m_PropName = data == null ? null : ReplyJson.Str(data, "name", null);
            award.m_PropName_EN = data == null ? null : ReplyJson.Str(data, "note", null);
            award.m_Num = m_Multiple;
            if (m_Text_Num != null) m_Text_Num.text = "x" + award.m_Num.ToString(CultureInfo.InvariantCulture);
        }
        m_SpriteTop.Clear();
        m_SpriteBottom.Clear();
        var list = ReplyJson.Arr(json, "datalist");
        for (int i = 0; i < 3; i++)
        {
            string? name = list != null && i < list.Count && list[i] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            award.m_FinalSprite[i] = GetSpriteByType(KindOf(name));
            m_SpriteTop.Add(DrawFruit(m_SpriteTop));
            m_SpriteBottom.Add(DrawFruit(m_SpriteBottom));
        }
        m_IsInit = true;
    }

    /// <summary>A picture of the first fruit set not yet in <paramref name="taken"/> (any, when the set has too few).</summary>
    private Sprite? DrawFruit(List<Sprite?> taken)
    {
        int count = Math.Min(5, m_Fruits1.Length);
        if (count == 0) return null;
        for (int tries = 0; tries < 64; tries++)
        {
            var pick = m_Fruits1[GameRandom.Range(0, count)];
            if (!taken.Contains(pick)) return pick;
        }
        return m_Fruits1[0];
    }

    /// <summary>Shows the target player's card.</summary>
    public void InitTarget()
    {
        if (m_TargetPlayer == null) return;
        DownLoadHelper.Instance.UpdateImg(m_Image_Head, m_TargetPlayer.m_HeadUrl);
        if (m_Text_TargetName != null) m_Text_TargetName.text = m_TargetPlayer.m_NickName ?? "";
        if (m_Text_TargetGoldNum != null) m_Text_TargetGoldNum.text = m_TargetPlayer.m_Gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The spin counter, its bar and the recovery or surplus text.</summary>
    public void RefreshSlotText()
    {
        int count = LocalUser.m_SlotNum;
        double limit = LocalUser.m_SlotLimitNum;
        string limitText = limit.ToString("R", CultureInfo.InvariantCulture);
        if (limit <= count)
        {
            if (m_Text_Times != null) m_Text_Times.text = limitText + "/" + limitText;
            if (m_Slider != null) m_Slider.value = 1f;
            if (m_Text_RecoveryTime != null)
                m_Text_RecoveryTime.text = count == limit ? "FULL" : "+" + (count - limit).ToString("R", CultureInfo.InvariantCulture) + " spins";
        }
        else
        {
            if (m_Text_Times != null) m_Text_Times.text = count.ToString(CultureInfo.InvariantCulture) + "/" + limitText;
            if (m_Slider != null) m_Slider.value = limit > 0 ? (float)(count / limit) : 0f;
            // "FULL" or a surplus from before the spin would stand under a counter that is below the limit.
            if (m_Text_RecoveryTime != null) m_Text_RecoveryTime.text = "";
            var recovery = RecoveryManager.HasInstance ? RecoveryManager.Instance : null;
            if (recovery != null && !recovery.m_IsRecovering_LHJ) MessageManager.Instance?.GetRecoveryTime();
        }
    }
}
