using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Keeps the data directory current: extracts the packaged files on a first run, then fetches the store's
/// signed file list and downloads each file that is missing or whose MD5 differs, reporting progress and a
/// status line. Its routines run on <see cref="Host"/>; the download worker reports finished files from its
/// own thread through a locked set that the main thread polls once a frame.
/// </summary>
/// <remarks>
/// Nothing of a downloaded list is used before its signature is checked; the list and its signature are read
/// only up to <see cref="MaxListBytes"/> and <see cref="MaxSignatureBytes"/>. Every listed path must stay
/// inside the data directory, links along it followed (<see cref="DataPathGuard"/>). The comparison of the
/// listed files with the local ones gives the frame back every <see cref="EntriesPerFrame"/> entries or
/// <see cref="WorkPerFrame"/> of work. A download replaces its file only once it matches the list's MD5, and the new list is
/// written after the last file, so a failed update (any network error, a stalled or corrupt download, an
/// unsigned or malformed list) leaves the local files as they were and ends with the status "Network Error".
/// <see cref="ResourceInited"/> runs once, at the end of the first run; a later run (the scripts may ask for
/// one) only updates files and never deletes the data directory.
/// </remarks>
public sealed class ResourceUpdater
{
    public const string UnzipStatus = "Unzip Resource";
    public const string UpdateStatus = "Update Resource";
    public const string NetworkErrorStatus = "Network Error";
    public const string UpdateFailedLog = "更新失败!";
    public const string ExtractLogPrefix = "正在解包文件:>";
    public const string LoadUpdateLogPrefix = "LoadUpdate---->>>";

    /// <summary>The largest file list read; a longer one is refused before its signature is checked.</summary>
    public const long MaxListBytes = 8 * 1024 * 1024;

    public const long MaxSignatureBytes = 4096;

    /// <summary>How long the list or its signature may send nothing before the update gives up on it.</summary>
    public static readonly TimeSpan ListStallTimeout = TimeSpan.FromSeconds(30);

    public const int EntriesPerFrame = 64;
    public static readonly TimeSpan WorkPerFrame = TimeSpan.FromMilliseconds(8);

    private readonly object m_Lock = new();
    private readonly HashSet<string> m_Finished = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_Failed = new(StringComparer.Ordinal);
    private readonly List<string> m_DownloadFiles = new();

    public ResourceUpdater(Behaviour host, ThreadManager? worker)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Worker = worker;
    }

    /// <summary>The component the routines run on (the game manager).</summary>
    public Behaviour Host { get; }

    public ThreadManager? Worker { get; }

    /// <summary>The data directory; <see cref="AppConst.DataPath"/> when null.</summary>
    public string? DataPath { get; set; }

    /// <summary>The packaged files; <see cref="AppConst.AppContentPath"/> when null.</summary>
    public string? PackagedPath { get; set; }

    /// <summary>The hot-update store's base address; <see cref="AppConst.UpdateUrl"/> when null.</summary>
    public string? StoreUrl { get; set; }

    /// <summary>The key the store's list must be signed with (PEM); the packaged "files.pub" when null.</summary>
    public string? PublicKeyPem { get; set; }

    public float Progress { get; private set; }

    public string Status { get; private set; } = "";

    public event Action<float>? ProgressChanged;

    public event Action<string>? StatusChanged;

    /// <summary>Called once, when the first run ends, whatever its outcome: start-up goes on from there.</summary>
    public Action? ResourceInited { get; set; }

    /// <summary>Raised at the end of every run: true when every listed file is current, false when the run failed.</summary>
    public event Action<bool>? Finished;

    public bool IsRunning { get; private set; }

    /// <summary>True once the first run has ended and <see cref="ResourceInited"/> has been called.</summary>
    public bool HasInited { get; private set; }

    /// <summary>Local paths the download worker has reported complete.</summary>
    public string[] downloadFiles
    {
        get { lock (m_Lock) return m_DownloadFiles.ToArray(); }
    }

    private string Data => WithSlash(DataPath ?? AppConst.DataPath);

    private string Packaged => WithSlash(PackagedPath ?? AppConst.AppContentPath);

    private string Store => WithSlash(StoreUrl ?? AppConst.UpdateUrl);

    private static EngineLog Log => EngineRuntime.Require().Log;

    // ---- the decision ----

    /// <summary>
    /// Extracts the packaged files when the data directory, its "lua/" folder or its "files.txt" is missing
    /// (first run only), then updates. Ignored while a run is going on.
    /// </summary>
    public void CheckExtractResource()
    {
        if (IsRunning)
        {
            Log.Warning("CheckExtractResource: an update is already running; this call is ignored");
            return;
        }
        string data = Data;
        bool extract = !HasInited && (!Directory.Exists(data) || !Directory.Exists(data + "lua") || !File.Exists(data + FileList.FileName));
        IsRunning = true;
        // A folder that cannot take files fails every step after; the screen says which folder and why.
        var fault = DataFolderCheck.Check(data);
        if (fault != null)
        {
            Log.Error(fault.Message + "; the game goes on with the packaged files");
            SetProgress(0);
            SetStatus(fault.ScreenText);
            OnUpdateFailed(null);
            return;
        }
        SetStatus(UnzipStatus);
        if (extract)
        {
            SetProgress(0);
            Host.StartCoroutine(OnExtractResource());
        }
        else
        {
            SetProgress(1);
            Host.StartCoroutine(OnUpdateResource());
        }
    }

    // ---- first-run extraction ----

    /// <summary>Copies every packaged file named in the packaged list into a fresh data directory, then updates.</summary>
    public IEnumerator OnExtractResource()
    {
        string data = Data, packaged = Packaged;
        PrepareDataDirectory(data);

        byte[]? list = null;
        string packagedList = packaged + FileList.FileName;
        try { list = File.ReadAllBytes(packagedList); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The packaged file list '{packagedList}' cannot be read ({e.Message}); nothing is extracted");
        }
        yield return WaitForEndOfFrame.Instance;

        if (list != null)
        {
            var paths = FileList.PathsOf(list);
            long batchBytes = 0;
            int batchFiles = 0;
            for (int i = 0; i < paths.Length; i++)
            {
                string path = paths[i];
                if (path.Length == 0) continue;
                batchBytes += ExtractOne(path, packaged, data);
                batchFiles++;
                SetProgress((i + 1) / (float)paths.Length);
                // Files are copied in batches, a frame apart, so the window stays responsive without a frame a file.
                if (batchBytes >= ExtractBatchBytes || batchFiles >= ExtractBatchFiles)
                {
                    batchBytes = 0;
                    batchFiles = 0;
                    yield return WaitForEndOfFrame.Instance;
                }
            }
            if (batchFiles > 0) yield return WaitForEndOfFrame.Instance;
            // Written last: an extraction cut short has no list and is redone on the next start.
            try { FileUtil.WriteAllBytesAtomic(data + FileList.FileName, list); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write '{data + FileList.FileName}': {e.Message}");
            }
        }
        yield return new WaitForSeconds(0.1f);
        yield return OnUpdateResource();
    }

    private static void PrepareDataDirectory(string data)
    {
        if (Directory.Exists(data))
        {
            if (AppConst.IsDedicatedDataDirectory(data))
            {
                try { Directory.Delete(data, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot delete the data directory '{data}' ({e.Message}); the packaged files are copied over it");
                }
            }
            else
            {
                Log.Warning($"The data directory '{data}' is not a dedicated \"{AppConst.DataFolderName}\" folder; it is kept and the packaged files are copied over it");
            }
        }
        try { Directory.CreateDirectory(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the data directory '{data}': {e.Message}");
        }
    }

    /// <summary>Bytes and files extracted in one frame at most (the last file of a batch may pass the byte limit).</summary>
    public const long ExtractBatchBytes = 4 << 20;
    public const int ExtractBatchFiles = 64;

    /// <summary>Copies one packaged file; returns the bytes copied.</summary>
    private static long ExtractOne(string path, string packaged, string data)
    {
        if (!DataPathGuard.TryCombine(data, path, out var target, out var problem) || !SafePath.TryCombine(packaged, path, out var source))
        {
            Log.Error($"Refused the packaged list's path '{Printable(path)}': {problem ?? "it leads outside the packaged folder"}; it is not extracted");
            return 0;
        }
        Log.Info(ExtractLogPrefix + source);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (File.Exists(target)) File.Delete(target);
            File.Copy(source, target);
            return new FileInfo(target).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot extract '{source}': {e.Message}; the update fetches it");
            return 0;
        }
    }

    // ---- the update step ----

    /// <summary>Fetches and checks the store's list, downloads what is missing or differs, writes the list last.</summary>
    public IEnumerator OnUpdateResource()
    {
        string data = Data, store = Store;
        string stamp = WallTime.Now.ToString("yyyyMMddhhmmss", CultureInfo.InvariantCulture);
        string listUrl = store + FileList.FileName;

        Log.Warning(LoadUpdateLogPrefix + listUrl);
        var worker = Worker;
        if (!EngineObject.IsAlive(worker))
        {
            Log.Warning($"The file list '{listUrl}' cannot be fetched: there is no download worker; going on with the local files");
            Fail(null);
            yield break;
        }
        FileListSignature.Prepare(); // while the list comes
        var listFetch = worker.FetchAsync(listUrl + "?v=" + stamp, MaxListBytes, ListStallTimeout);
        while (!listFetch.IsCompleted) yield return null;
        var (listBytes, listError) = listFetch.Result;
        if (listBytes == null)
        {
            Log.Warning($"The file list '{listUrl}' cannot be fetched: {listError}; going on with the local files");
            Fail(null);
            yield break;
        }
        string sigUrl = store + FileListSignature.SignatureFileName;
        var sigFetch = worker.FetchAsync(sigUrl + "?v=" + stamp, MaxSignatureBytes, ListStallTimeout);
        while (!sigFetch.IsCompleted) yield return null;
        var (sigBytes, sigError) = sigFetch.Result;
        if (sigBytes == null)
        {
            Log.Error($"The file list's signature '{sigUrl}' cannot be fetched ({sigError}); the list is refused");
            Fail(null);
            yield break;
        }
        if (!FileListSignature.Verify(listBytes, sigBytes, PublicKeyPem ?? PackagedPublicKey(), out var refusal))
        {
            Log.Error($"Refused the file list '{listUrl}': {refusal}; going on with the local files");
            Fail(null);
            yield break;
        }
        var list = FileList.Parse(listBytes, out var malformed);
        if (list == null)
        {
            Log.Error($"The file list '{listUrl}' is malformed: {malformed}; going on with the local files");
            Fail(null);
            yield break;
        }

        SetProgress(0);
        SetStatus("");
        SetStatus(UpdateStatus);
        try { Directory.CreateDirectory(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the data directory '{data}': {e.Message}");
            Fail(null);
            yield break;
        }

        int n = list.Parts.Count, handled = 0, sinceYield = 0;
        var work = Stopwatch.StartNew();
        foreach (var entry in list.Parts)
        {
            if (entry == null) continue;
            handled++;
            if (++sinceYield >= EntriesPerFrame || work.Elapsed >= WorkPerFrame)
            {
                yield return null;
                sinceYield = 0;
                work.Restart();
            }
            if (!DataPathGuard.TryCombine(data, entry.Path, out var local, out var problem))
            {
                Log.Error($"Refused the listed path '{Printable(entry.Path)}': {problem}; nothing is written for it");
            }
            else if (NeedsDownload(local, entry.Md5))
            {
                string url = store + EscapePath(entry.Path) + "?v=" + stamp;
                Log.Info(url);
                BeginDownload(url, local, entry.Md5);
                while (!IsDownOK(local))
                {
                    string? why = FailureOf(local) ?? (EngineObject.IsAlive(Worker) ? null : "the download worker is gone");
                    if (why != null)
                    {
                        Log.Error($"The download of '{url}' failed: {why}; the local files stay as they were");
                        Fail(local);
                        yield break;
                    }
                    yield return WaitForEndOfFrame.Instance;
                }
                sinceYield = 0;
                work.Restart();
            }
            SetProgress(handled / (float)n);
        }

        try { FileUtil.WriteAllBytesAtomic(data + FileList.FileName, listBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write '{data + FileList.FileName}': {e.Message}");
        }
        yield return WaitForEndOfFrame.Instance;
        SetProgress(1);
        Complete(true);
    }

    private static bool NeedsDownload(string local, string md5)
    {
        if (!File.Exists(local)) return true;
        try { return FileUtil.Md5HexOfFile(local) != md5; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read '{local}' for its MD5 ({e.Message}); it is downloaded again");
            return true;
        }
    }

    private string? PackagedPublicKey()
    {
        string path = Packaged + FileListSignature.PublicKeyFileName;
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No public key for the file list at '{path}' ({e.Message}); downloaded lists cannot be trusted");
            return null;
        }
    }

    /// <summary>Ends the run with the local files: status "Network Error", then the end of the run.</summary>
    private void Fail(string? file)
    {
        SetStatus(NetworkErrorStatus);
        OnUpdateFailed(file);
    }

    /// <summary>Logs "更新失败!" and ends the run; <paramref name="file"/> is not used.</summary>
    public void OnUpdateFailed(string? file)
    {
        Log.Warning(UpdateFailedLog);
        Complete(false);
    }

    private void Complete(bool ok)
    {
        IsRunning = false;
        try { Finished?.Invoke(ok); }
        catch (Exception e) { Log.Exception("ResourceUpdater.Finished handler", e); }
        if (HasInited) return;
        HasInited = true;
        ResourceInited?.Invoke();
    }

    // ---- the download worker ----

    /// <summary>Queues the download of <paramref name="url"/> to <paramref name="file"/>, checked against <paramref name="md5"/> when given.</summary>
    public void BeginDownload(string url, string file, string? md5 = null)
    {
        lock (m_Lock)
        {
            // A file downloaded before (an earlier run) must be reported again.
            m_Finished.Remove(file);
            m_Failed.Remove(file);
        }
        var ev = new ThreadEvent { Key = NotiConst.UpdateDownload };
        ev.evParams.Add(url);
        ev.evParams.Add(file);
        if (md5 != null) ev.evParams.Add(md5);
        var worker = Worker;
        if (EngineObject.IsAlive(worker)) worker.AddEvent(ev, OnThreadCompleted);
        else lock (m_Lock) m_Failed[file] = "there is no download worker";
    }

    /// <summary>True once the worker has reported <paramref name="file"/> complete.</summary>
    public bool IsDownOK(string file)
    {
        lock (m_Lock) return m_Finished.Contains(file);
    }

    private string? FailureOf(string file)
    {
        lock (m_Lock) return m_Failed.TryGetValue(file, out var why) ? why : null;
    }

    /// <summary>The worker's notices, on its thread: only records them under the lock.</summary>
    public void OnThreadCompleted(NotiData data)
    {
        if (data?.evParam is not string file) return;
        lock (m_Lock)
        {
            switch (data.evName)
            {
                case NotiConst.UpdateDownload:
                    if (m_Finished.Add(file)) m_DownloadFiles.Add(file);
                    break;
                case NotiConst.UpdateDownloadFailed:
                    m_Failed[file] = data.extParam as string ?? "the download failed";
                    break;
            }
        }
    }

    // ---- progress ----

    private void SetProgress(float value)
    {
        Progress = value;
        try { ProgressChanged?.Invoke(value); }
        catch (Exception e) { Log.Exception("ResourceUpdater.ProgressChanged handler", e); }
    }

    private void SetStatus(string text)
    {
        Status = text;
        try { StatusChanged?.Invoke(text); }
        catch (Exception e) { Log.Exception("ResourceUpdater.StatusChanged handler", e); }
    }

    private static string WithSlash(string path) => path.EndsWith('/') || path.EndsWith('\\') ? path : path + "/";

    private static string EscapePath(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    private static string Printable(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
