/*
 * Tests the reel's stepping without a scroll list, and the cell that shows a symbol. The
 * constructor sets up a disabled reel with eight sprites named s0 to s7 and an empty content
 * transform, so the reel moves only when a test calls Step. AddCells supplies the bare children
 * the reel needs before RunGame has any effect.
 */
using Zolvane.Engine;
using Zolvane.SlotsSocial;

namespace Zolvane.Tests.Shop;

public sealed class ScriptReelTests : IDisposable
{
    private readonly EngineHost m_Host = new();
    private readonly SetSlotsPosition m_Reel;
    private readonly Transform m_Content;
    private int m_Completed;

    public ScriptReelTests()
    {
        var root = new GameObject("Reel");
        m_Reel = root.AddComponent<SetSlotsPosition>();
        m_Content = new GameObject("Content").transform;
        m_Content.SetParent(root.transform, false);
        m_Reel.mScroll = m_Content;
        m_Reel.Size = 200;
        m_Reel.enabled = false; // stepped by the test
        var texture = new Texture2D(8, 8);
        m_Reel.mSprit = Enumerable.Range(0, 8).Select(i => (Sprite?)SpriteNamed(texture, "s" + i)).ToArray();
        m_Reel.CurrentListNum = 8;
        m_Reel.GameComplete = () => m_Completed++;
    }

    private static Sprite SpriteNamed(Texture2D texture, string name)
    {
        var s = Sprite.Create(texture);
        s.name = name;
        return s;
    }

    public void Dispose() => m_Host.Dispose();

    private void AddCells(int n)
    {
        for (int i = 0; i < n; i++) new GameObject("Cell " + i).transform.SetParent(m_Content, false);
    }

    [Fact]
    public void AStopMovesThroughTheStepTableAndSettlesOnTheRestPosition()
    {
        AddCells(5);
        m_Reel.RunGame();
        m_Reel.Step();
        // Both values are planted so that the asserts after StopGame can show it replaces them: 3
        // becomes 5, the index of s5, and the huge distance becomes 2000.
        m_Reel.lastPos = 3;
        m_Reel.ySpace = 15_000_000;
        m_Reel.StopGame("s5");
        Assert.Equal(2000, m_Reel.ySpace);
        Assert.Equal(5, m_Reel.lastPos);

        var moves = new List<float>();
        for (int i = 0; i < 44; i++)
        {
            float before = m_Content.localPosition.Y;
            m_Reel.Step();
            moves.Add(before - m_Content.localPosition.Y);
        }
        // The content moves down in three speeds that use up the distance exactly: 14 * 100 + 10 *
        // 40 + 20 * 10 = 2000, in 44 steps.
        Assert.Equal(Enumerable.Repeat(100f, 14).Concat(Enumerable.Repeat(40f, 10)).Concat(Enumerable.Repeat(10f, 20)), moves);
        m_Reel.Step(); // the settle starts
        Assert.False(m_Reel.isRunning);
        // The settle advances with the host's time and not with Step, so it finishes although the
        // component is disabled.
        m_Host.RunFor(0.6f);
        Assert.Equal(-450f, m_Content.localPosition.Y, 0.01f);
        Assert.Equal(1, m_Completed);
    }

    [Fact]
    public void AReelWithFewerThanTwoCellsDoesNothingAndCanRunLater()
    {
        AddCells(1);
        m_Reel.RunGame();
        m_Reel.Step();
        Assert.False(m_Reel.isTurn);
        Assert.False(m_Reel.isRunning);
        Assert.Equal(0f, m_Content.localPosition.Y);

        // This brings the content to three cells. The earlier refused run must leave nothing
        // behind that blocks this one.
        AddCells(2);
        m_Reel.RunGame();
        m_Reel.Step();
        Assert.True(m_Reel.isTurn);
    }

    /// <summary>
    /// Items wrap over the 8 symbols with a non-negative remainder: -12 + 16 = 4, where C#'s %
    /// alone would give -4.
    /// </summary>
    [Theory]
    [InlineData(-12, 4)]
    [InlineData(3, 3)]
    public void ACellShowsTheSymbolOfItsItem(int item, int symbol)
    {
        AddCells(1);
        var cell = m_Content.GetChild(0).gameObject;
        var image = cell.AddComponent<Engine.UI.Image>();
        var card = cell.AddComponent<SlotsCard>();
        card.image = image;
        card.mMyspriteList = m_Reel.mSprit;
        card.ScrollCellIndex(item);
        Assert.Equal("Cell " + item.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.name);
        Assert.Same(m_Reel.mSprit[symbol], image.sprite);
    }
}
