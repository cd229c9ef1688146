namespace Vessaro.Engine.UI;

/// <summary>Clips everything below the node to the rectangle of its graphic (rectangular only).</summary>
[TemplateComponent]
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips everything below the node to its rectangle, with no graphic needed.</summary>
[TemplateComponent]
public sealed class RectMask2D : Component
{
}
