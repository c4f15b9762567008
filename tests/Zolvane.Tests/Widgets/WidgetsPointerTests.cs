/*
 * Checks the button components that react to pointer events: the press animation with its sound,
 * the hiding of a child, and the cover that takes a press. Most tests send touches through the
 * host so that hit testing and event routing take part; some call the handlers directly to produce
 * sequences a real pointer would not. The recording audio backend counts clicks, and waits of 0.2
 * seconds let the scale tween finish.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

public sealed class WidgetsPointerTests : IDisposable
{
    private const string ClickSound = "按键音";
    private readonly WidgetsScene m_S = new();

    /// <summary>
    /// The sound service has to exist before any press, since the tests count the click clip it
    /// plays.
    /// </summary>
    public WidgetsPointerTests() => m_S.AddMusic();

    public void Dispose() => m_S.Dispose();

    private (RectTransform Button, ButtonOnClickAnim Anim) PressableButton(float scale = 2f)
    {
        var rt = m_S.ImageRect("Btn_Start");
        // Set before the component is added, because the scale at waking is the one it later
        // restores; 2 rather than 1 shows that it is not reset to a fixed size.
        rt.localScale = new Vector3(scale);
        return (rt, rt.gameObject.AddComponent<ButtonOnClickAnim>());
    }

    [Fact]
    public void ButtonOnClickAnimShrinksOnPressWithTheClickSoundAndGrowsBackOnRelease()
    {
        var (rt, anim) = PressableButton();
        var p = m_S.Center(rt);

        m_S.Host.Press(p);
        Assert.Equal(1, m_S.Audio.PlayCount(ClickSound));
        Assert.True(anim.m_IsScale);
        m_S.Host.RunFor(0.2f);
        // The pressed scale is nine tenths of the wake scale: 2 × 0.9 = 1.8.
        Assert.Equal(1.8f, rt.localScale.X, 0.001f);

        m_S.Host.Release(p);
        Assert.False(anim.m_IsScale);
        m_S.Host.RunFor(0.2f);
        Assert.Equal(new Vector3(2f), rt.localScale);
        Assert.Equal(1, m_S.Audio.PlayCount(ClickSound));
    }

    [Fact]
    public void ButtonOnClickAnimPressedTwiceShrinksOnceAndRestoresTheWakeScale()
    {
        var (rt, anim) = PressableButton();
        anim.OnPointerDown(new PointerEventData(m_S.Events));
        m_S.Host.RunFor(0.2f);
        // A second press without a release has to change nothing: no further shrink below 1.8 and
        // no second sound.
        anim.OnPointerDown(new PointerEventData(m_S.Events));
        m_S.Host.RunFor(0.2f);
        Assert.Equal(1.8f, rt.localScale.X, 0.001f);
        Assert.Equal(1, m_S.Audio.PlayCount(ClickSound));

        rt.localScale = new Vector3(1.5f); // whatever the scale at the press, the wake scale comes back
        anim.OnPointerUp(new PointerEventData(m_S.Events));
        m_S.Host.RunFor(0.2f);
        Assert.Equal(new Vector3(2f), rt.localScale);
    }

    [Fact]
    public void ButtonOnClickAnimRestoresWhenThePointerLeavesAndIgnoresALeaveWithoutAPress()
    {
        var (rt, anim) = PressableButton();
        anim.OnPointerExit(new PointerEventData(m_S.Events));
        m_S.Host.RunFor(0.2f);
        Assert.Equal(new Vector3(2f), rt.localScale);
        // No tween may even start, since one that ran from 2 to 2 would pass the scale check
        // unseen.
        Assert.Equal(0, m_S.Host.Runtime.Tweens.ActiveCount);

        // Pressed, then dragged off the button (onto empty screen) while held.
        var p = m_S.Center(rt);
        m_S.Host.Press(p);
        m_S.Host.RunFor(0.2f);
        // The button is 100 high at scale 2, so it reaches 100 above its centre; 600 is clear of
        // it. The pointer stays down, so the restore comes from leaving and not from a release.
        m_S.Host.Runtime.Pointer.Enqueue(true, new Vector2(p.X, p.Y + 600));
        m_S.Host.Step(2);
        Assert.False(anim.m_IsScale);
        m_S.Host.RunFor(0.2f);
        Assert.Equal(new Vector3(2f), rt.localScale);
        m_S.Host.Release(new Vector2(p.X, p.Y + 600));
    }

    [Fact]
    public void ADisabledButtonOnClickAnimGetsNoPressAndDisablingAPressedOneDropsThePressedLook()
    {
        var (rt, anim) = PressableButton();
        var p = m_S.Center(rt);
        anim.enabled = false;
        m_S.Host.Tap(p);
        m_S.Host.RunFor(0.2f);
        Assert.Equal(new Vector3(2f), rt.localScale);
        Assert.Equal(0, m_S.Audio.PlayCount(ClickSound));

        anim.enabled = true;
        m_S.Host.Press(p);
        // Stops partway through the shrink, so disabling has to deal with a tween that is still
        // running.
        m_S.Host.RunFor(0.05f);
        anim.enabled = false; // e.g. the wheel's start button switched off while held
        m_S.Host.RunFor(0.2f);
        Assert.Equal(new Vector3(2f), rt.localScale);
        Assert.False(anim.m_IsScale);
        m_S.Host.Release(p);
    }

    [Fact]
    public void ButtonOnClickHidesItsFirstChildWhilePressed()
    {
        var rt = m_S.ImageRect("Btn_Buy");
        rt.gameObject.AddComponent<ButtonOnClick>();
        // Glow is the button's first child, the one the component switches off and on.
        var glow = WidgetsScene.Rect("Glow", rt, 0, 0, 10, 10).gameObject;
        var p = m_S.Center(rt);

        m_S.Host.Press(p);
        Assert.False(glow.activeSelf);
        m_S.Host.Release(p);
        Assert.True(glow.activeSelf);
    }

    [Fact]
    public void ButtonUpHandlerTakesThePressSoTheButtonBelowItIsNotClicked()
    {
        int clicks = 0;
        var buttonRt = m_S.ImageRect("Btn_Back", w: 400, h: 400);
        buttonRt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // The cover is a child of the button and the same size, so it receives the touch first.
        var cover = m_S.ImageRect("Cover", buttonRt, w: 400, h: 400);

        m_S.Host.Tap(m_S.Center(cover));
        Assert.Equal(1, clicks); // the press bubbles up to the button

        cover.gameObject.AddComponent<ButtonUpHandler>();
        m_S.Host.Tap(m_S.Center(cover));
        // The count stays at 1 because the cover now handles the press itself and it no longer
        // bubbles up.
        Assert.Equal(1, clicks);
    }
}
