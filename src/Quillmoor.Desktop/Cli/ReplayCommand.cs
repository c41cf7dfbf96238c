/*
 * Builds the replay subcommand, whose action passes the parsed options to Run. Run loads and
 * checks the file, then either plays it headless and prints the report on stdout, or prepares its
 * world and hands it to the window. A ReplayException from loading or playing becomes one line on
 * stderr and the failed exit code.
 */
using System.CommandLine;
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Replays;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Cli;

/// <summary>quillmoor replay FILE [--headless] [--json]: plays a recorded level run again.</summary>
public static class ReplayCommand
{
    public static Command Create()
    {
        var command = new Command("replay", $"""
            Play a recorded level run again, in the window or, with --headless, with no window,
            printing the report sim printed for it. Level runs of sim given a --data-dir, and every
            level played in the window, are kept in the data folder's "{ReplayFolder.Name}" folder (the last {ReplayFolder.Keep}).
            A replay made by another build of the game is refused: it would not play the same.
            """);
        var file = new Argument<string>("FILE") { Description = "the replay file" };
        var headless = new Option<bool>("--headless") { Description = "play it with no window and print the report", Arity = ArgumentArity.Zero };
        var json = new Option<bool>("--json") { Description = "with --headless: print one JSON object instead of a line of text", Arity = ArgumentArity.Zero };
        command.Add(file);
        command.Add(headless);
        command.Add(json);
        command.SetAction((Func<ParseResult, int>)(r =>
        {
            // Only the headless path prints a report, so --json alone would have no effect. This
            // is thrown outside Run's try, so it goes on to the caller.
            if (r.GetValue(json) && !r.GetValue(headless)) throw new UsageException("--json goes with --headless");
            return Run(r.GetValue(file)!, r.GetValue(headless), r.GetValue(json),
                r.InvocationConfiguration.Output ?? Console.Out, r.InvocationConfiguration.Error ?? Console.Error);
        }));
        return command;
    }

    public static int Run(string path, bool headless, bool json, TextWriter stdout, TextWriter stderr)
    {
        var log = new ConsoleLog(LogLevel.Warning);
        try
        {
            var replay = ReplayRuns.Load(path);
            if (headless)
            {
                // Throws when the step count differs from the recorded one (say 900 instead of
                // 1000), so a run that diverged prints no report.
                var report = ReplayRuns.PlayHeadless(replay, log);
                stdout.WriteLine(json ? report.ToJson() : report.ToText());
                return Commands.Ok;
            }
            // The input player can be dropped: Prepare has already attached it to the world's
            // input. Watch calls BeforeLevel itself, just before loading the scene.
            var (world, services, _, _) = ReplayRuns.Prepare(replay, log);
            return DesktopSession.Watch(world, services, replay, log, stderr);
        }
        catch (ReplayException e)
        {
            stderr.WriteLine("quillmoor replay: " + e.Message);
            return Commands.Failed;
        }
    }
}
