/*
 * Adds up frame time until the playback interval is reached, then shows the next texture on the
 * line renderer and restarts the timer.
 */
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Flips a line renderer's texture through a list of frames.</summary>
public sealed class LineRendererAnim : Behaviour
{
    public LineRenderer? myLineRenderer;
    public Texture2D?[] AnimationTextures = Array.Empty<Texture2D?>();
    public float animationTimer;
    public float AnimationPlaybackSpeed = 0.25f;
    public int currentFrame;
    public int numberOfAnimationFrames;

    protected override void Start()
    {
        myLineRenderer = GetComponent<LineRenderer>();
        // Counted once here, so a texture array assigned later keeps the old count.
        numberOfAnimationFrames = AnimationTextures.Length;
    }

    protected override void Update()
    {
        if (myLineRenderer == null || !myLineRenderer.enabled || numberOfAnimationFrames == 0) return;
        if (animationTimer < AnimationPlaybackSpeed)
        {
            animationTimer += Time.deltaTime;
            return;
        }
        // Steps before showing: with four textures the order is 1, 2, 3, 0.
        currentFrame = (currentFrame + 1) % numberOfAnimationFrames;
        myLineRenderer.texture = AnimationTextures[currentFrame];
        animationTimer = 0f;
    }
}
