/*
 * Checks the order in which render sources are drawn: by sorting layer, then by order within the
 * layer, then by registration, with overlays after everything else. Sprites get a distinct id, and
 * the fixture's DrawOrder returns the ids in the order drawn, so each expectation reads as a list
 * from back to front. Later calls in a test show that changed keys take effect on the next frame.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

public class SpriteSortingTests
{
    [Fact]
    public void LayerThenOrderThenRegistration()
    {
        using var f = new RenderFixture();
        RenderFixture.Sprite("item-low", 1, layer: SortingLayers.Item, order: -5);
        RenderFixture.Sprite("default-high", 2, order: 10);
        RenderFixture.Sprite("default-first", 3, order: 0);
        RenderFixture.Sprite("default-second", 4, order: 0);
        RenderFixture.Sprite("default-below", 5, order: -1);
        RenderFixture.Sprite("item-high", 6, layer: SortingLayers.Item, order: 3);

        // The order counts only within a layer: id 1 has the lowest order of all, -5, yet follows
        // id 2 with 10, because Item lies above Default. Ids 3 and 4 tie at 0 and keep their
        // registration order.
        Assert.Equal(new byte[] { 5, 3, 4, 2, 1, 6 }, f.DrawOrder());
        Assert.Equal(6, f.Frames.SourceCount);
    }

    [Fact]
    public void ChangedKeysAndReEnablingResortNextFrame()
    {
        using var f = new RenderFixture();
        var a = RenderFixture.Sprite("a", 1);
        var b = RenderFixture.Sprite("b", 2);
        var c = RenderFixture.Sprite("c", 3);
        Assert.Equal(new byte[] { 1, 2, 3 }, f.DrawOrder());

        a.enabled = false;
        Assert.Equal(new byte[] { 2, 3 }, f.DrawOrder());
        a.enabled = true; // registered again: last among equals
        Assert.Equal(new byte[] { 2, 3, 1 }, f.DrawOrder());

        c.sortingOrder = -1;
        b.sortingLayerName = SortingLayers.Item;
        // c goes first with -1, a stays in Default at 0, and b is last in the higher layer.
        Assert.Equal(new byte[] { 3, 1, 2 }, f.DrawOrder());

        c.gameObject.SetActive(false);
        EngineObject.Destroy(b.gameObject);
        // Hiding c and destroying b both take them out; the frame is checked after a full step.
        f.Host.Step();
        Assert.Equal(new byte[] { 1 }, f.DrawOrder());
    }

    [Fact]
    public void UnknownLayerDrawsInDefaultUntilItIsDefined()
    {
        using var f = new RenderFixture();
        // Layers are defined through static calls and may outlast a test, so a random name makes
        // sure this one is still unknown.
        string late = "Late." + Guid.NewGuid().ToString("N");
        var top = RenderFixture.Sprite("late", 1, layer: late);
        RenderFixture.Sprite("item", 2, layer: SortingLayers.Item);
        RenderFixture.Sprite("default", 3, order: 1);
        Assert.Equal(0, top.sortingLayerValue);
        Assert.Equal(late, top.sortingLayerName);
        // Value 0 places the sprite in Default, where its order 0 comes before the 1 of id 3.
        Assert.Equal(new byte[] { 1, 3, 2 }, f.DrawOrder());

        int id = SortingLayer.Define(late);
        Assert.Equal(id, top.sortingLayerID);
        // The sprite was not touched: it kept the name, which now resolves to a layer above Item.
        Assert.Equal(new byte[] { 3, 2, 1 }, f.DrawOrder());

        top.sortingLayerID = SortingLayer.NameToID(SortingLayers.Item);
        Assert.Equal(SortingLayers.Item, top.sortingLayerName);
        top.sortingLayerName = null!;
        Assert.Equal(SortingLayer.DefaultName, top.sortingLayerName);
    }

    [Fact]
    public void ItemLayerIsAboveDefault()
    {
        // No fixture is created here, so the layers have to be set up by hand.
        SortingLayers.Setup();
        Assert.True(SortingLayer.GetLayerValueFromName(SortingLayers.Item) > SortingLayer.GetLayerValueFromName(SortingLayers.Default));
        Assert.Equal(0, SortingLayer.GetLayerValueFromName(SortingLayers.Default));
    }

    /// <summary>
    /// Draws one quad with all corners at the origin. It covers nothing, but leaves vertices whose
    /// red byte is the id that DrawOrder reports.
    /// </summary>
    private sealed class Overlay(byte id, int order) : IRenderSource
    {
        public int SortingLayerValue => 0;
        public int SortingOrder => order;
        public bool IsOverlay => true;

        public void Emit(RenderContext context)
        {
            var v = new Vertex(Vector2.Zero, Vector2.Zero, new Color32(id, 0, 0, 255));
            context.DrawList.AddQuad(null, v, v, v, v);
        }
    }

    [Fact]
    public void OverlaySourcesDrawAfterEveryCameraSourceByTheirOrder()
    {
        using var f = new RenderFixture();
        f.Host.Runtime.Rendering.Add(new Overlay(10, order: 5));
        f.Host.Runtime.Rendering.Add(new Overlay(11, order: -100));
        RenderFixture.Sprite("item", 1, layer: SortingLayers.Item, order: 1000);
        RenderFixture.Sprite("default", 2);
        // Id 11 has order -100 and still follows the sprite with 1000; the order only ranks
        // overlays among themselves.
        Assert.Equal(new byte[] { 2, 1, 11, 10 }, f.DrawOrder());
    }
}
