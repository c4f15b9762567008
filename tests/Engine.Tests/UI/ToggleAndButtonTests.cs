/*
 * Drives toggles, toggle groups and buttons through a headless UiScene and checks what they report
 * and how they are tinted. Tabs builds the scene for the two group tests, while the button tests
 * build their own. Input goes in through the host, as taps on a path below "Canvas" or a press and
 * release at a screen point. The results are read back from isOn, the recorded events, the click
 * counter and currentTint.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

public class ToggleAndButtonTests
{
    /// <summary>
    /// Builds three toggles in one group and a shared list that records their changes in the order
    /// they are reported. The scene is handed over undisposed, so the caller owns it and must
    /// dispose it.
    /// </summary>
    private static (UiScene Ui, ToggleGroup Group, Toggle[] Toggles, List<string> Events) Tabs(bool allowSwitchOff)
    {
        var ui = new UiScene();
        var group = ui.Root.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var events = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres at -300, 0 and 300 with a width of 200 leave gaps of 100, so a tap on one
            // tab can't land on its neighbour.
            var rt = UiScene.Rect($"Tab{i}", ui.Root, -300 + 300 * i, 0, 200, 100);
            rt.gameObject.AddComponent<Image>();
            var check = UiScene.Add<Image>("Check", rt, 0, 0, 50, 50);
            var t = rt.gameObject.AddComponent<Toggle>();
            t.graphic = check;
            // Without a transition the check's alpha is already 0 or 1 right after a tap, which
            // the tint assertions depend on.
            t.toggleTransition = Toggle.ToggleTransition.None;
            t.group = group;
            // The listener needs its own copy: a for loop has one i, which would be 3 by the time
            // a listener runs.
            int k = i;
            t.onValueChanged.AddListener(on => events.Add($"{k}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        ui.Host.Step();
        return (ui, group, toggles, events);
    }

    [Fact]
    public void GroupKeepsExactlyOneToggleOn()
    {
        var (ui, group, t, events) = Tabs(false);
        using var _ = ui;
        Assert.Equal(new[] { true, false, false }, t.Select(x => x.isOn));

        // Drops whatever building the scene and switching on the first tab reported, so only the
        // tap is compared.
        events.Clear();
        ui.Host.Tap("Canvas/Tab2");
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.isOn));
        // The order matters: the old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "0:off", "2:on" }, events);
        Assert.Equal(0f, t[0].graphic!.currentTint.a);
        Assert.Equal(1f, t[2].graphic!.currentTint.a);

        // The last one on stays on, and nothing is reported.
        events.Clear();
        ui.Host.Tap("Canvas/Tab2");
        // Setting the property from code is refused just like the tap before it.
        t[2].isOn = false;
        Assert.True(t[2].isOn);
        Assert.Empty(events);
        Assert.Same(t[2], group.GetFirstActiveToggle());
    }

    [Fact]
    public void GroupThatAllowsSwitchOffLetsTheLastOneGo()
    {
        var (ui, group, t, events) = Tabs(true);
        using var _ = ui;
        Assert.False(group.AnyTogglesOn());
        ui.Host.Tap("Canvas/Tab1");
        ui.Host.Tap("Canvas/Tab1");
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "1:on", "1:off" }, events);
        // Changes the state without a new event, so the list still holds the two entries from the
        // taps.
        t[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "1:on", "1:off" }, events);
    }

    [Fact]
    public void ButtonTintsOnPressAndWhenDisabledAndIgnoresTapsWhileNotInteractable()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var b = UiScene.MakeButton("B", ui.Root, 0, 0, 300, 300, () => clicks++);
        // With no fade the tint is at its target as soon as the state changes, so it can be
        // compared without stepping through time.
        b.colors = b.colors with { fadeDuration = 0 };
        var g = b.targetGraphic!;
        ui.Host.Step();
        Assert.Equal(Color.white, g.currentTint);

        // Press and release are sent apart so that the pressed tint can be seen between them; the
        // click is counted after the release.
        ui.Host.Press(ui.Center(b));
        Assert.Equal(b.colors.pressedColor, g.currentTint);
        ui.Host.Release(ui.Center(b));
        Assert.Equal(Color.white, g.currentTint);
        Assert.Equal(1, clicks);

        b.interactable = false;
        Assert.Equal(b.colors.disabledColor, g.currentTint);
        ui.Host.Tap("Canvas/B");
        Assert.Equal(1, clicks);
        Assert.Equal(Color.white, g.color); // the tint never touches the graphic's own colour
    }

    [Fact]
    public void ClonedButtonStartsWithoutTheOriginalsListeners()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var b = UiScene.MakeButton("B", ui.Root, -300, 0, 300, 300, () => clicks++);
        var copy = EngineObject.Instantiate(b.gameObject, ui.Root).GetComponent<Button>()!;
        copy.name = "Copy";
        // Moves the copy off the first button: they now cover x from -450 to -150 and from 150 to
        // 450, so each tap can reach one button only.
        copy.rectTransform.anchoredPosition = new Vector2(300, 0);
        // The listener was added at run time, and the clone gets an event object of its own that
        // starts empty.
        Assert.Equal(0, copy.onClick.ListenerCount);
        Assert.NotSame(b.onClick, copy.onClick);
        ui.Host.Tap("Canvas/Copy");
        Assert.Equal(0, clicks);
        ui.Host.Tap("Canvas/B");
        Assert.Equal(1, clicks);
    }
}
