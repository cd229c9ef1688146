using System.Runtime.InteropServices;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// A callback on the window system's events as the window's own library (SDL) receives them, before
/// MonoGame folds them into its polled states. Null where that library cannot be reached.
/// </summary>
internal sealed unsafe class SdlEventWatch : IDisposable
{
    private const string Library = "libSDL2-2.0.so.0";

    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void> remove;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int> callback;
    private GCHandle owner;

    private SdlEventWatch(nint removeAt, delegate* unmanaged[Cdecl]<nint, nint, int> callback, object target)
    {
        remove = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)removeAt;
        this.callback = callback;
        owner = GCHandle.Alloc(target);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="target"/>'s handle (see <see cref="Target"/>) and
    /// each event; null, logged with <paramref name="without"/> (what is done instead), where events cannot be watched.
    /// </summary>
    public static SdlEventWatch? Start(delegate* unmanaged[Cdecl]<nint, nint, int> callback, object target, string without)
    {
        try
        {
            if (!NativeLibrary.TryLoad(Library, typeof(SdlEventWatch).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var addAt)
                || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var removeAt))
            {
                EngineLog.Info("window: its events cannot be watched; " + without);
                return null;
            }
            var watch = new SdlEventWatch(removeAt, callback, target);
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, int>)addAt)(callback, GCHandle.ToIntPtr(watch.owner));
            return watch;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"window: its events cannot be watched ({e.Message}); " + without);
            return null;
        }
    }

    /// <summary>The object a callback was started with, from the handle it is given.</summary>
    public static T? Target<T>(nint userdata) where T : class => GCHandle.FromIntPtr(userdata).Target as T;

    public void Dispose()
    {
        if (!owner.IsAllocated) return;
        remove(callback, GCHandle.ToIntPtr(owner));
        owner.Free();
    }
}
