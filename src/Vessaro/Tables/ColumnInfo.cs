/*
 * Pairs a column's name with its storage kind, compared by value.
 */
namespace Vessaro.Tables;

public readonly record struct ColumnInfo(string Name, ColumnKind Kind);
