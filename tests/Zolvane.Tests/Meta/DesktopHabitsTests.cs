/*
 * Checks the keyboard and mouse wheel behaviour of the main screen by feeding input to the
 * headless runtime and running simulated time until the screen has reacted. Escape works on one
 * layer per press: it closes what is on top, and opens the menu when nothing is open. The wheel
 * acts on the list under the pointer and stops at the ends of its content.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class DesktopHabitsTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new();

    public DesktopHabitsTests()
    {
        // The launch screens must be gone first, because Escape does nothing while they show.
        m_Fx.RunFor(0.1f);
        m_Fx.Main.m_GO_FirstLoginPanel!.SetActive(false);
        m_Fx.Main.CloseLoading();
    }

    public void Dispose() => m_Fx.Dispose();

    private void Esc()
    {
        m_Fx.Host.Runtime.Keys.Press(KeyCode.Escape);
        // Leaves time for a panel to finish closing or opening before the test looks at it.
        m_Fx.RunFor(0.6f);
    }

    [Fact]
    public void EscClosesTheTopmostPopUpOrPanelAndOtherwiseOpensTheMenu()
    {
        Esc();
        Assert.True(UIMenu.Instance!.gameObject.activeSelf);
        UIMenu.Instance.m_Btn_Setting!.onClick.Invoke();
        m_Fx.RunFor(0.5f);
        Assert.True(UISetting.Instance!.gameObject.activeSelf);
        UIToast.Instance!.SetText("Hello", 2);
        m_Fx.RunFor(0.4f);

        Esc();
        Assert.False(UIToast.Instance.gameObject.activeSelf);
        Assert.True(UISetting.Instance.gameObject.activeSelf);
        Esc();
        Assert.False(UISetting.Instance.gameObject.activeSelf);

        m_Fx.Main.ShowShop(1);
        m_Fx.RunFor(0.6f);
        Esc();
        Assert.Equal(MainPanelIndex.Island, m_Fx.Main.m_CurrentPanel);
        // The menu staying shut shows that the press was used up by leaving the shop.
        Assert.False(UIMenu.Instance.gameObject.activeSelf);
    }

    [Fact]
    public void EscLeavesTheLaunchScreensAlone()
    {
        // Puts back the loading screen that the constructor closed, to imitate a launch in
        // progress.
        m_Fx.Main.m_GO_Loading!.SetActive(true);
        Esc();
        Assert.False(UIMenu.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void TheWheelScrollsTheListUnderThePointerWithinItsContent()
    {
        var panel = m_Fx.Main.m_TF_MainPanel!;
        var view = Zolvane.Scenes.UiKit.Place("List", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.01f);
        var content = Zolvane.Scenes.UiKit.Node("Content", view);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // Both vertical anchors sit at the top, so 2000 is the full height; a 600 high view leaves
        // 1400 to scroll.
        content.sizeDelta = new Vector2(0, 2000);
        var list = view.gameObject.AddComponent<ScrollRect>();
        list.content = content;
        list.horizontal = false;
        list.movementType = ScrollRect.MovementType.Clamped;
        m_Fx.RunFor(0.1f);
        list.verticalNormalizedPosition = 1f;
        m_Fx.RunFor(0.1f);

        var pointer = m_Fx.Host.Runtime.Pointer;
        pointer.Enqueue(false, new Vector2(540, 960));
        pointer.AddScroll(-2);
        m_Fx.RunFor(0.1f);
        // Two notches of 160 move 320 of 1400, so the position falls from 1 to about 0.77.
        Assert.Equal(1f - 2 * 160f / 1400f, list.verticalNormalizedPosition, 2);
        // Forty notches would be 6400, far beyond the content, so the position must stop at 0.
        pointer.AddScroll(-40);
        m_Fx.RunFor(0.1f);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);

        // Away from the list the wheel moves nothing.
        pointer.Enqueue(false, new Vector2(540, 200));
        // Scrolls upward on purpose: the list is at its bottom, where a downward scroll would
        // change nothing even if it reached the list.
        pointer.AddScroll(5);
        m_Fx.RunFor(0.1f);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
    }
}
