/*
 * Drives the start-up updater through a fixture with a packaged folder, a data directory and a
 * local store, then checks files, requests, statuses, log lines and events. The constructor
 * packages version 1 of three files, and a test publishes the same or different texts before
 * calling Run. A later start is Restart followed by Run on the same data directory, whereas Run
 * without Restart checks again within the running game. The log, the store's requests and Finished
 * go on growing across a Restart, so tests count from a remembered position or expect totals.
 * Recorded progress covers just the restarted run.
 */
using System.Security.Cryptography;
using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;
using Fault = Zolvane.Tests.Foundation.HotUpdateTestStore.Fault;

namespace Zolvane.Tests.Foundation;

public sealed class HotUpdateTests : IDisposable
{
    private const string Lua = "lua/lua.orbane3d";
    private const string Loading = "loading.orbane3d";
    private const string Manifest = "StreamingAssets";

    private readonly HotUpdateFixture f = new();

    public HotUpdateTests()
    {
        // A file published with the same text counts as unchanged, so a test provokes a download
        // by publishing a different text under one of these paths.
        f.Package((Manifest, "manifest 1"), (Lua, "scripts 1"), (Loading, "loading 1"));
    }

    public void Dispose() => f.Dispose();

    /// <summary>Runs the first start-up against a store that holds what was packaged.</summary>
    private void FirstRunWithPackagedStore()
    {
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 1"), (Loading, "loading 1"));
        f.Run();
        // Finished gets one value per completed run, true for success, so tests that start from
        // here expect their own results after this first true.
        Assert.Equal([true], f.Finished);
    }

    [Fact]
    public void AFirstRunExtractsThePackagedFilesAndThenDownloadsWhatChanged()
    {
        // Just the scripts differ from the packaged text, so one of the three listed files has to
        // be fetched.
        var list = f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"));
        f.Run();

        Assert.Equal("scripts 2", f.DataText(Lua));
        Assert.Equal("loading 1", f.DataText(Loading));
        // The stored list is byte for byte the published one, no longer the packaged one.
        Assert.Equal(list, f.DataBytes(FileList.FileName));
        // Extraction logs one line per packaged file, hence three.
        Assert.Equal(3, f.LogLines(LogLevel.Info, ResourceUpdater.ExtractLogPrefix));
        Assert.Equal([ResourceUpdater.UnzipStatus, "", ResourceUpdater.UpdateStatus], f.Statuses);
        Assert.Equal(1f, f.Updater.Progress);
        Assert.Equal(1, f.Inited);
        // the list, its signature and the one changed file, all with the run's stamp (12-hour clock)
        Assert.Equal([FileList.FileName, FileListSignature.SignatureFileName, Lua], f.Store.RequestedPaths);
        Assert.All(f.Store.Requests, r => Assert.EndsWith("?v=20260101120000", r));
        // Both sides go through GetFullPath, so a difference in separators or relative segments
        // cannot fail the comparison.
        Assert.Contains(Path.GetFullPath(f.DataDir + Lua), f.Updater.downloadFiles.Select(Path.GetFullPath));
    }

    [Fact]
    public void ExtractionCopiesInBatchesAFrameApartNotAFrameAFile()
    {
        // Six files more than a batch force a second, partly filled batch.
        int count = ResourceUpdater.ExtractBatchFiles + 6;
        var files = new (string Path, string Text)[count];
        for (int i = 0; i < count; i++) files[i] = ($"lua/part{i:D3}.txt", "part " + i);
        f.Package(files);
        f.Publish(files);
        f.Run();

        // Extraction logs a line per file and the host records the frame of each line, so grouping
        // by frame gives the batch sizes.
        var frames = f.Host.LogLines.Where(l => l.Text.StartsWith(ResourceUpdater.ExtractLogPrefix, StringComparison.Ordinal)).Select(l => l.Frame).ToList();
        Assert.Equal(count, frames.Count);
        // A full batch in one frame, the rest in the next.
        Assert.Equal([ResourceUpdater.ExtractBatchFiles, 6], frames.GroupBy(n => n).Select(g => g.Count()));
        Assert.Equal(frames[0] + 1, frames[^1]);
        // Part 69 exists only if at least 70 files were made, so this literal depends on a batch
        // size of 64 or more.
        Assert.Equal("part 69", f.DataText("lua/part069.txt"));
    }

    [Fact]
    public void ALaterRunOnlyUpdates()
    {
        FirstRunWithPackagedStore();
        File.WriteAllText(f.DataDir + "kept.txt", "mine");
        // The log keeps the first run's lines, so an unchanged count after the restart means that
        // nothing was extracted again.
        int extracted = f.LogLines(LogLevel.Info, ResourceUpdater.ExtractLogPrefix);

        f.Restart();
        f.Run();
        Assert.Equal(extracted, f.LogLines(LogLevel.Info, ResourceUpdater.ExtractLogPrefix));
        Assert.Equal("mine", f.DataText("kept.txt"));
        Assert.Equal(ResourceUpdater.UnzipStatus, f.Statuses[0]);
        Assert.Equal(1f, f.Progress[0]); // the update path starts full
    }

    /// <summary>
    /// Either the script folder or the list alone is enough: when one is gone, the data directory
    /// counts as not extracted and is built anew from the package.
    /// </summary>
    [Theory]
    [InlineData("lua")]
    [InlineData("files.txt")]
    public void AMissingScriptFolderOrListMeansExtractingAgain(string missing)
    {
        FirstRunWithPackagedStore();
        File.WriteAllText(f.DataDir + "stale.txt", "old");
        if (missing == "lua") Directory.Delete(f.DataDir + "lua", true);
        else File.Delete(f.DataDir + missing);

        f.Restart();
        f.Run();
        // Three lines come from the first run and three from the second.
        Assert.Equal(6, f.LogLines(LogLevel.Info, ResourceUpdater.ExtractLogPrefix));
        Assert.Null(f.DataText("stale.txt")); // the dedicated folder was recreated
        Assert.Equal("scripts 1", f.DataText(Lua));
    }

    [Fact]
    public void AFolderThatIsNotTheDedicatedOneIsNeverDeleted()
    {
        // The data folder gets another name than the dedicated one, which is what must stop the
        // updater from wiping it.
        using var other = new HotUpdateFixture("gamedata");
        other.Package((Lua, "scripts 1"));
        other.Publish((Lua, "scripts 1"));
        // The folder exists but holds no list, so extraction is due, and that is the moment when a
        // dedicated folder would be recreated.
        Directory.CreateDirectory(other.DataDir);
        File.WriteAllText(other.DataDir + "precious.txt", "keep me");

        other.Run();
        Assert.Equal("keep me", File.ReadAllText(other.DataDir + "precious.txt"));
        Assert.Equal("scripts 1", other.DataText(Lua));
        Assert.Equal(1, other.LogLines(LogLevel.Warning, "is not a dedicated \"zolvane\" folder"));
    }

    [Fact]
    public void UnchangedFilesAreKeptChangedAndMissingOnesDownloaded()
    {
        FirstRunWithPackagedStore();
        var before = File.GetLastWriteTimeUtc(f.DataDir + Loading);
        // The list entry for this file stays the same, so its download shows that the updater
        // looks at the files on disk and does not merely compare two lists.
        File.Delete(f.DataDir + Manifest);
        var list = f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"), ("lua/extra.txt", "new"));
        int requests = f.Store.Requests.Length;

        f.Restart();
        f.Run();
        // Slicing drops the first run's requests. The rest follow the order of the list, and the
        // loading file is absent because it matches.
        Assert.Equal([FileList.FileName, FileListSignature.SignatureFileName, Manifest, Lua, "lua/extra.txt"], f.Store.RequestedPaths[requests..]);
        Assert.Equal("manifest 1", f.DataText(Manifest));
        Assert.Equal("scripts 2", f.DataText(Lua));
        Assert.Equal("new", f.DataText("lua/extra.txt"));
        // An unchanged write time shows that the file was not even rewritten with equal content.
        Assert.Equal(before, File.GetLastWriteTimeUtc(f.DataDir + Loading));
        Assert.Equal(list, f.DataBytes(FileList.FileName));
        // four lines and the final line feed: the progress moves in fifths and is then set to 1
        Assert.Equal([1f, 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], f.Progress);
    }

    [Fact]
    public void NamesWithSpacesAndNonAsciiLettersAreFetchedEscaped()
    {
        // A raw # in a URL starts the fragment, so without escaping the request would lose the
        // rest of the name and the version stamp.
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 1"), (Loading, "loading 1"), ("lua/配置 #1.txt", "x"));
        f.Run();
        Assert.Equal("x", f.DataText("lua/配置 #1.txt"));
        // Each of the two Chinese letters becomes three escaped UTF-8 bytes, the space becomes %20
        // and the # becomes %23.
        Assert.Contains("lua/%E9%85%8D%E7%BD%AE%20%231.txt?v=20260101120000", f.Store.RawRequests);
    }

    [Fact]
    public void UpperCaseMd5sDownloadAgainOnEveryRunWithoutFailing()
    {
        FirstRunWithPackagedStore();
        // Upper-casing the whole list also changes the path, so the path is put back and only the
        // MD5 stays in capitals.
        var upper = Encoding.UTF8.GetString(HotUpdateFixture.ListOf([(Lua, HotUpdateFixture.Bytes("scripts 1"))])).ToUpperInvariant().Replace("LUA/LUA.ORBANE3D", Lua);
        f.PublishList(Encoding.UTF8.GetBytes(upper));
        // The second pass shows that a download does not settle the mismatch: the local hash still
        // differs in case from the listed one, yet the downloaded file is accepted.
        for (int run = 0; run < 2; run++)
        {
            int requests = f.Store.Requests.Length;
            f.Restart();
            f.Run();
            Assert.Equal(Lua, f.Store.RequestedPaths[^1]);
            // The list, its signature and the one file make three requests per run.
            Assert.Equal(3, f.Store.Requests.Length - requests);
            Assert.Equal(ResourceUpdater.UpdateStatus, f.Updater.Status);
        }
    }

    [Fact]
    public void AStoreThatCannotBeReachedLeavesTheExtractedFilesAndStartUpGoesOn()
    {
        // Nothing is expected to listen on this loopback port, so the update fails after
        // extraction has already filled the data directory.
        f.Updater.StoreUrl = "http://127.0.0.1:9/store/";
        f.Run();
        Assert.Equal("scripts 1", f.DataText(Lua));
        Assert.Equal(ResourceUpdater.NetworkErrorStatus, f.Updater.Status);
        Assert.Equal(1, f.LogLines(LogLevel.Warning, ResourceUpdater.UpdateFailedLog));
        Assert.Equal(1, f.Inited);
        // The run reports failure, yet Inited above shows that the game was still handed over.
        Assert.Equal([false], f.Finished);
    }

    /// <summary>
    /// The cases break the form of a list line, a non-empty path, a bar and an MD5 of 32 hex
    /// digits, or the UTF-8 encoding. The text is a label for the failure message.
    /// </summary>
    public static TheoryData<string, byte[]> NotAFileList => new()
    {
        { "a line without a bar", Encoding.UTF8.GetBytes("lua/lua.orbane3d\n") },
        { "an HTML page", Encoding.UTF8.GetBytes("<!DOCTYPE html>\n<html><body>Sign in</body></html>\n") },
        { "an MD5 that is not one", Encoding.UTF8.GetBytes("lua/lua.orbane3d|not-an-md5\n") },
        { "an empty path", Encoding.UTF8.GetBytes("|0123456789abcdef0123456789abcdef\n") },
        { "bytes that are not UTF-8", [0x6C, 0xFF, 0xFE, 0x7C, 0x0A] },
    };

    [Theory]
    [MemberData(nameof(NotAFileList))]
    public void ASignedListThatIsNotAFileListEndsTheUpdateWithTheLocalFiles(string what, byte[] list)
    {
        FirstRunWithPackagedStore();
        var localList = f.DataBytes(FileList.FileName);
        // The store now offers other scripts, so a file fetched despite the bad list would show up
        // in the data directory.
        File.WriteAllText(f.Store.Folder + "/" + Lua, "scripts 2");
        // PublishList signs these bytes as well, so the refusal comes from parsing the list and
        // not from its signature.
        f.PublishList(list);
        int requests = f.Store.Requests.Length;

        f.Restart();
        f.Run();
        // Assert.True is used because it takes a message, which names the failing case.
        Assert.True(ResourceUpdater.NetworkErrorStatus == f.Updater.Status, what);
        Assert.Equal(1, f.LogLines(LogLevel.Error, "is malformed"));
        Assert.Equal(2, f.Store.Requests.Length - requests); // the list and its signature, no file
        Assert.Equal("scripts 1", f.DataText(Lua));
        Assert.Equal(localList, f.DataBytes(FileList.FileName));
    }

    [Fact]
    public void AnHtmlPageServedInPlaceOfTheListIsRefused()
    {
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"));
        f.Store.Inject(FileList.FileName, Fault.Html);
        f.Run();
        Assert.Equal(ResourceUpdater.NetworkErrorStatus, f.Updater.Status);
        Assert.Equal("scripts 1", f.DataText(Lua));
        Assert.Equal(1, f.Inited);
    }

    public enum SignatureCase { Missing, Tampered, OtherKey, NotBase64, NoPublicKey }

    [Theory]
    [InlineData(SignatureCase.Missing)]
    [InlineData(SignatureCase.Tampered)]
    [InlineData(SignatureCase.OtherKey)]
    [InlineData(SignatureCase.NotBase64)]
    [InlineData(SignatureCase.NoPublicKey)]
    public void AListThatIsNotSignedWithTheConfiguredKeyIsRefusedBeforeAnyFileIsUsed(SignatureCase c)
    {
        // A valid, signed list is published first, and each case then spoils one thing about it.
        var list = f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"));
        var sig = Path.Combine(f.Store.Folder, FileListSignature.SignatureFileName);
        switch (c)
        {
            case SignatureCase.Missing:
                File.Delete(sig);
                break;
            case SignatureCase.Tampered:
                // The signature file stays as it was, so it no longer fits the changed list.
                File.WriteAllBytes(Path.Combine(f.Store.Folder, FileList.FileName),
                    Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(list).Replace("lua/lua.orbane3d", "lua/evil.orbane3d")));
                break;
            case SignatureCase.OtherKey:
                // The list bytes are unchanged and the signature is well formed, but it belongs to
                // a key that the package does not hold.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256)) f.PublishList(list, key: other);
                break;
            case SignatureCase.NotBase64:
                File.WriteAllText(sig, "<html>not a signature</html>");
                break;
            case SignatureCase.NoPublicKey:
                File.Delete(f.PackagedDir + FileListSignature.PublicKeyFileName);
                break;
        }

        f.Run();
        Assert.Equal(ResourceUpdater.NetworkErrorStatus, f.Updater.Status);
        // Both requests are made even without a public key, and the changed scripts are never
        // asked for.
        Assert.Equal([FileList.FileName, FileListSignature.SignatureFileName], f.Store.RequestedPaths);
        Assert.Equal("scripts 1", f.DataText(Lua)); // the packaged files are trusted and stay
        Assert.Equal(File.ReadAllBytes(f.PackagedDir + FileList.FileName), f.DataBytes(FileList.FileName));
        Assert.Equal(1, f.Inited);
    }

    [Fact]
    public void AConfiguredPublicKeyReplacesThePackagedOne()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var list = f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"));
        // Signing again with the other key makes the packaged key useless for this list, so
        // success depends on PublicKeyPem.
        f.PublishList(list, key: other);
        f.Updater.PublicKeyPem = other.ExportSubjectPublicKeyInfoPem();
        f.Run();
        Assert.Equal("scripts 2", f.DataText(Lua));
        Assert.Equal(ResourceUpdater.UpdateStatus, f.Updater.Status);
    }

    [Theory]
    [InlineData(Fault.Stall)]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.Corrupt)]
    public void AFailedDownloadNeverReplacesTheFileAndEndsTheUpdate(Fault fault)
    {
        FirstRunWithPackagedStore();
        var localList = f.DataBytes(FileList.FileName);
        f.Publish((Manifest, "manifest 2"), (Lua, "scripts 2"), (Loading, "loading 2"));
        // The scripts come second in the list, so one download completes before the fault and one
        // is still waiting behind it.
        f.Store.Inject(Lua, fault);
        // Long enough that the manifest before it never stalls on a busy machine; only the injected stall runs into it.
        f.Worker.StallTimeout = TimeSpan.FromMilliseconds(1500);

        f.Restart();
        f.Run();
        Assert.Equal(ResourceUpdater.NetworkErrorStatus, f.Updater.Status);
        Assert.Equal(1, f.LogLines(LogLevel.Error, "The download of"));
        Assert.Equal("manifest 2", f.DataText(Manifest)); // finished before the failure
        Assert.Equal("scripts 1", f.DataText(Lua));
        Assert.Equal("loading 1", f.DataText(Loading)); // never started
        Assert.Equal(localList, f.DataBytes(FileList.FileName)); // the new list comes last
        // A download that fails must not leave its staging file behind.
        Assert.Empty(Directory.EnumerateFiles(f.DataDir, "*" + ThreadManager.StagingSuffix, SearchOption.AllDirectories));
        Assert.Equal([true, false], f.Finished);
        Assert.Equal(1, f.Inited);
    }

    /// <summary>
    /// The paths climb out with forward slashes or backslashes, from the top or from inside a
    /// subfolder, or name an absolute place. ROOTED stands for a path built at run time, since
    /// attributes take only constants.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("lua/../../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("C:/outside.txt")]
    [InlineData("ROOTED")]
    public void AListedPathThatLeavesTheDataDirectoryIsRefused(string path)
    {
        if (path == "ROOTED") path = f.Root + "/outside.txt";
        FirstRunWithPackagedStore();
        var evil = HotUpdateFixture.Bytes("evil");
        var good = HotUpdateFixture.Bytes("scripts 2");
        File.WriteAllBytes(Path.Combine(f.Store.Folder, Lua), good);
        // The bad entry comes first, so the good one is applied only if the updater continues past
        // a refusal.
        f.PublishList(HotUpdateFixture.ListOf([(path, evil), (Lua, good)]));

        f.Restart();
        f.Run();
        Assert.Equal(1, f.LogLines(LogLevel.Error, "Refused the listed path"));
        Assert.False(File.Exists(Path.Combine(f.Root, "outside.txt")));
        Assert.False(File.Exists(Path.Combine(f.Root, "user", "outside.txt")));
        Assert.Equal("scripts 2", f.DataText(Lua)); // the rest of the list still applies
        Assert.Equal(ResourceUpdater.UpdateStatus, f.Updater.Status);
    }

    [Fact]
    public void APackagedPathThatLeavesTheDataDirectoryIsNotExtracted()
    {
        File.WriteAllText(f.Root + "/escaped.txt", "x");
        File.AppendAllText(f.PackagedDir + FileList.FileName, "../escaped.txt|0123456789abcdef0123456789abcdef\n");
        // With the store out of reach, the result comes from extraction alone.
        f.Updater.StoreUrl = "http://127.0.0.1:9/store/";
        f.Run();
        Assert.Equal(1, f.LogLines(LogLevel.Error, "Refused the packaged list's path"));
        Assert.False(File.Exists(Path.Combine(f.Root, "user", "escaped.txt")));
        Assert.Equal("scripts 1", f.DataText(Lua));
    }

    /// <summary>
    /// Without a Restart the updater knows that the game was already handed over, so a missing list
    /// no longer triggers extraction.
    /// </summary>
    [Fact]
    public void CheckingAgainWhileTheGameRunsUpdatesWithoutWipingOrHandingOverAgain()
    {
        FirstRunWithPackagedStore();
        File.WriteAllText(f.DataDir + "kept.txt", "mine");
        File.Delete(f.DataDir + FileList.FileName); // a first start-up would extract again

        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 2"), (Loading, "loading 1"));
        f.Updater.CheckExtractResource();
        f.Updater.CheckExtractResource(); // ignored while the first call runs
        f.WaitForEnd();
        Assert.Equal(1, f.LogLines(LogLevel.Warning, "an update is already running"));
        Assert.Equal("scripts 2", f.DataText(Lua));
        Assert.Equal("mine", f.DataText("kept.txt"));
        Assert.Equal(3, f.LogLines(LogLevel.Info, ResourceUpdater.ExtractLogPrefix)); // only the first run's

        // the same file changed once more: its earlier completion does not count for the new download
        f.Publish((Manifest, "manifest 1"), (Lua, "scripts 3"), (Loading, "loading 1"));
        // The text is read inside the Finished handler, because reading it after Run would not
        // show that the new download was complete when the event was raised.
        string? atEnd = null;
        f.Updater.Finished += _ => atEnd = f.DataText(Lua);
        f.Run();
        Assert.Equal("scripts 3", atEnd);
        Assert.Equal(1, f.Inited);
        // The first run, the direct check and the last Run each finished once, and the ignored
        // call raised nothing.
        Assert.Equal([true, true, true], f.Finished);
    }
}
