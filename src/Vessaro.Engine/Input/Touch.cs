using System.Numerics;

namespace Vessaro.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in one frame. Positions are screen pixels with the origin at the bottom-left and y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    /// <summary>Where the finger went down.</summary>
    public Vector2 rawPosition { get; init; } = position;
}
