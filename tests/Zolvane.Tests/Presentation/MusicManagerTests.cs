/*
 * Checks which clip each MusicManager operation plays, at what volume and on which source. A
 * recording audio backend takes the place of real output, so the tests read the clip names,
 * volumes, loop flags and stops it has collected. Make builds the manager as a scene would hold
 * it, and waking it applies the stored volumes and the clip list. Settings, Resources.Root and the
 * clips passed to Make must therefore be in place before Make is called. Clips come from the
 * repository's Resources folder unless a test points the root at an empty one.
 */
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Tests.Presentation;

public sealed class MusicManagerTests : IDisposable
{
    private readonly EngineHost m_Host = new();
    private readonly RecordingAudioBackend m_Audio = new();
    /// <summary>
    /// Nothing is written to this folder. As Resources.Root it makes each clip load come up empty.
    /// </summary>
    private readonly TempFolder m_Empty = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no recorded plays or settings
    /// carry over from one test to the next.
    /// </summary>
    public MusicManagerTests()
    {
        m_Host.Runtime.Audio.Backend = m_Audio;
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Empty.Dispose();
    }

    private ISettingsStore Settings => m_Host.Runtime.Settings;

    /// <summary>The scene object: the manager with its two sources, set before it wakes.</summary>
    private MusicManager Make(params AudioClip[] clipList)
    {
        var go = new GameObject("MusicManager");
        // While the object is inactive the manager does not wake on AddComponent, which leaves
        // time to assign its sources and clips.
        go.SetActive(false);
        var music = new GameObject("AS").AddComponent<AudioSource>();
        var effects = new GameObject("ASyinxiao").AddComponent<AudioSource>();
        music.transform.SetParent(go.transform, false);
        effects.transform.SetParent(go.transform, false);
        // Neither source may start by itself on activation, or the play counts in the tests would
        // be off. Only the music source loops.
        music.playOnAwake = effects.playOnAwake = false;
        music.loop = true;
        var m = go.AddComponent<MusicManager>();
        (m.AS, m.ASyinxiao) = (music, effects);
        m.m_ClipList.AddRange(clipList);
        // Activation wakes the manager, which now finds both sources and the full clip list and
        // reads the stored volumes.
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Each row pairs a method with the name of the clip it must play. Methods are named by nameof,
    /// so a rename breaks the build and not the test run. Two click methods share one clip.
    /// </summary>
    public static TheoryData<string, string> OneShots => new()
    {
        { nameof(MusicManager.Play_ButtonClickSoundEffect), "按键音" },
        { nameof(MusicManager.Play_ButtonClickSoundEffect_New), "按键音" },
        { nameof(MusicManager.Play_CloseBtnClickSoundEffect), "关闭按钮" },
        { nameof(MusicManager.Play_Wheel), "转盘" },
        { nameof(MusicManager.Play_ButtonClickSoundEffect_LHJ), "老虎机按键音" },
        { nameof(MusicManager.Play_Reward_LHJ), "老虎机中奖" },
        { nameof(MusicManager.Play_Stop_LHJ), "老虎机停止" },
        { nameof(MusicManager.Play_EggBroken_LHJ), "彩蛋碎裂" },
        { nameof(MusicManager.Play_RewardGold_Most), "获得金币_多" },
        { nameof(MusicManager.Play_RewardGold_Small), "获得金币_少" },
        { nameof(MusicManager.Play_Sneak_LHJ), "偷窃金币" },
        { nameof(MusicManager.Play_Attack_LHJ), "老虎机攻击的闪电" },
        { nameof(MusicManager.Play_SoluteSucessful), "购买建造升级" },
        { nameof(MusicManager.Play_Win), "xxl_success" },
        { nameof(MusicManager.Play_Lose), "xxl_fail" },
        { nameof(MusicManager.Play_MenuClickSoundEffect), "Menu_Click" },
        { nameof(MusicManager.Play_Welcome), "Welcome" },
        { nameof(MusicManager.Play_GenerateProp), "xxl_genprop" },
        { nameof(MusicManager.Play_Effect_HangLieClear), "xxl_hanglie" },
        { nameof(MusicManager.Play_Effect_HangLieMixClear), "propmix_1" },
        { nameof(MusicManager.Play_PropMix2), "propmix_2" },
        { nameof(MusicManager.Play_PropMix3), "propmix_3" },
        { nameof(MusicManager.Play_PropMix5), "propmix_5" },
        { nameof(MusicManager.Play_PropMix6), "propmix_6" },
        { nameof(MusicManager.Play_Effect_BubbleClear), "xxl_bubblebreak" },
        { nameof(MusicManager.Play_Effect_QiQiuClear), "xxl_balloonbreak" },
        { nameof(MusicManager.Play_Effect_CreateAStar), "xxl_genstar" },
        { nameof(MusicManager.Play_Effect_BlockClear), "xxl_icebreak" },
        { nameof(MusicManager.Play_Effect_PopBoard), "popboard" },
        { nameof(MusicManager.Play_Effect_ItemClear1), "xxl_itemclear" },
        { nameof(MusicManager.Play_Effect_ItemClear2), "xxl_bomb" },
    };

    /// <summary>
    /// Type.EmptyTypes selects the overload without parameters. An operation that gains a parameter
    /// is no longer found and fails here with a null reference.
    /// </summary>
    private static void Call(MusicManager m, string operation) =>
        typeof(MusicManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(m, null);

    [Theory]
    [MemberData(nameof(OneShots))]
    public void AOneShotPlaysItsClipOnceAtTheEffectSettingAppliedTwice(string operation, string key)
    {
        // The setting counts twice, once as the volume of the source and once as the scale of the
        // one-shot, so 0.5 is heard as 0.5 × 0.5 = 0.25.
        Settings.SetFloat(MusicManager.SoundEffectKey, 0.5f);
        var m = Make();
        Call(m, operation);
        Call(m, operation);

        Assert.Equal(2, m_Audio.PlayCount(key));
        Assert.All(m_Audio.Plays, p => Assert.Equal((key, 0.25f, false), (p.ClipName, p.Volume, p.Loop)));
        // A one-shot must leave the source's own clip alone, unlike the set-and-play sounds
        // further down.
        Assert.Null(m.ASyinxiao!.clip);
    }

    [Theory]
    [InlineData(0, "礼物0")]
    [InlineData(3, "礼物3")]
    public void GiftSoundsAreNumbered(int index, string key)
    {
        var m = Make();
        m.Play_Gift(index);
        Assert.Equal(key, Assert.Single(m_Audio.Plays).ClipName);
    }

    /// <summary>
    /// These sounds are assigned to the source as its clip, so a caller can end them with Stop on
    /// the source.
    /// </summary>
    [Theory]
    [InlineData(nameof(MusicManager.Play_Spin_LHJ), "老虎机转动")]
    [InlineData(nameof(MusicManager.Play_Solute), "建造动画")]
    public void SetAndPlaySoundsBecomeTheEffectSourcesOwnClip(string operation, string key)
    {
        // Even at volume 0 the clip must be set and count as playing; muting does not skip the
        // call.
        Settings.SetFloat(MusicManager.SoundEffectKey, 0f);
        var m = Make();
        Call(m, operation);
        Assert.Equal(key, m.ASyinxiao!.clip!.name);
        Assert.True(m.ASyinxiao.isPlaying);
        Assert.Equal((key, 0f), (m_Audio.Plays[0].ClipName, m_Audio.Plays[0].Volume));

        m.ASyinxiao.Stop();
        Assert.False(m.ASyinxiao.isPlaying);
    }

    [Fact]
    public void FirstStartAppliesAndStoresTheDefaultVolumes()
    {
        var m = Make();
        Assert.Equal(0.7f, m.AS!.volume);
        Assert.Equal(1f, m.ASyinxiao!.volume);
        // The fallback of -1 is no valid volume, so these checks fail unless the defaults were
        // really written to the store.
        Assert.Equal(0.7f, Settings.GetFloat(MusicManager.MusicKey, -1));
        Assert.Equal(1f, Settings.GetFloat(MusicManager.SoundEffectKey, -1));

        m.Play_Effect_BGM1();
        var play = Assert.Single(m_Audio.Plays);
        Assert.Equal(("main_bgm", 0.7f, true), (play.ClipName, play.Volume, play.Loop));
    }

    [Fact]
    public void StoredVolumesAreReadAtWakeAndChangesAreStoredAtOnce()
    {
        // The volumes are stored before Make because the manager applies them to its sources as it
        // wakes.
        Settings.SetFloat(MusicManager.MusicKey, 0.25f);
        Settings.SetFloat(MusicManager.SoundEffectKey, 0.5f);
        var m = Make();
        Assert.Equal((0.25f, 0.5f), (m.AS!.volume, m.ASyinxiao!.volume));

        m.SetMusic(0);
        Assert.Equal((0f, 0f), (m.AS.volume, Settings.GetFloat(MusicManager.MusicKey, -1)));
        m.SetMusic(1);
        Assert.Equal((1f, 1f), (m.AS.volume, Settings.GetFloat(MusicManager.MusicKey, -1)));

        m.SetSoundEffect(0);
        m.Play_Win();
        // Muted effects are still sent to the backend, with volume 0, so exactly one play is
        // recorded.
        Assert.Equal(0f, Assert.Single(m_Audio.Plays).Volume);
        Assert.Equal(0f, Settings.GetFloat(MusicManager.SoundEffectKey, -1));
    }

    /// <summary>
    /// The two factors come from different places: the source keeps the 0.5 from SetSoundEffect,
    /// while the scale is read from the settings for each effect. Two stored values would give 1,
    /// and two old ones 0.25.
    /// </summary>
    [Fact]
    public void AnEffectVolumeStoredElsewhereCountsFromTheNextEffect()
    {
        var m = Make();
        m.SetSoundEffect(0.5f);
        Settings.SetFloat(MusicManager.SoundEffectKey, 1f);
        m.Play_Win();
        // Source at 0.5, volume scale read again: 1.
        Assert.Equal(0.5f, Assert.Single(m_Audio.Plays).Volume);
    }

    [Fact]
    public void BoardMusicRestartsWithAnEvenDrawBetweenItsTwoTracks()
    {
        var m = Make();
        // A fixed seed makes the draws repeatable, so the range check below can't fail by chance
        // from run to run.
        m_Host.Runtime.Random.Reseed(11);
        for (int i = 0; i < 40; i++) m.Play_Effect_BGM2();

        var plays = m_Audio.Plays;
        Assert.Equal(40, plays.Count);
        Assert.All(plays, p => Assert.Contains(p.ClipName, new[] { "xxl1_bgm", "xxl2_bgm" }));
        // An even draw over 40 plays centres on 20. The wide range only rules out a draw that
        // clearly favours one track.
        Assert.InRange(m_Audio.PlayCount("xxl1_bgm"), 10, 30);
        Assert.Equal(1, m_Audio.LiveVoices);
        // Each new track stops the one before it, so 40 plays give 39 stops and leave a single
        // live voice.
        Assert.Equal(39, m_Audio.Records.Count(r => r.Kind == AudioRecordKind.Stop));

        var first = string.Join(",", plays.Select(p => p.ClipName));
        m_Audio.Clear();
        // The same seed must bring the same order of tracks, which shows that the choice uses the
        // runtime's random source and no other.
        m_Host.Runtime.Random.Reseed(11);
        for (int i = 0; i < 40; i++) m.Play_Effect_BGM2();
        Assert.Equal(first, string.Join(",", m_Audio.Plays.Select(p => p.ClipName)));
    }

    [Fact]
    public void ASoundThatIsNotPackagedStaysSilentAndIsNotLoadedAgain()
    {
        Resources.Root = m_Empty.Path;
        var m = Make();
        m.Play_Win();
        Assert.True(m.acDic.ContainsKey("xxl_success"));
        // A failed load is remembered as a null entry under the clip name, so having the key does
        // not mean having a clip.
        Assert.Null(m.acDic["xxl_success"]);

        // The real folder is back, so a second load would find the clip. Still hearing nothing
        // shows that the remembered miss is used.
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
        m.Play_Win();
        Assert.Empty(m_Audio.Plays);
    }

    [Fact]
    public void AClipOfTheSceneListIsUsedWithoutLoading()
    {
        Resources.Root = m_Empty.Path;
        // 441 samples of one channel at 44100 per second make a clip of 10 ms. With the root
        // empty, only the list can supply it.
        var own = AudioClip.Create("按键音", new short[441], 1, 44100);
        // The second clip has the same name: the first one has to win, and the duplicate is logged
        // as an error.
        var m = Make(own, AudioClip.Create("按键音", new short[441], 1, 44100));
        m.Play_ButtonClickSoundEffect();
        Assert.Equal("按键音", Assert.Single(m_Audio.Plays).ClipName);
        Assert.Same(own, m.acDic["按键音"]);
        Assert.True(m_Host.Log.Contains("twice", LogLevel.Error));
    }

    [Fact]
    public void TheServiceIsFoundAsThePersistentSingleton()
    {
        var m = Make();
        // Instance has to return the manager already in the scene. A newly created one would lack
        // the two sources assigned in Make.
        Assert.Same(m, Zolvane.Foundation.MyMonoSingleton<MusicManager>.Instance);
    }
}
