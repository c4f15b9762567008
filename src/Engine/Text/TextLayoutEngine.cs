/*
 * Turns em-based shaping results into lines and glyph positions in pixels. Layout and Measure both
 * run BreakLines and then KeptLines with the same metrics, so a measured block matches the later
 * layout; Layout goes on to PlaceLine, which appends the glyphs of one line. BestFitSize searches
 * by calling Measure repeatedly. The line list is shared per thread and emptied when Layout or
 * Measure starts, so its content must be used up before either runs again on that thread.
 */
namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Breaks shaped text into lines (hard breaks, then greedy wrapping at spaces, between CJK characters, and inside
/// a word only when it alone is wider than the line), orders each line's runs for display, and places glyphs.
/// Runs on the CPU with no drawing, so it serves measuring as well as rendering.
/// </summary>
public static class TextLayoutEngine
{
    /// <summary>
    /// Ranges are half-open: Start to End is the text the line owns, Start to VisibleEnd leaves out
    /// trailing spaces. Width covers the visible part, and MaxSize, the largest font size in it,
    /// sets the line's height.
    /// </summary>
    private struct LineInfo
    {
        public int Start, End, VisibleEnd, Paragraph;
        public float Width, MaxSize;
    }

    [ThreadStatic] private static List<LineInfo>? t_Lines;

    public static TextLayout Layout(ShapedText shaped, in TextLayoutSettings settings)
    {
        var lines = Lines();
        BreakLines(shaped, settings, lines);
        var primary = shaped.Primary;
        // Metrics are in em and come from the primary face alone, so a fallback font does not
        // change line height; without a face, 0.8 and 0.2 still give lines a height.
        float asc = primary?.Ascent ?? 0.8f, desc = primary?.Descent ?? 0.2f, gap = primary?.LineGap ?? 0f;

        int kept = KeptLines(lines, settings, asc, desc, gap);
        float blockWidth = 0;
        for (int i = 0; i < kept; i++) blockWidth = MathF.Max(blockWidth, lines[i].Width);

        var outLines = new LayoutLine[kept];
        var glyphs = new List<LayoutGlyph>(shaped.GlyphArray.Length);
        var pieces = new List<(int Run, int From, int To)>();
        var levels = new List<byte>();
        float top = 0, height = 0;
        for (int li = 0; li < kept; li++)
        {
            var line = lines[li];
            float h = (asc + desc + gap) * line.MaxSize;
            // Half the line gap goes above the text. With asc 0.8, desc 0.2, gap 0.1 and size 20,
            // the line is 22 high and its baseline lies 17 below its top.
            float baseline = top + (asc + gap * 0.5f) * line.MaxSize;
            // Alignment is within the widest kept line, not within WrapWidth.
            float x = settings.Align switch
            {
                TextAlign.Center => (blockWidth - line.Width) * 0.5f,
                TextAlign.Right => blockWidth - line.Width,
                _ => 0f,
            };
            var paragraph = shaped.ParagraphArray[line.Paragraph];
            int glyphStart = glyphs.Count;
            PlaceLine(shaped, settings, paragraph, line, x, baseline, glyphs, pieces, levels);
            outLines[li] = new LayoutLine(line.Start, line.End - line.Start, glyphStart, glyphs.Count - glyphStart,
                x, top, baseline, line.Width, h, (paragraph.Level & 1) == 1);
            // Line spacing moves the next top but is not added below the last line: two 20-pixel
            // lines at spacing 1.5 have tops 0 and 30, and a height of 50.
            height = top + h;
            top += h * settings.LineSpacing;
        }
        return new TextLayout(shaped, settings, outLines, glyphs.ToArray(), blockWidth, height, lines.Count);
    }

    /// <summary>The block's size without placing glyphs.</summary>
    public static TextMeasure Measure(ShapedText shaped, in TextLayoutSettings settings)
    {
        var lines = Lines();
        BreakLines(shaped, settings, lines);
        var primary = shaped.Primary;
        float asc = primary?.Ascent ?? 0.8f, desc = primary?.Descent ?? 0.2f, gap = primary?.LineGap ?? 0f;
        int kept = KeptLines(lines, settings, asc, desc, gap);
        float width = 0, top = 0, height = 0;
        for (int i = 0; i < kept; i++)
        {
            width = MathF.Max(width, lines[i].Width);
            float h = (asc + desc + gap) * lines[i].MaxSize;
            height = top + h;
            top += h * settings.LineSpacing;
        }
        return new TextMeasure(width, height, kept);
    }

    /// <summary>
    /// The largest whole size in [min, max] at which the text fits the box (wrapped to its width when
    /// <paramref name="wrap"/>); <paramref name="min"/> when none does.
    /// </summary>
    public static int BestFitSize(ShapedText shaped, int min, int max, float width, float height, bool wrap,
        float lineSpacing = 1f, float sizeScale = 1f)
    {
        if (min > max) (min, max) = (max, min);
        min = Math.Max(1, min);
        max = Math.Max(min, max);
        // Binary search, which relies on larger sizes failing once one fails. For 10 to 20 with 13
        // the largest that fits, it tries 15 (no), 12 (yes), 13 (yes), 14 (no) and returns 13.
        int lo = min, hi = max, best = min;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            // MaxHeight stays infinite so the full height is tested instead of a truncated one.
            // Spans with an explicit size keep it at every step; only the rest follows mid.
            var m = Measure(shaped, new TextLayoutSettings(mid, wrap ? width : 0f, lineSpacing, SizeScale: sizeScale));
            if (m.Width <= width + 0.5f && m.Height <= height + 0.5f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private static List<LineInfo> Lines()
    {
        var lines = t_Lines ??= new List<LineInfo>();
        lines.Clear();
        return lines;
    }

    /// <summary>
    /// Counts the leading lines that fit MaxHeight, with half a pixel of tolerance. With 20-pixel
    /// lines, spacing 1 and MaxHeight 50, the third would end at 60, so 2 are kept.
    /// </summary>
    private static int KeptLines(List<LineInfo> lines, in TextLayoutSettings s, float asc, float desc, float gap)
    {
        if (float.IsPositiveInfinity(s.MaxHeight)) return lines.Count;
        float top = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            float h = (asc + desc + gap) * lines[i].MaxSize;
            if (i > 0 && top + h > s.MaxHeight + 0.5f) return i;
            top += h * s.LineSpacing;
        }
        return lines.Count;
    }

    /// <summary>
    /// Run -1 marks a character that was not shaped and gets the base size. SizeScale applies to
    /// explicit sizes only; FontSize is used as given.
    /// </summary>
    private static float RunSize(ShapedText t, int run, in TextLayoutSettings s)
    {
        if (run < 0) return s.FontSize;
        int span = t.RunArray[run].SpanIndex;
        var spans = t.Parsed.Spans;
        return span < spans.Count && spans[span].Size is float size ? size * s.SizeScale : s.FontSize;
    }

    /// <summary>
    /// A cluster's whole advance is stored at its first character and the others hold 0, so widths
    /// add up correctly over ranges cut at cluster starts.
    /// </summary>
    private static float CharWidth(ShapedText t, int i, in TextLayoutSettings s) => t.Advances[i] * RunSize(t, t.RunOf[i], s);

    internal static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000' or '\u200B';

    private static void BreakLines(ShapedText t, in TextLayoutSettings s, List<LineInfo> lines)
    {
        string text = t.Text;
        bool wrap = s.WrapWidth > 0 && !float.IsInfinity(s.WrapWidth);
        // The small allowance keeps float rounding from wrapping text that exactly fills the
        // width.
        float max = s.WrapWidth + 0.01f;
        var paragraphs = t.ParagraphArray;
        for (int pi = 0; pi < paragraphs.Length; pi++)
        {
            int ps = paragraphs[pi].Start, pe = paragraphs[pi].End;
            int lineStart = ps, lastBreak = -1;
            float width = 0;
            for (int i = ps; i < pe; i++)
            {
                float w = CharWidth(t, i, s);
                if (i > lineStart && CanBreakBefore(text, t.ClusterStarts, i)) lastBreak = i;
                // Spaces never start a wrap; they hang past the edge and AddLine trims them. The
                // loop repeats because the text carried to the new line may itself be too wide
                // with this character.
                while (wrap && i > lineStart && !IsSpace(text[i]) && width + w > max)
                {
                    int b = lastBreak > lineStart ? lastBreak : ClusterBreak(text, t.ClusterStarts, lineStart, i);
                    if (b <= lineStart) break;
                    AddLine(t, s, lines, pi, lineStart, b);
                    lineStart = b;
                    lastBreak = -1;
                    width = 0;
                    // Characters from the break up to i move to the new line, so their width is
                    // counted again. At 10 pixels a character and WrapWidth 50, "abc def"
                    // overflows at "e"; the break is before "d", and the new line starts with
                    // width 10.
                    for (int k = b; k < i; k++) width += CharWidth(t, k, s);
                }
                width += w;
            }
            // Runs for an empty paragraph too, so a blank line keeps its height.
            AddLine(t, s, lines, pi, lineStart, pe);
        }
    }

    // Inside a word: the last cluster start at or before i that leaves something on the line and does not split a
    // conjunct (a virama or joiner before it binds it to the letter before).
    private static int ClusterBreak(string text, bool[] clusterStarts, int lineStart, int i)
    {
        // Returns lineStart when no place qualifies; the caller then lets the line overflow
        // instead of looping forever.
        int b = i;
        while (b > lineStart && (!clusterStarts[b] || Binds(text[b - 1]))) b--;
        return b;
    }

    /// <summary>
    /// Several Indic blocks are 128 code points long with the virama at the same offset, so one
    /// mask covers them: U+094D and U+09CD both give 0x4D.
    /// </summary>
    private static bool Binds(char c) => c == '\u200D' || (c >= '\u0900' && c <= '\u0DFF' && (c & 0x7F) == 0x4D);

    /// <summary>
    /// Needs i above 0. A break falls after a group of spaces, never before one, so spaces stay at
    /// the end of the upper line; without a space, one neighbour must be CJK.
    /// </summary>
    private static bool CanBreakBefore(string text, bool[] clusterStarts, int i)
    {
        char prev = text[i - 1], c = text[i];
        if (IsSpace(prev) && !IsSpace(c)) return true;
        if (!clusterStarts[i] || IsSpace(c)) return false;
        if (!IsCjk(prev) && !IsCjk(c)) return false;
        return !NoBreakBefore(c) && !NoBreakAfter(prev);
    }

    /// <summary>
    /// Surrogates count as CJK so that characters such as emoji can wrap without spaces; the
    /// clusterStarts test in the caller keeps a pair together.
    /// </summary>
    private static bool IsCjk(char c) =>
        (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFFEF') ||
        (c >= '\uAC00' && c <= '\uD7AF') || char.IsSurrogate(c);

    private static bool NoBreakBefore(char c) => "、。，．：；？！）」』】〉》〕］｝ー…・’”)]}!?,.:;%".Contains(c);

    private static bool NoBreakAfter(char c) => "（「『【〈《〔［｛‘“([{$".Contains(c);

    private static void AddLine(ShapedText t, in TextLayoutSettings s, List<LineInfo> lines, int paragraph, int start, int end)
    {
        string text = t.Text;
        int visible = end;
        while (visible > start && IsSpace(text[visible - 1])) visible--;
        float width = 0, maxSize = 0;
        int lastRun = int.MinValue;
        for (int i = start; i < visible; i++)
        {
            width += CharWidth(t, i, s);
            int run = t.RunOf[i];
            if (run != lastRun) { maxSize = MathF.Max(maxSize, RunSize(t, run, s)); lastRun = run; }
        }
        // With nothing visible, a line of spaces takes the size of its first character and an
        // empty line takes FontSize.
        if (maxSize <= 0) maxSize = start < text.Length && start < end ? RunSize(t, t.RunOf[start], s) : s.FontSize;
        lines.Add(new LineInfo { Start = start, End = end, VisibleEnd = visible, Paragraph = paragraph, Width = width, MaxSize = maxSize });
    }

    private static void PlaceLine(ShapedText t, in TextLayoutSettings s, ShapedParagraph paragraph, LineInfo line, float x,
        float baseline, List<LayoutGlyph> glyphs, List<(int Run, int From, int To)> pieces, List<byte> levels)
    {
        pieces.Clear();
        levels.Clear();
        for (int r = paragraph.FirstRun; r < paragraph.FirstRun + paragraph.RunCount; r++)
        {
            var run = t.RunArray[r];
            // A run may span several lines, so it is clipped to this one: a run from 0 to 10 on a
            // line starting at 6 gives the piece 6 to 10.
            int from = Math.Max(run.Start, line.Start), to = Math.Min(run.End, line.VisibleEnd);
            if (from >= to) continue;
            pieces.Add((r, from, to));
            levels.Add(run.Level);
        }
        if (pieces.Count == 0) return;
        Span<int> order = pieces.Count <= 64 ? stackalloc int[pieces.Count] : new int[pieces.Count];
        Span<byte> lv = pieces.Count <= 64 ? stackalloc byte[pieces.Count] : new byte[pieces.Count];
        for (int i = 0; i < levels.Count; i++) lv[i] = levels[i];
        // Pieces were gathered in text order; this gives the left-to-right order in which the pen
        // visits them.
        Bidi.VisualOrder(lv, order);

        float pen = x;
        var src = t.GlyphArray;
        foreach (int pi in order)
        {
            var (r, from, to) = pieces[pi];
            var run = t.RunArray[r];
            float size = RunSize(t, r, s);
            // HarfBuzz returns right-to-left runs already in visual order, so glyphs are walked
            // forward in both directions and picked by cluster.
            for (int g = run.GlyphStart; g < run.GlyphStart + run.GlyphCount; g++)
            {
                var sg = src[g];
                if (sg.Cluster < from || sg.Cluster >= to) continue;
                float adv = sg.Advance * size;
                // Font offsets point up while y runs down, hence the subtraction. Offsets shift
                // the glyph alone; the pen moves by the advance.
                glyphs.Add(new LayoutGlyph(run.Face, (ushort)sg.GlyphId, pen + sg.OffsetX * size, baseline - sg.OffsetY * size,
                    size, run.SyntheticBold, run.SpanIndex, sg.Cluster, adv));
                pen += adv;
            }
        }
    }
}
