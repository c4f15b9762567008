namespace Zolvane.Engine;

/// <summary>What <see cref="SpriteAtlasBuilder.Build"/> made: the pages and a new sprite for every sprite added.</summary>
public sealed class SpriteAtlas
{
    private readonly Sprite[] m_Sprites;
    private readonly Dictionary<Sprite, Sprite> m_ByOriginal;

    internal SpriteAtlas(Texture2D[] pages, Sprite[] sprites, Dictionary<Sprite, Sprite> byOriginal)
    {
        Pages = pages;
        m_Sprites = sprites;
        m_ByOriginal = byOriginal;
    }

    public IReadOnlyList<Texture2D> Pages { get; }

    /// <summary>The sprites in the order they were added; one that was not packed is the original.</summary>
    public IReadOnlyList<Sprite> Sprites => m_Sprites;

    public Sprite this[int index] => m_Sprites[index];

    /// <summary>The sprite that replaces <paramref name="original"/> (the original itself when it was not packed).</summary>
    public bool TryGet(Sprite original, out Sprite sprite) => m_ByOriginal.TryGetValue(original, out sprite!);

    /// <summary>The first sprite added with this name, or null.</summary>
    public Sprite? Find(string name)
    {
        foreach (var s in m_Sprites)
            if (s.name == name) return s;
        return null;
    }
}
