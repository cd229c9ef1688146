namespace Vessaro.Tables;

/// <summary>
/// Marks a table's row class, the one place its schema is written: the public fields in file order are
/// its columns (an int, float, string, bool, enumeration stored in 16 bits, int[], float[] or string[]
/// each), and the build generates its reader, writer, manager and catalog entry from them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TableAttribute : Attribute
{
    /// <summary>A table the loader reads at start-up, at <paramref name="loadOrder"/> (1 first), into <c>Config.<paramref name="configField"/></c>.</summary>
    public TableAttribute(int loadOrder, string configField)
    {
        LoadOrder = loadOrder;
        ConfigField = configField;
    }

    /// <summary>A table that is never loaded.</summary>
    public TableAttribute() { }

    public int LoadOrder { get; }
    public string? ConfigField { get; }

    /// <summary>Rows sharing a key are kept together in file order (else a repeated key is logged and the later row wins).</summary>
    public bool Grouped { get; set; }
}
