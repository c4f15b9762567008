using System.Security.Cryptography;
using System.Text;
using Zolvane.DataBuild;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>
/// Packaged files, a hot-update store served over loopback HTTP with a list signed by a key made here, and
/// a headless runtime whose host object has the download worker and the updater.
/// </summary>
internal sealed class HotUpdateFixture : IDisposable
{
    private readonly TempFolder m_Dir = new();

    public HotUpdateFixture(string? dataFolder = null)
    {
        Host = new EngineHost();
        Host.Runtime.PersistentDataPath = m_Dir.Sub("user");
        HostObject = new GameObject(AppFacade.HostObjectName);
        Worker = AppFacade.Instance.AddManager<ThreadManager>(ManagerName.Thread);
        Routines = HostObject.AddComponent<RoutineHost>();
        Store = new HotUpdateTestStore(m_Dir.Sub("store"));
        Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Directory.CreateDirectory(PackagedDir);
        File.WriteAllText(PackagedDir + FileListSignature.PublicKeyFileName, FileListSigner.PublicKeyPem(Key));
        DataDir = dataFolder == null ? m_Dir.Sub("user/" + AppConst.DataFolderName) + "/" : m_Dir.Sub(dataFolder) + "/";
        DataFolderOverride = dataFolder == null ? null : DataDir;
        Updater = NewUpdater();
    }

    public EngineHost Host { get; }
    public GameObject HostObject { get; }
    public ThreadManager Worker { get; }
    public RoutineHost Routines { get; }
    public HotUpdateTestStore Store { get; }
    public ECDsa Key { get; }

    /// <summary>The updater of the current start-up; <see cref="Restart"/> makes a new one.</summary>
    public ResourceUpdater Updater { get; private set; }

    public string PackagedDir => m_Dir.Sub("packaged") + "/";
    public string DataDir { get; }
    public string Root => m_Dir.Path;
    private string? DataFolderOverride { get; }

    public List<string> Statuses { get; } = new();
    public List<float> Progress { get; } = new();
    /// <summary>How often the current start-up's updater has called back its end.</summary>
    public int Inited { get; private set; }
    public List<bool> Finished { get; } = new();

    /// <summary>A new start-up: a fresh updater over the same folders and store.</summary>
    public ResourceUpdater Restart()
    {
        Statuses.Clear();
        Progress.Clear();
        Inited = 0;
        Updater = NewUpdater();
        return Updater;
    }

    private ResourceUpdater NewUpdater()
    {
        var u = new ResourceUpdater(Routines, Worker)
        {
            PackagedPath = PackagedDir,
            StoreUrl = Store.Url,
            DataPath = DataFolderOverride,
        };
        u.StatusChanged += Statuses.Add;
        u.ProgressChanged += Progress.Add;
        u.Finished += Finished.Add;
        u.ResourceInited = () => Inited++;
        return u;
    }

    // ---- content ----

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Packages the files and writes the packaged list over them, in the order given.</summary>
    public void Package(params (string Path, string Text)[] files)
    {
        foreach (var (path, text) in files) Write(PackagedDir + path, Bytes(text));
        File.WriteAllBytes(PackagedDir + FileList.FileName, ListOf(files.Select(x => (x.Path, Bytes(x.Text)))));
    }

    /// <summary>Puts the files in the store with a signed list of them, in the order given.</summary>
    public byte[] Publish(params (string Path, string Text)[] files)
    {
        foreach (var (path, text) in files) Write(Path.Combine(Store.Folder, path), Bytes(text));
        var list = ListOf(files.Select(x => (x.Path, Bytes(x.Text))));
        PublishList(list);
        return list;
    }

    /// <summary>Puts these exact bytes in the store as its list, signed with <paramref name="key"/> (the fixture's key by default) unless told not to.</summary>
    public void PublishList(byte[] list, bool sign = true, ECDsa? key = null)
    {
        File.WriteAllBytes(Path.Combine(Store.Folder, FileList.FileName), list);
        var sig = Path.Combine(Store.Folder, FileListSignature.SignatureFileName);
        if (sign) File.WriteAllBytes(sig, FileListSigner.Sign(list, key ?? Key));
        else if (File.Exists(sig)) File.Delete(sig);
    }

    public static byte[] ListOf(IEnumerable<(string Path, byte[] Bytes)> files)
    {
        var sb = new StringBuilder();
        foreach (var (path, bytes) in files) sb.Append(path).Append('|').Append(FileUtil.Md5Hex(bytes)).Append('\n');
        return Bytes(sb.ToString());
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public string? DataText(string relative) =>
        File.Exists(DataDir + relative) ? File.ReadAllText(DataDir + relative) : null;

    public byte[]? DataBytes(string relative) =>
        File.Exists(DataDir + relative) ? File.ReadAllBytes(DataDir + relative) : null;

    // ---- running ----

    /// <summary>Runs the extract-or-update decision and frames until the run has ended.</summary>
    public void Run()
    {
        Updater.CheckExtractResource();
        WaitForEnd();
    }

    public void WaitForEnd() =>
        Assert.True(Host.RunUntilReal(() => !Updater.IsRunning, TimeSpan.FromSeconds(30)), "the update did not end");

    public int LogLines(LogLevel level, string fragment) =>
        Host.LogLines.Count(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        Store.Dispose();
        Key.Dispose();
        m_Dir.Dispose();
    }

    /// <summary>The component the update routines run on.</summary>
    public sealed class RoutineHost : Behaviour { }
}
