namespace Vessaro.Engine;

/// <summary>Marks a non-public field (or an auto-property's backing field) as part of an object's saved state:
/// copied by Instantiate and settable from templates. Public fields are saved state unless marked
/// <see cref="NonSerializedAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute;
