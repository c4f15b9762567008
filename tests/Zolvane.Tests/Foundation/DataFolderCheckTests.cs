/*
 * Covers DataFolderCheck.Check both on its own and through a start-up. The direct tests put a file
 * or a fresh path under a temporary folder and read the returned fault, where null means the
 * folder is usable. The last test blocks the data folder of a HotUpdateFixture and checks the
 * status, the log and the callbacks of the updater.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>A data folder that cannot take files is named on the start-up screen with what is wrong with it.</summary>
public sealed class DataFolderCheckTests : IDisposable
{
    private readonly TempFolder m_Dir = new();

    /// <summary>
    /// Folder is always the path that was asked for, while the reason names the file in the way:
    /// for data/a/b/zolvane that is '{root}/data', three levels up. The {root} mark is filled in at
    /// run time because attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("data", "data", "it is a file, not a folder")]
    [InlineData("data/zolvane", "data/zolvane", "'{root}/data' is a file, not a folder")]
    [InlineData("data/a/b/zolvane", "data/a/b/zolvane", "'{root}/data' is a file, not a folder")]
    public void AFileInThePlaceOfTheFolderIsNamed(string folder, string named, string reason)
    {
        File.WriteAllText(m_Dir.Sub("data"), "not a folder");
        var fault = DataFolderCheck.Check(m_Dir.Sub(folder));
        Assert.NotNull(fault);
        Assert.Equal(m_Dir.Sub(named), fault.Folder);
        Assert.Equal(reason.Replace("{root}", m_Dir.Path, StringComparison.Ordinal), fault.Reason);
        Assert.Contains(m_Dir.Sub(named), fault.Message);
    }

    [Fact]
    public void AUsableFolderIsMadeAndLeftClean()
    {
        Assert.Null(DataFolderCheck.Check(m_Dir.Sub("new/zolvane")));
        Assert.True(Directory.Exists(m_Dir.Sub("new/zolvane")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(m_Dir.Sub("new/zolvane")));
        // A probe file that already exists must not make the folder count as unusable.
        File.WriteAllText(m_Dir.Sub("new/zolvane/.write-check"), "left by a crash");
        Assert.Null(DataFolderCheck.Check(m_Dir.Sub("new/zolvane")));
    }

    [Fact]
    public void TheStartUpScreenSaysWhichFolderAndWhyInsteadOfNetworkError()
    {
        using var f = new HotUpdateFixture("blocked/zolvane");
        // Must be written before Run, which is when the updater looks at the folder.
        File.WriteAllText(f.Root + "/blocked", "a file where the folder should be");
        f.Package(("lua/lua.orbane3d", "scripts 1"));
        f.Publish(("lua/lua.orbane3d", "scripts 1"));
        f.Run();

        // The screen shows only the last 43 characters of the folder after an ellipsis, but the
        // reason carries its path in full.
        Assert.Equal($"The data folder cannot be used:\n…{(f.Root + "/blocked/zolvane")[^43..]}\n'{f.Root}/blocked' is a file, not a folder", f.Updater.Status);
        Assert.DoesNotContain(ResourceUpdater.NetworkErrorStatus, f.Statuses);
        Assert.Equal(1, f.LogLines(LogLevel.Error, $"The data folder '{f.Root}/blocked/zolvane' cannot be used"));
        Assert.Equal([false], f.Finished);
        Assert.Equal(1, f.Inited); // start-up goes on
        Assert.Empty(f.Store.Requests);
    }

    public void Dispose() => m_Dir.Dispose();
}
