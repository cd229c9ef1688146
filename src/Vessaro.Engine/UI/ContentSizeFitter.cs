/*
 * While enabled it is registered with the layout drivers of its world, and Fit then copies the
 * rectangle's measured minimum or preferred size into its actual size, one axis per call.
 */
namespace Vessaro.Engine.UI;

/// <summary>Sizes its node to the minimum or preferred size of its content (text, image, layout group).</summary>
[TemplateComponent]
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit;
    public FitMode verticalFit;

    protected internal override void OnEnable() => LayoutDrivers.Of(gameObject.world)?.Add(this);

    protected internal override void OnDisable() => LayoutDrivers.Of(gameObject.world)?.Remove(this);

    /// <summary>
    /// Only reads layoutMin and layoutPreferred, so this axis must be measured before the call.
    /// </summary>
    internal void Fit(RectTransform rt, int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? (axis == 0 ? rt.layoutMin.X : rt.layoutMin.Y) : (axis == 0 ? rt.layoutPreferred.X : rt.layoutPreferred.Y);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
