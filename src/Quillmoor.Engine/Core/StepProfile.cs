using System.Diagnostics;

namespace Quillmoor.Engine.Core;

public enum StepPhase { FirstFrames, Contacts, Frames, Routines, Removal, ContactDetection }

/// <summary>Time spent in each phase of the steps measured, for finding what a step costs.</summary>
public sealed class StepProfile
{
    private readonly long[] ticks = new long[6];
    private long mark;

    public long Steps { get; private set; }

    internal void Begin()
    {
        Steps++;
        mark = Stopwatch.GetTimestamp();
    }

    internal void Mark(StepPhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - mark;
        mark = now;
    }

    internal void Add(StepPhase phase, TimeSpan time) => ticks[(int)phase] += (long)(time.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Average microseconds per step spent in the phase.</summary>
    public double MicrosPerStep(StepPhase phase) =>
        Steps == 0 ? 0 : ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Steps;

    public void Reset()
    {
        Array.Clear(ticks);
        Steps = 0;
    }
}
