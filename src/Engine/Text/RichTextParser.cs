/*
 * Turns marked-up text into the characters to show plus the style spans that cover them. `Parse`
 * runs three passes over one token list: `Tokenize` cuts the source into literal stretches and
 * well-formed tags, `Match` flags the tags that pair up, and a final loop copies text and applies
 * styles. Pairing has to finish before that loop, because an opening tag is markup only if its
 * closing tag turns up later. No state is kept between calls.
 */
using System.Globalization;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Reads the markup subset <c>&lt;color=name|#rrggbb|#rrggbbaa&gt;</c>, <c>&lt;size=n&gt;</c> and <c>&lt;b&gt;</c>
/// with their closing tags. A tag counts only when it is well formed and paired with its partner in proper
/// nesting; anything else (unknown tags, bad values, unpaired or crossed tags) stays in the text as typed.
/// </summary>
public static class RichTextParser
{
    private enum TagKind : byte { Bold, Color, Size }

    private struct Token
    {
        /// <summary>
        /// A range in the source string, not in the displayed text; for a tag it includes the angle
        /// brackets.
        /// </summary>
        public int Start, Length;
        public bool IsTag, IsClose, Matched;
        public TagKind Kind;
        public Color32 Color;
        public float Size;
    }

    /// <summary>Largest accepted &lt;size&gt;; larger values are shown as text.</summary>
    public const float MaxSize = 1000f;

    public static ParsedText Parse(string source)
    {
        // Null is treated as empty text, which yields no spans.
        source ??= "";
        if (source.IndexOf('<') < 0) return ParsedText.Plain(source);

        var tokens = Tokenize(source);
        Match(tokens);

        var text = new System.Text.StringBuilder(source.Length);
        var spans = new List<StyleSpan>();
        // A stack of effective styles, where each entry already includes what it inherits. The
        // unstyled base entry is never popped, since matched closing tags always follow their
        // opening tags.
        var styles = new List<(Color32? Color, float? Size, bool Bold)> { (null, null, false) };
        int spanStart = 0;
        var current = styles[0];

        void Flush()
        {
            // Empty stretches add no span, so "<b></b>" yields none. "a<b>c</b>" gives "ac" with
            // spans (0, 1) plain and (1, 1) bold.
            if (text.Length > spanStart) spans.Add(new StyleSpan(spanStart, text.Length - spanStart, current.Color, current.Size, current.Bold));
            spanStart = text.Length;
        }

        foreach (var t in tokens)
        {
            if (!t.IsTag || !t.Matched)
            {
                // Unmatched tags are copied without a flush, so they join the span around them.
                text.Append(source, t.Start, t.Length);
                continue;
            }
            // Must run before `current` changes: the text gathered so far belongs to the old
            // style.
            Flush();
            if (t.IsClose) styles.RemoveAt(styles.Count - 1);
            else
            {
                var top = styles[^1];
                styles.Add(t.Kind switch
                {
                    TagKind.Bold => (top.Color, top.Size, true),
                    TagKind.Color => (t.Color, top.Size, top.Bold),
                    _ => (top.Color, t.Size, top.Bold),
                });
            }
            current = styles[^1];
        }
        Flush();
        return new ParsedText(text.ToString(), spans);
    }

    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        int literalStart = 0, i = 0;
        while (i < s.Length)
        {
            // A '<' that opens no valid tag stays in the current literal stretch, and scanning
            // resumes at the next character.
            if (s[i] == '<' && TryReadTag(s, i, out var tag))
            {
                if (i > literalStart) tokens.Add(new Token { Start = literalStart, Length = i - literalStart });
                tokens.Add(tag);
                i += tag.Length;
                literalStart = i;
            }
            else i++;
        }
        if (s.Length > literalStart) tokens.Add(new Token { Start = literalStart, Length = s.Length - literalStart });
        return tokens;
    }

    private static bool TryReadTag(string s, int at, out Token tag)
    {
        tag = default;
        int end = -1;
        for (int j = at + 1; j < s.Length; j++)
        {
            if (s[j] == '>') { end = j; break; }
            // A second '<' ends this attempt but may start a tag itself: in "<<b>" the first is
            // text and "<b>" is still read.
            if (s[j] == '<') return false;
        }
        if (end < 0) return false;
        var body = s.AsSpan(at + 1, end - at - 1);
        tag = new Token { Start = at, Length = end - at + 1, IsTag = true };
        if (body.Length > 0 && body[0] == '/')
        {
            tag.IsClose = true;
            var name = body[1..];
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Bold;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Color;
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Size;
            else return false;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Bold; return true; }
        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq];
        var value = body[(eq + 1)..].ToString();
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (value.Length == 0 || value.Trim() != value) return false;
            // Shorter hex forms such as "#fff" are refused here, before the general colour parser
            // sees them.
            if (value[0] == '#' && value.Length != 7 && value.Length != 9) return false;
            if (!Color.TryParse(value, out var c)) return false;
            tag.Kind = TagKind.Color;
            tag.Color = c;
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // Only digits and a decimal point are allowed, so "-5", "1e3" and " 12" stay text.
            if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float size)) return false;
            // Written as a negated comparison so that NaN is refused too.
            if (!(size > 0f) || size > MaxSize) return false;
            tag.Kind = TagKind.Size;
            tag.Size = size;
            return true;
        }
        return false;
    }

    // A closing tag pairs with the innermost open tag when that is of its kind; everything left unpaired stays text.
    private static void Match(List<Token> tokens)
    {
        var open = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!t.IsTag) continue;
            if (!t.IsClose) { open.Add(i); continue; }
            // The open tag stays on the stack, so an unclosed inner tag also blocks those around
            // it: in "<b><color=red>x</b>" nothing matches and all of it is shown.
            if (open.Count == 0 || tokens[open[^1]].Kind != t.Kind) continue;
            int o = open[^1];
            open.RemoveAt(open.Count - 1);
            // `Token` is a struct, so the changed copy must be written back to the list.
            var ot = tokens[o]; ot.Matched = true; tokens[o] = ot;
            t.Matched = true; tokens[i] = t;
        }
    }
}
