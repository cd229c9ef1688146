/*
 * Applies the rules of SourceFileScan to the game's real source and to small made-up files. Game
 * reads and parses the source once, on first use, and the first two tests share the result. The
 * other tests feed short texts through Read and compare the faults word for word, so a change to a
 * rule or its message has to be made here as well.
 */
namespace Vessaro.Tests.Core;

/// <summary>
/// The game's source keeps the layout src/Vessaro/README.md gives it: one public type per file, named after
/// the type, and each top-level folder its own namespace, so a type is found from its name and its folder.
/// </summary>
public sealed class SourceFileTests
{
    /// <summary>
    /// Paths are made relative to the game folder with "/" separators, because the namespace rule
    /// takes the text before the first "/" as the folder. Build output is left out by whole path
    /// parts, so a folder whose name merely begins with "obj" is still read.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SourceFileScan.SourceFile>> Game = new(() =>
    {
        var game = Path.Combine(RepoFolder.Root, "src", "Vessaro");
        return Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(game, path).Replace('\\', '/'))
            .Where(file => !file.Split('/').Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .Select(file => SourceFileScan.Read(file, File.ReadAllText(Path.Combine(game, file))))
            .ToList();
    });

    [Fact]
    public void Every_file_of_the_game_declares_at_most_one_public_type_and_is_named_after_it()
    {
        // An empty list would satisfy the rule without a single file having been looked at.
        Assert.NotEmpty(Game.Value);
        // OneTypeFault gives null for a file that keeps the rule, and OfType drops those.
        var faults = Game.Value.Select(SourceFileScan.OneTypeFault).OfType<string>().ToList();
        Assert.True(faults.Count == 0, "one public type per file, named after it:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_file_of_the_game_is_in_its_top_level_folders_namespace_or_its_partial_types()
    {
        var faults = SourceFileScan.NamespaceFaults(Game.Value).ToList();
        Assert.True(faults.Count == 0, "each top-level folder is a namespace:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Records, enums, interfaces and delegates count as types like classes do. A dotted name is
    /// accepted only for a partial type, so Door.Glide.cs fails with a plain class. Doors.cs fails
    /// even with a partial Door, because its stem "Doors" neither equals "Door" nor starts with
    /// "Door." including the dot.
    /// </summary>
    [Theory]
    [InlineData("Run/Door.cs", "public sealed class Door { }\npublic enum DoorSide { Left }",
        "Run/Door.cs declares 2 public types (Door, DoorSide): give each its own file")]
    [InlineData("Run/Door.cs", "public readonly record struct DoorKey(int Id);\npublic delegate void DoorOpened(int id);",
        "Run/Door.cs declares 2 public types (DoorKey, DoorOpened): give each its own file")]
    [InlineData("Run/Door.cs", "public interface IDoor { }", "Run/Door.cs declares IDoor: name it IDoor.cs")]
    [InlineData("Run/Door.Glide.cs", "public sealed class Door { }", "Run/Door.Glide.cs declares Door: name it Door.cs")]
    [InlineData("Run/Doors.cs", "public partial class Door { }", "Run/Doors.cs declares Door: name it Door.cs or Door.<Part>.cs")]
    public void A_file_breaking_the_rule_is_named_with_its_types(string file, string body, string fault) =>
        Assert.Equal(fault, SourceFileScan.OneTypeFault(SourceFileScan.Read(file, "namespace Vessaro.Run;\n" + body)));

    /// <summary>
    /// Nested types are not visited, and internal or file types are not public, so neither adds to
    /// the count. A part without the word public leaves a count of zero, which passes whatever the
    /// file is called. Door&lt;T&gt; fits Door.cs because the name is compared without its type
    /// parameters.
    /// </summary>
    [Theory]
    [InlineData("Run/Door.cs", "public sealed class Door { public enum Side { Left } public sealed class Hinge { } }")]
    [InlineData("Run/Door.cs", "public sealed class Door { }\ninternal sealed class DoorLog { }\nfile enum Step { One }")]
    [InlineData("Run/Door.Glide.cs", "public partial class Door { }")]
    [InlineData("Run/Door.Glide.cs", "partial class Door { }\ninternal static class GlideMath { }")]
    [InlineData("Run/Door.cs", "public static class Door<T> { }")]
    [InlineData("Run/DoorRules.cs", "internal static class DoorRules { }\ninternal enum DoorSide { Left }")]
    public void Nested_types_non_public_types_and_partial_parts_keep_the_rule(string file, string body) =>
        Assert.Null(SourceFileScan.OneTypeFault(SourceFileScan.Read(file, "namespace Vessaro.Run;\n" + body)));

    /// <summary>
    /// Only Post.Display.cs uses the exception: Post.cs has the same namespace and the file
    /// declares a partial Post. Post.Clock.cs declares another type, Gate.Clock.cs has no Gate.cs
    /// beside it in the list, and IdleCtrl.cs has no dotted name, so all three are faults.
    /// </summary>
    [Fact]
    public void A_file_outside_its_folders_namespace_is_named_unless_it_is_a_part_of_a_type_declared_there()
    {
        SourceFileScan.SourceFile F(string path, string source) => SourceFileScan.Read(path, source);
        var files = new[]
        {
            F("Profile/Post.cs", "namespace Vessaro.Profile;\npublic sealed partial class Post { }"),
            F("Windows/Idle/Post.Display.cs", "namespace Vessaro.Profile;\npublic sealed partial class Post { }"),
            F("Windows/Idle/IdleView.cs", "namespace Vessaro.Windows;\npublic sealed class IdleView { }"),
            F("Core/Wiring/GameWiring.Run.cs", "namespace Vessaro.Core;\npublic static partial class GameWiring { }"),
            F("Windows/Idle/IdleCtrl.cs", "namespace Vessaro.Profile;\npublic sealed class IdleCtrl { }"),
            F("Windows/Idle/Post.Clock.cs", "namespace Vessaro.Profile;\npublic static class PostClock { }"),
            F("Windows/Idle/Gate.Clock.cs", "namespace Vessaro.Run;\npublic sealed partial class Gate { }"),
            F("Tables/Rows/T_x.cs", "namespace Vessaro.Tables { public sealed class T_x { } }\nnamespace Vessaro.Run { }"),
        };

        // Faults come in the order of the input files. T_x.cs has two namespaces, which Read
        // reports as none, and so gets the other message.
        Assert.Equal(
        [
            "Windows/Idle/IdleCtrl.cs is in Vessaro.Profile: its folder is Vessaro.Windows",
            "Windows/Idle/Post.Clock.cs is in Vessaro.Profile: its folder is Vessaro.Windows",
            "Windows/Idle/Gate.Clock.cs is in Vessaro.Run: its folder is Vessaro.Windows",
            "Tables/Rows/T_x.cs has no single namespace: put it in Vessaro.Tables",
        ], SourceFileScan.NamespaceFaults(files));
    }
}
