/*
 * Compares what a canvas draws from its kept mesh with what a forced rebuild draws, and counts
 * builds to see that an unchanged canvas is not rebuilt. Fixture sets up one UI tree with groups,
 * text, clips and a mask, and attaches a FrameRenderer, so that each host step leaves its result
 * in the draw list. The theory takes a change by name, lets Apply make it and draws one frame,
 * then checks that frame against Fresh. The other tests cover a running fade, a second canvas and
 * allocation in steady frames.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

/// <summary>
/// A canvas keeps its mesh while nothing under it changes; any change (moving, recolouring, text, activation,
/// re-parenting, clipping) is drawn on the next frame exactly as a fresh walk would draw it.
/// </summary>
public class CanvasMeshCacheTests
{
    /// <summary>
    /// Holds the tree the changes act on, with fields for the objects that Apply and the tests
    /// touch. It owns the UiScene and disposes it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UiScene Ui = new(540, 960);
        public readonly FrameRenderer Frames;
        public readonly RectTransform Left, Right, Clipped;
        public readonly Image Icon, HiddenIcon, Masked;
        public readonly Text Label;
        public readonly CanvasGroup Group, Inner;
        public readonly RectMask2D Clip;
        public readonly Mask Mask;
        public readonly Texture2D Atlas = new(16, 16) { name = "atlas" };

        public Fixture()
        {
            Frames = new FrameRenderer(Ui.Host.Runtime);
            Frames.Attach();
            var sprite = Sprite.Create(Atlas);
            Left = UiScene.Rect("Left", Ui.Root, -200, 0, 300, 600);
            Group = Left.gameObject.AddComponent<CanvasGroup>();
            Right = UiScene.Rect("Right", Ui.Root, 200, 0, 300, 600);
            Icon = UiScene.Add<Image>("Icon", Left, 0, 100, 100, 100);
            Icon.sprite = sprite;
            HiddenIcon = UiScene.Add<Image>("HiddenIcon", Left, 0, -100, 100, 100);
            HiddenIcon.sprite = sprite;
            // Starts inactive so that the "activate" case has something to bring into the drawing.
            HiddenIcon.gameObject.SetActive(false);
            var inner = UiScene.Rect("Inner", Left, 0, 0, 100, 50);
            inner.anchorMin = inner.anchorMax = new Vector2(0.5f, 0f); // follows the bottom edge of Left
            inner.anchoredPosition = new Vector2(0, 50);
            Inner = inner.gameObject.AddComponent<CanvasGroup>();
            // A group inside Group with its own alpha, so that both the product of the two and the
            // effect of ignoreParentGroups can be seen.
            Inner.alpha = 0.5f;
            UiScene.Add<Image>("Dim", Inner.transform, 0, 0, 100, 50);
            Label = UiScene.Add<Text>("Label", Right, 0, 200, 280, 60);
            Label.fontSize = 30;
            Label.text = "Coins 1,200";
            Clipped = UiScene.Rect("Clipped", Right, 0, -100, 200, 200);
            Clip = Clipped.gameObject.AddComponent<RectMask2D>();
            // Twice as wide as its clip, so the clip really cuts it and changes to the clip alter
            // what is drawn.
            var wide = UiScene.Add<Image>("Wide", Clipped, 0, 0, 400, 100);
            wide.sprite = sprite;
            Masked = UiScene.Add<Image>("Masked", Right, 0, -260, 100, 60);
            Mask = Masked.gameObject.AddComponent<Mask>();
            UiScene.Add<Image>("UnderMask", Masked.transform, 0, 0, 200, 40).color = Color.red;
            // Lets layout and the first builds settle, so that a build count read afterwards is
            // that of a steady canvas.
            Ui.Host.Step(3);
        }

        public int Builds => Ui.Canvas.MeshBuilds;

        /// <summary>
        /// Copies the lists, because a later render fills the same draw list again and would change
        /// an earlier result.
        /// </summary>
        public (Vertex[] Vertices, DrawCommand[] Commands) Drawn() => (Frames.DrawList.Vertices.ToArray(), Frames.DrawList.Commands.ToArray());

        /// <summary>What a walk of the tree as it stands draws.</summary>
        public (Vertex[] Vertices, DrawCommand[] Commands) Fresh()
        {
            // Dropping the mesh forces a rebuild, and Render draws without advancing the host, so
            // time and state stay as they were. This replaces the contents of the draw list: take
            // Drawn first when the kept result is needed.
            Ui.Canvas.ForgetMesh();
            Frames.Render();
            return Drawn();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "move parent", "resize parent", "recolour", "text", "deactivate", "activate", "disable graphic", "re-parent",
        "sibling order", "sprite", "destroy", "group alpha", "ignore parent groups", "clip off", "clip resized", "clip added",
        "mask graphic hidden", "screen size",
    };

    private static void Apply(Fixture f, string change)
    {
        switch (change)
        {
            case "move": f.Icon.rectTransform.anchoredPosition += new Vector2(13, -7); break;
            case "move parent": f.Left.anchoredPosition += new Vector2(0, 40); break;
            // Inner hangs from Left's bottom edge, so it moves although none of its own values
            // change: the height drops from 600 to 500 and the edge rises by 50.
            case "resize parent": f.Left.sizeDelta = new Vector2(300, 500); break;
            case "recolour": f.Icon.color = new Color(0.2f, 0.9f, 0.4f, 1f); break;
            case "text": f.Label.text = "Coins 98,765"; break;
            case "deactivate": f.Icon.gameObject.SetActive(false); break;
            case "activate": f.HiddenIcon.gameObject.SetActive(true); break;
            case "disable graphic": f.Icon.enabled = false; break;
            case "re-parent": f.Icon.transform.SetParent(f.Right, false); break;
            case "sibling order": f.Label.transform.SetAsLastSibling(); f.Clipped.SetAsFirstSibling(); f.Right.SetAsFirstSibling(); break;
            case "sprite": f.Icon.sprite = Sprite.Create(new Texture2D(8, 8) { name = "other" }); break;
            case "destroy": EngineObject.Destroy(f.Icon.gameObject); f.Ui.Host.Step(); break; // gone at the end of the frame
            case "group alpha": f.Group.alpha = 0.25f; break;
            // Group is dimmed and drawn one frame earlier, so the kept mesh holds Inner at 0.5 ×
            // 0.5 = 0.25. The flag alone must then bring it back to 0.5; without the step between,
            // the rebuild for the alpha would hide a missed flag.
            case "ignore parent groups": f.Group.alpha = 0.5f; f.Ui.Host.Step(); f.Inner.ignoreParentGroups = true; break;
            case "clip off": f.Clip.enabled = false; break;
            case "clip resized": f.Clipped.sizeDelta = new Vector2(120, 60); break;
            // Left reaches up to 300 units from its centre. The icon, 100 high and centred at 320,
            // spans 270 to 370, so the new clip cuts through it.
            case "clip added": f.Left.gameObject.AddComponent<RectMask2D>(); f.Icon.rectTransform.anchoredPosition = new Vector2(0, 320); break;
            case "mask graphic hidden": f.Mask.showMaskGraphic = false; break;
            case "screen size": f.Ui.Host.Runtime.ScreenSize = new Vector2(720, 1280); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeUnderAKeptMeshIsDrawnOnTheNextFrame(string change)
    {
        using var f = new Fixture();
        int builds = f.Builds;
        f.Ui.Host.Step(3);
        Assert.Equal(builds, f.Builds); // nothing changed: the mesh is kept
        var before = f.Drawn();

        Apply(f, change);
        f.Ui.Host.Step();
        var after = f.Drawn();
        // Guards the test itself: if the change altered nothing visible, a stale mesh would also
        // match the fresh one and the case would pass for no reason.
        Assert.False(before.Vertices.AsSpan().SequenceEqual(after.Vertices) && before.Commands.AsSpan().SequenceEqual(after.Commands),
            $"'{change}' changed nothing drawn; the case shows nothing");

        var fresh = f.Fresh();
        Assert.Equal(fresh.Vertices, after.Vertices);
        Assert.Equal(fresh.Commands, after.Commands);
    }

    [Fact]
    public void AFadingTintIsDrawnEveryFrameAndTheMeshIsKeptOnceItEnds()
    {
        using var f = new Fixture();
        f.Icon.CrossFadeColor(Color.black, 0.5f, true, true);
        var seen = new List<byte>();
        for (int i = 0; i < 10; i++)
        {
            f.Ui.Host.Step();
            // The icon fades towards black, so the lowest red among the vertices follows its tint.
            // A frame drawn from a stale mesh would repeat a value and fail the distinct count.
            seen.Add(f.Drawn().Vertices.Select(v => v.Color.r).Min());
        }
        Assert.Equal(seen.Count, seen.Distinct().Count());

        // One second outlasts the 0.5 s fade, so from here the build count must stand still.
        f.Ui.Host.RunFor(1f);
        int builds = f.Builds;
        f.Ui.Host.Step(3);
        Assert.Equal(builds, f.Builds);
        Assert.Equal(f.Fresh().Vertices, f.Drawn().Vertices);
    }

    [Fact]
    public void AChangeInOneCanvasRedrawsItAndASteadyKeptFrameAllocatesNothing()
    {
        using var f = new Fixture();
        var other = new GameObject("Other", true).AddComponent<Canvas>();
        other.sortingOrder = 1;
        var moved = UiScene.Add<Image>("Moved", other.transform, 0, 0, 50, 50);
        f.Ui.Host.Step(3);
        // Measured before anything is moved, over frames that only redraw kept meshes; the three
        // steps above take the one-time allocations.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        f.Ui.Host.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);

        moved.rectTransform.anchoredPosition = new Vector2(100, 100);
        f.Ui.Host.Step();
        var after = f.Drawn();
        // Fresh drops only the mesh of the fixture's own canvas, so the second canvas has to
        // forget its mesh here for the comparison to rebuild both.
        other.ForgetMesh();
        Assert.Equal(f.Fresh().Vertices, after.Vertices);
    }
}
