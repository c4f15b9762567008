namespace Zolvane.Tests.Board;

/// <summary>Small level files in the level file's format, and the committed level file.</summary>
internal static class LevelFixtures
{
    public const string OpenRow = "01-01-01-01-01-01-01-01-01";

    public static string CommittedPath => Path.Combine(RepoData.Dir, "lua", "ConfigFile", "Zolvane_Map.xml");

    public static string Committed => File.ReadAllText(CommittedPath);

    public static string[] OpenRows() => Enumerable.Repeat(OpenRow, 9).ToArray();

    /// <summary>One level element; a null part is left out.</summary>
    public static string Level(
        int level = 1,
        string? limitType = "1",
        string? limitNum = "20",
        string? target = "01-10",
        string? star = "1000,2000,4500",
        string[]? rows = null)
    {
        var parts = new List<string>();
        if (limitType != null) parts.Add($"<limitType>{limitType}</limitType>");
        if (limitNum != null) parts.Add($"<limitNum>{limitNum}</limitNum>");
        if (target != null) parts.Add($"<target>{target}</target>");
        if (star != null) parts.Add($"<star>{star}</star>");
        rows ??= OpenRows();
        for (var i = 0; i < rows.Length; i++) parts.Add($"<line{i + 1}>{rows[i]}</line{i + 1}>");
        return $"<map level=\"{level}\">{string.Concat(parts)}</map>";
    }

    public static string XmlFile(params string[] levels) => "<?xml version=\"1.0\" encoding=\"utf-8\"?><root>" + string.Concat(levels) + "</root>";

    /// <summary>Open rows with row <paramref name="y"/> (0 at the top) replaced.</summary>
    public static string[] RowsWith(int y, string row)
    {
        var rows = OpenRows();
        rows[y] = row;
        return rows;
    }
}
