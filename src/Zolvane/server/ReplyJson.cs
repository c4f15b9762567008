using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zolvane.ServerLink;

/// <summary>
/// Tolerant reads of reply members: a number sent as text reads as the number, a number read as text gives its
/// digits, and a missing, null or unreadable member reads as the default. Nothing here throws.
/// </summary>
public static class ReplyJson
{
    private static readonly JsonSerializerOptions LogOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Parse options: deep but bounded nesting; a repeated key makes the reply unreadable rather than leave which
    /// of its values counts to chance.
    /// </summary>
    public static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 256, AllowDuplicateProperties = false };

    /// <summary>The reply as text for the log.</summary>
    public static string ToText(JsonNode? node)
    {
        if (node == null) return "null";
        try { return node.ToJsonString(LogOptions); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException)
        {
            return "(unprintable reply: " + e.Message + ")";
        }
    }

    public static JsonNode? Member(JsonNode? node, string key)
    {
        if (node is not JsonObject o) return null;
        try { return o.TryGetPropertyValue(key, out var v) ? v : null; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return null; }
    }

    public static bool Has(JsonNode? node, string key) => node is JsonObject o && SafeHas(o, key);

    private static bool SafeHas(JsonObject o, string key)
    {
        try { return o.ContainsKey(key); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return false; }
    }

    public static JsonObject? Obj(JsonNode? node, string key) => Member(node, key) as JsonObject;

    public static JsonArray? Arr(JsonNode? node, string key) => Member(node, key) as JsonArray;

    /// <summary>The member as text: a text as it is, a number or a boolean as written; <paramref name="def"/> otherwise.</summary>
    public static string? Str(JsonNode? node, string key, string? def = "") => AsString(Member(node, key)) ?? def;

    public static string? AsString(JsonNode? v)
    {
        if (v is not JsonValue value) return null;
        try
        {
            switch (value.GetValueKind())
            {
                case JsonValueKind.String:
                    return value.GetValue<string>();
                case JsonValueKind.Number:
                case JsonValueKind.True:
                case JsonValueKind.False:
                    return value.ToJsonString();
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The member as an integer, truncated toward zero; the default when absent or out of range.</summary>
    public static int Int(JsonNode? node, string key, int def = 0) => AsInt(Member(node, key)) ?? def;

    public static int? AsInt(JsonNode? v)
    {
        double? d = AsDouble(v);
        if (d is not { } x) return null;
        x = Math.Truncate(x);
        return x is >= int.MinValue and <= int.MaxValue ? (int)x : null;
    }

    /// <summary>The member as a double; the default when absent, not a number or not finite.</summary>
    public static double Double(JsonNode? node, string key, double def = 0) => AsDouble(Member(node, key)) ?? def;

    public static double? AsDouble(JsonNode? v)
    {
        if (v is not JsonValue value) return null;
        try
        {
            double d;
            switch (value.GetValueKind())
            {
                case JsonValueKind.Number:
                    if (!double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return null;
                    break;
                case JsonValueKind.String:
                    if (!double.TryParse(value.GetValue<string>().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return null;
                    break;
                case JsonValueKind.True:
                    return 1;
                case JsonValueKind.False:
                    return 0;
                default:
                    return null;
            }
            return double.IsFinite(d) ? d : null;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A flag sent as a number: anything but 0 is set.</summary>
    public static bool Flag(JsonNode? node, string key, bool def = false) => AsInt(Member(node, key)) is { } n ? n != 0 : def;
}
