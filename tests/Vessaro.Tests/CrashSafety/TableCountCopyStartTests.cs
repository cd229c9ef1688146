using Vessaro.Run;
using Vessaro.TableBuilder;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A table copy in the data folder whose counts would have the game make more than it can hold (an equipment
/// prize of two billion pieces, each made at once and kept in the bag), draw from a range past the integer
/// range (an event reward between two bounds of either sign) or walk to the end of the integer range (the
/// depths of a chapter, the run's levels, an equipment level limit, each needing rows): the content check at
/// start-up ends, sets the copy aside for the packaged table and names it on the start-up screen. Weights of a copy, which the check leaves
/// to the designer, are drawn by as they are: whatever their size, no list is sized by them.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TableCountCopyStartTests
{
    /// <summary>The table and row to break, how, and what the finding says.</summary>
    private sealed record Case(string Table, Func<ByteBase, bool> Row, Action<ByteBase> Break, string Finding);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["equipment prize 1;2000000000"] = new("T_chest", r => r is T_chest { Chest_id: 1 },
            r => ((T_chest)r).Item_num = [1, 2_000_000_000], "pieces of equipment"),
        ["equipment prize 1001"] = new("T_chest", r => r is T_chest { Chest_id: 1 },
            r => ((T_chest)r).Item_num = [ContentValidator.MostPiecesAPrize + 1, ContentValidator.MostPiecesAPrize + 1], "pieces of equipment"),
        ["a chapter of 2147483647 depths"] = new("T_Chapter", r => r is T_Chapter { Chapter: 1 },
            r => ((T_Chapter)r).Deepth_max = int.MaxValue, "has no T_mapChapter row"),
        ["run levels up to 2147483647"] = new("T_config", r => r is T_config { Uid: ConfigIds.MaxRunLevel },
            r => ((T_config)r).Value = int.MaxValue, "T_config 38 = 2147483647"),
        ["an equipment level limit of 2147483647"] = new("T_equipmentBasic", r => r is T_equipmentBasic { Equipment_id: 10101 },
            r => ((T_equipmentBasic)r).Equipment_levellimit = int.MaxValue, "must stay below 100"),
        ["event reward -2000000000;2000000000"] = new("T_eventMap", r => r is T_eventMap { Event_ID: 2, Event_reward_type: T_eventMap.EVENT_REWARD_TYPE.ITEM },
            r => ((T_eventMap)r).Event_reward_item_num = [-2_000_000_000, 2_000_000_000], "negative count"),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_table_copy_whose_count_passes_what_the_game_can_hold_is_set_aside_and_named(string name)
    {
        var c = Cases[name];
        using var game = new WholeGameStart();
        var info = TableCatalog.Find(c.Table)!;
        var packaged = Read(info);
        var copy = Read(info);
        c.Break(copy.Rows.First(c.Row));
        game.Put(info.RelativePath, TableCsvCodec.Serialize(copy.Rows.ToList()));
        var path = Path.Combine(game.Data, info.RelativePath);

        Assert.True(game.Start(), name + ": the game did not reach its title");

        Assert.Equal(0, game.Session.Exceptions);
        var inUse = Config.LoadedManagers().Single(m => m.TableName == c.Table);
        Assert.Equal(TableCsvCodec.Serialize(packaged.Rows.ToList()), TableCsvCodec.Serialize(inUse.Rows.ToList()));
        Assert.Contains(Path.GetFileName(path) + " in " + Path.GetDirectoryName(path), game.Notice);
        Assert.NotEmpty(game.Errors(path, "content check", c.Finding));
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 0.5)]
    [InlineData(100_000_000, 1, 1.0)]
    public void Room_sizes_drawn_on_a_table_copy_s_weights_follow_them_and_no_list_is_sized_by_them(int small, int middle, double smallShare)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        var info = TableCatalog.Find("T_mapChapter")!;
        var copy = Read(info);
        var first = (T_mapChapter)copy.Rows.First(r => r is T_mapChapter { Chapter: 1, Deepth: 1 });
        (first.Small_weight_1, first.Middle_weight_1, first.Big_weight_1) = (small, middle, 0);
        game.Put(info.RelativePath, TableCsvCodec.Serialize(copy.Rows.ToList()));
        Assert.True(game.Start(), "the game did not reach its title");
        var row = Config.mapChapter.GetData(1, 1)!;
        Assert.Equal(small, row.Small_weight_1);
        var run = MainGameMgr.Current!;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sizes = new List<int> { run.GetWeight1RoomType(row) };
        // Weights of a few hundred make a list of that many entries; these would make one of their sum.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 1 << 20);
        for (var i = 1; i < 400; i++) sizes.Add(run.GetWeight1RoomType(row));

        Assert.DoesNotContain(2, sizes);
        Assert.InRange(sizes.Count(s => s == 0) / 400.0, smallShare - 0.1, Math.Min(1.0, smallShare + 0.1));
    }

    private static ITableMgr Read(TableInfo info)
    {
        var mgr = info.CreateManager();
        mgr.ReadBytes(File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, info.RelativePath)), info.RelativePath);
        return mgr;
    }
}
