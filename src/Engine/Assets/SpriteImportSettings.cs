using System.Numerics;
using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>
/// How a picture becomes a sprite, from its sidecar file "x.png.json":
/// {"pivot":[x,y],"border":[l,b,r,t],"ppu":100,"rect":[x,y,w,h]}. Every member is optional.
/// </summary>
public sealed class SpriteImportSettings
{
    public static readonly SpriteImportSettings Default = new();

    /// <summary>Normalised pivot; the centre by default.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>The sprite's part of the texture in pixels (lower-left origin); the whole texture when null.</summary>
    public Rect? Rect { get; init; }

    /// <summary>Parses a sidecar; null and the reason for text that is not one.</summary>
    public static SpriteImportSettings? Parse(ReadOnlySpan<byte> json, out string? error)
    {
        error = null;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            var pivot = new Vector2(0.5f, 0.5f);
            Vector4 border = default;
            float ppu = 100f;
            Rect? rect = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "pivot": { var f = Floats(p.Value, 2); pivot = new Vector2(f[0], f[1]); break; }
                    case "border": { var f = Floats(p.Value, 4); border = new Vector4(f[0], f[1], f[2], f[3]); break; }
                    case "ppu": ppu = p.Value.GetSingle(); break;
                    case "rect": { var f = Floats(p.Value, 4); rect = new Rect(f[0], f[1], f[2], f[3]); break; }
                    default: break; // other tools' notes
                }
            }
            if (!(ppu > 0)) { error = $"ppu {ppu} is not positive"; return null; }
            return new SpriteImportSettings { Pivot = pivot, Border = border, PixelsPerUnit = ppu, Rect = rect };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = e.Message;
            return null;
        }
    }

    private static float[] Floats(JsonElement e, int n)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw new FormatException($"expected {n} numbers");
        var f = new float[n];
        for (int i = 0; i < n; i++) f[i] = e[i].GetSingle();
        return f;
    }

    /// <summary>The sprite of the texture under these settings; the rect is clipped to the texture.</summary>
    public Sprite CreateSprite(Texture2D texture, string name)
    {
        var whole = new Rect(0, 0, texture.width, texture.height);
        var r = Rect is { } given ? Engine.Rect.Intersect(given, whole) : whole;
        if (r.width <= 0 || r.height <= 0) r = whole;
        var s = Sprite.Create(texture, r, Pivot, PixelsPerUnit, Border);
        s.name = name;
        return s;
    }
}
