/*
 * Checks that Resources finds files under a root folder by their path without extension, caches
 * them, and gives null for what it cannot or will not load. The constructor writes a small tree of
 * sounds, pictures, text and a prefab, then points the static Resources at it; tests load from
 * that tree and look at the assets and the host's log.
 */
using System.Numerics;
using Zolvane.Engine.Tests.Platform;

namespace Zolvane.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder m_Dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time Resources
    /// is set up.
    /// </summary>
    private readonly EngineHost m_Host = new();

    public ResourcesTests()
    {
        Write("Sounds/按键音.wav", AssetFixtures.Wav(40));
        Write("Sprite/Island/Lv1/lv0/field.png", AssetFixtures.Png(6, 6, new Color32(0, 255, 0, 255)));
        Write("Sprite/Island/Lv1/lv0/field.png.json", AssetFixtures.Utf8("""{"pivot":[0.5,0.05],"border":[0,0,0,0],"ppu":100}"""));
        // The prefab names its assets as resource paths, again without extension. The notes
        // reference gives no kind and must still resolve to a text asset.
        Write("Prefab/Island/小岛3.prefab", AssetFixtures.Utf8("""
            {"objects":[{"name":"小岛3","components":[{"type":"Gadget","fields":{
              "icon":{"asset":"Sprite/Island/Lv1/lv0/field","kind":"Sprite"},"notes":{"asset":"Text/readme"}}}]}]}
            """));
        Write("Text/readme.txt", AssetFixtures.Utf8("read me"));
        Write("top.bytes", [1, 2, 3]);
        Resources.Root = m_Dir.Path;
        // Needed before the prefab is loaded, as its "Gadget" type is defined by the tests, not
        // the engine.
        Resources.SetComponentTypes(AssetFixtures.Types());
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Dir.Dispose();
    }

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(m_Dir.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void ResourcesLoadByPathWithoutExtensionWithUnicodeNames()
    {
        var clip = Resources.Load<AudioClip>("Sounds/按键音")!;
        Assert.Equal("按键音", clip.name);
        Assert.Equal(40, clip.samples);
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/按键音")); // cached

        var field = Resources.Load<Sprite>("Sprite/Island/Lv1/lv0/field")!;
        Assert.Equal(new Vector2(0.5f, 0.05f), field.pivot);
        // Asked for as a sprite or as a texture, the path leads to one shared texture.
        Assert.Same(field.texture, Resources.Load<Texture2D>("Sprite/Island/Lv1/lv0/field"));

        var island = Resources.Load<GameObject>("Prefab/Island/小岛3")!;
        Assert.Equal("小岛3", island.name);
        Assert.False(island.activeInHierarchy);
        var g = island.GetComponent<Gadget>()!;
        // References inside a prefab go through the same cache as direct loads.
        Assert.Same(field, g.icon);
        Assert.Equal("read me", g.notes!.text);
        Assert.Same(island, Resources.Load("Prefab/Island/小岛3", typeof(GameObject)));

        Assert.Equal(new byte[] { 1, 2, 3 }, Resources.Load<TextAsset>("top")!.bytes);
        // With no type asked for, the file itself decides the kind: a .wav gives an AudioClip.
        Assert.IsType<AudioClip>(Resources.Load("Sounds/按键音"));
    }

    /// <summary>
    /// "Sounds/../Sounds/按键音" would lead to a clip that exists, so its null shows that parent steps
    /// are refused even when they stay inside the root.
    /// </summary>
    [Theory]
    [InlineData("Sounds/不存在")]
    [InlineData("Sounds")]
    [InlineData("Sounds/")]
    [InlineData("")]
    [InlineData("../Sounds/按键音")]
    [InlineData("Sounds/../Sounds/按键音")]
    [InlineData("/etc/passwd")]
    [InlineData("Sprite/Island/Lv1/lv0/field.png")] // the sidecar's stem, not a resource
    public void AMissingOrRefusedPathGivesNothing(string path)
    {
        Assert.Null(Resources.Load<AudioClip>(path));
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void AResourceOfAnotherKindCountsAsNotFound()
    {
        Assert.Null(Resources.Load<Sprite>("Sounds/按键音"));
        Assert.Null(Resources.Load<GameObject>("Text/readme"));
        Assert.Null(Resources.Load("Sounds/按键音", typeof(TextAsset)));
        // A kind mismatch is quiet, unlike a file that fails to decode, which is logged as an
        // error.
        Assert.DoesNotContain(m_Host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ABrokenFileIsLoggedAndGivesNothing()
    {
        // The right extension and first four letters get the file as far as the decoder, which
        // then has to reject it.
        Write("Sounds/broken.wav", AssetFixtures.Utf8("RIFF but not really"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
        Assert.True(m_Host.Log.Contains("Resources: 'Sounds/broken' is not a sound", LogLevel.Error));
        Assert.True(Resources.UnloadUnusedAssets().IsDone);
    }
}
