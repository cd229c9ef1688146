/*
 * Defines the errors the table generator can report and turns a Finding into a diagnostic. A
 * finding carries just the rule's id and plain values, so Create looks the descriptor up again by
 * that id.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Vessaro.Generators;

/// <summary>What the table generator refuses, each an error that names the table and the field.</summary>
internal static class TableRules
{
    private const string Category = "Tables";

    public static readonly DiagnosticDescriptor ColumnType = new("VSG001", "Column of a type no table file holds",
        "{0}.{1}: a column is an int, float, string, bool, enumeration, int[], float[] or string[], not {2}", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor Key = new("VSG002", "Table without a key its manager can file rows by",
        "{0}: {1}", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor Clash = new("VSG003", "Two tables at one place",
        "{0}: {1} is already taken by {2}", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor NotPartial = new("VSG004", "Table row class is not partial",
        "{0}: a table's row class is declared partial, so its reader, writer and manager can be generated", Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// A new rule has to be listed here too, since Create throws for an id it can't find. The array
    /// must stay below the descriptors: static fields are initialized in textual order, and above
    /// them it would hold nulls.
    /// </summary>
    private static readonly DiagnosticDescriptor[] All = { ColumnType, Key, Clash, NotPartial };

    public static Diagnostic Create(Finding finding) =>
        Diagnostic.Create(All.First(d => d.Id == finding.RuleId), finding.Location?.ToLocation() ?? Location.None, finding.Args.Cast<object>().ToArray());
}
