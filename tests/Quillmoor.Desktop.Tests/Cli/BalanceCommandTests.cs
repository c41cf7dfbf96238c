/*
 * Checks the `balance` command at three depths. BalanceCommand.Run is driven with made-up level
 * states and runs, so that each figure in the CSV and Markdown tables can be worked out by hand.
 * Commands.Run then plays a tiny real range and parses refused command lines, while the progress
 * line, chart axis, step timer and single run are tested directly. All output goes under a temp
 * root made by the constructor and deleted by Dispose.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using Quillmoor.Desktop.Balance;
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Window;
using Quillmoor.Game.Autopilot;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>`quillmoor balance`: the runs it plays, the tables and the chart it writes, the command lines it refuses.</summary>
public sealed class BalanceCommandTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each test instance keeps tests from seeing each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmoor-balance-" + Guid.NewGuid().ToString("N"));

    public BalanceCommandTests()
    {
        Directory.CreateDirectory(root);
        // A plain file where a folder could be expected: the refused command lines point --out at
        // it and below it, and it must be the only entry left afterwards.
        File.WriteAllText(Path.Combine(root, "a-file"), "");
    }

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not turn a passing test into a
        // failing one.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- the tables over known runs ------------------------------------------------------------

    private static LevelStatus Status(int level) => level switch
    {
        2 => LevelStatus.NoContent,
        3 => LevelStatus.Rejected,
        _ => LevelStatus.Played,
    };

    /// <summary>Made-up runs whose medians are worked out by hand below; level 4 seed 2 throws.</summary>
    private static BalanceRun FakePlay(int level, int seed, float cap)
    {
        // The message carries a pipe and a line break on purpose, as either would upset a Markdown
        // table or a one-line log if written as it is.
        if (level == 4 && seed == 2) throw new InvalidOperationException("the boss | fell over\nbadly");
        // Endless runs: seeds 1 and 2 are defeated after 100 and 200 s, seed 3 lasts until the cap
        // it is given. The last argument is the wave reached, seed + 2, so 3, 4 and 5.
        if (level == 40)
            return new BalanceRun(level, seed, seed == 3 ? BotOutcome.Timeout : BotOutcome.Defeat, seed == 3 ? cap : 100f * seed,
                0, 100 * seed, 0, 0, seed + 2);
        // Level 1 seed 3 ended within the warm-up: it has no step cost, and the others give the busiest.
        return new BalanceRun(level, seed, seed % 2 == 1 ? BotOutcome.Victory : BotOutcome.Defeat, 10 * level + seed + 0.3f,
            10 * level + seed * seed, 100 * seed, seed / 2, level == 1 && seed == 3 ? double.NaN : 100 * seed + level, 4)
        {
            Errors = level == 1 && seed == 3 ? ["a hook threw"] : [],
        };
    }

    [Fact]
    public void Every_level_with_content_is_played_once_per_seed_and_the_tables_keep_their_columns()
    {
        // Runs are played by up to four jobs at once, so the record must be thread-safe and its
        // order means nothing until it is sorted.
        var played = new ConcurrentBag<(int, int, float)>();
        var plan = new BalancePlan(1, 4, 3, 120f, 600f, Jobs: 4);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Status decides which levels are played and the lambda stands in for the real player. It
        // turns the exception of level 4 seed 2 into a run with Failure set and zeros elsewhere,
        // which the tables must keep out of their medians.
        var code = BalanceCommand.Run(plan, root, stdout, stderr, Status, (level, seed, cap) =>
        {
            played.Add((level, seed, cap));
            try { return FakePlay(level, seed, cap); }
            catch (InvalidOperationException e) { return new BalanceRun(level, seed, BotOutcome.Timeout, 0, 0, 0, 0, 0, 0) { Failure = e.Message }; }
        });

        // Levels 2 and 3 are never handed to the player, and level 40 is added though the plan
        // ends at 4. Campaign levels get the 120 s cap, the endless one 600 s.
        Assert.Equal(
            [(1, 1, 120f), (1, 2, 120f), (1, 3, 120f), (4, 1, 120f), (4, 2, 120f), (4, 3, 120f), (40, 1, 600f), (40, 2, 600f), (40, 3, 600f)],
            played.OrderBy(p => p).ToArray());
        // A failed run is reported as a failure, after every file has been written.
        Assert.Equal(Commands.Failed, code);
        Assert.Contains("level 4 seed 2 failed: the boss | fell over\\u000Abadly", stderr.ToString());
        Assert.Contains("level 1 seed 3 logged an error (1 times over the runs): a hook threw", stderr.ToString());

        // Level 1 has durations 11.3, 12.3, 13.3 and kills 11, 14, 19, so the medians are 12.3 and
        // 14; its step cost is 201 because seed 3 has NaN. Level 4 takes medians over seeds 1 and
        // 3 alone: kills 41 and 49 give 45, ship hits 0 and 1 give 0.5. Its win rate still divides
        // by all three runs, 2/3 = 0.667. Line endings are normalised because a raw string takes
        // those of the source file.
        Assert.Equal("""
            level,status,runs,failed,win_rate,median_duration_s,median_kills,median_score,median_ship_hits,busiest_step_us
            1,played,3,0,0.667,12.3,14,200,1,201
            2,no content,0,0,,,,,,
            3,rejected,0,0,,,,,,
            4,played,3,1,0.667,42.3,45,200,0.5,304

            seed,outcome,waves_reached,score,duration_s
            1,defeat,3,100,100.0
            2,defeat,4,200,200.0
            3,timeout,5,300,600.0

            """.ReplaceLineEndings("\n"), File.ReadAllText(Path.Combine(root, BalanceCommand.CsvFile)));

        var md = File.ReadAllText(Path.Combine(root, BalanceCommand.MarkdownFile));
        // Stdout must open with the same text as the Markdown file; more may follow it.
        Assert.Equal(md, stdout.ToString()[..md.Length]);
        var lines = md.Split('\n');
        var head = Array.IndexOf(lines, "| level | status | runs | win rate | median duration (s) | median kills | median score | median ship hits | busiest step (µs) |");
        // IndexOf gives -1 for a missing header, and the whole document is then shown as the
        // failure message.
        Assert.True(head > 0, md);
        Assert.Equal("|---:|---|---:|---:|---:|---:|---:|---:|---:|", lines[head + 1]);
        // Skips the header and its rule; the empty fifth line proves that the table ends after
        // level 4.
        Assert.Equal(
        [
            "| 1 | played | 3 | 67% | 12.3 | 14 | 200 | 1 | 201 |",
            "| 2 | no content | 0 | – | – | – | – | – | – |",
            "| 3 | rejected | 0 | – | – | – | – | – | – |",
            "| 4 | played, 1 failed | 3 | 67% | 42.3 | 45 | 200 | 0.5 | 304 |",
            "",
        ], lines[(head + 2)..(head + 7)]);
        var endless = Array.IndexOf(lines, "## Endless (level 40)");
        // Two lines on from the heading, past the blank line that parts it from the table.
        Assert.Equal(
        [
            "| seed | outcome | waves reached | score | duration (s) |",
            "|---:|---|---:|---:|---:|",
            "| 1 | defeat | 3 | 100 | 100.0 |",
            "| 2 | defeat | 4 | 200 | 200.0 |",
            "| 3 | timeout | 5 | 300 | 600.0 |",
        ], lines[(endless + 2)..(endless + 7)]);
        // The failure's message cannot break out of its list item.
        Assert.Contains("- level 4, seed 2: the boss \\| fell over badly\n", md);
    }

    [Fact]
    public void Without_endless_content_the_endless_table_is_its_header_alone_and_says_why()
    {
        // Two seeds stop short of seed 3, whose made-up run of level 1 logs an error, so the exit
        // code can be Ok.
        var plan = new BalancePlan(1, 1, 2, 120f, 600f, Jobs: 2);
        var played = new ConcurrentBag<int>();
        Assert.Equal(Commands.Ok, BalanceCommand.Run(plan, root, new StringWriter(), new StringWriter(),
            level => level == 40 ? LevelStatus.NoContent : LevelStatus.Played,
            (level, seed, cap) => { played.Add(level); return FakePlay(level, seed, cap); }));
        // One entry for each seed of level 1, and none for level 40. Both entries are equal, so
        // the order of the jobs does not matter.
        Assert.Equal([1, 1], played.ToArray());
        Assert.EndsWith("\n\nseed,outcome,waves_reached,score,duration_s\n", File.ReadAllText(Path.Combine(root, BalanceCommand.CsvFile)));
        Assert.Contains("Level 40 has no content yet: not played.", File.ReadAllText(Path.Combine(root, BalanceCommand.MarkdownFile)));
    }

    /// <summary>
    /// The eta is the elapsed time per finished run times the runs left: 8 s over 4 runs with 6
    /// left gives 12 s. With 1 of 400 done in 3700 s it is 399 * 3700 = 1,476,300 s, or 410:05:00,
    /// so hours run on past 24 instead of turning into days. Nothing done yet has no rate and says
    /// unknown, but a total of zero counts as done.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, "balance: 0/10 runs, 0:00 elapsed, eta unknown")]
    [InlineData(4, 10, 8, "balance: 4/10 runs, 0:08 elapsed, eta 0:12")]
    [InlineData(1, 400, 3700, "balance: 1/400 runs, 1:01:40 elapsed, eta 410:05:00")]
    [InlineData(10, 10, 75, "balance: 10/10 runs, 1:15 elapsed, done")]
    [InlineData(0, 0, 0, "balance: 0/0 runs, 0:00 elapsed, done")]
    public void The_progress_line_says_done_of_total_elapsed_and_eta(int done, int total, int seconds, string line) =>
        Assert.Equal(line, BalanceProgress.Line(done, total, TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// A longest run of 0 still gives an axis of 10, so the scale has a height to divide by. The
    /// 240 case shows that 250 is among the round values, not just 200 and 500.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(9.5, 10)]
    [InlineData(10.5, 20)]
    [InlineData(67, 100)]
    [InlineData(101, 200)]
    [InlineData(240, 250)]
    [InlineData(900, 1000)]
    public void The_duration_axis_ends_on_a_round_value_above_the_longest(double longest, double top) =>
        Assert.Equal(top, BalanceChart.NiceCeiling(longest));

    // ---- the real command over a tiny range ----------------------------------------------------

    [Fact]
    public void A_tiny_real_run_writes_the_three_files_and_the_chart_is_a_png_of_its_size()
    {
        var dir = Path.Combine(root, "new", "out");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // One level, two seeds and a five-second endless cap keep the real game runs short.
        var code = Commands.Run(["balance", "--levels", "1-1", "--seeds", "2", "--endless-seconds", "5", "--out", dir], stdout, stderr);
        Assert.True(code == Commands.Ok, stderr.ToString());

        var csv = File.ReadAllLines(Path.Combine(dir, BalanceCommand.CsvFile));
        Assert.Equal(BalanceTables.LevelHeader, csv[0]);
        Assert.StartsWith("1,played,2,0,", csv[1]);
        // An equal number of commas shows that no value brought in one of its own, such as a
        // decimal comma.
        Assert.Equal(BalanceTables.LevelHeader.Split(',').Length, csv[1].Split(',').Length);
        // With a single level the blank line and the endless header follow its row directly.
        Assert.Equal(["", BalanceTables.EndlessHeader], csv[2..4]);
        Assert.Contains("| 1 | played | 2 |", File.ReadAllText(Path.Combine(dir, BalanceCommand.MarkdownFile)));
        // Progress goes to stderr, starting with a line before any run has finished, which leaves
        // stdout to the tables.
        Assert.Contains("balance: 0/", stderr.ToString());
        Assert.Contains("runs, ", stderr.ToString());
        Assert.DoesNotContain("FILEIO", stdout.ToString());

        var png = File.ReadAllBytes(Path.Combine(dir, BalanceCommand.ChartFile));
        // The eight-byte PNG signature. The first chunk follows: four bytes of length, its type at
        // offset 12, then width at 16 and height at 20, both big-endian.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal((BalanceChart.Width, BalanceChart.Height),
            (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        // The header bytes could be right over broken pixel data, so the picture is decoded as
        // well.
        var (w, h, rgba) = ImageFiles.Load(Path.Combine(dir, BalanceCommand.ChartFile));
        Assert.Equal((BalanceChart.Width, BalanceChart.Height), (w, h));
        // Background, ink, grid, the bars of both plots and the grey of the levels not played.
        var colours = Enumerable.Range(0, w * h).Select(i => BitConverter.ToInt32(rgba, i * 4)).Distinct().Count();
        Assert.True(colours >= 5, $"the chart has {colours} colours");
    }

    [Fact]
    public void A_run_plays_as_sim_does_and_reports_the_level_end()
    {
        // The same level, seed and 900 s cap go to BalanceRuns.Play and to a world set up by hand,
        // so the two must end alike.
        var run = BalanceRuns.Play(1, 3, 900f);
        var world = Quillmoor.Game.GameSetup.CreateWorld(Quillmoor.Desktop.Platform.DesktopServices.Headless(new Quillmoor.Engine.Services.MemoryLog()).Services, 3);
        world.Scenes.LoadNow("Level1");
        var sim = SimRunner.RunBot(world, int.MaxValue, 900f);
        Assert.Null(run.Failure);
        // Level.Wave counts from zero while WaveReached counts from one, hence the + 1.
        Assert.Equal((sim.Bot!.Outcome, sim.Bot.Kills, sim.Bot.ShipHits, sim.Level!.Score, sim.Level.Wave + 1),
            (run.Outcome, run.Kills, run.ShipHits, run.Score, run.WaveReached));
        // Compared exactly, without a tolerance: both runs must add up the same steps.
        Assert.Equal(sim.Bot.GameTime, run.DurationSeconds);
        // Real time depends on the machine, so only a wide range is asked for, up to a tenth of a
        // second for the slowest step.
        Assert.InRange(run.SlowestStepMicros, 0.1, 100_000);
    }

    [Fact]
    public void A_step_costs_its_threads_work_not_the_time_it_stood_still()
    {
        // The suite runs on Linux, whose thread clock is always there.
        Assert.True(StepCost.IsCpuTime);
        var idle = StepCost.Measure(() => Thread.Sleep(60));
        // Twenty million dependent steps take milliseconds of CPU however busy the machine is.
        var sink = 1UL;
        var busy = StepCost.Measure(() =>
        {
            for (var i = 0; i < 20_000_000; i++) sink = sink * 6364136223846793005UL + 1442695040888963407UL;
        });
        // Results are in microseconds: the sleep lasts at least 60,000 by the wall clock, so
        // staying under 10,000 shows that waiting is not counted.
        Assert.InRange(idle, 0, 10_000);
        Assert.InRange(busy, 2_000, 5_000_000);
    }

    // ---- refused command lines -----------------------------------------------------------------

    public static TheoryData<string[], string> Refused => new()
    {
        { ["balance"], "quillmoor balance: Option '--seeds' is required." },
        { ["balance", "--seeds", "0"], "quillmoor balance: option --seeds must be a whole number from 1 to 10000, not '0'" },
        { ["balance", "--seeds", "2", "--levels", "5-2"], "quillmoor balance: --levels must run from the lower level to the higher, not '5-2'" },
        { ["balance", "--seeds", "2", "--levels", "33-40"], "quillmoor balance: --levels must lie within the campaign levels 1 … 32, not '33-40' (the endless level 40 is always played)" },
        { ["balance", "--seeds", "2", "--levels", "0-3"], "quillmoor balance: --levels must lie within the campaign levels 1 … 32, not '0-3' (the endless level 40 is always played)" },
        { ["balance", "--seeds", "2", "--levels", "1-2-3"], "quillmoor balance: --levels must be A-B (two level numbers) or N, not '1-2-3'" },
        { ["balance", "--seeds", "2", "--levels", "1-99999999999"], "quillmoor balance: --levels must be A-B (two level numbers) or N, not '1-99999999999'" },
        { ["balance", "--seeds", "2", "--levels", "one"], "quillmoor balance: --levels must be A-B (two level numbers) or N, not 'one'" },
        { ["balance", "--seeds", "2", "--levels", "3-\u001b[2J"], "quillmoor balance: --levels must be A-B (two level numbers) or N, not '3-\\u001B[2J'" },
        { ["balance", "--seeds", "2", "--bogus"], "quillmoor balance: unknown option --bogus for 'balance'" },
        { ["balance", "--seeds", "2", "--out"], "quillmoor balance: option --out needs a value" },
        { ["balance", "--seeds", "2", "--out", "ROOT/a-file"], "quillmoor balance: --out 'ROOT/a-file' is a file; name a folder" },
        { ["balance", "--seeds", "2", "--out", "ROOT/a-file/below"], "quillmoor balance: --out 'ROOT/a-file/below': the folder cannot be made" },
    };

    /// <summary>
    /// The rows are static and cannot know the root of a test instance, so they write ROOT. It is
    /// swapped for the real path in the arguments and back again in the output before comparing. In
    /// the rows, 99999999999 does not fit an int and is refused as no level number rather than as
    /// out of range, and the escape character is shown as text instead of reaching the terminal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_is_refused_in_one_line_before_any_run(string[] args, string message)
    {
        var stderr = new StringWriter();
        var code = Commands.Run(args.Select(a => a.Replace("ROOT", root, StringComparison.Ordinal)).ToArray(), new StringWriter(), stderr);
        Assert.Equal(Commands.BadUsage, code);
        // Single fails on a second line, so neither a usage text nor a stack trace may follow the
        // message.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)).Replace(root, "ROOT", StringComparison.Ordinal);
        Assert.StartsWith(message, line);
        // A refused command must leave no output folder or file behind in the root.
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(root).Select(p => Path.GetFileName(p)).ToArray());
    }

    [Fact]
    public void The_usage_names_the_time_caps()
    {
        // Asking for help is a success and prints to stdout, unlike a refused command line.
        var stdout = new StringWriter();
        Assert.Equal(Commands.Ok, Commands.Run(["balance", "--help"], stdout, new StringWriter()));
        var help = stdout.ToString();
        Assert.Contains("--endless-seconds", help);
        Assert.Contains("an endless run after 600 s", help);
    }
}
