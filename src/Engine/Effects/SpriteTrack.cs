namespace Zolvane.Engine;

/// <summary>The sprite frames of a clip for the object at a path below the animator ("" for its own).</summary>
public sealed class SpriteTrack
{
    private readonly float m_End;

    /// <param name="end">When the last frame ends; the last frame's own time when not given.</param>
    public SpriteTrack(string path, SpriteFrame[] frames, float? end = null)
    {
        this.path = path ?? "";
        this.frames = (frames ?? []).OrderBy(static f => f.time).ToArray();
        float last = this.frames.Length == 0 ? 0f : this.frames[^1].time;
        m_End = end is { } e && e > last ? e : last;
    }

    public string path { get; }

    /// <summary>In time order.</summary>
    public SpriteFrame[] frames { get; }

    /// <summary>The frame showing at <paramref name="time"/> (the first frame before it starts).</summary>
    public Sprite? SpriteAt(float time)
    {
        var f = frames;
        if (f.Length == 0) return null;
        int i = 0;
        while (i + 1 < f.Length && f[i + 1].time <= time) i++;
        return f[i].sprite;
    }

    public float endTime => m_End;
}
