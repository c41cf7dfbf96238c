using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Tests.Window;

public sealed class StepPacerTests
{
    private double now;
    private readonly MemoryLog log = new();

    private StepPacer Pacer() => new(log, () => now, WindowHost.MaxStepsPerFrame);

    private string[] Reports() => log.Lines.Select(l => l.Message).Where(m => m.StartsWith("frame loop fell behind", StringComparison.Ordinal)).ToArray();

    /// <summary>Runs frames of the given lengths, the clock following them; returns the steps of each.</summary>
    private int[] Frames(StepPacer pacer, params float[] seconds) =>
        seconds.Select(s => { now += s; return pacer.StepsFor(s); }).ToArray();

    [Fact]
    public void Frames_on_time_run_one_step_each_and_nothing_is_reported()
    {
        var pacer = Pacer();
        var steps = Frames(pacer, Enumerable.Repeat(Clock.StepSeconds + 0.001f, 600).ToArray());
        Assert.All(steps, s => Assert.Equal(1, s));
        Assert.Empty(Reports());
        Assert.Equal(0, pacer.TotalDropped);
    }

    [Theory]
    // A frame of 0.11 s: 6 steps due, 4 run, 2 let go.
    [InlineData(0.11f, 4, 2)]
    // Longer stalls count as a quarter of a second: 14 whole steps due, 10 let go.
    [InlineData(0.25f, 4, 10)]
    [InlineData(3f, 4, 10)]
    // Two and a half steps due: two run, the half waits.
    [InlineData(2.5f / 60f, 2, 0)]
    public void A_late_frame_runs_at_most_the_cap_and_reports_what_it_let_go(float seconds, int expectedSteps, int dropped)
    {
        var pacer = Pacer();
        now = 10;
        Assert.Equal(expectedSteps, pacer.StepsFor(seconds));
        Assert.Equal(dropped, pacer.TotalDropped);
        if (dropped == 0) Assert.Empty(Reports());
        else Assert.Equal($"frame loop fell behind: dropped {dropped} steps in the last second", Assert.Single(Reports()));
    }

    [Fact]
    public void Reports_come_at_most_once_a_second_and_add_up_what_was_let_go_meanwhile()
    {
        var pacer = Pacer();
        // Ten frames of 0.11 s in a row (2 let go each), then frames on time.
        var frames = Enumerable.Repeat(0.11f, 10).Concat(Enumerable.Repeat(1f / 60f, 120)).ToArray();
        Frames(pacer, frames);

        Assert.Equal(
            ["frame loop fell behind: dropped 2 steps in the last second", "frame loop fell behind: dropped 18 steps in the last second"],
            Reports());
        Assert.Equal(20, pacer.TotalDropped);
    }

    [Fact]
    public void Pacing_allocates_nothing_per_frame_even_while_behind()
    {
        var pacer = Pacer();
        pacer.StepsFor(0.11f);
        using var quiet = NoCollections.Begin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            now += 0.00005; // the next report is not due within these frames
            pacer.StepsFor(i % 2 == 0 ? 0.11f : 1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_nonsense_frame_time_runs_no_step_and_leaves_the_pacer_sound(float seconds)
    {
        var pacer = Pacer();
        Assert.Equal(0, pacer.StepsFor(seconds));
        Assert.Equal(1, pacer.StepsFor(1f / 60f));
    }

    /// <summary>
    /// Frames as a screen refreshing <paramref name="hz"/> times a second shows them: each swap
    /// lands on a refresh give or take up to <paramref name="jitterMs"/> of timer noise, so one
    /// frame's lateness is the next one's earliness.
    /// </summary>
    private static float[] Refreshes(double hz, double seconds, double jitterMs)
    {
        var random = new Random(7);
        var count = (int)Math.Round(hz * seconds);
        var frames = new float[count];
        var last = 0.0;
        for (var k = 1; k <= count; k++)
        {
            var at = k / hz + (random.NextDouble() * 2 - 1) * jitterMs / 1000.0;
            frames[k - 1] = (float)(at - last);
            last = at;
        }
        return frames;
    }

    [Theory]
    [InlineData(60, 0.0)]
    [InlineData(60, 1.5)]
    [InlineData(75, 0.0)]
    [InlineData(75, 1.0)]
    [InlineData(120, 0.0)]
    [InlineData(120, 1.0)]
    [InlineData(144, 0.0)]
    [InlineData(144, 1.0)]
    public void Screens_of_common_refresh_rates_get_a_steady_sixty_steps_a_second(int hz, double jitterMs)
    {
        var pacer = Pacer();
        pacer.RefreshInterval = 1.0 / hz;
        var steps = Frames(pacer, Refreshes(hz, 10, jitterMs));

        Assert.InRange(steps.Sum() / 10.0, 59.5, 60.5);
        Assert.Equal(0, pacer.TotalDropped);
        // A refresh is never more than a step long: two steps in one frame would be a visible jump.
        Assert.All(steps, s => Assert.InRange(s, 0, 1));
        // Between two steps, no more frames without one than the refresh rate makes necessary
        // (none at 60 Hz, one at 75 and 120 Hz, two at 144 Hz).
        var longestRunWithout = 0;
        for (int i = 0, run = 0; i < steps.Length; i++)
        {
            run = steps[i] == 0 ? run + 1 : 0;
            longestRunWithout = Math.Max(longestRunWithout, run);
        }
        Assert.InRange(longestRunWithout, 0, (int)Math.Ceiling(hz / 60.0) - 1);
    }
}
