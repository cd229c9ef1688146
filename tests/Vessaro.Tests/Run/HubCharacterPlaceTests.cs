using System.Numerics;
using System.Text.Json.Nodes;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Run;

/// <summary>
/// Where a hub character may stand, quickly: the cases of the hub's tests that hold a character's place
/// (<see cref="HubCases"/>: the arrivals home at every window shape and after a run and the tutorial's
/// states of <see cref="HubOverlayTests"/>, without their walks of the whole hub, and the walks up to each
/// character of <see cref="Vessaro.Tests.Windows.Guide.ChecklistPlacementTests"/>). A failure names, for each
/// character the faults name, one place that every case accepts, tried on the game with the character there
/// (<see cref="HubPlaceFinder"/>).
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HubCharacterPlaceTests
{
    [Fact]
    public void Every_character_stands_where_every_case_of_the_hub_s_tests_leaves_it_clear()
    {
        var built = HubPlaceFinder.AsBuilt;
        Assert.True(built.Faults.Count == 0, built.Faults.Count == 0 ? "" : string.Join("\n", built.Faults.Take(40)) + HubPlaceFinder.Answer);
    }

    [Fact]
    public void A_character_stood_where_both_an_arrival_and_the_tutorial_cover_it_is_told_one_place_that_every_case_accepts()
    {
        // The herald under the checklist at the new player's start: the arrivals' HUD and the tutorial's list both cover it there.
        var layout = new HubLayout(new Dictionary<string, Vector2> { ["npc_jt"] = new(6.6f, 4.6f) });
        var start = HubPlaceFinder.PlayAll(layout);
        Assert.Contains(start.Faults, f => f.StartsWith("on arrival after a new player's start", StringComparison.Ordinal) && f.Contains("npc_jt", StringComparison.Ordinal));
        Assert.Contains(start.Faults, f => !f.StartsWith("on arrival", StringComparison.Ordinal) && f.Contains("npc_jt", StringComparison.Ordinal));

        var found = HubPlaceFinder.Find(layout, start);

        var place = Assert.Single(found.Places, p => p.Role == "npc_jt").Place;
        Assert.Contains("npc_jt stands at (6.6f, 4.6f) in HomeInteractions.Herald; at (", found.Text);
        // The place it names is one every case accepts when the herald stands there.
        var there = HubPlaceFinder.PlayAll(layout.With("npc_jt", place));
        Assert.True(there.Faults.Count == 0, string.Join("\n", there.Faults));
    }

    [Fact]
    public void A_hub_written_with_a_character_moved_differs_from_the_packaged_hub_only_where_that_character_stands()
    {
        var packaged = File.ReadAllText(Path.Combine(RunRig.PackagedContent, HubLayout.HubFile));
        Assert.Equal(packaged, HubLayout.Text());
        var folder = Path.Combine(Path.GetTempPath(), "vessaro-hub-" + Guid.NewGuid().ToString("N"));
        try
        {
            new HubLayout(new Dictionary<string, Vector2> { ["npc_jt"] = new(20.5f, 3.5f) }).WriteInto(folder);
            var moved = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, HubLayout.HubFile)))!;
            var was = JsonNode.Parse(packaged)!;
            foreach (var (group, name) in new[] { ("NPC", "ADlauncher"), ("NpcRole", "npc_jt") })
            {
                Assert.Equal("[20.5,3.5]", Child(moved, group, name)["position"]!.ToJsonString());
                Child(moved, group, name)["position"] = Child(was, group, name)["position"]!.DeepClone();
            }
            Assert.True(JsonNode.DeepEquals(was, moved), "the hub differs elsewhere too");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static JsonObject Child(JsonNode hub, string group, string name)
    {
        JsonObject Named(JsonNode node, string n) => node["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == n);
        return Named(Named(hub, group), name);
    }

    [Fact]
    public void The_next_place_tried_keeps_clear_of_every_framing_played_and_away_from_places_refused()
    {
        // A figure a unit square (64 px at 64 px a unit) in a hub 20 units wide; the first play found a box over its right side.
        var figure = new RectF(100, 100, 64, 64);
        var walls = new RectF(0, 0, 20, 10);
        var at = new Vector2(10, 5);
        var first = new HubPlaces();
        first.Note("npc_jt", figure, [new RectF(134, 101, 200, 62)], 64f);
        var models = new List<(HubPlaces, Vector2)> { (first, Vector2.Zero) };
        Assert.Equal(new Vector2(-0.5f, 0f), Rounded(HubPlaceFinder.Nearest("npc_jt", walls, at, models, [])));

        // Played there, something the box alone did not show refused it: the next place is half a unit from it at least.
        var refused = new List<Vector2> { new(-0.5f, 0f) };
        Assert.Equal(new Vector2(-0.5f, -0.5f), Rounded(HubPlaceFinder.Nearest("npc_jt", walls, at, models, refused)));

        // That play saw a box over the figure's left, where it stood then: counted from there, the left is ruled out, and the next place is below.
        var second = new HubPlaces();
        second.Note("npc_jt", figure, [new RectF(0, 0, 120, 400)], 64f);
        models.Add((second, new Vector2(-0.5f, 0f)));
        Assert.Equal(new Vector2(0f, -1f), Rounded(HubPlaceFinder.Nearest("npc_jt", walls, at, models, refused)));

        // No move at all is never offered, nor one past the walls.
        Assert.Null(HubPlaceFinder.Nearest("npc_jt", new RectF(9.5f, 4.5f, 1f, 1f), at, [(new HubPlaces(), Vector2.Zero)], []));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-2f, 0f, true)]
    [InlineData(1.5f, 0f, false)] // its area on the foreman's
    [InlineData(0f, -3.5f, false)] // its figure in a prop
    [InlineData(3.8f, 3.5f, false)] // its figure on the foreman's
    public void A_place_tried_keeps_the_character_s_area_off_the_others_and_its_figure_off_theirs_and_the_props(float x, float y, bool free)
    {
        var ground = new HubPlaceFinder.HubGround(
            new(StringComparer.Ordinal) { ["npc_jt"] = new RectF(0, 0, 3, 3), ["npc_kq"] = new RectF(4, 0, 3, 3) },
            new(StringComparer.Ordinal) { ["npc_jt"] = new RectF(1, 1, 0.7f, 0.35f), ["npc_kq"] = new RectF(5, 4.6f, 0.7f, 0.35f) },
            [new RectF(1, -3, 1, 1)]);
        Assert.Equal(free, ground.Free("npc_jt", new Vector2(x, y)));
    }

    private static Vector2? Rounded(Vector2? v) => v is { } m ? new Vector2(MathF.Round(m.X * 10f) / 10f, MathF.Round(m.Y * 10f) / 10f) : null;

    [Theory]
    [InlineData(2.2f, -0.8f, "2.2 right and 0.8 down (2.3 units)")]
    [InlineData(-0.1f, 0f, "0.1 left")]
    [InlineData(0f, 1.5f, "1.5 up")]
    public void A_move_is_told_each_way_and_in_all(float x, float y, string told) =>
        Assert.Equal(told, HubPlaceFinder.How(new Vector2(x, y)));
}
