namespace Vessaro.Engine;

/// <summary>Transform of an interface node: anchors, pivot, anchored position and size.</summary>
public class RectTransform : Transform
{
}
