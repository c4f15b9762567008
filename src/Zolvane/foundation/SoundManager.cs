using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The scripts' sound service: a table of clips by name that the scripts fill, one-shot effects from it, looping
/// music on the host object's audio source, and two stored on/off switches ("Zolvane_SoundEffect",
/// "Zolvane_BackSound"; 1 is on, anything else off, 1 when nothing is stored).
/// </summary>
[LuaExpose]
public sealed class SoundManager : Manager
{
    public const string SoundEffectKey = "Zolvane_SoundEffect";
    public const string BackSoundKey = "Zolvane_BackSound";
    private const string SwitchPrefix = "Zolvane_";
    private const string NotFound = "没有找到该音频文件  ";
    private const string EffectsOff = "不能播放声音";

    /// <summary>Where one-shot effects are played from, whatever position a caller gives.</summary>
    public static readonly Vector3 EffectPoint = new(0, 0, -10);

    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    private AudioSource? m_Audio;
    private AudioSource? m_EffectSource;

    /// <summary>The live sound manager of this runtime, if any.</summary>
    public static SoundManager? Instance
    {
        get
        {
            var m = PerRuntime<SoundManager>.Get();
            return IsAlive(m) ? m : null;
        }
    }

    /// <summary>The host object's audio source, which plays the music; taken when the component starts.</summary>
    public AudioSource? audio => IsAlive(m_Audio) ? m_Audio : null;

    protected override void Awake() => PerRuntime<SoundManager>.Set(this);

    protected override void Start() => TakeAudioSource();

    private AudioSource TakeAudioSource()
    {
        if (IsAlive(m_Audio)) return m_Audio;
        m_Audio = GetComponent<AudioSource>();
        if (m_Audio == null)
        {
            EngineRuntime.Require().Log.Warning($"'{gameObject.name}' carries no audio source for the music; the sound manager adds one");
            m_Audio = gameObject.AddComponent<AudioSource>();
            m_Audio.playOnAwake = false;
        }
        return m_Audio;
    }

    /// <summary>Adds <paramref name="value"/> under <paramref name="key"/>; an empty name or no clip is ignored.</summary>
    /// <exception cref="ArgumentException">The name is already in the table.</exception>
    public void Add(string key, AudioClip value)
    {
        if (string.IsNullOrEmpty(key) || value == null) return;
        if (!sounds.TryAdd(key, value)) throw new ArgumentException($"A sound named '{key}' is already registered", nameof(key));
    }

    /// <summary>The clip known under <paramref name="path"/>, else the packaged resource at that path (kept under it); null when there is none.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (sounds.TryGetValue(path, out var known)) return known;
        var clip = Resources.Load<AudioClip>(path);
        if (clip != null) sounds[path] = clip;
        return clip;
    }

    public void Play(string clipName) => Play(clipName, EffectPoint);

    /// <summary>Plays the named clip once when effects are on; an unknown name is logged.</summary>
    public void Play(string clipName, Vector3 position)
    {
        if (clipName == null || !sounds.TryGetValue(clipName, out var clip))
        {
            Debuger.Log(NotFound + clipName);
            return;
        }
        if (!CanPlaySoundEffect())
        {
            Debuger.LogError(EffectsOff);
            return;
        }
        PlayAtEffectPoint(clip);
    }

    /// <summary>Plays <paramref name="clip"/> once when effects are on.</summary>
    public void Play(AudioClip clip, Vector3 position)
    {
        if (clip == null || !CanPlaySoundEffect()) return;
        PlayAtEffectPoint(clip);
    }

    // One child source for the effects: the music source's volume does not touch them.
    private void PlayAtEffectPoint(AudioClip clip)
    {
        if (!IsAlive(m_EffectSource))
        {
            var go = new GameObject("One shot audio");
            go.transform.SetParent(transform, false);
            go.transform.position = EffectPoint;
            m_EffectSource = go.AddComponent<AudioSource>();
            m_EffectSource.playOnAwake = false;
        }
        m_EffectSource.PlayOneShot(clip, 1f);
    }

    /// <summary>Starts the named music looping, or with <paramref name="canPlay"/> false stops and clears it.</summary>
    public void PlayBacksound(string clipName, bool canPlay)
    {
        if (clipName == null || !sounds.TryGetValue(clipName, out var clip))
        {
            Debuger.Log(NotFound + clipName);
            return;
        }
        var source = TakeAudioSource();
        if (source.clip != null && source.clip.name == clipName)
        {
            if (!canPlay) StopMusic(source);
            return;
        }
        if (canPlay) StartMusic(source, clip);
        else StopMusic(source);
    }

    /// <summary>As <see cref="PlayBacksound(string, bool)"/> with the clip itself.</summary>
    public void PlayBacksound(AudioClip clip, bool canPlay)
    {
        if (clip == null)
        {
            Debuger.Log(NotFound + "(no clip)");
            return;
        }
        var source = TakeAudioSource();
        if (ReferenceEquals(source.clip, clip))
        {
            if (!canPlay) StopMusic(source);
            return;
        }
        if (canPlay) StartMusic(source, clip);
        else StopMusic(source);
    }

    private static void StartMusic(AudioSource source, AudioClip clip)
    {
        source.loop = true;
        source.clip = clip;
        source.Play();
    }

    private static void StopMusic(AudioSource source)
    {
        source.Stop();
        source.clip = null;
        GC.Collect();
        Resources.UnloadUnusedAssets();
        LuaManager.Current?.LuaGC();
    }

    public void MuteOrUnmuteSound(int muteOrUnmute) => Prefs.SetInt(SoundEffectKey, muteOrUnmute);

    /// <summary>Stores the music switch; non-zero plays the source's clip again, 0 stops it (the clip stays).</summary>
    public void MuteOrUnmuteMusic(int muteOrUnmute)
    {
        Prefs.SetInt(BackSoundKey, muteOrUnmute);
        var source = TakeAudioSource();
        if (muteOrUnmute != 0) source.Play();
        else source.Stop();
    }

    public bool CanPlaySoundEffect() => Prefs.GetInt(SoundEffectKey, 1) == 1;

    public bool CanPlayBackSound() => Prefs.GetInt(BackSoundKey, 1) == 1;

    /// <summary>Stores 0 under "Zolvane_" + <paramref name="type"/> ("SoundEffect" or "BackSound").</summary>
    public void Mute(string type) => Prefs.SetInt(SwitchPrefix + type, 0);

    /// <summary>Stores 1 under "Zolvane_" + <paramref name="type"/>.</summary>
    public void Unmute(string type) => Prefs.SetInt(SwitchPrefix + type, 1);

    protected override void OnDestroy() => PerRuntime<SoundManager>.Clear(this);
}
