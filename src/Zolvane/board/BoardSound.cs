using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Plays the board's sound effects by key from the packaged "Sounds" folder; a missing clip is skipped.</summary>
public static class BoardSound
{
    public const string ItemClear = "xxl_itemclear";
    public const string IceBreak = "xxl_icebreak";
    public const string BalloonBreak = "xxl_balloonbreak";
    public const string BubbleBreak = "xxl_bubblebreak";
    public const string GenProp = "xxl_genprop";
    public const string ButtonClick = "按键音";
    public const string CloseClick = "关闭按钮";

    private const string HostName = "BoardSound";

    // Clips by key (a missing one as null), read once per runtime and packaged folder: a sound is looked up
    // here before anything touches the disk.
    [ThreadStatic] private static Dictionary<string, AudioClip?>? t_Clips;
    [ThreadStatic] private static EngineRuntime? t_Runtime;
    [ThreadStatic] private static string? t_Root;
    [ThreadStatic] private static AudioSource? t_Source;

    public static void Play(string key)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null) return;
        var clips = Clips(runtime);
        if (!clips.TryGetValue(key, out var clip))
        {
            try { clip = Resources.Load<AudioClip>("Sounds/" + key); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { clip = null; }
            clips[key] = clip;
        }
        if (clip == null) return;
        var source = t_Source;
        if (!EngineObject.IsAlive(source))
        {
            var host = GameObject.Find(HostName) ?? new GameObject(HostName);
            source = host.GetComponent<AudioSource>() ?? host.AddComponent<AudioSource>();
            source.playOnAwake = false;
            t_Source = source;
        }
        source.PlayOneShot(clip);
    }

    private static Dictionary<string, AudioClip?> Clips(EngineRuntime runtime)
    {
        string root = Resources.Root;
        if (t_Clips == null || !ReferenceEquals(t_Runtime, runtime) || t_Root != root)
        {
            t_Clips = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
            t_Runtime = runtime;
            t_Root = root;
            t_Source = null;
        }
        return t_Clips;
    }
}
