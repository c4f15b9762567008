using System.Runtime.CompilerServices;

namespace Zolvane.Engine;

/// <summary>
/// The audio state of one runtime: the backend sources play through (silent until a host sets one), the
/// master volume and the live sources. Reached with <see cref="For"/>.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, AudioSystem> s_Systems = new();

    private readonly List<AudioSource> m_Sources = new();
    private IAudioBackend m_Backend = new SilentAudioBackend();
    private float m_Volume = 1f;

    private AudioSystem(EngineRuntime runtime) => Runtime = runtime;

    public static AudioSystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_Systems.GetValue(runtime, static r => new AudioSystem(r));
    }

    /// <summary>The audio system of the calling thread's runtime.</summary>
    public static AudioSystem Current => For(EngineRuntime.Require());

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Where voices go. Replacing it stops the voices of the old backend; sources that were playing start
    /// again on the new one from the beginning.
    /// </summary>
    public IAudioBackend Backend
    {
        get => m_Backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, m_Backend)) return;
            var snapshot = m_Sources.ToArray();
            foreach (var s in snapshot) s.DetachVoices(m_Backend);
            m_Backend = value;
            foreach (var s in snapshot) s.BackendChanged();
        }
    }

    /// <summary>Master volume 0..1, applied on top of every source's own.</summary>
    public float volume
    {
        get => m_Volume;
        set
        {
            float v = Mathf.Clamp01(float.IsNaN(value) ? 0 : value);
            if (v == m_Volume) return;
            m_Volume = v;
            for (int i = 0; i < m_Sources.Count; i++) m_Sources[i].ApplyVolume();
        }
    }

    /// <summary>The enabled sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => m_Sources;

    internal void Register(AudioSource s)
    {
        if (!m_Sources.Contains(s)) m_Sources.Add(s);
    }

    internal void Unregister(AudioSource s) => m_Sources.Remove(s);
}
