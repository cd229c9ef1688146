/*
 * Runs TableGenerator in memory over small C# sources and checks what it reports and what it
 * writes. Run builds a compilation around the source, drives the generator once, and returns its
 * diagnostics as "ID message" lines together with the generated files by name. The refused
 * declarations must each yield their expected line, while a sound table must yield no line and the
 * expected pieces of code.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Vessaro.Generators;
using Vessaro.Tables;

namespace Vessaro.Tests.Tables;

/// <summary>A row class the generator cannot make a table of fails the build with the table, the field and why.</summary>
public sealed class TableGeneratorTests
{
    /// <summary>
    /// Each row holds a label, the declarations to compile and the full line expected. Apart from
    /// the fault under test, each declaration is meant to be acceptable, so a new rule in the
    /// generator may call for changes here too.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "a column of another type", """[Table(1, "one")] public sealed partial class T_one : ByteBase { [TableKey] public int Id; public long When; }""",
            "VSG001 T_one.When: a column is an int, float, string, bool, enumeration, int[], float[] or string[], not long" },
        { "no key", """[Table(1, "one")] public sealed partial class T_one : ByteBase { public int Id; }""",
            "VSG002 T_one: marks 0 fields [TableKey]; a table is filed by one field or by two" },
        { "a text key", """[Table(1, "one")] public sealed partial class T_one : ByteBase { [TableKey] public string Id = ""; }""",
            "VSG002 T_one: the key Id is a Text; a key is a whole number or an enumeration" },
        { "grouped by an enumeration", """[Table(1, "one", Grouped = true)] public sealed partial class T_one : ByteBase { public enum K { A } [TableKey] public K Id; }""",
            "VSG002 T_one: rows grouped by an enumeration have no manager; group them by a number" },
        { "two tables at one load position", """
            [Table(1, "one")] public sealed partial class T_one : ByteBase { [TableKey] public int Id; }
            [Table(1, "two")] public sealed partial class T_two : ByteBase { [TableKey] public int Id; }
            """, "VSG003 T_two: load position 1 is already taken by T_one" },
        { "two tables in one Config field", """
            [Table(1, "one")] public sealed partial class T_one : ByteBase { [TableKey] public int Id; }
            [Table(2, "one")] public sealed partial class T_two : ByteBase { [TableKey] public int Id; }
            """, "VSG003 T_two: Config.one is already taken by T_one" },
        { "not partial", """[Table(1, "one")] public sealed class T_one : ByteBase { [TableKey] public int Id; }""",
            "VSG004 T_one: a table's row class is declared partial, so its reader, writer and manager can be generated" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_table_the_generator_cannot_make_is_an_error_naming_it(string what, string declarations, string expected)
    {
        var found = Run("namespace Vessaro.Sample;\n" + declarations);

        // Compares the whole line, so a change to the wording of a diagnostic must be made here as
        // well.
        Assert.True(found.Contains(expected), $"{what}: expected \"{expected}\", got: {string.Join(" | ", found)}");
        // Other findings may accompany the expected one, but only the generator's own. If it
        // throws, Roslyn reports that under a CS id, which fails here.
        Assert.All(found, d => Assert.StartsWith("VSG", d));
    }

    [Fact]
    public void A_sound_table_gets_its_reader_writer_manager_and_catalog_entry_without_a_finding()
    {
        // One row class covers several paths at once: an enumeration column, a string array, and
        // two key fields with Grouped set, which together call for the pair-grouped manager.
        var found = Run("""
            namespace Vessaro.Sample;
            [Table(1, "one", Grouped = true)]
            public sealed partial class T_one : ByteBase { public enum K { A } public K Kind; [TableKey] public int A; [TableKey] public int B; public string[] Cells = System.Array.Empty<string>(); }
            """, out var generated);

        Assert.Empty(found);
        // The enumeration is read as a short and cast to its type, so this line also pins how wide
        // the column is in the stored file.
        Assert.Contains("Kind = (global::Vessaro.Sample.T_one.K)ReadShort();", generated["T_one.g.cs"]);
        Assert.Contains("WriteArrayExcelStr(Cells);", generated["T_one.g.cs"]);
        Assert.Contains("PairGroupedTableMgr<global::Vessaro.Sample.T_one>", generated["T_oneMgr.g.cs"]);
        // The pair key takes the fields in the order they are declared, A before B.
        Assert.Contains("(row.A, row.B)", generated["T_oneMgr.g.cs"]);
        // The text stops after the Config field name, so the entry's remaining arguments are not
        // checked here.
        Assert.Contains("""new(1, typeof(global::Vessaro.Sample.T_one), typeof(global::Vessaro.Sample.T_oneMgr), "one", """, generated["TableCatalog.g.cs"]);
    }

    private static List<string> Run(string source) => Run(source, out _);

    /// <summary>What the generator reports ("ID message") over one file that can see the game's types, and the files it made.</summary>
    private static List<string> Run(string source, out Dictionary<string, string> generated)
    {
        // The using line goes in front because C# wants it before the file-scoped namespace that
        // the samples open with. It lets them write ByteBase, Table and TableKey unqualified.
        source = "using " + typeof(ByteBase).Namespace + ";\n" + source;
        // The runtime lists its own assemblies in this setting as one string of paths. They supply
        // the basic types, and the assembly of ByteBase is added so that the sample's base class
        // resolves.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(ByteBase).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Sample", new[] { CSharpSyntaxTree.ParseText(source) }, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var run = CSharpGeneratorDriver.Create(new TableGenerator()).RunGenerators(compilation).GetRunResult();
        // Keyed by file name without the folder, so a test can ask for "T_one.g.cs". Two generated
        // files of one name would throw here.
        generated = run.GeneratedTrees.ToDictionary(t => Path.GetFileName(t.FilePath), t => t.ToString());
        // These are the generator's diagnostics only; compile errors in the sample are not among
        // them. The invariant culture keeps the text the same on every machine.
        return run.Diagnostics.Select(d => d.Id + " " + d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)).ToList();
    }
}
