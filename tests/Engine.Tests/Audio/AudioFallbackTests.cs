/*
 * Checks that GuardedAudioBackend turns audio failures into silence with a single warning, whether
 * the inner backend cannot be created or breaks later. FlakyBackend provides the later failure and
 * counts the calls that reach it. The last test puts a silent guard under a real AudioSource and
 * lets game time run, showing that playback still ends on schedule.
 */
namespace Zolvane.Engine.Tests.Audio;

public sealed class AudioFallbackTests
{
    /// <summary>
    /// A type private to these tests, so the guard cannot pass by catching a known exception type.
    /// </summary>
    private sealed class DeviceMissingException(string message) : Exception(message);

    /// <summary>Works until told to fail, then throws from every call, as a backend whose device vanished would.</summary>
    private sealed class FlakyBackend : IAudioBackend
    {
        public bool Broken;
        public int Calls;

        /// <summary>
        /// Counts before throwing, so failed calls are included and the test can tell whether the
        /// guard is still trying.
        /// </summary>
        private void Check()
        {
            Calls++;
            if (Broken) throw new InvalidOperationException("device lost");
        }

        public int Play(AudioClip clip, float volume, float pitch, bool loop) { Check(); return 7; }
        public void SetVolume(int voice, float volume) => Check();
        public void SetPitch(int voice, float pitch) => Check();
        public void Pause(int voice) => Check();
        public void Resume(int voice) => Check();
        public void Stop(int voice) => Check();
        public bool IsPlaying(int voice) { Check(); return true; }
    }

    /// <summary>
    /// 500 mono samples at 1000 Hz last 0.5 s.
    /// </summary>
    private static AudioClip Clip() => AudioClip.Create("beep", new short[500], 1, 1000);

    private static int Warnings(EngineLog log) => log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Audio unavailable"));

    [Fact]
    public void ABackendThatCannotBeCreatedGoesSilentLoggedOnce()
    {
        var log = new EngineLog();

        // The factory throws while the guard is being constructed, and the constructor must absorb
        // it.
        var backend = new GuardedAudioBackend(() => throw new DeviceMissingException("no audio hardware"), log);

        Assert.True(backend.IsSilent);
        Assert.Contains("no audio hardware", backend.FailureReason);
        Assert.IsType<SilentAudioBackend>(backend.Inner);
        int voice = backend.Play(Clip(), 1f, 1f, false);
        backend.SetVolume(voice, 0.5f);
        backend.Stop(voice);
        Assert.False(backend.IsPlaying(voice));
        Assert.Equal(1, Warnings(log));
    }

    [Fact]
    public void ABackendThatFailsLaterSwitchesToSilenceOnTheFirstFault()
    {
        var log = new EngineLog();
        var flaky = new FlakyBackend();
        var backend = new GuardedAudioBackend(() => flaky, log);
        Assert.Equal(7, backend.Play(Clip(), 1f, 1f, false));
        Assert.False(backend.IsSilent);

        flaky.Broken = true;
        backend.SetVolume(7, 0.2f);
        // Read after the fault that triggers the switch, so the five plays that follow must add
        // nothing to it.
        int calls = flaky.Calls;
        for (int i = 0; i < 5; i++) backend.Play(Clip(), 1f, 1f, true);

        Assert.True(backend.IsSilent);
        Assert.Equal(calls, flaky.Calls); // nothing more reaches the broken backend
        Assert.Equal(1, Warnings(log));
    }

    [Fact]
    public void SourcesOverASilentFallbackStillKeepTime()
    {
        using var host = new EngineHost(frameRate: 20);
        AudioSystem.For(host.Runtime).Backend = new GuardedAudioBackend(() => throw new DeviceMissingException("none"), host.Log);
        var go = new GameObject("Music");
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip();

        s.Play();
        s.PlayOneShot(Clip(), 0.5f);
        Assert.True(s.isPlaying);
        // At 20 frames a second this is 10 frames, the full length of both the clip and the
        // one-shot.
        host.RunFor(0.5f);

        Assert.False(s.isPlaying);
        Assert.Equal(1, Warnings(host.Log));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
