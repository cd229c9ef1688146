/*
 * Turns each class marked with the table attribute into a TableModel and generates source from it
 * in two outputs. Read does the work on symbols and syntax: it collects columns, key and findings
 * into plain values that compare by content, so an unchanged table is not written again. The first
 * output handles one table at a time: its findings, its row code and its manager. The second sees
 * all tables together, because clashes, the catalog and the Config fields depend on more than one.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vessaro.Generators;

/// <summary>
/// Writes the rest of every table from its row class, the one place its schema is written: the class's
/// public fields in file order are the columns, <c>[Table]</c> gives the load position and the Config
/// field, <c>[TableKey]</c> marks the field (or the two fields) rows are filed by. Generated: the row's
/// <c>Read</c>, <c>Write</c> and <c>Clone</c>, its manager, the Config fields and <c>TableCatalog.All</c>.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class TableGenerator : IIncrementalGenerator
{
    /// <summary>
    /// Both attributes are matched by their full name as text, so renaming or moving one of them
    /// has to be repeated here, or its tables or keys are no longer found.
    /// </summary>
    internal const string TableAttribute = "Vessaro.Tables.TableAttribute";
    private const string KeyAttribute = "Vessaro.Tables.TableKeyAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var tables = context.SyntaxProvider.ForAttributeWithMetadataName(
            TableAttribute,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, ct) => Read(ctx, ct));

        context.RegisterSourceOutput(tables, static (spc, table) =>
        {
            foreach (var finding in table.Findings) spc.ReportDiagnostic(TableRules.Create(finding));
            // Findings are reported first; a table with even one gets neither row code nor
            // manager, and the collected output leaves it out as well.
            if (!table.IsSound) return;
            spc.AddSource(table.ClassName + ".g.cs", TableWriter.Row(table));
            spc.AddSource(table.ManagerName + ".g.cs", TableWriter.Manager(table));
        });

        context.RegisterSourceOutput(tables.Collect(), static (spc, all) =>
        {
            var sound = all.Where(t => t.IsSound).ToList();
            // Clashes are found among the sound tables only and are not stored in the model, so a
            // clashing table is reported as an error but stays in the lists below.
            foreach (var finding in Clashes(sound)) spc.ReportDiagnostic(TableRules.Create(finding));
            if (sound.Count == 0) return;
            // Loaded tables come first by ascending load position, then the never loaded ones by
            // class name. Positions 3, 0 and 1 give 1, 3, 0. Ordinal comparison keeps the output
            // the same on each machine, whatever its culture.
            var ordered = sound.Where(t => t.IsLoaded).OrderBy(t => t.LoadOrder)
                .Concat(sound.Where(t => !t.IsLoaded).OrderBy(t => t.ClassName, System.StringComparer.Ordinal)).ToList();
            spc.AddSource("TableCatalog.g.cs", TableWriter.Catalog(ordered));
            spc.AddSource("Config.g.cs", TableWriter.ConfigFields(ordered.Where(t => t.IsLoaded).ToList()));
        });
    }

    private static TableModel Read(GeneratorAttributeSyntaxContext ctx, CancellationToken ct)
    {
        var type = (INamedTypeSymbol)ctx.TargetSymbol;
        var declaration = (ClassDeclarationSyntax)ctx.TargetNode;
        var at = LocationInfo.From(declaration.Identifier.GetLocation());
        var findings = new List<Finding>();
        var attribute = ctx.Attributes[0];
        var args = attribute.ConstructorArguments;
        // A missing or non-integer first argument gives 0, which the model takes as never loaded;
        // a missing second one leaves the table without a Config field.
        var loadOrder = args.Length > 0 && args[0].Value is int order ? order : 0;
        var field = args.Length > 1 ? args[1].Value as string : null;
        var grouped = attribute.NamedArguments.Any(a => a.Key == "Grouped" && a.Value.Value is true);
        if (!declaration.Modifiers.Any(SyntaxKind.PartialKeyword)) findings.Add(new Finding(TableRules.NotPartial.Id, at, Args(type.Name)));

        var columns = new List<ColumnModel>();
        // Columns follow the order of the fields in this one declaration, the one that carries the
        // attribute, so moving a field moves its column. A line declaring "int a, b" gives two
        // columns.
        foreach (var member in declaration.Members.OfType<FieldDeclarationSyntax>())
            foreach (var variable in member.Declaration.Variables)
            {
                ct.ThrowIfCancellationRequested();
                if (ctx.SemanticModel.GetDeclaredSymbol(variable, ct) is not IFieldSymbol f) continue;
                // Static, constant and non-public fields are passed over without a finding, so a
                // row class may keep such helpers beside its columns.
                if (f.IsStatic || f.IsConst || f.DeclaredAccessibility != Accessibility.Public) continue;
                var isKey = f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == KeyAttribute);
                var kind = KindOf(f.Type);
                // A field of an unsupported type becomes a finding and no column. If it was also
                // the only key, KeyProblem then counts 0 keys and the table gets a second finding.
                if (kind == null)
                {
                    findings.Add(new Finding(TableRules.ColumnType.Id, LocationInfo.From(variable.Identifier.GetLocation()), Args(type.Name, f.Name, f.Type.ToDisplayString())));
                    continue;
                }
                columns.Add(new ColumnModel(f.Name, kind, f.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), isKey));
            }

        var keyProblem = KeyProblem(columns.Where(c => c.IsKey).ToList(), grouped);
        if (keyProblem != null) findings.Add(new Finding(TableRules.Key.Id, at, Args(type.Name, keyProblem)));

        var ns = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString();
        return new TableModel(ns, type.Name, loadOrder, field, grouped,
            new EquatableArray<ColumnModel>(columns.ToImmutableArray()), new EquatableArray<Finding>(findings.ToImmutableArray()), at);
    }

    /// <summary>
    /// Maps a field type to the kind name kept in ColumnModel, or null when no column can hold it.
    /// Only one-dimensional arrays of int, float or string pass: bool[], int[,] and arrays of
    /// enumerations all end at null.
    /// </summary>
    private static string? KindOf(ITypeSymbol type)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Int32: return "Int";
            case SpecialType.System_Single: return "Float";
            case SpecialType.System_String: return "Text";
            case SpecialType.System_Boolean: return "Bool";
        }
        if (type.TypeKind == TypeKind.Enum) return "Enum";
        if (type is IArrayTypeSymbol { Rank: 1 } array)
            switch (array.ElementType.SpecialType)
            {
                case SpecialType.System_Int32: return "IntArray";
                case SpecialType.System_Single: return "FloatArray";
                case SpecialType.System_String: return "TextArray";
            }
        return null;
    }

    /// <summary>What is wrong with the key fields for a manager of the table's shape, or null.</summary>
    private static string? KeyProblem(List<ColumnModel> keys, bool grouped)
    {
        // The order of the cases matters: the bare "case 1" and "case 2" catch what the guarded
        // ones above them let through, such as a single Text key or a pair of Int and Enum. The
        // default is left with 0 keys or with 3 and more.
        switch (keys.Count)
        {
            case 1 when keys[0].Kind == "Int":
                return null;
            case 1 when keys[0].Kind == "Enum":
                return grouped ? "rows grouped by an enumeration have no manager; group them by a number" : null;
            case 1:
                return $"the key {keys[0].Name} is a {keys[0].Kind}; a key is a whole number or an enumeration";
            case 2 when keys.All(k => k.Kind == "Int"):
                return null;
            case 2:
                return "a key of two fields is two whole numbers";
            default:
                return $"marks {keys.Count} fields [TableKey]; a table is filed by one field or by two";
        }
    }

    /// <summary>Two tables at one load position, or two in one Config field: the later one is refused.</summary>
    private static IEnumerable<Finding> Clashes(List<TableModel> tables)
    {
        // Each dictionary keeps the first class name to take a place, and walking the tables by
        // name makes the result independent of file order. If Actor and Box both have load
        // position 4, Box is reported and Actor named as the holder; a third table there is also
        // measured against Actor.
        var orders = new Dictionary<int, string>();
        var fields = new Dictionary<string, string>();
        foreach (var t in tables.OrderBy(t => t.ClassName, System.StringComparer.Ordinal))
        {
            if (!t.IsLoaded) continue;
            if (orders.TryGetValue(t.LoadOrder, out var other)) yield return new Finding(TableRules.Clash.Id, t.Location, Args(t.ClassName, "load position " + t.LoadOrder, other));
            else orders[t.LoadOrder] = t.ClassName;
            if (t.ConfigField == null) continue;
            if (fields.TryGetValue(t.ConfigField, out other)) yield return new Finding(TableRules.Clash.Id, t.Location, Args(t.ClassName, "Config." + t.ConfigField, other));
            else fields[t.ConfigField] = t.ClassName;
        }
    }

    private static EquatableArray<string> Args(params string[] args) => new(args.ToImmutableArray());
}
