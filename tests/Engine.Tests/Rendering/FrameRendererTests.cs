/*
 * Checks how FrameRenderer turns the registered render sources into a draw list: order, batching
 * by texture, isolation of a failing source, and frames without allocation. RenderFixture supplies
 * a host with an attached renderer, so a test can draw through Render directly or through the
 * host's Step. Sources enter and leave the registry as their objects are enabled, disabled, copied
 * or destroyed.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class FrameRendererTests
{
    [Fact]
    public void SpritesOfOneTextureShareOneCommand()
    {
        using var f = new RenderFixture();
        var atlas = RenderFixture.Texture("atlas");
        RenderFixture.Sprite("a", 1, atlas);
        RenderFixture.Sprite("b", 2, atlas);
        f.Frames.Render();
        Assert.Single(f.List.Commands);
        Assert.Same(atlas, f.List.Commands[0].Texture);
        // Two quads of two triangles each: 2 × 6 = 12 indices.
        Assert.Equal(12, f.List.Commands[0].IndexCount);
        Assert.Equal(2, f.Frames.MeshCount);
        Assert.Equal(1, f.Frames.CommandCount);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, 4)] // A B A B in registration order: every change of texture is a command
    [InlineData(new[] { 0, 1, 0, 1 }, 2)] // sorting order brings the A's and the B's together
    public void AlternatingTexturesSplitIntoCommands(int[] orders, int expectedCommands)
    {
        using var f = new RenderFixture();
        var a = RenderFixture.Texture("A");
        var b = RenderFixture.Texture("B");
        // Equal orders keep the registration sequence A B A B, hence four commands. With orders 0
        // 1 0 1 the sequence becomes s0 s2 s1 s3, or A A B B, hence two.
        for (int i = 0; i < orders.Length; i++) RenderFixture.Sprite($"s{i}", (byte)i, i % 2 == 0 ? a : b, order: orders[i]);
        f.Frames.Render();
        Assert.Equal(expectedCommands, f.List.Commands.Count);
        Assert.Equal(4, f.Frames.SourceCount);
    }

    /// <summary>
    /// A source that can leave clip and blend state behind, throw, or do both. Its order of -1 puts
    /// it ahead of the test's sprite, so anything it leaks would show there.
    /// </summary>
    private sealed class Misbehaving(bool throws, bool leaveClip) : IRenderSource
    {
        public int Emits;
        public int SortingLayerValue => 0;
        public int SortingOrder => -1;
        public bool IsOverlay => false;

        public void Emit(RenderContext context)
        {
            Emits++;
            if (leaveClip)
            {
                context.DrawList.PushClip(new Rect(0, 0, 10, 10));
                context.DrawList.Blend = BlendMode.Additive;
                var v = new Vertex(Vector2.Zero, Vector2.Zero, Color32.White);
                // The quad is added before the exception, so the source's partial output is
                // already in the draw list when it fails.
                context.DrawList.AddQuad(null, v, v, v, v);
            }
            if (throws) throw new InvalidOperationException("broken source");
        }
    }

    [Fact]
    public void AFaultySourceIsLoggedOnceAndTheRestStillDraws()
    {
        using var f = new RenderFixture();
        var bad = new Misbehaving(throws: true, leaveClip: true);
        f.Host.Runtime.Rendering.Add(bad);
        var good = RenderFixture.Sprite("good", 7);

        // Two frames: the source is called again in the second one, but its error is logged a
        // single time.
        f.Host.Step(2);
        Assert.Equal(2, bad.Emits);
        Assert.Single(f.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("broken source"));
        // The failed source is left out of the count, although its quad still makes up one of the
        // two commands below.
        Assert.Equal(1, f.Frames.SourceCount);

        // The clip and blend the faulty source left behind do not reach the next source.
        var last = f.List.Commands[^1];
        Assert.Null(last.Clip);
        Assert.Equal(BlendMode.Alpha, last.Blend);
        Assert.Equal(2, f.List.Commands.Count);
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        using var f = new RenderFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FitToWidth(10.8f);
        var textures = new[] { RenderFixture.Texture("a"), RenderFixture.Texture("b"), RenderFixture.Texture("c") };
        for (int i = 0; i < 300; i++)
        {
            // Mixed textures, layers, orders and sliced sprites make the measured frames go
            // through sorting, batch splits and more than one quad shape.
            var s = RenderFixture.Sprite($"s{i}", (byte)i, textures[i % 3], layer: i % 5 == 0 ? SortingLayers.Item : SortingLayers.Default, order: i % 7);
            s.transform.position = new Vector3(i % 10, i / 10, 0);
            if (i % 4 == 0) { s.drawMode = SpriteDrawMode.Sliced; s.size = new Vector2(2, 1); }
        }
        // Warm-up frames let buffers grow and first-use costs fall outside the measurement.
        for (int i = 0; i < 3; i++) f.Frames.Render();

        // The counter covers the current thread alone, so allocations by other threads do not
        // disturb the result. The difference is taken before the assertion, which may allocate
        // itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) f.Frames.Render();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Rows reach y = 29, above the camera's 9.6 units of half height, yet all 300 sprites
        // count as sources.
        Assert.Equal(300, f.Frames.SourceCount);
    }

    [Fact]
    public void SourcesRegisterWhileEnabledOnly()
    {
        using var f = new RenderFixture();
        var registry = f.Host.Runtime.Rendering;
        var s = RenderFixture.Sprite("s", 1);
        Assert.True(registry.Contains(s));

        s.gameObject.SetActive(false);
        Assert.False(registry.Contains(s));
        s.gameObject.SetActive(true);
        Assert.True(registry.Contains(s));

        var copy = EngineObject.Instantiate(s.gameObject).GetComponent<SpriteRenderer>()!;
        Assert.True(registry.Contains(copy));
        Assert.Equal(s.sprite, copy.sprite);
        Assert.Equal(s.color, copy.color);

        EngineObject.Destroy(s.gameObject);
        // Destroy is deferred, so the registry is checked after a step; just the copy remains.
        f.Host.Step();
        Assert.False(registry.Contains(s));
        Assert.Equal(1, registry.Count);
    }
}
