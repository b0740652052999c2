using System.Runtime.InteropServices;

namespace Tamber.Benchmarks.Rendering;

/// <summary>The calling thread's own CPU time, for frames whose wall time other threads (a software rasteriser) share.</summary>
internal static class ThreadCpu
{
    /// <summary>CLOCK_THREAD_CPUTIME_ID.</summary>
    private const int ThreadCpuClock = 3;

    public static long Nanoseconds()
    {
        clock_gettime(ThreadCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
