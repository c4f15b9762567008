namespace Zolvane.Engine;

/// <summary>Plays nothing: the backend of headless runs and of machines without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int m_NextVoice;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++m_NextVoice;

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;
}
