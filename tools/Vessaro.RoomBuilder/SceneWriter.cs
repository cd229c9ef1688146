using System.Text.Json.Nodes;
using Vessaro.Run;

namespace Vessaro.RoomBuilder;

/// <summary>The event objects the rooms place, and the home hub with its characters.</summary>
public static class SceneWriter
{
    private const string Events = "map/events";
    private const string Home = "map/home";

    /// <summary>Main event objects "event1".."event10" by kind + 1, and the rest room's three props.</summary>
    public static IEnumerable<Node> EventObjects()
    {
        yield return EventObject("event1", "altar_idle_0", Events + ":altar");
        // The chests that hold offers open once taken; what gives nothing to open is not drawn as a chest.
        yield return EventObject("event2", "chest_idle_0", Events + ":chest");
        yield return EventObject("event3", "roulette_spin_0", null);
        yield return EventObject("event4", "devil_idle_0", Events + ":devil");
        yield return EventObject("event5", "angel_idle_0", Events + ":angel");
        yield return EventObject("event6", "gong", null);
        yield return EventObject("event7", "npc_rest_1_idle_0", Events + ":npc_rest_1");
        yield return EventObject("event8", "devil_idle_0", Events + ":devil", "#b8a0ff");
        yield return EventObject("event9", "chest_rare_idle_0", Events + ":chest_rare");
        yield return EventObject("event10", "angel_idle_0", Events + ":angel", "#8a90a8");
        yield return EventObject("phonograph", "phonograph_idle_0", Events + ":phonograph");
        yield return EventObject("donation", "npc_rest_2_idle_0", Events + ":npc_rest_2");
        yield return EventObject("toilet", "privy", null);
    }

    private static Node EventObject(string name, string sprite, string? clips, string? color = null)
    {
        var root = new Node(name).SeeThrough();
        var body = root.Child("Body").Box(0.9f, 0.45f, oy: 0.1f);
        body.Layer = "wall";
        var art = root.Child("Art").Sprite(Events + ":" + sprite, color: color);
        if (clips != null) art.Component("ClipPlayer", new JsonObject { ["clips"] = clips, ["defaultClip"] = "idle" });
        root.Child("InteractObject").Component("MapEventCollision").Box(2.0f, 1.8f, trigger: true, oy: 0.4f);
        return root;
    }

    /// <summary>The mark that hangs under the targeted monster.</summary>
    public static Node TargetMark()
    {
        var root = new Node("targetEff");
        root.Child("Ring").Sprite("ui:select_frame", "Background", 7, color: "#ff5a4aa0").Scale(0.9f, 0.5f);
        return root;
    }

    public const float Left = 0, Right = 30, Bottom = -5, Top = 11;

    /// <summary>Rows of meadow laid below the south wall and above the fence: the home camera keeps the hero a little below the view's middle at every wall.</summary>
    public const int MeadowBelow = 6, MeadowAbove = 8;

    /// <summary>Where the hub's art is made: the recipe of its sprites and clips, and the command that builds it into <see cref="Home"/>'s folder.</summary>
    public const string HomeArt = "content/art/map/home.art.json", BuildHomeArt = "dotnet run --project tools/Vessaro.ArtBuilder -- build map/home";

    /// <summary>The teleporter pad's middle in the hub, the size of its trigger (the pad's face, seen at the view's slant), and how far it lies above the stones' node.</summary>
    public const float PadX = 14.6f, PadY = -1.8f, PadWidth = 2.3f, PadDepth = 1.0f, PadFromNode = -0.4f;

    /// <summary>How high over the pad's middle the bubble's label stands: above the gate stones behind it.</summary>
    public const float PadLabelHeight = 2.2f;

    /// <summary>
    /// The home hub, each character with its figure's box (<c>KeptInSight</c>, what the HUD at home gives way
    /// to) measured from its art; null, with a line in <paramref name="errors"/> for each character whose art
    /// cannot be measured. <paramref name="placeOf"/> stands a character elsewhere than its interaction says
    /// (the hub's tests try places so), the hub otherwise as written.
    /// </summary>
    public static Node? HomeHub(FigureArt art, List<string> errors, Func<HomeInteraction, (float X, float Y)>? placeOf = null)
    {
        placeOf ??= c => (c.X, c.Y);
        // The art stands unscaled at each character's feet, so its box in the sprites' units is the character's.
        var figures = new Dictionary<string, FigureArt.Box>(StringComparer.Ordinal);
        var unmeasured = false;
        foreach (var c in HomeInteractions.ByCharacter)
        {
            if (art.Measure(Home, c.Role, out var problem) is { } box)
            {
                figures[c.Role] = box;
                continue;
            }
            unmeasured = true;
            errors.Add($"bundles/{Home}.json: the figure \"NpcRole/{c.Role}\" of \"{c.Name}\" cannot be measured from its art: {problem}. "
                + $"Give it the \"idle\" clip of model \"{c.Role}\" in {HomeArt} and build it: {BuildHomeArt}");
        }
        if (unmeasured) return null;

        var root = new Node("home").Component("GameHome");
        var rng = new Random(31);
        var ground = root.Child("Ground");
        for (var y = (int)Bottom - 2; y <= (int)Top + 3; y++)
            for (var x = (int)Left - 4; x <= (int)Right + 4; x++)
            {
                var onPath = (y == 2 && x >= 2 && x <= 28) || (x == 15 && y >= -3 && y <= 8);
                var sprite = onPath ? "path" : "grass_" + (rng.Next(10) < 6 ? 0 : rng.Next(1, 4));
                // A hair larger than a cell, so the smoothed edges of neighbouring tiles overlap instead of
                // leaving a dark seam between them.
                ground.Child("g" + x + "_" + y, x, y).Sprite(Home + ":" + sprite, "Background", 0).Scale(1.03f, 1.03f);
            }
        // The meadow beyond the fence and below the south wall, as far as the view reaches with the hero at
        // a wall: drawn from a stream of its own, so the ground above keeps its look.
        var beyond = new Random(37);
        for (var y = (int)Bottom - MeadowBelow; y <= (int)Top + MeadowAbove; y++)
        {
            if (y >= (int)Bottom - 2 && y <= (int)Top + 3) continue;
            for (var x = (int)Left - 4; x <= (int)Right + 4; x++)
                ground.Child("g" + x + "_" + y, x, y).Sprite(Home + ":grass_" + (beyond.Next(10) < 6 ? 0 : beyond.Next(1, 4)), "Background", 0).Scale(1.03f, 1.03f);
        }

        // The way round is closed by a fence at the back, and unseen walls on the other three sides.
        var bounds = root.Child("Bounds");
        void Wall(string name, float x, float y, float w, float h) => bounds.Child(name, x, y).Box(w, h).Layer = "wall";
        Wall("North", (Left + Right) / 2, Top + 0.5f, Right - Left + 2, 1);
        Wall("South", (Left + Right) / 2, Bottom - 0.5f, Right - Left + 2, 1);
        Wall("West", Left - 0.5f, (Top + Bottom) / 2, 1, Top - Bottom + 2);
        Wall("East", Right + 0.5f, (Top + Bottom) / 2, 1, Top - Bottom + 2);
        var deco = root.Child("Decor");
        for (var x = (int)Left - 3; x <= (int)Right + 3; x++) deco.Child("fence" + x, x, Top + 0.2f).Sprite(Home + ":fence");

        Solid(deco, "house", 15, 8.4f, Home + ":house", 5.2f, 1.4f, 0.6f);
        foreach (var (x, y, i) in new[] { (1.5f, 9.0f, 0), (4.2f, 9.6f, 1), (27.5f, 9.4f, 2), (29.0f, 6.2f, 3), (1.0f, -3.6f, 4), (29.2f, -3.4f, 5), (12.2f, 9.8f, 6), (20.5f, 9.9f, 7) })
            Reacting(deco, "tree" + i, x, y, Home + ":tree", 0.9f, 0.6f, 0.2f, 1.5f, 1.1f, "Rotation", 100 + i);
        Reacting(deco, "well", 27.0f, 6.8f, Home + ":well", 1.3f, 0.8f, 0.35f, 2.0f, 1.4f, "Scale", 120);
        // The lamps flank the house's path near enough to it that the way between a lamp and the alchemist stays wide.
        Solid(deco, "lamp0", 12.7f, 6.6f, Home + ":lamp", 0.4f, 0.3f, 0.1f);
        Solid(deco, "lamp1", 17.3f, 6.6f, Home + ":lamp", 0.4f, 0.3f, 0.1f);
        deco.Child("bannerL", 11.0f, 8.9f).Sprite(Home + ":banner_idle_0").Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":banner", ["defaultClip"] = "idle" });
        deco.Child("bannerR", 19.0f, 8.9f).Sprite(Home + ":banner_idle_0").Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":banner", ["defaultClip"] = "idle" });
        var fire = Solid(deco, "campfire", 9.6f, -2.0f, Home + ":campfire_idle_0", 0.8f, 0.5f, 0.1f);
        fire.Children.First(c => c.Name == "Art").Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":campfire", ["defaultClip"] = "idle" });

        root.Child("Born").Child("0", 15, 2.4f);

        // The interactions and their figures come from the game's own list, which the hub and its check read.
        var npc = root.Child("NPC");
        foreach (var c in HomeInteractions.All)
        {
            var (x, y) = placeOf(c);
            var node = npc.Child(c.Name, x, y).Component("GameHomeNpc");
            if (c != HomeInteractions.StartCircle)
            {
                node.Child("InteractObject", 0, 0.4f).Circle(1.5f, trigger: true);
                continue;
            }
            // The teleporter the runs start from: a pad in the ring of gate stones, its trigger the pad
            // itself; the stones light one by one as stamina fills.
            node.X = PadX;
            node.Y = PadY - PadFromNode;
            node.Child("InteractObject", 0, PadFromNode).Box(PadWidth, PadDepth, trigger: true);
            node.Child("Pad", 0, PadFromNode).Sprite(Home + ":teleporter_idle_0", "Background", 1)
                .Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":teleporter", ["defaultClip"] = "idle" });
            var stones = node.Child("Stone");
            for (var k = 0; k < 4; k++)
            {
                var angle = MathF.PI * (0.15f + 0.7f * k / 3f);
                var stone = stones.Child(Node.N(k), -1.6f * MathF.Cos(angle), -0.4f + 0.9f * MathF.Sin(angle));
                stone.Sprite(Home + ":stone_RunIdle_0").Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":stone", ["defaultClip"] = "" }).Component("StoneItem").SeeThrough();
            }
        }

        var roles = root.Child("NpcRole");
        foreach (var c in HomeInteractions.ByCharacter)
        {
            var figure = figures[c.Role];
            var (x, y) = placeOf(c);
            var role = roles.Child(c.Role, x, y).Component("KeptInSight", new JsonObject { ["size"] = Node.Vec(figure.Width, figure.Height), ["offset"] = Node.Vec(figure.X, figure.Y) });
            var body = role.Child("Body").Box(0.7f, 0.35f, oy: 0.1f);
            body.Layer = "wall";
            role.Child("Art").Sprite(Home + ":" + c.Role + "_idle_0").Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":" + c.Role, ["defaultClip"] = "idle" });
            // The guard of the teleporter sends the tutorial's arrow and mark, and the label of the bubble, to
            // its pad, where a run starts: the bubble then names the pad, not the guard, clear over its stones.
            var (markX, markY) = c == HomeInteractions.StartCircle ? (PadX - x, PadY - y) : (0f, 0f);
            role.Child("pos", markX, markY + (c == HomeInteractions.StartCircle ? PadLabelHeight : 1.9f));
            role.Child("InteractObject", markX, markY + 0.6f);
            var guide = role.Child("Guid", markX, markY + 2.4f).Sprite("ui:icon_arrow_up", "Default", 20);
            guide.Rotation = 180;
            guide.Active = false;
        }

        // Decorative wanderers: a cat by the camp fire and two hens in the lower meadow, each walking the
        // points of its own way, well clear of the characters and their interaction areas.
        var wanderers = root.Child("Wanderers");
        void Wanderer(string name, string model, float x, float y, string way, float speed, params (float x, float y)[] points)
        {
            if (points.Length > 0)
            {
                var area = wanderers.Child(way);
                for (var k = 0; k < points.Length; k++) area.Child(Node.N(k), points[k].x, points[k].y);
            }
            wanderers.Child(name, x, y).Sprite(Home + ":" + model + "_idle_0")
                .Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":" + model, ["defaultClip"] = "idle" })
                .Component("RandomPatrolModeCtrl", new JsonObject { ["patorlArea"] = "@Wanderers/" + way, ["moveSpeed"] = speed, ["IdleTime"] = 4 });
        }
        Wanderer("cat", "cat", 6.0f, -2.6f, "CatWay", 0.9f, (2.6f, -2.2f), (5.4f, -3.8f), (7.2f, -0.9f), (4.2f, -0.6f), (8.0f, -3.9f));
        Wanderer("hen0", "hen", 22.0f, -3.0f, "HenWay", 0.6f, (20.6f, -3.6f), (23.0f, -2.2f), (26.4f, -3.4f), (24.6f, -1.6f), (21.6f, -1.2f));
        Wanderer("hen1", "hen", 25.0f, -3.2f, "HenWay", 0.6f);

        var fly = root.Child("Fly", -5, 0).Sprite(Home + ":bird_idle_0", "Foreground", 0).Component("ClipPlayer", new JsonObject { ["clips"] = Home + ":bird", ["defaultClip"] = "idle" });
        fly.Active = false;

        // The lines of the west and east walls, which the home camera frames the hub between.
        var block = root.Child("CameraBlock");
        block.Child("Left", Left, (Top + Bottom) / 2);
        block.Child("Right", Right, (Top + Bottom) / 2);
        return root;
    }

    /// <summary>
    /// A prop that shakes when the hero brushes it: the reaction and its touch area on the prop itself, so
    /// the shake moves its picture and its solid part together.
    /// </summary>
    public static Node Reacting(Node parent, string name, float x, float y, string sprite, float w, float h, float oy, float touchW, float touchH, string kind, int configId)
    {
        var node = parent.Child(name, x, y).Box(touchW, touchH, trigger: true, oy: oy)
            .Component("NpcEventMode", new JsonObject { ["triggerEvent"] = kind, ["configId"] = configId, ["isCollideBox"] = false })
            .SeeThrough();
        var solid = node.Child("Solid").Box(w, h, oy: oy);
        solid.Layer = "wall";
        node.Child("Art").Sprite(sprite);
        return node;
    }

    /// <summary>A standing prop: its art with the feet at the node, and a solid base the hero walks round.</summary>
    private static Node Solid(Node parent, string name, float x, float y, string sprite, float w, float h, float oy)
    {
        var node = parent.Child(name, x, y).Box(w, h, oy: oy).SeeThrough();
        node.Layer = "wall";
        node.Child("Art").Sprite(sprite);
        return node;
    }
}
