/*
 * Drives simulated touches through a UI scene and checks which object receives the press, click or
 * drag. Each test builds its own scene, sends gestures through ui.Host and then reads counters, a
 * journal or ui.Events. Positions are screen pixels with y growing upwards and the canvas centre
 * at (540, 960), so a button placed at (0, -400) is centred at (540, 560). Repeated Press calls
 * without a Release move the held pointer.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

public class EventSystemTests
{
    /// <summary>A full-screen swipe area (a drag handler) with a button and its label on it.</summary>
    private static (UiScene Ui, DragProbe Area, Button Button, Func<int> Clicks) SwipeAreaWithButton()
    {
        // The caller must dispose the returned scene. Clicks are returned as a delegate because
        // the captured count keeps changing; a plain int would stay at 0.
        var ui = new UiScene();
        var area = UiScene.Stretch(UiScene.Rect("Area", ui.Root, 0, 0, 0, 0));
        area.gameObject.AddComponent<Image>();
        var drag = area.gameObject.AddComponent<DragProbe>();
        int clicks = 0;
        var button = UiScene.MakeButton("Button", area, 0, -400, 300, 120, () => clicks++);
        // The label's image covers the whole button, so a tap meets the label first and has to be
        // passed up to the button.
        UiScene.Stretch(UiScene.Rect("Label", button.transform, 0, 0, 0, 0)).gameObject.AddComponent<Image>();
        return (ui, drag, button, () => clicks);
    }

    [Fact]
    public void ButtonOverSwipeAreaGetsTheTapAndTheAreaGetsTheSwipe()
    {
        var (ui, area, button, clicks) = SwipeAreaWithButton();
        using var _ = ui;

        Assert.True(ui.Host.Tap("Canvas/Area/Button"));
        Assert.Equal(1, clicks());
        Assert.Equal(0, area.Begins);

        // At y = 1500 the swipe is far above the button, which spans y 500 to 620.
        ui.Host.Swipe(new Vector2(200, 1500), new Vector2(800, 1500));
        Assert.Equal((1, 1), (area.Begins, area.Ends));
        Assert.Equal(600, area.Travel.X, 3);
        Assert.Equal(1, clicks());

        // A swipe that starts on the button is still the area's: the drag handler is found above the button.
        var onButton = ui.Center(button);
        ui.Host.Swipe(onButton, onButton + new Vector2(-500, 0));
        Assert.Equal((2, 2), (area.Begins, area.Ends));
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(40, false)]
    public void AMoveShorterThanTheDragThresholdStillClicks(float distance, bool clicks)
    {
        var (ui, area, button, count) = SwipeAreaWithButton();
        using var _ = ui;
        var p = ui.Center(button);
        // One step makes the whole distance a single move. Even 40 stays on the button, whose
        // half-height is 60, so a missing click comes from the drag that began and not from
        // leaving the button. A move of exactly 10 already counts as a drag.
        ui.Host.Swipe(p, p + new Vector2(0, distance), steps: 1);
        Assert.Equal(clicks ? 1 : 0, count());
        Assert.Equal(clicks ? 0 : 1, area.Begins);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverTheSameObject()
    {
        using var ui = new UiScene();
        int a = 0, b = 0;
        var ba = UiScene.MakeButton("A", ui.Root, -300, 0, 200, 200, () => a++);
        var bb = UiScene.MakeButton("B", ui.Root, 300, 0, 200, 200, () => b++);
        // A is centred at x = 240 and B at x = 840. The presses land on A and then on empty
        // screen, while both releases are over B, so neither button gets both halves of a click.
        ui.Host.Press(ui.Center(ba));
        ui.Host.Release(ui.Center(bb));
        ui.Host.Press(new Vector2(10, 10));
        ui.Host.Release(ui.Center(bb));
        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void EventsArriveInGestureOrderAndLiftingLeavesTheObject()
    {
        using var ui = new UiScene();
        var img = UiScene.Add<Image>("Target", ui.Root, 0, 0, 400, 400);
        var probe = img.gameObject.AddComponent<PointerProbe>();
        ui.Host.Tap("Canvas/Target");
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, probe.Journal);

        // Sliding off while held: exit at once, then the release is not a click.
        probe.Journal.Clear();
        var c = ui.Center(img);
        ui.Host.Press(c);
        // A move of 5 is under the drag threshold and still inside the target, so it adds nothing
        // to the journal. The next one leaves the target and starts the drag.
        ui.Host.Press(c + new Vector2(0, 5));
        ui.Host.Press(c + new Vector2(0, 600));
        ui.Host.Release(c + new Vector2(0, 600));
        Assert.Equal(new[] { "enter", "down", "exit", "begin", "drag", "up", "end" }, probe.Journal);
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsTapsThroughAndOneThatForbidsInteractionStopsButtons()
    {
        using var ui = new UiScene();
        int under = 0, cover = 0;
        UiScene.MakeButton("Under", ui.Root, 0, 0, 400, 400, () => under++);
        var panel = UiScene.Stretch(UiScene.Rect("Panel", ui.Root, 0, 0, 0, 0));
        panel.gameObject.AddComponent<Image>();
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var coverButton = UiScene.MakeButton("Cover", panel, 0, 0, 400, 400, () => cover++);
        var at = ui.Center(coverButton);

        ui.Host.Tap(at);
        Assert.Equal((0, 1), (under, cover));

        group.blocksRaycasts = false;
        ui.Host.Tap(at);
        Assert.Equal((1, 1), (under, cover));
        Assert.False(ui.Events.lastRaycast.gameObject == coverButton.gameObject);

        group.blocksRaycasts = true;
        // The panel blocks raycasts again, so the disabled button still absorbs the tap and Under
        // gets nothing: both counts stay at 1.
        group.interactable = false;
        ui.Host.Tap(at);
        Assert.Equal((1, 1), (under, cover));
    }

    [Fact]
    public void LaterSiblingsAndHigherSortingAreHitFirst()
    {
        using var ui = new UiScene();
        var hits = new List<string>();
        UiScene.MakeButton("Back", ui.Root, 0, 0, 300, 300, () => hits.Add("back"));
        UiScene.MakeButton("Front", ui.Root, 50, 0, 300, 300, () => hits.Add("front"));
        // x = 540 lies in both buttons: Back spans 390 to 690 and Front 440 to 740.
        ui.Host.Tap(new Vector2(540, 960));

        // A second canvas made later but sorted lower stays underneath.
        var lowGo = new GameObject("Low", true);
        var low = lowGo.AddComponent<Canvas>();
        low.sortingOrder = -1;
        UiScene.MakeButton("LowButton", lowGo.transform, 0, 0, 1000, 1000, () => hits.Add("low"));
        ui.Host.Tap(new Vector2(540, 960));

        low.sortingOrder = 1;
        ui.Host.Tap(new Vector2(540, 960));
        Assert.Equal(new[] { "front", "front", "low" }, hits);
    }

    [Fact]
    public void PointerOverUiFollowsRaycastTargetsAndMasks()
    {
        using var ui = new UiScene();
        var mask = UiScene.Rect("Mask", ui.Root, 0, 0, 200, 200);
        mask.gameObject.AddComponent<RectMask2D>();
        // This image spans x 140 to 940, but the mask leaves only 440 to 640, so x = 840 below
        // probes the clipped part.
        var inner = UiScene.Add<Image>("Inner", mask, 0, 0, 800, 800);
        var deco = UiScene.Add<Image>("Deco", ui.Root, 0, 600, 200, 200);
        deco.raycastTarget = false;

        bool Over(float x, float y)
        {
            ui.Host.Press(new Vector2(x, y));
            ui.Host.Release(new Vector2(x, y));
            return ui.Events.IsPointerOverGameObject();
        }

        ui.Host.Press(new Vector2(540, 960));
        Assert.True(ui.Events.IsPointerOverGameObject());
        Assert.Same(inner.gameObject, ui.Events.lastRaycast.gameObject);
        ui.Host.Release(new Vector2(540, 960));
        Assert.False(Over(540 + 300, 960)); // inside the image, outside its mask
        Assert.False(Over(540, 960 + 600)); // not a raycast target
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheGestureGoesOn()
    {
        using var ui = new UiScene();
        int clicks = 0;
        // The throwing listener is registered first, so the count reaches 1 only if its exception
        // does not stop the listener after it.
        var b = UiScene.MakeButton("B", ui.Root, 0, 0, 300, 300, () => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => clicks++);
        ui.Host.Tap("Canvas/B");
        Assert.Equal(1, clicks);
        Assert.Contains(ui.Host.LogLines, l => l.ToString().Contains("boom"));
    }
}
