using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Bench;

/// <summary>
/// The drawing benchmark's scene on a 1080 × 1920 screen: 3,000 sprites (32 px, from one packed atlas of 16
/// pieces) on a camera, and an overlay canvas with 400 images (from a second atlas of 8 pieces) and 50 texts.
/// Nothing moves, so every frame draws the same quads.
/// </summary>
internal sealed class DrawScene : IDisposable
{
    public const int SpriteCount = 3000;
    public const int ImageCount = 400;
    public const int TextCount = 50;

    public DrawScene()
    {
        SortingLayers.Setup();
        Host = new EngineHost(screenSize: new Vector2(1080, 1920));
        Frames = new FrameRenderer(Host.Runtime);
        Frames.Attach();

        var camera = new GameObject("Main Camera", true).AddComponent<Camera>();
        camera.FitToWidth(10.8f);

        var pieces = Pack(16, 32, 0);
        var board = new GameObject("Board", true).transform;
        for (int i = 0; i < SpriteCount; i++)
        {
            var go = new GameObject("Piece" + i, true);
            go.transform.SetParent(board, false);
            // 50 columns × 60 rows, 0.2 units (20 px) apart, so neighbours overlap a little.
            go.transform.localPosition = new Vector3(-4.9f + i % 50 * 0.2f, -6f + i / 50 * 0.2f, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = pieces[i % pieces.Length];
            r.sortingOrder = i % 3;
        }

        var canvasObject = new GameObject("Canvas", true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var ui = Pack(8, 48, 100);
        for (int i = 0; i < ImageCount; i++)
        {
            // A 20 × 20 grid of 48 × 48 icons over the screen.
            var image = Child<Image>(canvas.transform, "Icon" + i, new Vector2(-513 + i % 20 * 54, -912 + i / 20 * 96), new Vector2(48, 48));
            image.sprite = ui[i % ui.Length];
            image.raycastTarget = false;
        }
        for (int i = 0; i < TextCount; i++)
        {
            // Labels on alternate icon rows.
            var text = Child<Text>(canvas.transform, "Label" + i, new Vector2(-270 + i % 2 * 540, -864 + i / 2 * 76), new Vector2(500, 44));
            text.fontSize = 30;
            text.alignment = TextAnchor.MiddleCenter;
            text.text = $"Level {i + 1}: 1,{i:D3} coins";
            text.raycastTarget = false;
        }
    }

    public EngineHost Host { get; }
    public FrameRenderer Frames { get; }

    private static T Child<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        var rt = go.rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go.AddComponent<T>();
    }

    /// <summary><paramref name="count"/> generated square pieces of <paramref name="size"/> pixels packed into one page.</summary>
    private static Sprite[] Pack(int count, int size, int hue)
    {
        var builder = new SpriteAtlasBuilder();
        for (int k = 0; k < count; k++)
        {
            var t = new Texture2D(size, size) { name = $"piece{hue + k}" };
            var c = new Color32((byte)(hue + k * 37), (byte)(255 - k * 23), (byte)(k * 61), 255);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    bool edge = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                    t.SetPixel(x, y, edge ? Color32.White : c);
                }
            builder.Add(t);
        }
        var atlas = builder.Build();
        return atlas.Sprites.ToArray();
    }

    public void Dispose() => Host.Dispose();
}
