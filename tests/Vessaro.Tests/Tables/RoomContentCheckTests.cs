/*
 * Runs RoomContentCheck.Check over room and hub templates with the shipped tables loaded, first
 * expecting no finding, then breaking one thing per case and looking for the message it must
 * cause. Template cases work on a BundleCopy: its constructor copies the JSON files, Edit changes
 * one node on disk, and Check then reads that copy. Table cases leave the bundles alone and change
 * rows held by the static Config, so the GameRig must have loaded the tables before the case's
 * action runs. Expected names of hub characters and interactions are read from the shipped hub.
 */
using System.Text.Json.Nodes;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Tables;

/// <summary>The dungeon's content check: the shipped rooms, event objects and home hub pass; each kind of gap is reported with its file.</summary>
[Collection(WorldCollection.Name)]
public sealed class RoomContentCheckTests
{
    private static string Bundles => Path.Combine(Tables.ShippedContent, "bundles");

    /// <summary>A copy of the shipped bundles in a folder of its own, removed when disposed.</summary>
    public sealed class BundleCopy : IDisposable
    {
        /// <summary>
        /// The GUID gives each copy a folder of its own, so tests cannot meet each other's edits or
        /// leftovers, and File.Copy, which refuses to overwrite, finds no file in its way.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "vessaro-rooms-" + Guid.NewGuid().ToString("N"));

        public BundleCopy()
        {
            // Takes only JSON files, from all subfolders. The edits then land in the copy, and the
            // shipped bundles stay as the other tests need them.
            foreach (var file in Directory.EnumerateFiles(Bundles, "*.json", SearchOption.AllDirectories))
            {
                // Keeps each file's place below the root, such as map/chapter_1/111.json. The
                // findings name files by that place after "bundles/", so the expected texts hold
                // for a copy in a temporary folder too.
                var to = Path.Combine(Root, Path.GetRelativePath(Bundles, file));
                // File.Copy does not create folders, so the target's folder must exist first.
                // Creating one that is already there does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        /// <summary>Edits the template's node at the slash-separated path of child names ("" for the root).</summary>
        public void Edit(string file, string path, Action<JsonObject> edit)
        {
            var full = Path.Combine(Root, file);
            var root = JsonNode.Parse(File.ReadAllText(full))!.AsObject();
            var node = root;
            // Goes down one level per name, taking the first child so called. "door/Door_up" takes
            // two steps, while "" gives no names and leaves the root as the node. A name that is
            // not there makes First throw, so a case whose path no longer fits the template fails
            // here instead of testing an unbroken room.
            foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                node = node["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == name);
            // The node is still part of the root's tree, so whatever the action changes in it is
            // written when the root is saved below. The action must change the node in place.
            edit(node);
            File.WriteAllText(full, root.ToJsonString());
        }

        public void Dispose()
        {
            // A folder that cannot be deleted, for example because a file in it is still open, is
            // left behind rather than failing a test whose assertions have already passed.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the node's own array, not a copy, so removing or adding an entry changes the
    /// template. A node without "children" throws.
    /// </summary>
    private static JsonArray Children(JsonObject node) => node["children"]!.AsArray();

    /// <summary>The names of the children of a node of the shipped hub, in their order.</summary>
    private static string[] HubChildren(string path)
    {
        // Reads the shipped hub, not a BundleCopy, so the names are the unbroken ones even while a
        // case edits its copy.
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(Bundles, "map", "home.json")))!.AsObject();
        foreach (var name in path.Split('/'))
            node = Children(node).Select(c => c!.AsObject()).First(c => (string?)c["name"] == name);
        return Children(node).Select(c => (string)c!["name"]!).ToArray();
    }

    /// <summary>
    /// Taking the last name from the file spares the cases a fixed name: when the hub gains or
    /// loses an interaction, both the path to edit and the expected message follow.
    /// </summary>
    private static string LastInteraction => HubChildren("NPC")[^1];

    private static string LastCharacter => HubChildren("NpcRole")[^1];

    /// <summary>
    /// The baseline for the cases below: as the unbroken templates give no finding, a message seen
    /// after an edit comes from that edit.
    /// </summary>
    [Fact]
    public void The_shipped_rooms_event_objects_and_home_hub_pass()
    {
        using var rig = new GameRig().WithTables();
        Assert.Empty(RoomContentCheck.Check(Bundles));
    }

    /// <summary>
    /// Each row holds a label for the failure text, the one break to make, and the whole finding
    /// expected. A JSON node can have only one parent, so the "home characters" case takes the
    /// first character out before adding it at the end; adding it while still attached would throw.
    /// Moving it keeps the same names and changes only their order, which is what that rule is
    /// about.
    /// </summary>
    public static TheoryData<string, Action<BundleCopy>, string> Gaps => new()
    {
        { "room component", b => b.Edit("map/chapter_1/111.json", "", n => n["components"] = new JsonArray()), "bundles/map/chapter_1/111.json: the room template needs its MapDtls" },
        { "door trigger", b => b.Edit("map/chapter_1/111.json", "door/Door_up", n => Children(n).RemoveAt(0)), "bundles/map/chapter_1/111.json: door Door_up needs its outer and inner triggers as children 0 and 1" },
        { "bridge anchor", b => b.Edit("map/chapter_1/121.json", "door/Door_left", n => Children(n).Remove(Children(n).First(c => (string?)c!["name"] == "brigde"))), "bundles/map/chapter_1/121.json: door Door_left needs a \"brigde\" anchor" },
        { "spawn anchors", b => b.Edit("map/chapter_1/112.json", "Spawn", n => n["children"] = new JsonArray()), "bundles/map/chapter_1/112.json: a monster room needs spawn anchors" },
        { "portal", b => b.Edit("map/chapter_1/151.json", "", n => Children(n).Remove(Children(n).First(c => (string?)c!["name"] == "Portal"))), "bundles/map/chapter_1/151.json: an end room needs \"Portal/Protalpoint\"" },
        { "event anchors", b => b.Edit("map/chapter_2/241.json", "Event", n => { Children(n).RemoveAt(0); Children(n).RemoveAt(0); }), "bundles/map/chapter_2/241.json: an event room needs four event anchors under \"Event\"" },
        { "born point", b => b.Edit("map/chapter_1/101.json", "Born", n => n["children"] = new JsonArray()), "bundles/map/chapter_1/101.json: a born room needs \"Born\" with the hero's start" },
        { "pillar role", b => b.Edit("map/chapter_1/131.json", "Gear/1", n => Children(n)[0]!.AsObject().Remove("include")), "bundles/map/chapter_1/131.json: pillar 1 is not a copy of role:4001, the role T_mapbox names" },
        { "pillars", b => b.Edit("map/chapter_2/231.json", "Gear", n => Children(n).RemoveAt(1)), "bundles/map/chapter_2/231.json: T_mapbox wants 2 pillars, the room holds 1" },
        { "bridge piece", b => File.Delete(Path.Combine(b.Root, "map/chapter_2/brigde.json")), "T_Chapter 2: no bridge piece \"brigde\" in bundles/map/chapter_2" },
        { "event object", b => b.Edit("prefab/event4.json", "", n => Children(n).Remove(Children(n).First(c => (string?)c!["name"] == "InteractObject"))), "bundles/prefab/event4.json: needs a child \"InteractObject\" with a box trigger" },
        // The shipped hub passes, so its order of the characters is the one the check must ask for.
        { "home characters", b => b.Edit("map/home.json", "NpcRole", n => { var first = Children(n)[0]!; Children(n).RemoveAt(0); Children(n).Add(first); }), $"bundles/map/home.json: \"NpcRole\" must hold {string.Join(", ", HubChildren("NpcRole"))} in that order" },
        { "home interaction", b => b.Edit("map/home.json", "NPC/" + LastInteraction, n => Children(n).Clear()), $"bundles/map/home.json: needs \"NPC/{LastInteraction}/InteractObject\" with a collider" },
        { "wandering character", b => b.Edit("map/home.json", "NpcRole/" + LastCharacter, n => n["components"] = new JsonArray(new JsonObject { ["type"] = "RandomPatrolModeCtrl" })), "bundles/map/home.json: the characters under \"NpcRole\" must not wander" },
        { "stamina stones", b => b.Edit("map/home.json", HomeInteractions.StonesPath, n => Children(n).RemoveAt(3)), $"bundles/map/home.json: needs four stamina stones under \"{HomeInteractions.StonesPath}\"" },
        { "character figure", b => b.Edit("map/home.json", "NpcRole/" + LastCharacter, n => n.AsObject().Remove("components")), $"bundles/map/home.json: \"NpcRole/{LastCharacter}\" needs its figure (\"KeptInSight\")" },
        { "camera markers", b => b.Edit("map/home.json", "CameraBlock", n => Children(n).RemoveAt(1)), "bundles/map/home.json: \"CameraBlock\" needs its west and east markers" },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_gap_in_a_template_is_reported_with_its_file(string what, Action<BundleCopy> breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();
        using var copy = new BundleCopy();
        // The break must come before the check, which reads the templates from the copy's folder.
        breakIt(copy);
        var problems = RoomContentCheck.Check(copy.Root);
        // Looks for one finding equal to the expected text, file name included. Further findings
        // are allowed, since one break may upset more than one rule; they are listed when the
        // expected one is missing.
        Assert.True(problems.Contains(expected), what + ": " + string.Join(" / ", problems));
    }

    // Room 111's top door opens on its inner trigger, from -0.7 to 0.7 across and 3.2 to 3.5 up; the hero is
    // 0.56 wide. Its columns are boxes of 0.8, its crate one of 0.8 by 0.5 standing on its anchor.
    [Theory]
    [InlineData("Props/column0", 1.3f, 3f, "Props/column0 stands within a hero's width (0.56) of door Door_up's opening")]
    [InlineData("Props/column0", 1.6f, 3f, "Props/column0 stands within a hero's width (0.56) of door Door_up's opening")]
    [InlineData("Props/column0", 1.66f, 3f, null)]
    [InlineData("Props/column0", 0f, 2.2f, null)]
    [InlineData("Props/column0", 0f, 2.25f, "Props/column0 stands within a hero's width (0.56) of door Door_up's opening")]
    [InlineData("Box/0", 0f, 0f, "Box/0 (a crate, role 4003), pushed straight at door Door_up, would stand within a hero's width (0.56) of its opening")]
    [InlineData("Box/0", -1.5f, -3f, "Box/0 (a crate, role 4003), pushed straight at door Door_down, would stand within a hero's width (0.56) of its opening")]
    [InlineData("Box/0", 2.5f, 2f, null)]
    public void A_solid_object_closer_than_a_hero_s_width_to_a_doorway_is_refused_with_its_room_and_name(string node, float x, float y, string? finding)
    {
        using var rig = new GameRig().WithTables();
        using var copy = new BundleCopy();
        // Moves only this object, in the copy. For a column at x 1.6 the near edge is 1.6 - 0.4 =
        // 1.2, which is 0.5 from the opening's edge at 0.7 and under 0.56, so it is refused; at
        // 1.66 the gap is 0.56 and it passes. From below, y 2.2 puts the top at 2.6, 0.6 short of
        // 3.2, and passes, but 2.25 leaves 0.55 and is refused.
        copy.Edit("map/chapter_1/111.json", node, n => n["position"] = new JsonArray(x, y));
        // Keeps the findings of the edited room only, so a null case demands that room 111 has no
        // finding of any kind, not merely none about this object.
        var problems = RoomContentCheck.Check(copy.Root).Where(p => p.StartsWith("bundles/map/chapter_1/111.json: ", StringComparison.Ordinal)).ToList();
        if (finding == null) Assert.Empty(problems);
        else Assert.Contains("bundles/map/chapter_1/111.json: " + finding, problems);
    }

    /// <summary>
    /// The actions change loaded rows in place, so they may run only once the tables are loaded.
    /// Map_struct lists grid rows split by "|", and cells are numbered along the rows from 0. In
    /// the "end cut off" case the 4 stands in row 3, column 3, so it is cell 3 * 4 + 3 = 15; its
    /// neighbours 11 and 14 are both 0, which leaves no way in.
    /// </summary>
    public static TheoryData<string, Action, string> TableGaps => new()
    {
        { "fixed layout rooms", () => Vessaro.Tables.Config.fixedMap.GetData(1)!.Monster_room_id = new[] { 121 }, "T_fixedMap 1: 2 monster cells but 1 monster rooms" },
        { "fixed layout waves", () => Vessaro.Tables.Config.fixedMap.GetData(2)!.Enermy_group = new[] { 2041, 2042 }, "T_fixedMap 2: 3 monster cells but 2 wave groups" },
        { "fixed layout end cut off", () => Vessaro.Tables.Config.fixedMap.GetData(1)!.Map_struct = "1,0,0,0|2,2,0,0|0,3,0,0|0,0,0,4", "T_fixedMap 1: Map_struct's end cell 15 cannot be reached from the born cell 0 through side-by-side rooms" },
        { "fixed layout grid", () => Vessaro.Tables.Config.fixedMap.GetData(1)!.Map_struct = "1,0,0,0|2,2,0,0|0,3,0,0|0,0,0,0", "T_fixedMap 1: Map_struct has no end cell (4)" },
        { "two-wave end room", () => Vessaro.Tables.Config.teleportroom.GetData(1, 5)!.Last_room_function = EndGroup(1, 5, 2053), "end-room group 2053 has 3 waves; an end room fights one" },
        { "role without anchor", () => { var r = Vessaro.Tables.Config.Role_Info.GetData(2001)!; r.RoleoType = 6; r.Borntype = new[] { 6 }; }, "role 2001 (type 6, born types 6) finds no anchor among its spawn anchors" },
    };

    /// <summary>
    /// Prepares an end room for one wave group and does half the work as a side effect: it sets the
    /// row's Last_room_type itself and returns the matching Last_room_function, here "2|2053", for
    /// the caller to assign to the same row.
    /// </summary>
    private static string[] EndGroup(int chapter, int depth, int group)
    {
        var row = Vessaro.Tables.Config.teleportroom.GetData(chapter, depth)!;
        row.Last_room_type = 2;
        return new[] { "2|" + group };
    }

    [Theory]
    [MemberData(nameof(TableGaps))]
    public void A_table_row_the_rooms_cannot_serve_is_reported(string what, Action breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();
        breakIt();
        // The shipped bundles serve here without a copy, because the break is in the tables and
        // the check only has to compare them with sound rooms.
        var problems = RoomContentCheck.Check(Bundles);
        // Matches part of a finding, unlike the template cases, so the expected texts may leave
        // out what the check writes around them.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), what + ": " + string.Join(" / ", problems));
        Tables.LoadShipped();
    }
}
