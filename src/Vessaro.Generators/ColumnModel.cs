namespace Vessaro.Generators;

/// <summary>One column of a table: its field, how it is stored (a member name of the game's ColumnKind) and its field type.</summary>
internal sealed record ColumnModel(string Name, string Kind, string TypeName, bool IsKey);
