using System.Globalization;
using HarfBuzzSharp;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// A compact bidirectional resolver for one paragraph: the paragraph level from the first strong character, the
/// weak and neutral type rules, implicit levels, and reordering of runs by level. Explicit embeddings, isolates
/// and bracket pairs are not handled.
/// </summary>
internal static class Bidi
{
    public static BidiClass Classify(int cp, Script script)
    {
        switch (cp)
        {
            case >= '0' and <= '9': return BidiClass.EN;
            case >= 0x06F0 and <= 0x06F9: return BidiClass.EN;
            case >= 0xFF10 and <= 0xFF19: return BidiClass.EN;
            case >= 0x0660 and <= 0x0669: case 0x066B: case 0x066C: return BidiClass.AN;
            case '+': case '-': case 0x2212: return BidiClass.ES;
            case '#': case '$': case '%': case 0x00B0: case 0x2030: case 0x066A: return BidiClass.ET;
            case ',': case '.': case '/': case ':': case 0x00A0: case 0x060C: return BidiClass.CS;
            case ' ': case '\t': case 0x3000: case 0x2028: return BidiClass.WS;
            case 0x200E: return BidiClass.L;
            case 0x200F: return BidiClass.R;
            case 0x061C: return BidiClass.AL;
            case 0x200B: case 0x200C: case 0x200D: case 0xFEFF: return BidiClass.BN;
        }
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        switch (cat)
        {
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeCategory.CurrencySymbol:
                return BidiClass.ET;
            case UnicodeCategory.SpaceSeparator:
                return BidiClass.WS;
            case UnicodeCategory.Format:
            case UnicodeCategory.Control:
                return BidiClass.BN;
        }
        if (script.HorizontalDirection == Direction.RightToLeft)
            return script == Script.Arabic || script == Script.Syriac || script == Script.Thaana ? BidiClass.AL : BidiClass.R;
        switch (cat)
        {
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.SpacingCombiningMark:
            case UnicodeCategory.DecimalDigitNumber:
            case UnicodeCategory.LetterNumber:
                return BidiClass.L;
            default:
                return BidiClass.ON;
        }
    }

    /// <summary>The paragraph level: 1 when the first strong character is right to left, else 0.</summary>
    public static byte ParagraphLevel(ReadOnlySpan<BidiClass> types)
    {
        foreach (var t in types)
        {
            if (t == BidiClass.L) return 0;
            if (t == BidiClass.R || t == BidiClass.AL) return 1;
        }
        return 0;
    }

    /// <summary>Resolves the embedding level of every character; <paramref name="types"/> is used as scratch.</summary>
    public static void ResolveLevels(Span<BidiClass> types, byte paragraphLevel, Span<byte> levels)
    {
        int n = types.Length;
        var sos = (paragraphLevel & 1) == 0 ? BidiClass.L : BidiClass.R;

        // W1: marks and ignorables take the type before them.
        var prev = sos;
        for (int i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.NSM || types[i] == BidiClass.BN) types[i] = prev;
            else prev = types[i];
        }
        // W2: European digits after Arabic letters are Arabic numbers. W3: Arabic letters are R.
        var strong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t == BidiClass.L || t == BidiClass.R || t == BidiClass.AL) strong = t;
            else if (t == BidiClass.EN && strong == BidiClass.AL) types[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++)
            if (types[i] == BidiClass.AL) types[i] = BidiClass.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i + 1 < n; i++)
        {
            var t = types[i];
            var a = types[i - 1];
            var b = types[i + 1];
            if (t == BidiClass.ES && a == BidiClass.EN && b == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && a == b && (a == BidiClass.EN || a == BidiClass.AN)) types[i] = a;
        }
        // W5: terminators next to European digits are digits.
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            int j = i;
            while (j < n && types[j] == BidiClass.ET) j++;
            bool touches = (i > 0 && types[i - 1] == BidiClass.EN) || (j < n && types[j] == BidiClass.EN);
            if (touches) for (int k = i; k < j; k++) types[k] = BidiClass.EN;
            i = j - 1;
        }
        // W6: remaining separators and terminators are neutral.
        for (int i = 0; i < n; i++)
            if (types[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[i] = BidiClass.ON;
        // W7: European digits after left-to-right text are left to right.
        strong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t == BidiClass.L || t == BidiClass.R) strong = t;
            else if (t == BidiClass.EN && strong == BidiClass.L) types[i] = BidiClass.L;
        }
        // N1/N2: neutrals between like directions take it, otherwise the paragraph's (numbers count as R).
        var embedding = sos;
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            int j = i;
            while (j < n && IsNeutral(types[j])) j++;
            var before = i == 0 ? sos : StrongOf(types[i - 1]);
            var after = j == n ? sos : StrongOf(types[j]);
            var resolved = before == after ? before : embedding;
            for (int k = i; k < j; k++) types[k] = resolved;
            i = j - 1;
        }
        // I1/I2.
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if ((paragraphLevel & 1) == 0)
                levels[i] = t switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 };
            else
                levels[i] = t == BidiClass.R ? (byte)1 : (byte)2;
        }
    }

    private static bool IsNeutral(BidiClass t) => t is BidiClass.WS or BidiClass.ON;

    private static BidiClass StrongOf(BidiClass t) => t == BidiClass.L ? BidiClass.L : BidiClass.R;

    /// <summary>Reorders items (given by their levels) into visual order: <paramref name="order"/> receives item indices left to right.</summary>
    public static void VisualOrder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        for (int i = 0; i < n; i++) order[i] = i;
        if (n < 2) return;
        byte max = 0, minOdd = byte.MaxValue;
        foreach (var l in levels)
        {
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) return;
        for (int level = max; level >= minOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int j = i;
                while (j < n && levels[order[j]] >= level) j++;
                order[i..j].Reverse();
                i = j;
            }
        }
    }
}
