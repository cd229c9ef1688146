namespace Vessaro.Engine;

/// <summary>
/// Marks a component type that templates may name. Only marked types can be created from template
/// files, under their class name or the alias given here.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class TemplateComponentAttribute(string? alias = null) : Attribute
{
    public string? Alias { get; } = alias;
}
