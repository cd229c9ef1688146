using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Vessaro.Desktop.Input;

/// <summary>
/// The keys' presses and releases as the window system reports them, in order. The polled keyboard says only
/// how a key stands when a frame reads it, so a key pressed and let go of before then (a brisk tap inside one
/// long frame) would never be seen; with these a frame reads such a key as held, and the next as let go of,
/// as it would a press held over one frame. A key let go of and pressed again within one frame reads as let go
/// of for that frame and held again at the next. Auto-repeat changes nothing: a held key is one press.
/// </summary>
internal sealed unsafe class KeyTaps : IDisposable
{
    private const uint KeyDownEvent = 0x300, KeyUpEvent = 0x301;

    /// <summary>The engine's key of each window-system key code (SDL_Keycode) that the keyboard map reads.</summary>
    internal static readonly IReadOnlyDictionary<int, KeyCode> ByWindowKey = BuildWindowKeys();

    private readonly SdlEventWatch? watch;
    private readonly object gate = new();
    private readonly List<(KeyCode key, bool down)> changes = new();
    private readonly List<(KeyCode key, bool down)> taken = new();
    private readonly Dictionary<KeyCode, Seen> seen = new();
    private readonly HashSet<KeyCode> read = new();
    private readonly HashSet<KeyCode> owed = new();

    /// <summary>What a key did since the last frame read it.</summary>
    private struct Seen
    {
        public bool Down, Up, DownAfterUp;
    }

    private KeyTaps(bool watched)
    {
        if (watched) watch = SdlEventWatch.Start(&OnEvent, this, "a key let go of within one frame may be missed");
    }

    /// <summary>Watches the window's keyboard events; where they cannot be watched, frames read the polled keyboard alone.</summary>
    public KeyTaps() : this(watched: true) { }

    /// <summary>Without a watch: only <see cref="Went"/> reports changes (for tests).</summary>
    internal static KeyTaps Unwatched() => new(watched: false);

    /// <summary>Notes a key going down or up (not an auto-repeat); the watch calls it, and so may a test.</summary>
    internal void Went(KeyCode key, bool down)
    {
        lock (gate) changes.Add((key, down));
    }

    /// <summary>
    /// Turns <paramref name="keys"/>, the keys the polled keyboard holds now, into the keys this frame reads as
    /// held: a key pressed since the last frame is held, one let go of since the last frame read it held is not.
    /// </summary>
    public void Apply(HashSet<KeyCode> keys)
    {
        lock (gate)
        {
            taken.Clear();
            taken.AddRange(changes);
            changes.Clear();
        }
        // A press that came after a release the last frame showed is shown now.
        keys.UnionWith(owed);
        owed.Clear();
        seen.Clear();
        foreach (var (key, down) in taken)
        {
            seen.TryGetValue(key, out var s);
            if (down)
            {
                s.Down = true;
                if (s.Up) s.DownAfterUp = true;
            }
            else s.Up = true;
            seen[key] = s;
        }
        foreach (var (key, s) in seen)
        {
            if (read.Contains(key))
            {
                if (!s.Up) continue;
                keys.Remove(key);
                if (s.DownAfterUp) owed.Add(key);
            }
            else if (s.Down) keys.Add(key);
        }
        read.Clear();
        read.UnionWith(keys);
    }

    /// <summary>Forgets every change and what frames have read (while the window is not in focus its keys are not read).</summary>
    public void Drop()
    {
        lock (gate) changes.Clear();
        read.Clear();
        owed.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userdata, nint sdlEvent)
    {
        if (Read(new ReadOnlySpan<byte>((void*)sdlEvent, KeyboardEventSize), out var key, out var down) && SdlEventWatch.Target<KeyTaps>(userdata) is { } taps)
            taps.Went(key, down);
        return 1;
    }

    /// <summary>The bytes of an SDL_KeyboardEvent.</summary>
    internal const int KeyboardEventSize = 32;

    /// <summary>The key a window-system event presses or lets go of; false for another event, an auto-repeat or a key the game does not read.</summary>
    internal static bool Read(ReadOnlySpan<byte> e, out KeyCode key, out bool down)
    {
        key = KeyCode.None;
        // SDL_KeyboardEvent: the type at 0, the auto-repeat flag at 13, the key code (SDL_Keycode) at 20.
        var type = BitConverter.ToUInt32(e);
        down = type == KeyDownEvent;
        return (down || type == KeyUpEvent) && e[13] == 0 && ByWindowKey.TryGetValue(BitConverter.ToInt32(e[20..]), out key);
    }

    public void Dispose() => watch?.Dispose();

    /// <summary>The window-system key code that the polled keyboard reads as <paramref name="key"/>; 0 for none.</summary>
    internal static int WindowKeyOf(XKeys key) => key switch
    {
        >= XKeys.A and <= XKeys.Z => 'a' + (key - XKeys.A),
        >= XKeys.D0 and <= XKeys.D9 => '0' + (key - XKeys.D0),
        XKeys.NumPad0 => 0x40000062,
        >= XKeys.NumPad1 and <= XKeys.NumPad9 => 0x40000059 + (key - XKeys.NumPad1),
        >= XKeys.F1 and <= XKeys.F12 => 0x4000003A + (key - XKeys.F1),
        XKeys.Right => 0x4000004F,
        XKeys.Left => 0x40000050,
        XKeys.Down => 0x40000051,
        XKeys.Up => 0x40000052,
        XKeys.Space => ' ',
        XKeys.Enter => '\r',
        XKeys.Escape => 0x1B,
        XKeys.Tab => '\t',
        XKeys.Back => '\b',
        XKeys.Delete => 0x7F,
        XKeys.LeftControl => 0x400000E0,
        XKeys.LeftShift => 0x400000E1,
        XKeys.LeftAlt => 0x400000E2,
        XKeys.RightControl => 0x400000E4,
        XKeys.RightShift => 0x400000E5,
        XKeys.RightAlt => 0x400000E6,
        _ => 0,
    };

    /// <summary>The keypad's Enter, which the polled keyboard reads as Enter.</summary>
    internal const int KeypadEnter = 0x40000058;

    private static Dictionary<int, KeyCode> BuildWindowKeys()
    {
        var map = new Dictionary<int, KeyCode>();
        foreach (var (from, to) in MonoGameInputSource.Keys)
            if (WindowKeyOf(from) is var code and not 0) map[code] = to;
        map[KeypadEnter] = KeyCode.Return;
        return map;
    }
}
