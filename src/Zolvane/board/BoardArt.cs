using System.Numerics;
using System.Text.Json;
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>
/// The board's pictures from the art folder, with their sidecar pivots, read once and kept. A missing picture
/// gives a plain square so the board stays playable.
/// </summary>
public static class BoardArt
{
    /// <summary>Pixels per world unit: a 120-pixel piece fills one 0.65-unit cell.</summary>
    public const float PixelsPerUnit = 185f;

    private static readonly object s_Lock = new();
    private static readonly Dictionary<string, Sprite> s_Cache = new();
    private static string? s_Root;

    /// <summary>The art folder (data/art); found above the program when not set.</summary>
    public static string? Root
    {
        get
        {
            if (s_Root == null && BoardFiles.FindDataFolder() is { } data) s_Root = Path.Combine(data, "art");
            return s_Root;
        }
        set { lock (s_Lock) { s_Root = value; s_Cache.Clear(); } }
    }

    /// <summary>A sprite by its path under art/board without extension, e.g. "pieces/normal_red".</summary>
    public static Sprite Get(string name)
    {
        lock (s_Lock)
        {
            if (s_Cache.TryGetValue(name, out var cached)) return cached;
            var sprite = Load(name) ?? Placeholder(name);
            s_Cache[name] = sprite;
            return sprite;
        }
    }

    private static Sprite? Load(string name)
    {
        var root = Root;
        return root == null ? null : SpriteFile.Load(Path.Combine(root, "board", name + ".png"), PixelsPerUnit);
    }

    private static Sprite Placeholder(string name)
    {
        var tex = new Texture2D(8, 8) { name = "missing " + name };
        uint hash = 2166136261;
        foreach (var ch in name) hash = (hash ^ ch) * 16777619;
        var colour = new Color32((byte)(80 + hash % 160), (byte)(80 + (hash >> 8) % 160), (byte)(80 + (hash >> 16) % 160), 255);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) tex.SetPixel(x, y, colour);
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f / 0.6f);
        sprite.name = Path.GetFileName(name);
        return sprite;
    }
}
