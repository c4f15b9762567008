/*
 * Tests the panel animations of GameMain, zoom and vertical slide, on a bare panel with two
 * children. The animations take the panel's root and a child index: the root is switched on or
 * off, while the chosen child is scaled or moved. Whether a call does anything depends on the
 * root's active state, so tests set that state first and then advance the clock to points inside
 * and after the animation.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Tests.Popups;

[Collection(PopupsCollection.Name)]
public sealed class PopupsPanelAnimationTests : IDisposable
{
    private readonly PopupsHost m_Fx = new();
    private readonly Transform m_Root;
    private readonly Transform m_Board;

    /// <summary>
    /// The order of the children matters: Backdrop becomes child 0 and Board child 1, the index the
    /// tests pass. The root starts hidden because opening works only on a closed panel.
    /// </summary>
    public PopupsPanelAnimationTests()
    {
        var root = new GameObject("Panel", true);
        root.transform.SetParent(m_Fx.Canvas, false);
        new GameObject("Backdrop", true).transform.SetParent(root.transform, false);
        new GameObject("Board", true).transform.SetParent(root.transform, false);
        root.SetActive(false);
        m_Root = root.transform;
        m_Board = root.transform.GetChild(1);
    }

    public void Dispose() => m_Fx.Dispose();

    private static GameMain Anim => GameMain.Instance;

    private void AssertScale(float expected, float tolerance = PopupsHost.Tolerance)
    {
        Assert.Equal(expected, m_Board.localScale.X, tolerance);
        Assert.Equal(expected, m_Board.localScale.Z, tolerance);
    }

    /// <summary>
    /// The zoom has two parts: from 0.5 to 1.05 in the first 0.2 seconds, then back to 1.
    /// </summary>
    [Fact]
    public void OpenByZoomGrowsFromHalfPastFullSizeAndSettles()
    {
        Anim.PanelOpenByZoom(m_Root, 1);
        Assert.True(m_Root.gameObject.activeSelf);
        AssertScale(0.5f);

        m_Fx.RunTo(0.1f);   // half way with the default out-quad ease: 0.5 + 0.55 × 0.75
        AssertScale(0.9125f, 0.01f);
        m_Fx.RunTo(0.2f);
        AssertScale(1.05f, 0.01f);
        m_Fx.RunTo(0.5f);
        AssertScale(1f);
    }

    [Fact]
    public void CloseByZoomShrinksToNothingThenHidesAndResetsTheBoard()
    {
        m_Root.gameObject.SetActive(true);
        // The odd starting scale shows that closing sets the board to 1 before it shrinks it.
        m_Board.localScale = new Vector3(0.7f);
        Anim.PanelCloseByZoom(m_Root, 1);
        AssertScale(1f);

        m_Fx.RunTo(0.1f);
        // Half way through the 0.2 seconds the same easing has covered three quarters of the way
        // from 1 to 0, which leaves 0.25.
        AssertScale(0.25f, 0.01f);
        Assert.True(m_Root.gameObject.activeSelf);

        m_Fx.RunTo(0.22f);
        Assert.False(m_Root.gameObject.activeSelf);
        AssertScale(1f);
    }

    /// <summary>
    /// The panel is still active while it closes, so the open call is ignored: the scale stays at
    /// 0.25 and the close runs to its end. A caller that wants the panel open must wait until it is
    /// hidden.
    /// </summary>
    [Fact]
    public void OpeningWhileTheCloseRunsDoesNothingAndThePanelEndsHiddenAtFullScale()
    {
        m_Root.gameObject.SetActive(true);
        Anim.PanelCloseByZoom(m_Root, 1);
        m_Fx.RunTo(0.1f);
        Anim.PanelOpenByZoom(m_Root, 1);
        AssertScale(0.25f, 0.01f);

        m_Fx.RunTo(0.5f);
        Assert.False(m_Root.gameObject.activeSelf);
        AssertScale(1f);
    }

    /// <summary>
    /// Neither a zoom nor a slide may touch a panel that is already in the wanted state. The scale
    /// of 0.8 is a marker: an opening that did run would have replaced it.
    /// </summary>
    [Fact]
    public void OpenOnAnOpenPanelAndCloseOnAClosedPanelDoNothing()
    {
        Anim.PanelCloseByZoom(m_Root, 1);
        Anim.PanelCloseByMoveY(m_Root, 1, 500, 9);
        m_Fx.RunTo(0.6f);
        Assert.False(m_Root.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, m_Board.localPosition);

        m_Root.gameObject.SetActive(true);
        m_Board.localScale = new Vector3(0.8f);
        Anim.PanelOpenByZoom(m_Root, 1);
        Anim.PanelOpenByMoveY(m_Root, 1, -900, 0, 9);
        m_Fx.RunTo(1.2f);
        AssertScale(0.8f);
        Assert.Equal(Vector3.Zero, m_Board.localPosition);
    }

    /// <summary>
    /// The last argument asks for 3 seconds, yet the slide is finished at 0.5. A child index of -1
    /// moves the panel's root itself instead of a child.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void SlideOpenMovesFromTheOriginInHalfASecondWhateverTheTimeSays(int childIndex)
    {
        var moving = childIndex == -1 ? m_Root : m_Board;
        Anim.PanelOpenByMoveY(m_Root, childIndex, -1200, 100, 3f);
        Assert.True(m_Root.gameObject.activeSelf);
        Assert.Equal(new Vector3(0, -1200, 0), moving.localPosition);

        m_Fx.RunTo(0.25f);
        Assert.InRange(moving.localPosition.Y, -1200f, 99f);
        m_Fx.RunTo(0.5f);
        Assert.Equal(100f, moving.localPosition.Y, PopupsHost.Tolerance);
        Assert.True(m_Root.gameObject.activeSelf);
    }

    /// <summary>
    /// Closing first puts the moving part at zero, so the earlier offset of (40, 300) is lost. It
    /// takes half a second although 0.1 is passed, and the position is reset once the panel is
    /// hidden, ready for the next opening.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void SlideCloseMovesFromZeroThenHidesAndResetsThePosition(int childIndex)
    {
        var moving = childIndex == -1 ? m_Root : m_Board;
        m_Root.gameObject.SetActive(true);
        moving.localPosition = new Vector3(40, 300, 0);
        Anim.PanelCloseByMoveY(m_Root, childIndex, -1500, 0.1f);
        Assert.Equal(Vector3.Zero, moving.localPosition);

        m_Fx.RunTo(0.45f);
        Assert.True(m_Root.gameObject.activeSelf);
        Assert.True(moving.localPosition.Y < -1000f);
        m_Fx.RunTo(0.52f);
        Assert.False(m_Root.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, moving.localPosition);
    }

    /// <summary>
    /// The panel has children 0 and 1, so 2 is out of range. The zoom also refuses -1, which the
    /// slides accept as the root itself. The panel must stay hidden, since it would otherwise open
    /// without a board.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AMissingBoardIsLoggedAndThePanelStaysClosed(int childIndex)
    {
        Anim.PanelOpenByZoom(m_Root, childIndex);
        Assert.False(m_Root.gameObject.activeSelf);
        Assert.True(m_Fx.Host.Log.Contains("has no child " + childIndex, LogLevel.Error));
    }
}
