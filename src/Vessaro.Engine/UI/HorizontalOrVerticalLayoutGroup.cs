/*
 * Places children one after another along a main axis and aligns each by itself on the other; the
 * two sealed classes only choose which axis is which. For an axis, CalculateLayoutInput combines
 * the children's sizes into minimum, preferred and flexible totals, and SetLayout reads those
 * stored totals to share out the real size. The totals must therefore be computed before SetLayout
 * runs for that axis, and both must measure children through GetChildSizes or the shares no longer
 * add up.
 */
namespace Vessaro.Engine.UI;

/// <summary>Children in a row or a column with spacing; sizes controlled or left as they are; surplus spread by flexibility.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool reverseArrangement;

    private protected abstract bool isVertical { get; }

    /// <summary>
    /// A child whose size is not controlled counts with its current size as both minimum and
    /// preferred, so it can't shrink. Expand raises flexibility to at least 1, which gives even
    /// such a child a share of the surplus, as a wider slot and not as a new size.
    /// </summary>
    private void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = Get(child.rectSize, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = Get(child.layoutMin, axis);
            preferred = Get(child.layoutPreferred, axis);
            flexible = Get(child.layoutFlexible, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateLayoutInput(int axis)
    {
        CollectChildren();
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMinV = combinedPadding;
        var totalPrefV = combinedPadding;
        var totalFlexV = 0f;
        // True on the cross axis: width for a vertical group, height for a horizontal one.
        var alongOther = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            if (alongOther)
            {
                // Children overlap in extent on the cross axis, so the largest one decides and
                // nothing is summed.
                totalMinV = MathF.Max(min + combinedPadding, totalMinV);
                totalPrefV = MathF.Max(pref + combinedPadding, totalPrefV);
                totalFlexV = MathF.Max(flex, totalFlexV);
            }
            else
            {
                totalMinV += min + spacing;
                totalPrefV += pref + spacing;
                totalFlexV += flex;
            }
        }
        if (!alongOther && rectChildren.Count > 0)
        {
            // The loop added a gap after each child, the last included: three children of 50 with
            // spacing 10 come to 180, and 170 is right.
            totalMinV -= spacing;
            totalPrefV -= spacing;
        }
        // Keeps preferred from falling below minimum, so the range SetLayout interpolates over is
        // not negative.
        totalPrefV = MathF.Max(totalMinV, totalPrefV);
        SetLayoutInputForAxis(totalMinV, totalPrefV, totalFlexV, axis);
    }

    internal override void SetLayout(int axis)
    {
        CollectChildren();
        var size = Get(rectTransform.rectSize, axis);
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = Align.OnAxis(childAlignment, axis);
        var alongOther = isVertical ^ (axis == 1);
        var n = rectChildren.Count;
        if (alongOther)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var k = 0; k < n; k++)
            {
                var child = rectChildren[k];
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // Not Math.Clamp: a preferred size below the minimum must not throw.
                var required = MathF.Max(min, MathF.Min(inner, flex > 0 ? size : pref));
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - Get(child.rectSize, axis)) * alignment);
            }
            return;
        }
        var pos = axis == 0 ? (float)padding.left : padding.top;
        var itemFlexMultiplier = 0f;
        var surplus = size - Get(totalPreferred, axis);
        if (surplus > 0f)
        {
            // With nothing flexible, the surplus stays empty and the row is aligned as one block;
            // padding is taken off because the offset is asked for the content alone. Otherwise
            // each unit of flexibility gets an equal part: surplus 60 over a total of 3 gives 20
            // per unit.
            if (Get(totalFlexible, axis) == 0f) pos = GetStartOffset(axis, Get(totalPreferred, axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexMultiplier = surplus / Get(totalFlexible, axis);
        }
        var minMaxLerp = 0f;
        var tMin = Get(totalMin, axis);
        var tPref = Get(totalPreferred, axis);
        // Between minimum and preferred, all children grow by the same fraction: totals of 100 and
        // 300 in a size of 200 give 0.5, so a child of 20 to 60 gets 40. The test avoids dividing
        // by zero when the totals are equal.
        if (tMin != tPref) minMaxLerp = Math.Clamp((size - tMin) / (tPref - tMin), 0f, 1f);
        for (var k = 0; k < n; k++)
        {
            var child = rectChildren[reverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            var childSize = min + (pref - min) * minMaxLerp + flex * itemFlexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - Get(child.rectSize, axis)) * alignment);
            // Advances by the slot and not by the child's own size, so an uncontrolled child in a
            // wider slot keeps the space around it.
            pos += childSize + spacing;
        }
    }
}

/// <summary>Children side by side from the left.</summary>
[TemplateComponent]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool isVertical => false;
}

/// <summary>Children one below the other from the top.</summary>
[TemplateComponent]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool isVertical => true;
}
