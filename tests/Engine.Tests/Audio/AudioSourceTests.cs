/*
 * Drives AudioSource in fixed frames of game time and checks its state against the calls that a
 * RecordingAudioBackend receives. The constructor installs that backend in the host's AudioSystem,
 * Source builds a component on its own object, and the tests then alternate source calls with
 * m_Host.Step. Expected times are frame counts times Frame, so changing Frame or a clip length
 * means reworking the step counts.
 */
namespace Zolvane.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly EngineHost m_Host = new(frameRate: 1f / Frame);
    private readonly RecordingAudioBackend m_Backend = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the recording starts empty, and it is in
    /// place before any source exists.
    /// </summary>
    public AudioSourceTests() => AudioSystem.For(m_Host.Runtime).Backend = m_Backend;

    public void Dispose() => m_Host.Dispose();

    /// <summary>A silent clip of the given length at 1 kHz.</summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new short[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The object stays inactive while it is set up. Added to an active object, the source would be
    /// enabled before playOnAwake and clip had their values.
    /// </summary>
    private AudioSource Source(bool playOnAwake = false, AudioClip? clip = null)
    {
        var go = new GameObject("Sound");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void ANonLoopingClipStopsPlayingAfterItsLengthOfGameTime()
    {
        var s = Source(clip: Clip("beep", 0.5f));
        s.volume = 0.8f;

        s.Play();
        Assert.True(s.isPlaying);
        var play = Assert.Single(m_Backend.Plays);
        Assert.Equal(("beep", 0.8f, false), (play.ClipName, play.Volume, play.Loop));

        m_Host.Step(9); // 0.45 s
        Assert.True(s.isPlaying);
        // Nine frames of 0.05 s add up with float rounding, so the time is compared to three
        // decimals.
        Assert.Equal(0.45f, s.time, 3);
        m_Host.Step(1); // 0.5 s: the end
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// The playhead wraps by the clip length: 14 frames are 0.7 s, and 0.7 - 0.5 leaves 0.2 s.
    /// </summary>
    [Fact]
    public void ALoopingClipKeepsPlayingAndItsTimeWraps()
    {
        var s = Source(clip: Clip("music", 0.5f));
        s.loop = true;

        s.Play();
        m_Host.Step(14); // 0.7 s

        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, s.time, 3);
        Assert.True(Assert.Single(m_Backend.Plays).Loop);
    }

    /// <summary>
    /// The source has no clip of its own, yet it can play one-shots and counts as playing while one
    /// lasts. The volumes are 0.5 * 0.5 = 0.25 and, with the scale left out, 0.5 * 1 = 0.5.
    /// </summary>
    [Fact]
    public void OneShotsPlayAtTheSourceVolumeTimesTheirScaleAndOverlap()
    {
        var click = Clip("click", 0.2f);
        var s = Source();
        s.volume = 0.5f;

        s.PlayOneShot(click, 0.5f);
        m_Host.Step(2);
        s.PlayOneShot(click);

        Assert.Equal([0.25f, 0.5f], m_Backend.Plays.Select(p => p.Volume));
        Assert.All(m_Backend.Plays, p => Assert.Equal("click", p.ClipName));
        Assert.True(s.isPlaying);
        m_Host.Step(2); // first ended at 0.2 s, second runs until 0.3 s
        Assert.True(s.isPlaying);
        m_Host.Step(2);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The voice volume is source volume times one-shot scale times master volume, and zero when
    /// muted. With 0.6, 0.5 and 0.5 the one-shot gets 0.15. The 10 s clips keep both voices alive
    /// throughout.
    /// </summary>
    [Fact]
    public void VolumeMuteAndMasterVolumeReachPlayingVoices()
    {
        var s = Source(clip: Clip("bgm", 10f));
        s.Play();
        s.PlayOneShot(Clip("fx", 10f), 0.5f);
        int main = m_Backend.Plays[0].Voice, shot = m_Backend.Plays[1].Voice;

        s.volume = 0.6f;
        Assert.Equal((0.6f, 0.3f), (m_Backend.VolumeOf(main), m_Backend.VolumeOf(shot)));

        AudioSystem.For(m_Host.Runtime).volume = 0.5f;
        Assert.Equal((0.3f, 0.15f), (m_Backend.VolumeOf(main), m_Backend.VolumeOf(shot)));

        s.mute = true;
        Assert.Equal((0f, 0f), (m_Backend.VolumeOf(main), m_Backend.VolumeOf(shot)));
        Assert.True(s.isPlaying); // muted, not stopped

        s.mute = false;
        Assert.Equal(0.3f, m_Backend.VolumeOf(main));
    }

    [Fact]
    public void PlayRestartsAndStopEndsTheClipAndEveryOneShot()
    {
        var s = Source(clip: Clip("spin", 2f));
        s.Play();
        m_Host.Step(4);
        s.PlayOneShot(Clip("fx", 2f));
        s.Play(); // restart: the old voice stops, a new one starts from 0

        Assert.Equal(3, m_Backend.Plays.Count);
        Assert.Equal(0f, s.time);
        // There is exactly one stop so far, for the first voice: restarting the clip leaves the
        // one-shot running. Only Stop below ends both.
        Assert.Equal(m_Backend.Plays[0].Voice, Assert.Single(m_Backend.Records, r => r.Kind == AudioRecordKind.Stop).Voice);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, m_Backend.LiveVoices);
    }

    [Fact]
    public void ChangingTheClipWhilePlayingStopsIt()
    {
        var s = Source(clip: Clip("a", 2f));
        s.Play();

        s.clip = Clip("b", 2f);

        Assert.False(s.isPlaying);
        Assert.Equal(0, m_Backend.LiveVoices);
    }

    [Fact]
    public void PauseHoldsThePlayheadAndTheEndMovesBack()
    {
        var s = Source(clip: Clip("voice", 0.5f));
        s.Play();
        m_Host.Step(4); // 0.2 s
        s.Pause();

        // A full second passes, longer than the 0.3 s left in the clip, so an end time that
        // ignored the pause would already have gone by.
        m_Host.Step(20);
        Assert.False(s.isPlaying);
        Assert.Equal(0.2f, s.time, 3);

        s.UnPause();
        m_Host.Step(5); // 0.45 s into the clip
        Assert.True(s.isPlaying);
        m_Host.Step(1);
        Assert.False(s.isPlaying);
        Assert.Contains(m_Backend.Records, r => r.Kind == AudioRecordKind.Pause);
        Assert.Contains(m_Backend.Records, r => r.Kind == AudioRecordKind.Resume);
    }

    /// <summary>
    /// Clip time is game time multiplied by pitch, so the 1 s clip ends after 10 frames: 0.5 s * 2.
    /// </summary>
    [Fact]
    public void PitchSpeedsTheClockUp()
    {
        var s = Source(clip: Clip("fast", 1f));
        s.pitch = 2f;
        s.Play();

        m_Host.Step(9); // 0.45 s of game time, 0.9 s of clip
        Assert.True(s.isPlaying);
        m_Host.Step(1);
        Assert.False(s.isPlaying);
        Assert.Equal(2f, m_Backend.Plays[0].Pitch);
    }

    [Fact]
    public void PlayOnAwakeStartsOnEveryEnableAndDisablingStops()
    {
        var s = Source(playOnAwake: true, clip: Clip("loop", 5f));
        Assert.True(s.isPlaying);

        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, m_Backend.LiveVoices);

        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(2, m_Backend.PlayCount("loop"));
    }

    /// <summary>
    /// Neither an inactive object nor a missing clip may reach the backend. Reactivating in between
    /// starts nothing either, since Source leaves playOnAwake off by default.
    /// </summary>
    [Fact]
    public void ASourceOnAnInactiveObjectOrWithoutAClipPlaysNothing()
    {
        var s = Source(clip: Clip("x", 1f));
        s.gameObject.SetActive(false);

        s.Play();
        s.PlayOneShot(Clip("y", 1f));
        s.gameObject.SetActive(true);
        s.clip = null;
        s.Play();
        s.PlayOneShot(null);

        Assert.Empty(m_Backend.Plays);
        Assert.True(m_Host.Log.Contains("AudioSource.Play on 'Sound' ignored", LogLevel.Warning));
    }

    /// <summary>
    /// The old backend must end with no live voices and the new one must get a single play, so the
    /// clip is neither heard twice nor lost.
    /// </summary>
    [Fact]
    public void ReplacingTheBackendMovesAPlayingClipOver()
    {
        var s = Source(clip: Clip("bgm", 5f));
        s.loop = true;
        s.Play();
        var next = new RecordingAudioBackend();

        AudioSystem.For(m_Host.Runtime).Backend = next;

        Assert.Equal(0, m_Backend.LiveVoices);
        Assert.Equal("bgm", Assert.Single(next.Plays).ClipName);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void EachRuntimeHasItsOwnAudioSystem()
    {
        using var other = new EngineHost();
        Assert.NotSame(AudioSystem.For(m_Host.Runtime), AudioSystem.For(other.Runtime));
        Assert.Same(AudioSystem.For(other.Runtime), AudioSystem.For(other.Runtime));
        // A runtime that was given no backend uses the silent one.
        Assert.IsType<SilentAudioBackend>(AudioSystem.For(other.Runtime).Backend);
        // Makes the fixture's runtime current again after the second host was created, before both
        // are disposed.
        m_Host.Runtime.MakeCurrent();
    }
}
