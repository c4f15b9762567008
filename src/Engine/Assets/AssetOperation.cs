namespace Zolvane.Engine;

/// <summary>
/// Base of the asset loaders' asynchronous operations. They complete on the main thread, in the frame loop's
/// drain of completed work; a routine may yield one to wait for it.
/// </summary>
public abstract class AssetOperation : IAsyncOperation
{
    private Action<AssetOperation>? m_Completed;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why it failed; null on success (a name the bundle does not hold is no failure).</summary>
    public string? Error { get; protected set; }

    /// <summary>Calls <paramref name="callback"/> when done, or at once when already done. A throwing callback is logged.</summary>
    public void OnDone(Action<AssetOperation> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone) Invoke(callback);
        else m_Completed += callback;
    }

    private protected void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        var handlers = m_Completed;
        m_Completed = null;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList()) Invoke((Action<AssetOperation>)d);
    }

    private void Invoke(Action<AssetOperation> callback)
    {
        try { callback(this); }
        catch (Exception e) { EngineRuntime.Current?.Log.Exception($"completion handler of {GetType().Name}", e); }
    }
}
