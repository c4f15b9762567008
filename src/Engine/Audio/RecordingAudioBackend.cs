/*
 * Stands in for a sound device by keeping two things: a log of calls and the state of each voice
 * not yet stopped. Play creates a voice and logs it; the other calls look the voice up, change it
 * and log its state after the change, or return unlogged when the id is unknown. Nothing here
 * follows the clip's length, so a voice that does not loop also stays until Stop.
 */
namespace Zolvane.Engine;

/// <summary>
/// Plays nothing and writes down every call, for tests: which clip started on which voice at what volume,
/// and every stop, volume change and pause. A voice counts as playing from its start until it is stopped.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioRecord> m_Records = new();
    private readonly Dictionary<int, Voice> m_Voices = new();
    private int m_NextVoice;

    private sealed class Voice
    {
        public required string Clip;
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    /// <summary>
    /// A live view that grows with later calls, while Plays builds a new list at each read.
    /// </summary>
    public IReadOnlyList<AudioRecord> Records => m_Records;

    /// <summary>The play records, in order.</summary>
    public IReadOnlyList<AudioRecord> Plays => m_Records.FindAll(static r => r.Kind == AudioRecordKind.Play);

    public int PlayCount(string clipName) => m_Records.Count(r => r.Kind == AudioRecordKind.Play && r.ClipName == clipName);

    /// <summary>The voices not stopped yet, paused ones included.</summary>
    public int LiveVoices => m_Voices.Count;

    /// <summary>
    /// An unknown or stopped voice gives 0, the same as a voice set to silence.
    /// </summary>
    public float VolumeOf(int voice) => m_Voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public string? ClipOf(int voice) => m_Voices.TryGetValue(voice, out var v) ? v.Clip : null;

    /// <summary>
    /// Empties the log only: voices stay live and ids go on counting, so a test can drop its setup
    /// calls and still stop earlier voices.
    /// </summary>
    public void Clear() => m_Records.Clear();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Incremented before use, so the first id is 1 and 0 keeps its meaning of nothing started.
        int id = ++m_NextVoice;
        m_Voices[id] = new Voice { Clip = clip.name, Volume = volume, Pitch = pitch, Loop = loop };
        m_Records.Add(new AudioRecord(AudioRecordKind.Play, id, clip.name, volume, pitch, loop));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!m_Voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        Add(AudioRecordKind.Volume, voice, v);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!m_Voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        Add(AudioRecordKind.Pitch, voice, v);
    }

    public void Pause(int voice)
    {
        // Pausing a paused voice is not logged, so the records show changes of state and not
        // repeated requests; Resume does the same.
        if (!m_Voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        Add(AudioRecordKind.Pause, voice, v);
    }

    public void Resume(int voice)
    {
        if (!m_Voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        Add(AudioRecordKind.Resume, voice, v);
    }

    public void Stop(int voice)
    {
        // Removing the voice is what ends it: a second Stop finds nothing and adds no record.
        if (!m_Voices.Remove(voice, out var v)) return;
        Add(AudioRecordKind.Stop, voice, v);
    }

    public bool IsPlaying(int voice) => m_Voices.TryGetValue(voice, out var v) && !v.Paused;

    private void Add(AudioRecordKind kind, int voice, Voice v) =>
        m_Records.Add(new AudioRecord(kind, voice, v.Clip, v.Volume, v.Pitch, v.Loop));
}
