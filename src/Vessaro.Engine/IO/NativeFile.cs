using System.Runtime.InteropServices;

namespace Vessaro.Engine.IO;

/// <summary>The C library's file calls the runtime does not offer as the game needs them (Linux only).</summary>
internal static class NativeFile
{
    /// <summary>
    /// open(2)'s flag that refuses anything but a folder (ENOTDIR) without opening it, so a pipe, device or
    /// socket at a folder's name is never waited on or touched; its value differs between architectures.
    /// </summary>
    internal static int OnlyFolder => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    /// <summary>open(2)'s O_NONBLOCK | O_NOCTTY | O_CLOEXEC: an open that never waits, takes no terminal and is not handed to programs the process starts.</summary>
    internal const int NoWait = 0x800 | 0x100 | 0x80000;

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
