/*
 * Checks the life of an asset bundle: writing it, opening it, loading assets by name at once or
 * asynchronously, and unloading it. Most tests open the archive from SampleBundle through the Open
 * helper inside an EngineHost, whose Step drives asynchronous loads and whose log is searched for
 * the expected errors. The others write small archives of their own or damage the bytes first.
 * Together they separate three outcomes: a name that is not there gives null quietly, a damaged or
 * unloaded source gives null with a logged error, and AssetBundle.Open throws on an unreadable
 * archive.
 */
using System.Numerics;
using Zolvane.Engine.Tests.Platform;

namespace Zolvane.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no test sees
    /// another's files.
    /// </summary>
    private readonly TempFolder m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// Covers three kinds of reference: an asset with a stated kind, an asset without one, and a
    /// "ref" to a child within the same template.
    /// </summary>
    private static readonly string PanelJson = """
        {"objects":[{"name":"ShopPanel","rect":{},"components":[{"type":"Gadget","fields":{
            "icon":{"asset":"coin","kind":"Sprite"},"notes":{"asset":"说明"},"target":{"ref":"Row"}}}],
          "children":[{"name":"Row","rect":{}}]}]}
        """;

    /// <summary>
    /// The file coin.png.json holds import settings for coin.png and is not an asset itself. Each
    /// call builds the archive anew, which the test of identical bytes relies on.
    /// </summary>
    private static byte[] SampleBundle() => BundleWriter.Write(new (string, byte[])[]
    {
        ("ShopPanel.prefab", AssetFixtures.Utf8(PanelJson)),
        ("coin.png", AssetFixtures.Png(8, 4, new Color32(255, 200, 0, 255))),
        ("coin.png.json", AssetFixtures.Utf8("""{"pivot":[0.5,0],"border":[1,2,3,0],"ppu":50}""")),
        ("说明.txt", AssetFixtures.Utf8("金币 coins")),
        ("Logic/Game.lua.bytes", AssetFixtures.Utf8("return 1")),
        ("click.wav", AssetFixtures.Wav(80)),
    });

    /// <summary>
    /// ComponentTypes has to be set before ShopPanel is loaded, because the template names the
    /// component type Gadget. The resolver used as Fallback is new and has nothing added to it.
    /// </summary>
    private static AssetBundle Open(EngineHost host, byte[]? bytes = null)
    {
        var b = AssetBundle.Open(bytes ?? SampleBundle(), "shop.orbane3d");
        b.ComponentTypes = AssetFixtures.Types();
        b.Fallback = new DictionaryResolver();
        _ = host;
        return b;
    }

    [Fact]
    public void AssetsLoadByNameWithOrWithoutExtensionAsTheirKind()
    {
        using var host = new EngineHost();
        var b = Open(host);

        // Names come in ordinal order, capitals before small letters and Chinese characters last;
        // the settings file is not listed.
        Assert.Equal(["Logic/Game.lua.bytes", "ShopPanel.prefab", "click.wav", "coin.png", "说明.txt"], b.GetAllAssetNames());

        var sprite = b.LoadAsset<Sprite>("coin")!;
        Assert.Equal("coin", sprite.name);
        // Pivot, border and pixels per unit come from the settings file, the 8 by 4 rect from the
        // image itself.
        Assert.Equal(new Vector2(0.5f, 0), sprite.pivot);
        Assert.Equal(new Vector4(1, 2, 3, 0), sprite.border);
        Assert.Equal(50f, sprite.pixelsPerUnit);
        Assert.Equal(new Rect(0, 0, 8, 4), sprite.rect);
        // Both spellings must lead to one cached object. The next line shows that case is ignored
        // and that the sprite and the texture of one entry share the same texture.
        Assert.Same(sprite, b.LoadAsset<Sprite>("coin.png"));
        Assert.Same(sprite.texture, b.LoadAsset<Texture2D>("COIN"));

        Assert.Equal("金币 coins", b.LoadAsset<TextAsset>("说明")!.text);
        var lua = b.LoadAsset<TextAsset>("Logic/Game.lua.bytes")!;
        Assert.Equal("return 1", lua.text);
        // The short forms drop the folder and then one or both extensions: "game.lua" loses
        // ".bytes", "Game" loses ".lua.bytes".
        Assert.Same(lua, b.LoadAsset<TextAsset>("game.lua"));
        Assert.Same(lua, b.LoadAsset<TextAsset>("Game"));
        Assert.Equal(80, b.LoadAsset<AudioClip>("click")!.samples);

        var panel = b.LoadAsset<GameObject>("ShopPanel")!;
        Assert.Same(panel, b.LoadAsset("ShopPanel.prefab", AssetKind.Any));
        var g = panel.GetComponent<Gadget>()!;
        Assert.Same(sprite, g.icon); // asset references look in the same bundle first
        Assert.Equal("金币 coins", g.notes!.text);
        Assert.Same(panel.transform.Find("Row")!.gameObject, g.target);

        // a name the bundle does not hold, or holds as another kind, gives nothing and no error
        Assert.Null(b.LoadAsset<Sprite>("nothing"));
        Assert.Null(b.LoadAsset<AudioClip>("coin"));
        Assert.Null(b.LoadAsset<GameObject>("说明"));
        // Even its exact name does not load the settings file.
        Assert.Null(b.LoadAsset("coin.png.json", AssetKind.Any));
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Both requests stay open until the host steps, even the one whose name does not exist. A
    /// missing name ends with a null asset and a null Error, unlike a damaged entry, which sets
    /// Error.
    /// </summary>
    [Fact]
    public void AnAsynchronousLoadCompletesOnTheMainThreadWithNothingForAMissingName()
    {
        using var host = new EngineHost();
        var b = Open(host);
        var found = b.LoadAssetAsync<GameObject>("ShopPanel");
        var missing = b.LoadAssetAsync("ShopPanel2", AssetKind.GameObject);
        AssetOperation? seen = null;
        missing.OnDone(op => seen = op);
        Assert.False(found.IsDone);
        Assert.False(missing.IsDone);

        host.Step();
        Assert.True(found.IsDone);
        Assert.Equal("ShopPanel", ((GameObject)found.asset!).name);
        Assert.True(missing.IsDone);
        Assert.Null(missing.asset);
        Assert.Null(missing.Error);
        Assert.Same(missing, seen);
    }

    [Fact]
    public void ARoutineCanWaitForALoad()
    {
        using var host = new EngineHost();
        var b = Open(host);
        object? result = null;
        host.Runtime.StartRoutine(Wait());
        // Were the routine resumed before the load finished, req.asset would still be null, result
        // would stay null and this wait would fail.
        Assert.True(host.RunUntil(() => result != null, 1));
        Assert.IsType<Sprite>(result);

        System.Collections.IEnumerator Wait()
        {
            var req = b.LoadAssetAsync<Sprite>("coin");
            yield return req;
            result = req.asset;
        }
    }

    /// <summary>
    /// A zip keeps its directory at the end, closed by a record of at least 22 bytes. Cutting the
    /// file in half loses the directory, and dropping the last 10 bytes breaks only that closing
    /// part.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedArchives()
    {
        var good = SampleBundle();
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a zip", AssetFixtures.Utf8("this is not an archive at all, just some text") },
            { "cut in half", good[..(good.Length / 2)] },
            { "directory cut off", good[..^10] },
        };
    }

    /// <summary>
    /// The same bytes go through three doors: Open throws, while LoadFromMemory and LoadFromFile
    /// return null and leave the reason in the log. A file that does not exist also gives null.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedArchives))]
    public void ADamagedArchiveIsAClearErrorNotACrash(string what, byte[] bytes)
    {
        using var host = new EngineHost();
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.Open(bytes, "broken.orbane3d"));
        Assert.Contains("'broken.orbane3d'", e.Message);
        Assert.Null(AssetBundle.LoadFromMemory(bytes, "broken.orbane3d"));
        // The case name is passed as the failure message, so a failed run tells which damage was
        // not reported.
        Assert.True(host.Log.Contains("Bundle 'broken.orbane3d' is damaged", LogLevel.Error), what);

        var path = m_Dir.File("broken.orbane3d");
        File.WriteAllBytes(path, bytes);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Null(AssetBundle.LoadFromFile(m_Dir.File("missing.orbane3d")));
        Assert.True(host.Log.Contains("Cannot read bundle", LogLevel.Error));
    }

    [Fact]
    public void ADamagedEntryFailsOnlyThatAsset()
    {
        using var host = new EngineHost();
        var text = new string('a', 4000);
        // The name has 7 characters, so the data of big.txt starts at byte 37 and the loop below
        // changes bytes 39 to 48. XOR with a value other than zero changes every byte it touches.
        // The directory at the end stays whole, so Open still succeeds.
        var bytes = BundleWriter.Write(new (string, byte[])[] { ("big.txt", AssetFixtures.Utf8(text)), ("ok.txt", AssetFixtures.Utf8("fine")) });
        // the first entry's deflated data starts after its 30-byte local header and name
        for (int i = 30 + "big.txt".Length + 2; i < 30 + "big.txt".Length + 12; i++) bytes[i] ^= 0x5A;
        var b = AssetBundle.Open(bytes, "half.orbane3d");

        Assert.Null(b.LoadAsset("big", AssetKind.TextAsset, out var error));
        Assert.Contains("'big.txt' is damaged", error);
        Assert.Equal("fine", b.LoadAsset<TextAsset>("ok")!.text);

        // The asynchronous path must report the same damage through Error and still complete, so
        // that a waiting routine does not hang.
        var req = b.LoadAssetAsync<TextAsset>("big");
        host.Step();
        Assert.True(req.IsDone);
        Assert.Null(req.asset);
        Assert.Contains("'big.txt' is damaged", req.Error);
        Assert.True(host.Log.Contains("'big.txt' is damaged", LogLevel.Error));
    }

    /// <summary>
    /// The message leads from the bundle to the entry and on to the position in its JSON, here the
    /// first component of the first object. The load itself returns null and does not throw.
    /// </summary>
    [Fact]
    public void ABadTemplateInABundleIsLoggedWithItsFileAndPath()
    {
        using var host = new EngineHost();
        var bytes = BundleWriter.Write(new (string, byte[])[]
        {
            ("LoadingPanel.prefab", AssetFixtures.Utf8("""{"objects":[{"name":"P","components":[{"type":"Imagee"}]}]}""")),
        });
        var b = Open(host, bytes);
        Assert.Null(b.LoadAsset<GameObject>("LoadingPanel"));
        Assert.True(host.Log.Contains(
            "Bundle 'shop.orbane3d': LoadingPanel.prefab: objects[0].components[0]: unknown component type 'Imagee'", LogLevel.Error));
    }

    /// <summary>
    /// Runs with both values of the flag: only Unload(true) destroys the loaded template, while a
    /// copy instantiated from it lives on in either case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadStopsLoadsAndAThoroughOneDestroysTheTemplates(bool thorough)
    {
        using var host = new EngineHost();
        var b = Open(host);
        var template = b.LoadAsset<GameObject>("ShopPanel")!;
        var copy = EngineObject.Instantiate(template);
        // Started before the unload and not yet stepped, so it is caught midway; it must still
        // complete, with a null asset.
        var pending = b.LoadAssetAsync<Sprite>("coin");

        b.Unload(thorough);
        Assert.True(b.isUnloaded);
        Assert.DoesNotContain(b, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(!thorough, EngineObject.IsAlive(template));
        Assert.True(EngineObject.IsAlive(copy));
        Assert.NotNull(copy.GetComponent<Gadget>()!.icon);

        Assert.Null(b.LoadAsset<Sprite>("coin"));
        Assert.True(host.Log.Contains("Bundle 'shop.orbane3d' is unloaded", LogLevel.Error));
        host.Step();
        Assert.True(pending.IsDone);
        Assert.Null(pending.asset);
        b.Unload(true); // twice is harmless
    }

    [Fact]
    public void UnicodeEntryNamesWork()
    {
        using var host = new EngineHost();
        var bytes = BundleWriter.Write(new (string, byte[])[]
        {
            ("小岛3.prefab", AssetFixtures.Utf8("""{"objects":[{"name":"小岛3","children":[{"name":"建筑"}]}]}""")),
            ("图/按键音.wav", AssetFixtures.Wav(10)),
        });
        var b = AssetBundle.Open(bytes, "岛.orbane3d");
        // The entries were written the other way round; the listing sorts them by character code.
        Assert.Equal(["图/按键音.wav", "小岛3.prefab"], b.GetAllAssetNames());
        var island = b.LoadAsset<GameObject>("小岛3")!;
        Assert.NotNull(island.transform.Find("建筑"));
        // The clip takes its name from the file name without folder or extension, and is found by
        // that name or by its path.
        Assert.Equal("按键音", b.LoadAsset<AudioClip>("按键音")!.name);
        Assert.NotNull(b.LoadAsset<AudioClip>("图/按键音"));
    }

    /// <summary>
    /// Equal content must give equal bytes, so nothing that varies between runs may enter the
    /// archive. The order in which entries are passed must not matter either, and a name given
    /// twice is refused because it would be ambiguous.
    /// </summary>
    [Fact]
    public void TheSameEntriesAlwaysGiveTheSameBytes()
    {
        Assert.Equal(SampleBundle(), SampleBundle());
        var reordered = BundleWriter.Write(new (string, byte[])[] { ("b.txt", [2]), ("a.txt", [1]) });
        Assert.Equal(BundleWriter.Write(new (string, byte[])[] { ("a.txt", [1]), ("b.txt", [2]) }), reordered);
        Assert.Throws<ArgumentException>(() => BundleWriter.Write(new (string, byte[])[] { ("a.txt", [1]), ("a.txt", [2]) }));
    }
}
