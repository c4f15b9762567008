using System.Text;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>A headless runtime with the host object, its panel and resource managers, and bundles in the data directory.</summary>
internal sealed class BundleFixture : IDisposable
{
    private readonly TempFolder m_User = new();

    public BundleFixture()
    {
        Host = new EngineHost();
        Host.Runtime.PersistentDataPath = m_User.Path;
        HostObject = new GameObject(AppFacade.HostObjectName);
        Panels = AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel);
        Resources = AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
    }

    public EngineHost Host { get; }
    public GameObject HostObject { get; }
    public PanelManager Panels { get; }
    public ResourceManager Resources { get; }

    /// <summary>The data directory, ending in "/".</summary>
    public string DataDir => Path.Combine(m_User.Path, AppConst.DataFolderName) + "/";

    /// <summary>Writes each bundle into the data directory and the manifest bundle over all of them, in the order given.</summary>
    public void WriteBundles(params Bundle[] bundles)
    {
        var listed = new List<(string, string, IReadOnlyList<string>)>();
        foreach (var b in bundles)
        {
            var bytes = BundleWriter.Write(b.Entries);
            var path = DataDir + b.Name;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            listed.Add((b.Name, FileUtil.Md5Hex(bytes), b.Dependencies));
        }
        var manifest = AssetBundleManifest.Create(listed);
        File.WriteAllBytes(DataDir + AppConst.AssetDir,
            BundleWriter.Write(new (string, byte[])[] { (AssetBundleManifest.AssetName, manifest.ToJson()) }));
    }

    /// <summary>Reads the manifest and waits for the callback.</summary>
    public void Initialize()
    {
        bool ok = false;
        Resources.Initialize(AppConst.AssetDir, () => ok = true);
        Assert.True(Host.RunUntil(() => ok, 2f), "the manifest was not read");
    }

    /// <summary>Runs frames until every load routine has answered.</summary>
    public void Settle(float seconds = 10f) => Host.RunFor(seconds);

    public int? Count(string name) => Resources.GetReferenceCount(name);

    public int LogLines(LogLevel level, string fragment) =>
        Host.LogLines.Count(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));

    public static (string, byte[]) Text(string name, string text) => (name, Encoding.UTF8.GetBytes(text));

    /// <summary>A template entry: an object with a child "Btn_Close" that has a button.</summary>
    public static (string, byte[]) Template(string name)
    {
        var root = new GameObject(name, true);
        var child = new GameObject("Btn_Close", true);
        child.transform.SetParent(root.transform, false);
        child.AddComponent<Button>();
        var bytes = TemplateWriter.WriteUtf8(root);
        EngineObject.DestroyImmediate(root);
        return (name + ".prefab", bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        m_User.Dispose();
    }

    public sealed record Bundle(string Name, string[] Dependencies, params (string, byte[])[] Entries);
}
