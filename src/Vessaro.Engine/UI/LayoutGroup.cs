/*
 * Holds what layout groups share: the list of children to place, the size totals per axis, and the
 * sums for start offsets and child positions. While enabled, a group is listed in its world's
 * LayoutDrivers, so RebuildCanvas can find it as a starting place. For each axis LayoutRebuilder
 * first calls CalculateLayoutInput and reads the totals through the ILayoutElement getters, then
 * calls SetLayout. Widths are finished before heights begin.
 */
using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>Base of the layout groups: places the active children (those not ignoring layout) inside the padding.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private protected readonly List<RectTransform> rectChildren = new();
    [NonSerialized] private protected Vector2 totalMin, totalPreferred, totalFlexible;

    public RectTransform rectTransform => UiNodes.Rect(gameObject);

    protected internal override void OnEnable() => LayoutDrivers.Of(gameObject.world)?.Add(this);

    protected internal override void OnDisable() => LayoutDrivers.Of(gameObject.world)?.Remove(this);

    public float GetMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    public float GetPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    public float GetFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;
    /// <summary>
    /// Lower than LayoutElement's default of 1, so a non-negative size set there wins over the
    /// group's own total.
    /// </summary>
    public int layoutPriority => 0;

    internal void CollectChildren()
    {
        rectChildren.Clear();
        foreach (var child in transform.children)
        {
            // Tests the child's own active flag, not the hierarchy's, so the list does not depend
            // on whether a parent is active.
            if (child is not RectTransform rt || !child.gameObject.activeSelf) continue;
            var ignore = false;
            foreach (var c in child.gameObject.components)
                if (c is LayoutElement le && le.enabled && !le.destroyed && le.ignoreLayout) ignore = true;
            if (!ignore) rectChildren.Add(rt);
        }
    }

    /// <summary>Works out min, preferred and flexible size along <paramref name="axis"/> from the children's.</summary>
    internal abstract void CalculateLayoutInput(int axis);

    /// <summary>Sets the children's positions and sizes along <paramref name="axis"/>.</summary>
    internal abstract void SetLayout(int axis);

    /// <summary>
    /// Writes one axis only, so the width totals survive the height pass.
    /// </summary>
    private protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>
    /// Distance from the left or top edge to the first child. With width 200, paddings of 10 and
    /// 100 needed, the surplus is 80; an alignment fraction of 0.5 gives 10 + 40 = 50.
    /// </summary>
    private protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        var available = axis == 0 ? rectTransform.rectSize.X : rectTransform.rectSize.Y;
        var surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * Align.OnAxis(childAlignment, axis);
    }

    /// <summary>Places a child from the parent's left or top edge, anchored top-left as layout-driven children are.</summary>
    private protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        // With both anchors on one point the size delta is the whole size, which the sums below
        // rely on.
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(0, 1);
        var sd = rect.sizeDelta;
        if (size.HasValue)
        {
            if (axis == 0) sd.X = size.Value; else sd.Y = size.Value;
            rect.sizeDelta = sd;
        }
        // Turns an edge distance into a pivot position. For pos 10, size 40 and pivot 0.5, X
        // becomes 30 and Y becomes -30, as Y runs upwards from the top edge.
        var ap = rect.anchoredPosition;
        if (axis == 0) ap.X = pos + sd.X * rect.pivot.X;
        else ap.Y = -pos - sd.Y * (1f - rect.pivot.Y);
        rect.anchoredPosition = ap;
    }

    private protected static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
