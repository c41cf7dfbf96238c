/*
 * Turns a list of finished autopilot runs into per-level statistics and writes them out as CSV or
 * Markdown. The constructor does the grouping and the arithmetic once, through Row and Median;
 * ToCsv and ToMarkdown then only format the stored rows, so the two forms agree on the figures.
 * NaN stands for "no figure" throughout and becomes text only in the last step, as an empty CSV
 * field or a dash in Markdown. Numbers are formatted with the invariant culture.
 */
using System.Globalization;
using System.Text;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Core;

namespace Quillmoor.Desktop.Balance;

/// <summary>Whether a level was played, and if not, why.</summary>
public enum LevelStatus { Played, NoContent, Rejected }

/// <summary>One campaign level's figures over its seeds. The medians leave out runs that failed.</summary>
public sealed record LevelRow(
    int Level, LevelStatus Status, int Runs, int Failed, double WinRate, double MedianDuration, double MedianKills,
    double MedianScore, double MedianShipHits, double BusiestStepMicros)
{
    /// <summary>
    /// Both written forms print this text, so a change here also changes the CSV's status column.
    /// </summary>
    public string StatusText => Status switch
    {
        LevelStatus.Played => "played",
        LevelStatus.NoContent => "no content",
        _ => "rejected",
    };
}

/// <summary>
/// The balance tables (one row per campaign level, one per endless seed) and their two written
/// forms. The CSV's headers and column order are fixed: scripts read them.
/// </summary>
public sealed class BalanceTables
{
    /// <summary>
    /// The names must stay in the order in which ToCsv appends its fields; nothing checks one
    /// against the other.
    /// </summary>
    public const string LevelHeader =
        "level,status,runs,failed,win_rate,median_duration_s,median_kills,median_score,median_ship_hits,busiest_step_us";

    public const string EndlessHeader = "seed,outcome,waves_reached,score,duration_s";

    /// <summary>
    /// Asks status once for each level of the plan and once for the endless level. The runs may
    /// come in any order, as they are filtered by level here.
    /// </summary>
    public BalanceTables(BalancePlan plan, IReadOnlyList<BalanceRun> runs, Func<int, LevelStatus> status)
    {
        Plan = plan;
        // A level without runs still gets its row, so the table has no gaps in its level numbers.
        Rows = plan.Levels.Select(level => Row(level, status(level), runs.Where(r => r.Level == level).ToArray())).ToArray();
        EndlessPlayed = status(GameManagerBehavior.EndlessLevel) == LevelStatus.Played;
        Endless = runs.Where(r => r.Level == GameManagerBehavior.EndlessLevel).OrderBy(r => r.Seed).ToArray();
        // Taken from the whole run list, so failed endless runs are listed here too.
        Failures = runs.Where(r => r.Failure != null).ToArray();
    }

    public BalancePlan Plan { get; }
    public IReadOnlyList<LevelRow> Rows { get; }
    public bool EndlessPlayed { get; }
    public IReadOnlyList<BalanceRun> Endless { get; }
    public IReadOnlyList<BalanceRun> Failures { get; }

    public static LevelRow Row(int level, LevelStatus status, IReadOnlyList<BalanceRun> runs)
    {
        // Without runs there is nothing to divide by or take a median of. The counts are 0 and the
        // figures NaN, which keeps "no data" apart from a true win rate of 0.
        if (status != LevelStatus.Played || runs.Count == 0) return new LevelRow(level, status, 0, 0, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN);
        var ok = runs.Where(r => r.Failure == null).ToArray();
        // A failed run counts against the win rate but not in the medians: with 4 runs, 1 failed
        // and 2 won, the rate is 2 / 4 = 0.5, while the medians use 3 runs. Runs that ended within
        // the warm-up have a NaN step cost and are dropped before the maximum; if none is left,
        // DefaultIfEmpty supplies NaN, since Max would throw on an empty sequence.
        return new LevelRow(level, status, runs.Count, runs.Count - ok.Length,
            runs.Count(r => r.Failure == null && r.Outcome == BotOutcome.Victory) / (double)runs.Count,
            Median(ok.Select(r => (double)r.DurationSeconds)),
            Median(ok.Select(r => (double)r.Kills)),
            Median(ok.Select(r => (double)r.Score)),
            Median(ok.Select(r => (double)r.ShipHits)),
            ok.Select(r => r.SlowestStepMicros).Where(v => !double.IsNaN(v)).DefaultIfEmpty(double.NaN).Max());
    }

    /// <summary>The middle value, or the mean of the two middle ones; NaN for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return double.NaN;
        // Sorted values 3, 5, 8, 20 give indexes 1 and 2, so (5 + 8) / 2 = 6.5; with five values
        // it is index 2 alone.
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    // ---- CSV -----------------------------------------------------------------------------------

    /// <summary>The level table, an empty line, then the endless table (its header alone when it was not played).</summary>
    public string ToCsv()
    {
        var b = new StringBuilder();
        b.Append(LevelHeader).Append('\n');
        // The win rate is a fraction here (0.500), not a percentage as in Markdown. A level that
        // was not played keeps all its commas, as in "7,no content,0,0,,,,,,", so the columns stay
        // aligned.
        foreach (var r in Rows)
            b.Append(Invariant($"{r.Level},{r.StatusText},{r.Runs},{r.Failed},{Num(r.WinRate, "0.000")},{Num(r.MedianDuration, "0.0")},"))
                .Append(Invariant($"{Num(r.MedianKills, "0.#")},{Num(r.MedianScore, "0.#")},{Num(r.MedianShipHits, "0.#")},{Num(r.BusiestStepMicros, "0")}\n"));
        b.Append('\n').Append(EndlessHeader).Append('\n');
        foreach (var r in Endless)
            b.Append(Invariant($"{r.Seed},{OutcomeOf(r)},{r.WaveReached},{r.Score},{Num(r.DurationSeconds, "0.0")}\n"));
        return b.ToString();
    }

    // ---- Markdown ------------------------------------------------------------------------------

    public string ToMarkdown()
    {
        var b = new StringBuilder();
        b.Append(Invariant($"# Balance: levels {Plan.FirstLevel}-{Plan.LastLevel}, seeds 1-{Plan.Seeds}\n\n"));
        b.Append(Invariant($"The autopilot played each level once per seed (a campaign run is cut at {Plan.LevelSeconds:0} s of game time, an endless run at {Plan.EndlessSeconds:0} s). "))
            .Append("Medians are over every run that played to its end. The busiest step is the most any one step of any seed cost, after the first ")
            .Append(Invariant($"{BalanceRuns.WarmUpSteps} steps: "))
            .Append(StepCost.IsCpuTime
                ? "the CPU time of its own thread, less compiling code on first use, so the runs side by side do not slow each other's figures.\n\n"
                : "wall time, less compiling code on first use (this system's thread clock could not be read).\n\n");
        b.Append("| level | status | runs | win rate | median duration (s) | median kills | median score | median ship hits | busiest step (µs) |\n");
        b.Append("|---:|---|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var r in Rows)
        {
            // The failed count has no column of its own in this table, so it joins the status, as
            // in "played, 2 failed".
            var status = r.Failed > 0 ? Invariant($"{r.StatusText}, {r.Failed} failed") : r.StatusText;
            b.Append(Invariant($"| {r.Level} | {status} | {r.Runs} | {Percent(r.WinRate)} | {Cell(r.MedianDuration, "0.0")} | {Cell(r.MedianKills, "0.#")} | "))
                .Append(Invariant($"{Cell(r.MedianScore, "0.#")} | {Cell(r.MedianShipHits, "0.#")} | {Cell(r.BusiestStepMicros, "0")} |\n"));
        }
        b.Append(Invariant($"\n## Endless (level {GameManagerBehavior.EndlessLevel})\n\n"));
        if (!EndlessPlayed)
            b.Append(Invariant($"Level {GameManagerBehavior.EndlessLevel} has no content yet: not played.\n"));
        else
        {
            b.Append("| seed | outcome | waves reached | score | duration (s) |\n");
            b.Append("|---:|---|---:|---:|---:|\n");
            foreach (var r in Endless)
                b.Append(Invariant($"| {r.Seed} | {OutcomeOf(r)} | {r.WaveReached} | {r.Score} | {Cell(r.DurationSeconds, "0.0")} |\n"));
        }
        if (Failures.Count > 0)
        {
            b.Append("\n## Runs that failed\n\n");
            foreach (var f in Failures) b.Append(Invariant($"- level {f.Level}, seed {f.Seed}: {Escape(f.Failure!)}\n"));
        }
        return b.ToString();
    }

    /// <summary>
    /// Failure is tested first because a run that threw is recorded with the outcome Timeout and
    /// would otherwise read as a real one.
    /// </summary>
    private static string OutcomeOf(BalanceRun r) =>
        r.Failure != null ? "failed" : r.Outcome switch
        {
            BotOutcome.Victory => "victory",
            BotOutcome.Defeat => "defeat",
            _ => "timeout",
        };

    private static string Num(double v, string format) => double.IsNaN(v) ? "" : v.ToString(format, CultureInfo.InvariantCulture);

    private static string Cell(double v, string format) => double.IsNaN(v) ? "–" : v.ToString(format, CultureInfo.InvariantCulture);

    private static string Percent(double v) => double.IsNaN(v) ? "–" : (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    // A message must not break the table or the list it stands in.
    private static string Escape(string s) => s.Replace('\n', ' ').Replace('\r', ' ').Replace("|", "\\|");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given. Under a culture
    /// with a decimal comma, 12.5 would otherwise split into two CSV fields.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
