namespace Vessaro.Engine.UI;

/// <summary>Nine-way alignment: rows upper, middle, lower; columns left, center, right.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

internal static class Align
{
    /// <summary>0, 0.5 or 1 along the axis: left to right, and (for axis 1) top to bottom.</summary>
    public static float OnAxis(TextAnchor a, int axis) => axis == 0 ? ((int)a % 3) * 0.5f : ((int)a / 3) * 0.5f;
}
