/*
 * Each test starts from a finished first start-up, made in the constructor, so the data folder
 * holds version 1 of three files. It then publishes a changed list, plants a link or injects a
 * store fault, and runs a second start-up. The outcome is read from the log, the files in the data
 * folder and the Finished callbacks. Two tests differ: one checks only the worker's settings, and
 * one publishes a long list to see how the comparison is spread over frames.
 */
using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;
using Fault = Zolvane.Tests.Foundation.HotUpdateTestStore.Fault;

namespace Zolvane.Tests.Foundation;

/// <summary>The hot update against a hostile store or a tampered data folder: nothing is written outside, nothing runs forever.</summary>
public sealed class HotUpdateHardeningTests : IDisposable
{
    private const string Lua = "lua/lua.orbane3d";
    private const string Loading = "loading.orbane3d";
    private const string Manifest = "StreamingAssets";

    private readonly HotUpdateFixture f = new();

    public HotUpdateHardeningTests()
    {
        f.Package((Manifest, "manifest 1"), (Lua, "scripts 1"), (Loading, "loading 1"));
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 1"), (Loading, "loading 1"));
        f.Run();
        Assert.Equal([true], f.Finished);
        // Restart clears the statuses, the progress and the Inited count but not Finished, so the
        // lists expected below begin with the true of this first run.
        f.Restart();
    }

    public void Dispose() => f.Dispose();

    private string Outside => Path.Combine(f.Root, "outside");

    [Fact]
    public void ALinkedFolderLeadingOutOfTheDataFolderIsNotWrittenThrough()
    {
        Directory.CreateDirectory(Outside);
        // The real folder has to go first, because a link cannot be made under a name that is
        // taken.
        Directory.Delete(f.DataDir + "lua", recursive: true);
        Directory.CreateSymbolicLink(f.DataDir + "lua", Outside);
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 2"));

        f.Run();
        Assert.Equal(1, f.LogLines(LogLevel.Error, "Refused the listed path 'lua/lua.orbane3d': a link in its way leads to"));
        // The link leads here, so an empty folder proves that nothing was written through it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Outside));
        Assert.Equal("loading 2", f.DataText(Loading)); // the rest of the list still applies
    }

    [Fact]
    public void ALinkedFolderThatStaysInsideIsFollowed()
    {
        // The folder is renamed within the data folder and its old name becomes a link to it, so
        // the listed path still resolves to a place inside.
        Directory.Move(f.DataDir + "lua", f.DataDir + "scripts");
        Directory.CreateSymbolicLink(f.DataDir + "lua", f.DataDir + "scripts");
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"));

        f.Run();
        Assert.Equal([true, true], f.Finished);
        Assert.Equal("scripts 2", File.ReadAllText(f.DataDir + "scripts/lua.orbane3d"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkPlantedAtTheStagingNameIsReplacedNotFollowed(bool targetExists)
    {
        string victim = Path.Combine(f.Root, "victim.txt");
        if (targetExists) File.WriteAllText(victim, "precious");
        // The link sits at the name the worker writes a download to before it becomes
        // loading.orbane3d. Following it would overwrite the victim, or create it where it did not
        // exist.
        File.CreateSymbolicLink(f.DataDir + Loading + ThreadManager.StagingSuffix, victim);
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 1"), (Loading, "loading 2"));

        f.Run();
        Assert.Equal([true, true], f.Finished);
        Assert.Equal("loading 2", f.DataText(Loading));
        // Covers both cases: an existing victim keeps its text, and a missing one must still be
        // missing (null).
        Assert.Equal(targetExists ? "precious" : null, File.Exists(victim) ? File.ReadAllText(victim) : null);
        Assert.False(File.Exists(f.DataDir + Loading + ThreadManager.StagingSuffix));
    }

    [Fact]
    public void AFileThatLeaksInByteByByteMeetsItsOverallDeadline()
    {
        // The deadline grows with file size over minimum rate but is never below the floor. With a
        // rate of 1 << 30 bytes a second the size adds next to nothing, so the floor of 0.5 s
        // applies. The store sends 25 bytes at 100 ms each, about 2.5 s, which is well past it.
        f.Worker.DeadlineFloor = TimeSpan.FromMilliseconds(500);
        f.Worker.MinimumRate = 1 << 30;
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2 are long enough"), (Loading, "loading 1"));
        f.Store.Inject(Lua, Fault.Trickle);

        f.Run();
        Assert.Equal(1, f.LogLines(LogLevel.Error, "it took longer than its deadline of 0.5 s"));
        Assert.Equal("scripts 1", f.DataText(Lua));
        Assert.Equal(ResourceUpdater.NetworkErrorStatus, f.Updater.Status);
    }

    [Theory]
    [InlineData(Fault.Endless, "it sends more than the largest bundle size of 65536 bytes")]
    [InlineData(Fault.HugeDeclared, "it declares 2147483648 bytes, more than the largest bundle size")]
    public void ADownloadPastTheLargestBundleSizeStops(Fault fault, string reason)
    {
        // Lowered to 64 KiB so the limit is reached quickly. Endless declares no length and can
        // only be stopped by counting bytes; HugeDeclared can be refused from its header.
        f.Worker.MaxBundleBytes = 65536;
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"));
        f.Store.Inject(Lua, fault);

        f.Run();
        Assert.Equal(1, f.LogLines(LogLevel.Error, reason));
        Assert.Equal("scripts 1", f.DataText(Lua));
        // A stopped download must not leave its partial staging file behind.
        Assert.Empty(Directory.EnumerateFiles(f.DataDir, "*" + ThreadManager.StagingSuffix, SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(Fault.Endless)]
    [InlineData(Fault.HugeDeclared)]
    public void AnOverlongListIsRefusedBeforeItIsReadWhole(Fault fault)
    {
        f.Store.Inject(FileList.FileName, fault);
        f.Run();
        // The fragment ends at "it" because the rest of the reason differs between the two faults.
        Assert.Equal(1, f.LogLines(LogLevel.Warning, $"The file list '{f.Store.Url}files.txt' cannot be fetched: it"));
        Assert.Equal("scripts 1", f.DataText(Lua));
        Assert.Equal([true, false], f.Finished);
    }

    [Fact]
    public void TheLargestBundleSizeIsASetting()
    {
        using var host = new EngineHost();
        // The setting counts in MiB: 3 becomes 3 * 1024 * 1024 = 3145728 bytes.
        host.Runtime.Settings.SetInt(ThreadManager.MaxBundleSetting, 3);
        _ = new GameObject(AppFacade.HostObjectName);
        var worker = AppFacade.Instance.AddManager<ThreadManager>(ManagerName.Thread);
        Assert.Equal(3L * 1024 * 1024, worker.MaxBundleBytes);
        // 1 KiB at the default rate needs less than the floor, so the floor is returned; the next
        // case has 100 seconds' worth of bytes and gets 100 s.
        Assert.Equal(ThreadManager.DefaultDeadlineFloor, worker.DeadlineFor(1024));
        Assert.Equal(TimeSpan.FromSeconds(100), worker.DeadlineFor(100 * ThreadManager.DefaultMinimumRate));
    }

    [Fact]
    public void ALongListOfUnchangedFilesIsComparedOverManyFrames()
    {
        var files = new List<(string, byte[])>();
        for (int i = 0; i < 1000; i++)
        {
            var bytes = Encoding.UTF8.GetBytes("file " + i);
            string path = $"many/{i}.txt";
            Directory.CreateDirectory(f.DataDir + "many");
            // The files are written to the data folder with the content the list will name, so
            // each hash matches and no download is due.
            File.WriteAllBytes(f.DataDir + path, bytes);
            files.Add((path, bytes));
        }
        f.PublishList(HotUpdateFixture.ListOf(files));

        f.Updater.CheckExtractResource();
        int start = f.Host.Frame;
        f.WaitForEnd();
        Assert.Equal([true, true], f.Finished);
        // Comparing at most EntriesPerFrame entries in a frame, 1000 entries need at least 1000 /
        // EntriesPerFrame frames; finishing sooner would mean more work in one frame.
        Assert.True(f.Host.Frame - start >= 1000 / ResourceUpdater.EntriesPerFrame, $"{f.Host.Frame - start} frames");
        Assert.DoesNotContain(f.Store.RequestedPaths, p => p.StartsWith("many/", StringComparison.Ordinal));
    }
}
