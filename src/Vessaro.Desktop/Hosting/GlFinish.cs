using System.Runtime.InteropServices;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// Waits until the current GL context has finished all the drawing handed to it (glFinish, looked up
/// through the SDL library MonoGame runs on). Reading pixels back would wait too, but a small read of a
/// window's buffer does not always, and a whole one costs a copy of the frame.
/// </summary>
internal static unsafe class GlFinish
{
    private static delegate* unmanaged<void> finish;

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    public static void Wait()
    {
        if (finish == null) finish = (delegate* unmanaged<void>)GetProcAddress("glFinish");
        if (finish != null) finish();
    }
}
