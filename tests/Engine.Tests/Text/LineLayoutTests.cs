/*
 * Checks how shaped text is broken into lines, placed and fitted to a box. Text is shaped once,
 * independent of size, and TextLayoutEngine then lays out, measures or fits that result under
 * given settings. Expected wrap widths are measured from the test fonts themselves, so no test
 * depends on the advances of a particular font. Lines refer back to the source text by character
 * range, which is how the tests read what went on each line.
 */
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

public sealed class LineLayoutTests
{
    /// <summary>
    /// Cuts each line's range from the source text, so trailing spaces appear in it while the
    /// characters of a hard break do not.
    /// </summary>
    private static string[] LineTexts(TextLayout layout) =>
        layout.Lines.Select(l => layout.Shaped.Text.Substring(l.CharStart, l.CharLength)).ToArray();

    /// <summary>
    /// Width of the text on one line. The default size has to be the one Layout uses when given
    /// none, as results of both are compared.
    /// </summary>
    private static float Width(string text, float size = 100f) => TestFonts.Layout(text, size).Width;

    /// <summary>
    /// A carriage return with a line feed is one break, not two, and a break at the very end opens
    /// an empty last line: "a\r\n\r\nb\n" gives four lines.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a", "b" })]
    [InlineData("a\r\nb", new[] { "a", "b" })]
    [InlineData("a\rb", new[] { "a", "b" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("a\r\n\r\nb\n", new[] { "a", "", "b", "" })]
    [InlineData("no break", new[] { "no break" })]
    public void HardBreaksStartNewLines(string text, string[] expected)
    {
        var layout = TestFonts.Layout(text);
        Assert.Equal(expected, LineTexts(layout));
        for (int i = 1; i < layout.Lines.Count; i++)
            Assert.True(layout.Lines[i].Top > layout.Lines[i - 1].Top);
        // Glyph 0 is the missing-glyph box, which a break character would become if it were sent
        // to the font.
        Assert.DoesNotContain(layout.Glyphs, g => g.GlyphId == 0);
    }

    [Fact]
    public void AFullWidthFormNoFontHasIsDrawnAsItsAsciiCharacter()
    {
        var layout = TestFonts.Layout("Great\uFF01You");
        Assert.DoesNotContain(layout.Glyphs, g => g.GlyphId == 0);
        Assert.Equal(Width("Great!You"), layout.Width, 2);
        // Only the glyph is replaced. The text keeps its character, so character positions stay
        // valid.
        Assert.Equal("Great\uFF01You", layout.Shaped.Text);
    }

    [Fact]
    public void WrapsAtSpacesToTheWidth()
    {
        // The extra unit keeps rounding from pushing out a line that just fits.
        float width = Width("one two") + 1f;
        var layout = TestFonts.Layout("one two one two  one", wrap: width);
        Assert.Equal(new[] { "one two ", "one two  ", "one" }, LineTexts(layout));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width, $"line {l.Width} wider than {width}"));
        // Trailing spaces hang: not part of the width, no glyphs for them.
        Assert.Equal(Width("one two"), layout.Lines[1].Width, 2);
        // Three letters, the inner space and three letters; the two spaces at the end have none.
        Assert.Equal(7, layout.Lines[1].GlyphCount);
    }

    [Fact]
    public void WrapsAfterAHardBreakIndependently()
    {
        float width = Width("aaa bbb") + 1f;
        var layout = TestFonts.Layout("aaa bbb ccc\r\naaa", wrap: width);
        Assert.Equal(new[] { "aaa bbb ", "ccc", "aaa" }, LineTexts(layout));
    }

    [Fact]
    public void BreaksInsideAWordOnlyWhenItAloneIsTooWide()
    {
        float width = Width("abc") + 1f;
        var layout = TestFonts.Layout("ab abcdefgh", wrap: width);
        var lines = LineTexts(layout);
        // The long word first moves to a line of its own and is split only there, although its
        // first letter might have fitted after "ab ".
        Assert.Equal("ab ", lines[0]);
        // Joining the pieces must give the word back, with no character lost or added at a split.
        Assert.Equal("abcdefgh", string.Concat(lines.Skip(1)));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void CjkBreaksBetweenAnyCharactersButNotBeforeClosingPunctuation()
    {
        // The fonts have no CJK glyphs; the break rules only need the advances of the missing-glyph boxes.
        float box = Width("你");
        var layout = TestFonts.Layout("你好世界。", wrap: box * 2 + 1f);
        // Two boxes fit a line, so 世界 would fill the second, but then the full stop would have to
        // start the third. The break moves one character back and 界 goes along with it.
        Assert.Equal(new[] { "你好", "世", "界。" }, LineTexts(layout));
    }

    [Fact]
    public void WrapsArabicAndKeepsEachLineRightToLeft()
    {
        float width = Width("مرحبا بك") + 1f;
        var layout = TestFonts.Layout("مرحبا بك مرحبا بك", wrap: width);
        Assert.Equal(new[] { "مرحبا بك ", "مرحبا بك" }, LineTexts(layout));
        Assert.All(layout.Lines, l => Assert.True(l.RightToLeft));
        // The first word of each line is at its right end.
        foreach (var line in layout.Lines)
        {
            var glyphs = layout.Glyphs.Skip(line.GlyphStart).Take(line.GlyphCount).ToArray();
            // Cluster is the index of the source character behind a glyph, so the rightmost glyph
            // must come from the line's first character.
            Assert.Equal(line.CharStart, glyphs.MaxBy(g => g.X).Cluster);
        }
    }

    [Fact]
    public void LineSpacingAndAlignmentPlaceTheLines()
    {
        var shaped = TestFonts.Shape("wide line here\nshort");
        var single = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f));
        var spaced = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f, LineSpacing: 1.5f, Align: TextAlign.Right));
        float step = single.Lines[1].Top - single.Lines[0].Top;
        Assert.Equal(single.Lines[0].Height, step, 3);
        Assert.Equal(step * 1.5f, spaced.Lines[1].Top - spaced.Lines[0].Top, 3);
        // Right alignment ends the shorter line at the layout's right edge, which the longest line
        // sets.
        Assert.Equal(spaced.Width, spaced.Lines[1].X + spaced.Lines[1].Width, 3);

        var centred = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f, Align: TextAlign.Center));
        // Half of the space left over goes before the line; the widest line has none and starts at
        // 0.
        Assert.Equal((centred.Width - centred.Lines[1].Width) / 2f, centred.Lines[1].X, 3);
        Assert.Equal(0f, centred.Lines[0].X, 3);
    }

    [Fact]
    public void TruncationDropsLinesBelowTheBoxButKeepsTheFirst()
    {
        var shaped = TestFonts.Shape("one\ntwo\nthree");
        var full = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f));
        float lineHeight = full.Lines[0].Height;

        // Room for two and a half lines keeps two: a line that would be cut by the box is dropped
        // whole.
        var two = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f, MaxHeight: lineHeight * 2.5f));
        Assert.Equal(2, two.Lines.Count);
        Assert.True(two.Truncated);
        // The glyphs must go with their line, or a renderer walking the glyph list would still
        // draw them.
        Assert.DoesNotContain(two.Glyphs, g => g.Cluster >= shaped.Text.IndexOf("three", StringComparison.Ordinal));

        // One unit is less than any line here needs, yet the first line stays, so text never
        // vanishes altogether.
        var tiny = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f, MaxHeight: 1f));
        Assert.Single(tiny.Lines);
    }

    [Fact]
    public void MeasuresScaleWithSizeAndSizeTagsScaleWithTheCanvas()
    {
        var shaped = TestFonts.Shape("Scale me");
        var a = TextLayoutEngine.Measure(shaped, new TextLayoutSettings(20f));
        var b = TextLayoutEngine.Measure(shaped, new TextLayoutSettings(40f));
        Assert.Equal(a.Width * 2f, b.Width, 2);
        Assert.Equal(a.Height * 2f, b.Height, 2);

        var tagged = TestFonts.Shape("a<size=60>b</size>", rich: true);
        var design = TextLayoutEngine.Measure(tagged, new TextLayoutSettings(20f));
        // The size in the tag is absolute, so doubling the base size alone would leave it at 60.
        // SizeScale raises it to 120, and the whole text doubles.
        var screen = TextLayoutEngine.Measure(tagged, new TextLayoutSettings(40f, SizeScale: 2f));
        Assert.Equal(design.Width * 2f, screen.Width, 2);
        // The tallest run sets the line height: 60 is three times the base of 20, well over the
        // double asked for.
        Assert.True(design.Height > TextLayoutEngine.Measure(TestFonts.Shape("ab"), new TextLayoutSettings(20f)).Height * 2f);
    }

    [Theory]
    [InlineData("Welcome to the island, traveller! Your adventure begins here.", 300f, 120f, true)]
    [InlineData("Welcome to the island", 300f, 60f, false)]
    [InlineData("مرحبا بك في الجزيرة 2025", 200f, 100f, true)]
    [InlineData("द्वीप पर आपका स्वागत है", 200f, 100f, true)]
    public void BestFitPicksTheLargestSizeThatFits(string text, float width, float height, bool wrap)
    {
        var shaped = TestFonts.Shape(text);
        int size = TextLayoutEngine.BestFitSize(shaped, 8, 80, width, height, wrap);
        // A result at either limit would prove little: 8 may not fit at all, and above 80 nothing
        // is tried. Strictly between them, the next size up must fail.
        Assert.InRange(size, 9, 79);
        // A wrap width of 0 means no wrapping, so the text is measured on one line.
        TextMeasure At(int s) => TextLayoutEngine.Measure(shaped, new TextLayoutSettings(s, wrap ? width : 0f));
        var fits = At(size);
        Assert.True(fits.Width <= width + 0.5f && fits.Height <= height + 0.5f, $"size {size}: {fits}");
        // One size larger must exceed the box in at least one direction; the same half-unit
        // tolerance applies to both checks.
        var over = At(size + 1);
        Assert.True(over.Width > width + 0.5f || over.Height > height + 0.5f, $"size {size + 1} also fits: {over}");
    }

    [Fact]
    public void BestFitFallsBackToTheMinimumWhenNothingFits()
    {
        var shaped = TestFonts.Shape("far too long for this box");
        // The minimum comes back even though the text overflows at that size, so the result alone
        // does not tell a caller that it fits.
        Assert.Equal(12, TextLayoutEngine.BestFitSize(shaped, 12, 40, 10f, 10f, wrap: true));
    }
}
