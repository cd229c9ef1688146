using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>
/// The mini-map draws the whole depth inside its frame: every room the floor generator or a hand-made layout
/// can place, the portal room among them, with the links between joined neighbours long enough to see.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class MiniMapTests
{
    /// <summary>Every distinct layout the generator can lay out, found by walking all of its draws, and every hand-made one.</summary>
    private static List<List<MapStruct>> EveryLayout()
    {
        var layouts = new Dictionary<string, List<MapStruct>>();
        void Keep(List<MapStruct> cells)
        {
            var key = string.Join(",", cells.Select(c => c.pos + ":" + (int)c.type + (c.isTruePath ? "p" : "")).Order(StringComparer.Ordinal));
            layouts.TryAdd(key, cells.Select(c => new MapStruct { pos = c.pos, type = c.type, isTruePath = c.isTruePath, posType = c.posType }).ToList());
        }
        var ctrl = GameMapCtrl.Instance;
        ctrl.selChapterCfg = Config.Chapter.GetData(1);
        var generated = Config.mapChapter.itemData.Values.First(r => r.Chapter == 1 && r.Special_map_id == 0);
        // The draws of one layout, as an odometer: each run takes the choices written so far and the first of the rest.
        var choices = new List<int>();
        var bounds = new List<int>();
        var saved = GameMapCtrl.Pick;
        try
        {
            while (true)
            {
                var call = 0;
                GameMapCtrl.Pick = bound =>
                {
                    if (call == choices.Count) { choices.Add(0); bounds.Add(bound); }
                    bounds[call] = bound;
                    return choices[call++] % Math.Max(bound, 1);
                };
                ctrl.SetMapStruct(generated.Deepth);
                Keep(ctrl.GetMapStruct());
                choices.RemoveRange(call, choices.Count - call);
                bounds.RemoveRange(call, bounds.Count - call);
                var last = choices.Count - 1;
                while (last >= 0 && choices[last] + 1 >= bounds[last]) last--;
                if (last < 0) break;
                choices[last]++;
                choices.RemoveRange(last + 1, choices.Count - last - 1);
                bounds.RemoveRange(last + 1, bounds.Count - last - 1);
            }
        }
        finally { GameMapCtrl.Pick = saved; }
        foreach (var row in Config.fixedMap.itemData.Values)
        {
            ctrl.CheckFixedMap(row.Special_map_id);
            Assert.NotEmpty(ctrl.GetMapStruct());
            Keep(ctrl.GetMapStruct());
        }
        return layouts.Values.ToList();
    }

    /// <summary>A depth of rooms for the HUD to read, from a run manager that never starts a first load; the hero in <paramref name="here"/>.</summary>
    private static MainGameMgr Depth(List<MapStruct> layout, MapType here)
    {
        var run = MainGameMgr.Current ?? new GameObject("MainMgr").AddComponent<MainGameMgr>();
        run.enabled = false;
        foreach (var old in run.MapDtlsList) SceneObject.Destroy(old.gameObject);
        run.MapDtlsList.Clear();
        foreach (var cell in layout)
        {
            var room = new GameObject("room " + cell.pos).AddComponent<MapDtls>();
            room.mapdata = cell;
            run.MapDtlsList.Add(room);
        }
        run.currMapRoom = run.MapDtlsList.First(r => r.mapdata!.type == here);
        return run;
    }

    /// <summary>Screen pixels of a link between two rooms that read as a way between them at 1280x720.</summary>
    private const float ReadableLink = 10f;

    private static RectF Bounds(Transform t) => ((RectTransform)t).WorldBounds();

    private static bool Within(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    [Fact]
    public void Every_layout_the_generator_or_a_hand_made_depth_gives_fits_the_frame_portal_room_and_links_included()
    {
        using var rig = HudRig.Open(out var hud, out _, width: 1280, height: 720);
        hud.SetGeneralMoneyPanelShow(false);
        var layouts = EveryLayout();
        Assert.True(layouts.Count > 100, layouts.Count + " layouts");
        var faults = new List<string>();
        foreach (var layout in layouts)
        {
            Depth(layout, MapType.born);
            CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, MapType.born);
            var map = hud.smallMapView!;
            var frame = Bounds(map.transform);
            var name = string.Join(" ", layout.Select(c => c.type + "@" + c.pos));
            var cells = map.rooms.Where(c => c.gameObject.activeSelf).ToList();
            if (cells.Count != layout.Count) faults.Add($"{name}: {cells.Count} of {layout.Count} rooms drawn");
            foreach (var cell in cells)
            {
                if (!Within(Bounds(cell.transform), frame)) faults.Add($"{name}: room {cell.map!.mapdata!.pos} at {Bounds(cell.transform)} leaves the frame {frame}");
                if (cell.here!.activeSelf && !Within(Bounds(cell.here.transform), frame)) faults.Add($"{name}: the hero's mark leaves the frame");
            }
            if (!cells.Any(c => c.map!.mapdata!.type == MapType.end)) faults.Add($"{name}: no portal room");
            // The part of a link seen between its two cells, in screen pixels at 1280x720.
            var seen = (map.layout.Pitch - map.layout.Cell) * map.transform.lossyScale.X;
            if (seen < ReadableLink) faults.Add($"{name}: a link shows only {seen:0.0} pixels between its rooms");
            foreach (var link in map.links.Where(l => l.gameObject.activeSelf))
                if (!Within(Bounds(link), frame)) faults.Add($"{name}: a link at {Bounds(link)} leaves the frame");
            if (faults.Count > 20) break;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_link_joins_each_two_neighbouring_rooms_the_dungeon_joins_and_no_other()
    {
        using var rig = HudRig.Open(out var hud, out _);
        hud.SetGeneralMoneyPanelShow(false);
        Vessaro.Tests.UI.Sheet.FightHudWindows.FillDepth();
        CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, MapType.lucky);
        rig.Step();
        var map = hud.smallMapView!;
        Vector2 Middle(Transform t) { var b = Bounds(t); return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2); }
        var cellAt = map.rooms.Where(c => c.gameObject.activeSelf).ToDictionary(c => c.map!.mapdata!.pos, c => Middle(c.transform));
        Assert.Equal(new[] { 4, 5, 8, 9, 10, 13, 14 }, cellAt.Keys.Order());
        // Each link lies halfway between two cells; which two, in order.
        var joined = map.links.Where(l => l.gameObject.activeSelf).Select(l =>
        {
            var m = Middle(l);
            var pair = cellAt.SelectMany(a => cellAt.Where(b => a.Key < b.Key && MiniMapLayout.Adjacent(a.Key, b.Key) && Vector2.Distance((a.Value + b.Value) / 2, m) < 1f).Select(b => (a.Key, b.Key))).Single();
            var b = Bounds(l);
            var across = MathF.Abs(cellAt[pair.Item1].X - cellAt[pair.Item2].X) > 1f;
            Assert.True(across ? b.Width > b.Height : b.Height > b.Width, $"the link {pair} lies across its way");
            return pair;
        }).Order().ToList();
        // Born (4) and the portal (14) join only rooms on the true path: not 8 beside the born room, nor 10 beside the portal.
        Assert.Equal(new[] { (4, 5), (5, 9), (8, 9), (9, 10), (9, 13), (13, 14) }, joined);
        Assert.True(map.rooms.Single(c => c.gameObject.activeSelf && c.map!.mapdata!.pos == 9).here!.activeSelf, "the hero's room is not marked");
        Assert.Single(map.rooms, c => c.gameObject.activeSelf && c.here!.activeSelf);
    }
}
