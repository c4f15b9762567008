using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Scenes;

namespace Zolvane.Tests.Board;

/// <summary>The board scene on a headless host with a fixed clock, a seeded random source and a level file in memory.</summary>
internal sealed class BoardHost : IDisposable
{
    public BoardHost(string levelFile, int seed = 7)
    {
        Host = new EngineHost();
        SortingLayers.Setup();
        Host.Runtime.Random.Reseed(seed);
        LevelFile = levelFile;
        Ctrl = BoardScene.Build(Host.Runtime.Scenes.Active);
        Ctrl.m_LevelFileReader = () => LevelFile ?? throw new IOException("the level file cannot be read");
        Host.Step();
    }

    public EngineHost Host { get; }
    public GameCtrl_XXL Ctrl { get; }

    /// <summary>The level file's text; null makes the read fail.</summary>
    public string? LevelFile { get; set; }

    /// <summary>Opens a level through the level-number input, then waits out the ready-go.</summary>
    public void Play(int level)
    {
        UIChooseLevel.Instance!.OpenLevel(level);
        Host.RunFor(1.6f);
    }

    /// <summary>Taps a cell through the pointer, as a finger would.</summary>
    public void Tap(int x, int y) => Host.Tap(Ctrl.ScreenPointOfCell(x, y));

    public BaseItem? Piece(int x, int y) => Ctrl.m_MapArray[x, y];

    public ItemType Type(int x, int y) => Ctrl.m_MapTypeArray[x, y];

    public ColorType? Colour(int x, int y) => Piece(x, y)?.ColorComponet?.Color;

    /// <summary>Colours a normal piece, for hand-made boards.</summary>
    public void Paint(int x, int y, ColorType colour) => Piece(x, y)!.ColorComponet!.SetColor(colour);

    /// <summary>Paints the whole board in a pattern that has no group, then the given cells.</summary>
    public void PaintNoGroups()
    {
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                if (Piece(x, y)?.ColorComponet is { } c && Type(x, y) == ItemType.NORMAL)
                    c.SetColor((ColorType)((x + 2 * y) % 4));
    }

    /// <summary>Colours exactly these cells <paramref name="colour"/> and keeps every other neighbour of them another colour.</summary>
    public void MakeGroup(ColorType colour, params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells) Paint(x, y, colour);
        foreach (var (x, y) in cells)
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (nx is < 0 or > 8 || ny is < 0 or > 8 || cells.Contains((nx, ny)) || Colour(nx, ny) != colour) continue;
                var taken = new[] { (nx + 1, ny), (nx - 1, ny), (nx, ny + 1), (nx, ny - 1) }
                    .Where(n => n.Item1 is >= 0 and <= 8 && n.Item2 is >= 0 and <= 8).Select(n => Colour(n.Item1, n.Item2)).ToArray();
                var free = Enumerable.Range(0, 4).Select(i => (ColorType)i).Where(k => k != colour && !taken.Contains(k)).ToArray();
                Paint(nx, ny, free.Length > 0 ? free[0] : (ColorType)(((int)colour + 1) % 4));
            }
    }

    /// <summary>Runs until the settle has ended, then until the landings and any shuffle's flights are over.</summary>
    public bool Settle(float limit = 10f)
    {
        bool done = Host.RunUntil(() => !Ctrl.isFilling && !Ctrl.m_IsClicking && Ctrl.m_AnimCount == 0, limit);
        Host.RunFor(0.8f);
        return done;
    }

    public Vector3 CellPosition(int x, int y) => Ctrl.CorrectPosition(x, y);

    public void Dispose() => Host.Dispose();
}
