using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// Tells when the window's image may have been spoilt without the game drawing anything: exposed after
/// being covered, shown, restored, resized, or the GL's targets reset. It watches the window system's
/// events as the window's own library receives them; <see cref="Watching"/> is false where that library
/// cannot be reached, and the window then redraws on a timer instead.
/// </summary>
internal sealed unsafe class WindowExposure : IDisposable
{
    private const string Library = "libSDL2-2.0.so.0";
    private const uint WindowEvent = 0x200, TargetsReset = 0x2000, DeviceReset = 0x2001;
    private const byte Shown = 1, Exposed = 3, Resized = 5, SizeChanged = 6, Restored = 9;

    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, int> add;
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void> remove;
    private GCHandle self;
    private int spoilt;

    public bool Watching { get; private set; }

    public WindowExposure()
    {
        try
        {
            if (!NativeLibrary.TryLoad(Library, typeof(WindowExposure).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var addAt)
                || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var removeAt))
            {
                EngineLog.Info("window: its events cannot be watched; an unchanged frame is redrawn once a second");
                return;
            }
            add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, int>)addAt;
            remove = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)removeAt;
            self = GCHandle.Alloc(this);
            add(&OnEvent, GCHandle.ToIntPtr(self));
            Watching = true;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"window: its events cannot be watched ({e.Message}); an unchanged frame is redrawn once a second");
        }
    }

    /// <summary>True once after the window's image may have been spoilt.</summary>
    public bool TakeSpoilt() => Interlocked.Exchange(ref spoilt, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userdata, nint sdlEvent)
    {
        // SDL_Event: the type at 0; a window event's kind at 12.
        var type = *(uint*)sdlEvent;
        var spoils = type is TargetsReset or DeviceReset
            || type == WindowEvent && *((byte*)sdlEvent + 12) is Shown or Exposed or Resized or SizeChanged or Restored;
        if (spoils && GCHandle.FromIntPtr(userdata).Target is WindowExposure watch) Interlocked.Exchange(ref watch.spoilt, 1);
        return 1;
    }

    public void Dispose()
    {
        if (!Watching) return;
        Watching = false;
        remove(&OnEvent, GCHandle.ToIntPtr(self));
        self.Free();
    }
}
