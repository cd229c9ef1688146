using System.Runtime.InteropServices;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Gives the C heap's free pages back to the system. The software GL allocates textures there; once
/// released, their memory stays counted against the process until the heap is trimmed.
/// </summary>
internal static class NativeHeap
{
    private static bool unavailable;

    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        // Not glibc: nothing to trim with.
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
