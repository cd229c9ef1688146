using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vessaro.Engine.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Vessaro.Desktop.Input;

/// <summary>
/// Mouse and keyboard of the MonoGame window as the engine's input: the left button is touch 0,
/// typed characters come from the window's text events, and positions are flipped to a bottom-left
/// origin in back-buffer pixels. A press let go of before the frame reads the button (a tap, a quick
/// click) still counts: the button is held down for that frame and let go at the next. So does a key's
/// (<see cref="KeyTaps"/>): a brisk tap reads as the key held for one frame.
/// </summary>
public sealed class MonoGameInputSource : IInputSource, IDisposable
{
    private static readonly (XKeys from, KeyCode to)[] KeyMap = BuildKeyMap();

    private readonly Game game;
    private readonly object typedLock = new();
    private readonly List<char> typed = new();
    private readonly LeftButtonPresses presses = new();
    private readonly KeyTaps taps = new();
    private int lastWheel;
    private int lastHorizontalWheel;
    private bool wheelKnown;
    private bool pressed;

    public MonoGameInputSource(Game game)
    {
        this.game = game;
        game.Window.TextInput += OnTextInput;
    }

    public void Dispose()
    {
        game.Window.TextInput -= OnTextInput;
        presses.Dispose();
        taps.Dispose();
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        lock (typedLock) typed.Add(e.Character);
    }

    public void Poll(InputSnapshot into)
    {
        var (bbWidth, bbHeight) = BackBufferSize();
        into.screenWidth = bbWidth;
        into.screenHeight = bbHeight;

        var client = game.Window.ClientBounds;
        var mouse = Mouse.GetState(game.Window);
        var pos = ToScreen(mouse.X, mouse.Y, client.Width, client.Height, bbWidth, bbHeight);
        into.mousePresent = game.IsActive;
        into.mousePosition = pos;

        var left = mouse.LeftButton == ButtonState.Pressed;
        var tapped = presses.TakePress(out var tapX, out var tapY) && !left;
        if (tapped && game.IsActive)
        {
            into.pointers.Add(new PointerSample(0, ToScreen(tapX, tapY, client.Width, client.Height, bbWidth, bbHeight)));
            pressed = true;
        }
        else if (left && game.IsActive)
        {
            into.pointers.Add(new PointerSample(0, pos));
            pressed = true;
        }
        else if (pressed)
        {
            // Focus lost while held: the touch is taken away rather than released.
            if (!game.IsActive) into.pointers.Add(new PointerSample(0, pos, canceled: true));
            pressed = false;
        }
        if (game.IsActive)
        {
            if (left || tapped) into.mouseButtons |= 1;
            if (mouse.RightButton == ButtonState.Pressed) into.mouseButtons |= 2;
            if (mouse.MiddleButton == ButtonState.Pressed) into.mouseButtons |= 4;
        }

        if (wheelKnown)
            into.scrollDelta = new System.Numerics.Vector2((mouse.HorizontalScrollWheelValue - lastHorizontalWheel) / 120f,
                (mouse.ScrollWheelValue - lastWheel) / 120f);
        lastWheel = mouse.ScrollWheelValue;
        lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
        wheelKnown = true;

        if (game.IsActive)
        {
            var keyboard = Keyboard.GetState();
            foreach (var (from, to) in KeyMap)
                if (keyboard.IsKeyDown(from)) into.keys.Add(to);
            taps.Apply(into.keys);
        }
        else taps.Drop();

        lock (typedLock)
        {
            foreach (var c in typed) into.AppendTyped(c);
            typed.Clear();
        }
    }

    /// <summary>A window point (top-left origin, client pixels) in back-buffer pixels with the origin at the bottom-left.</summary>
    internal static System.Numerics.Vector2 ToScreen(int x, int y, int clientWidth, int clientHeight, int bufferWidth, int bufferHeight)
    {
        var sx = clientWidth > 0 ? (float)bufferWidth / clientWidth : 1f;
        var sy = clientHeight > 0 ? (float)bufferHeight / clientHeight : 1f;
        return new System.Numerics.Vector2(x * sx, bufferHeight - y * sy);
    }

    internal static IReadOnlyList<(XKeys from, KeyCode to)> Keys => KeyMap;

    private (int, int) BackBufferSize()
    {
        var pp = game.GraphicsDevice?.PresentationParameters;
        if (pp != null && pp.BackBufferWidth > 0 && pp.BackBufferHeight > 0) return (pp.BackBufferWidth, pp.BackBufferHeight);
        var client = game.Window.ClientBounds;
        return (Math.Max(1, client.Width), Math.Max(1, client.Height));
    }

    private static (XKeys, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(XKeys, KeyCode)>();
        for (var i = 0; i < 26; i++) list.Add((XKeys.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((XKeys.D0 + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 10; i++) list.Add((XKeys.NumPad0 + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) list.Add((XKeys.F1 + i, KeyCode.F1 + i));
        list.AddRange([
            (XKeys.Up, KeyCode.UpArrow), (XKeys.Down, KeyCode.DownArrow), (XKeys.Left, KeyCode.LeftArrow), (XKeys.Right, KeyCode.RightArrow),
            (XKeys.Space, KeyCode.Space), (XKeys.Enter, KeyCode.Return), (XKeys.Escape, KeyCode.Escape), (XKeys.Tab, KeyCode.Tab),
            (XKeys.Back, KeyCode.Backspace), (XKeys.Delete, KeyCode.Delete),
            (XKeys.LeftShift, KeyCode.LeftShift), (XKeys.RightShift, KeyCode.RightShift),
            (XKeys.LeftControl, KeyCode.LeftControl), (XKeys.RightControl, KeyCode.RightControl),
            (XKeys.LeftAlt, KeyCode.LeftAlt), (XKeys.RightAlt, KeyCode.RightAlt),
        ]);
        return list.ToArray();
    }
}
