using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Desktop.Gallery;

/// <summary>Shrinks the fixed-size page when the canvas is shorter than it, so that every section stays on screen.</summary>
internal sealed class GalleryPageFit : Behaviour
{
    public float pageHeight = 1920f;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (transform.parent is not RectTransform canvas) return;
        float s = Math.Clamp(canvas.rect.height / pageHeight, 0.1f, 1f);
        var want = new Vector3(s, s, 1f);
        if (transform.localScale != want) transform.localScale = want;
    }
}
