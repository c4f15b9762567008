/*
 * Pins down how AssetBundleManifest answers questions about bundle dependencies and which input it
 * refuses. Most of the checks on answers use the small graph built by Sample, asked directly and
 * again after a trip through JSON and a bundle. The rest feed hand-written JSON to the parser or
 * bad graphs to Create, which report failure with different exception types.
 */
namespace Zolvane.Engine.Tests.Assets;

public sealed class AssetBundleManifestTests
{
    // a -> b, d; b -> c; d -> c; e alone
    private static AssetBundleManifest Sample() => AssetBundleManifest.Create(new (string, string, IReadOnlyList<string>)[]
    {
        ("a.orbane3d", "h-a", ["b.orbane3d", "d.orbane3d"]),
        ("b.orbane3d", "h-b", ["c.orbane3d"]),
        ("c.orbane3d", "h-c", []),
        ("d.orbane3d", "h-d", ["c.orbane3d"]),
        ("ui/e.orbane3d", "h-e", []),
    });

    /// <summary>
    /// The full list puts each bundle after those it needs: for a, the walk enters b, reaches c
    /// first, then adds b, then d, whose own c is already listed. The shared c appears once and a
    /// itself does not appear.
    /// </summary>
    [Fact]
    public void DependenciesAreGivenDirectAndAll()
    {
        var m = Sample();
        Assert.Equal(["a.orbane3d", "b.orbane3d", "c.orbane3d", "d.orbane3d", "ui/e.orbane3d"], m.GetAllAssetBundles());
        Assert.Equal(["b.orbane3d", "d.orbane3d"], m.GetDirectDependencies("a.orbane3d"));
        Assert.Equal(["c.orbane3d", "b.orbane3d", "d.orbane3d"], m.GetAllDependencies("a.orbane3d"));
        Assert.Equal(["c.orbane3d"], m.GetAllDependencies("d.orbane3d"));
        Assert.Empty(m.GetAllDependencies("c.orbane3d"));
        // An unknown name gives an empty list, and below a null hash, not an exception.
        Assert.Empty(m.GetAllDependencies("unknown.orbane3d"));
        Assert.Equal("h-e", m.GetAssetBundleHash("ui/e.orbane3d"));
        Assert.Null(m.GetAssetBundleHash("unknown.orbane3d"));
    }

    /// <summary>
    /// Direct and full dependencies must both survive ToJson and the load, so the two lists for a
    /// are compared separately.
    /// </summary>
    [Fact]
    public void TheManifestBundleHoldsItAsAnAsset()
    {
        using var host = new EngineHost();
        var bytes = BundleWriter.Write(new (string, byte[])[] { (AssetBundleManifest.AssetName, Sample().ToJson()) });
        var bundle = AssetBundle.Open(bytes, "StreamingAssets");
        var m = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(Sample().GetAllAssetBundles(), m.GetAllAssetBundles());
        Assert.Equal(["c.orbane3d", "b.orbane3d", "d.orbane3d"], m.GetAllDependencies("a.orbane3d"));
        Assert.Equal(["b.orbane3d", "d.orbane3d"], m.GetDirectDependencies("a.orbane3d"));
        Assert.Equal("h-b", m.GetAssetBundleHash("b.orbane3d"));
        bundle.Unload(true);
    }

    /// <summary>
    /// When only "dependencies" is given, that list serves both questions. Bundle y has no list at
    /// all, which is accepted and means it needs nothing.
    /// </summary>
    [Fact]
    public void AManifestWithoutDirectListsCountsAllAsDirect()
    {
        var m = AssetBundleManifest.Parse("""{"bundles":[{"name":"x","hash":"1","dependencies":["y"]},{"name":"y","hash":"2"}]}""");
        Assert.Equal(["y"], m.GetDirectDependencies("x"));
        Assert.Equal(["y"], m.GetAllDependencies("x"));
    }

    /// <summary>
    /// The cases are a dependency list that is a plain string, a bundle without a name, a name used
    /// twice, a missing "bundles" list and text that is not JSON. TryParse must return null with an
    /// error, and Parse must throw for the same input.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":[{"name":"a","dependencies":"b"}]}""")]
    [InlineData("""{"bundles":[{"hash":"1"}]}""")]
    [InlineData("""{"bundles":[{"name":"a"},{"name":"a"}]}""")]
    [InlineData("""{"list":[]}""")]
    [InlineData("not json")]
    public void ABrokenManifestIsRefused(string json)
    {
        Assert.Null(AssetBundleManifest.TryParse(AssetFixtures.Utf8(json), out var error));
        Assert.NotNull(error);
        Assert.Throws<FormatException>(() => AssetBundleManifest.Parse(json));
    }

    [Fact]
    public void CyclesAndUnknownDependenciesAreRefused()
    {
        // The smallest cycle, two bundles needing each other; the message must spell out the path
        // back to its start so the faulty entries can be found.
        var cycle = Assert.Throws<ArgumentException>(() => AssetBundleManifest.Create(new (string, string, IReadOnlyList<string>)[]
        {
            ("a", "", ["b"]), ("b", "", ["a"]),
        }));
        Assert.Contains("cycle: a -> b -> a", cycle.Message);
        var unknown = Assert.Throws<ArgumentException>(() => AssetBundleManifest.Create(new (string, string, IReadOnlyList<string>)[]
        {
            ("a", "", ["z"]),
        }));
        // The message must name both the bundle that asks and the one that is missing.
        Assert.Contains("'a' depends on unknown bundle 'z'", unknown.Message);
    }
}
