/*
 * Fills the start-up scene in one pass through Build: camera, board, bubbles, then loose shapes.
 * Add creates each sprite object, and Build then places it and attaches the moving behaviours,
 * which run by themselves afterwards. Art comes from DemoArt, with a drawn shape standing in for
 * each board image that fails to load. The layout strings, piece names and piece colours are tied
 * together by index, so they have to change together.
 */
using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Desktop.Demo;

/// <summary>
/// The start-up scene until the game's own start-up exists: a sea-blue background, a small board of tiles and
/// pieces, bubbles rising over it, shapes moving by routines and discs moving by tweens.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// The layout needs this many strings, each with this many letters, or the board loop indexes
    /// past the end.
    /// </summary>
    private const int Columns = 7, Rows = 7;
    private const float Cell = 1.2f;

    /// <summary>
    /// The order matches the colours below and the letters "RYPG" used in Build.
    /// </summary>
    private static readonly string[] s_PieceNames = { "normal_red", "normal_yellow", "normal_purple", "normal_green" };

    // Piece colours by row, top row first: R red, Y yellow, P purple, G green.
    private static readonly string[] s_Layout = { "GGPPYYY", "RRRYGGP", "YRPYRYP", "GRYRYPG", "YRGRRYR", "RYRRGGR", "PYGRRRP" };

    private static readonly Color32[] s_PieceColours =
    {
        new(235, 72, 72, 255), new(250, 200, 60, 255), new(160, 90, 220, 255), new(80, 200, 110, 255),
    };

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.FromBytes(26, 110, 168);
        // The frame is 9.3 wide, so a view of 10.8 leaves 0.75 free on either side.
        cameraObject.AddComponent<CameraWidthFit>().worldWidth = 10.8f;

        var board = new GameObject("Board");
        board.transform.position = new Vector3(0, 0.1f, 0);

        // The drawn frame's border of 40 exceeds its corner radius of 36, so the rounded corners
        // lie wholly in the slices that sliced drawing does not stretch.
        var frame = Add(board, "Frame", DemoArt.Load("board/tiles/board_frame.png")
            ?? DemoArt.RoundedSquare(128, 36, new Color32(250, 236, 200, 255), new Color32(140, 90, 34, 255), border: 40), order: -10);
        frame.drawMode = SpriteDrawMode.Sliced;
        frame.size = new Vector2(Columns * Cell + 0.9f, Rows * Cell + 0.9f);

        var light = DemoArt.Load("board/tiles/tile_light.png") ?? DemoArt.RoundedSquare(120, 18, new Color32(170, 220, 240, 255), new Color32(120, 180, 210, 255));
        var dark = DemoArt.Load("board/tiles/tile_dark.png") ?? DemoArt.RoundedSquare(120, 18, new Color32(130, 190, 225, 255), new Color32(90, 150, 190, 255));
        var pieces = new Sprite[s_PieceNames.Length];
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = DemoArt.Load($"board/pieces/{s_PieceNames[i]}.png") ?? DemoArt.Disc(112, s_PieceColours[i], Darker(s_PieceColours[i]));

        SpriteRenderer? fader = null;
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                // Centres the grid on the board's origin: columns 0, 3 and 6 land at -3.6, 0 and
                // 3.6.
                var at = new Vector3((x - (Columns - 1) * 0.5f) * Cell, (y - (Rows - 1) * 0.5f) * Cell, 0);
                var tile = Add(board, $"Tile_{x}_{y}", (x + y) % 2 == 0 ? light : dark, order: 0);
                tile.transform.localPosition = at;

                // Row 0 is the lowest, while the layout lists the top row first, hence the flip: x
                // 0, y 0 reads the "P" of the last string, index 2, purple. A letter outside
                // "RYPG" gives -1 and throws. Sorting orders run from 8 at the bottom to 2 at the
                // top, so lower pieces overlap higher ones and all cover the tiles.
                var piece = Add(board, $"Piece_{x}_{y}", pieces["RYPG".IndexOf(s_Layout[Rows - 1 - y][x])], order: Rows - y + 1);
                piece.transform.localPosition = at;
                if (x == Columns / 2 && y == Rows / 2) fader = piece;
                // Picks a scattered fifth or so of the cells, such as x 0 and 5 in row 0 and x 3
                // in row 1. The phase varies by cell so that they do not bob in step.
                if ((x + 2 * y) % 5 == 0)
                {
                    var bob = piece.gameObject.AddComponent<DemoDrift>();
                    bob.amplitude = 0.12f;
                    bob.speed = 3f;
                    bob.phase = x * 0.7f + y * 0.3f;
                }
            }

        // Bubbles over the board, on the layer above it.
        var bubble = DemoArt.Disc(64, new Color32(255, 255, 255, 110), new Color32(255, 255, 255, 200));
        for (int i = 0; i < 14; i++)
        {
            var b = Add(null, $"Bubble_{i}", bubble, order: i, layer: SortingLayers.Item);
            // The remainders scatter size and position without a random source, so each run looks
            // the same. Bubble 1 gets scale 0.35 + 7 * 0.06 = 0.77.
            float s = 0.35f + (i * 37 % 10) * 0.06f;
            b.transform.localScale = new Vector3(s, s, 1);
            b.transform.position = new Vector3(-4.8f + (i * 53 % 97) / 97f * 9.6f, -9.5f + (i * 71 % 89) / 89f * 19f, 0);
            var rise = b.gameObject.AddComponent<DemoDrift>();
            rise.motion = DemoDrift.Motion.Rise;
            rise.speed = 0.8f + (i % 4) * 0.35f;
            rise.amplitude = 0.25f;
            rise.phase = i;
            rise.bottom = -10.5f;
            rise.top = 10.5f;
        }

        // Shapes above the board.
        var star = Add(null, "Spinner", DemoArt.RoundedSquare(112, 26, new Color32(255, 170, 60, 255), new Color32(190, 90, 20, 255)), order: 0);
        star.transform.position = new Vector3(2.8f, 5.8f, 0);
        star.gameObject.AddComponent<DemoSpin>().degreesPerSecond = 60f;

        var moon = Add(null, "Orbiter", DemoArt.Disc(96, new Color32(255, 240, 180, 255), new Color32(220, 180, 90, 255)), order: 0);
        moon.transform.position = new Vector3(-2.8f, 5.9f, 0);
        var orbit = moon.gameObject.AddComponent<DemoDrift>();
        orbit.motion = DemoDrift.Motion.Orbit;
        orbit.amplitude = 0.4f;
        orbit.speed = 1.5f;

        // The loops above pass the centre cell, x 3 and y 3, so the fader is set by now.
        DemoTweens.Build(DemoArt.Disc(96, new Color32(255, 255, 255, 255), new Color32(200, 200, 200, 255)), fader!);

        var shadow = Add(null, "Shadow", DemoArt.Disc(96, new Color32(10, 40, 80, 90), new Color32(10, 40, 80, 90)), order: -1);
        shadow.transform.position = new Vector3(-2.8f, 5.1f, 0);
        shadow.transform.localScale = new Vector3(1.6f, 0.4f, 1);
    }

    /// <summary>
    /// The parent is joined without keeping the world position, so a position set later through
    /// localPosition counts from the board. A null parent leaves the object at the top level.
    /// </summary>
    private static SpriteRenderer Add(GameObject? parent, string name, Sprite sprite, int order, string layer = SortingLayers.Default)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        return r;
    }

    private static Color32 Darker(Color32 c) => new((byte)(c.r * 0.6f), (byte)(c.g * 0.6f), (byte)(c.b * 0.6f), c.a);
}
