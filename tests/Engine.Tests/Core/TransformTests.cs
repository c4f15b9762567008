/*
 * Checks the transform hierarchy: world and local coordinates, parenting, lookup by path, sibling
 * order, and the anchor layout of RectTransform. Each test builds a small tree inside its own
 * EngineHost, changes one part and reads values back through other properties, so a stale cached
 * value or a wrong conversion shows up as a difference. Near compares positions with a small
 * tolerance, because rotations leave rounding errors.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPositionFollowsParentsScaleRotationAndTranslation()
    {
        using var host = new EngineHost();
        var parent = new GameObject("P").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 1);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1,0,0) becomes (2,0,0), turns by 90
        // degrees to (0,2,0) and moves to (10,2,0).
        Near(new Vector3(10, 2, 0), child.position);

        parent.localPosition = new Vector3(0, 0, 0);
        Near(new Vector3(0, 2, 0), child.position); // cached world matrix refreshed

        child.position = new Vector3(5, 5, 0);
        Near(new Vector3(5, 5, 0), child.position);
        // Setting the world position runs the parent's transform backwards: (5,5) turned by -90
        // degrees is (5,-5), and halved it is (2.5,-2.5).
        Near(new Vector3(2.5f, -2.5f, 0), child.localPosition);
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 2f)]
    public void SetParentKeepsWorldPositionOnlyWhenAsked(bool stays, float expectedLocalX, float expectedWorldX)
    {
        using var host = new EngineHost();
        var a = new GameObject("A").transform;
        a.position = new Vector3(4, 0, 0);
        var b = new GameObject("B").transform;
        b.position = new Vector3(1, 0, 0);
        var c = new GameObject("C").transform;
        c.position = new Vector3(1, 0, 0);
        c.SetParent(a, stays);
        // When kept, world x stays 1 while local x goes from 1 to -3 under A and to 0 under B.
        // Otherwise local x stays 1 and B adds its own 1, giving 2.
        c.SetParent(b, stays);
        Near(new Vector3(expectedLocalX, 0, 0), c.localPosition);
        Near(new Vector3(expectedWorldX, 0, 0), c.position);
    }

    [Fact]
    public void EulerFlipAndTranslateInSelfSpace()
    {
        using var host = new EngineHost();
        var t = new GameObject("T").transform;
        t.localEulerAngles = new Vector3(0, 180, 0);
        // The angles must read back as they were set, not as another triple that describes the
        // same rotation.
        Near(new Vector3(0, 180, 0), t.localEulerAngles);
        Near(new Vector3(-1, 0, 0), t.TransformDirection(Vector3.UnitX)); // mirrored

        t.localEulerAngles = new Vector3(0, 0, 90);
        // Moves along the object's own x axis, which the 90 degree turn points along world y.
        t.Translate(new Vector3(1, 0, 0));
        Near(new Vector3(0, 1, 0), t.position);
        t.Translate(new Vector3(1, 0, 0), Space.World);
        Near(new Vector3(1, 1, 0), t.position);
    }

    [Fact]
    public void FindByPathSiblingOrderAndActiveInHierarchy()
    {
        using var host = new EngineHost();
        var root = new GameObject("Root");
        var bg = new GameObject("BG"); bg.transform.SetParent(root.transform);
        var slider = new GameObject("Slider"); slider.transform.SetParent(bg.transform);
        var text = new GameObject("Text_Slider"); text.transform.SetParent(slider.transform);
        var other = new GameObject("Other"); other.transform.SetParent(root.transform);

        Assert.Same(text.transform, root.transform.Find("BG/Slider/Text_Slider"));
        Assert.Null(root.transform.Find("BG/Nope"));
        // Without a leading slash the path may begin at any depth; with one it must begin at a
        // root object, so "/BG/Slider" finds nothing.
        Assert.Same(text, GameObject.Find("Slider/Text_Slider"));
        Assert.Same(text, GameObject.Find("/Root/BG/Slider/Text_Slider"));
        Assert.Null(GameObject.Find("/BG/Slider"));

        Assert.Equal(0, bg.transform.GetSiblingIndex());
        other.transform.SetAsFirstSibling();
        Assert.Same(other.transform, root.transform.GetChild(0));
        // An index past the end is clamped to the last place, which is 1 with two children.
        other.transform.SetSiblingIndex(5);
        Assert.Equal(1, other.transform.GetSiblingIndex());

        bg.SetActive(false);
        Assert.False(text.activeInHierarchy);
        Assert.True(text.activeSelf);
        Assert.Null(GameObject.Find("Text_Slider")); // only active objects
        Assert.NotNull(root.transform.Find("BG/Slider/Text_Slider")); // inactive children too
        // Moving out of the inactive branch is enough to make it active in the hierarchy, since
        // its own flag was never cleared.
        text.transform.SetParent(other.transform);
        Assert.True(text.activeInHierarchy);
        // Other is a child of root, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(other.transform));
    }

    [Fact]
    public void RectTransformLaysOutAgainstParentRect()
    {
        using var host = new EngineHost();
        var canvas = new GameObject("Canvas", true).rectTransform!;
        canvas.sizeDelta = new Vector2(1080, 1920);
        var panel = new GameObject("Panel", true).rectTransform!;
        panel.SetParent(canvas, false);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = new Vector2(-100, -200); // stretch with 50/100 margins
        // With anchors at 0 and 1 the size is the parent's size plus sizeDelta: 1080 - 100 = 980
        // and 1920 - 200 = 1720. The rect is measured from the pivot at the centre, hence -490 and
        // -860.
        Assert.Equal(new Rect(-490, -860, 980, 1720), panel.rect);

        var corner = new GameObject("Corner", true).rectTransform!;
        corner.SetParent(panel, false);
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        // With the pivot in the top right corner, localPosition is the position of that corner.
        corner.pivot = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(100, 50);
        corner.anchoredPosition = new Vector2(-10, -10);
        // The anchor is the panel's corner at (490, 860) from its centre; the offset of -10 each
        // way gives (480, 850).
        Near(new Vector3(480, 850, 0), corner.localPosition);

        canvas.sizeDelta = new Vector2(1080, 2400); // taller screen moves the anchored corner
        // The panel is now 2400 - 200 = 2200 high, so its corner lies at 1100 and the offset
        // leaves 1090.
        Near(new Vector3(480, 1090, 0), corner.localPosition);
        Near(new Vector3(480, 1090, 0), corner.position);

        corner.localPosition = new Vector3(0, 0, 0);
        // Writing localPosition updates the anchored offset: (0,0) minus the anchor at (490,
        // 1100).
        Assert.Equal(new Vector2(-490, -1100), corner.anchoredPosition);
    }

    [Fact]
    public void AddingRectTransformConvertsAndKeepsPlace()
    {
        using var host = new EngineHost();
        var parent = new GameObject("P");
        var go = new GameObject("G");
        go.transform.SetParent(parent.transform);
        go.transform.localPosition = new Vector3(3, 4, 0);
        var rt = go.AddComponent<RectTransform>();
        // The new component takes over as the object's transform, and the parent's child list must
        // point to it as well.
        Assert.Same(rt, go.transform);
        Assert.Same(parent.transform, rt.parent);
        Assert.Same(rt, parent.transform.GetChild(0));
        Near(new Vector3(3, 4, 0), rt.localPosition);
    }
}
