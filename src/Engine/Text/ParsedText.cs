namespace Zolvane.Engine.TextEngine;

/// <summary>The characters to show, with the style spans that cover them end to end.</summary>
public sealed class ParsedText
{
    public ParsedText(string text, IReadOnlyList<StyleSpan> spans)
    {
        Text = text;
        Spans = spans;
        foreach (var s in spans)
            if (s.Color.HasValue) { HasColor = true; break; }
    }

    public string Text { get; }

    public IReadOnlyList<StyleSpan> Spans { get; }

    /// <summary>Some span sets its own colour.</summary>
    public bool HasColor { get; }

    /// <summary>The text as one unstyled span.</summary>
    public static ParsedText Plain(string text) =>
        new(text, text.Length == 0 ? Array.Empty<StyleSpan>() : new[] { new StyleSpan(0, text.Length, null, null, false) });
}
