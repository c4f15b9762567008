/*
 * Play gives each child a random velocity, centres and shows it, and sets the age to zero. Update
 * then moves, spins and fades the children until the duration is reached, hides them and goes
 * idle. Both match velocities to children by index, so child order must hold during a flight.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.SlotsSocial;

/// <summary>
/// A burst of coins on the UI: its child images fly out from the centre, fall and fade. The coins are made
/// with the scene, so a burst allocates nothing.
/// </summary>
public sealed class CoinBurst : Behaviour
{
    public float m_Duration = 1.4f;
    public float m_Speed = 1400f;
    public float m_Gravity = -2600f;

    private Vector2[] m_Velocity = [];
    /// <summary>
    /// Seconds since Play; negative means idle.
    /// </summary>
    private float m_Age = -1f;

    /// <summary>The burst is flying.</summary>
    public bool IsPlaying => m_Age >= 0f;

    public void Play()
    {
        int n = transform.childCount;
        if (m_Velocity.Length != n) m_Velocity = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // About 9 to 171 degrees, so the sine stays positive and coins start upwards while
            // m_Speed is positive.
            float angle = GameRandom.Range(0.15f, MathF.PI - 0.15f);
            float speed = m_Speed * GameRandom.Range(0.45f, 1f);
            m_Velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            var coin = transform.GetChild(i);
            coin.localPosition = Vector3.Zero;
            coin.gameObject.SetActive(true);
        }
        m_Age = 0f;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (m_Age < 0f) return;
        float dt = Time.deltaTime;
        m_Age += dt;
        // Opaque for 60% of the duration, then linear: at 1.4 s, 1 until 0.84 s, 0.5 at 1.12 s.
        float fade = Math.Clamp(1f - (m_Age - m_Duration * 0.6f) / (m_Duration * 0.4f), 0f, 1f);
        // The second bound skips children added since Play, which have no velocity.
        for (int i = 0; i < transform.childCount && i < m_Velocity.Length; i++)
        {
            var coin = transform.GetChild(i);
            m_Velocity[i].Y += m_Gravity * dt;
            coin.localPosition += new Vector3(m_Velocity[i] * dt, 0);
            coin.localEulerAngles = new Vector3(0, 0, m_Age * 360f * (i % 2 == 0 ? 1 : -1));
            if (coin.GetComponent<Image>() is { } image) image.color = new Color(1, 1, 1, fade);
        }
        if (m_Age >= m_Duration)
        {
            m_Age = -1f;
            for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        }
    }
}
