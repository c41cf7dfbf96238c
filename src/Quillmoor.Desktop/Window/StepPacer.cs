using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// Turns the real time of drawn frames into fixed simulation steps: one per
/// <see cref="Clock.StepSeconds"/>, at most <see cref="MaxStepsPerFrame"/> a frame. Steps beyond
/// that are let go (catching up on all of them would make the next frame later still), and the
/// log hears about them at most once a second, with how many. Nothing is allocated per frame.
/// </summary>
public sealed class StepPacer
{
    /// <summary>Longest frame time that counts; a longer stall (a dragged window, a debugger) is cut to it.</summary>
    public const float LongestFrame = 0.25f;

    private readonly ILog log;
    private readonly Func<double> now;
    private readonly int maxStepsPerFrame;
    private double accumulator;
    private long pendingDropped;
    private double nextReportAt = double.NegativeInfinity;

    /// <param name="now">Seconds on a monotonic clock; tests pass their own.</param>
    public StepPacer(ILog log, Func<double> now, int maxStepsPerFrame)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        this.log = log;
        this.now = now;
        this.maxStepsPerFrame = maxStepsPerFrame;
    }

    public int MaxStepsPerFrame => maxStepsPerFrame;

    /// <summary>Steps let go since the pacer was made.</summary>
    public long TotalDropped { get; private set; }

    /// <summary>
    /// How often the screen shows a frame, in seconds (0: not known). When known, each frame's
    /// time is counted as a whole number of refreshes, what the screen really showed; the timer
    /// noise is carried to the next frame rather than lost, so over time nothing drifts, and
    /// noise no longer turns one step into none followed by two.
    /// </summary>
    public double RefreshInterval
    {
        get => refreshInterval;
        set
        {
            refreshInterval = double.IsFinite(value) && value > 0.001 && value < LongestFrame ? value : 0;
            carried = 0;
        }
    }

    private double refreshInterval;
    private double carried;

    // Refreshes add up to a step only within rounding (two 1/120 s refreshes to one 1/60 s step).
    private const double StepSlack = 1e-6;

    public void Reset()
    {
        accumulator = 0;
        carried = 0;
    }

    /// <summary>The steps to run for a frame that took <paramref name="frameSeconds"/>.</summary>
    public int StepsFor(float frameSeconds)
    {
        accumulator += refreshInterval > 0 ? ToRefreshes(frameSeconds) : Snap(frameSeconds);
        var steps = (int)((refreshInterval > 0 ? accumulator + StepSlack : accumulator) / Clock.StepSeconds);
        if (steps > maxStepsPerFrame)
        {
            // Fell far behind: catch up a little and let the rest go.
            pendingDropped += steps - maxStepsPerFrame;
            TotalDropped += steps - maxStepsPerFrame;
            steps = maxStepsPerFrame;
            accumulator = 0;
        }
        else accumulator -= steps * Clock.StepSeconds;

        if (pendingDropped > 0)
        {
            var t = now();
            if (t >= nextReportAt)
            {
                log.Info($"frame loop fell behind: dropped {pendingDropped} steps in the last second");
                pendingDropped = 0;
                nextReportAt = t + 1.0;
            }
        }
        return steps;
    }

    private double ToRefreshes(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) return 0;
        var raw = Math.Min(seconds, LongestFrame) + carried;
        var shown = Math.Max(0, Math.Round(raw / refreshInterval)) * refreshInterval;
        // A stall cut to the longest frame carries nothing on.
        carried = seconds >= LongestFrame ? 0 : raw - shown;
        return shown;
    }

    private static double Snap(float seconds)
    {
        // The display paces frames at about one step; timer jitter must not turn that into
        // alternating zero and two steps.
        if (MathF.Abs(seconds - Clock.StepSeconds) < 0.002f) return Clock.StepSeconds;
        if (!float.IsFinite(seconds)) return 0;
        return Math.Clamp(seconds, 0f, LongestFrame);
    }
}
