using System.Reflection;

namespace Zolvane.DataBuild;

/// <summary>What the data build reads and where it writes.</summary>
public sealed class DataBuildOptions
{
    /// <summary>The data folder (bundles/, lua/, Resources/, fonts/, the level file and other packaged files).</summary>
    public required string DataDir { get; init; }

    /// <summary>The output folder: StreamingAssets/ and Resources/ are written inside it (the app's folder, or the hot-update store's).</summary>
    public required string OutDir { get; init; }

    /// <summary>Assemblies searched for templates built in code; the game's assembly when null.</summary>
    public IReadOnlyList<Assembly>? TemplateAssemblies { get; init; }

    /// <summary>Folder of the development key pair that signs the file list; the user's "zolvane-dev-keys" folder when null.</summary>
    public string? SigningKeyDir { get; init; }

    /// <summary>Progress lines (what was built, warnings); nothing when null.</summary>
    public Action<string>? Log { get; init; }
}
