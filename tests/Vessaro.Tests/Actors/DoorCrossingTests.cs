using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Run;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

/// <summary>
/// The hero walking through a room's door: one door with its outer trigger at x = 2 (where the hero comes
/// in) and its inner trigger at x = 3 (where it goes out), the room itself a monster room of index 3.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DoorCrossingTests
{
    private sealed class Setup
    {
        public required MapDtls Room;
        public required List<object?> Changes;
    }

    private static Setup Door(ActorRig a)
    {
        var room = new GameObject("room").AddComponent<MapDtls>();
        room.mapdata = new MapStruct { type = MapType.monster };
        room.index = 3;
        // Its monsters are already loaded: the crossing only tells the room whether the hero is in.
        room.isGetReady = true;
        var door = new GameObject("door").AddComponent<MapDoor>();
        door.transform.SetParent(room.transform, false);
        foreach (var x in new[] { 2f, 3f })
        {
            var trigger = new GameObject("trigger");
            trigger.transform.SetParent(door.transform, false);
            trigger.transform.position = new Vector3(x, 0f, 0f);
            var box = trigger.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.3f, 3f);
            box.isTrigger = true;
            trigger.AddComponent<MapDoor>();
        }
        door.mainRoom = room;
        door.Init();
        room.doorMaps.Add(door);
        var changes = new List<object?>();
        CoreMgr.events!.AddEventListener(EventMsg.PLAYER_ROOM_CHANGE, (_, d) => changes.Add(d));
        return new Setup { Room = room, Changes = changes };
    }

    /// <summary>Steers the hero along x as the joystick would, then lets go and waits for any crossing to end.</summary>
    private static void Walk(ActorRig a, PlayerActor hero, float dx, float seconds)
    {
        hero.ChangeSkill(ActorStateType.MOVE, string.Empty);
        hero.MovePos(new Vector3(dx, 0f, 0f), 1f);
        a.StepSeconds(seconds);
        hero.StopMove();
        if (!hero.isLockCollision) hero.ChangeSkill(ActorStateType.IDLE, string.Empty);
        a.StepSeconds(1f);
    }

    [Fact]
    public void Walking_in_through_the_outer_trigger_enters_the_room_once_and_lands_the_hero_past_both_triggers()
    {
        using var a = new ActorRig();
        var s = Door(a);
        var hero = a.Hero(0f, 0f);

        Walk(a, hero, 1f, 1.5f);

        Assert.Same(s.Room, a.Run.currMapRoom);
        Assert.Equal(3, hero.roomid);
        // The kind of room as a plain number, as every sender of this event gives it.
        Assert.Equal(new object?[] { (int)MapType.monster }, s.Changes);
        var at = hero.transform.position;
        Assert.InRange(at.X, 4.3f, 4.7f);
        Assert.False(hero.isLockCollision);
        Assert.False(hero.IsStop);
        Assert.True(hero.bodySprite!.enabled, "the hero's body stayed hidden after the crossing");
        Assert.Empty(a.Log.Errors);
    }

    [Fact]
    public void A_locked_room_keeps_the_hero_in_until_its_fight_is_over()
    {
        using var a = new ActorRig();
        var s = Door(a);
        var hero = a.Hero(4.5f, 0f);
        hero.roomid = 3;
        s.Room.isLock = true;

        Walk(a, hero, -1f, 1.2f);
        Assert.Empty(s.Changes);
        Assert.False(hero.isLockCollision);
        Assert.True(hero.transform.position.X > 2.5f, "the hero left a locked room");

        // Out of the trigger and back once the room is won.
        Walk(a, hero, 1f, 0.5f);
        s.Room.isLock = false;
        Walk(a, hero, -1f, 1.2f);
        Assert.Equal(new object?[] { (int)MapType.monster }, s.Changes);
        Assert.InRange(hero.transform.position.X, 0.3f, 0.7f);
        // Leaving makes the door's room the fighting room too.
        Assert.Same(s.Room, a.Run.currMapRoom);
    }
}
