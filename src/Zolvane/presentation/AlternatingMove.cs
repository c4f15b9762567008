using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Presentation;

/// <summary>
/// Walks between two local points, one leg of <see cref="m_DuringTime"/> each, turning to face the way it goes
/// when <see cref="m_IsReverse"/> is set. The first leg after an enable stands still at the second point.
/// </summary>
public sealed class AlternatingMove : Behaviour
{
    public Vector2[] m_LocalPos = new Vector2[2];
    public float m_DuringTime;
    public bool m_IsReverse = true;

    [NonCloned] public float m_OriginScaleX;

    /// <summary>The point being walked to (0 or 1).</summary>
    [NonCloned] public int m_Index;
    [NonCloned] public bool m_IsVisible;

    [NonCloned] private Tween? m_Leg;
    [NonCloned] private Action? m_OnLegDone;

    protected override void Awake() => m_OriginScaleX = transform.localScale.X;

    protected override void OnEnable()
    {
        if (m_LocalPos == null || m_LocalPos.Length < 2)
        {
            EngineRuntime.Require().Log.Error($"AlternatingMove on '{name}' needs two points; it stands still");
            return;
        }
        m_Leg?.Kill(); // a leg left from before the last disable would start a second chain
        m_Index = 1;
        m_IsVisible = true;
        transform.localPosition = new Vector3(m_LocalPos[1], 0f);
        var s = transform.localScale;
        transform.localScale = new Vector3(m_OriginScaleX, s.Y, s.Z);
        AlternateMove(m_LocalPos[1]);
    }

    protected override void OnDisable() => m_IsVisible = false;

    /// <summary>Starts one leg towards the local point <paramref name="pos"/>.</summary>
    public void AlternateMove(Vector2 pos)
    {
        m_OnLegDone ??= OnLegDone;
        m_Leg = transform.DOLocalMove(new Vector3(pos, 0f), m_DuringTime).OnComplete(m_OnLegDone);
    }

    private void OnLegDone()
    {
        m_Leg = null;
        if (!m_IsVisible || !isActiveAndEnabled) return;
        m_Index = 1 - m_Index;
        if (m_IsReverse)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        }
        AlternateMove(m_LocalPos[m_Index]);
    }
}
