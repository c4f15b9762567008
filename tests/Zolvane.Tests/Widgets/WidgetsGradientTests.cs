/*
 * Checks MyGradient at two levels: ApplyGradient called directly on hand-made vertex lists, and
 * the finished mesh of an Image that carries the component. The blend follows a vertex's height
 * between the lowest and highest in the range, not its place in the list.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

public sealed class WidgetsGradientTests : IDisposable
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly WidgetsScene m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>
    /// The colour (9, 9, 9, 9) marks a vertex that the gradient has not touched.
    /// </summary>
    private static List<UIVertex> At(params float[] heights) =>
        heights.Select(y => new UIVertex(new Vector3(0, y, 0), Vector2.Zero, new Color32(9, 9, 9, 9))).ToList();

    private MyGradient Gradient(Color32 top, Color32 bottom)
    {
        var g = m_S.ImageRect("Title").gameObject.AddComponent<MyGradient>();
        (g.topColor, g.bottomColor) = (top, bottom);
        return g;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(25f, 63)]     // 63.75, the fraction dropped
    [InlineData(50f, 127)]
    [InlineData(100f, 255)]
    public void ApplyGradientBlendsBottomToTopByHeightDroppingTheFraction(float y, int expected)
    {
        // Heights 0 and 100 fix the span, so y reads as a percentage; the vertex under test comes
        // last, at index 2.
        var list = At(0, 100, y);
        Gradient(Color32.White, Black).ApplyGradient(list, 0, list.Count);
        Assert.Equal(new Color32((byte)expected, (byte)expected, (byte)expected, 255), list[2].color);
    }

    [Fact]
    public void ApplyGradientBlendsEachChannelTheWayItRuns()
    {
        var list = At(100, 25, 0);
        // Height 25 is a quarter of the way up: red falls from 255 to 255 − 0.25 × 255 = 191.25,
        // while green rises from 0 to 0.25 × 200 = 50.
        Gradient(new Color32(0, 200, 10, 0), new Color32(255, 0, 10, 255)).ApplyGradient(list, 0, list.Count);
        Assert.Equal(new Color32(191, 50, 10, 191), list[1].color); // 191.25, 50, 10, 191.25
        Assert.Equal(new Color32(0, 200, 10, 0), list[0].color);
    }

    [Fact]
    public void ApplyGradientOnOneHeightGivesTheTopColourAndAnEmptyRangeChangesNothing()
    {
        var flat = At(7, 7, 7);
        var g = Gradient(new Color32(1, 2, 3, 4), Black);
        g.ApplyGradient(flat, 0, 3);
        Assert.All(flat, v => Assert.Equal(new Color32(1, 2, 3, 4), v.color));

        var list = At(0, 100);
        g.ApplyGradient(list, 0, 0);
        // A count of 5 on an empty list has to pass without an index error.
        g.ApplyGradient(new List<UIVertex>(), 0, 5);
        Assert.All(list, v => Assert.Equal(new Color32(9, 9, 9, 9), v.color));
    }

    [Fact]
    public void TheGraphicsMeshIsShadedTopToBottomWhileTheGradientIsOn()
    {
        var g = Gradient(Color32.White, Black);
        var image = g.GetComponent<Image>()!;
        var mesh = image.GetMesh();
        Assert.Equal(6, mesh.currentVertCount); // one quad as two triangles
        for (int i = 0; i < mesh.currentVertCount; i++)
        {
            var v = mesh.GetVertex(i);
            // The image is centred on its pivot, so positive heights belong to the top edge.
            Assert.Equal(v.position.Y > 0 ? Color32.White : Black, v.color);
        }

        g.enabled = false;
        mesh = image.GetMesh();
        // With the gradient off, the mesh falls back to the image's own white.
        Assert.All(mesh.Vertices, v => Assert.Equal(Color32.White, v.color));
    }
}
