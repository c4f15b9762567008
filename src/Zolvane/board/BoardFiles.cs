using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Where the board's packaged files are: the level file and the art folder.</summary>
public static class BoardFiles
{
    public const string LevelFileRelative = "lua/ConfigFile/" + LevelFileParser.FileName;

    /// <summary>The packaged level file's path; the source data folder when the package has none (a developer build).</summary>
    public static string? LevelFilePath()
    {
        var runtime = EngineRuntime.Current;
        if (runtime != null && !string.IsNullOrEmpty(runtime.StreamingAssetsPath))
        {
            var packaged = Path.Combine(runtime.StreamingAssetsPath, LevelFileRelative);
            if (File.Exists(packaged)) return packaged;
        }
        var data = FindDataFolder();
        if (data == null) return null;
        var source = Path.Combine(data, LevelFileRelative);
        return File.Exists(source) ? source : null;
    }

    /// <summary>The whole level file; throws <see cref="FileNotFoundException"/> when there is none.</summary>
    public static string ReadLevelFile()
    {
        var path = LevelFilePath() ?? throw new FileNotFoundException($"{LevelFileParser.FileName} is not in the packaged data");
        return File.ReadAllText(path);
    }

    /// <summary>The repository's data folder above the program or the working directory, or null.</summary>
    public static string? FindDataFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data");
                if (Directory.Exists(Path.Combine(candidate, "art", "board"))) return candidate;
            }
        return null;
    }
}
