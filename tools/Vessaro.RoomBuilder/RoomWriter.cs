using System.Text.Json.Nodes;

namespace Vessaro.RoomBuilder;

/// <summary>
/// Turns a room grid into the room template the dungeon builds from: floor and walls, obstacles, the
/// spawn, furniture and event anchors, the portal and the four doors with their triggers and porches.
/// </summary>
/// <remarks>
/// Every wall is one unit thick and solid, also across a doorway: the hero never walks through a door,
/// the door crossing hops 2.5 units from the trigger touched toward the other one. The outer trigger lies
/// just outside the wall and the inner one just inside, 1.3 apart, so a hop lands clear of both, and a
/// hidden (unlinked) door leaves a plain closed wall. The porch outside a shown door and the bridge
/// pieces between two rooms carry side walls, so the way between rooms has no gaps.
/// </remarks>
public static class RoomWriter
{
    public const float TriggerOffset = 0.65f;   // each trigger's centre from the wall's centre line
    public const float TriggerDepth = 0.3f;
    public const float TriggerWidth = 1.4f;
    public const float PorchLength = 1.1f;
    // Side walls of porches and bridges stand here: a 2-unit way, as wide as the doorway art, that the
    // hero's body (0.9 tall from its feet) fits along a side door's centre line.
    public const float WalkwayHalfWidth = 1.1f;
    public const float HopDistance = 2.5f;
    public const string PillarTemplate = "role:4001";
    /// <summary>The portal's foot line (the middle of its dais) below its interaction point.</summary>
    public const float PortalFootY = -0.3f;
    /// <summary>
    /// The portal's trigger: its dais from the front edge to just behind the ring, so the hero stepping up to
    /// it from any side is offered its button (the hero's body reaches 0.15 below its feet).
    /// </summary>
    public const float PortalTriggerWidth = 1.6f, PortalTriggerDepth = 1.1f, PortalTriggerY = -0.25f;
    /// <summary>What of the portal hides a hero behind it: the ring and its dais.</summary>
    public const float PortalCoverWidth = 1.5f, PortalCoverHeight = 2.2f, PortalCoverY = 0.55f;

    private static readonly (float x, float y)[] Outward = { (0, 1), (1, 0), (0, -1), (-1, 0) };
    private static readonly string[] DoorNames = { "Door_up", "Door_left", "Door_down", "Door_right" };

    public static string Tiles(int chapter) => "map/chapter_" + chapter;

    public static Node Build(RoomFile room)
    {
        var tiles = Tiles(room.Chapter);
        var root = new Node(Node.N(room.Id)).Component("MapDtls");
        var rng = new Random(room.Id * 7919);

        var floor = root.Child("Floor");
        foreach (var (i, j, _) in room.Cells())
        {
            var (x, y) = room.Cell(i, j);
            var v = rng.Next(10) < 6 ? 0 : rng.Next(1, 4);
            floor.Child("f" + i + "_" + j, x, y).Sprite(tiles + ":floor_" + v, "Background", 0);
            if (j == 0) floor.Child("st" + i, x, y).Sprite(tiles + ":shade_top", "Background", 1);
            if (i == 0) floor.Child("sl" + j, x, y).Sprite(tiles + ":shade_left", "Background", 1);
            if (i == room.W - 1) floor.Child("sr" + j, x, y).Sprite(tiles + ":shade_right", "Background", 1);
        }

        BuildWalls(room, root, tiles);
        BuildFixtures(room, root, tiles);
        BuildAnchors(room, root, tiles);

        var doors = root.Child("door");
        for (var d = 0; d < 4; d++) doors.Add(BuildDoor(room, d, tiles));
        return root;
    }

    private static void BuildWalls(RoomFile room, Node root, string tiles)
    {
        float hw = room.W / 2f, hh = room.H / 2f;
        var walls = root.Child("Walls");
        // The solid walls, one unit thick; the north wall's top row beyond its face is only drawn.
        walls.Child("North", 0, hh + 0.5f).Box(room.W + 2, 1).Layer = "wall";
        walls.Child("South", 0, -hh - 0.5f).Box(room.W + 2, 1).Layer = "wall";
        walls.Child("East", hw + 0.5f, 0).Box(1, room.H + 2).Layer = "wall";
        walls.Child("West", -hw - 0.5f, 0).Box(1, room.H + 2).Layer = "wall";

        var art = walls.Child("Art");
        for (var i = -1; i <= room.W; i++)
        {
            var x = i - (room.W - 1) / 2f;
            var faceSprite = i == -1 ? "wall_face_left" : i == room.W ? "wall_face_right" : "wall_face";
            art.Child("n" + (i + 1), x, hh + 0.5f).Sprite(tiles + ":" + faceSprite, "Background", 2);
            art.Child("t" + (i + 1), x, hh + 1.5f).Sprite(tiles + ":wall_top", "Background", 2);
            art.Child("s" + (i + 1), x, -hh - 0.5f).Sprite(tiles + ":wall_top", "Background", 2);
        }
        for (var j = 0; j < room.H; j++)
        {
            var y = (room.H - 1) / 2f - j;
            art.Child("w" + j, -hw - 0.5f, y).Sprite(tiles + ":wall_top", "Background", 2);
            art.Child("e" + j, hw + 0.5f, y).Sprite(tiles + ":wall_top", "Background", 2);
        }
        var dress = root.Child("Dressing");
        foreach (var t in room.Torches)
        {
            var x = t - (room.W - 1) / 2f;
            dress.Child("torch" + t, x, hh + 0.05f).Sprite(tiles + ":torch_idle_0", "Background", 3)
                .Component("ClipPlayer", new JsonObject { ["clips"] = tiles + ":torch", ["defaultClip"] = "idle" });
        }
        foreach (var b in room.Banners)
            dress.Child("banner" + b, b - (room.W - 1) / 2f, hh + 0.5f).Sprite(tiles + ":wall_banner", "Background", 3);
        dress.Child("cobweb", -(room.W - 1) / 2f, (room.H - 1) / 2f).Sprite(tiles + ":cobweb", "Background", 3);
    }

    private static void BuildFixtures(RoomFile room, Node root, string tiles)
    {
        var props = root.Child("Props");
        var n = 0;
        foreach (var (i, j, c) in room.Cells())
        {
            var (x, y) = room.Cell(i, j);
            switch (c)
            {
                case 'o':
                    {
                        var col = props.Child("column" + n++, x, y).Box(0.8f, 0.8f).SeeThrough();
                        col.Layer = "wall";
                        col.Child("Art", 0, -0.42f).Sprite(tiles + ":pillar");
                        break;
                    }
                case 'u':
                    {
                        // An urn rocks when brushed or shot.
                        var urn = props.Child("urn" + n++, x, y).Box(0.9f, 0.8f, trigger: true, oy: -0.1f)
                            .Component("NpcEventMode", new JsonObject { ["triggerEvent"] = "Rotation", ["isCollideBox"] = false }).SeeThrough();
                        var body = urn.Child("Solid").Box(0.6f, 0.5f, oy: -0.1f);
                        body.Layer = "wall";
                        urn.Child("Art", 0, -0.35f).Sprite(tiles + ":urn");
                        break;
                    }
                case ';':
                    {
                        var stone = props.Child("tomb" + n++, x, y).Box(0.7f, 0.5f, oy: -0.1f).SeeThrough();
                        stone.Layer = "wall";
                        stone.Child("Art", 0, -0.4f).Sprite(tiles + ":deco_1");
                        break;
                    }
                case '~':
                    {
                        var pool = props.Child("pool" + n++, x, y).Box(1f, 1f).Sprite(tiles + ":liquid_idle_0", "Background", 1)
                            .Component("ClipPlayer", new JsonObject { ["clips"] = tiles + ":liquid", ["defaultClip"] = "idle" });
                        pool.Layer = "Wall2";
                        break;
                    }
                case ',': props.Child("bones" + n++, x, y).Sprite(tiles + ":bones", "Background", 1); break;
                case ':': props.Child("moss" + n++, x, y).Sprite(tiles + ":deco_2", "Background", 1); break;
            }
        }
    }

    private static void BuildAnchors(RoomFile room, Node root, string tiles)
    {
        var marks = room.Cells().Where(c => c.c != '.').ToList();
        (float x, float y) At(char c) => marks.Where(m => m.c == c).Select(m => room.Cell(m.i, m.j)).First();
        bool Has(char c) => marks.Any(m => m.c == c);

        var spawnTypes = marks.Where(m => m.c is >= '1' and <= '6').Select(m => m.c).Distinct().OrderBy(c => c).ToList();
        if (spawnTypes.Count > 0)
        {
            var spawn = root.Child("Spawn");
            foreach (var t in spawnTypes)
            {
                var group = spawn.Child(t.ToString());
                var k = 0;
                foreach (var m in marks.Where(m => m.c == t))
                {
                    var (x, y) = room.Cell(m.i, m.j);
                    group.Child(Node.N(k++), x, y);
                }
            }
        }
        Group(room, root, marks, 'X', "Pitfall");
        Group(room, root, marks, 'B', "Box");
        if (Has('G'))
        {
            var gear = root.Child("Gear");
            var k = 0;
            foreach (var m in marks.Where(m => m.c == 'G'))
            {
                var (x, y) = room.Cell(m.i, m.j);
                var slot = gear.Child(Node.N(k++), x, y);
                // The pillar is the wall turret itself, pre-placed; the room builds it as a monster from
                // the T_mapbox row's Gearid when the room is set up.
                slot.Child("pillar").Include = PillarTemplate;
            }
        }
        if (Has('H')) root.Child("Born").Child("0", At('H').x, At('H').y);

        var anchors = "efgh";
        if (Has('E') || anchors.Any(Has))
        {
            var (ex, ey) = Has('E') ? At('E') : (0f, 0f);
            var ev = root.Child("Event", ex, ey);
            for (var k = 0; k < anchors.Length; k++)
                if (Has(anchors[k]))
                {
                    var (ax, ay) = At(anchors[k]);
                    ev.Child(Node.N(k), ax - ex, ay - ey);
                }
        }
        if (Has('P'))
        {
            var (px, py) = At('P');
            var portal = root.Child("Portal", px, py);
            // The ring stands on its dais, whose middle is the portal's foot line (the art's pivot): a hero
            // behind the ring is drawn behind it, and the ring fades so that the hero stays in sight.
            var point = portal.Child("Protalpoint").Component("ProtalEvent").Box(PortalTriggerWidth, PortalTriggerDepth, trigger: true, oy: PortalTriggerY)
                .SeeThrough(PortalCoverWidth, PortalCoverHeight, oy: PortalCoverY);
            point.Child("Art", 0, PortalFootY).Sprite(tiles + ":portal_idle_0")
                .Component("ClipPlayer", new JsonObject { ["clips"] = tiles + ":portal", ["defaultClip"] = "idle" });
        }
    }

    private static void Group(RoomFile room, Node root, List<(int i, int j, char c)> marks, char mark, string name)
    {
        var list = marks.Where(m => m.c == mark).ToList();
        if (list.Count == 0) return;
        var group = root.Child(name);
        for (var k = 0; k < list.Count; k++)
        {
            var (x, y) = room.Cell(list[k].i, list[k].j);
            group.Child(Node.N(k), x, y);
        }
    }

    /// <summary>Distance from the room's origin to the centre line of the wall a door sits in.</summary>
    public static float WallLine(RoomFile room, int d) => d is 0 or 2 ? room.H / 2f + 0.5f : room.W / 2f + 0.5f;

    /// <summary>Where the hero lands inside the room after entering through door d.</summary>
    public static (float x, float y) Landing(RoomFile room, int d)
    {
        var (ox, oy) = Outward[d];
        var k = WallLine(room, d) + TriggerOffset - HopDistance;
        return (ox * k, oy * k);
    }

    private static Node BuildDoor(RoomFile room, int d, string tiles)
    {
        var (ox, oy) = Outward[d];
        var line = WallLine(room, d);
        var vertical = d is 0 or 2;
        var door = new Node(DoorNames[d], ox * line, oy * line).Component("MapDoor");
        door.Active = false;
        (float, float) Along(float k) => (ox * k, oy * k);
        Node Trigger(string name, float k)
        {
            var (x, y) = Along(k);
            var t = new Node(name, x, y);
            t.Layer = "door";
            if (vertical) t.Box(TriggerWidth, TriggerDepth, trigger: true);
            else t.Box(TriggerDepth, TriggerWidth, trigger: true);
            return t;
        }
        door.Add(Trigger("Out", TriggerOffset));
        door.Add(Trigger("In", -TriggerOffset));
        var (bx, by) = Along(0.5f);
        door.Child("brigde", bx, by).Rotation = vertical ? 90 : 0;

        // The doorway drawn over the wall; the blocking mark shows the portcullis down.
        var (artSprite, blockSprite) = d == 0 ? ("door_open", "door_closed") : ("door_side_open", "door_side_closed");
        var art = door.Child("Art", 0, d == 0 ? -0.5f : 0);
        art.Sprite(tiles + ":" + artSprite, "Background", 4, flipX: d == 3);
        if (d == 2) art.Rotation = 90;
        var marks = door.Child("Door_ch1");
        var block = marks.Child("DoorBlock", 0, d == 0 ? -0.5f : 0);
        block.Sprite(tiles + ":" + blockSprite, "Background", 5, flipX: d == 3);
        if (d == 2) block.Rotation = 90;
        block.Active = false;
        // The plaque of what lies beyond hangs on the doorway itself.
        var (mx, my) = d == 0 ? (0f, 0.55f) : (0f, 0f);
        var boss = marks.Child("Door_boss", mx, my).Sprite(tiles + ":door_mark_boss", "Background", 6);
        boss.Active = false;
        var monster = marks.Child("Door_monster", mx, my).Sprite(tiles + ":door_mark_monster", "Background", 6);
        monster.Active = false;
        marks.Child("Door_event", mx, my).Sprite(tiles + ":door_mark_event", "Background", 6);

        var (px, py) = Along(0.5f + PorchLength / 2f);
        var porch = door.Child("Porch", px, py);
        porch.Rotation = vertical ? 90 : 0;
        porch.Child("Art").Sprite(tiles + ":bridge_h", "Background", 2).Scale(PorchLength, WalkwayHalfWidth * 2 - 0.2f);
        var a = porch.Child("SideA", 0, WalkwayHalfWidth).Box(PorchLength, 0.2f);
        a.Layer = "wall";
        var b = porch.Child("SideB", 0, -WalkwayHalfWidth).Box(PorchLength, 0.2f);
        b.Layer = "wall";
        return door;
    }

    /// <summary>The bridge piece of a chapter: 1.28 units of walkway with side walls, laid along its local x.</summary>
    public static Node BuildBridge(int chapter)
    {
        var tiles = Tiles(chapter);
        var piece = new Node("brigde");
        piece.Child("Art").Sprite(tiles + ":bridge_h", "Background", 2).Scale(1.34f, WalkwayHalfWidth * 2 - 0.2f);
        var a = piece.Child("SideA", 0, WalkwayHalfWidth).Box(1.34f, 0.2f);
        a.Layer = "wall";
        var b = piece.Child("SideB", 0, -WalkwayHalfWidth).Box(1.34f, 0.2f);
        b.Layer = "wall";
        return piece;
    }
}
