using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vessaro.Desktop.Hosting;

namespace Vessaro.Desktop.Input;

/// <summary>
/// The left button's presses as the window system reports them. The polled mouse state says only how the
/// button stands when a frame reads it, so a press released before then (a touchpad's tap, a quick click
/// inside one 22 ms frame) would never be seen; this counts every press, with where it was made.
/// </summary>
internal sealed unsafe class LeftButtonPresses : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const byte LeftButton = 1;

    private readonly SdlEventWatch? watch;
    private int presses;
    private long where;

    public LeftButtonPresses() => watch = SdlEventWatch.Start(&OnEvent, this, "a click shorter than a frame may be missed");

    /// <summary>Whether the button was pressed since the last call, and where (window pixels, top-left origin).</summary>
    public bool TakePress(out int x, out int y)
    {
        var at = Interlocked.Read(ref where);
        x = (int)(at >> 32);
        y = (int)at;
        return Interlocked.Exchange(ref presses, 0) != 0;
    }

    /// <summary>Notes a press at a window point; the watch calls it, and so may a test.</summary>
    internal void Pressed(int x, int y)
    {
        Interlocked.Exchange(ref where, ((long)x << 32) | (uint)y);
        Interlocked.Increment(ref presses);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userdata, nint sdlEvent)
    {
        // SDL_MouseButtonEvent: the type at 0, the button at 16, x and y at 20 and 24.
        var e = (byte*)sdlEvent;
        if (*(uint*)e == MouseButtonDown && e[16] == LeftButton && SdlEventWatch.Target<LeftButtonPresses>(userdata) is { } presses)
            presses.Pressed(*(int*)(e + 20), *(int*)(e + 24));
        return 1;
    }

    public void Dispose() => watch?.Dispose();
}
