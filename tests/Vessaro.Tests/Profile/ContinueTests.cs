/*
 * Checks the record of a run in progress, held in the store as JSON under the key continue: how it
 * is opened, saved, closed, and judged when read back. AutoSetContinueDepth opens or updates it
 * with the rooms of GameMapCtrl.Instance.mapStruct, so the tests that open a run set that layout
 * first; the smaller Save methods change counters, and EndSetContinueGame closes it. Reading
 * continueInfo validates the stored text and yields an open record, an open one with values
 * corrected, or a closed one, leaving the text as it was. Restarts prove what really reached the
 * store.
 */
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tests.Core;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

/// <summary>
/// The collection keeps these tests from running beside others in it, since the rig resets state
/// that the whole process shares.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ContinueTests
{
    /// <summary>
    /// A new list for each call, so a room marked as won in one test does not reach another. The
    /// true path runs through cells 1, 5 and 6; index 2 is the room in cell 5, and the lucky room
    /// in cell 4 lies off the path.
    /// </summary>
    private static List<MapStruct> Layout() =>
    [
        new() { type = MapType.born, pos = 0, posType = 1 },
        new() { type = MapType.monster, pos = 1, posType = 2, isTruePath = true, selRoomId = 3101, selRoomSize = 1 },
        new() { type = MapType.monster, pos = 5, posType = 3, isTruePath = true },
        new() { type = MapType.end, pos = 6, posType = 4, isTruePath = true },
        new() { type = MapType.lucky, pos = 4, posType = 2 },
    ];

    private static List<PassiveSkillItem> Passives(params int[] ids) => ids.Select(id => new PassiveSkillItem { id = id }).ToList();

    [Fact]
    public void A_new_profile_has_a_closed_record_and_stores_nothing()
    {
        using var f = GameRig.ForProfile();
        var c = f.Profile.continueInfo;
        Assert.Equal((0, 1, 1, 1), (c.IsContinue, c.Chapter, c.Depth, c.Level));
        // Reading the record above must not write its defaults: the store still has no key at all.
        Assert.Empty(f.Store.Keys);
    }

    [Fact]
    public void A_run_in_progress_is_stored_whole_and_reads_back_identically_after_a_restart()
    {
        using var f = GameRig.ForProfile();
        var p = f.Profile;
        GameMapCtrl.Instance.mapStruct = Layout();
        p.SaveResurrectTime(2);
        // In order: passives, Exp 40, Depth 2, Chapter 1, Hp 77, Level 3, playtime 120, as the
        // JSON below shows.
        p.AutoSetContinueDepth(Passives(5, 9, 5), 40, 2, 1, 77, 3, 120);
        p.AutoSetContinueEvent(2, 1, GamePlayMode.Devil);
        p.SaveTriggerEventTop(4);
        p.SaveResurrectTime(1);
        // The record holds the live layout: a room won later is stored as won at the next save.
        GameMapCtrl.Instance.mapStruct[2].isWin = true;
        p.SaveKill(1, 23);

        // The whole text is compared, so a renamed, added or reordered field fails here. The
        // second SaveResurrectTime wins (1, not 2), and only the room in cell 5 is won.
        Assert.Equal(
            """{"Hp":77,"Exp":40,"Chapter":1,"Depth":2,"IsContinue":1,"Level":3,"PassSkillList":[5,9,5],"rescueEventMode":2,"killEventMode":1,"killBossTop":1,"killMonsterTop":23,"TriggerEventTop":4,"resurrectTime":1,"currGamePlayMode":2,"playtime":120,"MapStruct":[{"type":0,"pos":0,"posType":1,"isTruePath":false,"isWin":false,"selRoomId":0,"selRoomSize":0},{"type":1,"pos":1,"posType":2,"isTruePath":true,"isWin":false,"selRoomId":3101,"selRoomSize":1},{"type":1,"pos":5,"posType":3,"isTruePath":true,"isWin":true,"selRoomId":0,"selRoomSize":0},{"type":2,"pos":6,"posType":4,"isTruePath":true,"isWin":false,"selRoomId":0,"selRoomSize":0},{"type":3,"pos":4,"posType":2,"isTruePath":false,"isWin":false,"selRoomId":0,"selRoomSize":0}]}""",
            f.Text("continue"));
        var before = f.Text("continue");

        f.Restart();
        var c = f.Profile.continueInfo;
        Assert.Equal(1, c.IsContinue);
        Assert.Equal([5, 9, 5], c.PassSkillList);
        Assert.Equal(GamePlayMode.Devil, c.currGamePlayMode);
        Assert.Equal(before, ProfileJson.Write(c));

        // A second depth stores exactly the passives held now.
        f.Profile.AutoSetContinueDepth(Passives(3, 4), 50, 3, 1, 60, 4, 200);
        // The list is replaced, not added to, while the counters stay because the run is still
        // open.
        Assert.Equal([3, 4], f.Profile.continueInfo.PassSkillList);
        Assert.Equal((1, 23, 4), (f.Profile.continueInfo.killBossTop, f.Profile.continueInfo.killMonsterTop, f.Profile.continueInfo.TriggerEventTop));
    }

    [Fact]
    public void Ending_the_run_closes_the_record_and_keeps_the_rest()
    {
        using var f = GameRig.ForProfile();
        var p = f.Profile;
        GameMapCtrl.Instance.mapStruct = Layout();
        p.AutoSetContinueDepth(Passives(1), 10, 4, 2, 30, 2, 99);
        p.AutoSetContinueEvent(0, 3, GamePlayMode.Devil);
        p.SaveKill(2, 40);

        p.EndSetContinueGame();

        f.Restart();
        var c = f.Profile.continueInfo;
        // Closing clears the open mark, both event modes and the play mode; depth, kill counts and
        // the five rooms remain readable.
        Assert.Equal((0, 0, 0, GamePlayMode.Normal), (c.IsContinue, c.rescueEventMode, c.killEventMode, c.currGamePlayMode));
        Assert.Equal((4, 2, 40, 5), (c.Depth, c.killBossTop, c.killMonsterTop, c.MapStruct.Count));
    }

    [Fact]
    public void A_new_run_starts_its_kill_and_event_counters_from_zero()
    {
        using var f = GameRig.ForProfile();
        var p = f.Profile;
        GameMapCtrl.Instance.mapStruct = Layout();
        p.AutoSetContinueDepth(Passives(), 0, 1, 1, 100, 1, 0);
        p.SaveKill(3, 31);
        p.SaveTriggerEventTop(2);
        p.EndSetContinueGame();

        f.Restart();
        // Start-up reads the closed record, which becomes the held one.
        Assert.Equal((0, 31), (f.Profile.continueInfo.IsContinue, f.Profile.continueInfo.killMonsterTop));
        GameMapCtrl.Instance.mapStruct = Layout();
        // Saved while the record is still closed, this count has to outlive the reset of the kill
        // and event counters by the next call, and reads back as 2 after the restart.
        f.Profile.SaveResurrectTime(2);
        f.Profile.AutoSetContinueDepth(Passives(), 0, 1, 1, 100, 1, 0);
        f.Restart();
        var c = f.Profile.continueInfo;
        Assert.Equal((0, 0, 0, 2, 1), (c.killBossTop, c.killMonsterTop, c.TriggerEventTop, c.resurrectTime, c.IsContinue));

        // A continued run keeps the counts it had.
        f.Profile.SaveKill(1, 9);
        f.Restart();
        Assert.Equal(1, f.Profile.continueInfo.IsContinue);
        // Resuming hands the stored rooms back first, as the next save takes its layout from here.
        GameMapCtrl.Instance.mapStruct = f.Profile.continueInfo.MapStruct;
        // The record is open this time, so the same call that zeroed the counters above keeps 1
        // and 9.
        f.Profile.AutoSetContinueDepth(Passives(), 0, 2, 1, 100, 1, 0);
        Assert.Equal((1, 9), (f.Profile.continueInfo.killBossTop, f.Profile.continueInfo.killMonsterTop));
    }

    /// <summary>
    /// Rooms of type 0, 1 and 2 (born, monster, end) in separate cells: a layout that is accepted,
    /// so a case built on it is refused for its other fields. It has to be a constant to be joined
    /// into attribute arguments.
    /// </summary>
    private const string Cells = """[{"type":0,"pos":0},{"type":1,"pos":1},{"type":2,"pos":2}]""";

    /// <summary>
    /// The first value only labels a failure. Some cases sit just past a limit: Depth 6 is refused
    /// while the sound record below keeps 5, and 99999999999 is above the 2,147,483,647 an int
    /// holds.
    /// </summary>
    [Theory]
    [InlineData("a dead hero", """{"IsContinue":1,"Hp":0,"MapStruct":""" + Cells + "}")]
    [InlineData("a hero below 0 HP", """{"IsContinue":1,"Hp":-40,"MapStruct":""" + Cells + "}")]
    [InlineData("a chapter not unlocked", """{"IsContinue":1,"Hp":50,"Chapter":2,"MapStruct":""" + Cells + "}")]
    [InlineData("a key twice", """{"IsContinue":1,"Hp":50,"Depth":2,"Depth":3,"MapStruct":""" + Cells + "}")]
    [InlineData("a key twice in a room", """{"IsContinue":1,"Hp":50,"MapStruct":[{"type":0,"pos":0,"pos":4},{"type":2,"pos":1}]}""")]
    [InlineData("a number too large for its field", """{"IsContinue":1,"Hp":"99999999999","MapStruct":""" + Cells + "}")]
    [InlineData("not JSON", "{\"IsContinue\":1,")]
    [InlineData("not an object", "[1,2]")]
    [InlineData("a value of the wrong kind", """{"IsContinue":1,"Hp":"full","MapStruct":""" + Cells + "}")]
    [InlineData("no such chapter", """{"IsContinue":1,"Chapter":9,"MapStruct":""" + Cells + "}")]
    [InlineData("depth past the chapter", """{"IsContinue":1,"Depth":6,"MapStruct":""" + Cells + "}")]
    [InlineData("depth zero", """{"IsContinue":1,"Depth":0,"MapStruct":""" + Cells + "}")]
    [InlineData("no rooms", """{"IsContinue":1}""")]
    [InlineData("no layout at all", """{"IsContinue":1,"MapStruct":null,"PassSkillList":null}""")]
    [InlineData("a cell off the grid", """{"IsContinue":1,"MapStruct":[{"type":0,"pos":0},{"type":2,"pos":16}]}""")]
    [InlineData("two rooms in one cell", """{"IsContinue":1,"MapStruct":[{"type":0,"pos":3},{"type":2,"pos":3}]}""")]
    [InlineData("no end room", """{"IsContinue":1,"MapStruct":[{"type":0,"pos":0},{"type":1,"pos":1}]}""")]
    [InlineData("an unknown room kind", """{"IsContinue":1,"MapStruct":[{"type":0,"pos":0},{"type":2,"pos":1},{"type":7,"pos":2}]}""")]
    [InlineData("a missing cell", """{"IsContinue":1,"MapStruct":[{"type":0,"pos":0},null,{"type":2,"pos":2}]}""")]
    [InlineData("an unknown passive", """{"IsContinue":1,"PassSkillList":[1,424242],"MapStruct":""" + Cells + "}")]
    [InlineData("an unknown mode", """{"IsContinue":1,"currGamePlayMode":9,"MapStruct":""" + Cells + "}")]
    public void A_record_that_cannot_be_resumed_is_logged_and_treated_as_closed(string name, string stored)
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString("continue", stored);
        // Opened after the rig is made, so that lines from the rig's own start are not in it.
        using var log = new LogCapture();

        var c = f.Profile.continueInfo;
        // A second read must not log again: exactly one error line is expected below.
        _ = f.Profile.continueInfo;

        Assert.True(c.IsContinue == 0, name);
        Assert.NotNull(c.PassSkillList);
        Assert.NotNull(c.MapStruct);
        Assert.Single(log.Errors, e => e.StartsWith("====continue record", StringComparison.Ordinal));
        Assert.Contains("continue", DamagedSave.Parts);
        Assert.Equal(stored, f.Text("continue"));

        // The next run writes a whole, open record over it.
        GameMapCtrl.Instance.mapStruct = Layout();
        f.Profile.AutoSetContinueDepth(Passives(2), 0, 1, 1, 90, 1, 0);
        f.Restart();
        Assert.Equal((1, 0), (f.Profile.continueInfo.IsContinue, f.Profile.continueInfo.killBossTop));
    }

    [Fact]
    public void A_sound_record_with_extra_and_missing_keys_stays_open_with_the_record_defaults()
    {
        using var f = GameRig.ForProfile();
        // The unknown key future is ignored, and the missing Chapter and Level both come out as 1.
        f.Store.SetString("continue", """{"IsContinue":1,"Depth":5,"Hp":12,"future":true,"MapStruct":""" + Cells + "}");
        using var log = new LogCapture();
        var c = f.Profile.continueInfo;
        Assert.Equal((1, 1, 5, 1, 12), (c.IsContinue, c.Chapter, c.Depth, c.Level, c.Hp));
        Assert.Empty(log.Errors);
        Assert.Empty(DamagedSave.Parts);
    }

    // Stands for the table's top level (T_config's max run level) in the cases below.
    private const int TopLevel = -1;

    /// <summary>
    /// Text and fractions are read as whole numbers (2.5 becomes 2) and not reported. Level 9999
    /// drops to the table's top level and an open mark of 7 counts as 1, and these two name the
    /// record as damaged.
    /// </summary>
    [Theory]
    [InlineData("HP as text", "\"IsContinue\":1,\"Level\":3,\"Hp\":\"643\"", 643, 3, false)]
    [InlineData("a level with a fraction", "\"IsContinue\":1,\"Hp\":643,\"Level\":2.5", 643, 2, false)]
    [InlineData("a whole float and a level as text", "\"IsContinue\":1,\"Hp\":643.0,\"Level\":\"3\"", 643, 3, false)]
    [InlineData("a level past the table", "\"IsContinue\":1,\"Hp\":643,\"Level\":9999", 643, TopLevel, true)]
    [InlineData("an open mark of 7", "\"IsContinue\":7,\"Hp\":643,\"Level\":3", 643, 3, true)]
    public void A_record_with_numbers_in_other_forms_or_past_what_a_run_reaches_is_still_offered(string name, string fields, int hp, int level, bool named)
    {
        using var f = GameRig.ForProfile();
        var stored = "{" + fields + ",\"MapStruct\":" + Cells + "}";
        f.Store.SetString("continue", stored);

        var c = f.Profile.continueInfo;
        // Attribute arguments cannot read a table, so the -1 is exchanged here, once the rig has
        // loaded the tables.
        if (level == TopLevel) level = Vessaro.Tables.Config.GetConfigValue(Vessaro.Tables.ConfigIds.MaxRunLevel, -1);

        Assert.True((1, hp, level) == (c.IsContinue, c.Hp, c.Level), name + ": " + (c.IsContinue, c.Hp, c.Level));
        Assert.Equal(named, DamagedSave.Parts.Contains("continue"));
        Assert.Equal(stored, f.Text("continue"));
    }
}
