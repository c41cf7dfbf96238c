using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Balance;

/// <summary>
/// What a step costs its own thread: CPU time, less the time spent compiling code on first use.
/// Wall time would charge a step with every pause the other runs cause (their collections,
/// their threads taking the core), so with the runs side by side the busiest step would be the
/// busiest neighbour; CPU time of the thread is the step's own work. Where the thread's CPU
/// clock cannot be read, wall time stands in.
/// </summary>
public static partial class StepCost
{
    // The thread CPU clocks of Linux and macOS.
    private const int LinuxThreadClock = 3;
    private const int MacThreadClock = 16;

    private static readonly int Clock = OperatingSystem.IsLinux() ? LinuxThreadClock : OperatingSystem.IsMacOS() ? MacThreadClock : -1;

    /// <summary>Whether the cost is the thread's CPU time (else wall time).</summary>
    public static bool IsCpuTime { get; } = Clock >= 0 && Now(Clock) >= 0;

    /// <summary>Runs <paramref name="step"/> and returns its cost in microseconds.</summary>
    public static double Measure(Action step)
    {
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var start = Read();
        step();
        var took = Read() - start;
        var compiling = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMicroseconds;
        return Math.Max(0, took - compiling);
    }

    /// <summary>The clock in microseconds.</summary>
    private static double Read() =>
        IsCpuTime ? Now(Clock) / 1000.0 : Stopwatch.GetTimestamp() * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>Nanoseconds on clock <paramref name="clock"/>, or −1 when it cannot be read.</summary>
    private static long Now(int clock) =>
        ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
