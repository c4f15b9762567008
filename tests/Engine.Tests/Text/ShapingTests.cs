using HarfBuzzSharp;
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

public sealed class ShapingTests
{
    private const string ArabicSentence = "مرحبا بك في الجزيرة";
    private const string HindiSentence = "द्वीप पर आपका स्वागत है";

    public static TheoryData<string, string, string, bool> Sentences => new()
    {
        { ArabicSentence, TestFonts.Arabic, "NotoSansArabic-Regular.ttf", true },
        { HindiSentence, TestFonts.Devanagari, "NotoSansDevanagari-Regular.ttf", false },
        { "Добро пожаловать на остров", TestFonts.Sans, "NotoSans-Regular.ttf", false },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void LaidOutGlyphsAreHarfBuzzsOwnGlyphsAndAdvances(string text, string family, string file, bool rtl)
    {
        // At 1000 px on a 1000-unit em, a pixel is a font unit.
        var layout = TestFonts.Layout(text, size: 1000f);
        var line = Assert.Single(layout.Lines);
        Assert.Equal(rtl, line.RightToLeft);
        var glyphs = layout.Glyphs;
        Assert.All(glyphs, g => Assert.Equal(family, g.Face.Family));

        var script = rtl ? Script.Arabic : text.Any(c => c >= 0x0900 && c <= 0x097F) ? Script.Devanagari : Script.Cyrillic;
        var (ids, advances, offsets) = TestFonts.Reference(file, text, rtl ? Direction.RightToLeft : Direction.LeftToRight, script);

        Assert.Equal(ids, glyphs.Select(g => (uint)g.GlyphId).ToArray());
        Assert.Equal(advances, glyphs.Select(g => (int)MathF.Round(g.Advance)).ToArray());
        // Each glyph sits at the pen (the advances before it) plus its own offset.
        float origin = glyphs[0].X - offsets[0];
        int pen = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            Assert.Equal(pen + offsets[i], glyphs[i].X - origin, 1);
            pen += advances[i];
        }
    }

    [Fact]
    public void ArabicLettersTakeTheirJoinedForms()
    {
        // "مرحبا": the nominal (isolated) glyphs of the letters differ from what shaping chose for the joined word.
        const string word = "مرحبا";
        var layout = TestFonts.Layout(word);
        var isolated = word.Select(c => TestFonts.Nominal("NotoSansArabic-Regular.ttf", c)).ToArray();
        var shaped = layout.Glyphs.Select(g => (uint)g.GlyphId).ToArray();
        Assert.Contains(shaped, id => !isolated.Contains(id));
    }

    [Fact]
    public void DevanagariConjunctsAndVowelSignsFormClusters()
    {
        // "स्वागत" has the conjunct स्व and the vowel sign ा: fewer glyphs than characters, and no line break inside a cluster.
        const string word = "स्वागत";
        var shaped = TestFonts.Shape(word);
        Assert.True(shaped.Glyphs.Count < word.Length, $"{shaped.Glyphs.Count} glyphs for {word.Length} characters");
        var narrow = TestFonts.Layout(word, size: 100f, wrap: 1f);
        foreach (var line in narrow.Lines)
        {
            char first = word[line.CharStart];
            Assert.False(first is '\u094D' or '\u093E' or '\u0935', $"line starts inside a cluster at {line.CharStart}");
        }
    }

    [Fact]
    public void ArabicWordIsRightToLeftWithItsDigitsLeftToRight()
    {
        const string text = "في 2025 الجزيرة";
        var layout = TestFonts.Layout(text);
        Assert.True(Assert.Single(layout.Lines).RightToLeft);
        float X(int cluster) => layout.Glyphs.First(g => g.Cluster == cluster).X;
        int digits = text.IndexOf('2');
        int lastWord = text.IndexOf('ا');

        // Read left to right on screen: the last word, then 2025 in its own order, then the first word.
        Assert.True(X(lastWord) < X(digits));
        Assert.True(X(digits) < X(digits + 1) && X(digits + 1) < X(digits + 2) && X(digits + 2) < X(digits + 3));
        Assert.True(X(digits + 3) < X(0));
        // Inside each Arabic word the first letter is the rightmost.
        Assert.True(X(0) > X(1));
        Assert.True(X(lastWord) > X(text.Length - 1));
    }

    [Fact]
    public void EnglishSentenceKeepsAnArabicWordRightToLeftInside()
    {
        // A number after Arabic belongs to the right-to-left stretch, so it shows to the left of the word.
        const string text = "Hi مرحبا 7 ok";
        var layout = TestFonts.Layout(text);
        Assert.False(Assert.Single(layout.Lines).RightToLeft);
        float X(int cluster) => layout.Glyphs.First(g => g.Cluster == cluster).X;
        int arabic = text.IndexOf('م');
        int seven = text.IndexOf('7');
        Assert.True(X(1) < X(seven), "Hi first");
        Assert.True(X(seven) < X(arabic + 4), "then 7");
        Assert.True(X(arabic + 4) < X(arabic), "then the Arabic word from its last letter");
        Assert.True(X(arabic) < X(text.IndexOf('o')), "then ok");
    }

    [Fact]
    public void FallbackPicksTheArabicAndDevanagariFontsInsideEnglish()
    {
        var shaped = TestFonts.Shape("Hello مرحبا and नमस्ते!");
        var faces = shaped.Runs.Select(r => (shaped.Text.Substring(r.Start, r.Length), r.Face.Family)).ToArray();
        Assert.Equal(new[]
        {
            ("Hello ", TestFonts.Sans),
            ("مرحبا", TestFonts.Arabic),
            (" and ", TestFonts.Sans),
            ("नमस्ते!", TestFonts.Devanagari),
        }, faces);
        Assert.DoesNotContain(shaped.Glyphs, g => g.GlyphId == 0);
    }

    [Fact]
    public void UnknownFamilyFallsBackAndBoldTakesTheBoldFace()
    {
        var regular = TestFonts.Shape("Bold", family: "No Such Font");
        Assert.Equal(TestFonts.Sans, regular.Runs[0].Face.Family);
        Assert.False(regular.Runs[0].Face.Bold);

        var marked = TestFonts.Shape("a <b>b</b> مر<b>حبا</b>", rich: true);
        var bold = marked.Runs.Where(r => r.Face.Bold).Select(r => marked.Text.Substring(r.Start, r.Length)).ToArray();
        Assert.Equal(new[] { "b", "حبا" }, bold);
        Assert.All(marked.Runs, r => Assert.False(r.SyntheticBold));
    }
}
