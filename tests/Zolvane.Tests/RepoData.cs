namespace Zolvane.Tests;

/// <summary>The checkout's data folder, found upwards from the test's folder.</summary>
internal static class RepoData
{
    public static string Dir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Zolvane.slnx"))) return Path.Combine(d.FullName, "data");
            throw new DirectoryNotFoundException("Zolvane.slnx not found above " + AppContext.BaseDirectory);
        }
    }
}
