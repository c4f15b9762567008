using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

/// <summary>A headless host with a frame renderer, and sprites told apart by the red channel of their tint.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(float width = 1080, float height = 1920)
    {
        SortingLayers.Setup();
        Host = new EngineHost(screenSize: new Vector2(width, height));
        Frames = new FrameRenderer(Host.Runtime);
        Frames.Attach();
    }

    public EngineHost Host { get; }
    public FrameRenderer Frames { get; }
    public DrawList List => Frames.DrawList;

    /// <summary>A 100 × 100 texture at 100 pixels a unit (one world unit square).</summary>
    public static Texture2D Texture(string name = "t") => new(100, 100) { name = name };

    public static SpriteRenderer Sprite(string name, byte id, Texture2D? texture = null, string layer = SortingLayers.Default, int order = 0)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.sprite = Engine.Sprite.Create(texture ?? Texture(name));
        r.color = Color.FromBytes(id, 0, 0);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>Draws a frame and returns the red channel of each quad's first vertex, in draw order.</summary>
    public byte[] DrawOrder()
    {
        Frames.Render();
        var v = List.Vertices;
        var ids = new byte[v.Length / 4];
        for (int i = 0; i < ids.Length; i++) ids[i] = v[i * 4].Color.r;
        return ids;
    }

    public void Dispose() => Host.Dispose();
}
