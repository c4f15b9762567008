namespace Zolvane.Foundation;

/// <summary>Names of the download worker's jobs and notices.</summary>
public static class NotiConst
{
    /// <summary>The download job; also the notice that a file is complete, verified and in place.</summary>
    public const string UpdateDownload = "UpdateDownload";

    /// <summary>A download that failed, stalled or did not match its MD5; the local file is left as it was.</summary>
    public const string UpdateDownloadFailed = "UpdateDownloadFailed";

    public const string UpdateExtract = "UpdateExtract";
    public const string UpdateProgress = "UpdateProgress";
}
