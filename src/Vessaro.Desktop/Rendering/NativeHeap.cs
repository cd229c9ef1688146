using System.Runtime.InteropServices;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Gives the C heap's free pages back to the system. The software GL allocates textures there; once
/// released, their memory stays counted against the process until the heap is trimmed.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Blocks from this size up get pages of their own, given back to the system when freed.</summary>
    public const int LargeBlock = 1 << 20;

    private const int MmapThreshold = -3;

    private static bool unavailable;

    /// <summary>
    /// Gives every large block (a texture's pixels) its own pages. Left to itself the C heap raises that size
    /// to the largest block freed so far, so once one texture has gone, later ones land in the heap and
    /// their holes keep it large long after they are released.
    /// </summary>
    public static void MapLargeBlocks()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        // Not glibc: nothing to trim with.
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
