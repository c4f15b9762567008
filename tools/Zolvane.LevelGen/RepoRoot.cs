namespace Zolvane.LevelGen;

/// <summary>Finds the checkout's root: the nearest folder upwards that holds Zolvane.slnx.</summary>
internal static class RepoRoot
{
    public static string Find()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Zolvane.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("Zolvane.slnx not found above the current folder; pass --out FILE");
    }
}
