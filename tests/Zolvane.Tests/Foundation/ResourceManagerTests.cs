/*
 * Exercises the loading, sharing and release of asset bundles through a fixture that writes real
 * bundle files and a manifest. A request resolves the bundle name, joins or starts a load, and
 * gets its assets through a callback, so the tests call Settle or run the host before they look at
 * results. Count gives a bundle's references, and null means that the bundle has no entry. Much of
 * the class follows these counts: requests and dependents add to them, and UnloadAssetBundle takes
 * them away.
 */
using Zolvane.Engine;
using Zolvane.Foundation;
using static Zolvane.Tests.Foundation.BundleFixture;

namespace Zolvane.Tests.Foundation;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly BundleFixture f = new();

    public ResourceManagerTests()
    {
        // Both a and d depend on b, which makes b the shared dependency in the counting tests,
        // while c belongs to a alone.
        f.WriteBundles(
            new Bundle("b.orbane3d", [], Text("b.txt", "b")),
            new Bundle("c.orbane3d", [], Text("c.txt", "c")),
            new Bundle("a.orbane3d", ["b.orbane3d", "c.orbane3d"], Template("Thing"), Text("a.txt", "a")),
            new Bundle("d.orbane3d", ["b.orbane3d"], Text("d.txt", "d")),
            new Bundle("panels/shop.orbane3d", [], Template("ShopPanel")),
            new Bundle("other/shop.orbane3d", [], Template("ShopPanel")),
            new Bundle("ui/title.orbane3d", [], Text("title.txt", "t")));
        f.Initialize();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Names are put in lower case and get the .orbane3d ending if they lack it, except
    /// StreamingAssets, which is passed through unchanged.
    /// </summary>
    [Theory]
    [InlineData("StreamingAssets", "StreamingAssets")]
    [InlineData("A", "a.orbane3d")]
    [InlineData("a.orbane3d", "a.orbane3d")]
    [InlineData("Title", "ui/title.orbane3d")] // found by file name in its folder
    [InlineData("Shop", "panels/shop.orbane3d")] // two folders hold shop: the first in the manifest wins
    [InlineData("Elsewhere/X", "elsewhere/x.orbane3d")] // a folder path is used as it is
    public void BundleNamesResolveThroughTheManifest(string name, string expected) =>
        Assert.Equal(expected, f.Resources.GetRealAssetPath(name));

    [Fact]
    public void AnUnknownBundleIsRefusedBeforeAnyRoutineStarts()
    {
        bool called = false;
        // The exception comes out of the call itself, so the caller learns of the bad name there
        // and the callback stays unused even after settling.
        var e = Assert.Throws<ArgumentException>(() => f.Resources.LoadPrefab("nowhere", "X", _ => called = true));
        Assert.Contains("GetRealAssetPath Error:>>nowhere", e.Message);
        Assert.Equal(1, f.LogLines(LogLevel.Error, "GetRealAssetPath Error:>>nowhere.orbane3d"));
        Assert.False(f.Resources.IsLoading("nowhere.orbane3d"));
        f.Settle();
        Assert.False(called);
    }

    [Fact]
    public void TwoRequestsForOneBundleLoadItOnceAndBothCallbacksRunInOrder()
    {
        var answers = new List<(int, object?[])>();
        f.Resources.LoadPrefab("a", "Thing", objs => answers.Add((1, objs)));
        f.Resources.LoadPrefab("a", ["Thing", "missing"], objs => answers.Add((2, objs)));
        Assert.True(f.Resources.IsLoading("a.orbane3d"));
        f.Settle();

        Assert.Equal([1, 2], answers.Select(a => a.Item1));
        var thing = Assert.IsType<GameObject>(answers[0].Item2.Single());
        Assert.Equal("Thing", thing.name);
        // one bundle read: both got the same template, and a name the bundle lacks is an empty entry
        Assert.Same(thing, answers[1].Item2[0]);
        Assert.Null(answers[1].Item2[1]);
        // Each request adds its own reference although the bundle was read once, so one unload
        // does not release it for both callers.
        Assert.Equal(2, f.Count("a.orbane3d"));
        Assert.False(f.Resources.IsLoading("a.orbane3d"));
    }

    [Fact]
    public void ARequestQueuedWhileTheRoutineWaitsForAnAssetIsAnsweredByTheSameRoutine()
    {
        var answers = new List<string>();
        f.Resources.LoadPrefab("a", "Thing", _ =>
        {
            answers.Add("first");
            // still inside the routine: this request joins its list
            Assert.True(f.Resources.IsLoading("a.orbane3d"));
        });
        f.Host.Step(2);
        // This request arrives two frames after the first. It is answered after it and still adds
        // a reference of its own.
        f.Resources.LoadPrefab("a", "Thing", _ => answers.Add("second"));
        f.Settle();
        Assert.Equal(["first", "second"], answers);
        Assert.Equal(2, f.Count("a.orbane3d"));
    }

    [Fact]
    public void DependenciesLoadFirstAndAreCountedForTheirDependent()
    {
        object?[]? got = null;
        f.Resources.LoadPrefab("a", "Thing", objs => got = objs);
        f.Settle();

        Assert.NotNull(got);
        Assert.Equal(1, f.Count("a.orbane3d"));
        Assert.Equal(1, f.Count("b.orbane3d"));
        Assert.Equal(1, f.Count("c.orbane3d"));

        // a second dependent adds its own reference on the shared dependency
        f.Resources.LoadSprite("d", "none", (Action<object?[]>?)null);
        f.Settle();
        // d holds no asset called none, yet the bundle is loaded and counted, so b goes from 1 to
        // 2.
        Assert.Equal(2, f.Count("b.orbane3d"));
    }

    [Fact]
    public void UnloadingOneDependentNeverUnloadsADependencyAnotherStillUses()
    {
        f.Resources.LoadPrefab("a", "Thing", (Action<object?[]>?)null);
        f.Resources.LoadPrefab("d", "d", (Action<object?[]>?)null);
        f.Settle();

        // a goes from 1 to 0 and is unloaded, which gives back its hold on its dependencies: c
        // drops from 1 to 0 and goes too, while b drops from 2 to 1 and stays.
        f.Resources.UnloadAssetBundle("a", false);
        Assert.Null(f.Count("a.orbane3d"));
        Assert.Null(f.Count("c.orbane3d"));
        Assert.Equal(1, f.Count("b.orbane3d")); // d still holds it
        Assert.True(f.Resources.IsLoaded("d.orbane3d"));
        Assert.Equal(1, f.LogLines(LogLevel.Info, "a.orbane3d has been unloaded successfully"));

        f.Resources.UnloadAssetBundle("d", false);
        Assert.Equal(0, f.Resources.LoadedBundleCount - 1); // only the manifest bundle is left
        Assert.Equal(1, f.LogLines(LogLevel.Info, "b.orbane3d has been unloaded successfully"));
    }

    [Fact]
    public void ABundleWithReferencesLeftKeepsItsDependencies()
    {
        f.Resources.LoadPrefab("a", "Thing", (Action<object?[]>?)null);
        f.Resources.LoadPrefab("a", "Thing", (Action<object?[]>?)null);
        f.Settle();

        // Two requests gave a two references and this takes one away. Since a itself stays loaded,
        // b and c must stay loaded with it.
        f.Resources.UnloadAssetBundle("a", false);
        Assert.Equal(1, f.Count("a.orbane3d"));
        Assert.Equal(1, f.Count("b.orbane3d"));
        Assert.Equal(1, f.Count("c.orbane3d"));
        Assert.True(f.Resources.IsLoaded("a.orbane3d"));
    }

    [Fact]
    public void ThoroughUnloadDestroysTheTemplatesTakenFromTheBundle()
    {
        GameObject? thing = null;
        f.Resources.LoadPrefab("a", "Thing", objs => thing = objs[0] as GameObject);
        f.Settle();
        Assert.True(EngineObject.IsAlive(thing));
        // Passing true also destroys assets already handed out: the caller's object is dead right
        // after the call, with no step in between.
        f.Resources.UnloadAssetBundle("a", true);
        Assert.False(EngineObject.IsAlive(thing));
    }

    [Fact]
    public void ReleasingABundleThatIsNotLoadedDoesNothing()
    {
        // Nothing is loaded here, so the call must leave no count behind and log no unload.
        f.Resources.UnloadAssetBundle("a", false);
        Assert.Null(f.Count("a.orbane3d"));
        Assert.Equal(0, f.LogLines(LogLevel.Info, "has been unloaded"));
    }

    [Fact]
    public void AFailedLoadCallsBackEmptyAndALaterRequestTriesAgain()
    {
        // Without its file c cannot load, and a fails with it. The two waits end at 4 s, between
        // the checks at 3 s and 4.5 s.
        File.Delete(f.DataDir + "c.orbane3d");
        var answers = new List<object?[]>();
        f.Resources.LoadPrefab("a", ["Thing", "a"], objs => answers.Add(objs));
        f.Resources.LoadPrefab("a", "Thing", objs => answers.Add(objs));

        f.Host.RunFor(3f);
        Assert.Empty(answers); // still checking: two waits of 2 s
        f.Host.RunFor(1.5f);
        Assert.Equal(2, answers.Count);
        // Each caller gets an array as long as its own list of names, filled with null, while the
        // failure is logged once for the bundle.
        Assert.Equal([null, null], answers[0]);
        Assert.Equal([null], answers[1]);
        Assert.Equal(1, f.LogLines(LogLevel.Error, "OnLoadAsset--->>>a.orbane3d"));
        Assert.False(f.Resources.IsLoading("a.orbane3d"));
        // the dependency loaded for it is given back: nothing stays loaded on its behalf
        Assert.Null(f.Count("a.orbane3d"));
        Assert.Null(f.Count("b.orbane3d"));

        f.WriteBundles(
            new Bundle("b.orbane3d", [], Text("b.txt", "b")),
            new Bundle("c.orbane3d", [], Text("c.txt", "c")),
            new Bundle("a.orbane3d", ["b.orbane3d", "c.orbane3d"], Template("Thing"), Text("a.txt", "a")));
        object?[]? retry = null;
        // The failed load left no loading mark and no count, so with the file back this request
        // starts a new load without another Initialize.
        f.Resources.LoadPrefab("a", "Thing", objs => retry = objs);
        f.Settle();
        Assert.IsType<GameObject>(Assert.Single(retry!));
        Assert.Equal(1, f.Count("a.orbane3d"));
    }

    [Fact]
    public void TypedLoadsTakeTheirKindOfAsset()
    {
        object?[]? text = null, asPrefab = null;
        // The bundle has a text named a and a template named Thing, so both names exist but are of
        // the wrong kind. Both requests get null and still count as references.
        f.Resources.LoadAudioClip("a", "a", objs => asPrefab = objs);
        f.Resources.LoadTexture("a", "Thing", objs => text = objs);
        f.Settle();
        Assert.Equal([null], asPrefab); // a text is no clip
        Assert.Equal([null], text); // a template is no texture
        Assert.Equal(2, f.Count("a.orbane3d"));
    }

    [Fact]
    public void InitializingAgainKeepsTheLoadedBundles()
    {
        f.Resources.LoadPrefab("a", "Thing", (Action<object?[]>?)null);
        f.Settle();
        var manifest = f.Resources.Manifest;

        // A second Initialize must keep the manifest and the counts, because callers still hold
        // references taken before it.
        f.Initialize();
        Assert.Same(manifest, f.Resources.Manifest);
        Assert.Equal(1, f.Count("a.orbane3d"));
        Assert.True(f.Resources.IsLoaded("a.orbane3d"));
    }

    [Fact]
    public void ABundleNameCannotLeadOutOfTheDataDirectory()
    {
        Assert.Throws<ArgumentException>(() => f.Resources.LoadPrefab("../../etc/x", "X", (Action<object?[]>?)null));
        Assert.Equal(1, f.LogLines(LogLevel.Error, "Refused bundle name"));
    }

    [Fact]
    public void ScriptsLoadByAListOfNamesAndTheirFunctionIsCalledOnce()
    {
        var lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        lua.DoString("""
            calls = 0
            ResourceManager.Instance:LoadPrefab("A", { "Thing", "missing" }, function(objs) calls = calls + 1; got = objs end)
            """);
        f.Settle();
        Assert.Equal(1L, lua.DoString("return calls")[0]);
        var got = Assert.IsType<object?[]>(lua.DoString("return got")[0]);
        Assert.Equal("Thing", Assert.IsType<GameObject>(got[0]).name);
        Assert.Null(got[1]);
        Assert.Equal(1, f.Count("a.orbane3d"));

        // A refused request reaches the script as a second return value that holds the message,
        // and select(2, ...) picks it out.
        var refused = lua.DoString("return select(2, ResourceManager.Instance:LoadPrefab('nowhere', 'X', function() end))")[0] as string;
        Assert.Contains("GetRealAssetPath Error:>>nowhere", refused);
        // GetRealAssetPath is not exposed to scripts, so reading it there gives nil.
        Assert.Null(lua.DoString("return ResourceManager.GetRealAssetPath")[0]);
    }
}
