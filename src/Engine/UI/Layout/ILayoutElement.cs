namespace Zolvane.Engine.UI;

/// <summary>Something that states how large a rect would like to be. Negative values mean "not set".</summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before widths are read.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called bottom-up before heights are read (after widths are set).</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority that sets a value wins.</summary>
    int layoutPriority { get; }
}
