/*
 * Checks how a table manager picks and reads its file when an override copy, a packaged copy, both
 * or neither exist, and what it keeps and logs when the bytes are damaged. Most tests write files
 * into temporary folders, run a new T_configMgr through Load, then compare the filed rows, the
 * size and the captured log. The later tests load the whole catalogue through the static Config
 * class, once in a single call and once as a routine stepped frame by frame. Log texts are
 * compared exactly in many places, so rewording a loader message breaks these tests.
 */
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Tables;

/// <summary>
/// Members of one xUnit collection do not run in parallel. These tests need that because they share
/// static state such as World.Current, Config and DamagedTables.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LoaderTests
{
    /// <summary>
    /// Serialized rows without the leading row count, so a test can put any count in front of them
    /// or slice one to imitate a cut file.
    /// </summary>
    private static readonly byte[] Row1 = Tables.Cfg(1, "a", 10).Serialization();
    private static readonly byte[] Row2 = Tables.Cfg(2, "bb", 20).Serialization();
    private static readonly byte[] Row3 = Tables.Cfg(3, "ccc", 30).Serialization();

    /// <summary>
    /// ReadConfig is a routine, so it has to be driven to its end before a test can look at the
    /// rows.
    /// </summary>
    private static void Load(T_configMgr mgr) => RoutineRunner.RunToEnd(mgr.ReadConfig());

    [Fact]
    public void Override_copy_wins_and_its_size_is_logged_before_completion()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        folders.WritePackaged("T_config", Tables.File(Tables.Cfg(1, "cap", 30)));
        // Key 1 exists in both files with different values, and key 2 in the override alone, so
        // the asserts below show which file was read.
        var copy = Tables.File(Tables.Cfg(1, "cap", 99), Tables.Cfg(2, "extra", 5));
        folders.WriteOverride("T_config", copy);

        var mgr = new T_configMgr();
        Load(mgr);

        Assert.Equal(99, mgr.GetData(1)!.Value);
        Assert.Equal(5, mgr.GetData(2)!.Value);
        // Comparing the whole list also proves that one file was read: a read of the packaged copy
        // would add a second byte-count line. The leading space is part of the logged text.
        Assert.Equal(new[] { " File.ReadAllBytes:" + copy.Length, "T_config Config load Complete, size:2" }, log.Texts);
    }

    /// <summary>
    /// The size is the count in the file header, not the number of rows read: a count of 5 over
    /// three rows keeps keys 1, 2 and 3 but reports 5. A header cut after two bytes reports 0. The
    /// huge count shows that reading has to stop where the data ends, and the two text length cases
    /// that a bad length costs its own row and not the rows before it.
    /// </summary>
    public static TheoryData<string, byte[], int[], int> DamagedFiles => new()
    {
        // what, file bytes, keys kept, row count logged as size
        { "whole file", Tables.Concat(Tables.Int(3), Row1, Row2, Row3), new[] { 1, 2, 3 }, 3 },
        { "count of 5 over 3 rows", Tables.Concat(Tables.Int(5), Row1, Row2, Row3), new[] { 1, 2, 3 }, 5 },
        { "cut inside the third row", Tables.Concat(Tables.Int(3), Row1, Row2, Row3[..6]), new[] { 1, 2 }, 3 },
        { "cut inside the row count", new byte[] { 3, 0 }, Array.Empty<int>(), 0 },
        { "negative row count", Tables.Concat(Tables.Int(-2), Row1), Array.Empty<int>(), -2 },
        { "huge row count", Tables.Concat(Tables.Int(int.MaxValue), Row1), new[] { 1 }, int.MaxValue },
        { "text length beyond the data", Tables.Concat(Tables.Int(2), Row1, Tables.Int(2), Tables.Int(1_000_000), "x"u8.ToArray()), new[] { 1 }, 2 },
        { "negative text length", Tables.Concat(Tables.Int(2), Row1, Tables.Int(2), Tables.Int(-5), Tables.Int(1)), new[] { 1 }, 2 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_table_keeps_its_complete_rows_and_names_the_file(string what, byte[] bytes, int[] keys, int size)
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        folders.WritePackaged("T_config", bytes);

        var mgr = new T_configMgr();
        Load(mgr);

        // Compares order as well as content, so rows must be held in file order.
        Assert.Equal(keys, mgr.itemData.Keys);
        Assert.Equal(size, mgr.size);
        // A row abandoned halfway would show up here if it were filed with its key still at zero.
        Assert.DoesNotContain(mgr.itemData.Values, r => r.Uid == 0);
        var whole = what == "whole file";
        // An equivalence, not a one-way check: the undamaged case must log no error and the other
        // cases must log at least one. The next line narrows that to exactly one.
        Assert.True(whole == (log.Errors.Count == 0), what + ": " + string.Join(" / ", log.Errors));
        if (!whole) Assert.Contains("T_config.bytes", Assert.Single(log.Errors));
        Assert.Equal("T_config Config load Complete, size:" + size, log.Texts.Last());
    }

    [Fact]
    public void A_zero_byte_override_is_no_table_and_the_packaged_table_is_used_with_an_error_naming_both()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        folders.WritePackaged("T_config", Tables.File(Tables.Cfg(1, "cap", 30)));
        folders.WriteOverride("T_config", Array.Empty<byte>());

        var mgr = new T_configMgr();
        Load(mgr);

        Assert.Equal(30, mgr.GetData(1)!.Value);
        var error = Assert.Single(log.Errors);
        Assert.Contains(Path.Combine(folders.Writable, "Config", "T_config.bytes") + " is empty (0 bytes)", error);
        Assert.Contains("using the packaged table " + Path.Combine(folders.Packaged, "Config", "T_config.bytes"), error);
        Assert.Equal("T_config Config load Complete, size:1", log.Texts.Last());

        // The synchronous read of the override alone logs it too and files nothing.
        mgr.GetReadConfig();
        // Rises from one to two because the synchronous read reports the empty file again, while
        // the row from the packaged table stays in place.
        Assert.Equal(2, log.Errors.Count);
        Assert.Equal(new[] { 1 }, mgr.itemData.Keys);
    }

    [Fact]
    public void A_new_player_under_a_zero_byte_tuning_override_still_gets_the_packaged_start()
    {
        using var rig = new GameRig();
        var packaged = new T_configMgr();
        // Parses the packaged file directly, bypassing the override lookup, to get the expected
        // gold from the data instead of a fixed number.
        packaged.ReadBytes(File.ReadAllBytes(Path.Combine(rig.Packaged, "Config", "T_config.bytes")), "packaged");
        Directory.CreateDirectory(Path.Combine(rig.Data, "Config"));
        File.WriteAllBytes(Path.Combine(rig.Data, "Config", "T_config.bytes"), []);

        // The tables are loaded before the profile is made, since the starting gold is expected to
        // come from them.
        Vessaro.Tables.Config.LoadAllNow();
        rig.WithProfile();

        Assert.Equal(packaged.GetData(ConfigIds.NewPlayerGold)!.Value, PlayerSaveData.GetGolds());
        // Without this the equality above would also hold if both sides were zero.
        Assert.NotEqual(0, PlayerSaveData.GetGolds());
        Assert.NotEqual(0, rig.Profile.pow);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("T_config override ", StringComparison.Ordinal) && e.Contains("0 bytes"));
    }

    [Fact]
    public void An_override_of_a_row_count_of_zero_is_an_intended_empty_table()
    {
        World.Reset();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        folders.WritePackaged("T_config", Tables.File(Tables.Cfg(1, "cap", 30)));
        // Four bytes holding a count of zero form a complete file, unlike a file of zero bytes, so
        // the packaged row must not appear and no error is logged.
        folders.WriteOverride("T_config", Tables.Int(0));

        var mgr = new T_configMgr();
        Load(mgr);

        Assert.Empty(mgr.itemData);
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { " File.ReadAllBytes:4", "T_config Config load Complete, size:0" }, log.Texts);
    }

    [Fact]
    public void A_cut_override_gives_none_of_its_rows_and_the_packaged_table_is_used_whole_with_an_error_naming_both()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        folders.WritePackaged("T_config", Tables.File(Tables.Cfg(1, "cap", 30), Tables.Cfg(2, "b", 2)));
        // The header promises two rows: the first is whole with value 77, the second stops after
        // five bytes.
        folders.WriteOverride("T_config", Tables.Concat(Tables.Int(2), Tables.Cfg(1, "cap", 77).Serialization(), Row2[..5]));

        var mgr = new T_configMgr();
        Load(mgr);

        Assert.Equal(new[] { 1, 2 }, mgr.itemData.Keys);
        // Value 30 proves that the readable override row with 77 was dropped and not merged with
        // the packaged rows.
        Assert.Equal((30, 2), (mgr.GetData(1)!.Value, mgr.size));
        var overridePath = Path.Combine(folders.Writable, "Config", "T_config.bytes");
        Assert.Equal(2, log.Errors.Count);
        // Rows are counted from one, so the first incomplete row here is row 2. This error comes
        // from reading; the next one reports the choice of the packaged table.
        Assert.Contains(overridePath + " is cut short or corrupt at row 2", log.Errors[0]);
        Assert.Contains(overridePath + " is damaged; using the packaged table " + Path.Combine(folders.Packaged, "Config", "T_config.bytes") + " whole", log.Errors[1]);
        // The packaged file was read without damage, so the override is the sole path recorded.
        Assert.Equal(new[] { overridePath }, DamagedTables.Files);
    }

    [Fact]
    public void A_cut_override_with_no_packaged_table_behind_it_keeps_its_complete_rows_and_names_both_files()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        // Same bytes as in the test above, but with no packaged file written, so the one complete
        // row is the best data available.
        folders.WriteOverride("T_config", Tables.Concat(Tables.Int(2), Tables.Cfg(1, "cap", 77).Serialization(), Row2[..5]));

        var mgr = new T_configMgr();
        Load(mgr);

        Assert.Equal(77, Assert.Single(mgr.itemData.Values).Value);
        // The packaged path is recorded too although no such file exists, and it comes after the
        // override.
        Assert.Equal(new[] { Path.Combine(folders.Writable, "Config", "T_config.bytes"), Path.Combine(folders.Packaged, "Config", "T_config.bytes") }, DamagedTables.Files);
    }

    /// <summary>
    /// The cases fail at different points: two bytes are too short for the four-byte count, the
    /// second count is negative, and the third has a row whose text length runs far past its twelve
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 9, 9 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 1, 2 })]
    [InlineData(new byte[] { 4, 0, 0, 0, 1, 0, 0, 0, 0x40, 0x42, 0x0F, 0 })]
    public void Override_without_a_complete_row_falls_back_to_the_packaged_table(byte[] corrupt)
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        folders.WritePackaged("T_config", Tables.File(Tables.Cfg(1, "cap", 30), Tables.Cfg(2, "b", 2)));
        folders.WriteOverride("T_config", corrupt);

        var mgr = new T_configMgr();
        Load(mgr);

        Assert.Equal(30, mgr.GetData(1)!.Value);
        Assert.Equal(2, mgr.size);
        // One error for the damaged override and one for the fallback, in that order.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("using the packaged table", log.Errors[1]);
        Assert.Equal("T_config Config load Complete, size:2", log.Texts.Last());
    }

    [Fact]
    public void Synchronous_read_files_only_the_override_copy_into_the_rows_already_held()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();
        folders.WritePackaged("T_config", Tables.File(Tables.Cfg(1, "cap", 30), Tables.Cfg(2, "b", 2)));
        var mgr = new T_configMgr();
        Load(mgr);

        // Without an override the packaged file is not read again: nothing changes, nothing is logged.
        var before = log.Texts.Count;
        mgr.GetReadConfig();
        Assert.Equal(new[] { 1, 2 }, mgr.itemData.Keys);
        Assert.Equal(before, log.Texts.Count);

        var copy = Tables.File(Tables.Cfg(2, "b", 22), Tables.Cfg(3, "c", 3));
        folders.WriteOverride("T_config", copy);
        mgr.GetReadConfig();

        Assert.Equal(new[] { 1, 2, 3 }, mgr.itemData.Keys);
        // Key 1 keeps 30 from the packaged table, key 2 is replaced by 22 and key 3 is added, so
        // the read merges into the held rows and does not clear them.
        Assert.Equal((30, 22, 3), (mgr.GetData(1)!.Value, mgr.GetData(2)!.Value, mgr.GetData(3)!.Value));
        // The repeat of key 2 is logged because the row was already held, and no completion line
        // follows a synchronous read.
        Assert.Equal(new[] { " File.ReadAllBytes:" + copy.Length, "T_config is Repeat KEY = 2" }, log.Texts.Skip(before));
    }

    [Fact]
    public void Missing_table_file_gives_an_empty_table_and_the_load_goes_on()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders();
        using var log = LogCapture.OfTables();

        Vessaro.Tables.Config.LoadAllNow();

        Assert.Empty(Vessaro.Tables.Config.config.itemData);
        // One error per loaded table, so a missing file neither stops the load nor passes
        // silently.
        Assert.Equal(TableCatalog.Loaded.Count(), log.Errors.Count);
        Assert.Equal(TableCatalog.Loaded.Select(t => t.Name + " Config load Complete, size:0"),
            log.Texts.Where(t => t.Contains("Config load Complete")));
    }

    [Fact]
    public void Start_up_load_runs_as_a_routine_one_table_after_another_in_the_fixed_order()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders(Tables.ShippedContent);
        using var log = LogCapture.OfTables();
        var host = new GameObject("Config").AddComponent<Vessaro.Tables.Config>();

        var routine = host.StartCoroutine(Vessaro.Tables.Config.InitConfig())!;
        World.Current.Step();
        // One step must not finish the load, which shows that the work is spread over frames.
        Assert.False(routine.IsDone);
        var frames = 1;
        // The limit of 500 turns a routine that hangs into a failed assert instead of an endless
        // test.
        while (!routine.IsDone && frames < 500)
        {
            World.Current.Step();
            frames++;
        }

        Assert.True(routine.IsDone);
        Assert.True(frames > TableCatalog.Loaded.Count(), $"the load took {frames} frames for {TableCatalog.Loaded.Count()} tables");
        // Cuts each completion line at its first space, which leaves the table name in the order
        // the loads finished.
        var completions = log.Texts.Where(t => t.Contains(" Config load Complete, size:")).Select(t => t[..t.IndexOf(' ')]).ToList();
        // The load walks the catalogue as it stands, so the catalogue lists the tables by load position, each
        // position once: a new table on the next free position loads last, whatever it is.
        var positions = TableCatalog.Loaded.Select(t => t.LoadOrder).ToList();
        // Holds when positions rise without repeats: 1, 2, 4 passes, while 1, 3, 2 fails on order
        // and 1, 2, 2 on the duplicate.
        Assert.Equal(positions.Order().Distinct(), positions);
        Assert.Equal(TableCatalog.Loaded.Select(t => t.Name), completions);
        Assert.Equal(new[] { "UIItem", "gameSound", "BulletEffect" }, TableCatalog.Loaded.Take(3).Select(t => t.ConfigField));
        Assert.Empty(log.Errors);
    }
}
