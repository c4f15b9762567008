/*
 * Pins the JSON that XmlToJson makes from a level file, first through the static Convert and then
 * through the component that works on files in the streaming assets folder. Level builds one map
 * element, and TwoLevels with TwoLevelsJson form a matching input and output shared by several
 * tests. The component tests fill a temporary folder first and then call RunComponent, which steps
 * a host until requests and routines have ended. It hands the host back open so that the log can
 * be read, and the caller disposes it.
 */
using System.Text;
using System.Xml;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.RemoteAndTools;

[Collection(DebugerCollection.Name)]
public sealed class MapConvertTests
{
    /// <summary>
    /// Writes rows r1-01 to r9-01 unless told otherwise; a level needs all nine, so lines: 8 makes
    /// a broken one. Values go in unescaped, so callers must pass valid XML text.
    /// </summary>
    private static string Level(string attrs, string limitType, string limitNum, string target, string star, int lines = 9)
    {
        var sb = new StringBuilder($"<map {attrs}><limitType>{limitType}</limitType><limitNum>{limitNum}</limitNum>");
        sb.Append($"<target>{target}</target><star>{star}</star>");
        for (int i = 1; i <= lines; i++) sb.Append($"<line{i}>r{i}-01</line{i}>");
        return sb.Append("</map>").ToString();
    }

    /// <summary>
    /// Level 7 stands before level 3, so a converter that sorted by number would fail. The empty
    /// star of the second level must become a list with one empty string, not an empty list.
    /// </summary>
    private static readonly string TwoLevels =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n" +
        Level("level=\"7\"", "1", "25", "01-30,27-4", "1000,2000,4500") + "\n" +
        Level("level=\"3\"", "0", "60", "03-12", "") + "\n</root>";

    /// <summary>
    /// Must match the nine rows that Level writes by default.
    /// </summary>
    private const string Map = "\"map\":[ \"r1-01\", \"r2-01\", \"r3-01\", \"r4-01\", \"r5-01\", \"r6-01\", \"r7-01\", \"r8-01\", \"r9-01\" ]";

    private static readonly string TwoLevelsJson =
        "[ {\"level\":\"7\", \"limitType\":\"1\", \"limitNum\":\"25\", \"target\":[ \"01-30\", \"27-4\" ], " +
        "\"score\":[ \"1000\", \"2000\", \"4500\" ], " + Map + "}, " +
        "{\"level\":\"3\", \"limitType\":\"0\", \"limitNum\":\"60\", \"target\":[ \"03-12\" ], \"score\":[ \"\" ], " + Map + "} ]";

    [Fact]
    public void LevelsBecomeOneObjectEachInFileOrder()
    {
        Assert.Equal(TwoLevelsJson, XmlToJson.Convert(TwoLevels));
    }

    [Fact]
    public void AnEmptyRootGivesTheEmptyArray()
    {
        Assert.Equal("[  ]", XmlToJson.Convert("<root></root>"));
    }

    [Fact]
    public void TextsAreEscapedAsJson()
    {
        // Tab, line feed and carriage return are written as character references because an XML
        // parser turns a literal carriage return into a line feed. The target "q," splits at its
        // comma into "q" and an empty string.
        string xml = "<root>" + Level("level=\"1\"", "a\"b\\c", "x&#9;y&#10;z&#13;", "q,", "1,2,3") + "</root>";
        string json = XmlToJson.Convert(xml);
        Assert.Contains("\"limitType\":\"a\\\"b\\\\c\"", json);
        Assert.Contains("\"limitNum\":\"x\\ty\\nz\\r\"", json);
        Assert.Contains("\"target\":[ \"q\", \"\" ]", json);
    }

    /// <summary>
    /// Each child node of the root is taken as a level, so even an XML comment fails for lacking
    /// the level attribute. The third case has its parts up to target and therefore fails at star.
    /// </summary>
    [Theory]
    [InlineData("<root>" + "<map><limitType>1</limitType></map>" + "</root>", "attribute \"level\"")]
    [InlineData("<root><!-- a note --></root>", "attribute \"level\"")]
    [InlineData("<root><map level=\"1\"><limitType>1</limitType><limitNum>5</limitNum><target>01-3</target></map></root>", "\"star\"")]
    [InlineData("<other/>", "\"root\"")]
    public void ALevelElementThatLacksAPartIsAnError(string xml, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => XmlToJson.Convert(xml));
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void AMissingRowIsAnError()
    {
        string xml = "<root>" + Level("level=\"1\"", "1", "5", "01-3", "1,2,3", lines: 8) + "</root>";
        var e = Assert.Throws<FormatException>(() => XmlToJson.Convert(xml));
        Assert.Contains("line9", e.Message);
    }

    [Fact]
    public void TheComponentWritesTheJsonBesideTheLevelFileAndReplacesAnOldOne()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Sub(XmlToJson.SourceName), TwoLevels);
        // The old text is longer than the new, so overwriting without truncating would leave a
        // tail and break the comparison below.
        File.WriteAllText(folder.Sub(XmlToJson.OutputName), "old text that is longer than nothing at all, really it is very much longer " + TwoLevelsJson);
        var output = folder.Sub(XmlToJson.OutputName);

        RunComponent(folder.Path, out var host);
        using (host)
        {
            byte[] bytes = File.ReadAllBytes(output);
            Assert.False(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]), "no byte order mark");
            Assert.Equal(TwoLevelsJson, Encoding.UTF8.GetString(bytes));
            var lines = host.Log.Lines.Select(l => l.Text).ToList();
            // IndexOf gives -1 for a missing line. The first condition rules that out for the
            // start message, and the second then needs the end message to exist and come later.
            Assert.True(lines.IndexOf("开始转换") >= 0 && lines.IndexOf("转换完成") > lines.IndexOf("开始转换"));
        }
    }

    [Fact]
    public void WithoutALevelFileTheComponentWritesAndLogsNothing()
    {
        using var folder = new TempFolder();
        RunComponent(folder.Path, out var host);
        using (host)
        {
            Assert.False(File.Exists(folder.Sub(XmlToJson.OutputName)));
            Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("转换"));
        }
    }

    [Fact]
    public void ABrokenLevelElementWritesNothing()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Sub(XmlToJson.SourceName), "<root><map level=\"1\"><limitType>1</limitType></map></root>");
        RunComponent(folder.Path, out var host);
        using (host)
        {
            Assert.False(File.Exists(folder.Sub(XmlToJson.OutputName)));
            // The element has limitType but no limitNum, so the conversion stops there, before an
            // output file exists.
            Assert.True(host.Log.Contains("limitNum", LogLevel.Error));
            Assert.False(host.Log.Contains("转换完成"));
        }
    }

    /// <summary>
    /// Debuger.isShowLog is static, so the old value is restored even when the wait fails.
    /// </summary>
    private static void RunComponent(string streamingAssets, out EngineHost host)
    {
        bool oldShow = Debuger.isShowLog;
        Debuger.isShowLog = true;
        host = new EngineHost();
        try
        {
            // The folder is set before the component is added, so that it looks for its source
            // there.
            host.Runtime.StreamingAssetsPath = streamingAssets;
            var aid = new GameObject("Convert").AddComponent<XmlToJson>();
            host.Step();
            // A lambda cannot capture an out parameter, hence the local copy.
            var h = host;
            Assert.True(host.RunUntilReal(() => h.Runtime.Http.Pending == 0 && h.Runtime.RunningRoutines == 0, TimeSpan.FromSeconds(10)));
            Assert.NotNull(aid);
        }
        finally { Debuger.isShowLog = oldShow; }
    }
}
