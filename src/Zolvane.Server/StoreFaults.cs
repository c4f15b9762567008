namespace Zolvane.Server;

/// <summary>
/// Faults the hot-update store can inject. File names are paths relative to the store folder, as they
/// appear in the file list ("lua/lua.orbane3d"), compared exactly.
/// </summary>
public sealed record StoreFaults
{
    public static readonly StoreFaults None = new();

    /// <summary>"files.txt" is answered with an HTML page and status 200, as a captive portal would.</summary>
    public bool HtmlInsteadOfFileList { get; init; }

    /// <summary>Requests for this file are accepted and never answered (until the client gives up or the server stops).</summary>
    public string? StallFile { get; init; }

    /// <summary>Requests for this file are answered with status 500.</summary>
    public string? FailFile { get; init; }

    /// <summary>This file is served with every byte inverted (same length; an empty file becomes one byte).</summary>
    public string? CorruptFile { get; init; }
}
