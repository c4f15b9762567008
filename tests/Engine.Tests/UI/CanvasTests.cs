/*
 * Checks how a canvas turns its tree into draw commands and pointer hits: scaling to the screen,
 * batching, clipping, nesting and world space. Most tests build a UiScene, step the host so that
 * layout is current, then let Draw emit the canvas into a new RenderContext and inspect the
 * meshes, commands and vertices. At the default screen of 1080 × 1920 one design unit is one
 * pixel; tests that must tell the two apart use another size. Taps sent through the host confirm
 * that hit areas agree with what is drawn.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

/// <summary>
/// Shares its xUnit collection with TweenPoolTests, so the two classes do not run at the same time.
/// </summary>
[Collection(AllocationCollection.Name)]
public class CanvasTests
{
    [Theory]
    [InlineData(1080, 1920, 1.0, 1920)]
    [InlineData(540, 960, 0.5, 1920)]
    [InlineData(1080, 2400, 1.0, 2400)]
    [InlineData(720, 1600, 0.6666667, 2400)]
    public void ScreenCanvasFollowsTheDesignWidth(float w, float h, float scale, float canvasHeight)
    {
        // The scale is the screen width over 1080, and the canvas height is the screen height over
        // that scale: 720 / 1080 = 0.6667 and 1600 / 0.6667 = 2400. The width in design units
        // therefore stays 1080.
        using var ui = new UiScene(w, h);
        var corner = UiScene.Rect("TopRight", ui.Root, -50, -50, 100, 100);
        corner.anchorMin = corner.anchorMax = Vector2.One;
        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.scaleFactor, 5);
        var r = ((RectTransform)ui.Root).rect;
        Assert.Equal(1080, r.width, 2);
        Assert.Equal(canvasHeight, r.height, 2);
        // 50 design units in from the top-right corner, in screen pixels.
        var c = ui.Center(corner);
        Assert.Equal(w - 50 * scale, c.X, 2);
        Assert.Equal(h - 50 * scale, c.Y, 2);
    }

    [Fact]
    public void ScaleIsRecomputedWhenTheScreenChanges()
    {
        using var ui = new UiScene();
        var b = UiScene.MakeButton("B", ui.Root, 0, 0, 200, 200);
        ui.Host.Step();
        ui.Host.Runtime.ScreenSize = new Vector2(540, 960);
        ui.Host.Step();
        Assert.Equal(0.5f, ui.Canvas.scaleFactor);
        Assert.Equal(new Vector2(270, 480), ui.Center(b));

        // Taps land in the new pixels.
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The 200-unit button is now 100 pixels wide and reaches 50 from its centre, so 45 hits
        // and 55 misses. With the old scale both taps would count.
        ui.Host.Tap(new Vector2(270 + 45, 480));
        ui.Host.Tap(new Vector2(270 + 55, 480));
        Assert.Equal(1, clicks);
    }

    private static Texture2D Tex(string name) => new(16, 16) { name = name };

    /// <summary>
    /// Emits this one canvas into an empty context, without the frame renderer. Step the host first
    /// after changing the tree, so that layout has run.
    /// </summary>
    private static RenderContext Draw(UiScene ui)
    {
        var ctx = new RenderContext { ScreenSize = ui.Host.Runtime.ScreenSize };
        ui.Canvas.Emit(ctx);
        return ctx;
    }

    [Fact]
    public void MeshesAreMappedToScreenPixelsWithGroupAlpha()
    {
        // Half the design width gives scale 0.5, so a mix-up of units and pixels shows in the
        // numbers.
        using var ui = new UiScene(540, 960);
        var atlas = Tex("atlas");
        var panel = UiScene.Rect("Panel", ui.Root, 0, 0, 600, 600);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = UiScene.Add<Image>("Img", panel, 100, 0, 200, 100);
        img.sprite = Sprite.Create(atlas);
        img.color = new Color(1, 1, 1, 0.5f);
        ui.Host.Step();

        var ctx = Draw(ui);
        var dl = ctx.DrawList;
        Assert.Single(dl.Commands);
        Assert.Same(atlas, dl.Commands[0].Texture);
        var xs = new List<float>();
        var ys = new List<float>();
        foreach (var v in dl.Vertices) { xs.Add(v.Position.X); ys.Add(v.Position.Y); }
        // Centre (270, 480) + 100 units right at scale 0.5; 200 × 100 units.
        Assert.Equal(270 + 50 - 50, xs.Min(), 3);
        Assert.Equal(270 + 50 + 50, xs.Max(), 3);
        Assert.Equal(480 - 25, ys.Min(), 3);
        Assert.Equal(480 + 25, ys.Max(), 3);
        Assert.Equal(64, dl.Vertices[0].Color.a); // 128 × 0.5
    }

    [Fact]
    public void AtlasedImagesBatchAroundOtherTexturesWithoutChangingWhatOverlaps()
    {
        using var ui = new UiScene();
        var atlas = Tex("atlas");
        var other = Tex("label");
        var sa = Sprite.Create(atlas);
        var so = Sprite.Create(other);
        // Ten rows, each: an atlas background, a label in another texture over it, an atlas icon beside it.
        for (int i = 0; i < 10; i++)
        {
            // Rows are 150 apart and 120 high, so they never touch. Within a row the label spans
            // -250 to 50 and the icon 250 to 350, so the icon can join the earlier atlas command
            // without passing under or over a label.
            var row = UiScene.Rect($"Row{i}", ui.Root, 0, 800 - i * 150, 800, 120);
            row.gameObject.AddComponent<Image>().sprite = sa;
            UiScene.Add<Image>("Label", row, -100, 0, 300, 80).sprite = so;
            UiScene.Add<Image>("Icon", row, 300, 0, 100, 100).sprite = sa;
        }
        ui.Host.Step();
        var dl = Draw(ui).DrawList;
        // Backgrounds and icons in one call, labels in another: overlapping labels still draw above their rows.
        Assert.Equal(2, dl.Commands.Count);
        Assert.Same(atlas, dl.Commands[0].Texture);
        Assert.Same(other, dl.Commands[1].Texture);
        // Three meshes in each of ten rows; batching lowers the number of commands, not of meshes.
        Assert.Equal(30, dl.MeshCount);

        // An atlas image over a label must draw after it.
        UiScene.Add<Image>("Badge", ui.Root.Find("Row0")!, -100, 0, 50, 50).sprite = sa;
        ui.Host.Step();
        dl = Draw(ui).DrawList;
        Assert.Equal(3, dl.Commands.Count);
        Assert.Same(atlas, dl.Commands[2].Texture);
        Assert.Equal(6, dl.Commands[2].IndexCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MasksClipAndCullWhatTheyHide(bool graphicMask)
    {
        using var ui = new UiScene();
        var mask = UiScene.Rect("Mask", ui.Root, 0, 0, 400, 200);
        if (graphicMask)
        {
            // The mask's own graphic only shapes the clip.
            mask.gameObject.AddComponent<Image>();
            mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        }
        else mask.gameObject.AddComponent<RectMask2D>();
        // Wider than the mask, so it is kept and cut. The next image is centred 500 up, far beyond
        // the mask's half height of 100, and gives no mesh at all; the third is not under the
        // mask.
        UiScene.Add<Image>("Inside", mask, 0, 0, 600, 100);
        UiScene.Add<Image>("Outside", mask, 0, 500, 100, 100);
        UiScene.Add<Image>("Free", ui.Root, 0, 700, 100, 100);
        ui.Host.Step();
        var dl = Draw(ui).DrawList;
        Assert.Equal(2, dl.MeshCount);
        // The mask in screen pixels: 400 × 200 around (540, 960) starts at 540 - 200 = 340 and 960
        // - 100 = 860.
        Assert.Equal(new Rect(340, 860, 400, 200), dl.Commands[0].Clip);
        Assert.Null(dl.Commands[^1].Clip);
    }

    [Fact]
    public void InactiveObjectsDisabledGraphicsAndSeparatelySortedCanvasesAreNotInTheParentsDraw()
    {
        using var ui = new UiScene();
        UiScene.Add<Image>("Shown", ui.Root, 0, 0, 100, 100);
        UiScene.Add<Image>("Off", ui.Root, 0, 0, 100, 100).enabled = false;
        UiScene.Add<Image>("Hidden", ui.Root, 0, 0, 100, 100).gameObject.SetActive(false);
        var nested = UiScene.Rect("Nested", ui.Root, 0, 0, 100, 100);
        var nc = nested.gameObject.AddComponent<Canvas>();
        UiScene.Add<Image>("InNested", nested, 0, 0, 100, 100);
        ui.Host.Step();
        // The two meshes are Shown and InNested: a nested canvas that does not override sorting is
        // still drawn by its parent.
        Assert.Equal(2, Draw(ui).DrawList.MeshCount);

        // Now the nested canvas is sorted on its own, so the parent's draw drops its image and the
        // runtime's rendering list must contain it instead.
        nc.overrideSorting = true;
        ui.Host.Step();
        Assert.Equal(1, Draw(ui).DrawList.MeshCount);
        Assert.True(ui.Host.Runtime.Rendering.Contains(nc));
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        using var ui = new UiScene();
        var sa = Sprite.Create(Tex("atlas"));
        var content = UiScene.Rect("List", ui.Root, 0, 0, 1000, 1800);
        content.gameObject.AddComponent<RectMask2D>();
        var layout = content.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(90, 90);
        for (int i = 0; i < 200; i++)
        {
            var b = UiScene.MakeButton($"B{i}", content, 0, 0, 90, 90);
            b.GetComponent<Image>()!.sprite = sa;
            UiScene.Add<Image>("Icon", b.transform, 0, 0, 40, 40).sprite = sa;
        }
        var ctx = new RenderContext { ScreenSize = ui.Host.Runtime.ScreenSize };
        var pointer = ui.Host.Runtime.Pointer;
        ui.Host.Press(new Vector2(500, 900));
        // Rounds before the measurement let the buffers grow to their working size. The context is
        // reused and only cleared, because a new one would allocate.
        for (int i = 0; i < 3; i++) { ui.Events.Dispatch(pointer); ctx.DrawList.Clear(); ui.Canvas.Emit(ctx); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            ui.Events.Dispatch(pointer);
            Canvas.ForceUpdateCanvases();
            ctx.DrawList.Clear();
            ui.Canvas.Emit(ctx);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 200 buttons and 200 icons. Seeing all of them shows that the zero above was not reached
        // by culling; sharing one texture and one clip, they fit a single command.
        Assert.Equal(400, ctx.DrawList.MeshCount);
        Assert.Single(ctx.DrawList.Commands);
    }

    [Fact]
    public void WorldSpaceCanvasIsDrawnAndHitThroughTheCamera()
    {
        using var host = new EngineHost();
        UITestPoints.Install(host);
        // An orthographic size of 5 shows 10 units over 1920 pixels, hence 192 a unit. At a canvas
        // scale of 0.01 the 100-unit button is one world unit, 192 pixels wide.
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 5f; // 192 pixels a unit
        var go = new GameObject("World", true);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        go.transform.position = new Vector3(1, 0, 0);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        int clicks = 0;
        var b = UiScene.MakeButton("B", go.transform, 0, 0, 100, 100, () => clicks++);
        host.Step();

        Assert.False(canvas.IsOverlay);
        var at = UITestPoints.ScreenPointOf(b.gameObject)!.Value;
        Assert.Equal(new Vector2(540 + 192, 960), at);
        // The button reaches 96 pixels from its centre, so 90 hits and 100 misses.
        host.Tap(at + new Vector2(90, 0));
        host.Tap(at + new Vector2(100, 0));
        Assert.Equal(1, clicks);

        // A world canvas needs the camera's matrix to reach pixels, and as Emit is called directly
        // here, the test supplies it.
        var ctx = new RenderContext { ScreenSize = host.Runtime.ScreenSize, WorldToScreen = Camera.main!.worldToScreenMatrix };
        canvas.Emit(ctx);
        var xs = new List<float>();
        foreach (var v in ctx.DrawList.Vertices) xs.Add(v.Position.X);
        Assert.Equal(540 + 192 - 96, xs.Min(), 2);
        Assert.Equal(540 + 192 + 96, xs.Max(), 2);
    }
}
