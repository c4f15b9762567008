/*
 * Start switches looping off so that the particle system ends by itself, and its stop event then
 * deactivates the object.
 */
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>Makes its particle system play once and hides its own object when the system stops.</summary>
public sealed class ParticleEvents : Behaviour
{
    [NonCloned] private ParticleSystem? m_System;

    protected override void Start()
    {
        m_System = GetComponent<ParticleSystem>();
        if (m_System == null) return;
        m_System.main.loop = false;
        m_System.main.stopAction = ParticleSystemStopAction.Callback;
        // Removing the handler first keeps a single subscription should Start run again; removing
        // one that is absent does nothing.
        m_System.OnStopped -= OnParticleSystemStopped;
        m_System.OnStopped += OnParticleSystemStopped;
    }

    protected override void OnDestroy()
    {
        if (m_System != null) m_System.OnStopped -= OnParticleSystemStopped;
    }

    private void OnParticleSystemStopped(ParticleSystem system) => gameObject.SetActive(false);
}
