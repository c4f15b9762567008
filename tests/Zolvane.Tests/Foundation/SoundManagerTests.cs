/*
 * Checks SoundManager against a recording audio backend, so playback is judged by the requests
 * made and not by real sound. Clips are registered by name, then played as one-shot effects or as
 * looping music on the manager's own source, m_Sound.audio. Two stored integer switches, one for
 * effects and one for music, decide whether anything plays. The constructor installs the backend
 * and adds the manager; Dispose restores the shared log switch.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

// Its log lines go through Debuger, whose display switch other tests turn.
[Collection(DebugerCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test turned the switch on.
    /// </summary>
    private readonly bool m_ShowLog = Debuger.isShowLog;
    private readonly EngineHost m_Host = new();
    private readonly RecordingAudioBackend m_Audio = new();
    private readonly SoundManager m_Sound;

    public SoundManagerTests()
    {
        Debuger.isShowLog = true;
        m_Host.Runtime.Audio.Backend = m_Audio;
        new GameObject(AppFacade.HostObjectName);
        m_Sound = AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Debuger.isShowLog = m_ShowLog;
    }

    /// <summary>
    /// 4410 samples at 44100 per second, in one channel, make a tenth of a second of silence.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new short[4410], 1, 44100);

    private ISettingsStore Settings => m_Host.Runtime.Settings;

    [Fact]
    public void ARegisteredEffectPlaysOnceFromTheFixedPointWhateverPositionIsGiven()
    {
        m_Sound.Add("xxl_bomb", Clip("xxl_bomb"));
        m_Sound.Play("xxl_bomb", new Vector3(300, 400, 0));

        var play = Assert.Single(m_Audio.Plays);
        Assert.Equal(("xxl_bomb", 1f, false), (play.ClipName, play.Volume, play.Loop));
        // Leaves out the music source, so exactly one other source must exist: the one made for
        // the effect.
        var source = m_Host.Runtime.Audio.Sources.Single(s => s != m_Sound.audio);
        Assert.Equal(SoundManager.EffectPoint, source.transform.position);
        Assert.Equal(new Vector3(0, 0, -10), SoundManager.EffectPoint);
    }

    [Fact]
    public void EffectsSwitchedOffPlayNothingAndSaySo()
    {
        m_Sound.Add("xxl_bomb", Clip("xxl_bomb"));
        Settings.SetInt(SoundManager.SoundEffectKey, 0);
        m_Sound.Play("xxl_bomb", Vector3.Zero);
        // The overload that takes a clip directly must obey the switch too, not just the lookup by
        // name.
        m_Sound.Play(Clip("direct"), Vector3.Zero);
        Assert.Empty(m_Audio.Plays);
        Assert.True(m_Host.Log.Contains("不能播放声音", LogLevel.Error));
    }

    [Fact]
    public void AnUnknownNameIsLoggedAndIgnored()
    {
        m_Sound.Play("nope", Vector3.Zero);
        m_Sound.PlayBacksound("nope", true);
        Assert.Empty(m_Audio.Plays);
        // One line from the effect call and one from the music call.
        Assert.Equal(2, m_Host.LogLines.Count(l => l.Text.Contains("没有找到该音频文件  nope", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An empty name or a null clip is skipped silently, but reusing a name throws and leaves the
    /// first clip in place.
    /// </summary>
    [Fact]
    public void AddIgnoresEmptyEntriesAndRefusesASecondClipOfAName()
    {
        var first = Clip("a");
        m_Sound.Add("", Clip("x"));
        m_Sound.Add("b", null!);
        m_Sound.Add("a", first);
        Assert.Throws<ArgumentException>(() => m_Sound.Add("a", Clip("other")));

        m_Sound.Play("a");
        Assert.Equal("a", Assert.Single(m_Audio.Plays).ClipName);
        m_Sound.Play("b");
        // The count is still one: "b" was given a null clip, so it was never registered and plays
        // nothing.
        Assert.Single(m_Audio.Plays);
    }

    [Fact]
    public void LoadAudioClipLoadsAPackagedClipOnceAndRegistersItUnderItsPath()
    {
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
        var clip = m_Sound.LoadAudioClip("Sounds/xxl_bomb");
        Assert.NotNull(clip);
        // The second load must return the same object, where registering the path again would
        // throw as a duplicate.
        Assert.Same(clip, m_Sound.LoadAudioClip("Sounds/xxl_bomb"));
        Assert.Null(m_Sound.LoadAudioClip("Sounds/none"));
        m_Sound.Play("Sounds/xxl_bomb");
        Assert.Single(m_Audio.Plays);
    }

    [Fact]
    public void MusicLoopsAndIsNotRestartedByTheSameName()
    {
        m_Sound.Add("main_bgm", Clip("main_bgm"));
        m_Sound.PlayBacksound("main_bgm", true);
        m_Sound.PlayBacksound("main_bgm", true);

        var play = Assert.Single(m_Audio.Plays);
        Assert.True(play.Loop);
        Assert.True(m_Sound.audio!.isPlaying);

        // Passing false stops the music and also clears the clip, so there is nothing left to
        // resume.
        m_Sound.PlayBacksound("main_bgm", false);
        Assert.False(m_Sound.audio.isPlaying);
        Assert.Null(m_Sound.audio.clip);
    }

    [Fact]
    public void TheMusicSwitchStopsTheSourceAndPlaysTheClipItKept()
    {
        m_Sound.Add("main_bgm", Clip("main_bgm"));
        m_Sound.PlayBacksound("main_bgm", true);

        // Unlike PlayBacksound with false, switching music off keeps the clip on the source, which
        // lets the switch start it again without a name.
        m_Sound.MuteOrUnmuteMusic(0);
        Assert.False(m_Sound.audio!.isPlaying);
        Assert.Equal("main_bgm", m_Sound.audio.clip!.name);
        Assert.False(m_Sound.CanPlayBackSound());

        m_Sound.MuteOrUnmuteMusic(1);
        Assert.True(m_Sound.audio.isPlaying);
        // The first play came from PlayBacksound and the second from switching the music back on.
        Assert.Equal(2, m_Audio.PlayCount("main_bgm"));
        Assert.Equal(1, Settings.GetInt(SoundManager.BackSoundKey));
    }

    /// <summary>
    /// Null stands for a switch that was never stored, which counts as on. Among stored values only
    /// 1 is on, so 2 and -1 are off just like 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void ASwitchIsOnOnlyWhenItHoldsOne(int? stored, bool on)
    {
        if (stored is int v)
        {
            Settings.SetInt(SoundManager.SoundEffectKey, v);
            Settings.SetInt(SoundManager.BackSoundKey, v);
        }
        Assert.Equal(on, m_Sound.CanPlaySoundEffect());
        Assert.Equal(on, m_Sound.CanPlayBackSound());
    }

    [Theory]
    [InlineData("SoundEffect", SoundManager.SoundEffectKey)]
    [InlineData("BackSound", SoundManager.BackSoundKey)]
    public void MuteAndUnmuteStoreTheNamedSwitch(string type, string key)
    {
        m_Sound.Mute(type);
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Settings.GetInt(key, -1));
        m_Sound.Unmute(type);
        Assert.Equal(1, Settings.GetInt(key, -1));
        m_Sound.MuteOrUnmuteSound(0);
        Assert.False(m_Sound.CanPlaySoundEffect());
    }
}
