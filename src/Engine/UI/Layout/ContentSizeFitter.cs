/*
 * Resizes the object's own rect, one axis at a time, to the size that LayoutUtility reports for
 * it. Changing a fit mode, enabling or disabling marks the rect for rebuild through SetDirty. The
 * sizes are only written later, when the layout pass calls SetLayoutHorizontal and then
 * SetLayoutVertical, which both go through Fit.
 */
namespace Zolvane.Engine.UI;

/// <summary>Sizes its own rect to the minimum or preferred size of what is on its object (a text, a layout group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode m_HorizontalFit = FitMode.Unconstrained;
    private FitMode m_VerticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => m_HorizontalFit;
        set { if (m_HorizontalFit != value) { m_HorizontalFit = value; SetDirty(); } }
    }

    public FitMode verticalFit
    {
        get => m_VerticalFit;
        set { if (m_VerticalFit != value) { m_VerticalFit = value; SetDirty(); } }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);

    public void SetLayoutVertical() => Fit(1, m_VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var r = rt.rect;
        float current = axis == 0 ? r.width : r.height;
        // The tolerance leaves a rect alone that is already within 0.0001 of the target, so a
        // settled layout causes no further writes.
        if (MathF.Abs(current - size) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis == 0, size);
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    public void SetDirty()
    {
        // Without a RectTransform there is no rect to rebuild, so the call is dropped.
        if (IsAttached && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
