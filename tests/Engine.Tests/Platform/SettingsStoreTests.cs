/*
 * Checks the two settings stores: the rules for value kinds and deletion run against both, the
 * rest against the JSON file store. Persistence is proved by building a second store on the same
 * path, which has to read what the first one wrote. Further tests cover float precision, leftover
 * files and the recovery from unreadable content. The folder and the log are shared by all stores
 * within one test.
 */
using System.Globalization;
using System.Text;

namespace Zolvane.Engine.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// cases do not see each other's settings file.
    /// </summary>
    private readonly TempFolder m_Dir = new();
    private readonly EngineLog m_Log = new();

    public void Dispose() => m_Dir.Dispose();

    private string StorePath => m_Dir.File("settings.json");

    private ISettingsStore Make(string kind) => kind switch
    {
        "memory" => new MemorySettingsStore(),
        _ => new JsonFileSettingsStore(StorePath, m_Log),
    };

    public static TheoryData<string> Kinds => new() { "memory", "file" };

    /// <summary>
    /// Reading with the wrong getter yields the caller's default and converts nothing: GetInt on
    /// the stored 0.7 gives -1, not 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void ValuesKeepTheirKindAndOtherKindsReadAsDefault(string kind)
    {
        var s = Make(kind);
        s.SetInt("i", 7);
        s.SetFloat("f", 0.7f);
        s.SetString("s", "text");

        Assert.Equal(7, s.GetInt("i"));
        Assert.Equal(-1f, s.GetFloat("i", -1f));
        Assert.Equal("dflt", s.GetString("i", "dflt"));
        Assert.Equal(-1, s.GetInt("f", -1));
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.Equal(0.7f, s.GetFloat("f"));
        Assert.Equal(5, s.GetInt("missing", 5));
        Assert.Equal("", s.GetString("missing"));

        // A set of another kind replaces the value.
        s.SetString("i", "now text");
        Assert.Equal(0, s.GetInt("i"));
        Assert.Equal("now text", s.GetString("i"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteKeyAndDeleteAll(string kind)
    {
        var s = Make(kind);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.DeleteKey("a");
        // Deleting an unknown key must pass without an exception.
        s.DeleteKey("never there");
        Assert.False(s.HasKey("a"));
        Assert.True(s.HasKey("b"));
        s.DeleteAll();
        Assert.False(s.HasKey("b"));
        Assert.Equal(9, s.GetInt("b", 9));
    }

    [Fact]
    public void ValuesPersistAcrossANewStoreOnTheSameFile()
    {
        // The keys mix non-ASCII text, a surrogate pair and characters that JSON must escape.
        string[] keys =
        [
            "Language", "Guide3", "小岛3:解锁", "http://127.0.0.1:8080/brisolPlay/mobile/:userId", "a/b\\c", "quote\"brace}", "",
            "tab\tnewline\n", "emoji😀",
        ];
        var first = new JsonFileSettingsStore(StorePath, m_Log);
        for (int i = 0; i < keys.Length; i++)
        {
            // The suffixes keep the three values apart, because setting another kind under the
            // same key replaces the earlier value. The ints run from -3 to 5, so negative numbers
            // and zero are covered.
            first.SetInt(keys[i] + "#int", i - 3);
            first.SetFloat(keys[i] + "#float", i / 3f);
            first.SetString(keys[i] + "#string", "值 " + keys[i]);
        }
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        // No Save comes before this, so the second store sees just what the individual sets and
        // the delete put on disk.
        var second = new JsonFileSettingsStore(StorePath, m_Log);
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i - 3, second.GetInt(keys[i] + "#int"));
            Assert.Equal(i / 3f, second.GetFloat(keys[i] + "#float"));
            Assert.Equal("值 " + keys[i], second.GetString(keys[i] + "#string"));
            // The kind survives the file too.
            Assert.Equal(-99f, second.GetFloat(keys[i] + "#int", -99f));
        }
        Assert.False(second.HasKey("gone"));
        // A load that rejected the file would have logged a warning, so this also shows that the
        // content was accepted as it stood.
        Assert.DoesNotContain(m_Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// JSON numbers cannot express NaN or the infinities, so these cases need a form of their own
    /// in the file. The literal 16777217f is already rounded to 16777216 by the compiler, as a
    /// float has 24 significant bits.
    /// </summary>
    [Theory]
    [InlineData(0.7f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsRoundTripExactlyWhateverTheCulture(float value)
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes 0.7 as 0,7, so a store that used the current culture for
        // writing or reading would fail here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            new JsonFileSettingsStore(StorePath, m_Log).SetFloat("f", value);
            // The default 12345 is none of the tested values, so a lost entry cannot pass as a
            // successful read.
            float back = new JsonFileSettingsStore(StorePath, m_Log).GetFloat("f", 12345f);
            // Comparing bits tells -0 from 0, which a comparison with == would treat as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not leak into
            // other code on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void EachSetIsWrittenAtOnceWithoutSave()
    {
        var s = new JsonFileSettingsStore(StorePath, m_Log);
        s.SetFloat("Setting_Music", 0.5f);
        string text = File.ReadAllText(StorePath, Encoding.UTF8);
        Assert.Contains("Setting_Music", text);
        Assert.Contains("0.5", text);
    }

    [Fact]
    public void WritesLeaveNoTemporaryFiles()
    {
        var s = new JsonFileSettingsStore(StorePath, m_Log);
        for (int i = 0; i < 20; i++) s.SetInt("k" + i, i);
        s.DeleteKey("k3");
        s.Save();
        s.DeleteAll();
        // After DeleteAll the settings file itself still exists; the test expects that one name
        // and nothing beside it.
        Assert.Equal(["settings.json"], m_Dir.Names());
    }

    [Fact]
    public void AMissingFolderIsCreated()
    {
        string path = Path.Combine(m_Dir.Path, "deep", "er", "settings.json");
        new JsonFileSettingsStore(path, m_Log).SetString("k", "v");
        Assert.Equal("v", new JsonFileSettingsStore(path, m_Log).GetString("k"));
    }

    /// <summary>
    /// The cases range from an empty file through a wrong root type to entries with a missing
    /// value, a mismatched value or an unknown kind. In the last one a valid entry stands next to a
    /// bad one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"kind\": \"int\"}}")]
    [InlineData("{\"a\": {\"kind\": \"int\", \"value\": 1.5}}")]
    [InlineData("{\"a\": {\"kind\": \"int\", \"value\": \"1\"}}")]
    [InlineData("{\"a\": {\"kind\": \"float\", \"value\": \"fast\"}}")]
    [InlineData("{\"a\": {\"kind\": \"string\", \"value\": 3}}")]
    [InlineData("{\"a\": {\"kind\": \"bool\", \"value\": true}}")]
    [InlineData("{\"ok\": {\"kind\": \"int\", \"value\": 1}, \"a\": {\"kind\": 1, \"value\": 1}}")]
    public void ACorruptFileIsMovedAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(StorePath, content);

        var s = new JsonFileSettingsStore(StorePath, m_Log);

        // Loading is all or nothing: the valid entry ok is dropped together with the bad one.
        Assert.False(s.HasKey("ok"));
        Assert.Equal(4, s.GetInt("a", 4));
        Assert.Equal(content, File.ReadAllText(StorePath + ".corrupt-1"));
        // The file is moved, not copied, and the store writes no new one until the first set.
        Assert.False(File.Exists(StorePath));
        Assert.True(m_Log.Contains(StorePath, LogLevel.Warning));
        Assert.True(m_Log.Contains(".corrupt-1", LogLevel.Warning));

        // The store works on: the next set writes a sound file.
        s.SetInt("a", 2);
        Assert.Equal(2, new JsonFileSettingsStore(StorePath, m_Log).GetInt("a"));
    }

    [Fact]
    public void ASecondCorruptFileDoesNotOverwriteTheFirstCopy()
    {
        File.WriteAllText(StorePath, "first");
        _ = new JsonFileSettingsStore(StorePath, m_Log);
        // The first constructor moved the file away, so this creates a new one at the same path,
        // and its copy must take the next number, 2.
        File.WriteAllText(StorePath, "second");
        _ = new JsonFileSettingsStore(StorePath, m_Log);

        Assert.Equal("first", File.ReadAllText(StorePath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(StorePath + ".corrupt-2"));
    }
}
