/*
 * Checks the two outputs of Debuger, the engine log and an optional text file, and the static
 * switches that choose between them. The constructor sets a known state: a fixed clock, German
 * culture, display on and file log off. Tests call FileOn when they want the file. Because the
 * switches and the culture outlive an instance, Dispose puts them back, and the collection keeps
 * these tests from running in parallel.
 */
using System.Globalization;
using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

[Collection(DebugerCollection.Name)]
public sealed class DebugerTests : IDisposable
{
    private readonly TempFolder m_Dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to de-DE.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;
    private readonly EngineHost m_Host;
    private readonly ManualWallClock m_Clock = new(new DateTime(2026, 3, 7, 15, 4, 5, DateTimeKind.Local));

    public DebugerTests()
    {
        // German culture writes 7 March 2026 as 07.03.2026, the form the expected file lines
        // carry.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        m_Host = new EngineHost(clock: m_Clock);
        Debuger.isShowLog = true;
        Debuger.isInputLogFile = false;
        Debuger.logFilePath = null;
    }

    private string LogFile => m_Dir.Sub("client.log");

    private void FileOn()
    {
        // Both settings are needed for a file log: the test with both switches off sets only the
        // path, and no file appears.
        Debuger.isInputLogFile = true;
        Debuger.logFilePath = LogFile;
    }

    public static TheoryData<string, string> Levels => new()
    {
        { "Log", " Log：" },
        { "LogWarning", " LogWarning：" },
        { "LogError", " LogError：" },
    };

    private static void Call(string level, object message)
    {
        switch (level)
        {
            case "Log": Debuger.Log(message); break;
            case "LogWarning": Debuger.LogWarning(message); break;
            default: Debuger.LogError(message); break;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FileLinesAreLocalTimeTagMessageLineFeedInUtf8(string level, string tag)
    {
        FileOn();
        Call(level, "按键音");
        // The second line must show 15:04:06, which proves that the time is read at each call.
        m_Clock.Advance(TimeSpan.FromSeconds(1));
        Call(level, 42);

        var bytes = File.ReadAllBytes(LogFile);
        // A new file starts with the UTF-8 byte order mark; it is cut off before the text is
        // compared and counted afterwards, so a second append that wrote it again would fail.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.Equal($"07.03.2026 15:04:05{tag}按键音\n07.03.2026 15:04:06{tag}42\n", text);
        Assert.Equal(1, CountBoms(bytes));
    }

    [Fact]
    public void AnExistingLogFileIsAppendedWithoutASecondMark()
    {
        // The file is made without a mark, so the expected count after appending is zero.
        File.WriteAllText(LogFile, "earlier\n", new UTF8Encoding(false));
        FileOn();
        Debuger.Log("later");
        Assert.Equal("earlier\n07.03.2026 15:04:05 Log：later\n", File.ReadAllText(LogFile));
        Assert.Equal(0, CountBoms(File.ReadAllBytes(LogFile)));
    }

    [Fact]
    public void TheDisplaySwitchSilencesTheEngineLogButNotTheFileLog()
    {
        FileOn();
        Debuger.isShowLog = false;
        Debuger.LogError("quiet");
        Assert.False(m_Host.Log.Contains("quiet"));
        Assert.Contains(" LogError：quiet", File.ReadAllText(LogFile));

        Debuger.isShowLog = true;
        Debuger.LogWarning("loud");
        Assert.True(m_Host.Log.Contains("loud", LogLevel.Warning));
    }

    [Fact]
    public void WithBothSwitchesOffALogCallWritesNothingAnywhere()
    {
        Debuger.logFilePath = LogFile;
        Debuger.isShowLog = false;
        Debuger.LogError("nothing");
        Assert.False(m_Host.Log.Contains("nothing"));
        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void AnUnwritableLogFileNeverReachesTheCallerAndIsReportedOnce()
    {
        Debuger.isInputLogFile = true;
        Debuger.logFilePath = m_Dir.Sub("missing-folder/client.log");
        Debuger.Log("one");
        Debuger.Log("two");
        // Two calls fail to write but only one error is logged, and the second message still
        // reaches the engine log.
        Assert.Single(m_Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written"));
        Assert.True(m_Host.Log.Contains("two", LogLevel.Info));
    }

    [Fact]
    public void ContextIsNamedInTheEngineLog()
    {
        var go = new GameObject("Btn_OK");
        Debuger.Log("clicked", go);
        Assert.True(m_Host.Log.Contains("clicked [Btn_OK]", LogLevel.Info));
    }

    private static int CountBoms(byte[] bytes)
    {
        int n = 0;
        // Stopping two short of the end keeps bytes[i + 2] in range; an array under three bytes
        // gives 0.
        for (int i = 0; i + 2 < bytes.Length; i++)
            if (bytes[i] == 0xEF && bytes[i + 1] == 0xBB && bytes[i + 2] == 0xBF) n++;
        return n;
    }

    public void Dispose()
    {
        Debuger.isShowLog = true;
        Debuger.isInputLogFile = false;
        Debuger.logFilePath = null;
        CultureInfo.CurrentCulture = m_Culture;
        m_Host.Dispose();
        m_Dir.Dispose();
    }
}
