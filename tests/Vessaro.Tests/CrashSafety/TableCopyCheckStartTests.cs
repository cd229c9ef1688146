using System.Diagnostics;
using Vessaro.Run;
using Vessaro.TableBuilder;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// Table copies in the data folder that decode whole but are not what the build would ship (random bytes
/// that read as rows, a repeated key, a group split across the file, a reference to a row another table
/// lacks or a name the bundles lack, a count the game could not make or walk to or that its room has no anchors
/// for, a number past the range the game's arithmetic holds) or whose row count leaves rows behind, under a played
/// profile: the whole game sets them aside for the packaged tables, names them on the start-up screen and in
/// the log, and plays the saved run on. A sound copy is played with, its weights however large.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TableCopyCheckStartTests(ITestOutputHelper output)
{
    private static ITableMgr Packaged(string table)
    {
        var info = TableCatalog.Find(table)!;
        var mgr = info.CreateManager();
        mgr.ReadBytes(File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, info.RelativePath)), info.RelativePath);
        return mgr;
    }

    private static byte[] Rows(IEnumerable<ByteBase> rows) => TableCsvCodec.Serialize(rows.ToList());

    /// <summary>A row count of 47 and 47 rows' worth of seeded random bytes: each row of four whole numbers reads.</summary>
    private static byte[] RandomIdleUnlockRows()
    {
        var bytes = new byte[4 + 47 * 16];
        new Random(47).NextBytes(bytes);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes, 47);
        return bytes;
    }

    private static byte[] WithRepeatedKey(string table)
    {
        var rows = Packaged(table).Rows.ToList();
        return Rows([.. rows, rows[0]]);
    }

    /// <summary>The first row moved to the end: its group's other rows stand above, other groups' rows between.</summary>
    private static byte[] WithSplitGroup(string table)
    {
        var rows = Packaged(table).Rows.ToList();
        return Rows([.. rows.Skip(1), rows[0]]);
    }

    private static byte[] ChapterRowsWithoutDepth(int chapter, int depth) =>
        Rows(Packaged("T_mapChapter").Rows.Cast<T_mapChapter>().Where(r => (r.Chapter, r.Deepth) != (chapter, depth)));

    private static byte[] ChaptersDeeperThanTheirRows() =>
        Rows(Packaged("T_Chapter").Rows.Cast<T_Chapter>().Select(c =>
        {
            var deeper = c.Clone();
            deeper.Deepth_max += 4;
            return deeper;
        }));

    /// <summary>The packaged table with one row of it changed.</summary>
    private static byte[] WithRow<TRow>(string table, Func<TRow, bool> pick, Action<TRow> change) where TRow : ByteBase
    {
        var rows = Packaged(table).Rows.ToList();
        change(rows.OfType<TRow>().First(pick));
        return Rows(rows);
    }

    /// <summary>The packaged skills and 25,000 copies of the first, its icon too, each a charge level of the row before it (without charge effects).</summary>
    private static byte[] LongChargeChain()
    {
        var rows = Packaged("T_skilldata").Rows.ToList();
        var first = rows.OfType<T_skilldata>().First();
        for (var i = 0; i < 25_000; i++)
        {
            var row = first.Clone();
            row.Id = 900_000 + i;
            row.ChargeSkill = [i == 0 ? first.Id : 900_000 + i - 1];
            row.Chargeeffect = [];
            rows.Add(row);
        }
        return Rows(rows);
    }

    /// <summary>The packaged table with every row changed.</summary>
    private static byte[] WithAll<TRow>(string table, Action<TRow> change) where TRow : ByteBase
    {
        var rows = Packaged(table).Rows.ToList();
        foreach (var row in rows.OfType<TRow>()) change(row);
        return Rows(rows);
    }

    private static readonly Dictionary<string, (string Table, Func<byte[]> Copy, string Finding)> Damaged = new()
    {
        ["random bytes that read as 47 rows of T_idle_unlock"] = ("T_idle_unlock", RandomIdleUnlockRows, "T_idle_unlock"),
        ["a repeated key in T_config"] = ("T_config", () => WithRepeatedKey("T_config"), "Repeat KEY"),
        ["a repeated key in T_Chapter"] = ("T_Chapter", () => WithRepeatedKey("T_Chapter"), "Repeat KEY"),
        ["a group of T_chest split across the copy"] = ("T_chest", () => WithSplitGroup("T_chest"), "T_chest group 301 is split across the file"),
        ["T_mapChapter without a depth T_Chapter has"] = ("T_mapChapter", () => ChapterRowsWithoutDepth(1, 3), "depth 3 has no T_mapChapter row"),
        ["T_Chapter deeper than T_mapChapter's rows"] = ("T_Chapter", ChaptersDeeperThanTheirRows, "has no T_mapChapter row"),
        // Counts that would have the game make more than it can hold, or walk or draw past the integer range.
        ["an equipment prize of 1 to 2000000000 pieces"] = ("T_chest",
            () => WithRow<T_chest>("T_chest", r => r.Chest_id == 1, r => r.Item_num = [1, 2_000_000_000]), "pieces of equipment"),
        ["an equipment prize of 1001 pieces"] = ("T_chest",
            () => WithRow<T_chest>("T_chest", r => r.Chest_id == 1, r => r.Item_num = [ContentValidator.MostPiecesAPrize + 1, ContentValidator.MostPiecesAPrize + 1]), "pieces of equipment"),
        ["an event reward between -2000000000 and 2000000000"] = ("T_eventMap",
            () => WithRow<T_eventMap>("T_eventMap", r => r is { Event_ID: 2, Event_reward_type: T_eventMap.EVENT_REWARD_TYPE.ITEM },
                r => r.Event_reward_item_num = [-2_000_000_000, 2_000_000_000]), "negative count"),
        ["a chapter of 2147483647 depths"] = ("T_Chapter",
            () => WithRow<T_Chapter>("T_Chapter", r => r.Chapter == 1, r => r.Deepth_max = int.MaxValue), "has no T_mapChapter row"),
        ["run levels up to 2147483647"] = ("T_config",
            () => WithRow<T_config>("T_config", r => r.Uid == ConfigIds.MaxRunLevel, r => r.Value = int.MaxValue), "T_config 38 = 2147483647"),
        ["an equipment level limit of 2147483647"] = ("T_equipmentBasic",
            () => WithRow<T_equipmentBasic>("T_equipmentBasic", r => r.Equipment_id == 10101, r => r.Equipment_levellimit = int.MaxValue), "must stay below 100"),
        // Counts past what they are applied to: furniture by the room's anchors (each used to make a piece, or log, 2147483647 times).
        ["a room's pillars at 2147483647"] = ("T_mapbox", () => WithAll<T_mapbox>("T_mapbox", r => r.Gear_num = int.MaxValue), "Gear_num 2147483647 pillars, the room holds"),
        ["a room's spikes at 2147483647"] = ("T_mapbox", () => WithAll<T_mapbox>("T_mapbox", r => r.Pit_fall = int.MaxValue), "spike anchors"),
        ["a room's boxes at 2147483647"] = ("T_mapbox", () => WithAll<T_mapbox>("T_mapbox", r => r.Box_group = int.MaxValue), "box anchors"),
        // References to nothing the bundles hold: no hero at home, a chapter whose depth never loads.
        ["role models that name no model"] = ("T_Role_Info", () => WithAll<T_Role_Info>("T_Role_Info", r => r.Icon = -1), "no model atlas -1 in bundles/role"),
        ["chapters whose map folder is not there"] = ("T_Chapter", () => WithAll<T_Chapter>("T_Chapter", r => r.ChapterMap = int.MaxValue), "has no tiles atlas in bundles/map/chapter_2147483647"),
        // Numbers out of the range the game's arithmetic holds.
        ["the hero's health at 2147483647"] = ("T_Role_Info",
            () => WithRow<T_Role_Info>("T_Role_Info", r => r.Rolekey == 1000, r => r.HP = int.MaxValue), "T_Role_Info 1000: HP 2147483647 is not a health"),
        ["roles' health at -1"] = ("T_Role_Info", () => WithAll<T_Role_Info>("T_Role_Info", r => r.HP = -1), "HP -1 is not a health"),
        ["an equipment attribute at 2147483647"] = ("T_equipmentUpgrade",
            () => WithAll<T_equipmentUpgrade>("T_equipmentUpgrade", r => r.Attribute_num_1 = int.MaxValue), "Attribute_num_1 2147483647 is not a stat amount"),
        ["roles' attack at 2147483647"] = ("T_Role_Info", () => WithAll<T_Role_Info>("T_Role_Info", r => r.ATK = int.MaxValue), "ATK 2147483647 is not a stat amount"),
        ["roles' defence at -2147483648"] = ("T_Role_Info", () => WithAll<T_Role_Info>("T_Role_Info", r => r.DEF = int.MinValue), "is not a share"),
        ["skills' damage factor at 2147483647"] = ("T_skilldata", () => WithAll<T_skilldata>("T_skilldata", r => r.HurtRDW = int.MaxValue), "is not a factor"),
        ["roles' speed not a number"] = ("T_Role_Info", () => WithAll<T_Role_Info>("T_Role_Info", r => r.SPD = float.NaN), "SPD NaN is not a finite number"),
        ["roles' speed at -1"] = ("T_Role_Info", () => WithAll<T_Role_Info>("T_Role_Info", r => r.SPD = -1), "SPD -1 is not a speed"),
        ["a wave of -1 monsters"] = ("T_mapMonsterGroup",
            () => WithAll<T_mapMonsterGroup>("T_mapMonsterGroup", r => r.Enermy_group = r.Enermy_group.Select(c => c.Split('|')[0] + "|-1").ToArray()), "is not a count of monsters"),
        ["a wave's forcing time at -1"] = ("T_mapMonsterGroup", () => WithAll<T_mapMonsterGroup>("T_mapMonsterGroup", r => r.Monster_force_time = -1), "is not a time in seconds"),
        ["a depth's hand-made layout at -1"] = ("T_mapChapter", () => WithAll<T_mapChapter>("T_mapChapter", r => r.Special_map_id = -1), "Special_map_id -1 is not a reference"),
        // Figures the fight's HUD drew past its range: the hearts of a health past 1,000,000, magic written with an
        // exponent or below 0, a badge spilling over the buttons; and every button a blank disc.
        ["levels' health bonus at 2147483647"] = ("T_exp", () => WithAll<T_exp>("T_exp", r => r.Level_hp_bonus = int.MaxValue), "the hero's most health reaches 2147490517 at most"),
        ["roles' most magic at 2147483647"] = ("T_Role_Info", () => WithAll<T_Role_Info>("T_Role_Info", r => r.MagicMax = int.MaxValue), "the hero's most magic reaches"),
        ["levels' magic bonus at -2147483648"] = ("T_exp", () => WithAll<T_exp>("T_exp", r => r.Level_mp_bonus = int.MinValue), "the hero's most magic reaches"),
        ["skills' charges at 2147483647"] = ("T_skilldata", () => WithAll<T_skilldata>("T_skilldata", r => r.Skill_clips = int.MaxValue), "Skill_clips 2147483647 is not a count of charges a badge shows"),
        ["equipment skills of -1"] = ("T_equipmentBasic", () => WithAll<T_equipmentBasic>("T_equipmentBasic", r => r.Skill_id = -1), "Skill_id: skill -1 is not in T_skilldata"),
        ["equipment skills of -2147483648"] = ("T_equipmentBasic", () => WithAll<T_equipmentBasic>("T_equipmentBasic", r => r.Skill_id = int.MinValue), "Skill_id: skill -2147483648 is not in T_skilldata"),
        // Every start-up check is linear in the rows: this chain held the title back 82 s in the skill-icon check.
        ["a T_skilldata of 25,000 rows chained by ChargeSkill"] = ("T_skilldata", LongChargeChain, "ChargeSkill and Chargeeffect differ in length"),
        ["a T_idle whose mine shows 25 gold an hour where its roll pays 30"] = ("T_idle",
            () => WithRow<T_idle>("T_idle", r => r.Idle_key == 1, r => r.Data_prefix = 2500), "T_idle 1: Data_prefix 2500 shows 25 gold / hour"),
    };

    public static TheoryData<string> DamagedCases() => new(Damaged.Keys);

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_copy_that_reads_whole_but_fails_the_content_check_is_set_aside_for_the_packaged_table_and_named(string name)
    {
        var (table, copy, finding) = Damaged[name];
        var info = TableCatalog.Find(table)!;
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(info.RelativePath, copy());
        var path = Path.Combine(game.Data, info.RelativePath);

        var clock = Stopwatch.StartNew();
        var started = game.Start();
        output.WriteLine($"{name}: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.True(started, $"{name}: the game did not reach its title and home hub");
        Assert.Equal(0, game.Session.Exceptions);
        var inUse = Vessaro.Tables.Config.LoadedManagers().Single(m => m.TableName == table);
        Assert.Equal(Rows(Packaged(table).Rows), Rows(inUse.Rows));
        // Only the copy is named: the packaged table a finding also names is sound.
        Assert.Contains(Path.GetFileName(path) + " in " + Path.GetDirectoryName(path), game.Notice);
        Assert.DoesNotContain(RunRig.PackagedContent, game.Notice);
        Assert.NotEmpty(game.Errors(path));
        Assert.True(game.Errors(finding).Count > 0, string.Join("\n", game.Errors(path)));
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        using var after = game.Reopen();
        Assert.Empty(PlayedProfile.Lost(after));
    }

    [Fact]
    public void Copies_that_agree_with_each_other_are_played_with_and_nothing_is_said()
    {
        // Chapter 1 a depth shorter, without that depth's row and with the workers it unlocked unlocked a depth earlier:
        // each copy alone would fail the check, together they are whole.
        var chapters = Packaged("T_Chapter").Rows.Cast<T_Chapter>().Select(c =>
        {
            var copy = c.Clone();
            if (copy.Chapter == 1) copy.Deepth_max--;
            return copy;
        }).ToList();
        var last = chapters.Single(c => c.Chapter == 1).Deepth_max + 1;
        var unlocks = Packaged("T_idle_unlock").Rows.Cast<T_idle_unlock>().Select(r => r.Clone()).ToList();
        foreach (var u in unlocks.Where(u => (u.Idle_unlock_chapter, u.Idle_unlock_deepth) == (1, last))) u.Idle_unlock_deepth--;
        var tuning = Packaged("T_config").Rows.Cast<T_config>().Select(r => r.Clone()).ToList();
        var cap = tuning.Single(r => r.Uid == ConfigIds.StaminaCap);
        cap.Value += 5;
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(TableCatalog.Find("T_Chapter")!.RelativePath, Rows(chapters));
        game.Put(TableCatalog.Find("T_mapChapter")!.RelativePath, Rows(Packaged("T_mapChapter").Rows.Cast<T_mapChapter>().Where(r => (r.Chapter, r.Deepth) != (1, last))));
        game.Put(TableCatalog.Find("T_config")!.RelativePath, Rows(tuning));
        game.Put(TableCatalog.Find("T_idle_unlock")!.RelativePath, Rows(unlocks));

        var clock = Stopwatch.StartNew();
        Assert.True(game.Start(), "the game did not reach its title and home hub");
        output.WriteLine($"four agreeing copies: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(game.Errors("content check").Count == 0, string.Join("\n", game.Errors("content check")));
        Assert.Equal("", game.Notice);
        Assert.Equal(last - 1, Vessaro.Tables.Config.Chapter.GetData(1)!.Deepth_max);
        Assert.False(Vessaro.Tables.Config.mapChapter.HasData(1, last));
        Assert.Equal(cap.Value, Vessaro.Tables.Config.GetConfigValue(ConfigIds.StaminaCap, 0));
    }

    public static TheoryData<string, bool> UnchangedCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var table in TableCatalog.Loaded)
        foreach (var linked in new[] { false, true })
            cases.Add(table.Name, linked);
        return cases;
    }

    [Theory]
    [MemberData(nameof(UnchangedCases))]
    public void An_unchanged_copy_of_a_table_or_a_link_to_the_packaged_one_is_played_with_and_logs_no_error(string table, bool linked)
    {
        var info = TableCatalog.Find(table)!;
        var packaged = Path.Combine(RunRig.PackagedContent, info.RelativePath);
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        if (linked)
        {
            var copy = Path.Combine(game.Data, info.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.CreateSymbolicLink(copy, packaged);
        }
        else game.Put(info.RelativePath, File.ReadAllBytes(packaged));

        Assert.True(game.Start(), "the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(game.Errors().Count == 0, string.Join("\n", game.Errors()));
        Assert.Equal("", game.Notice);
    }

    /// <summary>Weights the check leaves to the designer: whatever their size, they are drawn by as they are, and no list is sized by them.</summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 0.5)]
    [InlineData(100_000_000, 1, 1.0)]
    public void Room_sizes_drawn_on_a_table_copy_s_weights_follow_them_and_no_list_is_sized_by_them(int small, int middle, double smallShare)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(TableCatalog.Find("T_mapChapter")!.RelativePath, WithRow<T_mapChapter>("T_mapChapter", r => (r.Chapter, r.Deepth) == (1, 1),
            r => (r.Small_weight_1, r.Middle_weight_1, r.Big_weight_1) = (small, middle, 0)));
        Assert.True(game.Start(), "the game did not reach its title");
        var row = Vessaro.Tables.Config.mapChapter.GetData(1, 1)!;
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

    [Fact]
    public void A_chapter_copy_whose_count_says_no_rows_leaves_the_chapters_whole_and_the_saved_run_plays_on()
    {
        var info = TableCatalog.Find("T_Chapter")!;
        var packaged = File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, info.RelativePath));
        var copy = packaged.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy, 0);
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(info.RelativePath, copy);
        var path = Path.Combine(game.Data, info.RelativePath);

        var clock = Stopwatch.StartNew();
        Assert.True(game.Start(), "the game did not reach its title and home hub");
        output.WriteLine($"T_Chapter with a row count of 0: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.Contains(Path.GetFileName(path) + " in " + Path.GetDirectoryName(path), game.Notice);
        Assert.NotEmpty(game.Errors(path, "after the 0 row(s) its count declares"));
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        var depth = Vessaro.Profile.PlayerSaveData.Instance.continueInfo.Depth;
        WholeGameStart.Answer(true);
        Assert.True(game.StepUntil(() => MainGameMgr.Current is { isHome: false, IsDepthLoading: false, currMapRoom: not null }, 20),
            "the saved run did not load its depth");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.Equal(depth, MainGameMgr.Current!.currDepth);
    }
}
