using System.Runtime.InteropServices;

using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>
/// The CPU time the calling thread has used, from the kernel's per-thread clock. A frame's wall time under a
/// virtual display says more about the compositor and the vsync than about our code; the main thread's CPU
/// time is the part we own.
/// </summary>
public static partial class ThreadCpuClock
{
    // CLOCK_THREAD_CPUTIME_ID on Linux.
    private const int ThreadCpuTimeClock = 3;

    private static readonly Lazy<bool> Available = new(Probe);

    /// <summary>True when the per-thread clock can be read on this system.</summary>
    public static bool IsAvailable => Available.Value;

    /// <summary>Nanoseconds of CPU time the calling thread has used so far, or −1 when the clock cannot be read.</summary>
    public static long Nanoseconds()
    {
        if (ClockGetTime(ThreadCpuTimeClock, out var time) != 0)
        {
            return -1;
        }

        return (time.Seconds * 1_000_000_000L) + time.Nanoseconds;
    }

    private static bool Probe()
    {
        try
        {
            return Nanoseconds() >= 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
