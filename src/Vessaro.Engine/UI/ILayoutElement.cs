namespace Vessaro.Engine.UI;

/// <summary>
/// Something that tells layout how big it wants to be along an axis (0 horizontal, 1 vertical).
/// Negative values mean "no opinion"; the highest priority that has an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float GetMinSize(int axis);
    float GetPreferredSize(int axis);
    float GetFlexibleSize(int axis);
    int layoutPriority { get; }
}
