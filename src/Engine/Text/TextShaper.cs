/*
 * Turns parsed text into glyphs and per-character data that line breaking can use without shaping
 * again. Shape cuts the text into paragraphs; ShapeParagraph finds script, bidi level and face for
 * each character, cuts runs where one of these or the style span changes, and passes each run to
 * ShapeRun. Results gather in lists and arrays shared by all paragraphs: advances, clusterStarts
 * and runOf are indexed by position in the whole text, while Scratch is indexed from the
 * paragraph's start.
 */
using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Splits text into paragraphs at hard breaks and each paragraph into runs (style span, font by per-character
/// fallback, script, bidi level), then shapes every run with HarfBuzz. Joining, ligatures and Indic clusters come
/// from HarfBuzz; the result is in em so it serves every size.
/// </summary>
public static class TextShaper
{
    public static ShapedText Shape(ParsedText parsed, string family, bool bold, FontLibrary library)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        ArgumentNullException.ThrowIfNull(library);
        family = string.IsNullOrEmpty(family) ? FontLibrary.DefaultFamily : family;
        string text = parsed.Text;
        int n = text.Length;
        var primary = library.PrimaryFace(family, bold);
        var advances = new float[n];
        var clusterStarts = new bool[n];
        var runOf = new int[n];
        // -1 stays on characters in no run: line breaks, and all text when no primary face was
        // found.
        Array.Fill(runOf, -1);
        var paragraphs = new List<ShapedParagraph>();
        var runs = new List<ShapedRun>();
        var glyphs = new List<ShapedGlyph>(n);

        var scratch = new Scratch(n);
        using var buffer = new Buffer();
        int p = 0;
        // Adds a paragraph before testing for the end, so empty text gives one empty paragraph and
        // "a\n" gives a second, empty one at 2.
        while (true)
        {
            int end = p;
            while (end < n && text[end] != '\n' && text[end] != '\r') end++;
            int firstRun = runs.Count;
            byte level = 0;
            if (primary != null && end > p)
                level = ShapeParagraph(parsed, p, end, family, bold, library, scratch, buffer, runs, glyphs, advances, clusterStarts, runOf);
            paragraphs.Add(new ShapedParagraph(p, end - p, level, firstRun, runs.Count - firstRun));
            if (end >= n) break;
            // A carriage return and line feed count as one break: in "a\r\nb" the second paragraph
            // starts at 3.
            p = end + (text[end] == '\r' && end + 1 < n && text[end + 1] == '\n' ? 2 : 1);
        }
        return new ShapedText(parsed, family, bold, primary, paragraphs.ToArray(), runs.ToArray(), glyphs.ToArray(),
            advances, clusterStarts, runOf, library.Version);
    }

    /// <summary>
    /// Sized for the whole text and reused by each paragraph. Entries past the current paragraph's
    /// length may be left over from an earlier one, so readers must stop at len.
    /// </summary>
    private sealed class Scratch
    {
        public readonly Script[] Scripts;
        public readonly BidiClass[] Types;
        public readonly byte[] Levels;
        public readonly FontFace?[] Faces;
        public readonly char[] Chars;

        public Scratch(int n)
        {
            Scripts = new Script[n];
            Types = new BidiClass[n];
            Levels = new byte[n];
            Faces = new FontFace?[n];
            Chars = new char[n];
        }
    }

    /// <summary>
    /// Returns the paragraph's base level. Needs a non-empty range and a primary face, both of
    /// which Shape checks. The order of steps matters: levels, then faces, then resolved scripts,
    /// then runs.
    /// </summary>
    private static byte ShapeParagraph(ParsedText parsed, int start, int end, string family, bool bold, FontLibrary library,
        Scratch s, Buffer buffer, List<ShapedRun> runs, List<ShapedGlyph> glyphs, float[] advances, bool[] clusterStarts, int[] runOf)
    {
        string text = parsed.Text;
        int len = end - start;
        var unicode = UnicodeFunctions.Default;
        var spans = parsed.Spans;

        // Per character: script and bidi type. A surrogate pair's second half copies the first.
        for (int i = start; i < end; i++)
        {
            int li = i - start;
            char c = text[i];
            // This copy is what HarfBuzz sees. Each replacement is one character for one, so
            // cluster indexes still match the text. Tabs become spaces, and other control
            // characters a zero-width space.
            s.Chars[li] = c == '\t' ? ' ' : char.IsControl(c) ? '\u200B' : HalfWidthWhenMissing(library, family, bold, c);
            if (char.IsLowSurrogate(c) && li > 0 && char.IsHighSurrogate(text[i - 1]))
            {
                s.Scripts[li] = s.Scripts[li - 1];
                s.Types[li] = s.Types[li - 1];
                continue;
            }
            int cp = CodepointAt(text, i, end);
            var script = unicode.GetScript((uint)cp);
            s.Scripts[li] = script;
            s.Types[li] = Bidi.Classify(cp, script);
        }
        var types = s.Types.AsSpan(0, len);
        byte paragraphLevel = Bidi.ParagraphLevel(types);
        Bidi.ResolveLevels(types, paragraphLevel, s.Levels.AsSpan(0, len));

        // Faces, once levels are known: a shared character only stays with the face before it on the same level.
        int spanIndex = SpanAt(spans, start);
        FontFace? prevFace = null;
        bool prevBold = false;
        byte prevLevel = 0;
        for (int i = start; i < end; i++)
        {
            int li = i - start;
            if (char.IsLowSurrogate(text[i]) && li > 0 && char.IsHighSurrogate(text[i - 1]))
            {
                s.Faces[li] = s.Faces[li - 1];
                continue;
            }
            while (spanIndex + 1 < spans.Count && spans[spanIndex].End <= i) spanIndex++;
            bool charBold = bold || (spanIndex < spans.Count && spans[spanIndex].Bold);
            // A change of weight or level drops the previous face, so the character looks for its
            // own along the font chain.
            var keep = prevBold == charBold && prevLevel == s.Levels[li] ? prevFace : null;
            s.Faces[li] = PickFace(library, family, charBold, CodepointAt(text, i, end), s.Scripts[li], keep);
            prevFace = s.Faces[li];
            prevBold = charBold;
            prevLevel = s.Levels[li];
        }
        // Must come after the faces are picked: PickFace recognises shared characters by their
        // unresolved script, which this call overwrites.
        ResolveScripts(s.Scripts, s.Levels, len);

        // Runs: maximal stretches with one span, face, weight, script and level.
        var chars = s.Chars.AsSpan(0, len);
        // The face loop moved spanIndex to the end of the paragraph, so it starts over here.
        spanIndex = SpanAt(spans, start);
        int runStart = start;
        while (runStart < end)
        {
            while (spanIndex + 1 < spans.Count && spans[spanIndex].End <= runStart) spanIndex++;
            int li0 = runStart - start;
            var face = s.Faces[li0]!;
            var script = s.Scripts[li0];
            byte level = s.Levels[li0];
            int spanEnd = spanIndex < spans.Count ? Math.Min(spans[spanIndex].End, end) : end;
            int runEnd = runStart + 1;
            while (runEnd < spanEnd)
            {
                int li = runEnd - start;
                if (s.Faces[li] != face || s.Scripts[li] != script || s.Levels[li] != level) break;
                runEnd++;
            }
            bool runBold = bold || (spanIndex < spans.Count && spans[spanIndex].Bold);
            // Bold is synthesised only when it is wanted and the chosen face is not bold itself,
            // which avoids emboldening twice.
            var run = new ShapedRun(runStart, runEnd - runStart, face, runBold && !face.Bold, level, script, spanIndex);
            ShapeRun(run, chars, start, buffer, glyphs, advances, clusterStarts);
            // The run is not yet in the list, so the current count is the index it will have.
            for (int i = run.Start; i < run.End; i++) runOf[i] = runs.Count;
            runs.Add(run);
            runStart = runEnd;
        }
        return paragraphLevel;
    }

    /// <summary>A full-width form of an ASCII character ("！") that no loaded font draws is drawn as that character.</summary>
    private static char HalfWidthWhenMissing(FontLibrary library, string family, bool bold, char c) =>
        c >= '\uFF01' && c <= '\uFF5E' && library.FaceFor(family, bold, c) == null ? (char)(c - 0xFEE0) : c;

    /// <summary>
    /// A lone surrogate, or one whose partner lies beyond end, is returned as its own value.
    /// </summary>
    private static int CodepointAt(string text, int i, int end) =>
        char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];

    /// <summary>
    /// Relies on spans being in text order. Returns the last index when index lies past all spans
    /// and 0 for an empty list, so callers check the result against Count.
    /// </summary>
    private static int SpanAt(IReadOnlyList<StyleSpan> spans, int index)
    {
        int i = 0;
        while (i + 1 < spans.Count && spans[i].End <= index) i++;
        return i;
    }

    private static bool IsCommon(Script s) => s == Script.Common || s == Script.Inherited || s == Script.Unknown;

    /// <summary>
    /// Zero-width joiner and non-joiner, variation selectors and combining marks: characters that
    /// act on the one before them.
    /// </summary>
    private static bool IsAttaching(int cp) =>
        cp is 0x200C or 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F) ||
        CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    // Marks, joiners and shared characters (spaces, digits, punctuation) stay in the face before them when it has them,
    // so a word is not split across fonts; other characters take the first face along the chain that has them.
    private static FontFace PickFace(FontLibrary library, string family, bool bold, int cp, Script script, FontFace? prev)
    {
        if (prev != null)
        {
            // The two joiners stay even when the face has no glyph for them, as a change of face
            // would split the run and stop the letters from joining. Marks stay only if the face
            // can draw them.
            if (IsAttaching(cp) && (cp is 0x200C or 0x200D || prev.HasGlyph(cp))) return prev;
            if (IsCommon(script) && prev.HasGlyph(cp)) return prev;
        }
        return library.FaceFor(family, bold, cp) ?? prev ?? library.PrimaryFace(family, bold)!;
    }

    // Shared characters take the script of the text before them on the same level, else of the text after them.
    private static void ResolveScripts(Script[] scripts, byte[] levels, int len)
    {
        // A view of the same array, so a script written here is seen by the next character, and
        // one found script spreads over a row of shared characters.
        var raw = scripts.AsSpan(0, len);
        int next = -1;
        for (int i = 0; i < len; i++)
        {
            if (!IsCommon(raw[i])) continue;
            if (i > 0 && levels[i - 1] == levels[i]) { raw[i] = raw[i - 1]; continue; }
            // The position found is kept until i passes it, so a row of shared characters is not
            // scanned again for each of them.
            if (next < i)
            {
                next = i + 1;
                while (next < len && IsCommon(raw[next])) next++;
            }
            // In "1. Ж", all on one level, "1" takes Cyrillic from the letter and the next two
            // copy it. In "123" nothing follows, so the digits become Latin.
            raw[i] = next < len ? raw[next] : i > 0 ? raw[i - 1] : Script.Latin;
        }
    }

    private static void ShapeRun(ShapedRun run, ReadOnlySpan<char> paragraph, int paragraphStart, Buffer buffer,
        List<ShapedGlyph> glyphs, float[] advances, bool[] clusterStarts)
    {
        buffer.ClearContents();
        // HarfBuzz gets the whole paragraph with the run's range, so letters at the run's edges
        // are shaped with their neighbours in view. Clusters therefore count from the paragraph's
        // start.
        buffer.AddUtf16(paragraph, run.Start - paragraphStart, run.Length);
        buffer.Direction = run.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = run.Script;
        buffer.Language = Language.Default;
        run.Face.HbFont.Shape(buffer);

        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        // Font units to em: with 1000 units per em, an advance of 500 becomes 0.5, or 10 pixels at
        // size 20.
        float em = 1f / run.Face.UnitsPerEm;
        run.GlyphStart = glyphs.Count;
        run.GlyphCount = infos.Length;
        for (int g = 0; g < infos.Length; g++)
        {
            int cluster = paragraphStart + (int)infos[g].Cluster;
            var pos = positions[g];
            glyphs.Add(new ShapedGlyph(infos[g].Codepoint, cluster, pos.XAdvance * em, pos.XOffset * em, pos.YOffset * em));
            if (cluster >= run.Start && cluster < run.End)
            {
                // Added, not assigned, because several glyphs can share a cluster, such as a
                // letter and its mark. A ligature does the reverse: its later characters keep
                // advance 0 and no cluster start, so no line breaks inside it.
                advances[cluster] += pos.XAdvance * em;
                clusterStarts[cluster] = true;
            }
        }
    }
}
