using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Desktop.Gallery;

/// <summary>
/// Keeps a world-space object on a UI rect: centred under it, with an optional sliced frame sprite sized to it,
/// so sprites and particles drawn by the camera line up with the screen-space canvas above them. The object is
/// scaled with the rect: at <see cref="fullWidth"/> world units wide it has scale 1.
/// </summary>
internal sealed class GalleryStage : Behaviour
{
    public RectTransform? target;
    public SpriteRenderer? frame;
    public float fullWidth = 1f;

    private readonly Vector3[] m_Corners = new Vector3[4];

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var camera = Camera.main;
        if (target == null || camera == null) return;
        // A screen-space canvas's world corners are screen pixels.
        target.GetWorldCorners(m_Corners);
        var min = camera.ScreenToWorldPoint(m_Corners[0]);
        var max = camera.ScreenToWorldPoint(m_Corners[2]);
        var centre = (min + max) * 0.5f;
        var size = new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        float s = fullWidth > 0 && size.X > 0 ? size.X / fullWidth : 1f;
        transform.position = new Vector3(centre.X, centre.Y, 0f);
        var scale = new Vector3(s, s, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
        if (frame != null) frame.size = size / s;
    }
}
