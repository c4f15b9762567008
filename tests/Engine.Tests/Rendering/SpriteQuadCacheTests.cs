/*
 * Renders a sprite once, changes one thing it depends on, renders again and compares the result
 * with a newly made sprite in the same state. The first frame must come before the change, as only
 * then is there an earlier quad that could wrongly be kept. Drawn turns a frame into text, so that
 * whole frames can be compared in one assertion.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

/// <summary>A sprite keeps its screen quad while nothing it depends on changes; every change shows on the next frame.</summary>
public class SpriteQuadCacheTests
{
    /// <summary>
    /// Each name selects a case of the switch below; one without a case throws instead of passing
    /// unnoticed.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "move parent", "scale parent", "re-parent", "recolour", "sprite", "flip", "size", "camera", "clip added", "clip off",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsDrawnAsAFreshSpriteWouldBe(string change)
    {
        using var f = new RenderFixture();
        new GameObject("Main Camera").AddComponent<Camera>().FitToWidth(10.8f);
        var board = new GameObject("Board");
        board.transform.position = new Vector3(1, 2, 0);
        var clip = board.AddComponent<SpriteClip>();
        clip.size = new Vector2(1.2f, 1.2f);
        var other = new GameObject("Other");
        other.transform.position = new Vector3(-2, -1, 0);
        var piece = RenderFixture.Sprite("piece", 7);
        piece.transform.SetParent(board.transform, false);
        piece.transform.localPosition = new Vector3(0.5f, 0, 0);
        f.Host.Step();
        f.Frames.Render();
        var before = Drawn(f);

        switch (change)
        {
            case "move": piece.transform.localPosition = new Vector3(0.2f, 0.1f, 0); break;
            case "move parent": board.transform.position = new Vector3(0, 0, 0); break;
            case "scale parent": board.transform.localScale = new Vector3(0.5f, 0.5f, 1); break;
            case "re-parent": piece.transform.SetParent(other.transform, false); break;
            case "recolour": piece.color = new Color(0.5f, 0.5f, 1f, 0.5f); break;
            case "sprite": piece.sprite = Sprite.Create(RenderFixture.Texture("other"), 50f); break;
            // The new sprite's pivot is its corner, so mirroring carries the quad to the other
            // side of the pivot.
            case "flip": piece.flipX = true; piece.sprite = Sprite.Create(RenderFixture.Texture("pivoted"), new Rect(0, 0, 100, 100), Vector2.Zero); break;
            case "size": piece.drawMode = SpriteDrawMode.Sliced; piece.size = new Vector2(3, 1); break;
            case "camera": Camera.main!.transform.position += new Vector3(0.3f, 0, 0); break;
            // The clip is new and the piece moves under it in the same frame, so both parent and
            // clip change.
            case "clip added": other.AddComponent<SpriteClip>(); piece.transform.SetParent(other.transform, false); break;
            case "clip off": clip.enabled = false; break;
            default: throw new ArgumentException(change);
        }
        f.Host.Step();
        f.Frames.Render();
        var after = Drawn(f);
        // A quad kept by mistake fails here; the comparison at the end shows that the new one is
        // also right.
        Assert.NotEqual(before, after);

        // The same sprite made afresh where the changed one stands.
        var fresh = new GameObject("Fresh").AddComponent<SpriteRenderer>();
        // Parent and local position are enough to place the copy, since no case turns or scales
        // the piece itself.
        fresh.transform.SetParent(piece.transform.parent, false);
        fresh.transform.localPosition = piece.transform.localPosition;
        fresh.sprite = piece.sprite;
        fresh.drawMode = piece.drawMode;
        fresh.size = piece.size;
        fresh.color = piece.color;
        fresh.flipX = piece.flipX;
        // The old piece must go, or the frame would hold two quads and could not match the earlier
        // text.
        piece.enabled = false;
        f.Host.Step();
        f.Frames.Render();
        Assert.Equal(after, Drawn(f));
    }

    /// <summary>
    /// Positions and texture coordinates are rounded to three decimals. Colour is told by red and
    /// alpha alone, and a command without a clip is written as a dash, so gaining or losing a clip
    /// changes the text even where the vertices stay.
    /// </summary>
    private static string Drawn(RenderFixture f)
    {
        var v = f.List.Vertices.ToArray();
        var parts = v.Select(x => $"{x.Position.X:F3},{x.Position.Y:F3},{x.Uv.X:F3},{x.Uv.Y:F3},{x.Color.r},{x.Color.a}");
        var clips = f.List.Commands.Select(c => c.Clip?.ToString() ?? "-");
        return string.Join(" ", parts) + " | " + string.Join(" ", clips);
    }
}
