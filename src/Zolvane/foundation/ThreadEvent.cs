namespace Zolvane.Foundation;

/// <summary>One job for the download worker: its name and parameters (for a download: address, local path, MD5).</summary>
public sealed class ThreadEvent
{
    public string Key = "";
    public List<object> evParams = new();
}
