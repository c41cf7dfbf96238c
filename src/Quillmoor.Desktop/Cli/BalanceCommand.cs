/*
 * Defines the balance command and runs it: many autopilot games, summed up as CSV, Markdown and a
 * chart. Create declares the options, and its action turns them into a BalancePlan, prepares the
 * output folder and calls Run. Run plays the plan through BalanceRuns.PlayAll, builds
 * BalanceTables from the runs, then writes the files and prints the Markdown. Bad arguments are
 * raised as UsageException before any level is played. Failed runs are reported at the end, after
 * the results of the others have been written.
 */
using System.CommandLine;
using System.Globalization;
using Quillmoor.Desktop.Balance;
using Quillmoor.Desktop.Window;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Desktop.Cli;

/// <summary>`quillmoor balance`: every level played by the autopilot over many seeds, as tables and a chart.</summary>
public static class BalanceCommand
{
    /// <summary>
    /// The three names are used both in the help text and when writing, so the two stay in step.
    /// </summary>
    public const string CsvFile = "balance.csv";
    public const string MarkdownFile = "balance.md";
    public const string ChartFile = "balance.png";

    public static Command Create()
    {
        var command = new Command("balance", $"""
            Let the autopilot play every campaign level (1 … {SceneNames.CampaignLevels}, or A … B) once for each
            seed 1 … N, and the endless level {GameManagerBehavior.EndlessLevel} for the same seeds, headless and in
            parallel over the cores, each run in a world of its own. Writes into DIR {CsvFile} and
            {MarkdownFile} (per level: runs, win rate, median duration, kills, score and ship hits,
            and the busiest step over the seeds; per endless seed: the outcome, the wave reached,
            the score and the duration) and {ChartFile} (win rate and median duration per level),
            then prints the Markdown. Levels without content are marked and not played.
            A campaign run stops after {BalancePlan.DefaultLevelSeconds:0} s of game time and an endless run after {BalancePlan.DefaultEndlessSeconds:0} s
            (it would go on for as long as the bot survives), unless --max-seconds or
            --endless-seconds say otherwise: either counts as a timeout. Progress goes to stderr.
            """);
        // The only required option, which is why the action reads its Value without a fallback.
        // The others come back null when not given and take their defaults there.
        var seeds = Commands.Whole("--seeds", 1, 10_000, "N", "seeds to play each level with: 1 … N", required: true);
        var levels = Commands.Text("--levels", "A-B", $"campaign levels to play, A … B within 1 … {SceneNames.CampaignLevels} (default 1-{SceneNames.CampaignLevels}); a single N is N-N");
        var output = Commands.Text("--out", "DIR", "folder to write the tables and the chart into, made if missing (default: the current folder)");
        var maxSeconds = Commands.Whole("--max-seconds", 1, 1_000_000, "T", $"the most game seconds of a campaign run (default {BalancePlan.DefaultLevelSeconds:0})");
        var endlessSeconds = Commands.Whole("--endless-seconds", 1, 1_000_000, "T", $"the most game seconds of an endless run (default {BalancePlan.DefaultEndlessSeconds:0})");
        var jobs = Commands.Whole("--jobs", 1, 1024, "J", "runs at once (default: the number of cores)");
        // An option has to be added to the command to be parsed at all, so a new one belongs in
        // this list too.
        foreach (var o in new Option[] { seeds, levels, output, maxSeconds, endlessSeconds, jobs }) command.Add(o);
        // The cast picks the SetAction overload whose returned int becomes the exit status.
        command.SetAction((Func<ParseResult, int>)(r =>
        {
            var (first, last) = r.GetValue(levels) is { } range ? ParseLevels(range) : (1, SceneNames.CampaignLevels);
            var plan = new BalancePlan(first, last, r.GetValue(seeds)!.Value,
                r.GetValue(maxSeconds) ?? BalancePlan.DefaultLevelSeconds, r.GetValue(endlessSeconds) ?? BalancePlan.DefaultEndlessSeconds,
                r.GetValue(jobs) ?? Environment.ProcessorCount);
            // Made after the plan, so a bad --levels is refused before any folder is created.
            var folder = CheckFolder(r.GetValue(output) ?? ".");
            return Run(plan, folder, r.InvocationConfiguration.Output ?? Console.Out, r.InvocationConfiguration.Error ?? Console.Error);
        }));
        return command;
    }

    /// <summary>"A-B" (or "N") as the first and last campaign level; anything else is a usage error.</summary>
    public static (int First, int Last) ParseLevels(string text)
    {
        // "2-5" gives two parts. "7" gives one, which parts[0] and parts[^1] both read, so it
        // means 7 to 7. "-3" gives an empty first part, which IsNumber refuses.
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2 || !parts.All(IsNumber))
            throw new UsageException($"--levels must be A-B (two level numbers) or N, not '{UserText.Echo(text)}'");
        var first = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var last = int.Parse(parts[^1], CultureInfo.InvariantCulture);
        // Testing the lower end of first and the upper end of last is enough: once the next check
        // has made sure that first is not above last, both lie in the range.
        if (first < 1 || last > SceneNames.CampaignLevels)
            throw new UsageException($"--levels must lie within the campaign levels 1 … {SceneNames.CampaignLevels}, not '{UserText.Echo(text)}' (the endless level {GameManagerBehavior.EndlessLevel} is always played)");
        if (first > last)
            throw new UsageException($"--levels must run from the lower level to the higher, not '{UserText.Echo(text)}'");
        return (first, last);

        // At most two digits keeps the parse clear of overflow; the range check does the rest.
        static bool IsNumber(string s) => s.Length is >= 1 and <= 2 && s.All(char.IsAsciiDigit);
    }

    /// <summary>The output folder, made now, before any run, so a bad one is said at once instead of after the work.</summary>
    private static string CheckFolder(string dir)
    {
        string full;
        // Made absolute here, so the messages and the closing line of Run show the full folder.
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--out '{UserText.Echo(dir)}' is not a usable path");
        }
        // Tested ahead of CreateDirectory to give a clearer message. A folder that already exists
        // is accepted, as CreateDirectory then does nothing.
        if (File.Exists(full)) throw new UsageException($"--out '{UserText.Echo(dir)}' is a file; name a folder");
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--out '{UserText.Echo(dir)}': the folder cannot be made ({UserText.Echo(e.Message)})");
        }
        return full;
    }

    /// <summary>Whether level <paramref name="level"/> has content to play, and if not, why.</summary>
    public static LevelStatus StatusOf(int level) =>
        CampaignLevels.HasContent(level) ? LevelStatus.Played
        : CampaignLevels.Rejected.ContainsKey(level) ? LevelStatus.Rejected
        : LevelStatus.NoContent;

    /// <summary>
    /// Joins the real level check and the real player to the overload below, which takes both as
    /// functions and so can run with others in their place.
    /// </summary>
    public static int Run(BalancePlan plan, string folder, TextWriter stdout, TextWriter stderr) =>
        Run(plan, folder, stdout, stderr, StatusOf, BalanceRuns.Play);

    /// <summary>Plays the plan with <paramref name="play"/>, writes the three files and prints the Markdown.</summary>
    public static int Run(BalancePlan plan, string folder, TextWriter stdout, TextWriter stderr,
        Func<int, LevelStatus> status, Func<int, int, float, BalanceRun> play)
    {
        var progress = BalanceProgress.Start(stderr);
        // Levels whose status is not Played are left out of the runs; the tables get the same
        // status function, so they can still mark them.
        var runs = BalanceRuns.PlayAll(plan, level => status(level) == LevelStatus.Played, play, progress.Report);
        var tables = new BalanceTables(plan, runs, status);
        // The Markdown and the chart are made before the first write, so the table can be printed
        // even if the folder turns out not to be writable.
        var markdown = tables.ToMarkdown();
        var chart = BalanceChart.Draw(tables);
        // The encoder's notices would land in the middle of the printed table.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        try
        {
            File.WriteAllText(Path.Combine(folder, CsvFile), tables.ToCsv());
            File.WriteAllText(Path.Combine(folder, MarkdownFile), markdown);
            // Save reports an encoding failure by returning false. Throwing an IOException sends
            // that case through the same handler as a failed write.
            if (!ImageFiles.Save(chart.Pixels, chart.Width, chart.Height, Path.Combine(folder, ChartFile)))
                throw new IOException($"the chart could not be encoded as {ChartFile}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quillmoor balance: cannot write into '{UserText.Echo(folder)}': {UserText.Echo(e.Message)}");
            // The results of a long run are still printed when they cannot be stored; only the
            // exit status tells of the failure.
            stdout.Write(markdown);
            return Commands.Failed;
        }
        stdout.Write(markdown);
        stdout.WriteLine();
        stdout.WriteLine($"wrote {Path.Combine(folder, CsvFile)}, {MarkdownFile} and {ChartFile}");

        // A hook that threw was skipped by the engine and the run went on: say so, once per message.
        foreach (var line in runs.SelectMany(r => r.Errors.Select(e => (r.Level, r.Seed, Message: e))).GroupBy(x => x.Message).Take(10))
            stderr.WriteLine($"quillmoor balance: level {line.First().Level} seed {line.First().Seed} logged an error ({line.Count()} times over the runs): {UserText.Echo(line.Key)}");
        // The errors listed above do not change the exit status. A run that failed does, even
        // though the files have been written and the table printed by now.
        if (tables.Failures.Count == 0) return Commands.Ok;
        foreach (var f in tables.Failures)
            stderr.WriteLine($"quillmoor balance: level {f.Level} seed {f.Seed} failed: {UserText.Echo(f.Failure!)}");
        return Commands.Failed;
    }
}
