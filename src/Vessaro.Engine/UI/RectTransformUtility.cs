using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom-left) and interface rectangles drawn by overlay canvases.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local space (origin at its pivot); false when the rectangle cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!Matrix3x2.Invert(rect.localToWorldMatrix, out var inv)) return false;
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }
}
