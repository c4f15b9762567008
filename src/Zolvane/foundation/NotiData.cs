namespace Zolvane.Foundation;

/// <summary>A notice from the download worker: its name and its parameter (for a download, the local path).</summary>
public sealed class NotiData
{
    public NotiData(string evName, object? evParam, object? extParam = null)
    {
        this.evName = evName;
        this.evParam = evParam;
        this.extParam = extParam;
    }

    public string evName;
    public object? evParam;

    /// <summary>More about the notice: for a failed download, why it failed.</summary>
    public object? extParam;
}
