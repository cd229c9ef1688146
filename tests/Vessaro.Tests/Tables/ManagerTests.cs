/*
 * Checks how table managers file rows by key and hand them back: one row per key, lists of rows
 * under a shared key, keys joined from two numbers, and chains sorted by index. Most tests build
 * bytes with Tables.File, pass them straight to ReadBytes on a new manager and query it, so no
 * files or routines are involved. Misses, repeats and split groups are checked through the
 * captured error log. The last test goes through the static Config class and must restore the
 * table it swaps.
 */
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Tables;

[Collection(WorldCollection.Name)]
public sealed class ManagerTests
{
    [Fact]
    public void Unique_table_repeat_key_logs_once_and_the_later_row_wins_in_the_first_place()
    {
        using var log = LogCapture.OfTables();
        var mgr = new T_configMgr();
        var first = Tables.Cfg(7, "first", 1);
        mgr.ReadBytes(Tables.File(first, Tables.Cfg(3, "three", 3), Tables.Cfg(7, "second", 2)), "test");

        Assert.Equal(new[] { "T_config is Repeat KEY = 7" }, log.Errors);
        Assert.Equal("second", mgr.GetData(7)!.Name);
        // The later row takes over the slot of the first one, so key 7 stays ahead of 3.
        Assert.Equal(new[] { 7, 3 }, mgr.itemData.Keys);
        // Size counts the rows in the file, repeats included, although two keys are held.
        Assert.Equal(3, mgr.size);
    }

    [Fact]
    public void Grouped_table_keeps_file_order_and_hands_out_the_same_list()
    {
        using var log = LogCapture.OfTables();
        var mgr = new T_mapMonsterGroupMgr();
        mgr.ReadBytes(Tables.File(Wave(1, 10), Wave(1, 30), Wave(2, 20)), "test");

        Assert.Equal(new[] { 10, 30 }, mgr.GetData(1)!.Select(r => r.Monster_force_time));
        Assert.Equal(new[] { 20 }, mgr.GetData(2)!.Select(r => r.Monster_force_time));
        // Callers share one list, so a caller that changed it would change the table.
        Assert.Same(mgr.GetData(1), mgr.GetData(1));
        Assert.Empty(log.Errors);
        // Reading groups 1 and 2 again into the same manager is not a split: the check looks at
        // rows within one read, not at those held from before.
        Assert.False(mgr.ReadBytes(Tables.File(Wave(1, 40), Wave(2, 50)), "test").Refused);
        Assert.Empty(log.Errors);
    }

    private static T_mapMonsterGroup Wave(int key, int time) => new() { Enermy_id = key, Monster_force_time = time, Enermy_group = new[] { "2001|1" } };

    [Fact]
    public void A_group_split_across_the_file_is_refused_once_per_row_that_stands_apart_and_still_read_whole()
    {
        using var log = LogCapture.OfTables();
        var mgr = new T_mapMonsterGroupMgr();
        // Row 4 returns to group 1 after row 3 and is reported; row 5 follows it directly and is
        // not. Row 7 returns to group 2, last seen at row 3.
        var read = mgr.ReadBytes(Tables.File(Wave(1, 10), Wave(1, 20), Wave(2, 30), Wave(1, 40), Wave(1, 50), Wave(3, 60), Wave(2, 70)), "test");

        Assert.Equal((7, false, 2), (read.RowsRead, read.Faulted, read.SplitGroups));
        // Refused is set by the split groups alone here, since the read itself did not fault and
        // all seven rows were read.
        Assert.True(read.Refused);
        Assert.Equal(new[]
        {
            "T_mapMonsterGroup group 1 is split across the file: row 4 stands apart from the group's rows above it, the last at row 2 (rows counted from the first under the header); a group's rows stand together: move row 4 up to follow row 2",
            "T_mapMonsterGroup group 2 is split across the file: row 7 stands apart from the group's rows above it, the last at row 3 (rows counted from the first under the header); a group's rows stand together: move row 7 up to follow row 3",
        }, log.Errors);
        Assert.Equal(new[] { 10, 20, 40, 50 }, mgr.GetData(1)!.Select(r => r.Monster_force_time));
    }

    [Fact]
    public void Two_number_keys_are_joined_by_underscore_and_do_not_collide()
    {
        using var log = LogCapture.OfTables();
        var mgr = new T_mapChapterMgr();
        T_mapChapter Row(int c, int d) => new() { Chapter = c, Deepth = d, Map_boss = c * 100 + d };
        // Joined without a separator, 1 with 12 and 11 with 2 would both become 112 and one row
        // would replace the other.
        mgr.ReadBytes(Tables.File(Row(3, 2), Row(1, 12), Row(11, 2), Row(-1, 4)), "test");

        Assert.Equal(new[] { "3_2", "1_12", "11_2", "-1_4" }, mgr.itemData.Keys);
        Assert.Equal(302, mgr.GetData(3, 2)!.Map_boss);
        Assert.Equal(112, mgr.GetData(1, 12)!.Map_boss);
        Assert.Equal(1102, mgr.GetData(11, 2)!.Map_boss);
        Assert.Empty(log.Errors);

        // HasData asks without logging, while GetData below logs the same miss on both calls.
        Assert.False(mgr.HasData(2, 9));
        Assert.Empty(log.Errors);
        Assert.Null(mgr.GetData(2, 9));
        Assert.Null(mgr.GetData(2, 9));
        Assert.Equal(new[] { "T_mapChapter not find >> id:2_9", "T_mapChapter not find >> id:2_9" }, log.Errors);
    }

    [Fact]
    public void Grouped_by_two_numbers_keeps_every_row_of_a_key()
    {
        var mgr = new T_equipmentUpgradeMgr();
        T_equipmentUpgrade Row(int key, int g, int l) => new() { Equipment_attribute_key = key, Equipment_attribute_group = g, Equipment_level = l };
        // The two rows for 12 and 3 are parted by a row of another key and must both be kept.
        mgr.ReadBytes(Tables.File(Row(1, 12, 3), Row(2, 12, 4), Row(3, 12, 3)), "test");
        Assert.Equal(new[] { 1, 3 }, mgr.GetData(12, 3)!.Select(r => r.Equipment_attribute_key));
    }

    [Fact]
    public void Sorted_chain_orders_by_index_stably_and_leaves_the_table_as_filed()
    {
        var mgr = new T_skillpassivelistMgr();
        T_skillpassivelist Row(int index, int skill) => new() { Key = 1, Index = index, Skillid = skill };
        mgr.ReadBytes(Tables.File(Row(3, 30), Row(1, 10), Row(2, 21), Row(2, 22), Row(1, 11)), "test");

        // Rows with equal index keep their file order, so 10 stays before 11 and 21 before 22.
        Assert.Equal(new[] { 10, 11, 21, 22, 30 }, mgr.GetSortedChain(1)!.Select(r => r.Skillid));
        // Sorting must work on a separate list, because GetData still has to return file order.
        Assert.Equal(new[] { 30, 10, 21, 22, 11 }, mgr.GetData(1)!.Select(r => r.Skillid));
        Assert.Same(mgr.GetSortedChain(1), mgr.GetSortedChain(1));
    }

    [Theory]
    [InlineData(12, "T_tips not find >> id:tips_game_die")]
    [InlineData(200, "T_tips not find >> id:200")]
    public void Enumeration_keys_are_logged_by_member_name_or_number(int key, string expected)
    {
        using var log = LogCapture.OfTables();
        var mgr = new T_tipsMgr();
        mgr.ReadBytes(Tables.File(new T_tips { Uid = T_tips.UID.tips_general_no_diamond, Text = "x" }), "test");
        Assert.NotNull(mgr.GetData(T_tips.UID.tips_general_no_diamond));
        // The cast accepts numbers without an enumeration member, such as 200, which is then
        // logged as the plain number.
        Assert.Null(mgr.GetData((T_tips.UID)key));
        Assert.Equal(new[] { expected }, log.Errors);
    }

    [Fact]
    public void Checked_config_value_gives_the_row_or_the_fallback_after_the_miss_log()
    {
        using var rig = new GameRig();
        using var log = LogCapture.OfTables();
        var mgr = new T_configMgr();
        mgr.ReadBytes(Tables.File(Tables.Cfg(13, "run cost", 5)), "test");
        // Config.config is static and outlives this test, so the finally block puts the old table
        // back even when an assert fails.
        var before = Vessaro.Tables.Config.config;
        Vessaro.Tables.Config.config = mgr;
        try
        {
            Assert.Equal(5, Vessaro.Tables.Config.GetConfigValue(13, 99));
            Assert.Empty(log.Errors);
            // Key 38 is not in the table, so the caller gets its own fallback of 99 and the miss
            // is still logged.
            Assert.Equal(99, Vessaro.Tables.Config.GetConfigValue(38, 99));
            Assert.Equal(new[] { "T_config not find >> id:38" }, log.Errors);
        }
        finally
        {
            Vessaro.Tables.Config.config = before;
        }
    }
}
