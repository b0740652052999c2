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

    /// <summary>The thread's CPU time across many frames: each frame adds what it took since its <see cref="Nanoseconds"/>.</summary>
    internal sealed class Tally
    {
        private long _nanoseconds;

        public int Frames { get; private set; }

        public void Add(long startedAt)
        {
            _nanoseconds += Nanoseconds() - startedAt;
            Frames++;
        }

        /// <summary>One line for the benchmark's log, nothing when no frame was measured.</summary>
        public void Print(string label)
        {
            if (Frames > 0) Console.WriteLine($"// {label} main-thread CPU: {_nanoseconds / 1000.0 / Frames:F0} us a frame over {Frames} frames");
        }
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
