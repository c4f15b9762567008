/*
 * Gives game components their overridable callbacks, an enabled switch, routines and calls by
 * method name. The engine reaches the protected callbacks through the Internal methods, while
 * routines and delayed calls are passed to the current runtime with this behaviour as owner. The
 * slot fields belong to the engine's frame lists and not to the behaviour itself.
 */
using System.Collections;
using System.Reflection;

namespace Zolvane.Engine;

/// <summary>
/// A component with engine callbacks. Awake runs when it is added (or when its object first becomes active),
/// OnEnable/OnDisable on each activation change, Start once before the first Update.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;

    internal bool m_Started;
    internal int m_UpdateSlot = -1;
    /// <summary>
    /// Positions in the lists of the three frame passes, written by CallbackList through a
    /// reference; -1 means not listed. CallbackList clears the entry at this index on removal, so a
    /// wrong value would drop another behaviour.
    /// </summary>
    internal int m_UpdateListSlot = -1, m_FixedSlot = -1, m_LateSlot = -1;
    internal List<Routine>? m_Routines;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            // Setting the same value again does nothing, so the lifecycle hears only of real
            // changes.
            if (m_Enabled == value) return;
            m_Enabled = value;
            // Before attachment or after destruction only the flag is stored, with no lifecycle
            // notice.
            if (IsAttached && !IsDestroyed) EngineRuntime.Require().Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>
    /// Lets Cloner carry the flag over to a copy before it is attached, without a lifecycle notice.
    /// </summary>
    internal void SetEnabledSilently(bool value) => m_Enabled = value;

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => m_Enabled && m_Live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Sealed, so a subclass can change only the protected callback and the engine's entry points
    /// keep their routing.
    /// </summary>
    internal sealed override void InternalAwake() => Awake();
    internal sealed override void InternalEnable() => OnEnable();
    internal sealed override void InternalDisable() => OnDisable();
    internal sealed override void InternalDestroy() => OnDestroy();
    internal void InternalStart() => Start();
    internal void InternalUpdate() => Update();
    internal void InternalFixedUpdate() => FixedUpdate();
    internal void InternalLateUpdate() => LateUpdate();

    // ---- routines ----

    /// <summary>Starts a routine on this behaviour; its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineRuntime.Require().Routines.Start(this, routine);
    }

    /// <summary>Starts a routine from a method of this behaviour by name.</summary>
    public Routine? StartCoroutine(string methodName)
    {
        var m = FindMethod(methodName);
        // FindMethod matches only methods without parameters; the return type must also fit
        // IEnumerator, or a warning is logged and null returned.
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            EngineRuntime.Require().Log.Warning($"StartCoroutine: no routine method '{methodName}' on {GetType().Name}");
            return null;
        }
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    /// <summary>
    /// Accepts null, so the result of a failed start by name can be passed straight in.
    /// </summary>
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => EngineRuntime.Require().Routines.StopAll(this);

    // ---- delayed calls by method name ----

    public void Invoke(string methodName, float delay) => EngineRuntime.Require().Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        EngineRuntime.Require().Invokes.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke() => EngineRuntime.Require().Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineRuntime.Require().Invokes.Cancel(this, methodName);

    public bool IsInvoking() => EngineRuntime.Require().Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => EngineRuntime.Require().Invokes.IsInvoking(this, methodName);

    internal MethodInfo? FindMethod(string methodName)
    {
        // Walks from the concrete type upwards, one level at a time, because reflection on a
        // derived type does not return private methods of its base classes. The most derived match
        // wins, and the walk stops before Behaviour, so its own methods cannot be called by name.
        for (var t = GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }
}
