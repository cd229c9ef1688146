using System.Runtime.InteropServices;

namespace Vessaro.Engine.IO;

/// <summary>The C library's file calls the runtime does not offer as the game needs them (Linux only).</summary>
internal static class NativeFile
{
    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false, SetLastError = true)]
    internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    internal static extern nint read(int fd, ref byte buffer, nint count);

    [DllImport("libc", EntryPoint = "statx", CharSet = CharSet.Ansi, BestFitMapping = false, SetLastError = true)]
    internal static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    internal static extern int flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    internal static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static extern int close(int fd);
}
