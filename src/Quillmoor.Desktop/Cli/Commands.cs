/*
 * Turns the process arguments into one run of the game and an exit code. Build makes the command
 * tree, where each option carries its own parser, and Run either prints a parse error as one line
 * or invokes the chosen command's action. An action checks how the options combine, throws
 * UsageException when they do not, and passes plain values on to Sim, Shot, Play or a runner in
 * another class. Those three open the store, make the services on it and give both to a world. The
 * class holds no state of its own; the option objects live in the closures of the actions that
 * read them.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Storage;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Sounds;

namespace Quillmoor.Desktop.Cli;

/// <summary>
/// The command line: play (no subcommand), sim, shot, sounds, art, balance, replay. Each run goes the same way:
/// the arguments are parsed and checked, the scene name is checked against the game's list, the
/// data folder is opened, then the services are made once and one world is built on them.
/// </summary>
public static class Commands
{
    /// <summary>
    /// The exit codes. BadUsage covers a parse error as well as a UsageException thrown later by an
    /// action; Failed is for a run that was asked for correctly but could not be carried out, such
    /// as a locked data folder, a window that will not open or a step-cost file that cannot be
    /// written.
    /// </summary>
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    /// <summary>
    /// Shown by Play and Shot when the store they opened is not persistent. A shot without
    /// --data-dir has no store at all and so gets no notice.
    /// </summary>
    public const string NotSavingNotice = "Progress is not being saved: the data folder cannot be written";

    /// <summary>
    /// Returns the exit code instead of ending the process, and writes to the writers it is given,
    /// so a caller can run a command line and read what it printed. Exceptions other than the three
    /// caught below go up to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var root = Build();
        var parsed = root.Parse(args);
        // Help, completions and diagrams are the library's; a parse error is said in our one line.
        if (parsed.Action is ParseErrorAction)
        {
            // For example, `sim --foo` gives "quillmoor sim: unknown option --foo for 'sim' (see
            // quillmoor sim --help)" and exit code 2, and no action runs.
            stderr.WriteLine($"{Prefix(parsed)}: {Describe(parsed)}");
            return BadUsage;
        }
        try
        {
            // The library's own exception handler is switched off because it would swallow the
            // exceptions that the catches below turn into messages and exit codes. The
            // configuration also carries both writers to the actions, which read them back from
            // the parse result.
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            // Same shape and exit code as a parse error, so the user cannot tell whether a parser
            // or an action refused the input.
            stderr.WriteLine($"{Prefix(parsed)}: {e.Message}");
            return BadUsage;
        }
        catch (StoreLockedException e)
        {
            // Play catches this exception itself in OpenOrSayWhyNot; here it arrives from runs
            // that open the store directly, such as Sim and Shot.
            stderr.WriteLine("quillmoor: " + e.Message);
            return Failed;
        }
        catch (WindowOpenException e)
        {
            stderr.WriteLine("quillmoor: cannot open a window: " + e.Message);
            return Failed;
        }
    }

    // ---- the commands --------------------------------------------------------------------------

    private static RootCommand Build()
    {
        var root = new RootCommand("""
            Quillmoor — a portrait vertical shoot-'em-up. With no command the game opens in a window.

            Controls: drag the ship with the left mouse button (or move it with the arrow keys or
            WASD); Escape is the back key; F11 toggles fullscreen.
            """);
        // The play options go on the root and again on `play`, so `quillmoor --bot` and `quillmoor
        // play --bot` do the same thing.
        AddPlay(root);
        var play = new Command("play", "Open the game in a window (540 × 960 at start, resizable, letterboxed).");
        AddPlay(play);
        root.Add(play);
        root.Add(SimCommand());
        root.Add(ShotCommand());
        root.Add(OutCommand("sounds", SoundsCommand.Description, "folder to write the WAV files into", SoundsCommand.Run));
        root.Add(OutCommand("art", ArtCommand.Description, "folder to write the pictures into", ArtCommand.Run));
        root.Add(BalanceCommand.Create());
        root.Add(ReplayCommand.Create());
        return root;
    }

    /// <summary>
    /// Makes a new set of option objects on each call, and the action reads exactly the set made
    /// with it. Sharing one set between the two commands would also work only as long as both
    /// actions looked up the same objects.
    /// </summary>
    private static void AddPlay(Command command)
    {
        var scene = Text("--scene", "NAME", "scene to open instead of the first one");
        var dataDir = Text("--data-dir", "DIR", "folder of the saved state (default: Quillmoor in the user's data folder)");
        var seed = Whole("--seed", int.MinValue, int.MaxValue, "S", "seed of the game's random source (default: from the clock)");
        var verbose = Switch("--verbose", "write debug lines to the log as well");
        var bot = Switch("--bot", "let the autopilot fly the ship (a demonstration)");
        var frameLog = FrameLogOption();
        var host = HostOption();
        var density = DensityOption();
        foreach (var o in new Option[] { scene, dataDir, seed, verbose, bot, frameLog, host, density }) command.Add(o);
        var promo = PromoOptions(command);
        // The cast picks the SetAction overload whose result becomes the exit code.
        command.SetAction((Func<ParseResult, int>)(r =>
        {
            // The checks in this action all come before Play is called, so refused input ends the
            // run before a store is opened or a window appears.
            var promoUrls = promo(r);
            var sceneName = r.GetValue(scene) is { } s ? CheckScene(s) : GameSetup.FirstScene;
            var frameLogPath = r.GetValue(frameLog) is { } f ? OutputFile.Check("frame-log", f) : null;
            var log = new ConsoleLog(r.GetValue(verbose) ? LogLevel.Debug : LogLevel.Info);
            // An option that was not typed reads as null, not 0, so `--seed 0` is kept as 0 and
            // only a missing seed falls back to the clock. The other commands fall back to seed 1,
            // which makes their runs repeatable.
            return Play(sceneName, r.GetValue(dataDir) ?? DataFolder.Default(), r.GetValue(seed) ?? Environment.TickCount,
                r.GetValue(bot), frameLogPath, log, r.InvocationConfiguration.Error, promoUrls, r.GetValue(host), r.GetValue(density));
        }));
    }

    /// <summary>
    /// The action has two branches: --campaign hands over to CampaignSim and returns, and the rest
    /// of the action settles one scene and a number of steps for Sim. Rules that hold between
    /// options are checked in the action, since a parser sees only its own value.
    /// </summary>
    private static Command SimCommand()
    {
        var command = new Command("sim", """
            Run a scene headless for N fixed steps of 1/60 s and report what happened and what a
            step cost (timed after a short warm-up). With --bot the autopilot plays the level
            through the keys, until it is won or lost, or the game time or the frames run out; the
            report then adds the outcome ("victory", "defeat" or "timeout"), the waves cleared and
            the kills. A scene with the promotion panel reports it ("promo"); given --probe-url or
            --promo-server, the run fetches for real and its steps keep to real time (60 a second).
            """ + "\n\n" + CampaignSim.Usage);
        var scene = Text("--scene", "NAME", "scene to run");
        // The parser lets 1 to 40 through as one range; the action then refuses the gap from 33 to
        // 39.
        var level = Whole("--level", 1, 40, "N", "the level scene of campaign level N (1 … 32), or 40 for endless");
        var frames = Whole("--frames", 1, 10_000_000, "N", "steps to run (with --bot the most steps to run)");
        var bot = Switch("--bot", "let the autopilot play");
        var maxSeconds = Whole("--max-seconds", 1, 1_000_000, "T", "with --bot: the most game seconds to play (default 900)");
        var phases = Switch("--phases", "also report the time of each phase of the step (\"phaseMicros\")");
        var seed = Whole("--seed", int.MinValue, int.MaxValue, "S", "seed of the random source (default 1), so runs repeat exactly");
        var dataDir = Text("--data-dir", "DIR", "use the saved state in DIR (default: an empty in-memory store)");
        var json = Switch("--json", "print one JSON object instead of a line of text");
        var campaign = Switch("--campaign", "with --bot: play the campaign from the main menu through the screens (see above)");
        var levels = Whole("--levels", 1, Game.Scenes.SceneNames.CampaignLevels, "K", "with --campaign: play up to campaign level K");
        var host = HostOption();
        var rewards = Choice("--rewards", ["grant", "deny"], "how the host answers a rewarded-ad request: pay it at once or never (default deny)");
        var press = PressOption();
        var stepCosts = Text("--step-costs", "FILE", "write each step's cost, one a line: its number, the µs and \"warm-up\" for the steps not counted");
        foreach (var o in new Option[] { scene, level, frames, bot, maxSeconds, phases, seed, dataDir, json, campaign, levels, host, rewards, press, stepCosts }) command.Add(o);
        var pattern = PatternOption(command);
        var promo = PromoOptions(command);
        command.SetAction((Func<ParseResult, int>)(r =>
        {
            var promoUrls = promo(r);
            var levelNumber = r.GetValue(level);
            var sceneOption = r.GetValue(scene);
            var withBot = r.GetValue(bot);
            if (r.GetValue(campaign))
            {
                if (!withBot) throw new UsageException("--campaign needs --bot");
                // A value option counts as given when it is not null, a switch when it is true. An
                // option added to this command that the campaign cannot use needs a test here too.
                if (levelNumber != null || sceneOption != null || r.GetValue(frames) != null || r.GetValue(maxSeconds) != null || r.GetValue(phases) || r.GetValue(pattern) != null
                    || r.GetValue(stepCosts) != null)
                    throw new UsageException("--campaign takes only --levels, --seed, --data-dir and --json");
                var upTo = r.GetValue(levels) ?? throw new UsageException("--campaign needs --levels K");
                return CampaignSim.Run(upTo, r.GetValue(seed) ?? 1, r.GetValue(dataDir), r.GetValue(json), r.InvocationConfiguration.Output ?? Console.Out);
            }
            // Reached only without --campaign, so --levels is refused here rather than silently
            // ignored.
            if (r.GetValue(levels) != null) throw new UsageException("--levels goes with --campaign");
            if (levelNumber != null && sceneOption != null) throw new UsageException("give --scene or --level, not both");
            // A missing level is null, which does not match the pattern, so it passes. 33 is
            // refused, while 32 and 40 go on.
            if (levelNumber is > 32 and not 40) throw new UsageException($"--level must be a campaign level 1 … 32 or 40 (endless), not {levelNumber}");
            // At this point at most one of the two is set. A level number is turned into its scene
            // name and then takes the same path through CheckScene as a typed name, so a level
            // without content is refused either way.
            var sceneArg = sceneOption ?? (levelNumber != null ? Game.Scenes.SceneNames.Level(levelNumber.Value) : throw new UsageException("option --scene (or --level) is required"));
            // With the autopilot the step limit defaults to the option's own maximum, leaving the
            // time limit to end an undecided run: the default 900 s is 54,000 steps at 60 a
            // second. Only above about 166,666 s would 10,000,000 steps run out first.
            var frameCount = r.GetValue(frames) ?? (withBot ? 10_000_000 : throw new UsageException("option --frames is required"));
            // CheckScene has to run first, because WithPattern compares the name exactly and needs
            // it in the game's own spelling.
            var sceneName = WithPattern(CheckScene(sceneArg), r.GetValue(pattern));
            var presses = r.GetValue(press) ?? [];
            if (withBot && presses.Count > 0) throw new UsageException("--press goes without --bot (the autopilot plays on its own)");
            // Checked before the run, not when the file is written, so that a long simulation is
            // not spent on a path that is refused.
            var costsPath = r.GetValue(stepCosts) is { } c ? OutputFile.Check("step-costs", c) : null;
            var log = new ConsoleLog(LogLevel.Warning);
            // Missing options read as null: null is not "none", so the desktop helper is on by
            // default, and null is not "grant", so rewards are denied by default.
            var hostHelper = new DesktopHost(log, r.GetValue(host) != "none", r.GetValue(rewards) == "grant" ? HostRewards.Grant : HostRewards.Deny);
            return Sim(sceneName, frameCount, withBot, r.GetValue(maxSeconds) ?? 900, r.GetValue(seed) ?? 1, r.GetValue(dataDir),
                r.GetValue(json), r.GetValue(phases), r.InvocationConfiguration.Output ?? Console.Out, promoUrls, log, hostHelper, presses, costsPath,
                r.InvocationConfiguration.Error ?? Console.Error);
        }));
        return command;
    }

    /// <summary>
    /// Scene, frames and output are marked required, so the parser reports a missing one and the
    /// action can read them without a null check.
    /// </summary>
    private static Command ShotCommand()
    {
        var command = new Command("shot", """
            Open the real window, run N frames of a scene (one step per frame) and write a PNG of
            the whole window, letterbox bars included. With --bot the autopilot plays meanwhile.
            """);
        var scene = Text("--scene", "NAME", "scene to show", required: true);
        var frames = Whole("--frames", 1, 100_000, "N", "frames to run before the picture", required: true);
        var output = Text("--out", "FILE.png", "where to write the picture", required: true);
        var width = Whole("--width", 100, 8192, "W", "window width in pixels (default 540)");
        var height = Whole("--height", 100, 8192, "H", "window height in pixels (default 960)");
        var seed = Whole("--seed", int.MinValue, int.MaxValue, "S", "seed of the random source (default 1)");
        var dataDir = Text("--data-dir", "DIR", "use the saved state in DIR (default: an empty in-memory store)");
        var bot = Switch("--bot", "let the autopilot play meanwhile");
        var frameLog = FrameLogOption();
        var host = HostOption();
        var density = DensityOption();
        foreach (var o in new Option[] { scene, frames, output, width, height, seed, dataDir, bot, frameLog, host, density }) command.Add(o);
        var pattern = PatternOption(command);
        var promo = PromoOptions(command);
        command.SetAction((Func<ParseResult, int>)(r =>
        {
            var promoUrls = promo(r);
            var path = r.GetValue(output)!;
            // The ending is compared without regard to case: `a.PNG` passes and `a.jpg` is
            // refused. This happens before OutputFile.Check and before a window is opened.
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--out must name a .png file, not '{UserText.Echo(path)}'");
            var picture = OutputFile.Check("out", path);
            var frameLogPath = r.GetValue(frameLog) is { } f ? OutputFile.Check("frame-log", f) : null;
            var sceneName = WithPattern(CheckScene(r.GetValue(scene)!), r.GetValue(pattern));
            return Shot(sceneName, r.GetValue(frames)!.Value, picture, r.GetValue(width) ?? 540, r.GetValue(height) ?? 960,
                r.GetValue(seed) ?? 1, r.GetValue(dataDir), r.GetValue(bot), frameLogPath, r.InvocationConfiguration.Error ?? Console.Error, promoUrls, r.GetValue(host), r.GetValue(density));
        }));
        return command;
    }

    /// <summary>
    /// Shared by `sounds` and `art`, which differ only in their texts and in the function they run.
    /// That function gets the folder as typed and its result is the exit code.
    /// </summary>
    private static Command OutCommand(string name, string description, string outDescription, Func<string, TextWriter, int> run)
    {
        var command = new Command(name, description);
        var output = Text("--out", "DIR", outDescription, required: true);
        command.Add(output);
        command.SetAction((Func<ParseResult, int>)(r => run(r.GetValue(output)!, r.InvocationConfiguration.Output ?? Console.Out)));
        return command;
    }

    // ---- options ---------------------------------------------------------------------------------

    private static Option<string?> HostOption() =>
        Choice("--host", ["desktop", "none"], "the host's helper: the desktop's own (reward cards, default), or none, as a phone app without one (nothing is paid)");

    /// <summary>A word from a fixed list; anything else is refused with the value echoed safely.</summary>
    private static Option<string?> Choice(string name, string[] words, string description) =>
        new(name)
        {
            Description = description,
            HelpName = string.Join("|", words),
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = r =>
            {
                // Null means either that there was no value or that ValueOf has already recorded
                // an error, so no second error is added here.
                if (ValueOf(r, name) is not { } s) return null;
                // The comparison is exact, so `Desktop` is refused where `desktop` is accepted.
                // The actions compare with the same lower-case words.
                if (words.Contains(s, StringComparer.Ordinal)) return s;
                r.AddError($"option {name} must be one of {string.Join(", ", words)}, not '{UserText.Echo(s)}'");
                return null;
            },
        };

    /// <summary>--press BUTTON@STEP, as often as wanted: the button clicked before that step.</summary>
    private static Option<List<(string Button, int Step)>?> PressOption() =>
        new("--press")
        {
            Description = "click the active button named BUTTON before step STEP (0 is the first); may be given again",
            HelpName = "BUTTON@STEP",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r =>
            {
                // Collects the presses in the order typed. One bad entry drops the whole list, as
                // the error stops the command from running anyway.
                var list = new List<(string, int)>();
                foreach (var token in r.Tokens)
                {
                    var s = token.Value;
                    // The last @ separates name and step, so a button's name may contain one:
                    // `a@b@12` is button `a@b` at step 12.
                    var at = s.LastIndexOf('@');
                    // ValueOf looks at one token only, so this option, which can be repeated,
                    // makes the same test for each token. The message must keep its ending, which
                    // Describe looks for.
                    if (s.StartsWith("--", StringComparison.Ordinal)) { r.AddError("option --press needs a value"); return null; }
                    // `at > 0` demands a name of at least one character. NumberStyles.None allows
                    // digits only, so `Fire@0` is accepted while `Fire@-1`, `Fire@ 3` and a step
                    // too large for an int get the error below.
                    if (at > 0 && int.TryParse(s.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var step))
                        list.Add((s[..at], step));
                    else
                    {
                        r.AddError($"option --press must be BUTTON@STEP (a button's name, then a step number), not '{UserText.Echo(s)}'");
                        return null;
                    }
                }
                return list;
            },
        };

    /// <summary>The canvas's pixel density for the run, 1 … 4 (default: the screen's, or the environment's).</summary>
    private static Option<float?> DensityOption() =>
        new("--dpi-scale")
        {
            Description = $"draw the canvas and its text at this many pixels per canvas unit, 1 to {Window.WindowHost.LargestDensity} (default: the screen's, or {Window.WindowHost.DensityVariable})",
            HelpName = "D",
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = r =>
            {
                if (ValueOf(r, "--dpi-scale") is not { } s) return null;
                // The invariant culture makes `1.5` valid on every machine and `1,5` invalid. NaN
                // parses as a float but fails both comparisons, and infinity fails the upper one,
                // so neither reaches the window.
                if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 1f && d <= Window.WindowHost.LargestDensity) return d;
                r.AddError($"option --dpi-scale must be a number from 1 to {Window.WindowHost.LargestDensity}, not '{UserText.Echo(s)}'");
                return null;
            },
        };

    /// <summary>
    /// The help text quotes FrameLog.Header, so the columns it names follow that constant. Play and
    /// Shot each call this for an option object of their own.
    /// </summary>
    private static Option<string?> FrameLogOption() =>
        Text("--frame-log", "FILE", "write a CSV line per drawn frame: " + FrameLog.Header);

    /// <summary>
    /// Takes the value as it was typed, apart from the refusal in ValueOf. Whether a path, name or
    /// address is usable is checked by the action or the run.
    /// </summary>
    internal static Option<string?> Text(string name, string helpName, string description, bool required = false) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ExactlyOne,
            Required = required,
            CustomParser = r => ValueOf(r, name),
        };

    /// <summary>
    /// The value typed after an option. The parser would take a following option as the value
    /// ("--data-dir --scene Main" making a folder named "--scene"); that is refused instead.
    /// </summary>
    private static string? ValueOf(ArgumentResult r, string name)
    {
        // No error is added here: the library's arity check reports the missing value, and
        // Describe words it.
        if (r.Tokens.Count == 0) return null;
        var s = r.Tokens[^1].Value;
        // Only a double dash is refused, so negative numbers get through: `--seed -5` is -5. A
        // folder whose name begins with two dashes can still be given as `./--name`.
        if (!s.StartsWith("--", StringComparison.Ordinal)) return s;
        // Describe recognises this message by its ending " needs a value"; change the two
        // together.
        r.AddError($"option {name} needs a value");
        return null;
    }

    /// <summary>
    /// With an arity of zero the switch does not take the next word: in `--bot true` the `true` is
    /// left over and reported as an unexpected argument. A switch that was not typed reads as
    /// false.
    /// </summary>
    private static Option<bool> Switch(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A whole number in a range; anything else is refused with the value echoed safely.</summary>
    internal static Option<int?> Whole(string name, int min, int max, string helpName, string description, bool required = false) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ExactlyOne,
            Required = required,
            CustomParser = r =>
            {
                if (ValueOf(r, name) is not { } s) return null;
                // Both ends of the range are allowed. TryParse returns false on overflow, so
                // `99999999999` gets the same message as a number outside the range. For `--frames
                // 0` with a minimum of 1 the line reads "option --frames must be a whole number
                // from 1 to 10000000, not '0'".
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
                r.AddError($"option {name} must be a whole number from {min} to {max}, not '{UserText.Echo(s)}'");
                return null;
            },
        };

    /// <summary>
    /// Names the command the parser had reached when it stopped, so a mistyped command name is
    /// reported under plain "quillmoor".
    /// </summary>
    private static string Prefix(ParseResult parsed) =>
        parsed.CommandResult.Command is RootCommand ? "quillmoor" : "quillmoor " + parsed.CommandResult.Command.Name;

    /// <summary>The first thing wrong with the command line, in one line, with what the user typed echoed safely.</summary>
    private static string Describe(ParseResult parsed)
    {
        var command = parsed.CommandResult.Command;
        // Empty for the root command; the length tests below use this to choose the wording.
        var name = command is RootCommand ? "" : command.Name;
        // An option with nothing after it comes first: what follows it is then left over.
        foreach (var error in parsed.Errors)
        {
            // Matches an option typed without a value, as in `sim --scene`. Switches do not match
            // because their minimum is 0, and neither does a required option left out altogether,
            // which has no identifier token and falls through to the library's message.
            if (error.SymbolResult is OptionResult { Tokens.Count: 0, IdentifierToken: { } id, Option.Arity.MinimumNumberOfValues: > 0 })
                return $"option {UserText.Echo(id.Value)} needs a value";
            // Looked for before the unmatched tokens because of cases like `--data-dir --scene
            // Main`: the parser takes `--scene` as the folder and leaves `Main` over, and a
            // complaint about `Main` would hide the real mistake.
            if (error.SymbolResult is OptionResult or ArgumentResult && error.Message.EndsWith(" needs a value", StringComparison.Ordinal))
                return error.Message;
        }
        if (parsed.UnmatchedTokens.Count > 0)
        {
            // Only the first leftover token is reported, which keeps the message to one line.
            var token = parsed.UnmatchedTokens[0];
            if (token.StartsWith('-'))
            {
                // Cuts off an attached value, so `--foo=bar` is reported as `--foo`.
                var eq = token.IndexOf('=');
                var option = UserText.Echo(eq > 0 ? token[..eq] : token);
                return name.Length > 0
                    ? $"unknown option {option} for '{name}' (see quillmoor {name} --help)"
                    : $"unknown option {option} (see quillmoor --help)";
            }
            // A leftover word counts as a mistyped command only when it is the first thing on the
            // line: `quillmoor simm` lists the commands, while in `quillmoor --bot simm` the word
            // is an unexpected argument.
            if (name.Length == 0 && parsed.Tokens.Count > 0 && parsed.Tokens[0].Value == token)
                return $"unknown command '{UserText.Echo(token)}' (commands: {string.Join(", ", CommandNames(command))}; see quillmoor --help)";
            return $"unexpected argument '{UserText.Echo(token)}'";
        }
        // The library's own messages can quote what was typed (a response file's name, say).
        return parsed.Errors.Count > 0 ? UserText.Echo(parsed.Errors[0].Message) : "bad command line";
    }

    /// <summary>
    /// Read from the tree itself, so a command added in Build appears in the error message without
    /// a second list to maintain.
    /// </summary>
    private static IEnumerable<string> CommandNames(Command root) => root.Subcommands.Select(static c => c.Name);

    /// <summary>
    /// The scene's name as the game spells it, refused when unknown or a level without content
    /// yet. No world is built for this, and it runs before the data folder is opened, so a bad
    /// name creates and locks nothing.
    /// </summary>
    private static string CheckScene(string sceneArg)
    {
        // ResolveScene returns null for a name it does not know. The result, not the typed text,
        // is used from here on, since later code compares scene names exactly.
        var scene = GameSetup.ResolveScene(sceneArg)
            ?? throw new UsageException($"unknown scene '{UserText.Echo(sceneArg)}' (scenes: {string.Join(", ", GameSetup.SceneNames)})");
        if (Game.Scenes.LevelScene.LevelWithoutContent(scene) is { } level)
            throw new UsageException($"level {level} has no content yet");
        return scene;
    }

    /// <summary>The pattern gallery's --pattern option, added to <paramref name="command"/>.</summary>
    private static Option<int?> PatternOption(Command command)
    {
        // The limits come from BossPatterns, so the parser has already refused a number outside
        // them by the time WithPattern sees it.
        var pattern = Whole("--pattern", Game.Enemies.BossPatterns.FirstPattern, Game.Enemies.BossPatterns.LastPattern, "N",
            $"with --scene {Game.Scenes.BossPatternsScene.Name}: show boss pattern N alone (default: all of them in turn)");
        command.Add(pattern);
        return pattern;
    }

    /// <summary>The gallery scene of one pattern; --pattern with any other scene is refused.</summary>
    private static string WithPattern(string scene, int? pattern)
    {
        // Without --pattern the scene passes through unchanged, which in the gallery means the
        // patterns in turn.
        if (pattern is not { } n) return scene;
        if (scene != Game.Scenes.BossPatternsScene.Name) throw new UsageException($"--pattern goes with --scene {Game.Scenes.BossPatternsScene.Name}, not '{UserText.Echo(scene)}'");
        return Game.Scenes.BossPatternsScene.NameFor(n);
    }

    /// <summary>The two promotion addresses a run may name; both are checked as http or https addresses.</summary>
    private sealed record PromoUrls(string? Probe, string? Server)
    {
        /// <summary>
        /// One address is enough to make this true. In Sim and Shot it decides whether a real web
        /// client is made; in Sim it also turns the recording off and, without the autopilot, paces
        /// the steps in real time.
        /// </summary>
        public bool Any => Probe != null || Server != null;

        /// <summary>
        /// Called even when no address was given, in which case both values are passed on as null.
        /// The runs call it after the services are attached and before the first scene is loaded.
        /// </summary>
        public void Apply(World world) => Game.Services.PromoSettings.Use(world, Probe, Server);
    }

    /// <summary>Adds --probe-url and --promo-server to <paramref name="command"/>; the reader checks what was given.</summary>
    private static Func<ParseResult, PromoUrls> PromoOptions(Command command)
    {
        var probe = Text("--probe-url", "URL", "address fetched to tell whether the network is up before the promotion list (default: the build's; none: no promotion panel)");
        var server = Text("--promo-server", "URL", "address of the promotion server, whose /adgame.txt is the promotion list (default: the build's; none: no promotion panel)");
        command.Add(probe);
        command.Add(server);
        // Returns a reader instead of values because the options have none until the command line
        // is parsed. Each action calls it first, so a malformed address is the first thing its
        // checks refuse.
        return r => new PromoUrls(WebOption("--probe-url", r.GetValue(probe)), WebOption("--promo-server", r.GetValue(server)));
    }

    private static string? WebOption(string name, string? value)
    {
        // Null means the option was not typed and is passed on as null, which leaves the build's
        // own address in force according to the help text.
        if (value == null || WebAddress.IsOpenable(value)) return value;
        throw new UsageException($"{name} must be an http or https address, not '{UserText.Echo(value)}'");
    }

    /// <summary>The services of a run without a window of its own choosing: the network only when a promotion address was named.</summary>
    private static DesktopServices RunServices(ILog log, FileStore? store, PromoUrls promo, List<IDisposable> owned, DesktopHost host)
    {
        // The purchases, the boards and the shared pictures go in the data folder when there is one to keep them.
        var folder = store is { IsPersistent: true } ? store.Folder : null;
        // On this path nothing is added to `owned`, which tells the caller there is no client to
        // dispose.
        if (!promo.Any) return DesktopServices.Headless(log, store, folder, host);
        var web = new DesktopWebClient(log);
        // The caller owns the client and must dispose it after the run, not here, since the
        // returned services go on using it.
        owned.Add(web);
        // Without --data-dir there is no file store, so an in-memory one takes its place.
        return new DesktopServices(log, store ?? (IKeyValueStore)new MemoryStore(), web, folder, host);
    }

    // ---- the runs --------------------------------------------------------------------------------

    private static int Sim(string scene, int frames, bool bot, int maxSeconds, int seed, string? dataDir, bool json, bool phases, TextWriter stdout,
        PromoUrls promo, ILog log, DesktopHost host, IReadOnlyList<(string Button, int Step)> presses, string? costsPath, TextWriter stderr)
    {
        // A locked folder throws here and is reported by Run. Without a folder the variable is
        // null, which `using` accepts.
        using var store = dataDir == null ? null : FileStore.Open(dataDir, log);
        var owned = new List<IDisposable>();
        var services = RunServices(log, store, promo, owned, host);
        // Declared after the store so that it is disposed first: `using` variables are released in
        // reverse order.
        using var client = owned.Count > 0 ? owned[0] : null;
        // Downloaded icons are decoded by the image library, whose notes would go into the report on stdout.
        if (promo.Any) Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var world = GameSetup.CreateWorld(services.Services, seed);
        services.Attach(world);
        promo.Apply(world);
        // A run that waits on the network would not play the same again, so it is not kept.
        var recording = promo.Any ? null : ReplayRuns.BeginSim(world, store, scene, seed, bot, frames, maxSeconds, host, presses);
        // Comes last in the setup, so the scene loads into a world that already has its services,
        // its promotion addresses and, when one is kept, its recording.
        world.Scenes.LoadNow(scene);
        // RunBot gets no presses because the action has refused --press together with --bot. When
        // a scripted run fetches for real, pacing holds the steps to real time; otherwise they run
        // as fast as they can.
        var report = bot ? SimRunner.RunBot(world, frames, maxSeconds, phases)
            : SimRunner.Run(world, frames, presses, phases, promo.Any ? SimRunner.RealTimePacing() : null);
        // Filled in after the run, when the host has seen all of its events; the rewards are
        // copied into the report.
        report = report with { HostEvents = host.Events, Rewards = [.. host.Delivered] };
        recording?.Save(log);
        stdout.WriteLine(json ? report.ToJson() : report.ToText());
        // The report is already on stdout by now, so a failure to write the costs changes the exit
        // code to Failed but does not lose the result.
        if (costsPath == null) return Ok;
        try
        {
            using var file = new StreamWriter(costsPath);
            report.WriteStepCosts(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Goes to stderr so that stdout holds nothing but the report, which may be a single
            // JSON object read by another program.
            stderr.WriteLine($"quillmoor sim: cannot write the step costs to '{UserText.Echo(costsPath)}': {UserText.Echo(e.Message)}");
            return Failed;
        }
        return Ok;
    }

    private static int Shot(string scene, int frames, string picture, int width, int height, int seed, string? dataDir, bool bot, string? frameLog, TextWriter stderr,
        PromoUrls promo, string? host, float? density = null)
    {
        var log = new ConsoleLog(LogLevel.Warning);
        using var store = dataDir == null ? null : FileStore.Open(dataDir, log);
        var owned = new List<IDisposable>();
        // The same set-up order as in Sim: services, world, attach, promotion addresses.
        // DesktopSession loads the scene, since it is handed the name.
        var services = RunServices(log, store, promo, owned, new DesktopHost(log, host != "none"));
        using var client = owned.Count > 0 ? owned[0] : null;
        var world = GameSetup.CreateWorld(services.Services, seed);
        services.Attach(world);
        promo.Apply(world);
        // The picture shows what a player with this data folder would see.
        var notice = store is { IsPersistent: false } ? NotSavingNotice : null;
        return DesktopSession.Shot(world, services, scene, frames, picture, width, height, log, stderr, bot, notice, frameLog, density);
    }

    /// <summary>
    /// Three things go on at once: the sound bank and the world are built on the thread pool while
    /// this thread opens the store and then the window. The finally block brings them together
    /// again before the store is closed.
    /// </summary>
    private static int Play(string scene, string dataDir, int seed, bool bot, string? frameLog, ILog log, TextWriter? error, PromoUrls promo, string? host, float? density = null)
    {
        var stderr = error ?? Console.Error;
        // The sound bank is synthesised on the thread pool while the store opens and the window
        // comes up; the first scene waits for it only if it is not ready by then.
        var sounds = Task.Run(SoundBank.Build);
        using var store = OpenOrSayWhyNot(dataDir, log, stderr);
        // OpenOrSayWhyNot has already told the user why, so only the exit code is left to give.
        if (store == null) return Failed;
        using var web = new DesktopWebClient(log);
        // The web client is made whether or not an address was named, unlike in Sim and Shot. The
        // folder is null when the store cannot write, so the services are not pointed at a folder
        // that keeps nothing.
        var services = new DesktopServices(log, store, web, store.IsPersistent ? store.Folder : null, new DesktopHost(log, host != "none"));
        // The world (its pictures above all) is built on the thread pool while the window opens;
        // the window asks for it once it is up.
        var building = Task.Run(() =>
        {
            var world = GameSetup.CreateWorld(services.Services, seed, () => GameAudio.From(sounds.Result));
            // A player's first start opens on the first-steps card; the autopilot needs none.
            if (!bot) Game.Menus.FirstSteps.Offer(world);
            services.Attach(world);
            promo.Apply(world);
            return world;
        });
        // Without a usable folder the store has said why it keeps everything in memory.
        if (store.IsPersistent) log.Info($"saved state: {store.FilePath}");
        var notice = store.IsPersistent ? null : NotSavingNotice;
        // A signal before the world is built still ends the game: its first frame sees the quit.
        using var signals = new QuitSignals(() => building.ContinueWith(t => t.Result.Quit(), TaskContinuationOptions.OnlyOnRanToCompletion), () =>
        {
            // This callback touches the log and the store but not the world, so it needs nothing
            // from a game loop that has not stopped. The first callback runs only if the build
            // succeeded, so reading its result there neither waits nor throws.
            log.Warn("the game did not stop after the signal; saving and leaving");
            store.Flush();
        });
        // Saves when the process ends without passing through the finally block. The delegate is
        // kept in a variable because the same one has to be removed below.
        EventHandler onExit = (_, _) => store.Flush();
        AppDomain.CurrentDomain.ProcessExit += onExit;
        try
        {
            // The window's mode, place and size are kept beside the store, when it keeps anything.
            var display = store.IsPersistent ? Window.DisplaySettings.PathIn(store.Folder) : null;
            // GetResult rethrows a failed build's own exception, where Result would wrap it in an
            // AggregateException that the catches in Run do not match.
            return DesktopSession.Play(() => building.GetAwaiter().GetResult(), services, scene, log, stderr, bot, notice, frameLog, display, density);
        }
        finally
        {
            // Removed before the store is disposed, or a later process exit would flush a closed
            // store.
            AppDomain.CurrentDomain.ProcessExit -= onExit;
            // A world no window asked for (no display) is not left writing to a closed store.
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            // WaitOne only waits and does not rethrow a failed build, so it neither replaces an
            // exception already on its way up nor skips this flush. Flushing after the wait
            // includes what the build wrote; the `using` variables are released afterwards, the
            // store last.
            store.Flush();
        }
    }

    /// <summary>The store, or null when another copy holds the folder: said on stderr and, given a display, in a window.</summary>
    private static FileStore? OpenOrSayWhyNot(string dataDir, ILog log, TextWriter stderr)
    {
        try
        {
            return FileStore.Open(dataDir, log);
        }
        catch (StoreLockedException e)
        {
            // The same line Run would print, but caught here so that the refusal window can follow
            // it. Other exceptions from Open are not caught and go up to the caller.
            stderr.WriteLine("quillmoor: " + e.Message);
            DesktopSession.ShowRefusal(e.Message, log);
            return null;
        }
    }
}
