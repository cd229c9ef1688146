namespace Vessaro.Tables;

/// <summary>The field a table's rows are filed by (a whole number or an enumeration), or one of the two numbers of a pair key, in field order.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class TableKeyAttribute : Attribute
{
}
