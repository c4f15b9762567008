using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Presentation;

/// <summary>Pulses the local scale to <see cref="m_Ratio"/> times the scale it woke with and back, without end.</summary>
public sealed class ZoomAnim : Behaviour
{
    public float m_Ratio = 1f;

    /// <summary>Seconds of each half of a pulse.</summary>
    public float m_AnimTime = 0.5f;

    [NonCloned] public Vector3 m_OriginScale;

    [NonCloned] private Tween? m_Tween;
    [NonCloned] private Action? m_OnGrown;
    [NonCloned] private Action? m_OnPulseDone;

    protected override void Awake() => m_OriginScale = transform.localScale;

    protected override void OnEnable()
    {
        // One chain per object: an enable replaces the chain left running by the last disable.
        m_Tween?.Kill();
        ScaleAnim();
    }

    /// <summary>Starts one pulse; the next follows when it ends.</summary>
    public void ScaleAnim()
    {
        m_OnGrown ??= ShrinkBack;
        m_Tween = transform.DOScale(m_OriginScale * m_Ratio, m_AnimTime).OnComplete(m_OnGrown);
    }

    private void ShrinkBack()
    {
        m_OnPulseDone ??= ScaleAnim;
        m_Tween = transform.DOScale(m_OriginScale, m_AnimTime).OnComplete(m_OnPulseDone);
    }
}
