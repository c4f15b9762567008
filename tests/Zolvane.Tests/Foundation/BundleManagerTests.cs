/*
 * Checks BundleManager's static lookups against real files in a temporary folder. Resources.Root
 * is static too, so the constructor points it at a new folder for each test.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class BundleManagerTests : IDisposable
{
    private readonly TempFolder m_Resources = new();
    private readonly EngineHost m_Host = new();

    public BundleManagerTests()
    {
        m_Resources.Write("Sounds/click.wav", Wav());
        m_Resources.Write("Sounds/notes.txt", "not a sound");
        m_Resources.Write("hello.txt", "hi");
        Resources.Root = m_Resources.Path;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Resources.Dispose();
    }

    private static byte[] Wav()
    {
        // 8 samples of 16-bit mono silence at 8 kHz
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size counts what follows its own field: 4 bytes for "WAVE", 24 for the format
        // chunk, 8 for the data header and 16 of samples, so 36 + 16. The byte rate is 8000
        // samples × 2 bytes = 16000.
        w.Write("RIFF"u8); w.Write(36 + 16); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(16); w.Write(new byte[16]);
        return ms.ToArray();
    }

    [Fact]
    public void AClipIsLookedUpInItsFolderWithoutItsExtension()
    {
        // The file is click.wav although ".ogg" is asked for, so the extension plays no part in
        // the search, and both calls must return one cached clip.
        var clip = BundleManager.LoadAudioClip("click", ".ogg", "Sounds");
        Assert.NotNull(clip);
        Assert.Same(clip, BundleManager.Load<AudioClip>("click", "Sounds", ".wav"));
    }

    [Fact]
    public void AMissingClipIsNothingAlsoWithoutABundleManager()
    {
        Assert.Null(BundleManager.LoadAudioClip("absent", ".ogg", "Sounds"));
        // Adding the component must not change the answer, so the lookup is made once before and
        // once after.
        new GameObject("BundleManager").AddComponent<BundleManager>();
        Assert.NotNull(BundleManager.bundleList);
        Assert.Null(BundleManager.LoadAudioClip("absent", ".ogg", "Sounds"));
    }

    [Fact]
    public void AnEmptyFolderLooksTheResourceUpByItsBareName() =>
        Assert.Equal("hi", BundleManager.Load<TextAsset>("hello", "", ".txt")!.text);

    /// <summary>
    /// notes.txt does exist in the folder; asking for it as a clip gives null, not a failed cast.
    /// </summary>
    [Fact]
    public void AResourceOfAnotherKindCountsAsNotFound() =>
        Assert.Null(BundleManager.LoadAudioClip("notes", ".ogg", "Sounds"));
}
