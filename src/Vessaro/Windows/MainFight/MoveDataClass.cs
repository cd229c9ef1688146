using System.Numerics;

namespace Vessaro.Windows;

/// <summary>The joystick's drag: its unit direction as (x, 0, y) and how far the knob is pushed.</summary>
public sealed class MoveDataClass
{
    public Vector3 pos;
    public float dis;
}
