/*
 * Checks that a SpriteClip limits the drawing of sprites below it in the hierarchy, by rendering a
 * frame and reading the clip of the command that draws a given sprite.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class SpriteClipTests
{
    /// <summary>
    /// Finds the sprite's quad by the red byte of its colour, so each sprite in a scene needs its
    /// own id. A quad has 4 vertices and 6 indices, so quad 2 starts at index 12 and belongs to the
    /// command whose index range holds 12.
    /// </summary>
    private static Rect? ClipOf(RenderFixture f, SpriteRenderer sprite)
    {
        f.Frames.Render();
        byte id = ((Color32)sprite.color).r;
        var v = f.List.Vertices;
        int quad = -1;
        for (int i = 0; i < v.Length / 4; i++) if (v[i * 4].Color.r == id) quad = i;
        Assert.True(quad >= 0, "the sprite was not drawn");
        foreach (var cmd in f.List.Commands)
            if (quad * 6 >= cmd.IndexStart && quad * 6 < cmd.IndexStart + cmd.IndexCount) return cmd.Clip;
        throw new InvalidOperationException("no command holds the sprite");
    }

    [Fact]
    public void SpritesBelowAClipAreClippedToItsRectAndOthersAreNot()
    {
        using var f = new RenderFixture();
        var board = new GameObject("Board");
        board.transform.position = new Vector3(500, 600, 0);
        board.transform.localScale = new Vector3(2, 2, 1);
        var clip = board.AddComponent<SpriteClip>();
        clip.size = new Vector2(100, 50);
        var inside = RenderFixture.Sprite("inside", 1);
        inside.transform.SetParent(board.transform, false);
        var outside = RenderFixture.Sprite("outside", 2);

        // Size 100 × 50 doubled by the board's scale is 200 × 100, centred on (500, 600).
        Assert.Equal(new Rect(400, 550, 200, 100), ClipOf(f, inside));
        Assert.Null(ClipOf(f, outside));

        // Leaving the hierarchy (a piece flying off the board) ends the clip; so does a disabled clip.
        inside.transform.SetParent(null, true);
        Assert.Null(ClipOf(f, inside));
        inside.transform.SetParent(board.transform, true);
        clip.enabled = false;
        Assert.Null(ClipOf(f, inside));
        Assert.Equal(0, f.Host.Runtime.Rendering.SpriteClips);
    }
}
