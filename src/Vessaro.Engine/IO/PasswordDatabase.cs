using System.Runtime.InteropServices;

namespace Vessaro.Engine.IO;

/// <summary>The user's entry in the system's password database, for the home folder when HOME gives none.</summary>
public static class PasswordDatabase
{
    private const int ERANGE = 34;
    private const int MostBuffer = 1 << 20;

    /// <summary>The home folder of the process's real user; null when the database has no entry for it (or there is no libc).</summary>
    public static string? Home()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var uid = Native.getuid();
            for (var size = 1024; size <= MostBuffer; size *= 4)
            {
                var buffer = Marshal.AllocHGlobal(size);
                try
                {
                    var error = Native.getpwuid_r(uid, out var entry, buffer, (nuint)size, out var result);
                    if (error == ERANGE) continue;
                    if (error != 0 || result == IntPtr.Zero) return null;
                    return Marshal.PtrToStringUTF8(entry.pw_dir);
                }
                finally
                {
                    Marshal.FreeHGlobal(buffer);
                }
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr pw_name;
        public IntPtr pw_passwd;
        public uint pw_uid;
        public uint pw_gid;
        public IntPtr pw_gecos;
        public IntPtr pw_dir;
        public IntPtr pw_shell;
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "getuid")]
        internal static extern uint getuid();

        [DllImport("libc", EntryPoint = "getpwuid_r")]
        internal static extern int getpwuid_r(uint uid, out Passwd pwd, IntPtr buffer, nuint length, out IntPtr result);
    }
}
