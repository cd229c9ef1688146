using System.Globalization;
using Vessaro.Actors;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Windows;

namespace Vessaro.Tables;

/// <summary>
/// Checks what the loaded tables reference: keys of other tables, the tuning ids and messages
/// the code reads, sound and effect ids, and the shapes readers index into. Each finding is one
/// line naming the table, the row and the missing thing.
/// </summary>
public static partial class ContentValidator
{
    /// <summary>
    /// The tutorial's steps, each a <c>T_guide</c> row. The windows, messages and reminders that must have rows are
    /// the members of <see cref="T_UIItem.UID"/>, <see cref="T_tips.UID"/> and <see cref="T_push.PUSH_KEY"/>.
    /// </summary>
    public const int TutorialSteps = 6;

    /// <summary>Music the run flow plays by number: home 1, dungeon 2, boss 3, the phonograph 68.</summary>
    public static readonly int[] MusicIds = { 1, 2, 3, 68 };

    /// <summary>Passives the angel and devil modes give by number.</summary>
    public static readonly int[] FixedPassiveIds = { 10035, 10036, 10037, 10038 };

    /// <summary>Sounds played by number rather than through a tuning value: the toilet's flush.</summary>
    public static readonly int[] FixedSoundIds = { 24 };

    /// <summary>
    /// The run view's orthographic half-height: the tallest room with its walls (13 units) shows whole, and
    /// the art, drawn at 64 px per unit, keeps 0.8 of its size in a 1280x720 window. The run's and the
    /// boss's tuning values hold hundredths, so each must round to this.
    /// </summary>
    public const float RunCameraHalfHeight = 7f;

    /// <summary>Music, effect and speech folders of the bundles by <c>T_gameSound.Type</c> 1, 2 and 3.</summary>
    public static readonly string[] SoundFolders = { "sound/bgm", "sound/sound", "sound/speech" };

    /// <summary>The folder of the interface atlases (icons, buttons, frames, chapter cards).</summary>
    public const string InterfaceFolder = "ui";

    /// <summary>
    /// The table check, and with <paramref name="bundles"/> (the build) also that every sound file, model,
    /// animation clip and sprite the tables name is in the bundles, and that every monster and level-up
    /// passive reaches the player.
    /// </summary>
    public static List<string> Check(BundleIndex? bundles)
    {
        var e = Check();
        if (bundles == null) return e;
        CheckAssets(e, bundles);
        ActorContentCheck.CheckReach(e);
        SkillContentCheck.CheckReach(e);
        return e;
    }

    /// <summary>
    /// The full check with the bundles of the content folder the tables belong to ("../bundles"), their
    /// rooms, images and sounds with it.
    /// Tables copied out on their own (no bundles beside them) get the table check only.
    /// </summary>
    public static List<string> CheckBesideTables(string tablesDir)
    {
        var root = Path.GetFullPath(Path.Combine(tablesDir, "..", "bundles"));
        var e = Check(BundleIndex.Load(root));
        e.AddRange(RoomContentCheck.Check(root));
        e.AddRange(ImageContentCheck.Check(root));
        e.AddRange(SoundContentCheck.Check(root));
        return e;
    }

    public static List<string> Check()
    {
        var e = new List<string>();
        CheckFixedIds(e);
        CheckConfigReferences(e);
        CheckRoles(e);
        ActorContentCheck.CheckTables(e);
        CheckSkills(e);
        SkillContentCheck.CheckTables(e);
        SkillIconCheck.CheckTables(e);
        CheckChapters(e);
        CheckEvents(e);
        CheckItems(e);
        CheckShopAndIdle(e);
        CheckPricesAndCounts(e);
        CheckIdleYields(e);
        NumberRanges.Check(e);
        ActorContentCheck.CheckFigures(e);
        return e;
    }

    /// <summary>
    /// The start-up's check of the tables with data-folder copies among them: the table check, the names the
    /// tables give against <paramref name="bundles"/> (the names the game's asset library finds) and the
    /// furniture against the anchors of the room templates <paramref name="room"/> gives.
    /// </summary>
    public static List<string> CheckAtStart(BundleIndex bundles, Func<string, string, TemplateTree?> room)
    {
        var e = Check();
        CheckNames(e, bundles);
        RoomContentCheck.CheckFurnitureFits(e, room);
        return e;
    }

    private static void CheckFixedIds(List<string> e)
    {
        foreach (var uid in ConfigIds.Required)
            if (!Config.config.HasData(uid)) e.Add($"T_config: tuning value {uid} is missing");
        foreach (var id in Enum.GetValues<T_tips.UID>())
            if (id != T_tips.UID.NONE && !Config.tips.HasData(id)) e.Add($"T_tips: message {id} is missing");
        foreach (var id in Enum.GetValues<T_UIItem.UID>())
            if (id != T_UIItem.UID.NONE && !Config.UIItem.HasData(id)) e.Add($"T_UIItem: window {id} is missing");
        foreach (var id in Enum.GetValues<T_push.PUSH_KEY>())
            if (id != T_push.PUSH_KEY.NONE && !Config.push.HasData(id)) e.Add($"T_push: reminder {id} is missing");
        for (var step = 1; step <= TutorialSteps; step++)
            if (!Config.guide.HasData(step)) e.Add($"T_guide: tutorial step {step} is missing");
        foreach (var row in Config.UIItem.itemData.Values)
            if (row.Clazz.Length < 4) e.Add($"T_UIItem {row.Uid}: Clazz \"{row.Clazz}\" names no view class");
        CheckWindowRules(e);
        foreach (var id in MusicIds)
            if (!Config.gameSound.itemData.TryGetValue(id, out var music) || music.Type != 1) e.Add($"T_gameSound: music {id} is missing or not of Type 1");
        foreach (var id in FixedSoundIds) Sound(e, "T_gameSound", id);
        foreach (var row in Config.gameSound.itemData.Values)
            if (row.Type is < 1 or > 3) e.Add($"T_gameSound {row.Id}: Type {row.Type} is not music 1, sound 2 or speech 3");
    }

    /// <summary>
    /// How windows must be registered so the window manager's close rules leave the right ones
    /// open: the HUD lasts, toasts, popups and overlays sit on the main layer over their parents,
    /// and a blurring window must be hidden (never destroyed) so its blur is released.
    /// </summary>
    private static void CheckWindowRules(List<string> e)
    {
        void Rule(T_UIItem.UID id, Func<T_UIItem, bool> ok, string what)
        {
            if (Config.UIItem.itemData.TryGetValue(id, out var row) && !ok(row)) e.Add($"T_UIItem {id}: {what}");
        }
        Rule(T_UIItem.UID.MAINFIGHT_VIEW, r => r.Type == 0 && !r.IsShowBlue, "the fight screen must be Type 0 without blur");
        Rule(T_UIItem.UID.TIPS_LOG_VIEW, r => r.Type == 2 && r.ClearLevel == 0, "toasts must be Type 2 with ClearLevel 0");
        Rule(T_UIItem.UID.MESSAGE_BOX_WINDOW, r => r.Type == 2 && !r.IsShowBlue, "the message box must be Type 2 without blur");
        Rule(T_UIItem.UID.OPTION_VIEW, r => r.Type == 2 && r.ClearLevel != 0, "options must be Type 2 with a non-zero ClearLevel");
        Rule(T_UIItem.UID.SHOP_VIEW, r => r.ClearLevel != 0, "the shop must have a non-zero ClearLevel");
        foreach (var id in new[] { T_UIItem.UID.EQUIPMENTEXTRACT_VIEW, T_UIItem.UID.ADLOADINGPANEL, T_UIItem.UID.MAGICDETAIL_VIEW,
                     T_UIItem.UID.EQUIPMENTTIPS_VIEW, T_UIItem.UID.EQUIPMENTTIPSTWO_VIEW, T_UIItem.UID.GOODSTTIPS_VIEW, T_UIItem.UID.IDLEBOX_VIEW })
            Rule(id, r => r.Type == 2, "must be Type 2 to open over its parent window");
        foreach (var row in Config.UIItem.itemData.Values)
            if (row.IsShowBlue && row.Type != 0 && row.ClearLevel == 0)
                e.Add($"T_UIItem {row.Uid}: a blurring window needs Type 0 or a non-zero ClearLevel");
    }

    private static void CheckConfigReferences(List<string> e)
    {
        foreach (var uid in ConfigIds.SoundIds) Sound(e, "T_config " + uid, Value(uid));
        foreach (var uid in ConfigIds.EffectIds) Effect(e, "T_config " + uid, Value(uid), required: true);
        foreach (var uid in ConfigIds.SkillIds) Skill(e, "T_config " + uid, Value(uid), required: true);
        foreach (var uid in ConfigIds.EquipmentIds)
            if (!Config.equipmentBasic.HasData(Value(uid))) e.Add($"T_config {uid}: equipment {Value(uid)} is not in T_equipmentBasic");
        if (!Config.eventMap.HasData(Value(ConfigIds.LevelUpOfferGroup)))
            e.Add($"T_config {ConfigIds.LevelUpOfferGroup}: offer group {Value(ConfigIds.LevelUpOfferGroup)} is not in T_eventMap");
        var maxLevel = Value(ConfigIds.MaxRunLevel);
        var levels = WalkEnd(0, maxLevel, Config.exp.itemData.Count);
        for (var level = 0; level <= levels; level++)
            if (!Config.exp.HasData(level)) e.Add($"T_exp: level {level} is missing (levels run from 0 to T_config 38 = {maxLevel})");
        for (var level = 1; level <= levels; level++)
            if (Config.exp.itemData.TryGetValue(level, out var row) && Config.exp.itemData.TryGetValue(level - 1, out var below) && row.Exp <= below.Exp)
                e.Add($"T_exp: level {level} needs more experience ({row.Exp}) than level {level - 1} ({below.Exp})");
        if (!Config.Role_Info.HasData(1000)) e.Add("T_Role_Info: the hero, role 1000, is missing");
        foreach (var (uid, what) in new[] { (ConfigIds.RunCameraSizeHundredths, "run"), (ConfigIds.BossCameraSizeHundredths, "boss") })
        {
            var size = Value(uid);
            if (MathF.Abs(size / 100f - RunCameraHalfHeight) > 0.0051f)
                e.Add($"T_config {uid}: {what} camera size {size} hundredths does not match the run view's half-height {RunCameraHalfHeight.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private static void CheckRoles(List<string> e)
    {
        foreach (var r in Config.Role_Info.itemData.Values)
        {
            var at = "T_Role_Info " + r.Rolekey;
            if (r.Role_color.Length == 0) e.Add(at + ": Role_color is empty (would tint the role invisible)");
            // Every death looks its action up: no number stands for none.
            if (!Config.action.HasData(r.Die_aciton)) e.Add($"{at}: Die_aciton {r.Die_aciton} is not in T_action");
            if (r.Skill_first > 0) Skill(e, at + " Skill_first", r.Skill_first, true);
            if (r.Skill2_first > 0) Skill(e, at + " Skill2_first", r.Skill2_first, true);
            foreach (var cell in r.Skill.Concat(r.Skill2))
                if (Pair(e, at + " Skill", cell) is { } p) Skill(e, at + " Skill", p.a, true);
            foreach (var id in r.PassiveSkill)
                if (id != 0 && !Config.skillpassive.HasData(id)) e.Add($"{at}: PassiveSkill {id} is not in T_skillpassive");
            if (r.Isboss == 1 && (r.ShowPosition.Length < 3 || r.ShowScale.Length < 3))
                e.Add($"{at}: a boss needs 3 numbers in ShowPosition and ShowScale");
        }
        foreach (var a in Config.action.itemData.Values)
            if (a.Sound > 0) Sound(e, "T_action " + a.Id, a.Sound);
        foreach (var id in new[] { 10003, 10004 })
            if (!Config.action.HasData(id)) e.Add($"T_action: death action {id} of the angel and devil modes is missing");
    }

    private static void CheckSkills(List<string> e)
    {
        foreach (var s in Config.skilldata.itemData.Values)
        {
            var at = "T_skilldata " + s.Id;
            if (s.BulletId > 0 && !Config.BulletEffect.HasData(s.BulletId)) e.Add($"{at}: BulletId {s.BulletId} is not in T_BulletEffect");
            if (s.Ready_id > 0 && !Config.action.HasData(s.Ready_id)) e.Add($"{at}: Ready_id {s.Ready_id} is not in T_action");
            if (s.Action_id > 0 && !Config.action.HasData(s.Action_id)) e.Add($"{at}: Action_id {s.Action_id} is not in T_action");
            Effect(e, at + " EffectId", s.EffectId, false);
            Effect(e, at + " HitEffect", s.HitEffect, false);
            foreach (var id in s.Chargeeffect) Effect(e, at + " Chargeeffect", id, false);
            foreach (var id in s.ChargeSkill) if (id > 0) Skill(e, at + " ChargeSkill", id, true);
            foreach (var id in new[] { s.Skill_combo, s.HitbulletID, s.KillbulletID, s.FlySkillid })
                if (id > 0) Skill(e, at, id, true);
            if (s.HitBuffid.Length > 0 && s.HitBuffid[0] > 0) foreach (var b in s.HitBuffid) Buff(e, at + " HitBuffid", b);
            if (s.HitBuffidself.Length > 0 && s.HitBuffidself[0] > 0) foreach (var b in s.HitBuffidself) Buff(e, at + " HitBuffidself", b);
            if (s.Killbuffid > 0) Buff(e, at + " Killbuffid", s.Killbuffid);
            foreach (var cell in s.Summon_monster_group)
                if (Pair(e, at + " Summon_monster_group", cell) is { } p) Role(e, at + " Summon_monster_group", p.a);
            var pattern = new Dictionary<int, int>();
            foreach (var cell in s.Bulletparameter.Where(c => c.Length > 1))
                if (Pair(e, at + " Bulletparameter", cell) is { } p) pattern[p.a] = p.b;
            int[] needed = s.Bullettype switch { 4 or 5 => new[] { 1 }, 6 => new[] { 4 }, 7 => new[] { 6 }, 9 => new[] { 9, 10 }, _ => Array.Empty<int>() };
            foreach (var key in needed.Where(k => !pattern.ContainsKey(k)))
                e.Add($"{at}: projectile pattern {s.Bullettype} needs Bulletparameter key {key}");
            if (s.Index_passive_id > 0 && !Config.skillpassivelist.HasData(s.Index_passive_id))
                e.Add($"{at}: Index_passive_id {s.Index_passive_id} is not in T_skillpassivelist");
            if (s.ChargeSkill.Length != s.Chargeeffect.Length) e.Add($"{at}: ChargeSkill and Chargeeffect differ in length");
            if (s.SkillAimType is < 0 or > 10) e.Add($"{at}: SkillAimType {s.SkillAimType} is not 0 to 10");
            if (s.SkillAttr is < 1 or > 4) e.Add($"{at}: SkillAttr {s.SkillAttr} is not FIRE 1, CRYSTAL 2, ARCANE 3 or PHY 4");
            if (s.Skill_type is < 1 or > 3) e.Add($"{at}: Skill_type {s.Skill_type} is not Basics 1, BreakOut 2 or Sub 3");
        }
        foreach (var b in Config.Buff.itemData.Values)
        {
            var at = "T_Buff " + b.Key;
            if (b.Trigger_newbuff.Length > 0 && b.Trigger_newbuff[0] > 0) foreach (var id in b.Trigger_newbuff) Buff(e, at + " Trigger_newbuff", id);
            Effect(e, at + " Effect", b.Effect, false);
            foreach (var cell in b.Attr.Where(c => c.Length > 1))
                if (Pair(e, at + " Attr", cell) is { } p && p.a is < 1 or > 25) e.Add($"{at}: Attr attribute {p.a} is not 1 to 25");
        }
        foreach (var fx in Config.Effect.itemData.Values)
            if (fx.Soundid > 0) Sound(e, "T_Effect " + fx.Id, fx.Soundid);
        foreach (var id in FixedPassiveIds)
            if (!Config.skillpassive.HasData(id)) e.Add($"T_skillpassive: passive {id} of the angel and devil modes is missing");
        foreach (var p in Config.skillpassive.itemData.Values)
        {
            var at = "T_skillpassive " + p.PassiveID;
            if (p.Passive_type == 4)
            {
                // A character's chain of offers: the first cell names the next passive, 0 ends it.
                if (p.Parameter.Length > 0 && int.TryParse(p.Parameter[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var next))
                {
                    if (next != 0 && !Config.skillpassive.HasData(next)) e.Add($"{at}: next passive {next} of the chain is not in T_skillpassive");
                }
                else e.Add($"{at}: a character's passive needs the next passive id (or 0) in its first Parameter cell");
                continue;
            }
            foreach (var cell in p.Parameter) if (cell.Length > 1) Pair(e, at + " Parameter", cell);
        }
        foreach (var (key, list) in Config.skillList.itemData)
            foreach (var s in list)
            {
                var at = "T_skillList " + key;
                if (!Config.skillpassive.HasData(s.Passive_id)) e.Add($"{at}: Passive_id {s.Passive_id} is not in T_skillpassive");
                Requirements(e, at, s.Skill_requirements);
            }
        foreach (var (key, list) in Config.skillpassivelist.itemData)
            foreach (var s in list)
            {
                var at = "T_skillpassivelist " + key;
                Skill(e, at + " Skillid", s.Skillid, true);
                Requirements(e, at, s.Passive_requirements);
            }
    }

    /// <summary>
    /// Where a walk over the numbers <paramref name="first"/> to <paramref name="last"/>, each needing a row of a
    /// table that holds <paramref name="rows"/>, may stop: one past <paramref name="rows"/> numbers some number
    /// lacks its row and has been named, so the table is found wanting all the same. A copy's last number may be
    /// near the integer range, where the walk would never end.
    /// </summary>
    private static int WalkEnd(int first, int last, int rows) => (int)Math.Min(last, (long)first + rows);

    /// <summary>The achievement kinds a chapter may list, as the message names them: the members of <see cref="FINISH_REWARD"/>.</summary>
    private static string Achievements =>
        $"{(int)Enum.GetValues<FINISH_REWARD>().Min()} to {(int)Enum.GetValues<FINISH_REWARD>().Max()}";

    private static void CheckChapters(List<string> e)
    {
        var chapters = Config.Chapter.itemData;
        var depthRows = Config.mapChapter.itemData.Values.GroupBy(m => m.Chapter).ToDictionary(g => g.Key, g => g.Count());
        for (var n = 1; n <= chapters.Count; n++)
            if (!chapters.ContainsKey(n)) e.Add($"T_Chapter: chapters must be numbered 1 to {chapters.Count}; {n} is missing");
        foreach (var c in chapters.Values)
        {
            var at = "T_Chapter " + c.Chapter;
            if (c.Finish_reward_list.Length < c.Finish_reward_function.Length)
                e.Add($"{at}: Finish_reward_list is shorter than Finish_reward_function");
            foreach (var f in c.Finish_reward_function)
                if (!Enum.IsDefined((FINISH_REWARD)f)) e.Add($"{at}: Finish_reward_function {f} is not an achievement {Achievements}");
            var rewardIcons = Config.equipmentExtract.itemData.TryGetValue(0, out var icons) ? icons : new List<T_equipmentExtract>();
            foreach (var group in c.Finish_reward_list)
            {
                if (!Config.chest.HasData(group)) e.Add($"{at}: Finish_reward_list chest group {group} is not in T_chest");
                if (!rewardIcons.Any(x => x.ChestGroup == group)) e.Add($"{at}: chest group {group} has no T_equipmentExtract row of position 0 for its icon");
            }
            var events = Config.mapEvent.itemData.TryGetValue(c.Chapter, out var ev) ? ev : new List<T_mapEvent>();
            var depths = WalkEnd(1, c.Deepth_max, depthRows.GetValueOrDefault(c.Chapter));
            for (var d = 1; d <= depths; d++)
            {
                if (!Config.mapChapter.HasData(c.Chapter, d)) e.Add($"{at}: depth {d} has no T_mapChapter row");
                if (!Config.teleportroom.HasData(c.Chapter, d)) e.Add($"{at}: depth {d} has no T_teleportroom row");
                if (!events.Any(x => x.Depth == d)) e.Add($"{at}: depth {d} has no T_mapEvent row");
            }
        }
        foreach (var (key, m) in Config.mapChapter.itemData)
        {
            var at = "T_mapChapter " + key;
            if (!chapters.ContainsKey(m.Chapter)) e.Add($"{at}: chapter {m.Chapter} is not in T_Chapter");
            if (m.Special_map_id > 0 && !Config.fixedMap.HasData(m.Special_map_id)) e.Add($"{at}: Special_map_id {m.Special_map_id} is not in T_fixedMap");
            if (m.BoosID.Length == 0) e.Add($"{at}: BoosID needs its first element (0 for no boss)");
            foreach (var id in m.BoosID.Where(id => id != 0)) Role(e, at + " BoosID", id);
            foreach (var id in m.Boss_monster.Where(id => id != 0)) Role(e, at + " Boss_monster", id);
            foreach (var (name, arr) in new[] { ("Challenge_monster", m.Challenge_monster), ("Angel_monster", m.Angel_monster), ("Devil_monster", m.Devil_monster) })
            {
                if (arr.Length < 2) e.Add($"{at}: {name} needs two elements");
                foreach (var id in arr.Where(id => id > 0)) if (!Config.mapMonsterGroup.HasData(id)) e.Add($"{at}: {name} group {id} is not in T_mapMonsterGroup");
            }
            if (m.Map_small_id.Length == 0 || m.Map_mid_id.Length == 0 || m.Map_big_id.Length == 0 || m.EventMap.Length == 0 || m.BossMap.Length == 0)
                e.Add($"{at}: every room template list (small, middle, big, event, boss) needs at least one id");
            var monsterRows = Config.mapMonster.itemData.TryGetValue(m.Chapter, out var mr) ? mr : new List<T_mapMonster>();
            foreach (var (scale, ids) in new[] { (1, m.Map_small_id), (2, m.Map_mid_id), (3, m.Map_big_id) })
                foreach (var id in ids)
                    if (!monsterRows.Any(r => r.Depth == m.Deepth && r.Room_num == 1 && r.Room_scale == scale && r.Map_id == id))
                        e.Add($"{at}: room {id} (size {scale}) has no T_mapMonster row of layer 1 to fall back on");
            foreach (var id in m.Map_small_id.Concat(m.Map_mid_id).Concat(m.Map_big_id).Concat(m.EventMap).Concat(m.BossMap).Append(m.BirthMap))
                if (!(Config.mapbox.itemData.TryGetValue(id, out var boxes) && boxes.Any(b => b.Chapterid.Contains(m.Chapter))))
                    e.Add($"{at}: room {id} has no T_mapbox row for chapter {m.Chapter}");
        }
        foreach (var (chapter, list) in Config.mapMonster.itemData)
            foreach (var m in list)
            {
                var at = $"T_mapMonster chapter {chapter} depth {m.Depth} room {m.Map_id}";
                if (m.Enermy_id.Length == 0 || m.Enermy_id.Length != m.Weight.Length) e.Add($"{at}: Enermy_id and Weight must be non-empty and of equal length");
                foreach (var g in m.Enermy_id) if (!Config.mapMonsterGroup.HasData(g)) e.Add($"{at}: group {g} is not in T_mapMonsterGroup");
            }
        foreach (var (key, list) in Config.mapMonsterGroup.itemData)
            foreach (var g in list)
                foreach (var cell in g.Enermy_group)
                    if (Pair(e, "T_mapMonsterGroup " + key, cell) is { } p) Role(e, "T_mapMonsterGroup " + key, p.a);
        foreach (var f in Config.fixedMap.itemData.Values)
        {
            var at = "T_fixedMap " + f.Special_map_id;
            var rows = f.Map_struct.Split('|');
            var cells = rows.SelectMany(r => r.Split(',')).Select(c => int.TryParse(c, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : int.MinValue).ToArray();
            if (rows.Length > 4 || rows.Any(r => r.Split(',').Length > 4) || cells.Contains(int.MinValue))
                e.Add($"{at}: Map_struct must be up to 4 rows of up to 4 whole numbers");
            if (cells.Count(c => c == f.First_room_id) != 1 || cells.Count(c => c == f.Last_room_id) != 1)
                e.Add($"{at}: Map_struct needs exactly one born cell ({f.First_room_id}) and one end cell ({f.Last_room_id})");
            var monsterCells = cells.Count(c => c == 2 && c != f.First_room_id && c != f.Last_room_id);
            if (f.Monster_room_id.Length != monsterCells || f.Enermy_group.Length != monsterCells)
                e.Add($"{at}: {monsterCells} monster cell(s) need as many Monster_room_id and Enermy_group entries");
            foreach (var g in f.Enermy_group) if (!Config.mapMonsterGroup.HasData(g)) e.Add($"{at}: group {g} is not in T_mapMonsterGroup");
            if (UnreachableCells(f) is { Count: > 0 } cut)
                e.Add($"{at}: cell(s) {string.Join(", ", cut)} cannot be walked to from the born cell");
        }
        foreach (var (key, list) in Config.mapbox.itemData)
            foreach (var b in list)
            {
                var at = "T_mapbox " + key;
                // A room that makes a piece makes it of its role, whatever the number.
                if (b.Box_id > 0 || b.Box_group > 0) Role(e, at + " Box_id", b.Box_id);
                if (b.Pitid > 0 || b.Pit_fall > 0) Role(e, at + " Pitid", b.Pitid);
                if (b.Gearid > 0 || b.Gear_num > 0) Role(e, at + " Gearid", b.Gearid);
            }
        var wheels = Config.event_circle.itemData.Values.SelectMany(l => l).Select(c => c.Key).ToHashSet();
        foreach (var (key, t) in Config.teleportroom.itemData)
        {
            var at = "T_teleportroom " + key;
            if (t.First_room_type.Length > 0 && t.First_room_type[0] != 0)
            {
                var param = t.First_room_type.Length > 1 ? t.First_room_type[1] : 0;
                if (t.First_room_type[0] == 1 && !wheels.Contains(param)) e.Add($"{at}: born-room roulette wheel {param} is not a T_event_circle Key");
                if (t.First_room_type[0] is 2 or 3 && !Config.eventMap.HasData(param)) e.Add($"{at}: born-room offer group {param} is not in T_eventMap");
            }
            if (t.Last_room_type is < 0 or > 5) e.Add($"{at}: Last_room_type {t.Last_room_type} is not 0 to 5");
            var function = new Dictionary<int, int>();
            foreach (var cell in t.Last_room_function)
                if (Pair(e, at + " Last_room_function", cell) is { } p) function[p.a] = p.b;
            int Param(int kind) => function.TryGetValue(kind, out var v) ? v : 0;
            switch (t.Last_room_type)
            {
                case 1 when !wheels.Contains(Param(1)): e.Add($"{at}: end-room roulette wheel {Param(1)} is not a T_event_circle Key"); break;
                case 2 or 5 when !Config.mapMonsterGroup.HasData(Param(2)): e.Add($"{at}: end-room monster group {Param(2)} is not in T_mapMonsterGroup"); break;
                case 3 when !Config.eventMap.HasData(Param(3)): e.Add($"{at}: end-room offer group {Param(3)} is not in T_eventMap"); break;
                case 4: Role(e, at + " end-room boss", Param(4)); break;
            }
        }
    }

    private static void CheckEvents(List<string> e)
    {
        foreach (var (chapter, list) in Config.mapEvent.itemData)
            foreach (var m in list)
            {
                var at = $"T_mapEvent {m.Key}";
                foreach (var g in m.Event_list_0.Concat(m.Event_list_exp).Concat(m.Event_list_exp_sp).Concat(m.Event_list_1)
                             .Concat(m.Event_list_2).Concat(m.Event_list_3).Concat(m.Event_list_4).Concat(m.Event_list_5).Concat(m.Event_list_dementor))
                    if (g > 0 && !Config.eventMap.HasData(g)) e.Add($"{at}: offer group {g} is not in T_eventMap");
                if (m.Roulette_ad > 0 && !Config.event_circle.HasData(m.Roulette_ad)) e.Add($"{at}: Roulette_ad {m.Roulette_ad} is not in T_event_circle");
                if (m.Rest_npc > 0 && !Config.skillpassive.HasData(m.Rest_npc)) e.Add($"{at}: Rest_npc {m.Rest_npc} is not in T_skillpassive");
                else if (m.Rest_npc > 0) CheckConversation(e, at, m.Rest_npc);
                if (m.Roulette_weight > 0 && !Config.event_circle.HasData(chapter)) e.Add($"{at}: a roulette needs T_event_circle rows of chapter {chapter}");
            }
        foreach (var (key, list) in Config.eventMap.itemData)
            foreach (var r in list)
            {
                var at = "T_eventMap " + key;
                if (r.Event_reward_order is < 1 or > 3) e.Add($"{at}: Event_reward_order {r.Event_reward_order} is not 1 to 3");
                if (r.Event_reward_type == T_eventMap.EVENT_REWARD_TYPE.ITEM) Item(e, at, r.Event_reward_item_type);
                if (r.Event_reward_SKILLmagic_ID > 0 && !Config.skillList.HasData(r.Event_reward_SKILLmagic_ID))
                    e.Add($"{at}: Event_reward_SKILLmagic_ID {r.Event_reward_SKILLmagic_ID} is not in T_skillList");
            }
        var keys = new HashSet<int>();
        foreach (var list in Config.event_circle.itemData.Values)
            foreach (var c in list)
            {
                var at = "T_event_circle " + c.Key;
                if (!keys.Add(c.Key)) e.Add($"{at}: Key is used twice");
                foreach (var gift in new[] { c.Gift_1, c.Gift_2, c.Gift_3, c.Gift_4, c.Gift_5, c.Gift_6 }) if (gift > 0) Item(e, at, gift);
            }
    }

    // A character's conversation: each page's first Parameter entry names the next page (more than two
    // characters on the first page, more than one later; a missing page is reported with the passives). The
    // player leaves only by reaching the last page, so the chain must end.
    private static void CheckConversation(List<string> e, string at, int firstPage)
    {
        var seen = new HashSet<int> { firstPage };
        var page = Config.skillpassive.GetData(firstPage);
        var minLength = 3;
        while (page != null)
        {
            var next = page.Parameter.Length > 0 ? page.Parameter[0] ?? string.Empty : string.Empty;
            if (next.Length < minLength || !int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
            if (!seen.Add(id))
            {
                e.Add($"{at}: the conversation from page {firstPage} comes back to page {id} and never ends");
                return;
            }
            page = Config.skillpassive.itemData.GetValueOrDefault(id);
            minLength = 2;
        }
    }

    // The compose window's own rule (ComposeRule): three of id n make id n + 1, paying the price on the row
    // made. So a row that a compose makes is the next rarity of its source's slot and has a price, and a row
    // nothing composes into has none. A negative price is the price check's finding, not this one's.
    private static void CheckCompose(List<string> e, string at, T_equipmentBasic q)
    {
        if (ComposeRule.Source(q) is { } source)
        {
            if (q.Equipment_type != source.Equipment_type || q.Equipment_rarity != source.Equipment_rarity + 1)
                e.Add($"{at}: three of {source.Equipment_id} compose into it, but it is not the next rarity of the same slot");
            if (ComposeRule.Price(q) == 0)
                e.Add($"{at}: three of {source.Equipment_id} compose into it, but its Equipment_compose_cost is 0");
        }
        else if (ComposeRule.Price(q) > 0)
            e.Add($"{at}: Equipment_compose_cost {ComposeRule.Price(q)} is never paid: nothing composes into it");
    }

    private static void CheckItems(List<string> e)
    {
        foreach (var id in new[] { 101, 102 })
            if (!Config.Item.HasData(id)) e.Add($"T_Item: item {id} (gold and diamonds of chest prizes) is missing");
        foreach (var q in Config.equipmentBasic.itemData.Values)
        {
            var at = "T_equipmentBasic " + q.Equipment_id;
            if (q.Equipment_type is < 1 or > 3) e.Add($"{at}: Equipment_type {q.Equipment_type} is not a worn slot 1 to 3");
            if (q.Equipment_rarity is < 1 or > 5) e.Add($"{at}: Equipment_rarity {q.Equipment_rarity} is not 1 to 5");
            // 0 is a piece without a skill (its button stands empty); any other number is looked up for its button.
            if (q.Skill_id != 0) Skill(e, at + " Skill_id", q.Skill_id, true);
            if (q.Equipment_levellimit >= 100) e.Add($"{at}: Equipment_levellimit must stay below 100");
            CheckCompose(e, at, q);
            // Up to 99 only: a limit past it is named above, and a copy's may be near the integer range.
            for (var level = 1; level <= Math.Min(q.Equipment_levellimit, 99); level++)
                if (!Config.equipmentUpgrade.HasData(q.Equipment_attribute_group, level))
                    e.Add($"{at}: no T_equipmentUpgrade row for group {q.Equipment_attribute_group} level {level}");
        }
        foreach (var (key, list) in Config.equipmentUpgrade.itemData)
            foreach (var u in list)
            {
                var at = "T_equipmentUpgrade " + key;
                if (u.Equipment_upgrade_cost_id.Length != u.Equipment_upgrade_cost_num.Length) e.Add($"{at}: cost ids and counts differ in length");
                foreach (var id in u.Equipment_upgrade_cost_id) Item(e, at, id);
                foreach (var id in new[] { u.Attribute_id_1, u.Attribute_id_2, u.Attribute_id_3, u.Attribute_id_4, u.Attribute_id_5 })
                    if (id > 0 && !Config.Attribute.HasData(id)) e.Add($"{at}: attribute {id} is not in T_Attribute");
            }
        foreach (var (group, list) in Config.chest.itemData)
            foreach (var c in list)
            {
                var at = $"T_chest {c.Chest_id} (group {group})";
                if (c.Chest_order is < 1 or > 10) e.Add($"{at}: Chest_order {c.Chest_order} is not 1 to 10");
                if (c.Item_num.Length < 2 || c.Item_num[0] > c.Item_num[1]) e.Add($"{at}: Item_num needs a low and a high count");
                if (c.Chest_type == T_chest.CHEST_TYPE.ITEM) Item(e, at, c.Item_id);
                else if (c.Chest_type == T_chest.CHEST_TYPE.EQUIP)
                {
                    if (!Config.equipmentBasic.HasData(c.Item_id)) e.Add($"{at}: equipment {c.Item_id} is not in T_equipmentBasic");
                }
                else e.Add($"{at}: Chest_type must be ITEM or EQUIP");
            }
        foreach (var list in Config.equipmentExtract.itemData.Values)
            foreach (var x in list)
            {
                var at = "T_equipmentExtract " + x.Chest_id;
                // The chest's slot draws its group whatever the number.
                if (!Config.chest.HasData(x.ChestGroup)) e.Add($"{at}: ChestGroup {x.ChestGroup} is not in T_chest");
                if (x.Cost.Length > 0 && Pair(e, at + " Cost", x.Cost) is { } p && p.a > 0) Item(e, at + " Cost", p.a);
            }
        if (Config.guide.itemData.Values.Any(g => g.Force_guide_prefab == GuideFlow.ChestGuide)) CheckTutorialChest(e);
    }

    /// <summary>Position of the chest the chest guide presses for the player.</summary>
    public const int TutorialChestPosition = 2;

    // The chest guide presses the rare chest for a new player, who holds only the starting diamonds. With every
    // counter full the offer is the last row whose dates hold today: the last undated row or a dated one after it.
    private static void CheckTutorialChest(List<string> e)
    {
        var rows = Config.equipmentExtract.itemData.TryGetValue(TutorialChestPosition, out var list) ? list : new List<T_equipmentExtract>();
        var offered = rows.Where(r => r.Buy_limit == 0 || r.Daily_limit_count > 0).ToList();
        if (offered.Count == 0)
        {
            e.Add($"T_equipmentExtract: the tutorial's chest step draws the chest of position {TutorialChestPosition}, which offers nothing to a new player");
            return;
        }
        var from = Math.Max(0, offered.FindLastIndex(IsUndated));
        var held = Config.GetConfigValue(ConfigIds.NewPlayerDiamonds, 0);
        foreach (var r in offered.Skip(from))
            if (ChestOfferRules.KindOf(r, out _, out var price) == ExtractType.PURCHASE && price > held)
                e.Add($"T_equipmentExtract {r.Chest_id}: the tutorial's chest step offers this chest to a new player for {price} diamonds, who holds {held}");
    }

    private static bool IsUndated(T_equipmentExtract r) =>
        (string.IsNullOrEmpty(r.Chest_open_date) || r.Chest_open_date == "0") && (string.IsNullOrEmpty(r.Chest_close_date) || r.Chest_close_date == "0");

    private static void CheckShopAndIdle(List<string> e)
    {
        foreach (var list in Config.shopgoods.itemData.Values)
            foreach (var g in list)
            {
                var at = "T_shopgoods " + g.Goods_id;
                if (g.Goods_contain.Length == 0) e.Add($"{at}: Goods_contain needs at least one cell");
                if (g.Consume_cost.Length == 0) e.Add($"{at}: Consume_cost needs at least one cell");
                foreach (var cell in g.Goods_contain.Concat(g.Consume_cost))
                    if (Pair(e, at, cell) is { } p) Item(e, at, p.a);
                foreach (var c in g.Goods_contain)
                    if (Pair(null, at, c) is { } p && Config.Item.itemData.TryGetValue(p.a, out var item)
                        && item.ItemType == T_Item.ITEMTYPE.CHEST && !Config.chest.HasData(p.a))
                        e.Add($"{at}: chest item {p.a} has no T_chest group of the same id");
                // A video offer is ready only while it has uses left, also when its uses are not counted.
                if (g.Consume_cost.Length > 0 && Pair(null, at, g.Consume_cost[0]) is { } price
                    && Config.Item.itemData.TryGetValue(price.a, out var priceItem) && priceItem.ItemType == T_Item.ITEMTYPE.AD && g.Buy_limit_parameter < 1)
                    e.Add($"{at}: a video offer needs Buy_limit_parameter of at least 1, or it is never ready");
            }
        for (var post = 1; post <= 3; post++)
            if (!Config.idle.HasData(post)) e.Add($"T_idle: idle post {post} is missing");
        foreach (var i in Config.idle.itemData.Values)
            if (!Config.chest.HasData(i.Chest_group)) e.Add($"T_idle {i.Idle_key}: Chest_group {i.Chest_group} is not in T_chest");
        // Workers unlock at a point of progress: a depth of a chapter the player can reach.
        foreach (var u in Config.idle_unlock.itemData.Values)
        {
            var at = "T_idle_unlock " + u.Idle_unlock_ID;
            if (!Config.Chapter.itemData.TryGetValue(u.Idle_unlock_chapter, out var chapter))
                e.Add($"{at}: Idle_unlock_chapter {u.Idle_unlock_chapter} is not in T_Chapter");
            else if (u.Idle_unlock_deepth < 1 || u.Idle_unlock_deepth > chapter.Deepth_max)
                e.Add($"{at}: Idle_unlock_deepth {u.Idle_unlock_deepth} is not a depth 1 to {chapter.Deepth_max} of T_Chapter {u.Idle_unlock_chapter}");
        }
    }

    // ---- names the tables use that must be in the bundles ----

    private static void CheckAssets(List<string> e, BundleIndex b)
    {
        ActorContentCheck.CheckBundles(e, b);
        SkillContentCheck.CheckBundles(e, b);
        e.AddRange(b.Problems);
        CheckWindows(e, b);
        CheckNames(e, b);
    }

    /// <summary>
    /// The names the tables give that the bundles must hold, by name alone (no template is read): sound files,
    /// role models and their clips, effect and projectile models, interface sprites, chapter folders and their
    /// room templates. The start-up runs it over table copies with the names the game's asset library finds.
    /// </summary>
    public static void CheckNames(List<string> e, BundleIndex b)
    {
        foreach (var row in Config.gameSound.itemData.Values)
        {
            if (row.Type is < 1 or > 3) continue;
            var raw = row.Path ?? string.Empty;
            var cut = raw.LastIndexOf('/');
            var folder = SoundFolders[row.Type - 1] + (cut > 0 ? "/" + raw[..cut] : string.Empty);
            var name = raw[(cut + 1)..];
            if (name.Length == 0) e.Add($"T_gameSound {row.Id}: Path is empty");
            else if (!b.HasFile(folder, name, ".wav", ".ogg")) e.Add($"T_gameSound {row.Id}: no sound file {name}.wav or .ogg in bundles/{folder}");
        }
        foreach (var r in Config.Role_Info.itemData.Values)
        {
            var at = "T_Role_Info " + r.Rolekey;
            var model = r.Icon.ToString(CultureInfo.InvariantCulture);
            if (!b.HasAtlas("role", model)) e.Add($"{at}: no model atlas {model} in bundles/role");
            if (!b.HasClipFile("role", model)) { e.Add($"{at}: no clip file {model} in bundles/role"); continue; }
            foreach (var id in ActionsOf(r))
                if (Config.action.itemData.TryGetValue(id, out var a) && !b.HasClip("role", model, a.Animation))
                    e.Add($"{at}: model {model} has no clip \"{a.Animation}\" for T_action {id}");
        }
        foreach (var fx in Config.Effect.itemData.Values)
            if (!b.HasAtlas("effect", fx.Id.ToString(CultureInfo.InvariantCulture))) e.Add($"T_Effect {fx.Id}: no effect model {fx.Id} in bundles/effect");
        foreach (var p in Config.BulletEffect.itemData.Values)
        {
            if (!b.HasAtlas(p.BundleName, p.Ico)) e.Add($"T_BulletEffect {p.Id}: no projectile model {p.Ico} in bundles/{p.BundleName}");
            if (p.Sound > 0) Sound(e, "T_BulletEffect " + p.Id, p.Sound);
        }
        void Sprite(string at, string column, string name, bool optional = false)
        {
            if (optional && name.Length == 0) return;
            if (!b.HasSprite(InterfaceFolder, name)) e.Add($"{at}: {column} \"{name}\" is no sprite of the bundles/{InterfaceFolder} atlases");
        }
        foreach (var i in Config.Item.itemData.Values) Sprite("T_Item " + i.ItemID, "ItemIcon", i.ItemIcon);
        foreach (var q in Config.equipmentBasic.itemData.Values) Sprite("T_equipmentBasic " + q.Equipment_id, "Equipment_icon", q.Equipment_icon);
        foreach (var p in Config.skillpassive.itemData.Values) Sprite("T_skillpassive " + p.PassiveID, "Passive_icon_id", p.Passive_icon_id, optional: true);
        foreach (var s in Config.skilldata.itemData.Values)
        {
            Sprite("T_skilldata " + s.Id, "Icon", s.Icon, optional: true);
            Sprite("T_skilldata " + s.Id, "Skill_image", s.Skill_image, optional: true);
        }
        foreach (var list in Config.shopgoods.itemData.Values)
            foreach (var g in list) Sprite("T_shopgoods " + g.Goods_id, "Goods_icon", g.Goods_icon);
        foreach (var i in Config.idle.itemData.Values) Sprite("T_idle " + i.Idle_key, "Icon_id", i.Icon_id);
        foreach (var list in Config.equipmentExtract.itemData.Values)
            foreach (var x in list)
            {
                Sprite("T_equipmentExtract " + x.Chest_id, "Chest_icon", x.Chest_icon);
                Sprite("T_equipmentExtract " + x.Chest_id, "Chest_bg", x.Chest_bg, optional: true);
                // The chest window also stands the chest on a lit ground named like its card.
                if (x.Chest_bg.Length > 0 && !b.HasSprite(EquipScreenArt.ChestBottomFolder, x.Chest_bg))
                    e.Add($"T_equipmentExtract {x.Chest_id}: Chest_bg \"{x.Chest_bg}\" has no ground sprite in bundles/{EquipScreenArt.ChestBottomFolder}");
            }
        // The bag's hero preview draws each worn piece by its icon's name; the compose result shows its rarity's plate.
        foreach (var q in Config.equipmentBasic.itemData.Values)
        {
            var at = "T_equipmentBasic " + q.Equipment_id;
            if (q.Equipment_type is >= 1 and <= 3 && !b.HasSprite(EquipScreenArt.ModelFolder, q.Equipment_icon))
                e.Add($"{at}: Equipment_icon \"{q.Equipment_icon}\" has no hero preview sprite in bundles/{EquipScreenArt.ModelFolder}");
            var plate = q.Equipment_rarity.ToString(CultureInfo.InvariantCulture);
            if (!b.HasSprite(EquipScreenArt.ComposeRarityFolder, plate))
                e.Add($"{at}: rarity {q.Equipment_rarity} has no compose plate \"{plate}\" in bundles/{EquipScreenArt.ComposeRarityFolder}");
        }
        foreach (var c in Config.Chapter.itemData.Values)
        {
            var at = "T_Chapter " + c.Chapter;
            // The chapter's rooms are drawn from the tiles of its own folder.
            var folder = "map/chapter_" + c.ChapterMap.ToString(CultureInfo.InvariantCulture);
            if (!b.HasAtlas(folder, "tiles")) e.Add($"{at}: ChapterMap {c.ChapterMap} has no tiles atlas in bundles/{folder}");
            Sprite(at, "Mapbg", c.Mapbg, optional: true);
            // The chapter card shows "chapter_<Ico>_card", and its "_locked" form until the chapter opens.
            Sprite(at, "Ico", "chapter_" + c.Ico + "_card");
            Sprite(at, "Ico", "chapter_" + c.Ico + "_card_locked");
            // Room templates are checked once the chapter's folder ships any.
            if (!b.HasAnyTemplate(folder)) continue;
            foreach (var m in Config.mapChapter.itemData.Values.Where(m => m.Chapter == c.Chapter))
                foreach (var id in m.Map_small_id.Concat(m.Map_mid_id).Concat(m.Map_big_id).Concat(m.EventMap).Concat(m.BossMap).Append(m.BirthMap).Distinct())
                    if (!b.HasFile(folder, id.ToString(CultureInfo.InvariantCulture), ".json"))
                        e.Add($"T_mapChapter {m.Chapter}_{m.Deepth}: no room template {id} in bundles/{folder}");
        }
    }

    /// <summary>The actions a role's model plays: its death and the ready and action steps of its skills (the hero's include its equipment's).</summary>
    private static IEnumerable<int> ActionsOf(T_Role_Info r)
    {
        var skills = new List<int> { r.Skill_first, r.Skill2_first };
        foreach (var cell in r.Skill.Concat(r.Skill2))
            if (Pair(null, "", cell) is { } p) skills.Add(p.a);
        if (r.Rolekey == 1000)
            skills.AddRange(Config.equipmentBasic.itemData.Values.Select(q => q.Skill_id));
        var actions = new SortedSet<int>();
        if (r.Die_aciton > 0) actions.Add(r.Die_aciton);
        foreach (var id in skills)
            if (id > 0 && Config.skilldata.itemData.TryGetValue(id, out var s))
            {
                if (s.Ready_id > 0) actions.Add(s.Ready_id);
                if (s.Action_id > 0) actions.Add(s.Action_id);
            }
        return actions;
    }

    /// <summary>The tables a finding names (the one checked and any it refers to), as the catalogue names them.</summary>
    public static IEnumerable<string> TablesNamed(string finding) =>
        TableName().Matches(finding).Select(m => m.Value).Where(name => TableCatalog.Find(name) != null).Distinct(StringComparer.Ordinal);

    [System.Text.RegularExpressions.GeneratedRegex(@"\bT_[A-Za-z0-9_]+")]
    private static partial System.Text.RegularExpressions.Regex TableName();

    // ---- helpers ----

    private static int Value(int uid) => Config.config.itemData.TryGetValue(uid, out var row) ? row.Value : 0;

    private static (int a, int b)? Pair(List<string>? e, string at, string cell)
    {
        var parts = cell.Split('|');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var b))
            return (a, b);
        if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var fa)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            return ((int)fa, 0);
        e?.Add($"{at}: \"{cell}\" is not two numbers joined by |");
        return null;
    }

    private static void Requirements(List<string> e, string at, string[] cells)
    {
        foreach (var cell in cells.Where(c => c.Length > 0))
            if (Pair(e, at + " requirement", cell) is { } p && !Config.skillpassive.HasData(p.a))
                e.Add($"{at}: requirement passive {p.a} is not in T_skillpassive");
    }

    private static void Sound(List<string> e, string at, int id)
    {
        if (!Config.gameSound.HasData(id)) e.Add($"{at}: sound {id} is not in T_gameSound");
    }

    /// <summary>Room cells of a hand-made grid that no chain of neighbouring rooms joins to the born cell (doors link neighbours only).</summary>
    internal static List<int> UnreachableCells(T_fixedMap f)
    {
        var layout = GameMapCtrl.ReadFixedLayout(f);
        if (layout.error != null) return new List<int>();
        var rooms = layout.cells.Where(c => c.value != 0).Select(c => c.pos).ToHashSet();
        var seen = new HashSet<int> { layout.born };
        var queue = new Queue<int>(seen);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            foreach (var n in new[] { p - 4, p + 4, p % 4 > 0 ? p - 1 : -1, p % 4 < 3 ? p + 1 : -1 })
                if (rooms.Contains(n) && seen.Add(n)) queue.Enqueue(n);
        }
        return rooms.Where(r => !seen.Contains(r)).OrderBy(r => r).ToList();
    }

    private static void Effect(List<string> e, string at, int id, bool required)
    {
        if ((required || id > 0) && !Config.Effect.HasData(id)) e.Add($"{at}: effect {id} is not in T_Effect");
    }

    private static void Skill(List<string> e, string at, int id, bool required)
    {
        if ((required || id > 0) && !Config.skilldata.HasData(id)) e.Add($"{at}: skill {id} is not in T_skilldata");
    }

    private static void Buff(List<string> e, string at, int id)
    {
        if (!Config.Buff.HasData(id)) e.Add($"{at}: buff {id} is not in T_Buff");
    }

    private static void Role(List<string> e, string at, int id)
    {
        if (!Config.Role_Info.HasData(id)) e.Add($"{at}: role {id} is not in T_Role_Info");
    }

    private static void Item(List<string> e, string at, int id)
    {
        if (!Config.Item.HasData(id)) e.Add($"{at}: item {id} is not in T_Item");
    }
}
