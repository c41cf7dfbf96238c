using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Desktop.Balance;

/// <summary>One level played once by the autopilot with one seed, as <c>sim --level N --bot --seed S</c> plays it.</summary>
/// <param name="SlowestStepMicros">The costliest step after the warm-up, in µs; NaN for a run that ended within the warm-up.</param>
/// <param name="WaveReached">The wave the run was in at its end, counted from 1 as the result panel shows it.</param>
public sealed record BalanceRun(
    int Level, int Seed, BotOutcome Outcome, float DurationSeconds, int Kills, int Score, int ShipHits,
    double SlowestStepMicros, int WaveReached)
{
    /// <summary>Why the run could not be played to its end (an exception), or null.</summary>
    public string? Failure { get; init; }

    /// <summary>Lines of the error level the world logged (a behaviour hook that threw and was skipped).</summary>
    public IReadOnlyList<string> Errors { get; init; } = [];
}

/// <summary>What to play: campaign levels and seeds, the time caps and how many runs at once.</summary>
public sealed record BalancePlan(int FirstLevel, int LastLevel, int Seeds, float LevelSeconds, float EndlessSeconds, int Jobs)
{
    /// <summary>Game seconds a campaign run may last before it counts as a timeout (as <c>sim</c>'s default).</summary>
    public const float DefaultLevelSeconds = 900f;

    /// <summary>
    /// Game seconds an endless run may last. A good run goes on for as long as the bot survives,
    /// so it is cut here and counted as a timeout with the wave it reached.
    /// </summary>
    public const float DefaultEndlessSeconds = 600f;

    public IEnumerable<int> Levels => Enumerable.Range(FirstLevel, LastLevel - FirstLevel + 1);
}

/// <summary>Plays every run of a plan in parallel, each in a world of its own.</summary>
public static class BalanceRuns
{
    /// <summary>Steps at the start of a run left out of its busiest step, as <c>sim</c> leaves them out: the pools and caches fill there.</summary>
    public const int WarmUpSteps = 600;

    /// <summary>
    /// Plays one level with the autopilot, headless and silent, in a fresh world: the same
    /// steering and steps as <c>sim --level N --bot --seed S</c>, stopped at the level's end
    /// (the result panel's count-up is not waited for).
    /// </summary>
    public static BalanceRun Play(int level, int seed, float maxSeconds)
    {
        var log = new ErrorLines();
        try
        {
            var services = DesktopServices.Headless(log);
            var world = GameSetup.CreateWorld(services.Services, seed);
            world.Scenes.LoadNow(SceneNames.Level(level));
            var session = new BotSession(world, maxSeconds);
            Action step = () => world.Step();
            // A run over within the warm-up has no busiest step to give.
            var busiest = double.NaN;
            for (var steps = 0; !session.IsOver; steps++)
            {
                session.Steer();
                var cost = StepCost.Measure(step);
                if (steps >= WarmUpSteps) busiest = double.IsNaN(busiest) ? cost : Math.Max(busiest, cost);
            }
            var bot = session.Result;
            var state = LevelSnapshot.Of(world);
            return new BalanceRun(level, seed, bot.Outcome, bot.GameTime, bot.Kills, state?.Score ?? 0, bot.ShipHits,
                busiest, (state?.Wave ?? bot.WavesCleared) + 1) { Errors = log.Lines };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One broken run must not throw away the others' results: it is recorded and reported.
            return new BalanceRun(level, seed, BotOutcome.Timeout, 0f, 0, 0, 0, 0, 0)
            {
                Failure = $"{e.GetType().Name}: {e.Message}",
                Errors = log.Lines,
            };
        }
    }

    /// <summary>
    /// Plays the plan's campaign levels that have content and, when it has content, the endless
    /// level, each for every seed, <see cref="BalancePlan.Jobs"/> at a time; the longest runs go
    /// first so that the last few do not leave cores idle. <paramref name="progress"/> hears
    /// (done, total) after every run, from the worker threads.
    /// </summary>
    public static IReadOnlyList<BalanceRun> PlayAll(BalancePlan plan, Func<int, bool> hasContent,
        Func<int, int, float, BalanceRun> play, Action<int, int>? progress = null)
    {
        var jobs = new List<(int Level, int Seed, float Cap)>();
        if (hasContent(GameManagerBehavior.EndlessLevel))
            for (var s = 1; s <= plan.Seeds; s++) jobs.Add((GameManagerBehavior.EndlessLevel, s, plan.EndlessSeconds));
        foreach (var level in plan.Levels.Reverse())
        {
            if (!hasContent(level)) continue;
            for (var s = 1; s <= plan.Seeds; s++) jobs.Add((level, s, plan.LevelSeconds));
        }

        var results = new BalanceRun[jobs.Count];
        var done = 0;
        progress?.Invoke(0, jobs.Count);
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = plan.Jobs }, i =>
        {
            var (level, seed, cap) = jobs[i];
            results[i] = play(level, seed, cap);
            progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
        });
        return results.OrderBy(r => r.Level).ThenBy(r => r.Seed).ToArray();
    }

    /// <summary>Keeps the error lines of one run's world; the rest of its log is not wanted here.</summary>
    private sealed class ErrorLines : ILog
    {
        private readonly ConcurrentQueue<string> lines = new();

        public IReadOnlyList<string> Lines => lines.ToArray();

        public bool Wants(LogLevel level) => level >= LogLevel.Error;

        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) lines.Enqueue(message);
        }
    }
}

/// <summary>
/// The progress line on stderr: runs done of the total, the time so far and the time still to
/// go, redrawn in place at most a few times a second (every run's end on the last one).
/// </summary>
public sealed class BalanceProgress(TextWriter stderr, Func<TimeSpan> elapsed)
{
    private readonly object gate = new();
    private TimeSpan? lastShown;
    private int width;

    /// <summary>A progress line whose clock starts now.</summary>
    public static BalanceProgress Start(TextWriter stderr)
    {
        var clock = Stopwatch.StartNew();
        return new BalanceProgress(stderr, () => clock.Elapsed);
    }

    public void Report(int done, int total)
    {
        lock (gate)
        {
            var now = elapsed();
            if (done < total && now - lastShown < TimeSpan.FromMilliseconds(250)) return;
            lastShown = now;
            var line = Line(done, total, now);
            // Spaces wipe what is left of a longer line drawn before.
            stderr.Write("\r" + line.PadRight(width));
            width = Math.Max(width, line.Length);
            if (done == total) stderr.WriteLine();
            stderr.Flush();
        }
    }

    /// <summary>"12/340 runs, 0:05 elapsed, eta 2:16": the eta assumes the runs left cost what the done ones did.</summary>
    public static string Line(int done, int total, TimeSpan elapsed)
    {
        var eta = done == total ? "done"
            : done == 0 ? "eta unknown"
            : "eta " + Clock(TimeSpan.FromTicks(elapsed.Ticks / done * (total - done)));
        return $"balance: {done}/{total} runs, {Clock(elapsed)} elapsed, {eta}";
    }

    private static string Clock(TimeSpan t) =>
        t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}");
}
