/*
 * Checks the floor generator on its grid of four by four cells, and the reader that turns
 * hand-made grids into layouts. The map controller is a shared instance and its draw function is
 * static, so the constructor loads the tables and sets chapter 1, and Dispose puts the draw
 * function back and empties the map. Seeded tests replace the draws through Generate and check
 * rules over many layouts; the others feed fixed draws, grids or cells and expect exact results.
 */
using Vessaro.Run;
using Vessaro.Tables;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.Run;

/// <summary>The floor generator: generated layouts over many seeds, the special born cells, and hand-made layouts.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class FloorLayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor and xUnit makes a new instance for each test
    /// case, so this holds the draw function from before the test replaces it.
    /// </summary>
    private readonly Func<int, int> pickBefore = GameMapCtrl.Pick;
    private readonly GameMapCtrl map = GameMapCtrl.Instance;

    public FloorLayoutTests()
    {
        // The tables must be loaded first: the next line takes its chapter row from them.
        TableKit.LoadShipped();
        map.selChapterCfg = Vessaro.Tables.Config.Chapter.GetData(1);
    }

    public void Dispose()
    {
        GameMapCtrl.Pick = pickBefore;
        map.selChapterCfg = null;
        map.mapStruct = new List<MapStruct>();
    }

    /// <summary>
    /// Steps between two cells without diagonals; a cell's number is row * 4 + column. Cells 0 and
    /// 9 are (0,0) and (2,1), so 2 + 1 = 3.
    /// </summary>
    private static int Distance(int a, int b) => Math.Abs(a / 4 - b / 4) + Math.Abs(a % 4 - b % 4);

    private List<MapStruct> Generate(Random random, int? born = null)
    {
        var first = true;
        // The generator's first draw chooses the born cell, so a forced born answers that draw
        // alone and the seeded random answers the rest.
        GameMapCtrl.Pick = n =>
        {
            if (first && born.HasValue) { first = false; return born.Value; }
            first = false;
            return random.Next(n);
        };
        map.SetMapStruct(1);
        return map.GetMapStruct();
    }

    [Fact]
    public void Generated_layouts_hold_six_connected_rooms_on_a_shortest_way()
    {
        for (var seed = 0; seed < 2000; seed++)
        {
            var cells = Generate(new Random(seed));
            Assert.Equal(6, cells.Count);
            Assert.Equal(6, cells.Select(c => c.pos).Distinct().Count());
            Assert.All(cells, c => Assert.InRange(c.pos, 0, 15));
            // The order of the list is part of the contract: the tuple below names the rooms by
            // index.
            Assert.Equal(new[] { MapType.born, MapType.end, MapType.monster, MapType.monster, MapType.monster, MapType.lucky }, cells.Select(c => c.type));
            var (born, end, first, second, extra, lucky) = (cells[0], cells[1], cells[2], cells[3], cells[4], cells[5]);

            // On the path posType is the distance from born plus one, and the path is listed from
            // the end backwards: first is 3, second is 2.
            Assert.Equal((1, 4, 3, 2), (born.posType, end.posType, first.posType, second.posType));
            // Three single steps join rooms that lie exactly three apart, so the path cannot be a
            // detour.
            Assert.Equal(3, Distance(born.pos, end.pos));
            Assert.Equal(1, Distance(end.pos, first.pos));
            Assert.Equal(1, Distance(first.pos, second.pos));
            Assert.Equal(1, Distance(second.pos, born.pos));
            Assert.Equal(new[] { false, true, true, true, false, false }, cells.Select(c => c.isTruePath));

            // Rooms off the path hang on the path rooms (the lucky room also on the extra room), within three steps of the born room.
            Assert.Contains(new[] { first.pos, second.pos }, p => Distance(p, extra.pos) == 1);
            Assert.Contains(new[] { first.pos, second.pos, extra.pos }, p => Distance(p, lucky.pos) == 1);
            foreach (var c in new[] { extra, lucky })
                Assert.Equal(Distance(born.pos, c.pos) + 1, c.posType);
            Assert.All(cells, c => Assert.False(c.isWin));
        }
    }

    /// <summary>
    /// The ends are the cells exactly three steps from born, the unused ones those farther away.
    /// From 5, at (1,1), cell 12 at (3,0) is 2 + 1 = 3 steps off, and only 15 is four.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 3, 6, 9, 12 }, new[] { 7, 10, 11, 13, 14, 15 })]
    [InlineData(5, new[] { 3, 11, 12, 14 }, new[] { 15 })]
    public void The_born_cell_bounds_where_the_end_and_the_other_rooms_can_lie(int born, int[] ends, int[] neverUsed)
    {
        var seenEnds = new HashSet<int>();
        for (var seed = 0; seed < 400; seed++)
        {
            var cells = Generate(new Random(seed), born);
            Assert.Equal(born, cells[0].pos);
            Assert.Contains(cells[1].pos, ends);
            seenEnds.Add(cells[1].pos);
            Assert.DoesNotContain(cells, c => neverUsed.Contains(c.pos));
        }
        // Not only must each end be allowed, each allowed end must also turn up at least once over
        // the seeds.
        Assert.Equal(ends.OrderBy(e => e), seenEnds.OrderBy(e => e));
    }

    [Fact]
    public void A_cell_next_to_two_listed_rooms_is_a_double_candidate()
    {
        // Born 0 gives layers by distance; path 0 - 1 - 5 - 9, extra room 2: cell 6 touches both 5 and 2.
        GameMapCtrl.Pick = _ => 0;
        map.RandomBron();
        // Room 5 offers 4 and 6, as 1 is listed and 9 is passed as the end; room 1 adds 2, as 0 is
        // born. Once 2 is listed it drops out and offers 3 and 6 itself, so 6 stands twice.
        Assert.Equal(new[] { 4, 6, 2 }, map.getMonster(new List<int> { 5, 1 }, 0, 9));
        Assert.Equal(new[] { 4, 6, 3, 6 }, map.getMonster(new List<int> { 5, 1, 2 }, 0, 9));
        Assert.Equal(new[] { 8, 5 }, map.getMonster(new List<int> { 9 }, 3));
    }

    [Fact]
    public void A_hand_made_grid_gives_its_cells_in_reading_order()
    {
        var cfg = new T_fixedMap { Special_map_id = 90, Map_struct = "1,2,0,0|0,2,3,4", First_room_id = 1, Last_room_id = 4 };
        var layout = GameMapCtrl.ReadFixedLayout(cfg);
        Assert.Null(layout.error);
        // Cells are counted on across the rows: the 4 closing the second row is cell 7, the 3
        // before it cell 6.
        Assert.Equal((0, 7, 6), (layout.born, layout.end, layout.lucky));
        Assert.Equal(new[] { 1, 5 }, layout.monsters);
    }

    [Fact]
    public void The_shipped_hand_made_depth_builds_born_end_monsters_and_lucky_cells()
    {
        map.SetMapStruct(3);
        var cells = map.GetMapStruct();
        // The expected layout is read from the same table row that chapter 1, depth 3 points to,
        // so edits to the shipped grid need no change here.
        var cfg = Vessaro.Tables.Config.fixedMap.GetData(Vessaro.Tables.Config.mapChapter.GetData(1, 3)!.Special_map_id)!;
        var layout = GameMapCtrl.ReadFixedLayout(cfg);
        Assert.Equal(MapType.born, cells[0].type);
        Assert.Equal((layout.born, 1), (cells[0].pos, cells[0].posType));
        Assert.Equal((MapType.end, layout.end, 4, true), (cells[1].type, cells[1].pos, cells[1].posType, cells[1].isTruePath));
        Assert.Equal(layout.monsters, cells.Where(c => c.type == MapType.monster).Select(c => c.pos));
        // Unlike in generated layouts, posType is 2 for every monster cell here, whatever its
        // distance from born.
        Assert.All(cells.Where(c => c.type == MapType.monster), c => Assert.Equal((2, true), (c.posType, c.isTruePath)));
        Assert.Equal(cells.Count(c => c.type == MapType.monster), cfg.Monster_room_id.Length);
    }

    [Theory]
    [InlineData("1,2,0,0|0,2,0,4", 1, 4, null)]
    [InlineData("1,2,0,0|0,2,3", 1, 4, "has no end cell")]
    [InlineData("1,2,0,0|1,2,3,4", 1, 4, "has two born cells")]
    [InlineData("1,2,x,0|0,2,3,4", 1, 4, "is not a number")]
    [InlineData("1,2,0,0,0|0,2,3,4", 1, 4, "cells, at most 4")]
    [InlineData("1|2|0|0|4", 1, 4, "rows, at most 4")]
    public void Hand_made_grids_without_a_lucky_cell_get_none_and_broken_ones_are_refused(string grid, int first, int last, string? error)
    {
        var layout = GameMapCtrl.ReadFixedLayout(new T_fixedMap { Map_struct = grid, First_room_id = first, Last_room_id = last });
        // A row without an error text is a grid that must be accepted, with -1 for the absent
        // lucky cell; otherwise the text need only be part of the message.
        if (error == null)
        {
            Assert.Null(layout.error);
            Assert.Equal(-1, layout.lucky);
        }
        else Assert.Contains(error, layout.error);
    }

    [Fact]
    public void Winning_a_room_marks_every_cell_at_its_position()
    {
        // Position 3 is listed twice and is no valid index in this list of three, so marking by
        // index or stopping at the first match would fail.
        map.mapStruct = new List<MapStruct> { new() { pos = 3 }, new() { pos = 5 }, new() { pos = 3 } };
        map.SetUpSetMap(3);
        Assert.Equal(new[] { true, false, true }, map.mapStruct.Select(c => c.isWin));
    }
}
