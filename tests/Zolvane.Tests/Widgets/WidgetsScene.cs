using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

/// <summary>A headless host at 50 frames a second with a 1080 × 1920 canvas, an event system and a recording audio backend.</summary>
internal sealed class WidgetsScene : IDisposable
{
    public const float Dt = 0.02f;

    public WidgetsScene(float width = 1080, float height = 1920)
    {
        Host = new EngineHost(frameRate: 1f / Dt, screenSize: new Vector2(width, height));
        Host.Runtime.Audio.Backend = Audio;
        UITestPoints.Install(Host);
        var root = new GameObject("Canvas", true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        Canvas = root.transform;
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public EngineHost Host { get; }
    public RecordingAudioBackend Audio { get; } = new();
    public Transform Canvas { get; }
    public EventSystem Events { get; }

    /// <summary>A UI object centred on its parent's centre, offset by (x, y), of size w × h.</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        var rt = go.rectTransform!;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>An image that takes the pointer.</summary>
    public RectTransform ImageRect(string name, Transform? parent = null, float x = 0, float y = 0, float w = 200, float h = 100)
    {
        var rt = Rect(name, parent ?? Canvas, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>The sound service as the scene sets it up, with its two sources and the packaged clips.</summary>
    public MusicManager AddMusic()
    {
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
        var go = new GameObject("MusicManager");
        go.SetActive(false);
        var music = new GameObject("AS").AddComponent<AudioSource>();
        var effects = new GameObject("ASyinxiao").AddComponent<AudioSource>();
        music.transform.SetParent(go.transform, false);
        effects.transform.SetParent(go.transform, false);
        music.playOnAwake = effects.playOnAwake = false;
        var m = go.AddComponent<MusicManager>();
        (m.AS, m.ASyinxiao) = (music, effects);
        go.SetActive(true);
        return m;
    }

    public Vector2 Center(Component c) => UITestPoints.ScreenPointOf(c.gameObject) ?? throw new InvalidOperationException($"{c.name} has no screen point");

    public void Dispose() => Host.Dispose();
}
