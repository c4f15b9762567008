/*
 * Drives the click effect through the host's pointer and counts the objects that appear under the
 * Effects transform. Effects come from a pool keyed by OnclickEffect.PoolKey, so the tests look at
 * both the visible children and the pool's cache. The constructor builds a new scene for each
 * test, and Dispose ends its host.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

public sealed class WidgetsClickEffectTests : IDisposable
{
    private readonly WidgetsScene m_S = new();
    private readonly GameObject m_Template;
    private readonly Transform m_Parent;

    public WidgetsClickEffectTests()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        m_Template = new GameObject("ClickEffectTemplate");
        m_Template.SetActive(false);
        m_Parent = new GameObject("Effects").transform;
        var fx = new GameObject("OnclickEffect").AddComponent<OnclickEffect>();
        (fx.m_GO_ClickEffect, fx.m_TF_Parent) = (m_Template, m_Parent);
        // Centred on the 1080 × 1920 canvas, this image spans 340 to 740 by 760 to 1160, so (540,
        // 960) touches the UI and (50, 50) misses it.
        m_S.ImageRect("Btn_Play", w: 400, h: 400);
    }

    public void Dispose() => m_S.Dispose();

    private int Shown() => m_Parent.Children.Count(c => c.gameObject.activeSelf);

    [Fact]
    public void AHeldTouchOverTheUiShowsOneEffectAFrameUnderTheFingerEachForASecond()
    {
        var p = new Vector2(540, 960);
        m_S.Host.Press(p);
        m_S.Host.Step(2);
        // Press runs a frame of its own, so with the two steps three frames have each added an
        // effect.
        Assert.Equal(3, Shown());
        var world = Camera.main!.ScreenToWorldPoint(new Vector3(p, 0));
        Assert.All(m_Parent.Children, c =>
        {
            Assert.Equal(OnclickEffect.PoolKey, c.name);
            Assert.Equal(new Vector3(world.X, world.Y, 0), c.position);
        });

        m_S.Host.Release(p);  // the release frame still counts as a touch
        m_S.Host.RunFor(1.1f);
        Assert.Equal(0, Shown());

        // Given back a second ago: reused rather than made again.
        m_S.Host.RunFor(1f);
        m_S.Host.Tap(p);
        // Three held frames and the release frame made four objects; the tap has to draw on those,
        // so the count stays.
        Assert.Equal(4, m_Parent.childCount);
        Assert.Equal(4, MyGameObjectPool.Instance.cache[OnclickEffect.PoolKey].Count);
    }

    [Fact]
    public void ATouchOffTheUiShowsNothing()
    {
        m_S.Host.Tap(new Vector2(50, 50));
        m_S.Host.Step();
        Assert.Equal(0, m_Parent.childCount);
    }
}
