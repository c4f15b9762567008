namespace Zolvane.Engine;

/// <summary>
/// Wraps a real backend so that sound can never crash the game: if creating it or any later call throws
/// (no audio device, missing native library), the fault is logged once and everything from then on goes
/// to a silent backend.
/// </summary>
public sealed class GuardedAudioBackend : IAudioBackend, IDisposable
{
    private readonly EngineLog m_Log;
    private IAudioBackend m_Inner;

    public GuardedAudioBackend(Func<IAudioBackend> create, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(create);
        m_Log = log ?? throw new ArgumentNullException(nameof(log));
        try
        {
            m_Inner = create() ?? throw new InvalidOperationException("the audio backend factory returned nothing");
        }
        catch (Exception e)
        {
            m_Inner = GoSilent(e);
        }
    }

    /// <summary>True once the real backend has failed (or could not be created).</summary>
    public bool IsSilent { get; private set; }

    /// <summary>Why it went silent, or null.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>The backend calls currently go to.</summary>
    public IAudioBackend Inner => m_Inner;

    private IAudioBackend GoSilent(Exception e)
    {
        if (!IsSilent)
        {
            IsSilent = true;
            FailureReason = $"{e.GetType().Name}: {e.Message}";
            m_Log.Warning($"Audio unavailable, continuing without sound ({FailureReason})");
            if (m_Inner is IDisposable d)
            {
                try { d.Dispose(); } catch { /* the backend is already broken */ }
            }
        }
        return m_Inner = new SilentAudioBackend();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        try { return m_Inner.Play(clip, volume, pitch, loop); }
        catch (Exception e) { return GoSilent(e).Play(clip, volume, pitch, loop); }
    }

    public void SetVolume(int voice, float volume)
    {
        try { m_Inner.SetVolume(voice, volume); }
        catch (Exception e) { GoSilent(e); }
    }

    public void SetPitch(int voice, float pitch)
    {
        try { m_Inner.SetPitch(voice, pitch); }
        catch (Exception e) { GoSilent(e); }
    }

    public void Pause(int voice)
    {
        try { m_Inner.Pause(voice); }
        catch (Exception e) { GoSilent(e); }
    }

    public void Resume(int voice)
    {
        try { m_Inner.Resume(voice); }
        catch (Exception e) { GoSilent(e); }
    }

    public void Stop(int voice)
    {
        try { m_Inner.Stop(voice); }
        catch (Exception e) { GoSilent(e); }
    }

    public bool IsPlaying(int voice)
    {
        try { return m_Inner.IsPlaying(voice); }
        catch (Exception e) { GoSilent(e); return false; }
    }

    /// <summary>Releases the real backend (its voices and device buffers) when it has any.</summary>
    public void Dispose()
    {
        if (m_Inner is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception e) { m_Log.Warning($"Audio shutdown failed: {e.Message}"); }
        m_Inner = new SilentAudioBackend();
    }
}
