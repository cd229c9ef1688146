using Vessaro.RoomBuilder;

namespace Vessaro.Tests.Run;

/// <summary>The room builder: the shipped templates are what the room files build, and a room the dungeon could not play is refused.</summary>
public sealed class RoomBuilderTests
{
    [Fact]
    public void The_shipped_room_scene_and_world_map_templates_are_up_to_date_with_the_room_files()
    {
        var root = TemplateBuild.FindRoot(AppContext.BaseDirectory);
        Assert.NotNull(root);
        var result = TemplateBuild.Run(root, checkOnly: true);
        Assert.Empty(result.Errors);
        Assert.Empty(result.Stale);
        Assert.Equal(Directory.GetFiles(Path.Combine(root, "content", "rooms"), "*.room").Length, result.Rooms);
    }

    public static TheoryData<string, string[], string> BadRooms => new()
    {
        {
            "monster", new[]
            {
                "1.1......",
                ".........",
                "ooooooooo",
                ".........",
                "....1....",
                ".........",
                ".........",
            },
            "door 2 cannot be reached from door 0"
        },
        {
            "monster", new[]
            {
                "....1....",
                ".........",
                "1........",
                ".........",
                ".........",
                ".........",
                "....1....",
            },
            "spawn anchor at column 5, row 1 is beside door 0"
        },
        {
            "end", new[]
            {
                "1........",
                "....E....",
                ".........",
                "....1....",
                ".........",
                ".........",
                "........1",
            },
            "an end room needs one portal P"
        },
        {
            "born", new[]
            {
                "e.......f",
                ".........",
                "....H....",
                "....E....",
                ".........",
                ".........",
                "g...H...h",
            },
            "mark 'H' appears 2 times"
        },
        {
            "monster", new[] { "1.1...1..", "........" },
            "the grid's rows differ in length"
        },
    };

    [Theory]
    [MemberData(nameof(BadRooms))]
    public void A_room_the_dungeon_could_not_play_is_refused(string kind, string[] grid, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "vessaro-room-" + Guid.NewGuid().ToString("N") + ".room");
        File.WriteAllLines(path, new[] { "id 199", "kind " + kind, "grid" }.Concat(grid));
        try
        {
            var errors = RoomCheck.Check(RoomFile.Parse(path));
            Assert.Contains(errors, e => e.EndsWith(expected, StringComparison.Ordinal));
        }
        finally { File.Delete(path); }
    }
}
