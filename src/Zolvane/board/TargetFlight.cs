using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>
/// The flight of a collected piece to its target icon: a swing out and down while it grows, then to the icon
/// while it shrinks (a falling collectible pulses first). Stepped here each frame, as every collected piece
/// flies, so a flight allocates nothing; the controller is told when it lands.
/// </summary>
public sealed class TargetFlight : Behaviour
{
    private const float ToIcon = 0.6f;

    [NonCloned] private GameCtrl_XXL? m_Ctrl;
    [NonCloned] private bool m_Flying;
    [NonCloned] private bool m_Pulse;
    [NonCloned] private float m_Age;
    [NonCloned] private float m_Swing;
    [NonCloned] private Vector3 m_StartLocal;
    [NonCloned] private Vector3 m_SwingLocal;
    [NonCloned] private Vector3 m_StartScale;
    [NonCloned] private Vector3 m_FromWorld;
    [NonCloned] private Vector3 m_Icon;

    public bool IsFlying => m_Flying;

    /// <summary>Starts the flight: <paramref name="swing"/> seconds to <paramref name="swingLocal"/>, then 0.6 s to the icon.</summary>
    public void Fly(GameCtrl_XXL ctrl, Vector3 swingLocal, float swing, Vector3 iconWorld, bool pulse)
    {
        m_Ctrl = ctrl;
        m_StartLocal = transform.localPosition;
        m_StartScale = transform.localScale;
        m_SwingLocal = swingLocal;
        m_Swing = Math.Max(swing, 0.0001f);
        m_Icon = iconWorld;
        m_Pulse = pulse;
        m_Age = 0f;
        m_Flying = true;
    }

    protected override void OnDisable() => m_Flying = false;

    protected override void Update()
    {
        if (!m_Flying) return;
        bool firstStep = m_Age < m_Swing;
        m_Age += Time.deltaTime;
        if (m_Age < m_Swing)
        {
            float e = OutQuad(m_Age / m_Swing);
            transform.localPosition = Vector3.Lerp(m_StartLocal, m_SwingLocal, e);
            transform.localScale = Vector3.Lerp(m_StartScale, new Vector3(1.2f), e);
            return;
        }
        if (firstStep)
        {
            transform.localPosition = m_SwingLocal;
            transform.localScale = new Vector3(1.2f);
            m_FromWorld = transform.position;
        }
        float t = Math.Min(1f, (m_Age - m_Swing) / ToIcon);
        transform.position = Vector3.Lerp(m_FromWorld, m_Icon, OutQuad(t));
        float scale = !m_Pulse ? Lerp(1.2f, 0.5f, OutQuad(t))
            : t < 0.5f ? Lerp(1.2f, 1.5f, OutQuad(t * 2f)) : Lerp(1.5f, 0.5f, OutQuad(t * 2f - 1f));
        transform.localScale = new Vector3(scale);
        if (t < 1f) return;
        m_Flying = false;
        m_Ctrl?.FlightLanded(transform);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
}
