/*
 * Checks the translation file and the table built from it. One part validates the packaged file
 * itself, entry by entry; the other feeds small documents to LocalizationManager and checks which
 * texts land in m_TextDic and what is logged. Data goes from file to xml, and ParseXML turns xml
 * into a table for the current language and then calls the main screen's refresh. Tests of the
 * parser set xml directly, while tests of the loading step write a file and run the host until the
 * result shows.
 */
using System.Xml.Linq;
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Tests.Presentation;

[Collection(LanguageCollection.Name)]
public sealed class TranslationFileTests
{
    private static string PackagedFile => Path.Combine(RepoData.Dir, LocalizationManager.FileName);

    /// <summary>
    /// Each entry stands for one case: complete, empty Hindi, a key used twice, no key, no Hindi
    /// element, and neither Hindi nor English. The tests read it mainly as language 2.
    /// </summary>
    private const string Fixture = """
        <?xml version="1.0" encoding="utf-8"?>
        <root>
          <!-- comments between entries are tolerated -->
          <Text key="plain"><Translation0>Shop</Translation0><Translation2>दुकान</Translation2></Text>
          <Text key="emptyHindi"><Translation0>Music</Translation0><Translation2></Translation2></Text>
          <Text key="dup"><Translation0>first</Translation0><Translation2>पहला</Translation2></Text>
          <Text key="dup"><Translation0>second</Translation0><Translation2>दूसरा</Translation2></Text>
          <Text><Translation0>no key</Translation0></Text>
          <Text key="noHindi"><Translation0>English only</Translation0></Text>
          <Text key="nothing"><Translation1>عربي</Translation1></Text>
        </root>
        """;

    [Fact]
    public void ThePackagedFileHasFourNonEmptyTextsForEveryKey()
    {
        var doc = LocalizationManager.ReadDocument(File.ReadAllText(PackagedFile));
        var root = doc.Root!;
        Assert.Equal("root", root.Name.LocalName);
        // Only entries between the entries: no comments or stray text.
        Assert.All(root.Nodes(), n => Assert.True(n is XElement || n is XText t && string.IsNullOrWhiteSpace(t.Value), n.ToString()));
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in root.Elements())
        {
            var key = (string?)entry.Attribute("key");
            Assert.False(string.IsNullOrWhiteSpace(key));
            // Add returns false for a key already in the set. Duplicates matter because the table
            // keeps only the first entry of a key.
            Assert.True(keys.Add(key!), $"key '{key}' appears twice");
            for (int language = 0; language < BuiltInText.LanguageCount; language++)
            {
                var text = entry.Element("Translation" + language)?.Value;
                Assert.False(string.IsNullOrWhiteSpace(text), $"'{key}' has no text in language {language}");
                // A text equal to the English one counts as untranslated, so a word that is the
                // same in two languages can't be added without changing this check.
                if (language > 0) Assert.NotEqual(entry.Element("Translation0")!.Value, text);
            }
        }
        // With an empty root the loop above would check nothing and pass, so at least one key is
        // required.
        Assert.NotEmpty(keys);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ThePackagedFileGivesEveryKeyItsOwnText(int language)
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(language);
        manager.xml = LocalizationManager.ReadDocument(File.ReadAllText(PackagedFile));
        manager.ParseXML();

        var entries = manager.xml.Root!.Elements().ToList();
        // Equal counts show that no entry was skipped or merged with another.
        Assert.Equal(entries.Count, manager.m_TextDic.Count);
        foreach (var entry in entries)
            Assert.Equal(entry.Element("Translation" + language)!.Value, manager.m_TextDic[(string)entry.Attribute("key")!]);
        // The parser's complaints about entries must be absent, so no text here comes from the
        // English fallback.
        Assert.False(loc.Logged(LocalizationManager.FileName + ":", LogLevel.Warning));
    }

    [Fact]
    public void TheTableTakesTheFirstEntryOfAKeyAndFallsBackToEnglish()
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(2);
        manager.xml = XDocument.Parse(Fixture);
        manager.ParseXML();

        // The whole table is compared, so extra keys fail too. An empty Hindi element falls back
        // to English just like a missing one, "dup" keeps its first text, and "nothing" gets no
        // entry although it has an Arabic text.
        Assert.Equal(new Dictionary<string, string>
        {
            ["plain"] = "दुकान",
            ["emptyHindi"] = "Music",
            ["dup"] = "पहला",
            ["noHindi"] = "English only",
        }, manager.m_TextDic);
        Assert.True(loc.Logged("1 entries without a 'key' attribute were skipped", LogLevel.Warning));
        Assert.True(loc.Logged("entries have no <Translation2>; their English text is used", LogLevel.Warning));
        Assert.True(loc.Logged("entries 'nothing' have neither <Translation2> text nor <Translation0>", LogLevel.Warning));
    }

    [Fact]
    public void ALanguageOutOfRangeReadsTheEnglishTexts()
    {
        using var loc = new LocalizationHost();
        // Language 7 has no column, so the parser reads Translation0 for it, in line with what
        // ShowText does for a bad language.
        var manager = loc.Manager(7);
        manager.xml = XDocument.Parse(Fixture);
        manager.ParseXML();
        Assert.Equal("Shop", manager.m_TextDic["plain"]);
        Assert.Equal("first", manager.m_TextDic["dup"]);
    }

    [Fact]
    public void ParsingBeforeTheFileIsReadKeepsTheTable()
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(1);
        // This entry is a marker: it survives only if ParseXML gives up before it clears the
        // table.
        manager.m_TextDic["kept"] = "kept";
        int refreshed = 0;
        LocalizationManager.MainScreenSetText = () => refreshed++;

        manager.ParseXML();

        Assert.Equal("kept", manager.m_TextDic["kept"]);
        // The refresh must not run either, since the table has not changed.
        Assert.Equal(0, refreshed);
        Assert.True(loc.Logged("has no <root> element", LogLevel.Error));
    }

    [Fact]
    public void ARebuildRefreshesTheMainScreenWhenThereIsOne()
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(0);
        manager.xml = XDocument.Parse(Fixture);

        manager.ParseXML();
        // The host has cleared the callback, so this first parse finds no main screen. That is
        // logged as an error, but it does not throw.
        Assert.True(loc.Logged("The main screen does not exist", LogLevel.Error));

        int refreshed = 0;
        LocalizationManager.MainScreenSetText = () => refreshed++;
        manager.ParseXML();
        Assert.Equal(1, refreshed);

        // An exception from the refresh must not escape ParseXML. It is logged, and the new table
        // stays in use.
        LocalizationManager.MainScreenSetText = () => throw new InvalidOperationException("broken label");
        manager.ParseXML();
        Assert.Equal("Shop", manager.m_TextDic["plain"]);
        Assert.True(loc.Logged("broken label", LogLevel.Error));
    }

    [Fact]
    public void TheServiceReadsTheFileFromThePackagedFolderWhenItStarts()
    {
        using var folder = new TempFolder();
        // A space and a '#' in the folder name must not break the file address.
        folder.Write("data #1/" + LocalizationManager.FileName, Fixture);
        using var loc = new LocalizationHost();
        // The path has to be set before Manager creates the service, which reads the file as it
        // starts. In an unescaped address the '#' would begin a fragment and cut off the rest of
        // the path.
        loc.Runtime.StreamingAssetsPath = folder.Sub("data #1");
        var manager = loc.Manager(0);

        Assert.True(loc.Host.RunUntilReal(() => manager.m_TextDic.Count > 0, TimeSpan.FromSeconds(10)));
        Assert.Equal("Shop", manager.m_TextDic["plain"]);
        // The parsed document stays in xml after loading, so a later ParseXML can build the table
        // for another language without reading the file again.
        Assert.Equal("plain", (string?)manager.xml.Root!.Element("Text")!.Attribute("key"));
    }

    /// <summary>
    /// The cases are no file, an empty file, a document cut off in the middle, and one that
    /// declares its own entity. The last is well-formed XML but is still refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<root><Text key=\"a\">")]
    [InlineData("<!DOCTYPE root [<!ENTITY e \"x\">]><root><Text key=\"a\"><Translation0>&e;</Translation0></Text></root>")]
    public void AnUnreadableFileLeavesTheTableEmptyAndIsLogged(string? content)
    {
        using var folder = new TempFolder();
        if (content != null) folder.Write(LocalizationManager.FileName, content);
        using var loc = new LocalizationHost();
        loc.Runtime.StreamingAssetsPath = folder.Path;
        var manager = loc.Manager(0);

        // The table is empty from the start and stays so, which makes the log line the only sign
        // that the attempt to read has ended.
        Assert.True(loc.Host.RunUntilReal(() => loc.Logged("labels keep their texts", LogLevel.Error), TimeSpan.FromSeconds(10)));
        Assert.Empty(manager.m_TextDic);
    }
}
