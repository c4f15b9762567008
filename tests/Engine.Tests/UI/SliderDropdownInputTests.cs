/*
 * Checks Slider, Dropdown and InputField through simulated taps, swipes and typing. A builder for
 * each control wires up its parts; those for the dropdown and the input field also attach
 * listeners that append to lists, so tests can compare the run of events as well as the final
 * state. Typed text goes through the static TextInput and reaches the field that has focus.
 * Positions are screen pixels around the centre (540, 960), which puts the slider's track at x 140
 * to 940.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

public class SliderDropdownInputTests
{
    /// <summary>An 800-wide slider at the screen centre with a fill and a 40-wide handle.</summary>
    private static Slider MakeSlider(UiScene ui)
    {
        var rt = UiScene.Rect("Slider", ui.Root, 0, 0, 800, 60);
        // Fill and handle each get a parent as wide as the track, because the slider places them
        // by anchors, which are fractions of the parent: a value of 0.75 puts the fill's right
        // anchor at 0.75.
        var fillArea = UiScene.Stretch(UiScene.Rect("Fill Area", rt, 0, 0, 0, 0));
        var fill = UiScene.Stretch(UiScene.Rect("Fill", fillArea, 0, 0, 0, 0));
        fill.gameObject.AddComponent<Image>();
        var area = UiScene.Stretch(UiScene.Rect("Handle Slide Area", rt, 0, 0, 0, 0));
        var handle = UiScene.Rect("Handle", area, 0, 0, 40, 0);
        handle.gameObject.AddComponent<Image>();
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        return s;
    }

    [Fact]
    public void DraggingTheHandleSetsTheValueAndPressingTheTrackJumpsToIt()
    {
        using var ui = new UiScene();
        var s = MakeSlider(ui);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        s.value = 0.5f;
        ui.Host.Step();
        var handle = ui.Center(s.handleRect!);
        Assert.Equal(540, handle.X, 3);

        // Grabbed 10 px right of the handle's centre: the grip point stays under the finger.
        ui.Host.Swipe(handle + new Vector2(10, 0), handle + new Vector2(210, 0), steps: 4);
        // 200 pixels of travel on the 800-wide track add 0.25. Had the value followed the finger
        // itself, x = 750 would give 610 / 800 = 0.7625.
        Assert.Equal(0.75f, s.value, 4);
        Assert.Equal(0.75f, s.fillRect!.anchorMax.X, 4);
        Assert.Equal(540 + 200, ui.Center(s.handleRect!).X, 3);
        Assert.Equal(0.75f, values[^1], 4);

        // The tap is 80 pixels from the track's left end, and 80 / 800 = 0.1.
        ui.Host.Tap(new Vector2(140 + 80, 960));
        Assert.Equal(0.1f, s.value, 4);

        s.wholeNumbers = true;
        s.maxValue = 10;
        // 0.66 of the range 0 to 10 is 6.6, which whole numbers round to 7.
        ui.Host.Swipe(new Vector2(140, 960), new Vector2(140 + 0.66f * 800, 960));
        Assert.Equal(7f, s.value);
        s.value = 99;
        Assert.Equal(10f, s.value);
    }

    private static (UiScene Ui, Dropdown Drop, Text Caption, List<int> Events) MakeDropdown(bool withTemplate)
    {
        var ui = new UiScene();
        var rt = UiScene.Rect("Drop", ui.Root, 0, 0, 400, 80);
        rt.gameObject.AddComponent<Image>();
        var caption = UiScene.Stretch(UiScene.Rect("Label", rt, 0, 0, 0, 0)).gameObject.AddComponent<Text>();
        // The caption takes no raycasts, so a tap on it lands on the dropdown's own image.
        caption.raycastTarget = false;
        var d = rt.gameObject.AddComponent<Dropdown>();
        d.captionText = caption;
        // Without a template the dropdown still has to open a list; the tapping test runs both
        // ways.
        if (withTemplate)
        {
            var template = UiScene.Rect("Template", rt, 0, -200, 400, 300);
            template.gameObject.AddComponent<Image>();
            var content = UiScene.Rect("Content", template, 0, 0, 400, 300);
            var item = UiScene.Rect("Item", content, 0, 100, 400, 80);
            item.gameObject.AddComponent<Image>();
            var itemLabel = UiScene.Stretch(UiScene.Rect("Item Label", item, 0, 0, 0, 0)).gameObject.AddComponent<Text>();
            itemLabel.raycastTarget = false;
            item.gameObject.AddComponent<Toggle>();
            d.template = template;
            d.itemText = itemLabel;
        }
        d.AddOptions(new List<string> { "Easy", "Normal", "Hard" });
        // Listening starts after the options are in, so the list holds only changes the test
        // itself causes.
        var events = new List<int>();
        d.onValueChanged.AddListener(events.Add);
        ui.Host.Step();
        return (ui, d, caption, events);
    }

    [Fact]
    public void SettingTheValueWithoutNotifyUpdatesTheCaptionSilently()
    {
        var (ui, d, caption, events) = MakeDropdown(false);
        using var _ = ui;
        Assert.Equal("Easy", caption.text);
        d.SetValueWithoutNotify(2);
        Assert.Equal(("Hard", 2), (caption.text, d.value));
        Assert.Empty(events);
        // The first 1 is a change and is reported, the second is not, and 7 is cut to the last
        // index, 2.
        d.value = 1;
        d.value = 1;
        d.value = 7;
        Assert.Equal(new[] { 1, 2 }, events);
        Assert.Equal("Hard", caption.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TappingOpensTheListAndTappingAnItemChoosesIt(bool withTemplate)
    {
        var (ui, d, caption, events) = MakeDropdown(withTemplate);
        using var _ = ui;
        Assert.True(ui.Host.Tap("Canvas/Drop"));
        Assert.True(d.IsExpanded);
        var item = GameObject.Find("Item 1: Normal");
        Assert.NotNull(item);
        ui.Host.Tap(ui.Center(item!.transform));
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 1 }, events);
        Assert.Equal("Normal", caption.text);
        // IsExpanded turns false at once, but the list object is expected to be gone only after a
        // frame.
        ui.Host.Step();
        Assert.Null(GameObject.Find("Dropdown List"));

        // A tap outside closes the list and changes nothing.
        ui.Host.Tap("Canvas/Drop");
        Assert.True(d.IsExpanded);
        ui.Host.Tap(new Vector2(50, 50));
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 1 }, events);
    }

    private static (UiScene Ui, InputField Field, List<string> Changes, List<string> Ends) MakeInput(int limit)
    {
        // The caller disposes the scene. A limit of 0 leaves the text uncut, and the Elsewhere
        // button gives tests something to press outside the field.
        var ui = new UiScene();
        var rt = UiScene.Rect("Name", ui.Root, 0, 0, 600, 100);
        rt.gameObject.AddComponent<Image>();
        var label = UiScene.Stretch(UiScene.Rect("Text", rt, 0, 0, 0, 0)).gameObject.AddComponent<Text>();
        label.raycastTarget = false;
        var f = rt.gameObject.AddComponent<InputField>();
        f.textComponent = label;
        f.characterLimit = limit;
        var changes = new List<string>();
        var ends = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ends.Add);
        UiScene.MakeButton("Elsewhere", ui.Root, 0, 600, 200, 100);
        ui.Host.Step();
        return (ui, f, changes, ends);
    }

    [Fact]
    public void TypingIsCutAtTheCharacterLimitAndTheEditEndsOnSubmit()
    {
        var (ui, f, changes, ends) = MakeInput(5);
        using var _ = ui;
        // Nothing has focus yet, so this text is dropped.
        TextInput.Type("ignored");
        Assert.Equal("", f.text);

        ui.Host.Tap("Canvas/Name");
        Assert.True(f.isFocused);
        TextInput.Type("Zol");
        // Zol leaves room for two more characters, so va is taken and the rest is dropped.
        TextInput.Type("vane!");
        Assert.Equal("Zolva", f.text);
        Assert.Equal("Zolva", f.textComponent!.text);
        TextInput.Backspace();
        // Backspaces inside typed text act as deletions: Zolv becomes Zo, then é is added. The
        // whole call raises one change, as the list below shows.
        TextInput.Type("\b\bé");
        Assert.Equal("Zoé", f.text);
        TextInput.Submit();
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Zoé" }, ends);
        Assert.Equal(new[] { "Zol", "Zolva", "Zolv", "Zoé" }, changes);

        // The limit also holds for text set by code.
        f.text = "abcdefgh";
        Assert.Equal("abcde", f.text);
    }

    [Fact]
    public void PressingElsewhereEndsTheEditAndIntegerFieldsKeepDigits()
    {
        var (ui, f, _, ends) = MakeInput(0);
        using var _u = ui;
        f.contentType = InputField.ContentType.IntegerNumber;
        ui.Host.Tap("Canvas/Name");
        // The letter and the second minus are rejected, and the carriage return submits, ending
        // the edit with -123.
        TextInput.Type("-1a2-3\r");
        Assert.Equal("-123", f.text);
        Assert.Equal(new[] { "-123" }, ends);

        ui.Host.Tap("Canvas/Name");
        // Focusing the field again keeps its text, and typing goes on at the end.
        TextInput.Type("4");
        ui.Host.Tap("Canvas/Elsewhere");
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "-123", "-1234" }, ends);

        // Deleting never leaves half a character behind.
        f.contentType = InputField.ContentType.Standard;
        // The emoji lies beyond U+FFFF and takes two chars, so a single Backspace has to remove
        // both.
        f.text = "a\U0001F600";
        ui.Host.Tap("Canvas/Name");
        TextInput.Backspace();
        Assert.Equal("a", f.text);
    }
}
