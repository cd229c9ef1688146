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

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsWorldPoint(screenPoint);

    /// <summary>The screen pixel of a point in an interface node's local space.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint) => rect.TransformPoint(localPoint);

    /// <summary>
    /// A world point seen by a camera, given as its world-to-screen function, in the local space of
    /// <paramref name="rect"/> (for the canvas root: canvas units from the centre).
    /// </summary>
    public static Vector2 WorldToLocalPoint(Func<Vector3, Vector2> worldToScreen, Vector3 world, RectTransform rect)
    {
        ScreenPointToLocalPointInRectangle(rect, worldToScreen(world), out var local);
        return local;
    }

    public static Vector2 WorldToLocalPoint(Func<Vector3, Vector3> worldToScreen, Vector3 world, RectTransform rect)
    {
        var s = worldToScreen(world);
        ScreenPointToLocalPointInRectangle(rect, new Vector2(s.X, s.Y), out var local);
        return local;
    }
}
