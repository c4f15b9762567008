using System.Numerics;
using Zolvane.Engine;
using Zolvane.Presentation;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.Widgets;

/// <summary>
/// A scratch card at the world origin seen by a camera at 100 screen pixels a unit, so with 100 texture pixels a
/// unit one texture pixel is one screen pixel: pixel (x, y) of a card of side n is at screen (540 − n/2 + x, 960 − n/2 + y).
/// </summary>
public sealed class WidgetsScratchTests : IDisposable
{
    private const int CardLayer = 8;
    private static readonly Color32 Cover = new(255, 0, 0, 255);
    private static readonly Color32 Pen = new(255, 255, 255, 0);

    private readonly LuaFixture m_F = new();
    private readonly Camera m_Camera;
    private int m_Side;
    private Texture2D m_Texture = null!;

    public WidgetsScratchTests()
    {
        m_Camera = new GameObject("DrawCam").AddComponent<Camera>();
        // Half the view height in units: 9.6 × 100 pixels = 960, the y of the screen centre used
        // by Screen.
        m_Camera.orthographicSize = 9.6f;
        m_F.Lua.DoString("SceneManager = { done = 0 } function SceneManager.GameComplete() SceneManager.done = SceneManager.done + 1 end");
    }

    public void Dispose() => m_F.Dispose();

    private EngineHost Host => m_F.Host;

    /// <summary>
    /// The counter starts as a Lua integer and grows by 1, so it comes back boxed as a long;
    /// unboxing it as an int would throw.
    /// </summary>
    private long Completions => (long)m_F.Eval("return SceneManager.done")!;

    /// <summary>
    /// Builds a card of side × side pixels and makes it the one that the helpers look at. A second
    /// call would replace m_Side and m_Texture, so a test works with one card at a time.
    /// </summary>
    private DrawPicture Card(int side = 100, bool withCamera = true)
    {
        m_Side = side;
        m_Texture = new Texture2D(side, side);
        m_Texture.Fill(Cover);
        var go = new GameObject("ScratchCard") { layer = CardLayer };
        // Kept inactive while it is put together, so that the card wakes with its sprite,
        // collider, camera and layer mask already set.
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(m_Texture, 100f);
        // At 100 pixels a unit the collider covers the sprite exactly: 100 pixels make 1 unit.
        go.AddComponent<BoxCollider2D>().size = new Vector2(side / 100f, side / 100f);
        var card = go.AddComponent<DrawPicture>();
        if (withCamera) card.DrawCam = m_Camera;
        card.Drawing_Layers = 1 << CardLayer;
        go.SetActive(true);
        return card;
    }

    private Vector2 Screen(float x, float y) => new(540 - m_Side / 2 + x, 960 - m_Side / 2 + y);

    private bool Painted(int x, int y) => m_Texture.GetPixel(x, y) == Pen;

    private void Stroke(float x0, float y0, float x1, float y1) => Host.Swipe(Screen(x0, y0), Screen(x1, y1), 12);

    [Fact]
    public void ADabIsARoundPenOfTheSetRadius()
    {
        Card(200);
        Host.Tap(Screen(100, 100));
        Assert.True(Painted(100, 100));
        // The radius is 20 and the bound is strict: 19 pixels away is painted, 20 is not.
        Assert.True(Painted(119, 100));
        Assert.False(Painted(120, 100));
        Assert.True(Painted(100, 81));
        Assert.False(Painted(100, 80));
        Assert.True(Painted(114, 114));  // 14² + 14² = 392 < 400
        Assert.False(Painted(115, 115)); // 450
    }

    [Fact]
    public void ADragClearsTheBandUnderItWithoutGaps()
    {
        var card = Card();
        // Set after the card woke, so the test also needs the width to be read when painting.
        card.Pen_Width = 5;
        Stroke(10, 50, 90, 50);
        for (int x = 10; x <= 90; x++) Assert.True(Painted(x, 50), $"pixel {x},50");
        Assert.True(Painted(50, 54));
        Assert.False(Painted(50, 55));
        Assert.False(Painted(50, 20));
    }

    [Fact]
    public void TheCardCompletesOnceOnTheReleaseThatLeavesAtMostTheRatioUntouched()
    {
        var card = Card();
        Host.Tap(new Vector2(100, 100)); // never painted: all pixels untouched
        Assert.Equal(10000, card.GetAllPoint());
        Assert.Equal(0, Completions);

        // With a radius of 20, strokes at y = 15 and y = 50 clear about rows 0 to 69, leaving some
        // 3000 of 10000 pixels, still above the limit of 2000. The stroke at y = 85 clears the
        // rest.
        Stroke(1, 15, 98, 15);
        Stroke(1, 50, 98, 50);
        Assert.Equal(0, Completions);
        Assert.True(card.gameObject.activeSelf);
        Assert.InRange(card.GetAllPoint(), 2001, 10000);

        Stroke(1, 85, 98, 85);
        Assert.Equal(1, Completions);
        Assert.False(card.gameObject.activeSelf);
        Assert.All(m_Texture.GetPixels32(), c => Assert.Equal(Pen, c));

        // Shown again, a filled card does not report again.
        card.gameObject.SetActive(true);
        Host.Tap(Screen(50, 50));
        Host.Step();
        Assert.Equal(1, Completions);
    }

    /// <summary>
    /// The limit is a fifth of the card, inclusive: 2000 of 10000 pixels completes it and 2001 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(2000, true)]
    [InlineData(2001, false)]
    public void TheCompletionTestCountsPixelsStillAsTheyWoke(int untouched, bool completes)
    {
        var card = Card();
        Host.Tap(Screen(50, 50)); // makes the first paint
        var after = new Color32[10000];
        Array.Fill(after, Pen);
        Array.Fill(after, Cover, 0, untouched);
        card.testcolors = after;
        // A press and release off the card makes it count without painting, so the prepared array
        // stays as it is.
        Host.Press(new Vector2(10, 10));
        Host.Release(new Vector2(10, 10));
        Assert.Equal(completes ? 1 : 0, Completions);
    }

    [Fact]
    public void APressThatBeginsOffTheCardPaintsNothingUntilItEnds()
    {
        Card();
        Host.Swipe(new Vector2(100, 960), Screen(50, 50), 8);
        Assert.All(m_Texture.GetPixels32(), c => Assert.Equal(Cover, c));

        Host.Tap(Screen(50, 50));
        Assert.True(Painted(50, 50));
    }

    [Fact]
    public void AStrokeThatLeavesAndComesBackDrawsNoLineAcrossTheGap()
    {
        var card = Card();
        card.Pen_Width = 5;
        var pointer = Host.Runtime.Pointer;
        // Queued samples put the middle one off the card while the pointer stays down; a line
        // joining the two ends would paint (50, 50).
        pointer.Enqueue(true, Screen(10, 50));
        pointer.Enqueue(true, new Vector2(100, 960)); // off the card
        pointer.Enqueue(true, Screen(90, 50));
        pointer.Enqueue(false, Screen(90, 50));
        while (pointer.PendingCount > 0) Host.Step();

        Assert.True(Painted(10, 50));
        Assert.True(Painted(90, 50));
        Assert.False(Painted(50, 50));
    }

    [Fact]
    public void ADabAtAnEdgeIsCutThereAndDoesNotWrapIntoTheNextRow()
    {
        Card();
        // The dab reaches x = -18. In a row-by-row array, x = -1 of row 50 would land on (99, 49),
        // and x = -10 of row 51 on (90, 50), hence the pixels checked.
        Host.Tap(Screen(2, 50));
        Assert.True(Painted(0, 50));
        Assert.False(Painted(99, 50));
        Assert.False(Painted(99, 49));
        Assert.False(Painted(90, 50));

        Host.Tap(Screen(50, 1));
        Host.Tap(Screen(50, 99));
        Assert.True(Painted(50, 0));
        Assert.True(Painted(50, 99));
        Assert.False(Painted(50, 50));
    }

    [Fact]
    public void DestroyingTheCardPutsBackItsPicture()
    {
        var card = Card();
        Stroke(1, 50, 98, 50);
        Assert.True(Painted(50, 50));
        EngineObject.Destroy(card.gameObject);
        // The picture is checked after a frame, once the destruction has been carried out; the
        // test still holds the texture itself.
        Host.Step();
        Assert.All(m_Texture.GetPixels32(), c => Assert.Equal(Cover, c));
    }

    [Fact]
    public void WithoutACameraTheCardIsIdle()
    {
        Card(withCamera: false);
        Stroke(1, 50, 98, 50);
        Assert.All(m_Texture.GetPixels32(), c => Assert.Equal(Cover, c));
        Assert.Equal(0, Completions);
    }
}
