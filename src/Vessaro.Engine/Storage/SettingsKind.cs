namespace Vessaro.Engine.Storage;

/// <summary>The kinds of value a settings store keeps, one group of the file each.</summary>
public enum SettingsKind
{
    Int,
    Float,
    String,
}
