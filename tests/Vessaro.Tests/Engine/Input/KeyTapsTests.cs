using System.Buffers.Binary;
using Vessaro.Desktop.Input;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using InputFacade = Vessaro.Engine.Input.Input;

namespace Vessaro.Tests.Engine.Input;

/// <summary>
/// The window's key changes folded into the polled keyboard, read through the engine's input as the game
/// reads it: a key that went down and up between two frames is held for one frame, a held key reads as it
/// always did, and the order of a release and a press is kept.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class KeyTapsTests
{
    /// <summary>The desktop source's keyboard part: the polled keys, then the window's changes folded in; nothing while out of focus.</summary>
    private sealed class Keyboard(KeyTaps taps) : IInputSource
    {
        public bool held, focused = true;

        public void Poll(InputSnapshot into)
        {
            if (!focused)
            {
                taps.Drop();
                return;
            }
            if (held) into.keys.Add(KeyCode.Escape);
            taps.Apply(into.keys);
        }
    }

    /// <summary>
    /// Frames separated by spaces, each the window's changes since the last frame ('d' down, 'u' up) and, after
    /// ':', how the polled keyboard stands ('H' held, '-' not, 'x' the window out of focus); what each frame
    /// reads: 'D' pressed, 'H' held, 'U' let go of, '-' nothing.
    /// </summary>
    [Theory]
    [InlineData("du:- :- :-", "D U -")]                   // a tap within one frame
    [InlineData("dudu:- :-", "D U")]                      // two taps within one frame are one press
    [InlineData("d:H :H :H u:-", "D H H U")]              // held across frames, as before
    [InlineData(":H :H :-", "D H U")]                     // no changes seen (no watch): the polled keyboard alone
    [InlineData("d:H ud:H :H :H u:-", "D U D H U")]       // let go of and pressed again within one frame
    [InlineData("d:H udu:- :- :- :-", "D U D U -")]       // let go of, then a whole tap, within one frame
    [InlineData("d:H ud:H u:- :-", "D U D U")]            // pressed again, then let go of before the next frame
    [InlineData("d:- :H u:-", "D H U")]                   // a press seen before the polled keyboard shows it
    [InlineData("d:H u:H :-", "D U -")]                   // a release seen before the polled keyboard shows it
    [InlineData("du:x :- d:H", "- - D")]                  // a tap while out of focus is not kept for later
    [InlineData("d:H :x :H", "D U D")]                    // a key held through a loss of focus is pressed again after it
    public void Each_change_of_a_key_is_read_for_one_frame_in_order(string frames, string reads)
    {
        var world = World.Reset();
        var taps = KeyTaps.Unwatched();
        var keyboard = new Keyboard(taps);
        InputSystem.Install(world, keyboard);
        var seen = new List<string>();

        foreach (var frame in frames.Split(' '))
        {
            var (changes, polled) = (frame[..frame.IndexOf(':')], frame[(frame.IndexOf(':') + 1)..]);
            foreach (var c in changes) taps.Went(KeyCode.Escape, c == 'd');
            keyboard.focused = polled != "x";
            keyboard.held = polled == "H";
            world.Step();
            var down = InputFacade.GetKeyDown(KeyCode.Escape);
            var held = InputFacade.GetKey(KeyCode.Escape);
            var up = InputFacade.GetKeyUp(KeyCode.Escape);
            Assert.False(down && !held, "a key read as pressed but not held");
            seen.Add(down ? "D" : up ? (held ? "?" : "U") : held ? "H" : "-");
        }

        Assert.Equal(reads, string.Join(' ', seen));
    }

    [Fact]
    public void Keys_are_folded_one_by_one()
    {
        var world = World.Reset();
        var taps = KeyTaps.Unwatched();
        var keys = new HashSet<KeyCode>();
        InputSystem.Install(world, new PolledKeys(taps, keys));

        // K held by the polled keyboard while L is tapped and Escape let go of and pressed again.
        keys.UnionWith([KeyCode.K, KeyCode.Escape]);
        world.Step();
        taps.Went(KeyCode.L, down: true);
        taps.Went(KeyCode.Escape, down: false);
        taps.Went(KeyCode.L, down: false);
        taps.Went(KeyCode.Escape, down: true);
        world.Step();

        Assert.True(InputFacade.GetKey(KeyCode.K) && !InputFacade.GetKeyDown(KeyCode.K));
        Assert.True(InputFacade.GetKeyDown(KeyCode.L));
        Assert.True(InputFacade.GetKeyUp(KeyCode.Escape));
        world.Step();
        Assert.True(InputFacade.GetKeyUp(KeyCode.L));
        Assert.True(InputFacade.GetKeyDown(KeyCode.Escape));
        Assert.True(InputFacade.GetKey(KeyCode.K) && !InputFacade.GetKeyUp(KeyCode.K));
    }

    private sealed class PolledKeys(KeyTaps taps, HashSet<KeyCode> keys) : IInputSource
    {
        public void Poll(InputSnapshot into)
        {
            into.keys.UnionWith(keys);
            taps.Apply(into.keys);
        }
    }

    private const uint KeyDown = 0x300, KeyUp = 0x301, MouseButtonDown = 0x401;

    /// <summary>An SDL_KeyboardEvent as the window system hands it over.</summary>
    private static byte[] Event(uint type, int repeat, int key)
    {
        var e = new byte[KeyTaps.KeyboardEventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        e[12] = (byte)(type == KeyDown ? 1 : 0);
        e[13] = (byte)repeat;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(16), 41); // the scan code, which is not read
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), key);
        return e;
    }

    [Theory]
    [InlineData(KeyDown, 0, 0x1B, KeyCode.Escape, true)]
    [InlineData(KeyUp, 0, 0x1B, KeyCode.Escape, false)]
    [InlineData(KeyDown, 0, (int)'\r', KeyCode.Return, true)]
    [InlineData(KeyDown, 0, 0x40000058, KeyCode.Return, true)] // the keypad's Enter
    [InlineData(KeyDown, 0, (int)' ', KeyCode.Space, true)]
    [InlineData(KeyUp, 0, (int)'k', KeyCode.K, false)]
    [InlineData(KeyDown, 0, 0x40000052, KeyCode.UpArrow, true)]
    [InlineData(KeyDown, 0, 0x40000062, KeyCode.Alpha0, true)] // the keypad's 0
    public void A_key_event_reads_as_its_key_going_down_or_up(uint type, int repeat, int key, KeyCode expected, bool down)
    {
        Assert.True(KeyTaps.Read(Event(type, repeat, key), out var read, out var wentDown));
        Assert.Equal((expected, down), (read, wentDown));
    }

    [Theory]
    [InlineData(KeyDown, 1, (int)'k')]         // an auto-repeat of a held key
    [InlineData(KeyDown, 0, 0x40000039)]       // Caps Lock, which the game does not read
    [InlineData(MouseButtonDown, 0, (int)'k')] // another kind of event
    public void Other_events_are_not_key_changes(uint type, int repeat, int key)
    {
        Assert.False(KeyTaps.Read(Event(type, repeat, key), out _, out _));
    }
}
