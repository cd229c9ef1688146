namespace Vessaro.Engine.UI;

/// <summary>Overrides the sizes layout sees for a node (negative = no override), or takes it out of its parent's layout.</summary>
[TemplateComponent]
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
    public int priority = 1;

    public float GetMinSize(int axis) => axis == 0 ? minWidth : minHeight;
    public float GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;
    public float GetFlexibleSize(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;
    public int layoutPriority => priority;
}
