/*
 * Runs DataBuilder over a small source tree in a temporary folder and inspects what it writes:
 * bundles, their manifest, the hashed file list and plain copies. xUnit constructs the class anew
 * for each test, so each starts from the same tree; Data then adds or overwrites a source file,
 * Build runs the builder and Packaged gives the path of an output. The template classes in this
 * assembly are input as well, which is why a "generated" bundle appears without a source folder.
 * Repeated builds into one output folder are incremental, so the order of edits and builds within
 * a test matters.
 */
using System.Security.Cryptography;
using System.Text;
using Zolvane.DataBuild;
using Zolvane.Engine;

namespace Zolvane.Tests.DataBuild;

public sealed class DataBuildTests : IDisposable
{
    private readonly TempFolder m_Dir = new();

    /// <summary>
    /// Covers the awkward inputs together: a bundle in a nested folder, Chinese file names, a
    /// picture pulled in from outside its bundle's folder, and a dependency written "UI" that must
    /// resolve to the bundle "ui". README.md is there to be left out.
    /// </summary>
    public DataBuildTests()
    {
        var tex = new Texture2D(4, 4);
        tex.Fill(new Color32(255, 0, 0, 255));
        Data("art/dot.png", tex.EncodeToPNG());
        Data("art/dot.png.json", """{"pivot":[0.5,0],"border":[1,1,1,1],"ppu":100}""");
        Data("bundles/ui/bundle.json", """{"dependencies":["common"],"include":["art/dot.png"]}""");
        Data("bundles/ui/title.txt", "Title");
        Data("bundles/common/shared.txt", "shared");
        Data("bundles/panels/shop/bundle.json", """{"dependencies":["UI"]}""");
        Data("bundles/panels/shop/商店.txt", "商店");
        Data("lua/lua/Main.lua", "function Main() end");
        Data("lua/lua_logic/Game.lua", "Game = {}");
        Data("lua/lua_logic/sub/Helper.lua", "return {}");
        Data("lua/ConfigFile/Zolvane_Map.xml", "<maps/>");
        Data("Resources/Sounds/按键音.wav", [1, 2, 3]);
        Data("fonts/Test.ttf", [9, 9]);
        Data("version.txt", "1");
        Data("README.md", "not packaged");
    }

    public void Dispose() => m_Dir.Dispose();

    private string DataDir => m_Dir.Sub("data");

    private string Data(string relative, string text) => m_Dir.Write("data/" + relative, text);

    private string Data(string relative, byte[] bytes) => m_Dir.Write("data/" + relative, bytes);

    /// <summary>
    /// The default name reuses one output folder, so a second call sees the first one's results;
    /// another name gives a build from nothing.
    /// </summary>
    private DataBuildResult Build(string outName = "out") => DataBuilder.Run(new DataBuildOptions
    {
        DataDir = DataDir,
        OutDir = m_Dir.Sub(outName),
        TemplateAssemblies = [typeof(TestPanelTemplate).Assembly],
    });

    private string Packaged(string relative, string outName = "out") => m_Dir.Sub($"{outName}/StreamingAssets/{relative}");

    /// <summary>
    /// Kept in ordinal order, because the manifest's own list is compared with it element by
    /// element.
    /// </summary>
    private static readonly string[] AllBundles =
    [
        "common.orbane3d", "generated.orbane3d", "lua/lua.orbane3d", "lua/lua_logic.orbane3d", "panels/shop.orbane3d", "ui.orbane3d",
    ];

    [Fact]
    public void TheBuildWritesEveryBundleTheManifestAndThePackagedFiles()
    {
        var result = Build();

        // "StreamingAssets" is the bundle that holds the manifest. Both sides are sorted, so the
        // order of building is left open here.
        Assert.Equal(AllBundles.Append("StreamingAssets").Order(StringComparer.Ordinal), result.Built.Order(StringComparer.Ordinal));
        foreach (var b in AllBundles) Assert.True(File.Exists(Packaged(b)), b);
        Assert.False(File.Exists(Packaged("lua/lua_math.orbane3d"))); // no source folder, no bundle
        // The XML lies inside the lua tree but is copied as a plain file, not packed into a lua
        // bundle.
        Assert.Equal("<maps/>", File.ReadAllText(Packaged("lua/ConfigFile/Zolvane_Map.xml")));
        Assert.Equal("1", File.ReadAllText(Packaged("version.txt")));
        Assert.False(File.Exists(Packaged("README.md")));
        Assert.Equal([9, 9], File.ReadAllBytes(Packaged("fonts/Test.ttf")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(m_Dir.Sub("out/Resources/Sounds/按键音.wav")));

        // the manifest: every bundle in order, its hash and its dependencies
        var manifestBundle = AssetBundle.Open(File.ReadAllBytes(Packaged("StreamingAssets")), "StreamingAssets");
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // The manifest is queried after this, so it has to stay usable once its bundle is gone.
        manifestBundle.Unload(true);
        Assert.Equal(AllBundles, manifest.GetAllAssetBundles());
        Assert.Equal(["ui.orbane3d"], manifest.GetDirectDependencies("panels/shop.orbane3d"));
        // The shop names ui alone; common is reached through ui's own dependency, hence one direct
        // entry but two in total.
        Assert.Equal(["common.orbane3d", "ui.orbane3d"], manifest.GetAllDependencies("panels/shop.orbane3d"));
        Assert.Equal(["common.orbane3d"], manifest.GetAllDependencies("ui.orbane3d"));
        foreach (var b in AllBundles) Assert.Equal(Md5(Packaged(b)), manifest.GetAssetBundleHash(b));
    }

    [Fact]
    public void FilesTxtListsEveryPackagedFileWithItsMd5()
    {
        var result = Build();
        var text = File.ReadAllText(Packaged("files.txt"), Encoding.UTF8);
        Assert.DoesNotContain('\r', text);
        Assert.EndsWith("\n", text);
        // Cuts the final newline first; otherwise Split would yield an empty last line with no
        // hash part.
        var lines = text[..^1].Split('\n');
        Assert.Equal(result.Listed, lines);

        // Ordinal order puts capitals before small letters: "StreamingAssets" precedes "common",
        // and "lua/ConfigFile" precedes "lua/lua". The same array is later compared with the files
        // on disk, so a packaged file missing from the list fails as well.
        var expected = new[]
        {
            "StreamingAssets", "common.orbane3d", "generated.orbane3d", "lua/ConfigFile/Zolvane_Map.xml", "lua/lua.orbane3d",
            "lua/lua_logic.orbane3d", "panels/shop.orbane3d", "ui.orbane3d", "version.txt",
        };
        Assert.Equal(expected, lines.Select(l => l.Split('|')[0]));
        foreach (var line in lines)
        {
            var parts = line.Split('|');
            Assert.Equal(2, parts.Length);
            Assert.Matches("^[0-9a-f]{32}$", parts[1]);
            // The hash covers the packaged bytes, not those of the source file.
            Assert.Equal(Md5(Packaged(parts[0])), parts[1]);
        }
        // everything packaged except the list, its signature, the public key and the fonts is listed
        var onDisk = Directory.EnumerateFiles(m_Dir.Sub("out/StreamingAssets"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(m_Dir.Sub("out/StreamingAssets"), f).Replace('\\', '/'))
            .Where(p => p is not ("files.txt" or "files.txt.sig" or "files.pub") && !p.StartsWith("fonts/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, onDisk);
    }

    [Fact]
    public void BundlesHoldTheirFilesScriptsAndCodeTemplates()
    {
        Build();
        using var host = new EngineHost();
        var types = ComponentTypeRegistry.Shared;
        // The template refers to its component by type name, so Marker must be registered before
        // the prefab is loaded.
        types.Register<Marker>();

        var ui = AssetBundle.LoadFromFile(Packaged("ui.orbane3d"))!;
        // The picture's JSON side file is not an entry of its own; its pivot turns up in the
        // sprite checked below.
        Assert.Equal(["TestPanel.prefab", "dot.png", "title.txt"], ui.GetAllAssetNames());
        var panel = ui.LoadAsset<GameObject>("TestPanel")!;
        var marker = panel.GetComponent<Marker>()!;
        Assert.Equal("built in code", marker.note);
        // Sameness matters: the template's picture must be the bundle's own sprite, not a second
        // copy.
        Assert.Same(ui.LoadAsset<Sprite>("dot"), marker.picture);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), marker.picture!.pivot);
        Assert.Same(panel.transform.Find("Body")!.gameObject, marker.part);
        ui.Unload(true);

        var shop = AssetBundle.LoadFromFile(Packaged("panels/shop.orbane3d"))!;
        Assert.Equal("商店", shop.LoadAsset<TextAsset>("商店")!.text);
        shop.Unload(true);

        var logic = AssetBundle.LoadFromFile(Packaged("lua/lua_logic.orbane3d"))!;
        // Scripts keep their subfolder and gain ".bytes"; they are then loaded without that last
        // extension, as "Game.lua".
        Assert.Equal(["Game.lua.bytes", "sub/Helper.lua.bytes"], logic.GetAllAssetNames());
        Assert.Equal("Game = {}", logic.LoadAsset<TextAsset>("Game.lua")!.text);
        logic.Unload(true);
    }

    [Fact]
    public void AMissingAssetOfACodeTemplateIsAWarning()
    {
        var result = Build();
        // GeneratedTemplate asks for art that does not exist. The build still finishes, and the
        // warning names bundle, entry, asset and kind so the template can be found.
        Assert.Contains("generated.orbane3d/Only.prefab: asset 'missing_art' (Sprite) not found", result.Warnings);
    }

    [Fact]
    public void ASecondRunRebuildsNothingAndATouchedSourceRebuildsOnlyItsBundle()
    {
        var first = Build();
        Assert.NotEmpty(first.Built);
        // Write times show later that bundles reported as unchanged were not rewritten with equal
        // bytes.
        var stamps = AllBundles.ToDictionary(b => b, b => File.GetLastWriteTimeUtc(Packaged(b)));

        var second = Build();
        Assert.Empty(second.Built);
        Assert.Empty(second.Copied);
        Assert.Empty(second.Removed);
        Assert.Equal(AllBundles.Append("StreamingAssets").Order(StringComparer.Ordinal), second.Unchanged.Order(StringComparer.Ordinal));

        // the same bytes written again change nothing
        Data("bundles/common/shared.txt", "shared");
        // Writing the file renewed its time, so staleness has to be judged by content.
        Assert.Empty(Build().Built);

        Data("bundles/common/shared.txt", "shared, changed");
        var third = Build();
        // The ui bundle depends on common and still stays as it was, since it takes in none of
        // common's content. The manifest does change, because it records common's new hash, and
        // for the same reason files.txt and its signature are written again.
        Assert.Equal(["common.orbane3d", "StreamingAssets"], third.Built);
        Assert.Equal(["StreamingAssets/files.txt", "StreamingAssets/files.txt.sig"], third.Copied);
        foreach (var b in AllBundles.Where(b => b != "common.orbane3d"))
            Assert.Equal(stamps[b], File.GetLastWriteTimeUtc(Packaged(b)));

        // a script edited, a packaged file removed
        Data("lua/lua/Main.lua", "function Main() return 1 end");
        File.Delete(m_Dir.Sub("data/version.txt"));
        var fourth = Build();
        Assert.Equal(["lua/lua.orbane3d", "StreamingAssets"], fourth.Built);
        Assert.Equal(["StreamingAssets/version.txt"], fourth.Removed);
        Assert.False(File.Exists(Packaged("version.txt")));
        Assert.DoesNotContain(fourth.Listed, l => l.StartsWith("version.txt|", StringComparison.Ordinal));

        // an output damaged or deleted behind the build's back is rebuilt
        File.WriteAllText(Packaged("ui.orbane3d"), "garbage");
        File.Delete(Packaged("common.orbane3d"));
        // One output has wrong content and the other is missing while their sources are untouched,
        // so the builder must check its outputs too. The manifest is filtered out of the
        // comparison, leaving open whether it is rebuilt.
        var fifth = Build();
        Assert.Equal(["common.orbane3d", "ui.orbane3d"], fifth.Built.Where(b => b != "StreamingAssets").Order(StringComparer.Ordinal));
        // The line includes the hash, so the rebuilt bundle must match the first build byte for
        // byte.
        Assert.Equal(first.Listed.Single(l => l.StartsWith("ui.orbane3d|", StringComparison.Ordinal)),
            fifth.Listed.Single(l => l.StartsWith("ui.orbane3d|", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSameInputsGiveTheSameBytes()
    {
        // Two separate output folders keep the second build from reusing the first one's files.
        // The comparison takes in files.txt.sig as well, so signing must also give the same bytes
        // each time.
        Build("a");
        Build("b");
        var a = Directory.EnumerateFiles(m_Dir.Sub("a"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(m_Dir.Sub("a"), f)).Order().ToArray();
        var b = Directory.EnumerateFiles(m_Dir.Sub("b"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(m_Dir.Sub("b"), f)).Order().ToArray();
        // Equal name lists come first; without them the loop over a's files would miss extra ones
        // in b.
        Assert.Equal(a, b);
        foreach (var f in a) Assert.Equal(File.ReadAllBytes(Path.Combine(m_Dir.Sub("a"), f)), File.ReadAllBytes(Path.Combine(m_Dir.Sub("b"), f)));
    }

    /// <summary>
    /// Each case spoils the valid tree with a single file. The cycle, for instance, runs common →
    /// panels/shop → ui → common once common gains its dependency, and the duplicate arises because
    /// TestPanelTemplate already supplies TestPanel.prefab to the ui bundle.
    /// </summary>
    [Theory]
    [InlineData("bundles/ui/bundle.json", """{"dependencies":["nowhere"]}""", "depends on unknown bundle 'nowhere.orbane3d'")]
    [InlineData("bundles/common/bundle.json", """{"dependencies":["panels/shop"]}""", "cycle")]
    [InlineData("bundles/ui/bundle.json", """{"include":["art/none.png"]}""", "'art/none.png' does not exist")]
    [InlineData("bundles/ui/bundle.json", """{"includes":[]}""", "unknown key 'includes'")]
    [InlineData("bundles/ui/bundle.json", """{"include":["../secret.txt"]}""", "cannot include '../secret.txt'")]
    [InlineData("bundles/ui/TestPanel.prefab", "{}", "entry 'TestPanel.prefab' is given twice")]
    [InlineData("bundles/panels/stray.txt", "x", "data/bundles/panels/stray.txt is in no bundle")]
    public void BadDataIsAClearError(string file, string content, string expected)
    {
        Data(file, content);
        var e = Assert.Throws<DataBuildException>(() => Build());
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Small hex letters match the form used in files.txt and the manifest, so the strings compare
    /// directly.
    /// </summary>
    private static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
}
