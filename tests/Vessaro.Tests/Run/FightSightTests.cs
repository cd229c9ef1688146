/*
 * Checks that the run camera and the fight HUD leave the places that matter in a fight visible.
 * FightingRooms lists the room templates from the shipped files, and the theory places each one in
 * a live run, moves the hero around it and asks FightSight about each spawn point and turret.
 * FightSight.Take captures the view of that moment, so it is called again after each move, once
 * the camera has had time to follow. The last test checks FightSight's own three answers, on which
 * the theory rests.
 */
using System.Globalization;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Run;

/// <summary>
/// What a player sees of a fight in a 1280x720 window, on the real game in a run: the run camera's view and
/// the fight HUD as laid out on that screen.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FightSightTests
{
    /// <summary>The shipped room templates that spawn monsters, of both chapters, with their bundle folder.</summary>
    public static TheoryData<string, int> FightingRooms()
    {
        // Only files named by digits alone and containing a quoted "Spawn" count as fighting
        // rooms. The ordinal sort keeps the cases in the same order on each machine.
        var data = new TheoryData<string, int>();
        foreach (var chapter in new[] { "chapter_1", "chapter_2" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Tables.Tables.ShippedContent, "bundles", "map", chapter), "*.json").Order(StringComparer.Ordinal))
                if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && File.ReadAllText(file).Contains("\"Spawn\"", StringComparison.Ordinal))
                    data.Add("map/" + chapter, id);
        return data;
    }

    [Theory]
    [MemberData(nameof(FightingRooms))]
    public void Wherever_the_hero_stands_in_a_room_every_spawn_point_and_turret_of_it_is_in_sight(string folder, int template)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.MAP, template.ToString(CultureInfo.InvariantCulture), null, folder);
        Assert.NotNull(go);
        // Far from the depth's own rooms, as one more room of it.
        go!.transform.position = new Vector3(400f, 400f, 0f);
        var room = go.GetComponent<MapDtls>()!;
        // Joining the run's list makes the template one of the run's rooms, so it has to be taken
        // out again at the end.
        rig.Run.MapDtlsList.Add(room);

        // Under Gear each direct child is an anchor, whereas under Spawn only the leaves are,
        // since the nodes between merely group them.
        var anchors = new List<(string name, Vector3 at)>();
        foreach (var group in new[] { "Spawn", "Gear" })
            if (go.transform.Find(group) is { } holder)
                foreach (var t in holder.GetComponentsInChildren<Transform>(true).Where(t => t != holder && (group == "Gear" ? t.parent == holder : t.childCount == 0)))
                    anchors.Add((group + "/" + t.parent!.name + "/" + t.name, t.position));
        // Without this, a template whose spawn points were not found would pass with nothing
        // checked.
        Assert.Contains(anchors, a => a.name.StartsWith("Spawn", StringComparison.Ordinal));
        var floor = room.FloorRect();
        // Besides the anchors, the hero stands 0.6 inside each corner of the floor, where the view
        // is pushed furthest to one side.
        var stands = anchors.Select(a => a.at).Concat(new[]
        {
            new Vector3(floor.X + 0.6f, floor.Y + 0.6f, 0f), new Vector3(floor.XMax - 0.6f, floor.Y + 0.6f, 0f),
            new Vector3(floor.X + 0.6f, floor.YMax - 0.6f, 0f), new Vector3(floor.XMax - 0.6f, floor.YMax - 0.6f, 0f),
        }).ToList();

        // Positions are reported less the 400 offset, so a point at x 403.5 reads 3.5, as in the
        // template itself.
        var hidden = new List<string>();
        foreach (var stand in stands)
        {
            rig.Hero.SetPos(stand);
            // A second of steps lets the camera catch up with the hero's jump before the view is
            // taken.
            rig.StepSeconds(1f);
            var sight = FightSight.Take()!;
            foreach (var (name, at) in anchors)
                // A monster's feet at the anchor and its head a unit above.
                foreach (var point in new[] { at, at + new Vector3(0f, 1f, 0f) })
                    if (sight.Of(point, out var piece) != FightSight.Seen.InSight)
                        hidden.Add($"{name} ({point.X - 400f:0.0},{point.Y - 400f:0.0}) {piece ?? "out of view"} with the hero at ({stand.X - 400f:0.0},{stand.Y - 400f:0.0})");
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden.Distinct().Take(12)));
        // Taken off the run's list before going back to the pool, so that the run does not keep a
        // room that is no longer in use.
        rig.Run.MapDtlsList.Remove(room);
        GameObjectPool.instance.CollectObject(go);
        Assert.True(rig.Problems.Count == 0, string.Join("\n", rig.Problems.Take(5)));
    }

    [Fact]
    public void A_point_under_the_hearts_or_beyond_the_view_edge_is_out_of_sight_and_the_room_s_middle_in_sight()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        rig.StepSeconds(1f);
        var sight = FightSight.Take()!;
        var hearts = sight.Pieces.Single(p => p.Piece == "FightAttPanel/HpPanel").Screen;
        Assert.InRange(hearts.X, 0f, FightSight.Width / 2f);
        Assert.InRange(hearts.Y, FightSight.Height / 2f, FightSight.Height);
        var camera = Camera.main!;
        // Goes from the middle of the panel on screen back to a world point, which Of then has to
        // map onto the same panel.
        var under = camera.ScreenToWorldPoint(new Vector3(hearts.X + hearts.Width / 2, hearts.Y + hearts.Height / 2, 1f));

        Assert.Equal(FightSight.Seen.UnderHud, sight.Of(under, out var piece));
        Assert.Equal("FightAttPanel/HpPanel", piece);
        // Half a unit past the right edge but at mid-height, so only the horizontal limit can put
        // it out of view.
        Assert.Equal(FightSight.Seen.OutOfView, sight.Of(new Vector3(sight.View.XMax + 0.5f, sight.View.Y + sight.View.Height / 2, 0f)));
        var floor = rig.Room(MapType.born).FloorRect();
        Assert.Equal(FightSight.Seen.InSight, sight.Of(new Vector3(floor.X + floor.Width / 2, floor.Y + floor.Height / 2, 0f)));
    }
}
