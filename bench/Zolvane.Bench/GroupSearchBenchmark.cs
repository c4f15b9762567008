using BenchmarkDotNet.Attributes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Scenes;

namespace Zolvane.Bench;

/// <summary>
/// The board's group search (<c>MatchItems</c>) and move count (<c>CheckCurrentMap</c>) against a bare flood
/// fill over an int array of the same 81 colours, for a group of three and for a one-colour board.
/// </summary>
[MemoryDiagnoser]
public class GroupSearchBenchmark
{
    public enum Board { GroupOfThree, OneColour }

    private EngineHost m_Host = null!;
    private GameCtrl_XXL m_Ctrl = null!;
    private BaseItem m_Start = null!;
    private readonly int[] m_Colours = new int[81];
    private readonly int[] m_Seen = new int[81];
    private readonly int[] m_Stack = new int[82];
    private int m_Stamp;

    [Params(Board.GroupOfThree, Board.OneColour)]
    public Board Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new EngineHost();
        SortingLayers.Setup();
        m_Ctrl = BoardScene.Build(m_Host.Runtime.Scenes.Active);
        m_Host.Step();
        m_Host.Runtime.Random.Reseed(7);
        UIChooseLevel.Instance!.OpenLevel(1);
        m_Host.RunFor(1.6f);
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                // No two neighbours share a colour, except the three cells of the group at the bottom left.
                int c = Kind == Board.OneColour ? 1 : (x + 2 * y) % 4;
                if (Kind == Board.GroupOfThree && (x, y) is (0, 8) or (1, 8) or (0, 7)) c = 1;
                m_Ctrl.m_MapArray[x, y]?.ColorComponet?.SetColor((ColorType)c);
                m_Colours[y * 9 + x] = c;
            }
        m_Start = m_Ctrl.m_MapArray[0, 8]!;
    }

    [Benchmark(Baseline = true)]
    public int BareFloodFill() => Fill(8 * 9);

    [Benchmark]
    public int MatchItems() => m_Ctrl.MatchItems(m_Start)!.Count;

    [Benchmark]
    public int BareComponentCount()
    {
        int moves = 0;
        int counted = ++m_Stamp;
        for (int i = 0; i < 81; i++)
        {
            if (m_Seen[i] == counted) continue;
            int size = FillMarking(i, counted);
            if (size > 1) moves++;
        }
        return moves;
    }

    [Benchmark]
    public int CheckCurrentMap() => m_Ctrl.CheckCurrentMap();

    private int Fill(int start) => FillMarking(start, ++m_Stamp);

    // Depth-first over the four sides, marking as it goes.
    private int FillMarking(int start, int stamp)
    {
        int colour = m_Colours[start], top = 0, size = 0;
        m_Stack[0] = start;
        m_Seen[start] = stamp;
        while (top >= 0)
        {
            int cell = m_Stack[top--];
            size++;
            int x = cell % 9, y = cell / 9;
            if (x < 8) Push(cell + 1);
            if (x > 0) Push(cell - 1);
            if (y < 8) Push(cell + 9);
            if (y > 0) Push(cell - 9);
        }
        return size;

        void Push(int n)
        {
            if (m_Seen[n] == stamp || m_Colours[n] != colour) return;
            m_Seen[n] = stamp;
            m_Stack[++top] = n;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
