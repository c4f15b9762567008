using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

/// <summary>
/// A short pop of a sprite (clear particle, landing spark): grows, fades and goes back to the pool. Stepped
/// here each frame rather than by tweens, as every cleared piece shows one.
/// </summary>
public sealed class BoardBurst : Behaviour
{
    public float life = 0.45f;
    public float startScale = 0.6f;
    public float endScale = 1.5f;

    [NonCloned] private SpriteRenderer? m_Renderer;
    [NonCloned] private Vector3 m_Target;
    [NonCloned] private float m_Age;
    [NonCloned] private bool m_Playing;

    protected override void OnEnable()
    {
        m_Renderer ??= GetComponent<SpriteRenderer>();
        m_Playing = m_Renderer != null;
        if (!m_Playing) return;
        Engine.Tweening.Tween.Kill(gameObject);
        var c = m_Renderer!.color;
        m_Renderer.color = new Color(c.r, c.g, c.b, 1f);
        m_Target = transform.localScale;
        m_Age = 0f;
        transform.localScale = m_Target * startScale;
    }

    protected override void OnDisable() => m_Playing = false;

    protected override void Update()
    {
        if (!m_Playing) return;
        m_Age += Time.deltaTime;
        float f = life > 0f ? Math.Min(1f, m_Age / life) : 1f;
        float grow = 1f - (1f - f) * (1f - f);
        transform.localScale = m_Target * (startScale + (endScale - startScale) * grow);
        var c = m_Renderer!.color;
        m_Renderer.color = new Color(c.r, c.g, c.b, 1f - f * f);
        if (f < 1f) return;
        m_Playing = false;
        transform.localScale = Vector3.One;
        MyGameObjectPool.Instance.CollectObject(gameObject);
    }
}
