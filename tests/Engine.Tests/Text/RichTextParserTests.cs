/*
 * Checks the rich text parser by turning its spans back into a short string that can be compared
 * with the expected one. The table test runs each source through Parse and then Describe, so text,
 * span limits and styles are compared in one go. The random test leaves styles aside and checks
 * only that the spans tile the parsed text without gaps, overlaps or empty pieces.
 */
using System.Globalization;
using System.Text;
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

public sealed class RichTextParserTests
{
    // Spans written as [text] followed by their styles: {b}, {c=RRGGBBAA}, {s=size}.
    private static string Describe(ParsedText p)
    {
        var sb = new StringBuilder();
        foreach (var s in p.Spans)
        {
            // Start and Length index the parsed text, where accepted tags are gone, and not the
            // source string.
            sb.Append('[').Append(p.Text, s.Start, s.Length).Append(']');
            if (s.Bold) sb.Append("{b}");
            if (s.Color is Color32 c) sb.Append(CultureInfo.InvariantCulture, $"{{c={c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}}}");
            if (s.Size is float size) sb.Append(CultureInfo.InvariantCulture, $"{{s={size}}}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tags pair by nesting, and one without a partner stays as text. In
    /// "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;&lt;/color&gt;" the colour is the innermost open tag
    /// when "&lt;/b&gt;" comes, so "&lt;/b&gt;" is kept as typed; "&lt;/color&gt;" then closes the
    /// colour, and "&lt;b&gt;" is left unclosed and shown.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("", "")]
    [InlineData("<b>bold</b> x", "[bold]{b}[ x]")]
    [InlineData("<B>bold</B>", "[bold]{b}")]
    [InlineData("<color=red>r</color>", "[r]{c=FF0000FF}")]
    [InlineData("<color=#00ff00>g</color>", "[g]{c=00FF00FF}")]
    [InlineData("<color=#00ff0080>g</color>", "[g]{c=00FF0080}")]
    [InlineData("<size=40>big</size>", "[big]{s=40}")]
    [InlineData("<size=20><size=30>a</size>b</size>", "[a]{s=30}[b]{s=20}")]
    [InlineData("<b><color=red>x</color>y</b>z", "[x]{b}{c=FF0000FF}[y]{b}[z]")]
    [InlineData("<b></b>", "")]
    [InlineData("a\n<b>b</b>", "[a\n][b]{b}")]
    // Malformed or unknown: shown as typed.
    [InlineData("<b>unclosed", "[<b>unclosed]")]
    [InlineData("a</b>", "[a</b>]")]
    [InlineData("<color=nosuch>x</color>", "[<color=nosuch>x</color>]")]
    [InlineData("<color=#12345>x</color>", "[<color=#12345>x</color>]")]
    [InlineData("<color=#fff>x</color>", "[<color=#fff>x</color>]")]
    [InlineData("<color=red >x</color>", "[<color=red >x</color>]")]
    [InlineData("<color=>x</color>", "[<color=>x</color>]")]
    [InlineData("<size=abc>x</size>", "[<size=abc>x</size>]")]
    [InlineData("<size=-3>x</size>", "[<size=-3>x</size>]")]
    [InlineData("<size=0>x</size>", "[<size=0>x</size>]")]
    [InlineData("<size=99999>x</size>", "[<size=99999>x</size>]")]
    [InlineData("<i>x</i>", "[<i>x</i>]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("<b", "[<b]")]
    [InlineData("<<b>x</b>", "[<][x]{b}")]
    [InlineData("<b>x<color=red>y</b>", "[<b>x<color=red>y</b>]")]
    [InlineData("<b><color=red>x</b></color>", "[<b>][x</b>]{c=FF0000FF}")]
    [InlineData("</color><color=blue>x", "[</color><color=blue>x]")]
    public void ParsesTagsAndKeepsMalformedOnesAsText(string source, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(source)));
    }

    [Fact]
    public void SpansCoverTheTextEndToEndForAnyInput()
    {
        // The fixed seed repeats the same strings on a rerun, so a failure can be reproduced.
        var rng = new Random(1234);
        // Only characters that tags are built from, plus a few others, so that short strings often
        // come close to real tags.
        const string alphabet = "<>/=bcolrsize#0f9 ax";
        for (int n = 0; n < 3000; n++)
        {
            var chars = new char[rng.Next(0, 24)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var p = RichTextParser.Parse(new string(chars));
            // Holds the end of the previous span, where the next one must start. An empty text has
            // no spans and ends at 0.
            int at = 0;
            foreach (var s in p.Spans)
            {
                Assert.Equal(at, s.Start);
                Assert.True(s.Length > 0);
                at = s.End;
            }
            Assert.Equal(p.Text.Length, at);
        }
    }
}
