using Zolvane.Engine;

namespace Zolvane.Meta;

/// <summary>The first-login panel and its default avatars.</summary>
public sealed class UIFirstLogin : Behaviour
{
    public const string DefaultSpriteKey = "defalutSprite";

    public static UIFirstLogin? Instance;

    public Sprite[] m_HeadSprites = Array.Empty<Sprite>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public Sprite? GetRandomHeadSprite() =>
        m_HeadSprites.Length == 0 ? null : m_HeadSprites[GameRandom.Range(0, m_HeadSprites.Length)];

    public Sprite? GetDefaultSprite()
    {
        if (m_HeadSprites.Length == 0) return null;
        int index = Prefs.GetInt(DefaultSpriteKey, 0);
        return index >= 0 && index < m_HeadSprites.Length ? m_HeadSprites[index] : m_HeadSprites[0];
    }
}
