using System.Numerics;
using Vessaro.Engine.Input;
using Vessaro.Run;
using Vessaro.Tables;

namespace Vessaro.Tests.Run;

/// <summary>
/// The hero walking out of the born room by a held steering key, started at points spread across a doorway
/// and a little beyond its edges: it goes through wherever its body clips the opening or comes within half
/// its body of it (the corner slide brings it onto the door's inner trigger), and stops at the wall further out.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class DoorwayApproachTests
{
    /// <summary>Born room 0 with its way out through the top door (up) or the side door toward +x (right).</summary>
    private static RunRig Depth(string exit)
    {
        var rig = new RunRig();
        rig.EnterChapter(1, exit == "up"
            ? RunRig.StandardLayout()
            : RunRig.Layout((MapType.born, 0, 1, false), (MapType.monster, 4, 2, true), (MapType.monster, 8, 3, true), (MapType.end, 12, 4, true)));
        return rig;
    }

    // The hero's capsule is 0.56 wide and 1.05 tall, its middle 0.375 above its feet; a door's inner trigger is
    // 1.4 across. Up: the offset of the hero's middle from the door's centre line, so its body meets the
    // trigger out to 0.98 and the slide reaches 0.28 (half its width) further. Right: the same along the
    // side door, where the body meets the trigger out to 1.225 and the slide reaches 0.525 (half its height) further.
    [Theory]
    [InlineData("up", 0f, true)]
    [InlineData("up", 0.5f, true)]
    [InlineData("up", -0.9f, true)]
    [InlineData("up", 1.05f, true)]
    [InlineData("up", -1.15f, true)]
    [InlineData("up", 1.22f, true)]
    [InlineData("up", -1.4f, false)]
    [InlineData("up", 1.6f, false)]
    [InlineData("right", 0f, true)]
    [InlineData("right", -1.1f, true)]
    [InlineData("right", 1.4f, true)]
    [InlineData("right", -1.6f, true)]
    [InlineData("right", 1.7f, true)]
    [InlineData("right", -1.9f, false)]
    [InlineData("right", 2.2f, false)]
    public void Holding_the_key_toward_a_door_takes_the_hero_through_from_across_its_width(string exit, float offset, bool through)
    {
        using var rig = Depth(exit);
        var born = rig.Room(MapType.born);
        var door = born.doorMaps.Single(d => d.gameObject.activeSelf);
        var centre = RunRig.Flat(door.transform.position);
        var up = exit == "up";
        // Started a little inside the room, its body clear of the wall and of the room's tombstones.
        var feet = up
            ? new Vector2(centre.X + offset, centre.Y - 0.5f - 1f - 0.9f)
            : new Vector2(centre.X - 0.5f - 0.4f - 0.28f, centre.Y + offset - 0.375f);
        rig.Hero.SetPos(new Vector3(feet, 0f));
        rig.Step();
        var key = up ? KeyCode.W : KeyCode.D;
        rig.Session.Input.KeyDown(key);
        var crossed = rig.StepUntil(() => rig.Hero.isLockCollision, 3f);
        var pressed = RunRig.Flat(rig.Hero.transform.position);
        rig.Session.Input.KeyUp(key);
        rig.StepSeconds(1f);

        Assert.True(through == crossed, through
            ? $"the hero stopped at {pressed} and did not go through the door at {centre}"
            : $"the hero went through the door at {centre} from an offset of {offset}");
        var beyond = up ? rig.Hero.transform.position.Y > centre.Y + 0.5f : rig.Hero.transform.position.X > centre.X + 0.5f;
        Assert.Equal(through, beyond);
        if (!through)
        {
            // Further out it is a wall met square: the hero stands against it where it met it.
            Assert.Equal(up ? feet.X : feet.Y, up ? pressed.X : pressed.Y, 0.02f);
        }
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Beside_a_shut_door_the_hero_is_not_slid_onto_it_so_winning_the_room_leaves_it_inside()
    {
        using var rig = Depth("up");
        // Room 1 lies on the path above the born room; its top door leads on to the event room.
        var room = rig.Run.MapDtlsList.First(r => r.mapdata!.pos == 1);
        room.monsterGrop = new List<T_mapMonsterGroup> { new() { Enermy_id = 90001, Enermy_group = new[] { "2001|1" }, Monster_force_time = 0 } };
        rig.Enter(room);
        var door = room.GetDoor(0)!;
        var centre = RunRig.Flat(door.transform.position);
        // Its body 0.02 off the door's inner trigger: only the slide would bring it on.
        var feet = new Vector2(centre.X + 1f, centre.Y - 0.5f - 1f - 0.9f);
        rig.Hero.SetPos(new Vector3(feet, 0f));
        rig.Step();

        rig.Session.Input.KeyDown(KeyCode.W);
        rig.StepSeconds(1.5f);
        rig.Session.Input.KeyUp(KeyCode.W);
        Assert.True(room.isLock);
        rig.KillAll(room);
        Assert.True(rig.StepUntil(() => !room.isLock, 5f), "the room was not won");
        rig.StepSeconds(1.5f);
        Assert.False(rig.Hero.isLockCollision);
        Assert.Same(room, rig.Run.currMapRoom);
        Assert.True(rig.Hero.transform.position.Y < centre.Y, "the hero was carried out of the room it won");

        // The door open, the same push from the same spot takes it through.
        rig.Hero.SetPos(new Vector3(feet, 0f));
        rig.Step();
        rig.Session.Input.KeyDown(KeyCode.W);
        Assert.True(rig.StepUntil(() => rig.Hero.isLockCollision, 3f), "the hero did not go through the open door");
        rig.Session.Input.KeyUp(KeyCode.W);
        Assert.Empty(rig.Problems);
    }
}
