using System.Runtime.InteropServices;

namespace Vessaro.Bench;

/// <summary>
/// The processor time the calling thread has used. On a machine shared with other builds the wall clock
/// also counts the time the thread waited for a core; this does not, so it shows the work itself.
/// </summary>
public static class ThreadClock
{
    private const int ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time, or NaN where the clock cannot be read.</summary>
    public static double NowMs()
    {
        try
        {
            return ClockGetTime(ThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }
}
