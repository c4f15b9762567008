/*
 * Holds layout sizes set by hand and offers them through ILayoutElement. The setters all go
 * through Set, which stores a changed value and marks the rect for rebuild, as do enabling and
 * disabling. Nothing is computed from content, so both calculate methods are empty.
 */
namespace Zolvane.Engine.UI;

/// <summary>Overrides the sizes an object asks of its parent's layout group; negative values leave them to the others.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool m_IgnoreLayout;
    /// <summary>
    /// Starting at -1, "not set", a newly added component overrides no size.
    /// </summary>
    private float m_MinWidth = -1, m_MinHeight = -1;
    private float m_PreferredWidth = -1, m_PreferredHeight = -1;
    private float m_FlexibleWidth = -1, m_FlexibleHeight = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup returns by default, so a value set here wins over a group
    /// on the same object.
    /// </summary>
    private int m_LayoutPriority = 1;

    public bool ignoreLayout { get => m_IgnoreLayout; set => Set(ref m_IgnoreLayout, value); }
    public float minWidth { get => m_MinWidth; set => Set(ref m_MinWidth, value); }
    public float minHeight { get => m_MinHeight; set => Set(ref m_MinHeight, value); }
    public float preferredWidth { get => m_PreferredWidth; set => Set(ref m_PreferredWidth, value); }
    public float preferredHeight { get => m_PreferredHeight; set => Set(ref m_PreferredHeight, value); }
    public float flexibleWidth { get => m_FlexibleWidth; set => Set(ref m_FlexibleWidth, value); }
    public float flexibleHeight { get => m_FlexibleHeight; set => Set(ref m_FlexibleHeight, value); }
    public int layoutPriority { get => m_LayoutPriority; set => Set(ref m_LayoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        // Assigning the same value again costs no rebuild. Equals also treats NaN as equal to
        // itself, which == on floats does not.
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (IsAttached && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
