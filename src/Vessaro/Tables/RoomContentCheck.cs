/*
 * Compares the loaded config tables with the room, prefab, effect and home templates under a
 * bundle root and gathers every mismatch as a line of text. Check drives it: for each chapter,
 * RoomUses turns the depth rows into a map from template id and kind to what that use demands, and
 * CheckRoom tests the template against it. Fixed layouts, event objects, effects and the home hub
 * follow. The tables must be filled beforehand, since they are read through the static Config.
 * CheckFurnitureFits is a separate entry that takes its own template loader and looks only at
 * furniture counts.
 */
using System.Globalization;
using Vessaro.Run;

namespace Vessaro.Tables;

/// <summary>
/// The content check of the dungeon and the home hub: every room template the tables can choose has its
/// room component, its doors with both triggers and the bridge anchor, and the anchors its kind needs;
/// every monster a room can spawn finds an anchor of its type; furniture fits its anchors; hand-made
/// layouts name a room and a wave group for every monster cell; nothing solid stands in a doorway's way
/// (<see cref="DoorwayClearance"/>); the event objects, the bridge piece and the home hub have the children
/// the game looks up.
/// </summary>
public static class RoomContentCheck
{
    /// <summary>
    /// Check loads each of these from bundles/prefab and wants a child "InteractObject" with a box
    /// trigger in it.
    /// </summary>
    public static readonly string[] EventTemplates =
        { "event1", "event2", "event3", "event4", "event5", "event6", "event7", "event8", "event9", "event10", "phonograph", "donation", "toilet" };

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Decides which anchors CheckRoom demands. One template may serve under several kinds and is
    /// then checked once for each.
    /// </summary>
    private enum Kind { Born, Monster, Lucky, End }

    /// <summary>
    /// Problems are collected rather than thrown, so one run lists them together. A missing bundle
    /// root gives an empty list, so an empty result can also mean that no template was looked at.
    /// </summary>
    public static List<string> Check(string bundleRoot)
    {
        var e = new List<string>();
        if (!Directory.Exists(bundleRoot)) return e;
        // A null result is stored too, so a missing template is tried once and whatever Load adds
        // to the list for it is not added again. Keys ignore case.
        var cache = new Dictionary<string, TemplateTree?>(StringComparer.OrdinalIgnoreCase);
        TemplateTree? Load(string folder, string name)
        {
            var key = folder + "/" + name;
            if (!cache.TryGetValue(key, out var t)) cache[key] = t = TemplateTree.Load(bundleRoot, folder, name, e);
            return t;
        }

        foreach (var chapter in Config.Chapter.itemData.Values)
        {
            // The folder comes from ChapterMap, not from the chapter number, so chapters with the
            // same map share one folder and its cached trees.
            var folder = "map/chapter_" + chapter.ChapterMap.ToString(Inv);
            if (Load(folder, "brigde") == null) e.Add($"T_Chapter {chapter.Chapter}: no bridge piece \"brigde\" in bundles/{folder}");
            var uses = RoomUses(chapter);
            // Uses are keyed by id and kind, so an id used as both Monster and Lucky comes round
            // twice. This set keeps the doorway check, which does not depend on the kind, to one
            // run per id in the chapter.
            var cleared = new HashSet<int>();
            foreach (var ((id, kind), use) in uses)
            {
                var at = $"bundles/{folder}/{id}.json";
                var room = Load(folder, id.ToString(Inv));
                if (room == null) continue; // a missing template is reported with the depth that names it
                CheckRoom(e, at, room, kind, use);
                if (cleared.Add(id)) DoorwayClearance.Check(e, at, room, Furniture(id, chapter.Chapter), Load);
            }
        }
        CheckFixedLayouts(e);
        foreach (var name in EventTemplates)
        {
            var t = Load("prefab", name);
            if (t == null) e.Add($"bundles/prefab: no event object template \"{name}\"");
            else if (t.Find("InteractObject") is not { } io || !io.HasTrigger("BoxCollider2D")) e.Add($"bundles/prefab/{name}.json: needs a child \"InteractObject\" with a box trigger");
        }
        if (Load("effect", "targetEff") == null) e.Add("bundles/effect: no target mark template \"targetEff\"");
        if (Load("effect", "expeffect") is not { } orb) e.Add("bundles/effect: no experience orb template \"expeffect\"");
        else if (!orb.Has("EffectPlay")) e.Add("bundles/effect/expeffect.json: the orb needs its EffectPlay");
        CheckHome(e, Load("map", "home"));
        return e;
    }

    /// <summary>What a room template is used for across a chapter: its kinds and the roles and rows that reach it.</summary>
    private sealed class RoomUse
    {
        /// <summary>
        /// These roles must be covered by the room's "Spawn" groups, while EventFightRoles must be
        /// covered by the event anchors.
        /// </summary>
        public readonly HashSet<int> Roles = new();
        public readonly HashSet<int> EventFightRoles = new();
        /// <summary>
        /// Flags are only ever raised, so a template reached from several depths must meet the
        /// needs of all of them together.
        /// </summary>
        public bool NeedsEvent, NeedsRestAnchors, NeedsPortal;
        public readonly List<string> Problems = new();
    }

    /// <summary>
    /// Walks the chapter's depth rows and merges all that reach the same template under the same
    /// kind into one RoomUse. Missing monster rows or wave groups count as empty lists and add no
    /// roles.
    /// </summary>
    private static Dictionary<(int id, Kind kind), RoomUse> RoomUses(T_Chapter chapter)
    {
        var uses = new Dictionary<(int, Kind), RoomUse>();
        RoomUse Use(int id, Kind kind)
        {
            if (!uses.TryGetValue((id, kind), out var u)) uses[(id, kind)] = u = new RoomUse();
            return u;
        }
        var monsterRows = Config.mapMonster.GetData(chapter.Chapter) ?? new List<T_mapMonster>();
        foreach (var row in Config.mapChapter.itemData.Values.Where(r => r.Chapter == chapter.Chapter))
        {
            var tele = Config.teleportroom.GetData(row.Chapter, row.Deepth);
            var born = Use(row.BirthMap, Kind.Born);
            // An empty list or a leading 0 means the born room has no event. Any other leading
            // value needs "Event", and 2 also needs the rest anchors.
            var first = tele?.First_room_type ?? Array.Empty<int>();
            if (first.Length > 0 && first[0] != 0)
            {
                born.NeedsEvent = true;
                if (first[0] == 2) born.NeedsRestAnchors = true;
            }
            foreach (var id in row.BossMap)
            {
                var end = Use(id, Kind.End);
                end.NeedsPortal = true;
                if (tele == null) continue;
                // Cells are "key|value" pairs: "2|31" stores 31 under 2. Cells that do not split
                // into two integers are skipped, and a repeated key keeps its last value.
                var param = new Dictionary<int, int>();
                foreach (var cell in tele.Last_room_function)
                {
                    var parts = cell.Split('|');
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, Inv, out var k) && int.TryParse(parts[1], NumberStyles.Integer, Inv, out var v)) param[k] = v;
                }
                // The type picks which parameter matters: 4 reads a role id under key 4, while 2
                // and 5 read a wave group under key 2. A missing key reads as 0, so the lookup is
                // then made with id 0.
                switch (tele.Last_room_type)
                {
                    case 1: case 3: end.NeedsEvent = true; break;
                    case 4: end.Roles.Add(param.GetValueOrDefault(4)); break;
                    case 2: case 5:
                        // Waves with a negative Monster_force_time are dropped before counting, so
                        // a group of one such wave and one at 0 counts as a single wave.
                        var waves = Config.mapMonsterGroup.GetData(param.GetValueOrDefault(2))?.Where(w => w.Monster_force_time >= 0).ToList();
                        if (waves == null || waves.Count == 0) end.Problems.Add($"T_teleportroom {tele.Key}: end-room group {param.GetValueOrDefault(2)} has no waves");
                        // The end room is over when its list empties, so it fights one wave: the group must hold one.
                        else if (waves.Count != 1) end.Problems.Add($"T_teleportroom {tele.Key}: end-room group {param.GetValueOrDefault(2)} has {waves.Count} waves; an end room fights one");
                        // Roles are gathered even when the wave count was reported, so missing
                        // anchors show up in the same run.
                        if (waves != null) foreach (var w in waves) AddRoles(end.Roles, w);
                        break;
                }
            }
            foreach (var id in row.EventMap)
            {
                var lucky = Use(id, Kind.Lucky);
                foreach (var g in row.Devil_monster.Concat(row.Angel_monster).Concat(row.Challenge_monster))
                    foreach (var w in Config.mapMonsterGroup.GetData(g) ?? new List<T_mapMonsterGroup>()) AddRoles(lucky.EventFightRoles, w);
            }
            // A fixed layout replaces the small, mid and big room lists for this depth. If
            // Special_map_id is 0 or has no fixedMap row, the lists are used.
            if (row.Special_map_id > 0 && Config.fixedMap.GetData(row.Special_map_id) is { } fixedRow)
            {
                for (var k = 0; k < fixedRow.Monster_room_id.Length; k++)
                {
                    var u = Use(fixedRow.Monster_room_id[k], Kind.Monster);
                    // Rooms and wave groups pair up by index. The bound lets the group list be
                    // shorter: rooms past its end are still checked but gain no roles here.
                    if (k < fixedRow.Enermy_group.Length)
                        foreach (var w in Config.mapMonsterGroup.GetData(fixedRow.Enermy_group[k]) ?? new List<T_mapMonsterGroup>()) AddRoles(u.Roles, w);
                }
            }
            else
                foreach (var id in row.Map_small_id.Concat(row.Map_mid_id).Concat(row.Map_big_id))
                {
                    var u = Use(id, Kind.Monster);
                    // Only monster rows for this very room and depth count, so the same template
                    // at another depth adds its own roles through that depth's row.
                    foreach (var m in monsterRows.Where(m => m.Map_id == id && m.Depth == row.Deepth))
                        foreach (var g in m.Enermy_id)
                            foreach (var w in Config.mapMonsterGroup.GetData(g) ?? new List<T_mapMonsterGroup>()) AddRoles(u.Roles, w);
                }
        }
        return uses;
    }

    /// <summary>
    /// Takes the role id from the first half of each "role|x" cell: "1203|4" adds 1203. The second
    /// half is not read, and a cell without exactly two parts adds nothing.
    /// </summary>
    private static void AddRoles(HashSet<int> roles, T_mapMonsterGroup wave)
    {
        foreach (var cell in wave.Enermy_group)
        {
            var parts = cell.Split('|');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, Inv, out var role)) roles.Add(role);
        }
    }

    /// <summary>
    /// Runs the checks common to every kind first, then those of the given kind. The spawn keys
    /// must be gathered before the roles are tested, because both the role test and the Monster
    /// case read them.
    /// </summary>
    private static void CheckRoom(List<string> e, string at, TemplateTree room, Kind kind, RoomUse use)
    {
        // Problems that RoomUses found in the tables are reported here, beside the template's own.
        e.AddRange(use.Problems);
        if (!room.Has("MapDtls")) e.Add($"{at}: the room template needs its MapDtls");
        var doors = room.Find("door");
        if (doors == null || doors.Children.Count != 4) e.Add($"{at}: needs \"door\" with four doors (up, left, down, right)");
        else
            foreach (var door in doors.Children)
            {
                // The child count is tested first because the two index reads after it would throw
                // on a door with fewer than two children.
                if (door.Children.Count < 2 || !door.Children[0].HasTrigger("BoxCollider2D", "CircleCollider2D") || !door.Children[1].HasTrigger("BoxCollider2D", "CircleCollider2D"))
                    e.Add($"{at}: door {door.Name} needs its outer and inner triggers as children 0 and 1");
                if (door.Find("brigde") == null) e.Add($"{at}: door {door.Name} needs a \"brigde\" anchor");
            }

        var spawnKeys = new HashSet<int>();
        if (room.Find("Spawn") is { } spawn)
            foreach (var g in spawn.Children)
            {
                // A group's name is its born type. "7" or "left" is reported; an empty group "3"
                // is not reported but gives no key, so it covers no role.
                if (!int.TryParse(g.Name, NumberStyles.Integer, Inv, out var key) || key is < 1 or > 6) e.Add($"{at}: spawn group \"{g.Name}\" is not a born type 1 to 6");
                else if (g.Children.Count > 0) spawnKeys.Add(key);
            }
        foreach (var role in use.Roles) Covered(e, at, role, spawnKeys, "its spawn anchors");

        var ev = room.Find("Event");
        switch (kind)
        {
            case Kind.Born:
                if (room.Find("Born") is not { Children.Count: > 0 }) e.Add($"{at}: a born room needs \"Born\" with the hero's start");
                if (use.NeedsEvent && ev == null) e.Add($"{at}: a born room with a first-room event needs \"Event\"");
                if (use.NeedsRestAnchors && (ev == null || ev.Children.Count < 4)) e.Add($"{at}: a born rest room needs four event anchors under \"Event\"");
                break;
            case Kind.Lucky:
                if (ev == null || ev.Children.Count < 4) e.Add($"{at}: an event room needs four event anchors under \"Event\"");
                // Event fights use a single key, the event anchor key, in place of the spawn
                // groups, so a role that fits only other born types is reported even if the room
                // has "Spawn" groups for them.
                foreach (var role in use.EventFightRoles) Covered(e, at, role, new HashSet<int> { MapDtls.EventAnchorKey }, "the event anchors (born type 1)");
                break;
            case Kind.End:
                if (room.Find("Portal/Protalpoint") == null) e.Add($"{at}: an end room needs \"Portal/Protalpoint\"");
                if (use.NeedsEvent && ev == null) e.Add($"{at}: an end room with an end event needs \"Event\"");
                break;
            case Kind.Monster:
                // This holds even when the tables give the room no roles, as the role test above
                // would then find nothing to report.
                if (spawnKeys.Count == 0) e.Add($"{at}: a monster room needs spawn anchors");
                break;
        }
        if (kind is Kind.Monster or Kind.End) CheckFurniture(e, at, room);
    }

    /// <summary>
    /// A role is covered when its RoleoType or any one of its born types is among the keys. With
    /// keys 1 and 3, a role of type 2 with born types 3;5 passes through 3.
    /// </summary>
    private static void Covered(List<string> e, string at, int roleId, HashSet<int> keys, string where)
    {
        var role = Config.Role_Info.GetData(roleId);
        if (role == null) return; // reported by the table check
        if (keys.Contains(role.RoleoType) || role.Borntype.Any(keys.Contains)) return;
        e.Add($"{at}: role {roleId} (type {role.RoleoType}, born types {string.Join(";", role.Borntype)}) finds no anchor among {where}");
    }

    /// <summary>
    /// Tests every T_mapbox row of the room's id, whichever chapters the row names. The id comes
    /// from the template's name; a name that is not a number gives 0.
    /// </summary>
    private static void CheckFurniture(List<string> e, string at, TemplateTree room)
    {
        var id = int.TryParse(room.Name, NumberStyles.Integer, Inv, out var v) ? v : 0;
        foreach (var box in Config.mapbox.GetData(id) ?? new List<T_mapbox>())
        {
            int Count(string name) => room.Find(name)?.Children.Count ?? 0;
            if (Count("Box") < box.Box_group) e.Add($"{at}: T_mapbox wants {box.Box_group} boxes, the room has {Count("Box")} box anchors");
            if (Count("Pitfall") < box.Pit_fall) e.Add($"{at}: T_mapbox wants {box.Pit_fall} spikes, the room has {Count("Pitfall")} spike anchors");
            var slots = room.Find("Gear")?.Children ?? new List<TemplateTree>();
            // A slot counts as a pillar only when something stands in it, so four slots with one
            // left empty hold three.
            var gears = slots.Count(c => c.Children.Count > 0);
            if (gears < box.Gear_num) e.Add($"{at}: T_mapbox wants {box.Gear_num} pillars, the room holds {gears}");
            // A pre-placed pillar becomes the Gearid role, so it must be that role's template.
            var pillar = Config.Role_Info.GetData(box.Gearid) is { } role ? "role:" + role.Icon.ToString(Inv) : null;
            // Only the first Gear_num slots are compared, and Math.Min keeps the index inside the
            // list when there are fewer. Empty slots are passed over, and an unknown Gearid leaves
            // pillar null, which skips the comparison.
            for (var k = 0; k < Math.Min(box.Gear_num, slots.Count); k++)
                if (pillar != null && slots[k].Children.Count > 0 && !string.Equals(slots[k].Children[0].Include, pillar, StringComparison.OrdinalIgnoreCase))
                    e.Add($"{at}: pillar {k} is not a copy of {pillar}, the role T_mapbox names");
        }
    }

    /// <summary>
    /// Every <c>T_mapbox</c> row against the anchors of its room's template in each chapter it names: no more
    /// boxes, spikes or pillars than the room has anchors for. A room template read once serves every row.
    /// </summary>
    public static void CheckFurnitureFits(List<string> e, Func<string, string, TemplateTree?> room)
    {
        // A stored null marks a template that could not be loaded, so the loader is not asked
        // again for that folder and id.
        var anchors = new Dictionary<(string, int), (int boxes, int spikes, int pillars)?>();
        foreach (var (id, rows) in Config.mapbox.itemData)
            foreach (var box in rows)
                foreach (var chapter in box.Chapterid.Distinct())
                {
                    // A chapter number without a Chapter row has no folder to look in, so it is
                    // skipped without a message.
                    if (Config.Chapter.GetData(chapter) is not { } c) continue;
                    var folder = "map/chapter_" + c.ChapterMap.ToString(Inv);
                    if (!anchors.TryGetValue((folder, id), out var held))
                        anchors[(folder, id)] = held = room(folder, id.ToString(Inv)) is { } t ? Anchors(t) : null;
                    if (held is not { } a) continue;
                    var at = $"T_mapbox {id} (chapter {chapter}, bundles/{folder}/{id}.json)";
                    if (box.Box_group > a.boxes) e.Add($"{at}: Box_group {box.Box_group} boxes, the room has {a.boxes} box anchors");
                    if (box.Pit_fall > a.spikes) e.Add($"{at}: Pit_fall {box.Pit_fall} spikes, the room has {a.spikes} spike anchors");
                    if (box.Gear_num > a.pillars) e.Add($"{at}: Gear_num {box.Gear_num} pillars, the room holds {a.pillars}");
                }
    }

    /// <summary>A room's furniture anchors as the room reads them: the children of "Box" and "Pitfall", the slots of "Gear" that hold a pillar.</summary>
    public static (int boxes, int spikes, int pillars) Anchors(TemplateTree room) =>
        (room.Find("Box")?.Children.Count ?? 0, room.Find("Pitfall")?.Children.Count ?? 0, room.Find("Gear")?.Children.Count(c => c.Children.Count > 0) ?? 0);

    /// <summary>The furniture row a room of the template takes in the chapter, as the room picks it.</summary>
    private static T_mapbox? Furniture(int id, int chapter) =>
        Config.mapbox.GetData(id)?.FirstOrDefault(r => Array.IndexOf(r.Chapterid, chapter) >= 0);

    /// <summary>
    /// Checks each hand-made layout from the tables alone; no template is loaded here.
    /// </summary>
    private static void CheckFixedLayouts(List<string> e)
    {
        foreach (var f in Config.fixedMap.itemData.Values)
        {
            var at = "T_fixedMap " + f.Special_map_id;
            var layout = GameMapCtrl.ReadFixedLayout(f);
            // The counts and the path search below need a layout that was read without error, so a
            // failed one gets this single message.
            if (layout.error != null)
            {
                e.Add($"{at}: Map_struct {layout.error}");
                continue;
            }
            // Only a shortage is reported. With three monster cells, two rooms are too few and
            // four are accepted.
            if (f.Monster_room_id.Length < layout.monsters.Count) e.Add($"{at}: {layout.monsters.Count} monster cells but {f.Monster_room_id.Length} monster rooms");
            if (f.Enermy_group.Length < layout.monsters.Count) e.Add($"{at}: {layout.monsters.Count} monster cells but {f.Enermy_group.Length} wave groups");
            if (!Reaches(layout)) e.Add($"{at}: Map_struct's end cell {layout.end} cannot be reached from the born cell {layout.born} through side-by-side rooms");
        }
    }

    // Doors join rooms that share a side, so an end cell off that web leaves the depth unfinishable.
    private static bool Reaches(GameMapCtrl.FixedLayout layout)
    {
        // A cell value of 0 is an empty place and cannot be walked through.
        var rooms = layout.cells.Where(c => c.value != 0).Select(c => c.pos).ToHashSet();
        // A breadth-first search starts at the born cell. The start is marked as seen at once so
        // that its neighbours do not queue it again.
        var seen = new HashSet<int> { layout.born };
        var next = new Queue<int>(seen);
        while (next.Count > 0)
        {
            var pos = next.Dequeue();
            if (pos == layout.end) return true;
            // A position is row times GridSize plus column: with a grid size of 5, position 7 is
            // row 1, column 2.
            int row = pos / GameMapCtrl.GridSize, col = pos % GameMapCtrl.GridSize;
            foreach (var (r, c) in new[] { (row - 1, col), (row + 1, col), (row, col - 1), (row, col + 1) })
            {
                // The bounds must be tested on row and column before they are joined. With a size
                // of 5, row 1 and column -1 would give 4, the last cell of row 0, and link two
                // rooms that do not touch.
                if (r < 0 || c < 0 || r >= GameMapCtrl.GridSize || c >= GameMapCtrl.GridSize) continue;
                var p = r * GameMapCtrl.GridSize + c;
                // seen.Add is true only the first time, so a cell is queued at most once and the
                // search ends even when rooms form a loop.
                if (rooms.Contains(p) && seen.Add(p)) next.Enqueue(p);
            }
        }
        return false;
    }

    /// <summary>
    /// A missing hub gives one message and ends the check, since every later test reads its tree.
    /// </summary>
    private static void CheckHome(List<string> e, TemplateTree? home)
    {
        const string at = "bundles/map/home.json";
        if (home == null)
        {
            e.Add("bundles/map: no home hub template \"home\"");
            return;
        }
        if (!home.Has("GameHome")) e.Add($"{at}: the home hub needs its GameHome");
        if (home.Find("Born") is not { Children.Count: > 0 }) e.Add($"{at}: needs \"Born\" with the hero's home point");
        foreach (var interaction in HomeInteractions.All)
            if (home.Find(interaction.TriggerPath) is not { } io || !io.HasAny("BoxCollider2D", "CircleCollider2D"))
                e.Add($"{at}: needs \"{interaction.TriggerPath}\" with a collider");
        // The names are compared as a sequence, so an extra, missing, renamed or reordered child
        // fails. In that case the checks on each character are skipped.
        var characters = HomeInteractions.ByCharacter.Select(i => i.Role).ToList();
        var roles = home.Find("NpcRole");
        if (roles == null || !roles.Children.Select(c => c.Name).SequenceEqual(characters))
            e.Add($"{at}: \"NpcRole\" must hold {string.Join(", ", characters)} in that order");
        else
            foreach (var role in roles.Children)
            {
                foreach (var child in new[] { "pos", "InteractObject", "Guid" })
                    if (role.Find(child) == null) e.Add($"{at}: \"NpcRole/{role.Name}\" needs \"{child}\"");
                // The HUD at home gives way to a character by its figure.
                if (!role.Has("KeptInSight")) e.Add($"{at}: \"NpcRole/{role.Name}\" needs its figure (\"KeptInSight\")");
            }
        // The characters' triggers and guide marks must stay where the tutorial points: they never wander.
        if (roles != null && HasAnywhere(roles, "RandomPatrolModeCtrl")) e.Add($"{at}: the characters under \"NpcRole\" must not wander");
        // Four stones are a minimum, whereas "CameraBlock" below must have exactly two children.
        if (home.Find(HomeInteractions.StonesPath) is not { Children.Count: >= 4 }) e.Add($"{at}: needs four stamina stones under \"{HomeInteractions.StonesPath}\"");
        if (home.Find("Fly") == null) e.Add($"{at}: needs the flying decoration \"Fly\"");
        if (home.Find("CameraBlock") is not { Children.Count: 2 }) e.Add($"{at}: \"CameraBlock\" needs its west and east markers");
    }

    /// <summary>
    /// Tests the node itself and then everything below it, depth first, and stops at the first hit.
    /// </summary>
    private static bool HasAnywhere(TemplateTree node, string component) => node.Has(component) || node.Children.Any(c => HasAnywhere(c, component));
}
