namespace Zolvane.Engine;

/// <summary>
/// Keyframed changes over time for an object and the objects below it: local position, scale, z rotation,
/// alpha and sprite frames. Shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurveBinding> m_Curves = new();
    private readonly List<SpriteTrack> m_SpriteTracks = new();
    private float m_Length = -1f;

    public AnimationClip(string name = "") => this.name = name ?? "";

    public string name { get; set; }

    /// <summary>Plays again from the start when it reaches its end.</summary>
    public bool loop;

    /// <summary>Seconds; unless set, the time of the last key of any curve or track.</summary>
    public float length
    {
        get
        {
            if (m_Length >= 0f) return m_Length;
            float end = 0f;
            foreach (var c in m_Curves) end = MathF.Max(end, c.curve.endTime);
            foreach (var t in m_SpriteTracks) end = MathF.Max(end, t.endTime);
            return end;
        }
        set => m_Length = value < 0f ? -1f : value;
    }

    public IReadOnlyList<AnimationCurveBinding> curves => m_Curves;

    public IReadOnlyList<SpriteTrack> spriteTracks => m_SpriteTracks;

    /// <summary>Adds (or replaces) the curve for a property of the object at <paramref name="relativePath"/>.</summary>
    public AnimationClip SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        relativePath ??= "";
        m_Curves.RemoveAll(c => c.path == relativePath && c.property == property);
        m_Curves.Add(new AnimationCurveBinding(relativePath, property, curve));
        return this;
    }

    /// <summary>Adds (or replaces) the sprite frames for the object at <paramref name="relativePath"/>.</summary>
    public AnimationClip SetSpriteFrames(string relativePath, params SpriteFrame[] frames)
    {
        relativePath ??= "";
        m_SpriteTracks.RemoveAll(t => t.path == relativePath);
        m_SpriteTracks.Add(new SpriteTrack(relativePath, frames ?? []));
        return this;
    }

    /// <summary>Sprites shown one after another, <paramref name="fps"/> a second, from time 0.</summary>
    public AnimationClip SetSpriteFrames(string relativePath, float fps, params Sprite?[] sprites)
    {
        if (fps <= 0) throw new ArgumentOutOfRangeException(nameof(fps));
        var frames = new SpriteFrame[sprites.Length];
        for (int i = 0; i < sprites.Length; i++) frames[i] = new SpriteFrame(i / fps, sprites[i]);
        relativePath ??= "";
        m_SpriteTracks.RemoveAll(t => t.path == relativePath);
        m_SpriteTracks.Add(new SpriteTrack(relativePath, frames, sprites.Length / fps));
        return this;
    }

    public override string ToString() => $"AnimationClip '{name}'";
}
