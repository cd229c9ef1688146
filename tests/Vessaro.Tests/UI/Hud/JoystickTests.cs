/*
 * Drives the HUD joystick with synthetic touches and keys and checks the movement events and knob
 * positions that follow. Most tests build their HUD with Scene, change the input, then call Frame,
 * which advances one step and turns that step's events into a short string. The event log lives in
 * the rig, so whatever a test does not want to see must be cleared before the next Frame. The
 * first-run help test opens its own HUD, because there the help must still be unseen.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine.Input;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>
/// The joystick turns a touch (the mouse is touch 0) and the steering keys into movement events, frame by
/// frame. Touch positions are given in the interface root's units from the screen's centre (1920x1080, scale 1).
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class JoystickTests
{
    private static readonly string Move = EventMsg.PLAYER_MOVE, Dist = EventMsg.PLAYER_MOVE_DIST, Stop = EventMsg.PLAYER_STOP;

    /// <summary>
    /// The touch mode is written once the HUD is open, and one frame is then stepped and its events
    /// dropped, so the first Frame of a test holds only what its own input caused. The caller
    /// disposes the returned rig.
    /// </summary>
    private static (GameRig rig, MainFightView hud, SyntheticInputSource input) Scene(int touchType = 2)
    {
        var rig = HudRig.Open(out var hud, out var input, developer: false);
        ServiceSettings.Store.SetInt("touchType", touchType);
        rig.Record(Move, Dist, Stop);
        rig.Step();
        rig.TakeEvents();
        return (rig, hud, input);
    }

    /// <summary>
    /// Shifts a centre-based point to the input's corner-based pixels: At(-500, -200) gives (460,
    /// 340).
    /// </summary>
    private static Vector2 At(float x, float y) => new(960 + x, 540 + y);

    /// <summary>The events of one frame, with the distance of each "PLAYER_MOVE_DIST" and its direction.</summary>
    private static string Frame(GameRig rig)
    {
        rig.Step();
        // Only three events are recorded, so one with neither a distance payload nor the move name
        // must be the stop.
        var parts = rig.Events.Select(e => e.data is MoveDataClass m
            ? $"dist {m.dis:0} ({m.pos.X:0},{m.pos.Y:0},{m.pos.Z:0})"
            : e.name == Move ? "move" : "stop");
        var text = string.Join(" ", parts);
        // The query above is lazy and reads the log inside string.Join, so clearing any earlier
        // would give an empty string.
        rig.Events.Clear();
        return text;
    }

    [Fact]
    public void A_drag_starts_in_the_dead_zone_steers_past_it_holds_at_the_rim_and_stops_the_frame_after_the_lift()
    {
        var (rig, hud, input) = Scene();
        using (rig)
        {
            var frames = new List<string>();
            input.Press(At(-500, -200));
            frames.Add(Frame(rig));
            Assert.Equal(new Vector3(-500, -200, 0), hud.joystack!.localPosition);   // touch mode: the base comes to the finger
            // The finger goes 400 units right of the base, well past the 160 at which the knob is
            // held.
            input.Move(At(-100, -200));
            frames.Add(Frame(rig));
            Assert.Equal(new Vector3(160, 0, 0), hud.JoystackControl!.localPosition);
            frames.Add(Frame(rig));
            input.Release();
            frames.Add(Frame(rig));
            frames.Add(Frame(rig));

            // The first steering frame reports the finger's full 400, later ones the knob's 160.
            // The frame of the lift still steers, and the stop follows one frame later.
            Assert.Equal(["move stop", "move dist 400 (1,0,0)", "dist 160 (1,0,0)", "dist 160 (1,0,0)", "stop"], frames);
            Assert.Equal(Vector3.Zero, hud.JoystackControl.localPosition);
            Assert.False(MainFightCtrl.Instance.drag);
        }
    }

    [Fact]
    public void Straight_up_steers_with_the_third_component_and_a_touch_that_stays_inside_the_dead_zone_never_moves()
    {
        var (rig, _, input) = Scene();
        using (rig)
        {
            input.Press(At(-400, -300));
            Frame(rig);
            // Ten units from the press is still inside the dead zone; the next move, 200 units
            // from it, is outside.
            input.Move(At(-400, -290));
            Assert.Equal("", Frame(rig));
            input.Move(At(-400, -100));
            Assert.Equal("move dist 200 (0,0,1)", Frame(rig));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Only_the_lock_mode_keeps_the_base_where_the_window_put_it(int touchType, bool follows)
    {
        var (rig, hud, input) = Scene(touchType);
        using (rig)
        {
            var rest = hud.OldJoystackPos;
            input.Press(At(-300, 100));
            Frame(rig);
            Assert.Equal(follows, hud.joystack!.localPosition != rest);
            input.Release();
            // Two frames, because the stop only comes on the frame after the lift.
            Frame(rig);
            Frame(rig);
            CoreMgr.Send(EventMsg.RESET_TOUCH, true);
            Assert.Equal(new Vector3(1, 1, 0), hud.JoystackControl!.localPosition);
            // The reset moves the knob alone: in modes 2 and 3 the base stays where the touch
            // brought it.
            Assert.Equal(!follows, hud.joystack.localPosition == rest);
        }
    }

    [Theory]
    [InlineData(KeyCode.D)]
    [InlineData(KeyCode.RightArrow)]
    public void A_held_key_steers_every_frame_moving_the_knob_two_units_and_its_release_stops_the_hero(KeyCode key)
    {
        var (rig, hud, input) = Scene();
        using (rig)
        {
            input.KeyDown(key);
            // The first frame reports the knob before it has moved, hence a zero distance and
            // direction.
            Assert.Equal("dist 0 (0,0,0) move", Frame(rig));
            Assert.Equal("dist 2 (1,0,0)", Frame(rig));
            // At two units a frame the knob needs 80 frames to reach 160, so 100 also prove that
            // it stops there.
            for (var i = 0; i < 100; i++) rig.Step();
            Assert.Equal(new Vector3(160, 0, 0), hud.JoystackControl!.localPosition);
            rig.Events.Clear();
            input.KeyUp(key);
            Assert.Equal("stop", Frame(rig));
            Assert.Equal(hud.Origin, hud.JoystackControl.localPosition);
        }
    }

    [Fact]
    public void A_key_held_through_a_reset_of_the_touch_sets_the_hero_going_again_the_next_frame()
    {
        var (rig, _, input) = Scene();
        using (rig)
        {
            input.KeyDown(KeyCode.W);
            Frame(rig);
            Frame(rig);
            // A door or a cleared room stops the hero while the key stays down.
            CoreMgr.Send(EventMsg.RESET_TOUCH, true);
            // Drops the events of the first two frames and of the reset, so that the next string
            // shows only the restart.
            rig.Events.Clear();
            // A second move event shows that steering began anew; the distance is left open, the
            // direction must be up.
            Assert.Matches(@"^dist \d+ \(0,0,1\) move$", Frame(rig));
            Assert.Matches(@"^dist \d+ \(0,0,1\)$", Frame(rig));
            input.KeyUp(KeyCode.W);
            Assert.Equal("stop", Frame(rig));
        }
    }

    [Fact]
    public void A_lone_touch_on_the_right_half_ends_steering_and_an_open_choice_window_silences_everything()
    {
        var (rig, _, input) = Scene();
        using (rig)
        {
            input.Press(At(-300, -300));
            Frame(rig);
            input.Move(At(-100, -300));
            Frame(rig);
            input.Move(At(200, -300));                 // slides over to the right half alone
            Assert.Equal("stop", Frame(rig));
            Assert.False(MainFightCtrl.Instance.drag);
            // Lifts the finger so that the press below counts as a new touch on the left half.
            input.Release();
            Frame(rig);

            MainFightCtrl.Instance.SetIsOpenEventView(true);
            input.Press(At(-300, -300));
            input.KeyDown(KeyCode.W);
            // Touch and key are both down here, so an empty string means that neither source gets
            // through.
            for (var i = 0; i < 5; i++) Assert.Equal("", Frame(rig));
        }
    }

    [Fact]
    public void Until_the_first_run_help_is_closed_the_joystick_reads_nothing()
    {
        using var rig = HudRig.Open(out var hud, out var input, helpSeen: false, developer: false);
        rig.Record(Move, Dist, Stop);
        Assert.NotNull(hud.guideLayer);
        Assert.True(hud.guideMeng!.activeSelf);
        input.KeyDown(KeyCode.A);
        rig.Step(3);
        Assert.Empty(rig.Events);

        // The key is let go before the tap, so the later press of A is a fresh one.
        input.KeyUp(KeyCode.A);
        rig.Step();
        rig.Tap(input, hud.guideLayer!.CloseButton!.transform);
        Assert.Equal(1, PlayerSaveData.Instance.isFirst);
        Assert.False(hud.guideMeng.activeSelf);
        // The help panel is hidden at once, while its layer is checked for destruction a frame
        // later.
        rig.Step();
        Assert.False(Vessaro.Engine.SceneObject.IsAlive(hud.guideLayer));
        input.KeyDown(KeyCode.A);
        rig.Step();
        Assert.Contains(Dist, rig.EventNames);
    }
}
