/*
 * Drives the engine's static input facade with a SyntheticInputSource and checks what the game
 * would read frame by frame. Each test gets a new world and source from Fresh, makes changes on
 * the source, and calls world.Step before reading, since a step is what brings the changes into a
 * frame. The alias InputFacade is needed because plain Input would name the enclosing namespace
 * here.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using InputFacade = Vessaro.Engine.Input.Input;

namespace Vessaro.Tests.Engine.Input;

/// <summary>
/// The world and the facade are static. xUnit runs the tests of one collection one after another,
/// so none of them resets the world while another is reading it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class InputTests
{
    /// <summary>
    /// The reset comes first, because the source is installed on the world it returns.
    /// </summary>
    private static (World world, SyntheticInputSource source) Fresh()
    {
        var world = World.Reset();
        return (world, SyntheticInputSource.InstallOn(world));
    }

    /// <summary>
    /// Opposite keys cancel out, even across the two sets (D with LeftArrow gives 0), and two keys
    /// for one direction count once (W with UpArrow gives 1, not 2). A diagonal stays 1, 1 and is
    /// not scaled to unit length.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("W", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("A", -1, 0)]
    [InlineData("D", 1, 0)]
    [InlineData("UpArrow", 0, 1)]
    [InlineData("DownArrow", 0, -1)]
    [InlineData("LeftArrow", -1, 0)]
    [InlineData("RightArrow", 1, 0)]
    [InlineData("W,D", 1, 1)]
    [InlineData("A,D", 0, 0)]
    [InlineData("D,LeftArrow", 0, 0)]
    [InlineData("W,UpArrow", 0, 1)]
    [InlineData("S,A,Space", -1, -1)]
    public void Raw_axes_come_from_wasd_and_arrows(string keys, float horizontal, float vertical)
    {
        var (world, source) = Fresh();
        // Empty entries are removed for the row without keys, where Enum.Parse would throw on an
        // empty name.
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) source.KeyDown(Enum.Parse<KeyCode>(k));
        world.Step();
        Assert.Equal(horizontal, InputFacade.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, InputFacade.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Unknown_axis_reads_zero()
    {
        var (world, source) = Fresh();
        // D is held so that an unknown name answered with the horizontal axis would read 1 and
        // fail.
        source.KeyDown(KeyCode.D);
        world.Step();
        Assert.Equal(0f, InputFacade.GetAxisRaw("Jump"));
    }

    [Fact]
    public void Key_down_and_up_last_exactly_one_frame_while_held_lasts()
    {
        var (world, source) = Fresh();
        var seen = new List<string>();
        // One string per frame, as down/held/up. In the frame of the release, held is already
        // false while up is true.
        void Record() => seen.Add($"{InputFacade.GetKeyDown(KeyCode.Escape)}/{InputFacade.GetKey(KeyCode.Escape)}/{InputFacade.GetKeyUp(KeyCode.Escape)}");

        source.KeyDown(KeyCode.Escape);
        world.Step(); Record();
        world.Step(); Record();
        source.KeyUp(KeyCode.Escape);
        world.Step(); Record();
        world.Step(); Record();

        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void A_touch_goes_through_began_stationary_moved_ended_then_disappears()
    {
        var (world, source) = Fresh();
        var frames = new List<(int count, TouchPhase phase, Vector2 pos, Vector2 delta)>();
        void Record()
        {
            // GetTouch is not asked when there is no touch; the defaults only fill the tuple, so
            // for such a frame the count alone is worth checking.
            if (InputFacade.touchCount == 0) { frames.Add((0, default, default, default)); return; }
            var t = InputFacade.GetTouch(0);
            frames.Add((InputFacade.touchCount, t.phase, t.position, t.deltaPosition));
        }

        source.Press(100, 50);
        world.Step(); Record();
        world.Step(); Record();
        source.Move(130, 10);
        world.Step(); Record();
        source.Release();
        world.Step(); Record();
        world.Step(); Record();

        Assert.Equal((1, TouchPhase.Began, new Vector2(100, 50), Vector2.Zero), frames[0]);
        Assert.Equal((1, TouchPhase.Stationary, new Vector2(100, 50), Vector2.Zero), frames[1]);
        // The delta is measured from the frame before: 130 - 100 = 30 and 10 - 50 = -40. The next
        // frame, where the touch ends without moving, has to read zero again.
        Assert.Equal((1, TouchPhase.Moved, new Vector2(130, 10), new Vector2(30, -40)), frames[2]);
        Assert.Equal((1, TouchPhase.Ended, new Vector2(130, 10), Vector2.Zero), frames[3]);
        Assert.Equal(0, frames[4].count);
    }

    [Fact]
    public void Canceled_touch_reports_canceled_once_and_no_ended()
    {
        var (world, source) = Fresh();
        source.Press(10, 10);
        world.Step();
        source.Cancel();
        world.Step();
        // The canceled touch is still listed for this one frame and gone in the next, which leaves
        // no frame for an Ended.
        Assert.Equal(TouchPhase.Canceled, InputFacade.GetTouch(0).phase);
        world.Step();
        Assert.Equal(0, InputFacade.touchCount);
    }

    [Fact]
    public void Two_fingers_keep_their_own_ids_and_phases()
    {
        var (world, source) = Fresh();
        source.Press(10, 10, finger: 0);
        world.Step();
        source.Press(500, 10, finger: 1);
        source.Move(20, 10, finger: 0);
        world.Step();

        // Looked up by finger id, so the test does not depend on the order of the touches.
        var byId = InputFacade.touches.ToDictionary(t => t.fingerId, t => t.phase);
        Assert.Equal(TouchPhase.Moved, byId[0]);
        Assert.Equal(TouchPhase.Began, byId[1]);

        source.Release(finger: 0);
        world.Step();
        byId = InputFacade.touches.ToDictionary(t => t.fingerId, t => t.phase);
        Assert.Equal(TouchPhase.Ended, byId[0]);
        // Lifting finger 0 must not renumber or end finger 1, which only stopped being new.
        Assert.Equal(TouchPhase.Stationary, byId[1]);
    }

    [Fact]
    public void Touch_zero_is_the_left_mouse_button_and_moves_the_mouse_position()
    {
        var (world, source) = Fresh();
        // Only a touch is made; button 0 and the mouse position have to follow from it.
        source.Press(300, 200);
        world.Step();
        Assert.True(InputFacade.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(300, 200, 0), InputFacade.mousePosition);
        world.Step();
        Assert.True(InputFacade.GetMouseButton(0));
        Assert.False(InputFacade.GetMouseButtonDown(0));
        source.Release();
        world.Step();
        Assert.True(InputFacade.GetMouseButtonUp(0));
    }

    [Fact]
    public void Typed_text_scroll_and_screen_size_last_one_frame_or_follow_the_source()
    {
        var (world, source) = Fresh();
        source.screenWidth = 1280;
        source.screenHeight = 720;
        source.Type("ab\r\u0001c\b");
        source.Scroll(new Vector2(0, 2));
        world.Step();
        Assert.Equal("ab\nc\b", InputFacade.inputString);
        Assert.Equal(new Vector2(0, 2), InputFacade.mouseScrollDelta);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        world.Step();
        Assert.Equal(string.Empty, InputFacade.inputString);
        Assert.Equal(Vector2.Zero, InputFacade.mouseScrollDelta);
    }

    [Fact]
    public void Reading_a_touch_that_does_not_exist_gives_a_default_touch()
    {
        var (world, _) = Fresh();
        world.Step();
        // Index 3 is out of range with no touches at all, and must give a default value, not an
        // exception.
        Assert.Equal(default, InputFacade.GetTouch(3));
    }
}
