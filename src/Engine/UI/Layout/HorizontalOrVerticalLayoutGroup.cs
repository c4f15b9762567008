/*
 * Measures and places the children of a row or column, one axis per call. CalcAlongAxis stores the
 * group's totals through the base class, and SetChildrenAlongAxis reads them back, so the first
 * must have run for an axis before the second. Both get a child's sizes from ChildSizes, which
 * keeps measuring and placing in agreement. The isVertical argument tells them whether the axis
 * runs along the line of children or across it.
 */
namespace Zolvane.Engine.UI;

/// <summary>
/// Lays children out in a row or a column. Along the main axis children follow each other with
/// <see cref="spacing"/>; a controlled size moves from the minimum to the preferred size as space allows,
/// then flexible children share what is left. Across it each child fills or aligns within the inner size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>Children with no flexible size of their own share spare room along that axis.</summary>
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    /// <summary>The group sets the children's sizes from their layout sizes; otherwise it only moves them.</summary>
    public bool childControlWidth;
    public bool childControlHeight;

    /// <summary>Lays out from the last child to the first.</summary>
    public bool reverseArrangement;

    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(spacing);
        hash.Add(childForceExpandWidth); hash.Add(childForceExpandHeight);
        hash.Add(childControlWidth); hash.Add(childControlHeight);
        hash.Add(reverseArrangement);
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            var size = child.rect.size;
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // the blend between the two cannot change it.
            min = preferred = axis == 0 ? size.X : size.Y;
            flexible = 0;
        }
        // This applies to uncontrolled children as well: they get a larger slot and are aligned
        // inside it instead of being stretched.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True for the width of a column and the height of a row, false where the children follow
        // each other.
        bool across = isVertical != (axis == 1);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float pref, out float flex);
            if (across)
            {
                // Across the line the largest child decides, with the padding counted once.
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(pref + pad, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                // Along the line sizes add up, with a gap before all but the first child: padding
                // 10, minimums 50 and 30 and spacing 5 give 95.
                totalMin += min + (i > 0 ? spacing : 0);
                totalPreferred += pref + (i > 0 ? spacing : 0);
                totalFlexible += flex;
            }
        }
        // Preferred is raised to the minimum, so the divisor in SetChildrenAlongAxis cannot be
        // negative.
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical != (axis == 1);
        var children = rectChildren;
        int n = children.Count;

        if (across)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out float min, out float pref, out float flex);
                // With minimum 50 and preferred 120, an inner size of 200 gives 120, or 200 if the
                // child is flexible; an inner size of 30 gives 50, which overflows the group. The
                // inner Max keeps the upper bound from falling below the lower one, on which
                // Math.Clamp would throw.
                float space = Math.Clamp(inner, min, MathF.Max(min, flex > 0 ? size : pref));
                float start = GetStartOffset(axis, space);
                if (control) SetChildAlongAxis(child, axis, start, space);
                else
                {
                    float actual = axis == 0 ? child.rect.width : child.rect.height;
                    SetChildAlongAxis(child, axis, start + (space - actual) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalMin = GetTotalMinSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        float perFlexible = 0;
        if (surplus > 0)
        {
            // The stored total includes padding and GetStartOffset adds it again, so it is taken
            // off here. With nothing flexible, the whole block moves by the alignment; otherwise a
            // surplus of 60 over a total flexible of 3 gives 20 per unit.
            if (totalFlexible <= 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else perFlexible = surplus / totalFlexible;
        }
        // The share of the way from minimum to preferred that the space allows: size 150 between
        // totals of 100 and 200 gives 0.5, so a child with 20 and 60 gets 40. Equal totals are
        // handled apart to avoid dividing by zero.
        float minToPreferred = totalMin == totalPreferred ? 0f : Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));

        for (int k = 0; k < n; k++)
        {
            // Only the choice of child is reversed; positions still run from the left or top edge.
            var child = children[reverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * minToPreferred + flex * perFlexible;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float actual = axis == 0 ? child.rect.width : child.rect.height;
                SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment);
            }
            // Advances by the slot, not by the child's actual size, so an uncontrolled child does
            // not shift the slots after it.
            pos += childSize + spacing;
        }
    }
}
