using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>
/// The game's music and sound effects: one operation per sound, clips loaded once by name from the packaged
/// "Sounds" folder, and the two stored volumes ("Setting_Music", default 0.7; "Setting_SoundEffect", default 1).
/// Its two sources are set on the scene object before it wakes.
/// </summary>
public sealed class MusicManager : MyMonoSingleton<MusicManager>
{
    public const string MusicKey = "Setting_Music";
    public const string SoundEffectKey = "Setting_SoundEffect";
    public const float DefaultMusic = 0.7f;
    public const float DefaultSoundEffect = 1f;
    public const string SoundFolder = "Sounds";

    /// <summary>The music source; its volume is the music volume.</summary>
    public AudioSource? AS;

    /// <summary>The effect source; its volume is the effect volume.</summary>
    public AudioSource? ASyinxiao;

    /// <summary>Clips set in the scene, cached by name when the component wakes.</summary>
    public List<AudioClip> m_ClipList = new();

    public float setting_Music;
    public float setting_SoundEffect;

    /// <summary>Clips by sound key; a key whose load failed is kept with no clip and not loaded again.</summary>
    public Dictionary<string, AudioClip?> acDic = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (AS == null || ASyinxiao == null)
            EngineRuntime.Require().Log.Error($"MusicManager on '{name}' lacks its {(AS == null ? "music" : "effect")} source; those sounds stay silent");
        UpdateSetting();
        DontDestroyOnLoad(gameObject);
        foreach (var clip in m_ClipList)
        {
            if (clip == null) continue;
            if (!acDic.TryAdd(clip.name, clip))
                EngineRuntime.Require().Log.Error($"MusicManager: the clip list names '{clip.name}' twice; the first is kept");
        }
    }

    // ---- settings ----

    public void SetMusic(float shezhi_yinyue11)
    {
        if (AS != null) AS.volume = shezhi_yinyue11;
        setting_Music = shezhi_yinyue11;
        Prefs.SetFloat(MusicKey, shezhi_yinyue11);
    }

    public void SetSoundEffect(float shezhi_yinyue11)
    {
        if (ASyinxiao != null) ASyinxiao.volume = shezhi_yinyue11;
        setting_SoundEffect = shezhi_yinyue11;
        Prefs.SetFloat(SoundEffectKey, shezhi_yinyue11);
    }

    /// <summary>Applies (and stores again) both stored volumes.</summary>
    public void UpdateSetting()
    {
        SetMusic(Prefs.GetFloat(MusicKey, DefaultMusic));
        SetSoundEffect(Prefs.GetFloat(SoundEffectKey, DefaultSoundEffect));
    }

    // ---- sounds ----

    public void Play_ButtonClickSoundEffect() => PlayOneShot("按键音");
    public void Play_ButtonClickSoundEffect_New() => PlayOneShot("按键音");
    public void Play_CloseBtnClickSoundEffect() => PlayOneShot("关闭按钮");
    public void Play_Wheel() => PlayOneShot("转盘");
    public void Play_ButtonClickSoundEffect_LHJ() => PlayOneShot("老虎机按键音");
    public void Play_Reward_LHJ() => PlayOneShot("老虎机中奖");
    public void Play_Stop_LHJ() => PlayOneShot("老虎机停止");
    public void Play_EggBroken_LHJ() => PlayOneShot("彩蛋碎裂");
    public void Play_Spin_LHJ() => SetAndPlay("老虎机转动");
    public void Play_RewardGold_Most() => PlayOneShot("获得金币_多");
    public void Play_RewardGold_Small() => PlayOneShot("获得金币_少");
    public void Play_Sneak_LHJ() => PlayOneShot("偷窃金币");
    public void Play_Attack_LHJ() => PlayOneShot("老虎机攻击的闪电");
    public void Play_SoluteSucessful() => PlayOneShot("购买建造升级");
    public void Play_Solute() => SetAndPlay("建造动画");
    public void Play_Win() => PlayOneShot("xxl_success");
    public void Play_Lose() => PlayOneShot("xxl_fail");
    public void Play_MenuClickSoundEffect() => PlayOneShot("Menu_Click");
    public void Play_Welcome() => PlayOneShot("Welcome");
    public void Play_Gift(int giftIndex) => PlayOneShot("礼物" + giftIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Play_GenerateProp() => PlayOneShot("xxl_genprop");
    public void Play_Effect_HangLieClear() => PlayOneShot("xxl_hanglie");
    public void Play_Effect_HangLieMixClear() => PlayOneShot("propmix_1");
    public void Play_PropMix2() => PlayOneShot("propmix_2");
    public void Play_PropMix3() => PlayOneShot("propmix_3");
    public void Play_PropMix5() => PlayOneShot("propmix_5");
    public void Play_PropMix6() => PlayOneShot("propmix_6");
    public void Play_Effect_BubbleClear() => PlayOneShot("xxl_bubblebreak");
    public void Play_Effect_QiQiuClear() => PlayOneShot("xxl_balloonbreak");
    public void Play_Effect_CreateAStar() => PlayOneShot("xxl_genstar");
    public void Play_Effect_BlockClear() => PlayOneShot("xxl_icebreak");
    public void Play_Effect_PopBoard() => PlayOneShot("popboard");
    public void Play_Effect_ItemClear1() => PlayOneShot("xxl_itemclear");
    public void Play_Effect_ItemClear2() => PlayOneShot("xxl_bomb");

    /// <summary>The main-screen music.</summary>
    public void Play_Effect_BGM1() => PlayMusic("main_bgm");

    /// <summary>The board music, one of two tracks with even chance.</summary>
    public void Play_Effect_BGM2() => PlayMusic(GameRandom.Range(0, 2) == 0 ? "xxl1_bgm" : "xxl2_bgm");

    /// <summary>The clip of a sound key: from the cache, else loaded once from the packaged sounds.</summary>
    private AudioClip? GetClip(string key)
    {
        if (acDic.TryGetValue(key, out var cached)) return cached;
        var clip = BundleManager.LoadAudioClip(key, ".ogg", SoundFolder);
        if (clip == null) Debuger.LogWarning($"Sound '{key}' is not packaged under {SoundFolder}/; it stays silent");
        acDic[key] = clip;
        return clip;
    }

    /// <summary>Plays the clip once over the effect source at the stored effect volume.</summary>
    public void PlayAudioSource(AudioClip? clip)
    {
        if (clip == null || ASyinxiao == null) return;
        setting_SoundEffect = Prefs.GetFloat(SoundEffectKey, DefaultSoundEffect);
        ASyinxiao.PlayOneShot(clip, setting_SoundEffect);
    }

    private void PlayOneShot(string key) => PlayAudioSource(GetClip(key));

    // The effect source's own clip, so that the caller can stop it.
    private void SetAndPlay(string key)
    {
        var clip = GetClip(key);
        if (ASyinxiao == null) return;
        ASyinxiao.clip = clip;
        ASyinxiao.Play();
    }

    private void PlayMusic(string key)
    {
        if (AS != null) AS.Stop();
        StopAllCoroutines();
        var clip = GetClip(key);
        if (AS == null) return;
        AS.clip = clip;
        AS.Play();
    }
}
