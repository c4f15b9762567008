/*
 * Builds the repository's data twice with one signing key, once as the packaged app and once as
 * the store, then runs a start-up over both. The store gets one additional file, so the update has
 * exactly one thing to fetch. The updater must finish before the resource manager is initialized,
 * since the panel is loaded from the files it put in the data folder.
 */
using System.Text;
using Zolvane.DataBuild;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>The data build's output as both the packaged files and the store: the whole way from the build to a loaded panel.</summary>
public sealed class HotUpdateBuildTests : IDisposable
{
    private readonly TempFolder m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    [Fact]
    public void TheBuildsOutputIsExtractedUpdatedUnderItsOwnKeyAndLoaded()
    {
        // Both builds share this folder, so the public key packaged with the app verifies the list
        // in the store.
        var keys = m_Dir.Sub("keys");
        DataBuilder.Run(new DataBuildOptions { DataDir = RepoData.Dir, OutDir = m_Dir.Sub("app"), SigningKeyDir = keys });
        DataBuilder.Run(new DataBuildOptions { DataDir = RepoData.Dir, OutDir = m_Dir.Sub("hotfix"), SigningKeyDir = keys });
        var packaged = m_Dir.Sub("app/StreamingAssets");
        var storeFolder = m_Dir.Sub("hotfix/StreamingAssets");

        // the store gets one more file, its list signed again with the same development key
        File.WriteAllText(Path.Combine(storeFolder, "lua/extra.txt"), "hot");
        var listPath = Path.Combine(storeFolder, FileList.FileName);
        // Adds an entry in the list's own form, path|MD5. This changes the signed bytes, so the
        // signature from the build no longer fits and has to be made anew.
        File.AppendAllText(listPath, "lua/extra.txt|" + FileUtil.Md5Hex(Encoding.UTF8.GetBytes("hot")) + "\n");
        using (var key = FileListSigner.LoadOrCreate(keys))
            File.WriteAllBytes(Path.Combine(storeFolder, FileListSignature.SignatureFileName), FileListSigner.Sign(File.ReadAllBytes(listPath), key));

        using var store = new HotUpdateTestStore(storeFolder);
        using var host = new EngineHost();
        host.Runtime.PersistentDataPath = m_Dir.Sub("user");
        host.Runtime.StreamingAssetsPath = packaged;
        new GameObject(AppFacade.HostObjectName);
        var worker = AppFacade.Instance.AddManager<ThreadManager>(ManagerName.Thread);
        var resources = AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        bool inited = false;
        // The thread manager is passed twice: as the component the update routines run on and as
        // the download worker.
        var updater = new ResourceUpdater(worker, worker) { StoreUrl = store.Url, ResourceInited = () => inited = true };

        updater.CheckExtractResource();
        Assert.True(host.RunUntilReal(() => inited, TimeSpan.FromSeconds(60)));
        Assert.Equal(ResourceUpdater.UpdateStatus, updater.Status);
        Assert.Equal("hot", File.ReadAllText(AppConst.DataPath + "lua/extra.txt"));
        // Only the list, its signature and the new file are requested; the files extracted from
        // the package already match their listed hashes.
        Assert.Equal([FileList.FileName, FileListSignature.SignatureFileName, "lua/extra.txt"], store.RequestedPaths);

        bool ready = false;
        resources.Initialize(AppConst.AssetDir, () => ready = true);
        Assert.True(host.RunUntil(() => ready, 2f));
        object?[]? panel = null;
        // The result arrives through a callback in a later frame, so the test runs frames until
        // panel is set.
        resources.LoadPrefab(AppConst.m_ABName_Panel_Loading, AppConst.m_PrefabName_Panel_Loading, objs => panel = objs);
        Assert.True(host.RunUntil(() => panel != null, 2f));
        Assert.Equal("LoadingPanel", Assert.IsType<GameObject>(panel![0]).name);
    }
}
