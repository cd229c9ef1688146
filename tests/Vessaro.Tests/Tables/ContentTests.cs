/*
 * Checks the game's content on its way from designer CSV tables to loaded rows: the shipped files
 * must load, pass ContentValidator and equal a fresh build, and faulty data must be refused with a
 * message that names the place. The validator tests load the tables into the static
 * Vessaro.Tables.Config, change a row in memory and look for the expected text in what
 * ContentValidator.Check returns. The builder tests give CSV text to TableCsvCodec.Encode or run
 * ContentBuild on a temporary folder. Config is shared by the whole process, so changes must not
 * reach the next test, and several tests end with Tables.LoadShipped for that reason.
 */
using Vessaro.Engine;
using Vessaro.TableBuilder;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Tables;

/// <summary>
/// xUnit does not run tests of one collection side by side. These tests edit static tables, so
/// another test of the collection running meanwhile would see half-changed or broken rows.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ContentTests
{
    /// <summary>
    /// The CSV files designers edit. The .bytes files under Tables.ShippedContent must be what a
    /// build of this folder gives.
    /// </summary>
    private static string RepoTables => RepoFolder.Below("content", "tables");

    [Fact]
    public void Shipped_data_set_loads_without_errors_and_passes_the_content_check()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders(Tables.ShippedContent);
        // Capturing has to begin before LoadAllNow, or errors logged while the tables load would
        // be missed.
        using var log = LogCapture.OfTables();

        Vessaro.Tables.Config.LoadAllNow();

        Assert.Empty(log.Errors);
        Assert.Empty(ContentValidator.Check());
        // A table without rows need not log an error, so each loaded table is asked for at least
        // one row; only T_award and T_droplist may be empty.
        foreach (var mgr in Vessaro.Tables.Config.LoadedManagers())
            if (mgr.TableName is not ("T_award" or "T_droplist"))
                Assert.True(mgr.Rows.Any(), mgr.TableName + " has no rows");
        Assert.Equal("Hero", Vessaro.Tables.Config.Role_Info.GetData(1000)!.RoleName);
        // The file is parsed rather than counted by lines, because a quoted cell can hold a line
        // break. One record is the header, hence the minus one.
        Assert.Equal(Csv.Parse(File.ReadAllText(Path.Combine(RepoTables, "T_Chapter.csv")), out _).Count - 1, Vessaro.Tables.Config.Chapter.itemData.Count);
        Assert.Equal(5, Vessaro.Tables.Config.Chapter.GetData(2)!.Deepth_max);
        // Levels start at 0, so the table needs one row more than the highest level: a highest
        // level of 20 takes 21 rows.
        Assert.Equal(Vessaro.Tables.Config.GetConfigValue(ConfigIds.MaxRunLevel, -1) + 1, Vessaro.Tables.Config.exp.itemData.Count);
        // The number and the name are both pinned. The file stores the number, so renumbering the
        // enumeration would silently give existing rows another meaning.
        Assert.Equal(6, (int)Vessaro.Tables.Config.guide.GetData(6)!.Npc_role_id);
        Assert.Equal(T_guide.NPC_ROLE_ID.npc_cs, Vessaro.Tables.Config.guide.GetData(6)!.Npc_role_id);
    }

    [Fact]
    public void No_text_a_player_reads_on_the_desktop_asks_for_a_tap()
    {
        // The word boundaries let only tap, taps, tapped and tapping match, in any letter case; a
        // word such as "tape" or "staple" does not.
        var tap = new System.Text.RegularExpressions.Regex(@"\btap(s|ped|ping)?\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        var found = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(RepoTables, "T_tips.csv")).Skip(1))
        {
            // Only the part after the first comma is searched, since the part before it is the
            // message's Uid and not something a player reads.
            var comma = line.IndexOf(',');
            if (comma > 0 && tap.IsMatch(line[(comma + 1)..])) found.Add("T_tips " + line);
        }
        // The templates are searched as raw text for pairs of the form "text": "...". Group 1 is
        // the value alone, so object names and other keys that hold the word do not count.
        var prefabs = Path.Combine(Tables.ShippedContent, "bundles", "ui", "prefab");
        foreach (var file in Directory.EnumerateFiles(prefabs, "*.json", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in new System.Text.RegularExpressions.Regex("\"text\": \"([^\"]*)\"").Matches(File.ReadAllText(file)))
                if (tap.IsMatch(m.Groups[1].Value)) found.Add(Path.GetFileName(file) + ": " + m.Groups[1].Value);
        // Hits are gathered first and checked once, so a failing run lists every text to change
        // and not just the first.
        Assert.Empty(found);
    }

    /// <summary>
    /// The pattern wants "a", a space and a word starting with a, e, i or o. Leaving u out of that
    /// set is what lets "a unique" pass, while the lookahead lets "a one" and "a once" pass. Each
    /// hit is noted with its file and its line counted from 1.
    /// </summary>
    [Fact]
    public void No_text_of_the_tables_writes_a_where_an_is_meant()
    {
        // "a" before a vowel letter; words such as "one" and "unique" that start with a consonant sound are left out.
        var article = new System.Text.RegularExpressions.Regex(@"\b[Aa] (?!one\b|once\b)[aeioAEIO]\w*");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(RepoTables, "*.csv").Order(StringComparer.Ordinal))
            foreach (var (line, at) in File.ReadAllLines(file).Select((l, i) => (l, i + 1)))
                foreach (System.Text.RegularExpressions.Match m in article.Matches(line))
                    found.Add($"{Path.GetFileName(file)}({at}): \"{m.Value}\"");
        Assert.Empty(found);
    }

    [Fact]
    public void Designer_tables_in_the_repository_build_to_the_shipped_files()
    {
        // Prepare hands back the bytes of each table beside two lists of errors. Both lists are
        // checked first, so that a broken cell or reference is reported as such and not as a
        // difference in bytes.
        var result = ContentBuild.Prepare(RepoTables);
        Assert.Empty(result.CellErrors);
        Assert.Empty(result.ReferenceErrors);
        // The comparison is byte for byte, so a CSV edited without rebuilding, or a .bytes file
        // changed by hand, fails here.
        foreach (var (name, bytes) in result.Files)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Tables.ShippedContent, "Config", name + ".bytes")));
    }

    /// <summary>
    /// Each row holds a label, one edit and the exact finding it must cause. In the fixed layouts
    /// rows are parted by | and cells numbered from 0 across rows: in the four-column layouts cell
    /// 15 is row 3, column 3. In the wrapping case the born cell is 3, at the end of the first row,
    /// and cell 4 begins the second; their numbers are adjacent but the cells are not, so 4, 5, 6
    /// and 9 must be reported as out of reach.
    /// </summary>
    public static TheoryData<string, Action, string> DanglingReferences => new()
    {
        { "projectile", () => Vessaro.Tables.Config.skilldata.GetData(1001)!.BulletId = 6999, "T_skilldata 1001: BulletId 6999 is not in T_BulletEffect" },
        { "wave role", () => Vessaro.Tables.Config.mapMonsterGroup.GetData(1011)![0].Enermy_group = new[] { "2999|2" }, "T_mapMonsterGroup 1011: role 2999 is not in T_Role_Info" },
        { "click sound", () => Vessaro.Tables.Config.config.GetData(50)!.Value = 999, "T_config 50: sound 999 is not in T_gameSound" },
        { "tuning value", () => Vessaro.Tables.Config.config.itemData.Remove(13), "T_config: tuning value 13 is missing" },
        { "message", () => Vessaro.Tables.Config.tips.itemData.Remove(T_tips.UID.tips_enermy_coming_1), "T_tips: message tips_enermy_coming_1 is missing" },
        { "window", () => Vessaro.Tables.Config.UIItem.itemData.Remove(T_UIItem.UID.GUIDE_NEPC), "T_UIItem: window GUIDE_NEPC is missing" },
        { "blur on a destroyed window", () => Vessaro.Tables.Config.UIItem.GetData(T_UIItem.UID.GAMEMAP_VIEW)!.IsShowBlue = true, "T_UIItem GAMEMAP_VIEW: a blurring window needs Type 0 or a non-zero ClearLevel" },
        { "chest group", () => Vessaro.Tables.Config.idle.GetData(2)!.Chest_group = 77, "T_idle 2: Chest_group 77 is not in T_chest" },
        { "depth without rooms", () => Vessaro.Tables.Config.Chapter.GetData(1)!.Deepth_max = 6, "T_Chapter 1: depth 6 has no T_mapChapter row" },
        { "upgrade level", () => Vessaro.Tables.Config.equipmentBasic.GetData(10101)!.Equipment_levellimit = 6, "T_equipmentBasic 10101: no T_equipmentUpgrade row for group 101 level 6" },
        { "pair cell", () => Vessaro.Tables.Config.shopgoods.GetData(3)![0].Consume_cost = new[] { "102;20" }, "T_shopgoods 3001: \"102;20\" is not two numbers joined by |" },
        { "video offer without uses", () => Vessaro.Tables.Config.shopgoods.GetData(2)![0].Buy_limit_parameter = 0, "T_shopgoods 2001: a video offer needs Buy_limit_parameter of at least 1, or it is never ready" },
        { "boss role", () => Vessaro.Tables.Config.teleportroom.GetData(2, 5)!.Last_room_function = new[] { "4|3999" }, "T_teleportroom 2_5 end-room boss: role 3999 is not in T_Role_Info" },
        { "buff", () => Vessaro.Tables.Config.skilldata.GetData(2501)!.HitBuffid = new[] { 3999 }, "T_skilldata 2501 HitBuffid: buff 3999 is not in T_Buff" },
        { "chapter reward icon", () => Vessaro.Tables.Config.equipmentExtract.GetData(0)!.RemoveAt(0), "T_Chapter 1: chest group 11 has no T_equipmentExtract row of position 0 for its icon" },
        { "room furniture", () => Vessaro.Tables.Config.mapbox.itemData.Remove(141), "T_mapChapter 1_1: room 141 has no T_mapbox row for chapter 1" },
        { "phonograph music", () => Vessaro.Tables.Config.gameSound.GetData(68)!.Type = 2, "T_gameSound: music 68 is missing or not of Type 1" },
        { "mode passive", () => Vessaro.Tables.Config.skillpassive.itemData.Remove(10037), "T_skillpassive: passive 10037 of the angel and devil modes is missing" },
        { "character chain", () => Vessaro.Tables.Config.skillpassive.GetData(23)!.Parameter = new[] { "99" }, "T_skillpassive 23: next passive 99 of the chain is not in T_skillpassive" },
        { "endless conversation", () => Vessaro.Tables.Config.skillpassive.GetData(230)!.Parameter = new[] { "23" }, "T_mapEvent 1: the conversation from page 23 comes back to page 23 and never ends" },
        { "pattern parameter", () => Vessaro.Tables.Config.skilldata.GetData(3102)!.Bulletparameter = new[] { "9|5" }, "T_skilldata 3102: projectile pattern 9 needs Bulletparameter key 10" },
        { "element", () => Vessaro.Tables.Config.skilldata.GetData(2501)!.SkillAttr = 0, "T_skilldata 2501: SkillAttr 0 is not FIRE 1, CRYSTAL 2, ARCANE 3 or PHY 4" },
        { "level curve", () => Vessaro.Tables.Config.exp.GetData(7)!.Exp = 1, "T_exp: level 7 needs more experience (1) than level 6 (66)" },
        { "fixed layout", () => Vessaro.Tables.Config.fixedMap.GetData(1)!.Map_struct = "1,0,0,0|2,2,2,0|0,3,0,0|0,0,0,4", "T_fixedMap 1: 3 monster cell(s) need as many Monster_room_id and Enermy_group entries" },
        { "fixed layout cut in two", () => Vessaro.Tables.Config.fixedMap.GetData(1)!.Map_struct = "1,0,0,0|2,2,0,0|0,3,0,0|0,0,0,4", "T_fixedMap 1: cell(s) 15 cannot be walked to from the born cell" },
        { "fixed layout wrapping a row", () => Vessaro.Tables.Config.fixedMap.GetData(1)!.Map_struct = "0,0,0,1|2,2,3,0|0,4,0,0", "T_fixedMap 1: cell(s) 4, 5, 6, 9 cannot be walked to from the born cell" },
        { "max level", () => Vessaro.Tables.Config.config.GetData(38)!.Value = 25, "T_exp: level 21 is missing (levels run from 0 to T_config 38 = 25)" },
        // Numbers the game looks up though the check took them for none.
        { "equipment skill of -1", () => Vessaro.Tables.Config.equipmentBasic.GetData(10101)!.Skill_id = -1, "T_equipmentBasic 10101 Skill_id: skill -1 is not in T_skilldata" },
        { "death action of 0", () => Vessaro.Tables.Config.Role_Info.GetData(1000)!.Die_aciton = 0, "T_Role_Info 1000: Die_aciton 0 is not in T_action" },
        { "room boxes of role -1", () => (Vessaro.Tables.Config.mapbox.GetData(141)![0].Box_group, Vessaro.Tables.Config.mapbox.GetData(141)![0].Box_id) = (1, -1), "T_mapbox 141 Box_id: role -1 is not in T_Role_Info" },
        { "chest slot group of -1", () => Vessaro.Tables.Config.equipmentExtract.GetData(1)![0].ChestGroup = -1, "T_equipmentExtract 11: ChestGroup -1 is not in T_chest" },
        { "tutorial chest without its free row", () => Vessaro.Tables.Config.equipmentExtract.GetData(2)!.RemoveAll(r => r.Chest_id == 14), "T_equipmentExtract 12: the tutorial's chest step offers this chest to a new player for 300 diamonds, who holds 50" },
        { "tutorial chest dearer than the starting diamonds", () => Vessaro.Tables.Config.equipmentExtract.GetData(2)!.Find(r => r.Chest_id == 14)!.Cost = "102|60", "T_equipmentExtract 14: the tutorial's chest step offers this chest to a new player for 60 diamonds, who holds 50" },
    };

    /// <summary>
    /// The edits are lambdas because the rows of the theory are made without the tables being
    /// loaded; an edit must run only after the rig has loaded them.
    /// </summary>
    [Theory]
    [MemberData(nameof(DanglingReferences))]
    public void Content_check_reports_a_dangling_reference(string what, Action breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();
        // The unbroken tables must give no finding, so whatever is found after the edit comes from
        // the edit.
        Assert.Empty(ContentValidator.Check());

        breakIt();

        // One edit may cause more than one finding, so the expected text only has to be among
        // them, but it must match in full. On failure the message lists all that was found.
        Assert.True(ContentValidator.Check().Contains(expected), what + ": " + string.Join(" / ", ContentValidator.Check()));
        // Loads the shipped tables again, because the edit changed rows in the shared Config.
        Tables.LoadShipped();
    }

    /// <summary>
    /// Turns buff 3006 into one whose health gain has no end: with a Trigger_time of 1 and both
    /// Trigger_top and Buff_lose_type at 0, the check must arrive at Infinity. The row is edited in
    /// place, so the caller needs the returned buff only if it wants to change more.
    /// </summary>
    private static T_Buff HealthBuffWithoutEnd()
    {
        var buff = Vessaro.Tables.Config.Buff.GetData(3006)!;
        (buff.Attr, buff.Buff_affect_type, buff.Trigger_time, buff.Trigger_top, buff.Buff_lose_type) = (["1|10"], 1, 1f, 0, 0);
        return buff;
    }

    /// <summary>
    /// Sources of the hero's most health and magic past the figure's range, alone or only together, and the tables
    /// the finding names: those past it alone, or every one with a part.
    /// </summary>
    public static TheoryData<string, Action, string, string[]> FiguresPastTheirRange => new()
    {
        { "a level's health bonus of 2147483647", () => Vessaro.Tables.Config.exp.GetData(1)!.Level_hp_bonus = int.MaxValue, "the hero's most health reaches 2147490517 at most", ["T_exp"] },
        { "a health passive held 10,000 times", () => Vessaro.Tables.Config.skillpassive.GetData(2)!.Overlying = 10_000, "the hero's most health reaches 100", ["T_skillpassive"] },
        { "a health passive taking away 1,000", () => Vessaro.Tables.Config.skillpassive.GetData(2)!.Parameter = ["14|-1000"], "the hero's most health reaches", ["T_skillpassive"] },
        { "three worn pieces of 400,000 health", () => Vessaro.Tables.Config.equipmentUpgrade.GetData(201, 1)![0].Attribute_num_1 = 400_000, "the hero's most health reaches 1202050 at most", ["T_equipmentUpgrade"] },
        { "a health buff growing without end", () => HealthBuffWithoutEnd(), "the hero's most health reaches Infinity", ["T_Buff"] },
        { "a health of 600,000 beside a level bonus of 500,000", () =>
            {
                // Neither amount passes 1,000,000 by itself. Together with the shipped sources
                // they make 600,000 + 5,220 from the pieces + 550 and 500 from passives + 500,000
                // = 1,106,270.
                Vessaro.Tables.Config.Role_Info.GetData(1000)!.HP = 600_000;
                Vessaro.Tables.Config.exp.GetData(20)!.Level_hp_bonus = 500_000;
            }, "the hero's most health reaches 1106270 at most", ["T_exp"] },
        { "worn pieces and a health passive each in range, past it together", () =>
            {
                // The piece's amount counts three times, once for each worn piece: 600 + 3 x
                // 300,000 + 550 + 2,000 x 100 + 400 = 1,101,550. No source is past the range
                // alone, so the finding must name all four tables that have a part.
                Vessaro.Tables.Config.equipmentUpgrade.GetData(201, 1)![0].Attribute_num_1 = 300_000;
                Vessaro.Tables.Config.skillpassive.GetData(2)!.Overlying = 2_000;
            }, "the hero's most health reaches 1101550 at most", ["T_Role_Info", "T_exp", "T_equipmentUpgrade", "T_skillpassive"] },
        { "magic of -1", () => Vessaro.Tables.Config.Role_Info.GetData(1000)!.MagicMax = -1, "the hero's most magic reaches", ["T_Role_Info"] },
        { "magic at the largest float", () => Vessaro.Tables.Config.Role_Info.GetData(1000)!.MagicMax = float.MaxValue, "the hero's most magic reaches", ["T_Role_Info"] },
        { "a level's magic bonus of -2147483648", () => Vessaro.Tables.Config.exp.GetData(3)!.Level_mp_bonus = int.MinValue, "the hero's most magic reaches", ["T_exp"] },
        { "a buff taking 5 magic at each application", () => Vessaro.Tables.Config.Buff.GetData(3006)!.Attr = ["25|-5"], "T_Buff 3006: Attr magic gained (attribute 25) -5 is not a magic amount of 0 to 1000000", ["T_Buff"] },
    };

    /// <summary>
    /// Level bonuses are not added up over the levels; the largest one counts. With 2,147,483,647
    /// at level 1 the most health is that plus 600 + 5,220 + 550 + 500, which gives the expected
    /// 2,147,490,517, a sum that no longer fits in a 32-bit integer.
    /// </summary>
    [Theory]
    [MemberData(nameof(FiguresPastTheirRange))]
    public void Content_check_holds_the_hero_s_most_health_and_magic_to_their_range_from_all_their_sources(string what, Action breakIt, string expected, string[] named)
    {
        using var rig = new GameRig().WithTables();
        Assert.Empty(ContentValidator.Check());

        breakIt();

        var findings = ContentValidator.Check();
        // Only the start of the finding is compared, as some rows leave the figure or the tables
        // out of the expected text. Exactly one finding may match, so the same fault must not be
        // reported twice.
        var matching = findings.Where(f => f.StartsWith(expected, StringComparison.Ordinal)).ToList();
        Assert.True(matching.Count == 1, what + ": " + string.Join(" / ", findings));
        var finding = matching[0];
        // Both lists are sorted before they are compared: the order of the names is free, but a
        // missing or an extra table fails.
        Assert.True(named.Order().SequenceEqual(ContentValidator.TablesNamed(finding).Order()), what + ": " + finding);
        Tables.LoadShipped();
    }

    /// <summary>
    /// Tests both sides of the limit of 1,000,000. Integer division gives 993,230 / 100 = 9,932
    /// copies, and 6,770 + 993,200 = 999,970 is still in range.
    /// </summary>
    [Fact]
    public void A_health_passive_that_keeps_the_hero_s_most_health_in_range_with_every_other_source_at_its_most_passes()
    {
        using var rig = new GameRig().WithTables();
        // 600 HP, 3 x 1740 from the pieces, 550 from the other passives, 400 at level 20: 6,770 beside this passive's 100 a copy.
        Vessaro.Tables.Config.skillpassive.GetData(2)!.Overlying = (1_000_000 - 6_770) / 100;
        Assert.Empty(ContentValidator.Check());
        // One copy more adds 100 and brings the total to 1,000,070, which must be reported.
        Vessaro.Tables.Config.skillpassive.GetData(2)!.Overlying++;
        var findings = ContentValidator.Check();
        Assert.True(findings.Any(f => f.StartsWith("the hero's most health reaches 1000070 at most", StringComparison.Ordinal)), string.Join(" / ", findings));
        Tables.LoadShipped();
    }

    // A line of pieces as the content has it: the rows of one group, lowest rarity first.
    private static List<T_equipmentBasic> Line(int group) =>
        Vessaro.Tables.Config.equipmentBasic.itemData.Values.Where(r => r.Equipment_group == group).OrderBy(r => r.Equipment_rarity).ToList();

    /// <summary>
    /// The group of whichever row comes first in the loaded table, so the compose cases below do
    /// not depend on a fixed group number. The group needs at least two rarities, since they use
    /// its second row and its last but one.
    /// </summary>
    private static int FirstGroup => Vessaro.Tables.Config.equipmentBasic.itemData.Values.First().Equipment_group;

    /// <summary>
    /// Each entry breaks the tables and returns the finding to expect. The text cannot be written
    /// down beforehand, because it holds ids taken from the loaded rows.
    /// </summary>
    public static TheoryData<string, Func<string>> ComposeFaults => new()
    {
        { "a price on the lowest rarity", () =>
            {
                // The row of lowest rarity has nothing below it in its line that could compose
                // into it, so a price there is never paid.
                var lowest = Line(FirstGroup)[0];
                lowest.Equipment_compose_cost = 100;
                return $"T_equipmentBasic {lowest.Equipment_id}: Equipment_compose_cost 100 is never paid: nothing composes into it";
            } },
        { "a new piece with a price after the top of a line", () =>
            {
                var rows = Vessaro.Tables.Config.equipmentBasic.itemData;
                // Takes the highest rarity of each line and picks the first one whose next id is
                // free, so that the added row does not replace an existing piece.
                var top = rows.Values.GroupBy(r => r.Equipment_group).Select(g => g.MaxBy(r => r.Equipment_rarity)!).First(t => !rows.ContainsKey(t.Equipment_id + 1));
                // The clone keeps the group and rarity of the top piece and so adds no higher
                // rarity to the line. It is changed and stored under its own id, while the top row
                // stays as it was.
                var added = top.Clone();
                added.Equipment_id = top.Equipment_id + 1;
                added.Equipment_compose_cost = 100;
                rows[added.Equipment_id] = added;
                return $"T_equipmentBasic {added.Equipment_id}: Equipment_compose_cost 100 is never paid: nothing composes into it";
            } },
        { "no price on the top of a line", () =>
            {
                // Line sorts by rising rarity, so ^1 is the top piece and ^2 the one that three
                // copies are taken of. A compose that exists needs a price above 0.
                var line = Line(FirstGroup);
                line[^1].Equipment_compose_cost = 0;
                return $"T_equipmentBasic {line[^1].Equipment_id}: three of {line[^2].Equipment_id} compose into it, but its Equipment_compose_cost is 0";
            } },
        { "a compose into another slot", () =>
            {
                var line = Line(FirstGroup);
                // The right side is worked out before the assignment, so the search still compares
                // with the old type and finds the first piece of another slot. Group and rarity
                // stay the same, which leaves the slot as the only fault.
                line[1].Equipment_type = Vessaro.Tables.Config.equipmentBasic.itemData.Values.First(r => r.Equipment_type != line[1].Equipment_type).Equipment_type;
                return $"T_equipmentBasic {line[1].Equipment_id}: three of {line[0].Equipment_id} compose into it, but it is not the next rarity of the same slot";
            } },
    };

    [Theory]
    [MemberData(nameof(ComposeFaults))]
    public void Content_check_refuses_a_compose_price_that_no_compose_pays_and_a_compose_without_a_price(string what, Func<string> breakIt)
    {
        using var rig = new GameRig().WithTables();
        Assert.Empty(ContentValidator.Check());

        // This call both breaks the tables and names the finding, so it must come after the check
        // that they were clean and before the second check.
        var expected = breakIt();

        var found = ContentValidator.Check();
        Assert.True(found.Contains(expected), what + ": " + string.Join(" / ", found));
    }

    /// <summary>
    /// Each edit makes one amount negative, and the finding must give table, row and column. Cells
    /// that hold number pairs are quoted whole, such as "102|-20". Of the upgrade costs -500 and 1
    /// only the negative one is named, while the chest counts appear together as -5;5. The price of
    /// -0.5 shows that decimals are read too and not cut to 0.
    /// </summary>
    public static TheoryData<string, Action, string> NegativeAmounts => new()
    {
        { "shop price", () => Vessaro.Tables.Config.shopgoods.GetData(3)!.Single(g => g.Goods_id == 3002).Consume_cost = ["102|-20"], "T_shopgoods 3002: Consume_cost \"102|-20\" has a negative price" },
        { "shop price with decimals", () => Vessaro.Tables.Config.shopgoods.GetData(3)!.Single(g => g.Goods_id == 3002).Consume_cost = ["102|-0.5"], "T_shopgoods 3002: Consume_cost \"102|-0.5\" has a negative price" },
        { "shop contents", () => Vessaro.Tables.Config.shopgoods.GetData(3)!.Single(g => g.Goods_id == 3002).Goods_contain = ["101|-1000"], "T_shopgoods 3002: Goods_contain \"101|-1000\" has a negative count" },
        { "shop limit", () => Vessaro.Tables.Config.shopgoods.GetData(4)!.Single(g => g.Goods_id == 4002).Buy_limit_parameter = -1, "T_shopgoods 4002: Buy_limit_parameter -1 is a negative count" },
        { "upgrade cost", () => Vessaro.Tables.Config.equipmentUpgrade.GetData(101, 1)![0].Equipment_upgrade_cost_num = [-500, 1], "T_equipmentUpgrade 101_1: Equipment_upgrade_cost_num -500 is a negative cost" },
        { "compose cost", () => Vessaro.Tables.Config.equipmentBasic.GetData(10102)!.Equipment_compose_cost = -1000, "T_equipmentBasic 10102: Equipment_compose_cost -1000 is a negative cost" },
        { "chest price", () => GameRig.ChestRow(11).Cost = "102|-60", "T_equipmentExtract 11: Cost \"102|-60\" has a negative price" },
        { "chest draws a day", () => GameRig.ChestRow(11).Daily_limit_count = -2, "T_equipmentExtract 11: Daily_limit_count -2 is a negative count" },
        { "chest prize count", () => Vessaro.Tables.Config.chest.GetData(302)!.Single(c => c.Chest_id == 23).Item_num = [-5, 5], "T_chest 23 (group 302): Item_num -5;5 has a negative count" },
        { "idle workers", () => Vessaro.Tables.Config.idle_unlock.GetData(2)!.Idle_worker_limit = -2, "T_idle_unlock 2: Idle_worker_limit -2 is a negative count" },
        { "worker reset price", () => Vessaro.Tables.Config.config.GetData(ConfigIds.IdleResetDiamonds)!.Value = -50, "T_config 79: Value -50 is a negative price" },
        { "revive price", () => Vessaro.Tables.Config.config.GetData(ConfigIds.RevivePriceDiamonds)!.Value = -30, "T_config 10: Value -30 is a negative price" },
    };

    /// <summary>
    /// The finding is compared in full, because a designer finds the cell to correct by the row and
    /// column it names.
    /// </summary>
    [Theory]
    [MemberData(nameof(NegativeAmounts))]
    public void Content_check_refuses_a_negative_price_cost_or_count_naming_the_table_row_and_column(string what, Action breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();

        breakIt();

        var found = ContentValidator.Check();
        Assert.True(found.Contains(expected), what + ": " + string.Join(" / ", found));
    }

    /// <summary>
    /// Finds a prize by its item within a chest group. Single throws unless the group has exactly
    /// one row for the item, so a change of content cannot make a case edit the wrong prize.
    /// </summary>
    private static T_chest ChestPrize(int group, int itemId) => Vessaro.Tables.Config.chest.GetData(group)!.Single(c => c.Item_id == itemId);

    /// <summary>
    /// The end that findings share while T_config 78 keeps its shipped 60 minutes. The case that
    /// changes this value to 30 spells out its own ending.
    /// </summary>
    private const string HourlyRoll = "a worker and hour on average (a roll every 60 minutes, T_config 78)";

    /// <summary>
    /// Data_prefix is a hundred times the label, so 2500 shows 25. The expected pay is the mean of
    /// a roll weighted by Item_weight, times the rolls in an hour. A roll of 20 to 40 pays 30.
    /// Among three materials, four pieces at weight 4 beside two of one piece at weight 1 pay (16 +
    /// 1 + 1) / 6 = 3. A roll every 30 minutes doubles 1 to 2. A null in the last place means that
    /// no finding may appear.
    /// </summary>
    public static TheoryData<string, Action, string?> IdleYields => new()
    {
        { "the mine's label of 25 gold where its roll of 20 to 40 pays 30", () => Vessaro.Tables.Config.idle.GetData(1)!.Data_prefix = 2500,
            $"T_idle 1: Data_prefix 2500 shows 25 gold / hour a worker, but T_chest group 21 pays 30 {HourlyRoll}; Data_prefix 3000 would show that" },
        { "the gems' roll cut to one diamond under a label of 1.5", () => ChestPrize(23, 102).Item_num = [1, 1],
            $"T_idle 3: Data_prefix 150 shows 1.5 diamonds / hour a worker, but T_chest group 23 pays 1 {HourlyRoll}; Data_prefix 100 would show that" },
        { "one material of three weighted up to four a draw", () => { ChestPrize(22, 201).Item_num = [4, 4]; ChestPrize(22, 201).Item_weight = 4; },
            $"T_idle 2: Data_prefix 100 shows 1 materials / hour a worker, but T_chest group 22 pays 3 {HourlyRoll}; Data_prefix 300 would show that" },
        { "a roll every half hour", () => Vessaro.Tables.Config.config.GetData(ConfigIds.IdleMinutesPerRoll)!.Value = 30,
            "T_idle 2: Data_prefix 100 shows 1 materials / hour a worker, but T_chest group 22 pays 2 a worker and hour on average (a roll every 30 minutes, T_config 78); Data_prefix 200 would show that" },
        { "a prize of no weight, never drawn, counts nothing", () => Vessaro.Tables.Config.chest.GetData(21)!.Add(new T_chest { Chest_id = 9001, ChestGroup = 21, Chest_order = 1, Chest_type = T_chest.CHEST_TYPE.ITEM, Item_id = 101, Item_weight = 0, Item_num = [1000, 1000] }), null },
    };

    [Theory]
    [MemberData(nameof(IdleYields))]
    public void Content_check_refuses_an_idle_post_whose_label_is_not_the_mean_its_roll_pays_a_worker_an_hour(string what, Action change, string? expected)
    {
        using var rig = new GameRig().WithTables();

        change();

        // The space after T_idle matters: without it, findings of T_idle_unlock would be taken in
        // as well.
        var found = ContentValidator.Check().Where(f => f.StartsWith("T_idle ", StringComparison.Ordinal)).ToList();
        // Where nothing is expected, no finding of T_idle at all may appear; otherwise the given
        // one must be among them, since a change such as the roll time can put several posts
        // wrong.
        if (expected == null) Assert.True(found.Count == 0, what + ": " + string.Join(" / ", found));
        else Assert.True(found.Contains(expected), what + ": " + string.Join(" / ", found));
    }

    /// <summary>
    /// Sets up the ways a window row can fail: a view class that is no window, a template without a
    /// view class, and a view class without a template. A cell row is changed beside them to show
    /// that the window rule does not reach it.
    /// </summary>
    [Fact]
    public void A_window_row_needs_both_its_template_and_its_view_once_either_exists()
    {
        using var rig = new GameRig().WithTables();
        var rows = Vessaro.Tables.Config.UIItem.itemData;
        rows[T_UIItem.UID.LOGIN].Clazz = "TipsLogItem";       // a cell's view where a screen opens a window
        rows[T_UIItem.UID.GOODS_ITEM].Clazz = "TipsLogItem";  // a cell row: any view will do
        rows[T_UIItem.UID.SHOP_VIEW].Clazz = "NoSuchView";
        // The index is filled by hand with just four templates, so the result depends on these
        // entries and not on the files on disk. Rows whose template is not added here, such as
        // TIPS_LOG_VIEW, count as having none.
        var index = new BundleIndex();
        index.AddFile("ui/prefab/tips", "MessageBoxWindow.json");
        index.AddFile("ui/prefab/login", "LoginView.json");
        index.AddFile("ui/prefab/equipment", "GoodsItem.json");
        index.AddFile("ui/prefab/shop", "NoSuchView.json");
        // Points the row at the template added above, so that the missing view class is its only
        // fault.
        rows[T_UIItem.UID.SHOP_VIEW].Res = "shop/NoSuchView";

        var problems = ContentValidator.CheckWindows(index);

        // The order of the findings is checked too. GOODS_ITEM passes the filter but is not in the
        // expected list, so this also proves that its changed view causes no finding.
        Assert.Equal(new[]
        {
            "T_UIItem LOGIN: TipsLogItem is opened as a window but is not a UIBaseWindow",
            "T_UIItem TIPS_LOG_VIEW: no template TipsLogView.json in bundles/ui/prefab/tips for the view TipsLogView",
            "T_UIItem SHOP_VIEW: the template ui/prefab/shop/NoSuchView has no view class named NoSuchView",
            "T_UIItem ADLOADINGPANEL: no template ADLoadingPanel.json in bundles/ui/prefab/tips for the view ADLoadingPanel",
        }, problems.Where(p => new[] { "LOGIN:", "GOODS_ITEM:", "TIPS_LOG_VIEW:", "SHOP_VIEW:", "ADLOADINGPANEL:" }.Any(p.Contains)));
    }

    public static TheoryData<string, string, int, int, string> BadCells => new()
    {
        // table, csv, line, column number, value
        { "T_config", "Uid,Name,Value\n1,cap,60\n2,per,6x0\n", 3, 3, "6x0" },
        { "T_config", "Uid,Name,Value\n1.5,cap,60\n", 2, 1, "1.5" },
        { "T_Effect", "Id,Name,DurationTime,Soundid,Sound_delay\n5001,spark,fast,0,0\n", 2, 3, "fast" },
        { "T_Effect", "Id,Name,DurationTime,Soundid,Sound_delay\n5001,spark,NaN,0,0\n", 2, 3, "NaN" },
        { "T_UIItem", "Uid,Name,BundleType,Assetbundle,Res,Clazz,Type,OpenLevel,IsMask,ClearLevel,IsShowBlue\nLOGIN,t,0,a,a/b,LoginView,1,0,2,0,0\n", 2, 9, "2" },
        { "T_tips", "Uid,Text\ntips_nope,hello\n", 2, 1, "tips_nope" },
        { "T_tips", "Uid,Text\n70000,hello\n", 2, 1, "70000" },
        { "T_mapMonster", "Chapter,Depth,Room_num,Room_scale,Map_id,Enermy_id,Weight\n1,1,1,1,111,1011;x,10;20\n", 2, 6, "1011;x" },
        { "T_config", "Uid,Name,Value\n\"1\",\"multi\nline\",7\n3,ok,\n", 4, 3, "" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void Builder_rejects_a_bad_cell_with_file_line_column_and_value(string table, string csv, int line, int column, string value)
    {
        var errors = new List<CellError>();
        // Encode gives no bytes once a cell is bad and adds the reason to the list passed in, so a
        // table cannot be half written.
        Assert.Null(TableCsvCodec.Encode(TableCatalog.Find(table)!, csv, table + ".csv", errors));
        // One bad cell must give exactly one error, without others that merely follow from it.
        var error = Assert.Single(errors);
        Assert.Equal((table + ".csv", line, column, value), (error.File, error.Line, error.ColumnNumber, error.Value));
        // The text has the form file(line,column), for instance T_config.csv(3,3) for the cell
        // 6x0.
        Assert.Contains($"{table}.csv({line},{column})", error.ToString());
    }

    /// <summary>
    /// These faults concern the table's form and not a value: the right columns in another order, a
    /// row with a cell missing, and a quote left open. Each must stop the table with a single
    /// error.
    /// </summary>
    [Theory]
    [InlineData("Uid,Value,Name\n1,2,a\n", "header must be exactly")]
    [InlineData("Uid,Name,Value\n1,a\n", "2 cells where the header has 3")]
    [InlineData("Uid,Name,Value\n1,\"open,3\n", "never closed")]
    public void Builder_rejects_a_malformed_table(string csv, string reason)
    {
        var errors = new List<CellError>();
        Assert.Null(TableCsvCodec.Encode(TableCatalog.Find("T_config")!, csv, "T_config.csv", errors));
        Assert.Contains(reason, Assert.Single(errors).Reason);
    }

    /// <summary>
    /// Goes the whole way round: shipped .bytes files to CSV through Dump, then back to bytes
    /// through the builder.
    /// </summary>
    [Fact]
    public void Dumped_tables_read_back_as_the_designer_tables()
    {
        // The random part keeps runs from meeting in one folder, which matters because the folder
        // is deleted at the end.
        var root = Path.Combine(Path.GetTempPath(), "vessaro-dump-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Dump.Run(Path.Combine(Tables.ShippedContent, "Config"), root, new StringWriter()));
            var rebuilt = ContentBuild.Prepare(root);
            Assert.True(rebuilt.Ok, string.Join(" / ", rebuilt.ReferenceErrors.Concat(rebuilt.CellErrors.Select(c => c.ToString()))));
            // Comparing bytes is stricter than comparing rows: a dump that holds the same rows in
            // another order would still fail, which the message points out.
            foreach (var (name, bytes) in rebuilt.Files)
                Assert.True(File.ReadAllBytes(Path.Combine(Tables.ShippedContent, "Config", name + ".bytes")).AsSpan().SequenceEqual(bytes),
                    name + " dumped and built again is not the shipped " + name + ".bytes: its dump holds its rows in another order or form than its designer table");
        }
        finally
        {
            // Stands in finally so that the folder goes and the shared tables are loaded again
            // even when an assertion fails.
            Directory.Delete(root, true);
            Tables.LoadShipped();
        }
    }

    [Fact]
    public void Quoted_cells_keep_commas_quotes_and_line_breaks()
    {
        var errors = new List<CellError>();
        // The input begins with a byte order mark, ends its lines with CR LF, has an empty line
        // between the rows and no line break after the last. None of that may end up in a cell or
        // make a row. Inside the quotes, however, the comma and the line break belong to the name,
        // and a doubled quote stands for one.
        var bytes = TableCsvCodec.Encode(TableCatalog.Find("T_config")!, "\uFEFFUid,Name,Value\r\n1,\"a, \"\"b\"\"\r\nc\",-4\r\n\r\n2,plain,5", "T_config.csv", errors);
        Assert.Empty(errors);
        var mgr = new T_configMgr();
        mgr.ReadBytes(bytes!, "test");
        Assert.Equal("a, \"b\"\r\nc", mgr.GetData(1)!.Name);
        Assert.Equal(-4, mgr.GetData(1)!.Value);
        Assert.Equal(5, mgr.GetData(2)!.Value);
    }

    /// <summary>
    /// A copy of a grouped table's first row appended at the end, as a designer adding a row of an existing group
    /// might: the build names the table, the group and the row, and where the group's rows above it end.
    /// </summary>
    [Theory]
    [InlineData("T_chest", "ChestGroup")]
    [InlineData("T_equipmentUpgrade", "Equipment_attribute_group", "Equipment_level")]
    [InlineData("T_mapMonsterGroup", "Enermy_id")]
    public void A_group_split_across_a_designer_table_fails_the_build_naming_the_table_the_group_and_the_row(string table, params string[] keyColumns)
    {
        var root = Path.Combine(Path.GetTempPath(), "vessaro-split-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            // The build reads all tables and checks references between them, so a folder with only
            // the changed table would fail for other reasons.
            foreach (var csv in Directory.GetFiles(RepoTables, "*.csv")) File.Copy(csv, Path.Combine(root, Path.GetFileName(csv)));
            var path = Path.Combine(root, table + ".csv");
            // Empty lines are dropped so that positions in the list equal the row numbers of the
            // message: the header is 0 and the first row is 1.
            var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToList();
            var head = lines[0].Split(',');
            // Joins the key columns as the build does, for example 101_1 for group 101 at level 1.
            // It splits at plain commas, so no quoted cell with a comma may stand before a key
            // column in the tables used here.
            string KeyOf(string line) => string.Join("_", keyColumns.Select(c => line.Split(',')[Array.IndexOf(head, c)]));
            var key = KeyOf(lines[1]);
            // The last row of the first row's group. The header is left out, since its own cells
            // are the column names and not a key.
            var lastRow = lines.FindLastIndex(l => l != lines[0] && KeyOf(l) == key);
            // Relies on the file ending with a line break, without which the copy would run into
            // the last row. The list still has its old length, so lines.Count is the number of the
            // added row: a header and 9 rows make 10, and the copy is row 10.
            File.AppendAllText(path, lines[1] + "\n");

            var log = new StringWriter();
            Assert.Equal(1, ContentBuild.Run(root, Path.Combine(root, "out"), log));
            Assert.Contains($"error: {table} group {key} is split across the file: row {lines.Count} stands apart from the group's rows above it, the last at row {lastRow}", log.ToString());
            // The output folder must not even be created, so a failed build leaves nothing that
            // could be taken for content.
            Assert.False(Directory.Exists(Path.Combine(root, "out")));
        }
        finally
        {
            Directory.Delete(root, true);
            Tables.LoadShipped();
        }
    }

    /// <summary>
    /// The four edits are caught by different checks: a reference to a skill that does not exist, a
    /// key used twice because 13 becomes 1, a row one cell short, and a negative price. Whichever
    /// check fails, nothing may be written.
    /// </summary>
    [Theory]
    [InlineData("T_config.csv", "91,level up skill,1904", "91,level up skill,1999", "T_config 91: skill 1999 is not in T_skilldata")]
    [InlineData("T_config.csv", "13,run stamina cost,5", "1,run stamina cost,5", "T_config is Repeat KEY = 1")]
    [InlineData("T_Effect.csv", "5003,death puff,0.8,111,0", "5003,death puff,0.8,111", "4 cells where the header has 5")]
    [InlineData("T_shopgoods.csv", "101|1000,102|20,", "101|1000,102|-20,", "T_shopgoods 3002: Consume_cost \"102|-20\" has a negative price")]
    public void Failed_build_writes_no_table_and_leaves_the_old_files(string file, string find, string replace, string expected)
    {
        using var rig = new GameRig();
        var root = Path.Combine(Path.GetTempPath(), "vessaro-build-" + Guid.NewGuid().ToString("N"));
        var tables = Path.Combine(root, "tables");
        var output = Path.Combine(root, "out");
        try
        {
            Directory.CreateDirectory(tables);
            Directory.CreateDirectory(output);
            foreach (var csv in Directory.GetFiles(RepoTables, "*.csv")) File.Copy(csv, Path.Combine(tables, Path.GetFileName(csv)));
            // Three bytes that no build gives for this table stand for the old file, so a later
            // comparison shows whether it was touched.
            File.WriteAllBytes(Path.Combine(output, "T_config.bytes"), new byte[] { 1, 2, 3 });
            var config = Path.Combine(tables, file);
            var text = File.ReadAllText(config);
            // Replace does nothing when the text is not found. This check makes a changed designer
            // table fail here with a clear cause and not later at the exit code.
            Assert.Contains(find, text);
            File.WriteAllText(config, text.Replace(find, replace));

            var log = new StringWriter();
            Assert.Equal(1, ContentBuild.Run(tables, output, log));
            Assert.Contains(expected, log.ToString());
            // The old file must be the only one in the folder, which rules out tables written
            // before the error was met as well as temporary files.
            Assert.Equal(new[] { Path.Combine(output, "T_config.bytes") }, Directory.GetFiles(output));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(output, "T_config.bytes")));

            // The same folders with the text put back must build, which shows that the edit alone
            // caused the failure and that the old file does not stand in the way.
            File.WriteAllText(config, text);
            Assert.Equal(0, ContentBuild.Run(tables, output, new StringWriter()));
            // One file for each loaded table: the old T_config.bytes is replaced and not counted
            // beside a new one.
            Assert.Equal(TableCatalog.Loaded.Count(), Directory.GetFiles(output, "*.bytes").Length);
            // Temporary files must be gone after a successful build as well.
            Assert.Empty(Directory.GetFiles(output, "*.tmp"));
        }
        finally
        {
            Directory.Delete(root, true);
            Tables.LoadShipped();
        }
    }
}
