/*
 * Checks how a vertical scroll view moves: its limits, springing back, drag resistance, coasting
 * and normalized position. Every test starts from Make, which runs one frame and returns the scene
 * with the content at its top; the caller disposes that scene. Anchored y grows as the content
 * moves up, so a finger dragged upwards scrolls towards the bottom.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

public class ScrollRectTests
{
    /// <summary>A 600 × 400 vertical view over 1000-high content whose top rests at the view's top (y = 0); it scrolls 0..600.</summary>
    private static (UiScene Ui, ScrollRect Scroll, RectTransform Content) Make(ScrollRect.MovementType movement)
    {
        var ui = new UiScene();
        var view = UiScene.Rect("View", ui.Root, 0, 0, 600, 400);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiScene.Rect("Content", view, 0, 0, 0, 1000);
        // Anchors and pivot sit on the top edge, so anchoredPosition.Y is directly the distance
        // scrolled, up to 1000 - 400 = 600. The horizontal anchors stretch, so a width of 0 means
        // as wide as the view.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        content.gameObject.AddComponent<Image>();
        UiScene.MakeButton("Row", content, 0, 350, 500, 100); // 150 below the content's top
        var s = view.gameObject.AddComponent<ScrollRect>();
        s.content = content;
        s.horizontal = false;
        s.movementType = movement;
        ui.Host.Step();
        return (ui, s, content);
    }

    [Theory]
    [InlineData(300, 300)]
    [InlineData(-150, 0)]
    [InlineData(800, 600)]
    public void ContentMovedByCodeStaysInBoundsOrSpringsBack(float moveTo, float restsAt)
    {
        var (ui, _, content) = Make(ScrollRect.MovementType.Elastic);
        using var _u = ui;
        content.anchoredPosition = new Vector2(0, moveTo);
        ui.Host.Step(3);
        // After three frames the content must still be on its way: from -150 it has to lie between
        // -149 and -1. The start at 300 is within bounds, has nowhere to go and skips that check.
        float early = content.anchoredPosition.Y;
        ui.Host.RunFor(1f);
        Assert.Equal(restsAt, content.anchoredPosition.Y, 2);
        if (moveTo != restsAt)
        {
            // A spring, not a jump.
            Assert.InRange(early, MathF.Min(moveTo, restsAt) + 1, MathF.Max(moveTo, restsAt) - 1);
        }
    }

    [Fact]
    public void DragPastTheEdgeStretchesWithResistanceAndSpringsBackOnRelease()
    {
        var (ui, scroll, content) = Make(ScrollRect.MovementType.Elastic);
        using var _u = ui;
        int clicks = 0;
        content.Find("Row")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        var p = ui.Center(content.Find("Row")!);
        // The gesture starts on the Row button, so zero clicks at the end show that the drag took
        // the press away from it.
        ui.Host.Press(p);
        ui.Host.Press(p - new Vector2(0, 150));
        ui.Host.Press(p - new Vector2(0, 300));
        Assert.True(scroll.isDragging);
        // Pulled 300 past the top: shown only part of that.
        Assert.InRange(content.anchoredPosition.Y, -150f, -40f);
        ui.Host.Release(p - new Vector2(0, 300));
        ui.Host.RunFor(1f);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ClampedMovementStopsAtTheEdge()
    {
        var (ui, _, content) = Make(ScrollRect.MovementType.Clamped);
        using var _u = ui;
        var p = new Vector2(540, 960);
        ui.Host.Swipe(p, p - new Vector2(0, 300));
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        // Clamped corrects a position set by code within a single frame, where Elastic takes
        // several.
        content.anchoredPosition = new Vector2(0, 900);
        ui.Host.Step();
        Assert.Equal(600, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void AFlickCoastsAndSettlesInsideTheBounds()
    {
        var (ui, scroll, content) = Make(ScrollRect.MovementType.Elastic);
        using var _u = ui;
        var values = new List<Vector2>();
        scroll.onValueChanged.AddListener(values.Add);
        var p = new Vector2(540, 900);
        ui.Host.Swipe(p, p + new Vector2(0, 200), steps: 2);
        float atRelease = content.anchoredPosition.Y;
        Assert.InRange(atRelease, 200f, 260f);
        // No finger is down any more, so the further 20 units come from the speed kept at release.
        ui.Host.Step(5);
        Assert.True(content.anchoredPosition.Y > atRelease + 20);
        ui.Host.RunFor(3f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, atRelease, 600.01f);
        Assert.NotEmpty(values);
        // The last value reported must match where the content came to rest; y = 300, for example,
        // would read 0.5.
        Assert.Equal(1 - content.anchoredPosition.Y / 600, values[^1].Y, 3);
    }

    [Fact]
    public void NormalizedPositionRunsFromBottomToTop()
    {
        var (ui, scroll, content) = Make(ScrollRect.MovementType.Elastic);
        using var _u = ui;
        Assert.Equal(1, scroll.verticalNormalizedPosition, 4);
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(600, content.anchoredPosition.Y, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        // The half second shows that a position inside the bounds stays put.
        ui.Host.RunFor(0.5f);
        Assert.Equal(300, content.anchoredPosition.Y, 3);
    }
}
