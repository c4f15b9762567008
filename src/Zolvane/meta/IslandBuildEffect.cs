/*
 * Loops a swing and a puff from enable to disable, holding both tweens so that they can be killed;
 * with infinite loops neither ends by itself.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Meta;

/// <summary>The build effect's motion while it shows: the hammer swings and the dust puffs under it.</summary>
public sealed class IslandBuildEffect : Behaviour
{
    public Transform? m_TF_Hammer;
    public Transform? m_TF_Dust;

    [NonCloned] private Tween? m_Swing, m_Puff;

    protected override void OnEnable()
    {
        Stop();
        if (m_TF_Hammer != null)
        {
            m_Swing = m_TF_Hammer.DORotate(new Vector3(0, 0, -40f), 0.25f).SetLoops(-1, LoopType.Yoyo);
        }
        if (m_TF_Dust != null)
        {
            // The tween starts from the current scale, so setting it here makes each showing puff
            // between 0.8 and 1.15.
            m_TF_Dust.localScale = new Vector3(0.8f);
            m_Puff = m_TF_Dust.DOScale(1.15f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        m_Swing?.Kill();
        m_Puff?.Kill();
        m_Swing = m_Puff = null;
    }
}
