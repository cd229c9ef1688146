namespace Vessaro.Engine;

/// <summary>
/// Bounds the numbers a template may give a member (each of a vector's too) to ±<see cref="Most"/>: a value
/// past it is refused as a value of the wrong type is, named with the template and node.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class TemplateRangeAttribute(double most) : Attribute
{
    public double Most { get; } = most;
}
