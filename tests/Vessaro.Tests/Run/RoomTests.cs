/*
 * Apart from the plain count of bridge pieces, these tests boot a game through RunRig, build a
 * depth of chapter 1 and play its rooms step by step. Rooms are looked up by their position in the
 * layout, and where a test needs certain monsters it replaces the room's wave list before the hero
 * enters, since entering starts the first wave. From then on nothing moves unless the rig is
 * stepped, so the tests alternate between stepping, killing monsters and reading the state of
 * room, doors, hero and run. Table rows are edited in place, and those that decide which rooms are
 * built must be changed before the chapter is entered.
 */
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>Rooms of a built depth: door links and bridges, waves and clearing, experience, locks, event objects and the portal.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class RoomTests
{
    /// <summary>
    /// The caller disposes the rig. The depth is already built on return, so a test that changes
    /// how rooms are chosen has to set up its own rig.
    /// </summary>
    private static RunRig Depth()
    {
        var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        return rig;
    }

    /// <summary>
    /// Finds a room by its place in the layout, not by its index in the list, and throws when no
    /// room has that place.
    /// </summary>
    private static MapDtls At(RunRig rig, int pos) => rig.Run.MapDtlsList.First(r => r.mapdata!.pos == pos);

    /// <summary>
    /// Cells are "role|count" pairs parted by semicolons, so "2001|3" spawns three monsters of role
    /// 2001. The force time belongs to the wave before the one it brings on: 1 on wave 0 calls wave
    /// 1 after a second, while 0 leaves the next wave to wait until this one is cleared.
    /// </summary>
    private static T_mapMonsterGroup Wave(string cells, int force) => new() { Enermy_id = 90001, Enermy_group = cells.Split(';'), Monster_force_time = force };

    [Fact]
    public void Neighbours_are_linked_by_facing_doors_the_earlier_room_builds_the_bridge_and_the_born_room_keeps_to_the_path()
    {
        using var rig = Depth();
        // (from, to, door of from, door of to, from builds): born 0, path 1 - 5 - end 9, extra 4 beside, lucky 2 beside.
        var links = new[] { (0, 1, 0, 2, true), (1, 2, 0, 2, true), (1, 5, 1, 3, true), (4, 5, 0, 2, true), (5, 9, 1, 3, true) };
        // Linked doors face each other, so their numbers differ by two (0 and 2, 1 and 3). The
        // earlier room's door points on through partnerMapDoor and the later one points back
        // through BackPartnerMapDoor; only the first holds bridge pieces, so a bridge is not laid
        // twice.
        foreach (var (a, b, da, db, builds) in links)
        {
            var door = At(rig, a).GetDoor(da)!;
            var back = At(rig, b).GetDoor(db)!;
            Assert.True(door.gameObject.activeSelf && back.gameObject.activeSelf, $"{a}-{b} shown");
            Assert.Same(back, door.partnerMapDoor);
            Assert.Same(door, back.BackPartnerMapDoor);
            Assert.Equal(builds, door.isPath);
            Assert.NotEmpty(door.brigdeList);
            Assert.Empty(back.brigdeList);
        }
        // The born room's link to the extra room lies off the path: hidden on both sides.
        Assert.False(At(rig, 0).GetDoor(1)!.gameObject.activeSelf);
        Assert.False(At(rig, 4).GetDoor(3)!.gameObject.activeSelf);
        // Doors toward no room stay hidden; the end room shows only its way in.
        Assert.Equal(new[] { false, false, false, true }, At(rig, 9).doorMaps.Select(d => d.gameObject.activeSelf));
        Assert.Equal(new[] { true, false, false, false }, At(rig, 0).doorMaps.Select(d => d.gameObject.activeSelf));
    }

    /// <summary>
    /// The quotient goes to the nearest whole number: 4 / 1.28 = 3.125 gives 3, while 1.2 / 1.28 =
    /// 0.94 gives 1, which cutting off the fraction would turn into 0.
    /// </summary>
    [Theory]
    [InlineData(4f, 3)]
    [InlineData(1.28f, 1)]
    [InlineData(1.2f, 1)]
    [InlineData(0f, 0)]
    [InlineData(5.2f, 4)]
    public void A_bridge_has_one_piece_per_step_of_1_28(float distance, int pieces) => Assert.Equal(pieces, MapDoor.BridgePieces(distance));

    [Fact]
    public void The_bridge_pieces_and_porches_leave_no_gap_between_the_rooms()
    {
        using var rig = Depth();
        var nav = new Vessaro.Drive.Navigator();
        // Where the hop out of a room through the door lands: 2.5 beyond its inner trigger, outward.
        static System.Numerics.Vector2 Landing(MapDoor door)
        {
            // The order of the door's children matters: child 0 is the outer point and child 1 the
            // inner, so outer minus inner points out of the room. Swapped, the landing would fall
            // inside it.
            var outer = RunRig.Flat(door.transform.GetChild(0).position);
            var inner = RunRig.Flat(door.transform.GetChild(1).position);
            return inner + System.Numerics.Vector2.Normalize(outer - inner) * RoomBuilder.RoomWriter.HopDistance;
        }
        // Only doors that build a bridge are followed, so each link is walked once, from the side
        // whose partnerMapDoor is set.
        foreach (var room in rig.Run.MapDtlsList)
            foreach (var door in room.doorMaps.Where(d => d.gameObject.activeSelf && d.isPath))
            {
                var from = Landing(door);
                var to = Landing(door.partnerMapDoor!);
                // The walk from one landing to the other, along the bridge, meets nothing.
                Assert.True(nav.Clear(from, to), $"room {room.index} door {door.name}: the way is blocked");
                var along = System.Numerics.Vector2.Normalize(to - from);
                // A quarter turn of the walking direction: (1, 0) becomes (0, 1). The probe below
                // sits 1.1 to that side of the midpoint between the landings.
                var side = new System.Numerics.Vector2(-along.Y, along.X);
                // And just beside the walkway there are its side walls.
                Assert.True(nav.Blocked((from + to) / 2 + side * 1.1f), $"room {room.index} door {door.name}: no side wall");
            }
    }

    [Fact]
    public void A_room_is_cleared_once_and_only_after_its_last_wave_has_finished_spawning()
    {
        using var rig = Depth();
        var room = At(rig, 1);
        room.monsterGrop = new List<T_mapMonsterGroup> { Wave("2001|3", 0) };
        var cleared = 0;
        // The room change event is also sent on other occasions, so it counts only while this room
        // is the current one and already unlocked.
        CoreMgr.events!.AddEventListener(EventMsg.PLAYER_ROOM_CHANGE, (_, d) => { if (rig.Run.currMapRoom == room && Convert.ToInt32(d) == (int)MapType.monster && !room.isLock) cleared++; });
        rig.Enter(room);
        // Entering announces the room as well; anything counted on the way in is dropped so that
        // only the clearing remains.
        cleared = 0;
        Assert.True(room.isLock);
        // The first monster falls before the rest of the wave arrives: the room waits for them.
        Assert.True(rig.StepUntil(() => room.GetMonster.Count == 1, 3f));
        rig.Kill(room.GetMonster[0]);
        rig.Step(3);
        Assert.True(room.isLock && !room.isWin);
        // Three spawn and one has fallen, so two are left. Waiting for the spawning to end as well
        // makes sure that KillAll leaves nobody still to come.
        Assert.True(rig.StepUntil(() => room.GetMonster.Count == 2 && !room.IsSpawning, 3f));
        rig.KillAll(room);
        rig.Step(3);
        Assert.True(!room.isLock && room.isWin);
        Assert.Equal(1, cleared);
        Assert.True(rig.Run.MapDtlsList.All(r => r.mapdata!.pos != 1) || GameMapCtrl.Instance.GetMapStruct().First(c => c.pos == 1).isWin);
        // Two more seconds of play would bring out a clearing that is announced again on a later
        // tick.
        rig.StepSeconds(2f);
        Assert.Equal(1, cleared);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_forced_wave_arriving_while_one_still_spawns_waits_its_turn_and_no_wave_is_skipped()
    {
        using var rig = Depth();
        var room = At(rig, 1);
        // Wave 1 is forced one second after the entry, while wave 0 still spawns its three.
        room.monsterGrop = new List<T_mapMonsterGroup> { Wave("2001|3", 1), Wave("2004|2", 0), Wave("2002|1", 0) };
        rig.Enter(room);
        // Five is the three of wave 0 and the two of wave 1, all alive together because the forced
        // wave does not wait for kills.
        Assert.True(rig.StepUntil(() => room.GetMonster.Count == 5 && !room.IsSpawning, 8f));
        // The list is in order of arrival, so unmixed roles show that wave 1 began only after wave
        // 0 had spawned its last.
        Assert.Equal(new[] { 2001, 2001, 2001, 2004, 2004 }, room.GetMonster.Select(m => m.getRoleId));
        Assert.Equal(1, room.mosterGropIndex);
        // Clearing them brings the last wave, then the room is won.
        rig.KillAll(room);
        Assert.True(rig.StepUntil(() => room.GetMonster.Count == 1 && !room.IsSpawning, 4f));
        Assert.Equal(2002, room.GetMonster[0].getRoleId);
        rig.KillAll(room);
        rig.Step(3);
        Assert.True(room.isWin && !room.isLock);
    }

    [Fact]
    public void Four_kills_in_a_small_room_of_ten_with_a_fifty_percent_buff_pay_nineteen_and_raise_one_level()
    {
        using var rig = Depth();
        var room = At(rig, 1);
        // Size 1 makes the room pay Map_small_exp, which is set to a round 10 so that the sum
        // below is easy to check.
        room.roomSize = 1;
        room.selMapCfg!.Map_small_exp = 10;
        room.monsterGrop = new List<T_mapMonsterGroup> { Wave("2001|4", 0) };
        // AddBuff looks the buff up by its key, so the row goes into the table first. The hero
        // must carry it before the room is won, as that is when the 10 is raised by half.
        Config.Buff.itemData[99901] = new T_Buff { Key = 99901, BuffType = 0, Attr = new[] { "19|50" }, Buff_time = 600, Add_times = 1 };
        Assert.True(rig.Hero.buffMgr!.AddBuff(99901, null, 0));
        rig.Enter(room);
        Assert.True(rig.StepUntil(() => room.GetMonster.Count == 4 && !room.IsSpawning, 4f));
        rig.KillAll(room);
        rig.Step(3);
        // 4 kills + (1 + 0.5) x 10 = 19, past the thresholds of levels 1 (6) and 2 (14): one level only.
        Assert.Equal(19, rig.Run.currExp);
        Assert.Equal(1, rig.Run.currExpLevel);
        Assert.Equal(0, rig.Run.addExp);
    }

    [Fact]
    public void At_the_level_cap_the_pending_experience_is_counted_once()
    {
        using var rig = Depth();
        var run = rig.Run;
        run.SetPkRoom(At(rig, 1));
        At(rig, 1).roomSize = 1;
        At(rig, 1).selMapCfg!.Map_small_exp = 10;
        run.currExpLevel = run.maxLevel;
        // At the highest level the bar starts out full, so nothing paid in below can lead to
        // another level.
        run.currExp = run.nextLevelFullExp = Config.exp.GetData(run.maxLevel)!.Exp;
        run.SetAddExp(5);
        run.ShowAddExp(0);
        Assert.Equal((run.maxLevel, 0), (run.currExpLevel, run.addExp));
        var once = run.currExp;
        run.ShowAddExp(0);
        // The first call pays the room's 10 and the pending 5, the second only the 10. Had the
        // pending amount survived, the difference would be 15.
        Assert.Equal(once + 10, run.currExp);
    }

    [Fact]
    public void A_hall_of_columns_wakes_its_wall_turrets_and_spikes_with_its_first_wave()
    {
        using var rig = new RunRig();
        // Every monster room of depth 1 a big one: the hall of columns with its two turret pillars.
        var row = Config.mapChapter.GetData(1, 1)!;
        // The weights are read when the chapter is entered, so they are changed before that. With
        // small and middle at 0, only big rooms can be drawn.
        row.Small_weight_1 = row.Small_weight_2 = row.Small_weight_3 = row.Middle_weight_1 = row.Middle_weight_2 = row.Middle_weight_3 = 0;
        row.Big_weight_1 = row.Big_weight_2 = row.Big_weight_3 = 100;
        rig.EnterChapter(1, RunRig.StandardLayout());
        var room = At(rig, 1);
        Assert.Equal(131, room.GetMapId);
        var pillars = room.GetPitfallBox.Where(m => m.getRoleId == 4001).ToList();
        Assert.Equal(2, pillars.Count);
        Assert.All(pillars, p => Assert.False(p.isReady));
        rig.Enter(room);
        Assert.True(rig.StepUntil(() => pillars.All(p => p.gameObject.activeInHierarchy && p.isReady), 4f), "the pillars did not wake");
        var slots = room.transform.Find("Gear")!;
        // The pillars are listed in the order of their slots under "Gear", each as the first child
        // of its slot.
        for (var k = 0; k < 2; k++) Assert.Same(slots.GetChild(k).GetChild(0), pillars[k].transform);
        Assert.All(pillars, p => Assert.Same(rig.Hero, p.target));
        Assert.Equal(2, room.GetPitfallBox.Count(m => m.getRoleId == 4002));
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void The_hero_aims_at_a_living_monster_of_its_room_and_lets_go_when_the_last_one_dies()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var room = At(rig, 1);
        rig.Enter(room);
        Assert.True(rig.StepUntil(() => room.GetMonster.Count > 0 && room.GetMonster.All(m => m.isReady), 6f));
        Assert.True(rig.StepUntil(() => rig.Hero.target != null, 2f), "the hero took no target");
        // exactMatch: false also accepts classes derived from Monster.
        var aimed = Assert.IsType<Monster>(rig.Hero.target, exactMatch: false);
        Assert.Contains(aimed, room.GetMonster);
        Assert.True(rig.Run.targetEff!.activeSelf);

        // Its target dead, the next tick moves on to one still standing.
        rig.Kill(aimed);
        rig.StepSeconds(0.5f);
        // No target at all passes too; what must not happen is that the hero holds on to a dead
        // monster or one from another room.
        Assert.True(rig.Hero.target is not Monster next || (!next.IsDeath() && room.GetMonster.Contains(next)));

        rig.KillAll(room);
        Assert.True(rig.StepUntil(() => rig.Hero.target == null && !rig.Run.targetEff.activeSelf, 2f), "the hero kept aiming at the dead");
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Unlocking_before_the_blocking_mark_shows_calls_the_mark_off()
    {
        using var rig = Depth();
        var room = At(rig, 1);
        var door = room.GetDoor(2)!;
        // The mark comes up with a delay after locking. Half a second is too early for it, and by
        // the check 2 seconds have passed since the lock, more than the 1.7 that suffice further
        // down, so a mark still pending would be showing.
        room.isLock = true;
        rig.StepSeconds(0.5f);
        room.isLock = false;
        rig.StepSeconds(1.5f);
        Assert.False(door.LockEff!.activeSelf);
        room.isLock = true;
        rig.StepSeconds(1.7f);
        Assert.True(door.LockEff.activeSelf);
        room.isLock = false;
        // No step lies between unlocking and this check: a mark already showing has to go at once.
        Assert.False(door.LockEff.activeSelf);
    }

    [Theory]
    [InlineData("pushes on", true)]
    [InlineData("lets go", true)]
    [InlineData("steps back", false)]
    public void A_hero_at_the_way_out_while_the_fight_runs_goes_through_once_the_room_is_won_unless_it_stepped_away(string then, bool crosses)
    {
        using var rig = Depth();
        var room = At(rig, 1);
        room.monsterGrop = new List<T_mapMonsterGroup> { Wave("2001|1", 0) };
        rig.Enter(room);
        var door = room.doorMaps.First(d => d.gameObject.activeSelf);
        var inner = RunRig.Flat(door.transform.GetChild(1).position);
        var outward = System.Numerics.Vector2.Normalize(RunRig.Flat(door.transform.GetChild(0).position) - inner);
        var landing = inner + outward * RoomBuilder.RoomWriter.HopDistance;
        var hero = rig.Hero;
        // The hero's collisions are locked while it hops through a door, which tells a crossing
        // from the announcement of a cleared room.
        var crossings = 0;
        // A crossing announces the room once it has begun (the room cleared announces it too).
        CoreMgr.events!.AddEventListener(EventMsg.PLAYER_ROOM_CHANGE, (_, _) => { if (hero.isLockCollision) crossings++; });
        // The joystick pushed at the door, as a player walking out through it would.
        var push = new MoveDataClass { pos = new System.Numerics.Vector3(outward.X, 0f, outward.Y), dis = 1f };
        CoreMgr.Send(EventMsg.PLAYER_MOVE);
        void Push(float seconds)
        {
            // 45 steps make a second here, so Push(3f) sends the joystick 135 times, once before
            // each step.
            for (var i = 0; i < (int)(seconds * 45); i++)
            {
                CoreMgr.Send(EventMsg.PLAYER_MOVE_DIST, push);
                rig.Step();
            }
        }

        Push(3f);
        Assert.True(room.isLock);
        Assert.Equal(0, crossings);
        // Against the doorway's wall, with the door's trigger under its body.
        var pressed = RunRig.Flat(hero.transform.position);
        Assert.True(System.Numerics.Vector2.Distance(pressed, inner) < 1f, "the hero did not reach the shut door");
        Assert.True(hero.collide!.OverlapPoint(inner), "the hero does not touch the door's trigger");

        if (then == "steps back")
        {
            // The same push object is sent at every step, so turning it round here is enough to
            // make the next Push walk back.
            push.pos = -push.pos;
            Push(1f);
        }
        // Both other cases release the stick before the room is won. What sets them apart is only
        // whether the hero still touches the door's trigger at that moment.
        if (then != "pushes on") CoreMgr.Send(EventMsg.PLAYER_STOP);
        rig.KillAll(room);
        if (then == "pushes on") Push(2f);
        else rig.StepSeconds(2f);
        Assert.False(room.isLock);
        // Exactly one crossing also rules out a hero that went through and came straight back.
        Assert.Equal(crosses ? 1 : 0, crossings);
        var through = System.Numerics.Vector2.Distance(RunRig.Flat(hero.transform.position), landing) < 0.6f;
        Assert.True(crosses == through, crosses ? "the hero did not go through the door" : "the hero went through a door it had stepped away from");
        Assert.Empty(rig.Problems);
    }
}
