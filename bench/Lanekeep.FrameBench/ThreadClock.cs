using System.Runtime.InteropServices;

namespace Lanekeep.FrameBench;

/// <summary>
/// The processor time the calling thread has used, where the system tells it (Linux): on a loaded
/// machine it moves far less than the wall clock with what else runs, so a side run alone can be
/// compared with itself between builds.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of processor time this thread has used, or NaN where that cannot be read.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN; }
        catch (DllNotFoundException) { return double.NaN; }
    }
}
