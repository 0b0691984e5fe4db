/*
 * Shares one algorithm between rows and columns; the subclass only picks the direction through
 * IsVertical. CalculateAxis adds up the children's sizes along that direction and takes the
 * largest across it. SetLayout compares those stored totals with the rectangle's real size to
 * shrink, stretch or align the children, so it relies on CalculateAxis having run for the same
 * axis. Both read the children through ChildSizes, which keeps measuring and placing in agreement.
 */
namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>Lays children out in a row or a column, with spacing, child size control and expansion.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Field] private float spacing;
    [Field] private bool childControlWidth = true;
    [Field] private bool childControlHeight = true;
    [Field] private bool childForceExpandWidth = true;
    [Field] private bool childForceExpandHeight = true;
    [Field] private bool reverseArrangement;

    public float Spacing { get => spacing; set => spacing = value; }

    /// <summary>The group sets its children's widths (from their layout sizes); otherwise they keep their own.</summary>
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }

    /// <summary>Children share the spare width (each counts as at least flexible 1).</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }
    public bool ReverseArrangement { get => reverseArrangement; set => reverseArrangement = value; }

    protected abstract bool IsVertical { get; }

    protected override void CalculateAxis(int axis)
    {
        var paddingOn = PaddingOn(axis);
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // True when this axis runs across the stacking direction: x for a column, y for a row.
        var across = IsVertical ^ (axis == 1);
        float totalMin = paddingOn, totalPreferred = paddingOn, totalFlexible = 0;
        for (var i = 0; i < RectChildren.Count; i++)
        {
            ChildSizes(RectChildren[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + paddingOn, totalMin);
                totalPreferred = MathF.Max(preferred + paddingOn, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, but n children have n - 1 gaps: widths 50 and 70,
        // spacing 10 and padding 20 total 150.
        if (!across && RectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetLayoutInput(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    public override void SetLayout(int axis)
    {
        var size = RectTransform.Rect.Size[axis];
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = AlignmentOn(axis);
        var across = IsVertical ^ (axis == 1);
        var count = RectChildren.Count;
        if (across)
        {
            var inner = size - PaddingOn(axis);
            for (var i = 0; i < count; i++)
            {
                var child = RectChildren[i];
                ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A flexible child may fill the inner size, others stop at their preferred size:
                // with inner 200, min 50 and preferred 120, the slot is 120, or 200 when flexible.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
            return;
        }
        var pos = PaddingStart(axis);
        var flexMultiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With nothing flexible to absorb the surplus, the whole block is aligned instead.
            // StartOffset adds the padding itself, so it is taken off the total here to avoid
            // counting it twice.
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - PaddingOn(axis));
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        var lerp = 0f;
        // When space is short of the preferred total, every child sits at the same fraction
        // between its minimum and preferred size: totals 100 and 200 in a size of 150 give 0.5.
        // Equal totals skip the division by zero.
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        for (var n = 0; n < count; n++)
        {
            // Reversal changes only the order of placement, so the totals stay valid.
            var child = RectChildren[reverseArrangement ? count - 1 - n : n];
            ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children also
            // spread out when expanded.
            pos += childSize + spacing;
        }
    }

    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand,
        out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their size stays.
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}
