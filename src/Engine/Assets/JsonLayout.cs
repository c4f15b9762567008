/*
 * Parses the JSON once, then walks it recursively into a StringBuilder and returns the text as
 * UTF-8 bytes with one closing line feed. Each level passes its depth plus one to its children,
 * and members and elements keep their order. Input that does not parse throws.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>Indents JSON two spaces a level with LF line ends, keeping arrays of plain values on one line.</summary>
internal static class JsonLayout
{
    public static byte[] Indent(byte[] compact)
    {
        using var doc = JsonDocument.Parse(compact, TemplateReader.DocumentOptions);
        var sb = new StringBuilder(compact.Length * 2);
        Write(sb, doc.RootElement, 0);
        sb.Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static void Write(StringBuilder sb, JsonElement e, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                // Without this early return an empty object would spread over two lines.
                if (!e.EnumerateObject().Any()) { sb.Append("{}"); return; }
                sb.Append('{');
                bool first = true;
                foreach (var p in e.EnumerateObject())
                {
                    sb.Append(first ? "\n" : ",\n");
                    first = false;
                    Pad(sb, depth + 1);
                    // The name comes back unescaped, so it has to be escaped again, or a quote in
                    // it would end the string early.
                    sb.Append('"').Append(JsonEncodedText.Encode(p.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString()).Append("\": ");
                    Write(sb, p.Value, depth + 1);
                }
                sb.Append('\n');
                Pad(sb, depth);
                sb.Append('}');
                return;
            }
            case JsonValueKind.Array:
            {
                if (e.GetArrayLength() == 0) { sb.Append("[]"); return; }
                // One nested object or array is enough to break up the whole array: [1,2] becomes
                // [1, 2] on one line, while [1,[2]] puts both elements on lines of their own.
                bool flat = e.EnumerateArray().All(x => x.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array));
                sb.Append('[');
                bool first = true;
                foreach (var x in e.EnumerateArray())
                {
                    if (flat) sb.Append(first ? "" : ", ");
                    else { sb.Append(first ? "\n" : ",\n"); Pad(sb, depth + 1); }
                    first = false;
                    Write(sb, x, depth + 1);
                }
                if (!flat) { sb.Append('\n'); Pad(sb, depth); }
                sb.Append(']');
                return;
            }
            default:
                // Raw text keeps a number such as 1.50, and the escapes within strings, as they
                // were.
                sb.Append(e.GetRawText());
                return;
        }
    }

    private static void Pad(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
