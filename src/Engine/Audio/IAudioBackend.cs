namespace Zolvane.Engine;

/// <summary>
/// Where sound goes. A voice is one playing clip, named by a positive id; id 0 means nothing was started.
/// Calls with an unknown or finished voice do nothing. Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the clip; volume 0..1, pitch 1 = normal speed. Returns the voice id, or 0.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>Whether the voice is still sounding (paused voices are not).</summary>
    bool IsPlaying(int voice);
}
