using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vessaro.Autoplay;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;

namespace Vessaro.Tests.Run;

/// <summary>
/// One place that every placement case of the hub accepts, for each character the cases name. The cases
/// (<see cref="HubCases"/>) are played once as the hub stands; the framings of them all together
/// (<see cref="HubPlaces"/>) give the nearest place where the character's box is clear in every one; that
/// place, its area off the other characters' and its figure off theirs and the props' (<see cref="HubGround"/>),
/// is then tried on the game, every case played again with the character there (<see cref="HubLayout"/>),
/// and taken only when no case finds a fault. A place refused so adds the
/// framings it was played in, and the next nearest is tried, a few times at most. The overlay tests'
/// failures and <see cref="HubCharacterPlaceTests"/> print what it finds.
/// </summary>
internal static class HubPlaceFinder
{
    /// <summary>Places tried on the game for one character before the finder gives it up.</summary>
    public const int Tries = 4;

    /// <summary>A place this near one tried and refused is not tried (units): what refused it was not the figure's box alone.</summary>
    public const float Apart = 0.5f;

    /// <summary>What every case found, played once: the faults, the framings, the hub's walkable ground and where each figure stood.</summary>
    internal sealed record Played(List<string> Faults, HubPlaces Places, RectF Walkable, Dictionary<string, Vector2> Where, HubGround Ground);

    /// <summary>
    /// What stands on the hub's ground, in the world's units: each character's area (its trigger, but for the
    /// teleporter's guard, whose trigger is the pad), its figure's solid body, and the props' solid parts.
    /// </summary>
    internal sealed record HubGround(Dictionary<string, RectF> Areas, Dictionary<string, RectF> Bodies, List<RectF> Solids)
    {
        public static readonly HubGround None = new(new(StringComparer.Ordinal), new(StringComparer.Ordinal), []);

        /// <summary>
        /// Whether <paramref name="role"/>, moved so, keeps its area off the other characters' areas and its body off
        /// theirs and the props': no case looks at that, but two areas overlapping offer either, and a figure in a
        /// prop stands in it.
        /// </summary>
        public bool Free(string role, Vector2 move)
        {
            static RectF Moved(RectF r, Vector2 m) => new(r.X + m.X, r.Y + m.Y, r.Width, r.Height);
            static bool Meet(RectF a, RectF b) => RectF.Intersect(a, b) is { Width: > 0f, Height: > 0f };
            if (Areas.TryGetValue(role, out var area) && Areas.Any(a => a.Key != role && Meet(Moved(area, move), a.Value))) return false;
            return !Bodies.TryGetValue(role, out var body)
                || !Bodies.Any(b => b.Key != role && Meet(Moved(body, move), b.Value)) && !Solids.Any(s => Meet(Moved(body, move), s));
        }

        /// <summary>The ground of the hub the game shows now.</summary>
        public static HubGround Now()
        {
            var hub = MainGameMgr.Current!.homeMap!.transform;
            static RectF Box(Collider2D c)
            {
                var (min, max) = c.bounds;
                return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            }
            var areas = new Dictionary<string, RectF>(StringComparer.Ordinal);
            var bodies = new Dictionary<string, RectF>(StringComparer.Ordinal);
            foreach (var i in HomeInteractions.All)
            {
                // The teleporter's trigger is its pad, which stays where it is when its guard moves.
                if (i != HomeInteractions.StartCircle && hub.Find(i.TriggerPath)?.GetComponent<Collider2D>() is { } trigger) areas[i.Role] = Box(trigger);
                if (hub.Find("NpcRole/" + i.Role + "/Body")?.GetComponent<Collider2D>() is { } body) bodies[i.Role] = Box(body);
            }
            if (hub.Find(HomeInteractions.StartCircle.TriggerPath)?.GetComponent<Collider2D>() is { } pad) areas["the teleporter's pad"] = Box(pad);
            var solids = hub.Find("Decor")!.GetComponentsInChildren<Collider2D>(false).Where(c => !c.isTrigger).Select(Box).ToList();
            return new HubGround(areas, bodies, solids);
        }
    }

    /// <summary>What the finder found: each character it found a place for, with the place, and what to tell.</summary>
    internal sealed record Finding(List<(string Role, Vector2 Place)> Places, string Text);

    private static readonly Lazy<Played> Built = new(() => PlayAll(null));
    private static readonly Lazy<Finding> Found = new(() => Find(null, AsBuilt));

    /// <summary>Every case played on the hub as built, once in a run of the tests.</summary>
    public static Played AsBuilt => Built.Value;

    /// <summary>A place every case accepts, or why none was found, for the hub as built; empty while every case accepts it.</summary>
    public static string Answer => Found.Value.Text;

    /// <summary>The cases, as a failure names them.</summary>
    private static string Cases => "the arrival home after a new player's start at "
        + string.Join(", ", HubCases.Arrivals.Where(a => a.After != "a run").Select(a => $"{a.Width}x{a.Height}"))
        + " and after a run, the tutorial's walk through the hub, and walking up to each character under the checklist at "
        + string.Join(", ", HubCases.ChecklistShapes.Select(s => $"{s.Width}x{s.Height}"));

    /// <summary>Every case played in <paramref name="layout"/>'s hub (the packaged hub when null).</summary>
    public static Played PlayAll(HubLayout? layout)
    {
        var faults = new List<string>();
        var places = new HubPlaces();
        var walkable = default(RectF);
        var where = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        var ground = HubGround.None;
        void Case<T>(string name, Func<T> start, Func<T, IEnumerable<string>> look) where T : class, IDisposable
        {
            T? session = null;
            try
            {
                session = start();
                faults.AddRange(look(session));
                walkable = HubLooks.Walkable();
                ground = HubGround.Now();
                foreach (var i in HomeInteractions.All) where[i.Role] = HubLooks.PlaceOf(i.Role);
            }
            catch (Exception e) when (e is Xunit.Sdk.XunitException or NullReferenceException or InvalidOperationException)
            {
                // A place the cases cannot be played through is refused like one they find covered.
                faults.Add($"{name}: could not be played through: {e.Message.Split('\n')[0]}");
            }
            finally
            {
                session?.Dispose();
            }
        }
        foreach (var (after, width, height) in HubCases.Arrivals)
            Case($"on arrival after {after} at {width}x{height}", () => HubCases.Arrive(after, width, height, layout), s => HubCases.ArrivalFaults(after, new(), places).Concat(s.Problems));
        Case("the tutorial's walk", () => HubCases.NewPlayerAtHome(layout), s => HubCases.Tutorial(s, places).Concat(s.Problems));
        foreach (var (width, height) in HubCases.ChecklistShapes)
            Case($"walking up to each character at {width}x{height}", () => HubCases.ReturningPlayerAtHome(layout), rig => HubCases.ChecklistWalk(rig, width, height).Concat(rig.Problems));
        return new Played(faults, places, walkable, where, ground);
    }

    /// <summary>
    /// For each character <paramref name="start"/>'s faults name, a place every case accepts with that character
    /// alone moved there; <paramref name="layout"/> is the hub the cases were played in (null: the packaged hub).
    /// </summary>
    public static Finding Find(HubLayout? layout, Played start)
    {
        if (start.Faults.Count == 0) return new Finding([], string.Empty);
        if (layout == null && HubLayout.Text() != File.ReadAllText(Path.Combine(RunRig.PackagedContent, HubLayout.HubFile)))
            return new Finding([], "\nThe hub played (content/bundles/map/home.json) is not the one HomeInteractions writes: write the hub again "
                + "(dotnet run --project tools/Vessaro.RoomBuilder) and run the tests again for a place every case accepts.");
        var named = HomeInteractions.ByCharacter.Where(i => start.Faults.Any(f => Regex.IsMatch(f, $@"\b{i.Role}\b"))).ToList();
        if (named.Count == 0 || start.Walkable.Width <= 0)
            return new Finding([], "\nNo character of the hub is named in these faults: no place of one mends them.");

        var found = new List<(HomeInteraction interaction, Vector2 from, Vector2 place)>();
        var refusals = new List<string>();
        foreach (var interaction in named)
        {
            var role = interaction.Role;
            var from = layout?.PlaceOf(interaction) ?? new Vector2(interaction.X, interaction.Y);
            var models = new List<(HubPlaces places, Vector2 at)> { (start.Places, Vector2.Zero) };
            var refused = new List<Vector2>();
            for (var tries = 0; tries < Tries && Nearest(role, start.Walkable, start.Where[role], models, refused, m => start.Ground.Free(role, m)) is { } move; tries++)
            {
                var place = Tenths(from + move);
                var played = PlayAll(layout?.With(role, place) ?? new HubLayout(new Dictionary<string, Vector2> { [role] = place }));
                if (played.Faults.Count == 0)
                {
                    found.Add((interaction, from, place));
                    break;
                }
                refused.Add(move);
                models.Add((played.Places, place - from));
                refusals.Add($"{role} at {Fmt(place)}: {played.Faults[0]}" + (played.Faults.Count > 1 ? $" (and {played.Faults.Count - 1} more)" : ""));
            }
        }
        var places = found.Select(f => (f.interaction.Role, f.place)).ToList();
        if (found.Count > 0)
            return new Finding(places, $"\nA place every case accepts ({Cases}), played again with only that character moved there; move one of them, then write the hub again:"
                + string.Concat(found.OrderBy(f => (f.place - f.from).Length()).Select(f =>
                    $"\n  {f.interaction.Role} stands at {Fmt(f.from)} in HomeInteractions.{HubPlaces.FieldOf(f.interaction)}; at {Fmt(f.place)}, {How(f.place - f.from)}, every case accepts it")));
        var advice = string.Concat(start.Places.Advice(start.Walkable, r => start.Where[r]).Select(a => "\n" + a));
        return new Finding(places, $"\nNo place of {string.Join(" or ", named.Select(i => i.Role))} that every case accepts was found in {refusals.Count} tried on the game ({Cases})"
            + string.Concat(refusals.Select(r => "\n  refused: " + r)) + (advice.Length > 0 ? "\nBy the framings alone:" + advice : ""));
    }

    /// <summary>
    /// The nearest move (units, a tenth at a time) of <paramref name="role"/>, standing at <paramref name="at"/>, that
    /// keeps it inside the walls, on <paramref name="free"/> ground and clear in every framing noted, each model's
    /// framings counted from the move it was played at; none within <see cref="Apart"/> of a move refused, and never
    /// no move at all.
    /// </summary>
    public static Vector2? Nearest(string role, RectF walkable, Vector2 at, IReadOnlyList<(HubPlaces places, Vector2 at)> models, IReadOnlyList<Vector2> refused,
        Func<Vector2, bool>? free = null)
    {
        (int i, int j, int d)? best = null;
        for (var i = -HubPlaces.Reach; i <= HubPlaces.Reach; i++)
            for (var j = -HubPlaces.Reach; j <= HubPlaces.Reach; j++)
            {
                var d = i * i + j * j;
                if (d == 0 || best is { } b && d >= b.d) continue;
                var move = new Vector2(i, j) * HubPlaces.Step;
                if (!HubPlaces.InsideWalls(walkable, at + move) || refused.Any(r => Vector2.Distance(r, move) < Apart)) continue;
                if (models.All(m => m.places.ClearAt(role, move - m.at)) && free?.Invoke(move) != false) best = (i, j, d);
            }
        return best is { } x ? new Vector2(x.i, x.j) * HubPlaces.Step : null;
    }

    /// <summary>A place as <see cref="HomeInteractions"/> writes it, to a tenth.</summary>
    private static Vector2 Tenths(Vector2 p) => new(MathF.Round(p.X * 10f) / 10f, MathF.Round(p.Y * 10f) / 10f);

    private static string Fmt(Vector2 p) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}f, {1:0.0}f)", p.X, p.Y);

    /// <summary>How far a move goes, each way and in all.</summary>
    public static string How(Vector2 move)
    {
        var ways = new List<string>();
        if (MathF.Abs(move.X) >= 0.05f) ways.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.0} {1}", MathF.Abs(move.X), move.X < 0 ? "left" : "right"));
        if (MathF.Abs(move.Y) >= 0.05f) ways.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.0} {1}", MathF.Abs(move.Y), move.Y < 0 ? "down" : "up"));
        var how = string.Join(" and ", ways);
        return ways.Count > 1 ? how + string.Format(CultureInfo.InvariantCulture, " ({0:0.0} units)", move.Length()) : how;
    }
}
