/*
 * Tests the scene scripts that move things outside the fight's skill logic: two walkers, the chase
 * camera and the on-screen joystick. The walkers are moved by direct Move calls, by events sent
 * through CoreMgr or by a held key, and are judged by their local position and Blend. The camera
 * is stepped toward a goal worked out from its target, while the joystick test wires a real hero
 * to the control and reads the hero's state. Events need the bus that WithBus sets up, so the rig
 * comes first in each test.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class SceneScriptTests
{
    [Fact]
    public void A_walker_clamped_at_a_wall_walks_only_away_from_it()
    {
        using var rig = new GameRig().WithBus();
        var walker = new GameObject("walker").AddComponent<MainPlayerRun>();
        walker.canHitWall = true;
        // The 1 marks the wall on the positive side: a step of 1 is then swallowed and leaves
        // Blend at 0, while a step of -1 still moves the walker and turns it round.
        CoreMgr.Send(EventMsg.PlayerWallEnterEvent, 1);

        walker.Move(1f);
        Assert.Equal(0f, walker.Blend);
        Assert.Equal(0f, walker.transform.localPosition.X);
        walker.Move(-1f);
        Assert.Equal(-1f, walker.Blend);
        Assert.True(walker.transform.localPosition.X < 0f);
        Assert.Equal(walker.RoundRight, walker.facing);

        // The exit event lifts the clamp, so the same step of 1 that was refused above now plays
        // the walk.
        CoreMgr.Send(EventMsg.PlayerWallExitEvent);
        walker.Move(1f);
        Assert.Equal(1f, walker.Blend);
    }

    [Theory]
    [InlineData(10000, false)]
    [InlineData(7, true)]
    public void Leaving_the_character_of_id_10000_stops_the_walker_and_any_other_id_changes_nothing(int id, bool walks)
    {
        using var rig = new GameRig().WithBus();
        var walker = new GameObject("walker").AddComponent<MainPlayerRun>();

        // The walker was never told to stop otherwise, so for id 7 the following Move must still
        // carry it forward.
        CoreMgr.Send(EventMsg.SceneNpcTriggerExitEvent, id);
        walker.Move(1f);

        Assert.Equal(walks, walker.transform.localPosition.X > 0f);
        Assert.Equal(walks ? 1f : 0f, walker.Blend);
    }

    [Fact]
    public void Two_event_steps_a_fifth_of_a_second_apart_walk_until_0_35_s_after_the_second()
    {
        using var rig = new GameRig().WithBus();
        var walker = new GameObject("walker").AddComponent<MainPlayerRun>();

        CoreMgr.Send(EventMsg.PlayerRunLeft, -1);
        rig.StepSeconds(0.2f);
        CoreMgr.Send(EventMsg.PlayerRunRight, 1);
        // This is 0.5 s after the first event but 0.3 s after the second. A stop timer left over
        // from the first would have fired at 0.35 s, so still walking here shows that the second
        // event replaced it.
        rig.StepSeconds(0.3f);
        Assert.True(walker.isLeiDaMove);
        var x = walker.transform.localPosition.X;
        // Now 0.4 s after the second event the walk is over, yet X has grown, because about 0.05 s
        // of walking was left when x was read.
        rig.StepSeconds(0.1f);

        Assert.False(walker.isLeiDaMove);
        Assert.True(walker.transform.localPosition.X > x);
        var stopped = walker.transform.localPosition.X;
        rig.StepSeconds(0.2f);
        Assert.Equal(stopped, walker.transform.localPosition.X);
    }

    [Fact]
    public void The_simple_walker_walks_forward_and_backward_at_their_own_speeds_and_not_in_an_animation_scene()
    {
        using var rig = new GameRig().WithBus();
        var input = SyntheticInputSource.InstallOn(rig.World);
        var walker = new GameObject("walker").AddComponent<SimpleRunPlayer>();
        new GameObject("figure").transform.SetParent(walker.transform, false);

        walker.Move(1f);
        var forward = walker.transform.localPosition.X;
        // Back to the origin, so that each position equals the length of one step: 7 units a
        // second forward and 5 backward, each times FixedStep.
        walker.transform.localPosition = Vector3.Zero;
        walker.Move(-1f);

        Assert.Equal(7f * World.FixedStep, forward, 0.0001f);
        Assert.Equal(-5f * World.FixedStep, walker.transform.localPosition.X, 0.0001f);
        walker.isAniScene = true;
        walker.transform.localPosition = Vector3.Zero;
        // The key stays down for all five steps, so an unchanged X shows that the animation scene
        // ignores the input.
        input.KeyDown(KeyCode.D);
        rig.Step(5);
        Assert.Equal(0f, walker.transform.localPosition.X);
    }

    [Fact]
    public void The_chase_camera_eases_toward_its_goal_and_jumps_at_a_high_speed()
    {
        using var rig = new GameRig().WithBus();
        var target = new GameObject("target");
        target.transform.position = new Vector3(10f, 0f, 0f);
        var cam = new GameObject("cam").AddComponent<MyCamera>();
        cam.target = target.transform;
        cam.distance = 5f;
        cam.offset = new Vector3(0f, 2f, 0f);

        rig.Step();
        // The goal is the target plus the offset, moved back by the distance along Z: (10, 2, -5).
        // A single step from the start covers only part of the 10 units in X.
        Assert.InRange(cam.transform.position.X, 1f, 4f);
        // At this speed one step must land exactly on the goal; overshooting would break the
        // equality below.
        cam.moveSpeed = 2000f;
        rig.Step();
        Assert.Equal(new Vector3(10f, 2f, -5f), cam.transform.position);
    }

    [Fact]
    public void The_test_joystick_pulls_a_far_knob_back_to_its_circle_and_steers_its_hero_by_the_unit_direction()
    {
        using var a = new ActorRig();
        var hero = SceneObject.Instantiate(CoreMgr.assetBundle.LoadGameObject("Role", "1000")!);
        var view = GameObject.CreateRect("Joystick");
        var knob = GameObject.CreateRect("JoystackControl");
        knob.transform.SetParent(view.transform, false);
        // The view stays inactive while the joystick is added, so RolePlayer is already assigned
        // when the view becomes active.
        view.SetActive(false);
        var joystick = view.AddComponent<JoystackCtrl>();
        joystick.RolePlayer = hero;
        view.SetActive(true);
        a.Step();
        hero.GetComponent<PlayerActor>()!.CreateRoleId(PlayerActor.HeroRoleId);
        a.Step();

        // The drag is 45 long and the circle's radius is 30, so the knob is pulled in. The
        // direction is 27/45 = 0.6 and 36/45 = 0.8, with the screen's Y becoming Z in
        // MovePosiNorm.
        joystick.OnDrag(knob, new Vector2(27f, 36f));
        a.Step();

        Assert.Equal(30f, (knob.transform.localPosition - joystick.Origin).Length(), 0.01f);
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), joystick.MovePosiNorm);
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), joystick.player!.LastMoverPosDirection);
        Assert.Equal(ActorStateType.MOVE, joystick.player.getNowStateType());

        // Letting go must do both: put the knob back on its origin and take the hero out of MOVE.
        joystick.OnDragOut(knob);
        Assert.Equal(joystick.Origin, knob.transform.localPosition);
        Assert.Equal(ActorStateType.IDLE, joystick.player.getNowStateType());
    }
}
