using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Social;

/// <summary>
/// The reused rows of the team and revenge lists: a container's children, with missing rows cloned from the
/// first one and placed one row height further down.
/// </summary>
public static class ListRows
{
    /// <summary>The gap between two rows, in design pixels.</summary>
    public const float Gap = 12f;

    /// <summary>Row <paramref name="index"/> of <paramref name="container"/>, cloned from row 0 when missing; null without a row 0.</summary>
    public static Transform? Row(Transform container, int index)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (index < container.childCount) return container.GetChild(index);
        if (container.childCount == 0) return null;
        var first = container.GetChild(0);
        Transform? row = null;
        while (container.childCount <= index)
        {
            row = EngineObject.Instantiate(first, container);
            row.name = "Row" + (container.childCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (row is RectTransform rt && first is RectTransform source)
                rt.anchoredPosition = source.anchoredPosition - new Vector2(0, (source.sizeDelta.Y + Gap) * (container.childCount - 1));
        }
        return row;
    }

    /// <summary>Hides the rows from <paramref name="from"/> onwards.</summary>
    public static void HideFrom(Transform container, int from)
    {
        ArgumentNullException.ThrowIfNull(container);
        for (int i = Math.Max(from, 0); i < container.childCount; i++) container.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>A component on the named child of a row (a path is allowed).</summary>
    public static T? Child<T>(Transform row, string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(row);
        return row.Find(name)?.GetComponent<T>();
    }

    public static void SetText(Transform row, string name, string text)
    {
        var label = Child<Text>(row, name);
        if (label != null) label.text = text;
    }

    public static void SetShown(Transform row, string name, bool shown) => row.Find(name)?.gameObject.SetActive(shown);

    /// <summary>The button on a named child with its old listeners removed, ready for the one of this fill.</summary>
    public static Button? FreshButton(Transform row, string name)
    {
        var button = name.Length == 0 ? row.GetComponent<Button>() : Child<Button>(row, name);
        button?.onClick.RemoveAllListeners();
        return button;
    }
}
