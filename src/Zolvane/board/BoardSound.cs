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

    public static void Play(string key)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null) return;
        AudioClip? clip;
        try { clip = Resources.Load<AudioClip>("Sounds/" + key); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { clip = null; }
        if (clip == null) return;
        var host = GameObject.Find(HostName) ?? new GameObject(HostName);
        var source = host.GetComponent<AudioSource>() ?? host.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.PlayOneShot(clip);
    }
}
