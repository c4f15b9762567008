namespace Zolvane.Engine;

/// <summary>
/// Plays clips through the runtime's audio backend: one clip of its own (Play/Stop/Pause, looping or not)
/// and any number of overlapping one-shots. Whether a sound is still playing follows the frame clock
/// (unscaled, times the pitch), so it reads the same headless as with a device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const float EndTolerance = 1e-4f;

    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private bool m_Mute;

    /// <summary>Whether Play loops the clip; read when playing starts.</summary>
    public bool loop;

    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool playOnAwake = true;

    // Playback state: a copy starts silent.
    [NonCloned] private AudioSystem? m_System;
    [NonCloned] private int m_Voice;
    [NonCloned] private bool m_Playing;
    [NonCloned] private bool m_Paused;
    [NonCloned] private bool m_PlayLoop;
    [NonCloned] private AudioClip? m_PlayClip;
    [NonCloned] private float m_PosBase;
    [NonCloned] private float m_SegStart;
    [NonCloned] private readonly List<OneShot> m_OneShots = new();

    private struct OneShot
    {
        public int Voice;
        public float Scale;
        public float End;       // unscaled time at which it ends, while not paused
        public float Remaining; // seconds left, while paused
    }

    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip)) return;
            m_Clip = value;
            if (m_Playing) StopMain(true);
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => m_Volume;
        set
        {
            float v = Mathf.Clamp01(float.IsNaN(value) ? 0 : value);
            if (v == m_Volume) return;
            m_Volume = v;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed, 1 = normal; 0 holds the sound where it is.</summary>
    public float pitch
    {
        get => m_Pitch;
        set
        {
            float p = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 3f);
            if (p == m_Pitch) return;
            if (m_Playing && !m_Paused)
            {
                m_PosBase = Playhead();
                m_SegStart = Now;
            }
            RebaseOneShots(p);
            m_Pitch = p;
            var backend = BackendOrNull;
            if (backend == null) return;
            if (m_Voice != 0) backend.SetPitch(m_Voice, p);
            for (int i = 0; i < m_OneShots.Count; i++) backend.SetPitch(m_OneShots[i].Voice, p);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => m_Mute;
        set
        {
            if (value == m_Mute) return;
            m_Mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip or a one-shot is sounding (not while paused).</summary>
    public bool isPlaying
    {
        get
        {
            Poll();
            return !m_Paused && (m_Playing || m_OneShots.Count > 0);
        }
    }

    /// <summary>Seconds into the clip of the source's own playback (0 when it is not playing).</summary>
    public float time
    {
        get
        {
            Poll();
            if (!m_Playing || m_PlayClip == null) return 0f;
            float t = Playhead();
            return m_PlayLoop && m_PlayClip.length > 0 ? t % m_PlayClip.length : Math.Min(t, m_PlayClip.length);
        }
    }

    // ---- control ----

    /// <summary>Plays the clip from its start; restarts it when it is already playing.</summary>
    public void Play()
    {
        if (m_Clip == null) return;
        if (!CanSound("Play")) return;
        UnPause();
        StopMain(true);
        var backend = Backend;
        m_Playing = true;
        m_Paused = false;
        m_PlayClip = m_Clip;
        m_PlayLoop = loop;
        m_PosBase = 0f;
        m_SegStart = Now;
        m_Voice = backend.Play(m_Clip, EffectiveVolume(1f), m_Pitch, m_PlayLoop);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain(true);
        var backend = BackendOrNull;
        for (int i = 0; i < m_OneShots.Count; i++) backend?.Stop(m_OneShots[i].Voice);
        m_OneShots.Clear();
        m_Paused = false;
    }

    public void Pause()
    {
        Poll();
        if (m_Paused || (!m_Playing && m_OneShots.Count == 0)) return;
        if (m_Playing) m_PosBase = Playhead();
        m_Paused = true;
        float now = Now;
        var backend = BackendOrNull;
        if (m_Voice != 0) backend?.Pause(m_Voice);
        for (int i = 0; i < m_OneShots.Count; i++)
        {
            var s = m_OneShots[i];
            s.Remaining = Math.Max(0f, s.End - now);
            m_OneShots[i] = s;
            backend?.Pause(s.Voice);
        }
    }

    public void UnPause()
    {
        if (!m_Paused) return;
        m_Paused = false;
        float now = Now;
        m_SegStart = now;
        var backend = BackendOrNull;
        if (m_Voice != 0) backend?.Resume(m_Voice);
        for (int i = 0; i < m_OneShots.Count; i++)
        {
            var s = m_OneShots[i];
            s.End = now + s.Remaining;
            m_OneShots[i] = s;
            backend?.Resume(s.Voice);
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (!CanSound("PlayOneShot")) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        int voice = Backend.Play(clip, EffectiveVolume(volumeScale), m_Pitch, false);
        float duration = m_Pitch > 0 ? clip.length / m_Pitch : float.PositiveInfinity;
        var shot = new OneShot { Voice = voice, Scale = volumeScale, End = Now + duration, Remaining = duration };
        if (m_Paused) Backend.Pause(voice);
        m_OneShots.Add(shot);
    }

    // ---- life cycle ----

    protected override void OnEnable()
    {
        m_System = AudioSystem.For(gameObject.Runtime);
        m_System.Register(this);
        if (playOnAwake && m_Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        m_System?.Unregister(this);
    }

    protected override void Update() => Poll();

    // ---- internals ----

    private AudioSystem System => m_System ??= AudioSystem.For(gameObject.Runtime);

    private IAudioBackend Backend => System.Backend;

    private IAudioBackend? BackendOrNull => m_System?.Backend;

    private float Now => gameObject.Runtime.TimeState.unscaledTime;

    private float Playhead() => m_Paused ? m_PosBase : m_PosBase + (Now - m_SegStart) * m_Pitch;

    private bool CanSound(string what)
    {
        if (isActiveAndEnabled) return true;
        gameObject.Runtime.Log.Warning($"AudioSource.{what} on '{SafeName()}' ignored: the source is disabled or its object inactive");
        return false;
    }

    private string SafeName()
    {
        try { return transform.GetPath(); } catch { return name; }
    }

    private float EffectiveVolume(float scale) => m_Mute ? 0f : m_Volume * scale * (m_System?.volume ?? 1f);

    /// <summary>Ends what has run its length on the clock (no backend call: the voice ended by itself).</summary>
    private void Poll()
    {
        if (m_Paused) return;
        if (m_Playing && !m_PlayLoop && m_PlayClip != null && Playhead() >= m_PlayClip.length - EndTolerance)
        {
            m_Playing = false;
            m_Voice = 0;
            m_PlayClip = null;
        }
        if (m_OneShots.Count == 0) return;
        float now = Now;
        for (int i = m_OneShots.Count - 1; i >= 0; i--)
            if (now >= m_OneShots[i].End - EndTolerance) m_OneShots.RemoveAt(i);
    }

    private void RebaseOneShots(float newPitch)
    {
        if (m_Paused || m_OneShots.Count == 0) return;
        float now = Now;
        for (int i = 0; i < m_OneShots.Count; i++)
        {
            var s = m_OneShots[i];
            float left = (s.End - now) * m_Pitch; // seconds of clip left
            s.End = newPitch > 0 ? now + left / newPitch : float.PositiveInfinity;
            m_OneShots[i] = s;
        }
    }

    private void StopMain(bool callBackend)
    {
        if (callBackend && m_Voice != 0) BackendOrNull?.Stop(m_Voice);
        m_Voice = 0;
        m_Playing = false;
        m_PlayClip = null;
        if (m_OneShots.Count == 0) m_Paused = false;
    }

    internal void ApplyVolume()
    {
        var backend = BackendOrNull;
        if (backend == null) return;
        if (m_Voice != 0) backend.SetVolume(m_Voice, EffectiveVolume(1f));
        for (int i = 0; i < m_OneShots.Count; i++) backend.SetVolume(m_OneShots[i].Voice, EffectiveVolume(m_OneShots[i].Scale));
    }

    /// <summary>The backend is being replaced: stop every voice on the old one.</summary>
    internal void DetachVoices(IAudioBackend old)
    {
        if (m_Voice != 0) old.Stop(m_Voice);
        m_Voice = 0;
        for (int i = 0; i < m_OneShots.Count; i++) old.Stop(m_OneShots[i].Voice);
        m_OneShots.Clear();
    }

    /// <summary>A new backend is in place: the source's own clip starts again on it.</summary>
    internal void BackendChanged()
    {
        if (!m_Playing || m_PlayClip == null) return;
        var clipNow = m_PlayClip;
        bool paused = m_Paused;
        m_PosBase = 0f;
        m_SegStart = Now;
        m_Voice = Backend.Play(clipNow, EffectiveVolume(1f), m_Pitch, m_PlayLoop);
        if (paused) Backend.Pause(m_Voice);
    }
}
