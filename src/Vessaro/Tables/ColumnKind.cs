namespace Vessaro.Tables;

/// <summary>How a column is stored (the enumeration kind is 16 bits in the file).</summary>
public enum ColumnKind
{
    Int,
    Float,
    Text,
    Bool,
    Enum,
    IntArray,
    FloatArray,
    TextArray,
}
