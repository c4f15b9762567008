using System.Text;
using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>
/// Builds a template from its JSON: the tree of objects with their rects and components, the components'
/// fields, references inside the tree by path and assets by name. The result is the template's root under
/// the inactive <see cref="TemplateHolder"/>; <c>Instantiate</c> makes live copies of it. On any fault the
/// partly built tree is destroyed and a <see cref="TemplateException"/> names the file and the JSON path.
/// An asset reference that finds nothing is not a fault: it is logged and the field stays empty.
/// </summary>
public static class TemplateReader
{
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    public static GameObject Read(string json, string fileName, IAssetResolver? assets = null, ComponentTypeRegistry? types = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Read(Encoding.UTF8.GetBytes(json), fileName, assets, types);
    }

    public static GameObject Read(ReadOnlyMemory<byte> utf8Json, string fileName, IAssetResolver? assets = null, ComponentTypeRegistry? types = null)
    {
        fileName ??= "template";
        var span = utf8Json.Span;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8Json = utf8Json[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8Json, DocumentOptions); }
        catch (JsonException e) { throw new TemplateException(fileName, "", $"not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var build = new TemplateBuild(fileName, assets, types ?? ComponentTypeRegistry.Shared);
            return build.Run(doc.RootElement);
        }
    }
}
