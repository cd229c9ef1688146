using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// Tells when the window's image may have been spoilt without the game drawing anything: exposed after
/// being covered, shown, restored, resized, or the GL's targets reset. It watches the window system's
/// events as the window's own library receives them; <see cref="Watching"/> is false where that library
/// cannot be reached, and the window then redraws on a timer instead.
/// </summary>
internal sealed unsafe class WindowExposure : IDisposable
{
    private const uint WindowEvent = 0x200, TargetsReset = 0x2000, DeviceReset = 0x2001;
    private const byte Shown = 1, Exposed = 3, Resized = 5, SizeChanged = 6, Restored = 9;

    private readonly SdlEventWatch? watch;
    private int spoilt;

    public bool Watching => watch != null;

    public WindowExposure() => watch = SdlEventWatch.Start(&OnEvent, this, "an unchanged frame is redrawn once a second");

    /// <summary>True once after the window's image may have been spoilt.</summary>
    public bool TakeSpoilt() => Interlocked.Exchange(ref spoilt, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userdata, nint sdlEvent)
    {
        // SDL_Event: the type at 0; a window event's kind at 12.
        var type = *(uint*)sdlEvent;
        var spoils = type is TargetsReset or DeviceReset
            || type == WindowEvent && *((byte*)sdlEvent + 12) is Shown or Exposed or Resized or SizeChanged or Restored;
        if (spoils && SdlEventWatch.Target<WindowExposure>(userdata) is { } exposure) Interlocked.Exchange(ref exposure.spoilt, 1);
        return 1;
    }

    public void Dispose() => watch?.Dispose();
}
