using System.Runtime.InteropServices;

namespace Orvanta.Bench;

/// <summary>
/// The processor time the calling thread has used, from the kernel's per-thread clock: unlike the
/// wall clock it does not count the time the thread waited while others held its core, so a frame's
/// own cost shows on a shared machine. Unavailable (null) off Linux.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTimeClock = 3;

    public static bool Available { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Nanoseconds of processor time this thread has used; 0 where <see cref="Available"/> is false.</summary>
    public static long Nanoseconds() => Available && TryRead(out var nanoseconds) ? nanoseconds : 0;

    private static bool TryRead(out long nanoseconds)
    {
        if (ClockGetTime(ThreadCpuTimeClock, out var time) != 0)
        {
            nanoseconds = 0;
            return false;
        }
        nanoseconds = (time.Seconds * 1_000_000_000L) + time.Nanoseconds;
        return true;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
