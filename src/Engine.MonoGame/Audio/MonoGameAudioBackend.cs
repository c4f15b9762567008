using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// Plays voices through MonoGame's sound effects: one <see cref="SoundEffect"/> a clip (built once from its
/// 16-bit samples and kept while the clip lives) and one <see cref="SoundEffectInstance"/> a voice. Create it
/// through <see cref="TryCreate"/>, which falls back to silence when there is no audio device.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly EngineLog m_Log;
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> m_Effects = new();
    private readonly ConditionalWeakTable<AudioClip, string> m_Refused = new();
    private readonly Dictionary<int, SoundEffectInstance> m_Voices = new();
    private readonly List<int> m_Ended = new();
    private int m_NextVoice;
    private bool m_Disposed;

    /// <summary>Opens the audio device; throws (NoAudioHardwareException and the like) when there is none.</summary>
    public MonoGameAudioBackend(EngineLog log)
    {
        m_Log = log ?? throw new ArgumentNullException(nameof(log));
        SoundEffect.Initialize();
    }

    /// <summary>
    /// The backend a desktop host gives its runtime: MonoGame sound when a device opens, otherwise (and from
    /// the first failure of any later call) silence, logged once. Never throws.
    /// </summary>
    public static IAudioBackend TryCreate(EngineLog log) => new GuardedAudioBackend(() => new MonoGameAudioBackend(log), log);

    /// <summary>Voices started and not yet reclaimed (for tests and diagnostics).</summary>
    public int VoiceCount => m_Voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        ReclaimEnded();
        var effect = EffectFor(clip);
        if (effect == null) return 0;

        SoundEffectInstance instance;
        try
        {
            instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Volume(volume);
            instance.Pitch = Pitch(pitch);
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            m_Log.Debug($"Audio: too many voices, '{clip.name}' not played");
            return 0;
        }

        int id = ++m_NextVoice;
        if (id <= 0) id = m_NextVoice = 1;
        m_Voices[id] = instance;
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (m_Voices.TryGetValue(voice, out var i)) i.Volume = Volume(volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (m_Voices.TryGetValue(voice, out var i)) i.Pitch = Pitch(pitch);
    }

    public void Pause(int voice)
    {
        if (m_Voices.TryGetValue(voice, out var i) && i.State == SoundState.Playing) i.Pause();
    }

    public void Resume(int voice)
    {
        if (m_Voices.TryGetValue(voice, out var i) && i.State == SoundState.Paused) i.Resume();
    }

    public void Stop(int voice)
    {
        if (!m_Voices.Remove(voice, out var i)) return;
        i.Stop(true);
        i.Dispose();
    }

    public bool IsPlaying(int voice) => m_Voices.TryGetValue(voice, out var i) && i.State == SoundState.Playing;

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var i in m_Voices.Values)
        {
            i.Stop(true);
            i.Dispose();
        }
        m_Voices.Clear();
        foreach (var kv in m_Effects) kv.Value.Dispose();
        m_Effects.Clear();
    }

    private SoundEffect? EffectFor(AudioClip clip)
    {
        if (m_Effects.TryGetValue(clip, out var effect)) return effect;
        if (m_Refused.TryGetValue(clip, out _)) return null;
        try
        {
            var bytes = MemoryMarshal.AsBytes(clip.GetPcm16()).ToArray();
            if (!BitConverter.IsLittleEndian) SwapBytes(bytes);
            var channels = clip.channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;
            effect = new SoundEffect(bytes, clip.frequency, channels) { Name = clip.name };
        }
        catch (ArgumentException e)
        {
            // A clip the device cannot take (sample rate out of range): that clip stays silent, the rest plays.
            m_Refused.AddOrUpdate(clip, e.Message);
            m_Log.Warning($"Audio: clip '{clip.name}' cannot be played ({clip.frequency} Hz, {clip.channels} ch): {e.Message}");
            return null;
        }
        m_Effects.AddOrUpdate(clip, effect);
        return effect;
    }

    // Voices that ended by themselves give their instances back.
    private void ReclaimEnded()
    {
        foreach (var kv in m_Voices)
            if (kv.Value.State == SoundState.Stopped) m_Ended.Add(kv.Key);
        if (m_Ended.Count == 0) return;
        foreach (var id in m_Ended)
        {
            m_Voices.Remove(id, out var i);
            i?.Dispose();
        }
        m_Ended.Clear();
    }

    private static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    // Playback speed (1 = normal) to MonoGame's pitch in octaves, which spans half to double speed.
    private static float Pitch(float speed) => speed <= 0f || float.IsNaN(speed) ? -1f : Math.Clamp(MathF.Log2(speed), -1f, 1f);

    private static void SwapBytes(byte[] b)
    {
        for (int i = 0; i + 1 < b.Length; i += 2) (b[i], b[i + 1]) = (b[i + 1], b[i]);
    }
}
