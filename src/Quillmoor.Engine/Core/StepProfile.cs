namespace Quillmoor.Engine.Core;

public enum StepPhase { FirstFrames, Contacts, Frames, Routines, Removal, ContactDetection }

/// <summary>
/// A high-resolution clock for measuring, handed in by the host: the engine reads no clock of
/// its own, so only a world that is being measured ever asks for the time.
/// </summary>
public sealed class MeasuringClock(Func<long> now, long ticksPerSecond)
{
    public long Now() => now();

    public long TicksPerSecond { get; } = ticksPerSecond;
}

/// <summary>Time spent in each phase of the steps measured, for finding what a step costs.</summary>
public sealed class StepProfile(MeasuringClock clock)
{
    private readonly long[] ticks = new long[6];
    private long mark;

    public MeasuringClock Clock { get; } = clock;

    public long Steps { get; private set; }

    internal void Begin()
    {
        Steps++;
        mark = Clock.Now();
    }

    internal void Mark(StepPhase phase)
    {
        var now = Clock.Now();
        ticks[(int)phase] += now - mark;
        mark = now;
    }

    internal void Add(StepPhase phase, long elapsedTicks) => ticks[(int)phase] += elapsedTicks;

    /// <summary>Average microseconds per step spent in the phase.</summary>
    public double MicrosPerStep(StepPhase phase) =>
        Steps == 0 ? 0 : ticks[(int)phase] * 1e6 / Clock.TicksPerSecond / Steps;

    /// <summary>Microseconds spent in the phase over all the steps measured.</summary>
    public double TotalMicros(StepPhase phase) => ticks[(int)phase] * 1e6 / Clock.TicksPerSecond;

    public void Reset()
    {
        Array.Clear(ticks);
        Steps = 0;
    }
}
