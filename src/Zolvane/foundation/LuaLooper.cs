/*
 * Holds one call site per script callback from wake until release, so each frame calls through it
 * without asking the LuaManager again.
 */
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Forwards the frame to the scripts once they have started: the global functions <c>Update(deltaTime,
/// unscaledDeltaTime)</c>, <c>LateUpdate()</c> and <c>FixedUpdate(fixedDeltaTime)</c>, each only when defined.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    public const string UpdateFunction = "Update";
    public const string LateUpdateFunction = "LateUpdate";
    public const string FixedUpdateFunction = "FixedUpdate";

    private LuaCallSite? m_Update, m_LateUpdate, m_FixedUpdate;

    /// <summary>
    /// LuaManager.InitStart adds this component after the script's Main returns. CallSite gives
    /// null when the script state is closed, and the matching frame callback then does nothing.
    /// </summary>
    protected override void Awake()
    {
        var lua = GetComponent<LuaManager>();
        if (lua == null)
        {
            EngineRuntime.Require().Log.Error("LuaLooper needs a LuaManager on the same object; nothing is forwarded");
            return;
        }
        m_Update = lua.CallSite(null, UpdateFunction);
        m_LateUpdate = lua.CallSite(null, LateUpdateFunction);
        m_FixedUpdate = lua.CallSite(null, FixedUpdateFunction);
    }

    protected override void Update() => m_Update?.Call(Time.deltaTime, Time.unscaledDeltaTime);

    protected override void LateUpdate() => m_LateUpdate?.Call();

    protected override void FixedUpdate() => m_FixedUpdate?.Call(Time.fixedDeltaTime);

    /// <summary>
    /// LuaManager.Close calls this before it disposes the state. Nulling the fields turns later
    /// frames, and a second call from OnDestroy, into no-ops.
    /// </summary>
    internal void Release()
    {
        m_Update?.Dispose();
        m_LateUpdate?.Dispose();
        m_FixedUpdate?.Dispose();
        m_Update = m_LateUpdate = m_FixedUpdate = null;
    }

    protected override void OnDestroy() => Release();
}
