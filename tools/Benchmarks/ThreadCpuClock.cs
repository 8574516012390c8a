using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Benchmarks;

/// <summary>
/// CPU seconds used by the calling thread alone. The process's figure also counts the runtime's background compiler,
/// which goes on promoting code that a run calls only a few times (start-up code, reflection stubs) long after the
/// warm-ups, and adds up to as much again as the simulation itself in some runs.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether this system reports a thread's CPU time; elsewhere <see cref="Seconds"/> falls back to the process's.</summary>
    public static bool PerThread { get; } = OperatingSystem.IsLinux();

    public static double Seconds()
    {
        if (PerThread && ClockGetTime(ThreadCpuTimeClock, out var t) == 0) return t.Seconds + t.Nanoseconds / 1e9;
        return ProcessSeconds();
    }

    public static double ProcessSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
}
