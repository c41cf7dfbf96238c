/*
 * Checks replays at two levels. The upper tests record a run with the sim command into a temporary
 * data folder, fetch the one file it left, and play, alter or damage it through the replay
 * command, ReplayRuns or ReplayFile. The lower ones pass InputFrames through InputState into an
 * InputRecorder and compare its tape, or what an InputPlayer makes of it. OnlyReplay requires that
 * the test has recorded exactly one run before.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Replays;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Progress;

namespace Quillmoor.Desktop.Tests.Replays;

/// <summary>Level runs kept as replays, played back with the same outcome; damaged or foreign files refused.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "xrep-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The usage and tape tests never create the folder; the exception for a missing directory
        // is an IOException and ends here.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Calls the command line in-process with its own writers, so exit code, output and errors can
    /// be checked apart.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Commands.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The report without what the machine's speed decides.</summary>
    private static string Outcome(string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        // Remove returns false for a name that is not there, so a timing field that is renamed in
        // the report fails here by name instead of upsetting the comparison later.
        foreach (var timing in new[] { "simMicrosPerFrame", "slowestStepMicros", "slowestWarmUpStepMicros", "allocatedBytesPerFrame" })
            Assert.True(o.Remove(timing), timing);
        return o.ToJsonString();
    }

    private void SaveState(params (string Key, int Value)[] values)
    {
        // Flushed and disposed before the method returns, so the values are on disk and the store
        // is closed when the sim command opens the same folder.
        using var store = FileStore.Open(data, new MemoryLog());
        foreach (var (key, value) in values) store.SetInt(key, value);
        store.Flush();
    }

    private string OnlyReplay()
    {
        var files = ReplayFolder.List(data);
        return Assert.Single(files);
    }

    /// <summary>
    /// Each row is the arguments for sim, then the saved-state keys to fill beforehand; an empty
    /// second array starts from a fresh folder.
    /// </summary>
    public static TheoryData<string[], string[]> Runs => new()
    {
        // The autopilot through a campaign level to its result panel.
        { ["--bot", "--level", "1", "--seed", "3"], [] },
        { ["--bot", "--level", "2", "--seed", "11"], [] },
        // Endless resumed from a saved wave, with boosts bought and rockets in stock: all read from the saved state.
        { ["--bot", "--level", "40", "--seed", "5", "--max-seconds", "25"],
          [SavedState.SaveWave, SavedState.SavePower, SavedState.Rocket, SavedState.BoughtItem1, SavedState.BoughtItem3] },
        // A fixed number of steps with a button pressed on the way (the pause button).
        { ["--level", "3", "--frames", "400", "--seed", "2", "--press", "btn_Pause@200"], [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replay_of_a_recorded_run_reports_the_same_outcome_score_and_frames(string[] sim, string[] savedKeys)
    {
        // Each key gets its index plus 2, so all values differ and none is 0 or 1: SaveWave 2,
        // SavePower 3, Rocket 4, BoughtItem1 5, BoughtItem3 6. A mix-up between keys would then
        // change the run.
        if (savedKeys.Length > 0) SaveState(savedKeys.Select((k, i) => (k, i + 2)).ToArray());
        var original = Run(["sim", .. sim, "--data-dir", data, "--json"]);
        Assert.Equal(Commands.Ok, original.Code);
        var file = OnlyReplay();
        Assert.InRange(new FileInfo(file).Length, 1, 8 * 1024);

        // The run itself changed the saved state (gold, high scores): the replay starts from what it read.
        var replayed = Run("replay", file, "--headless", "--json");
        // No data folder is passed, so the saved state the run depends on has to come out of the
        // replay file.
        Assert.True(replayed.Code == Commands.Ok, replayed.Stderr);
        Assert.Equal(Outcome(original.Stdout), Outcome(replayed.Stdout));
    }

    [Fact]
    public void The_input_on_the_tape_is_what_plays_and_a_run_that_goes_another_way_is_said_so()
    {
        Assert.Equal(Commands.Ok, Run("sim", "--bot", "--level", "1", "--seed", "3", "--data-dir", data, "--json").Code);
        var replay = ReplayRuns.Load(OnlyReplay());
        // The same number of steps, nobody at the keys: the autopilot's flight is gone.
        var idle = new InputRecorder();
        var input = new InputState();
        input.Replace(new InputFrame { Focused = true, Typed = "", Phase = TouchPhase.Ended });
        // As many samples as the recording has steps: with a different count the file's own
        // consistency could be at fault, and here it must be the outcome that gives the replay
        // away.
        for (var i = 0; i < replay.Steps; i++) idle.Sampled(input);
        var e = Assert.Throws<ReplayException>(() => ReplayRuns.PlayHeadless(replay with { Tape = idle.ToTape() }, new MemoryLog()));
        Assert.Contains("did not play as recorded", e.Message);
    }

    /// <summary>
    /// Each row names a kind of damage and a part of the message it must bring. The first five
    /// change raw bytes; the others are written by ReplayFile.Write, so their checksum is right and
    /// the content itself has to be refused.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "cut", "damaged" },
        { "flipped", "damaged" },
        { "empty", "not a Quillmoor replay" },
        { "text", "not a Quillmoor replay" },
        { "version", "format version 7" },
        { "build", "another build" },
        { "scene", "no level this build has" },
        // Edited with care (its checksum made anew), but holding what no run makes.
        { "steps", "values no recording makes" },
        { "frames", "values no recording makes" },
        { "no steps", "values no recording makes" },
        // Where a window run's world stood: only with a window run, and no count that would take ages to skip.
        { "window start on a sim run", "values no recording makes" },
        { "window run without its start", "values no recording makes" },
        { "endless draws", "values no recording makes" },
        { "clock not a number", "values no recording makes" },
    };

    /// <summary>
    /// A plausible start for a window run. The rows that need a bad one change a single value of
    /// it, so that value alone can be the cause of the refusal.
    /// </summary>
    private static readonly WindowStart Start = new(10, 2.5, 2.5, 150, 1 / 60f, 1f, true, false, new ClipCounts(14, 3, 2, 2, 3, 2));

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_foreign_or_unknown_file_is_refused_with_a_clear_line(string damage, string said)
    {
        Assert.Equal(Commands.Ok, Run("sim", "--bot", "--level", "1", "--seed", "3", "--max-seconds", "5", "--data-dir", data).Code);
        var file = OnlyReplay();
        var bytes = File.ReadAllBytes(file);
        var replay = ReplayRuns.Load(file);
        // "version" sets byte 8 to 7, which upsets the checksum as well, yet the message must name
        // the version, so that is looked at first. "steps" raises the count by one while the tape
        // stays as it was, so the two no longer agree.
        byte[] changed = damage switch
        {
            "cut" => bytes[..(bytes.Length * 2 / 3)],
            "flipped" => Flip(bytes, bytes.Length - 5),
            "empty" => [],
            "text" => "{\"scene\":\"Level1\"}"u8.ToArray(),
            "version" => Flip(bytes, 8, 7),
            "build" => ReplayFile.Write(replay with { Build = "0.1/0123456789abcdef" }),
            "scene" => ReplayFile.Write(replay with { Scene = "../../etc/passwd" }),
            "steps" => ReplayFile.Write(replay with { Steps = replay.Steps + 1 }),
            "frames" => ReplayFile.Write(replay with { Frames = int.MaxValue }),
            "no steps" => ReplayFile.Write(replay with { Steps = 0, Tape = [] }),
            "window start on a sim run" => ReplayFile.Write(replay with { Window = Start }),
            "window run without its start" => ReplayFile.Write(replay with { Mode = ReplayMode.Window }),
            "endless draws" => ReplayFile.Write(replay with { Mode = ReplayMode.Window, Window = Start with { Draws = long.MaxValue } }),
            "clock not a number" => ReplayFile.Write(replay with { Mode = ReplayMode.Window, Window = Start with { GameTime = double.NaN } }),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(file, changed);
        // The refusal must be the same with and without --json: nothing on stdout and a single
        // line on stderr.
        foreach (var args in new[] { new[] { "replay", file, "--headless", "--json" }, new[] { "replay", file, "--headless" } })
        {
            var (code, stdout, stderr) = Run(args);
            Assert.Equal(Commands.Failed, code);
            Assert.Equal("", stdout);
            Assert.StartsWith("quillmoor replay: ", stderr);
            Assert.Contains(said, stderr);
            Assert.Single(stderr.TrimEnd().Split('\n'));
        }
    }

    [Fact]
    public void Every_cut_and_every_changed_byte_is_refused_and_never_crashes()
    {
        Assert.Equal(Commands.Ok, Run("sim", "--bot", "--level", "1", "--seed", "3", "--max-seconds", "5", "--data-dir", data).Code);
        var bytes = File.ReadAllBytes(OnlyReplay());
        // Every length from 0 to one byte short of the whole is tried; the full file is left out
        // because it is valid.
        for (var length = 0; length < bytes.Length; length++)
            Assert.Throws<ReplayException>(() => ReplayFile.Read(bytes.AsSpan(0, length)));
        // The masks change the lowest bit, the highest bit and all eight. None is zero, so the
        // byte always differs. A file of 1,000 bytes means 1,000 cuts and 3,000 changes, each of
        // them read but never played.
        for (var at = 0; at < bytes.Length; at++)
            foreach (byte mask in new byte[] { 0x01, 0x80, 0xFF })
                Assert.Throws<ReplayException>(() => ReplayFile.Read(Flip(bytes, at, (byte)(bytes[at] ^ mask))));
    }

    [Theory]
    [InlineData(new[] { "replay" }, "FILE")]
    [InlineData(new[] { "replay", "x.qmreplay", "--json" }, "--json goes with --headless")]
    [InlineData(new[] { "replay", "a", "b" }, "unexpected argument 'b'")]
    public void A_replay_command_line_short_of_its_file_or_with_json_in_the_window_is_a_usage_error(string[] args, string said)
    {
        var (code, _, stderr) = Run(args);
        // BadUsage and not Failed: the arguments are judged by themselves, and no file of these
        // names is made for the test.
        Assert.Equal(Commands.BadUsage, code);
        Assert.Contains(said, stderr);
    }

    /// <summary>
    /// Works on a copy, so the caller's bytes stay whole for the next case. Without a target value
    /// the byte is XORed with 0x5A, which always changes it (0x00 becomes 0x5A); with one, the byte
    /// is set to exactly that.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte? to = null)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = to ?? (byte)(copy[at] ^ 0x5A);
        return copy;
    }

    /// <summary>
    /// Recordings chosen for their edges: no step at all, one idle step, the same frame twice in a
    /// row, positions below zero and very large, a negative wheel, text beyond ASCII, and a stick
    /// that returns to zero while the pad stays in use. Keys are bits, one for each Key value.
    /// </summary>
    public static TheoryData<InputFrame[]> Tapes => new()
    {
        { [] },
        { [new InputFrame { Focused = true, Typed = "" }] },
        { [
            new InputFrame { Focused = true, Typed = "", Keys = 1UL << (int)Key.Left },
            new InputFrame { Focused = true, Typed = "", Keys = 1UL << (int)Key.Left },
            new InputFrame { Down = true, Pressed = true, Phase = TouchPhase.Began, Position = new Vector2(270.5f, 801.25f), Present = true, Focused = true, Typed = "" },
            new InputFrame { Down = true, Phase = TouchPhase.Moved, Position = new Vector2(-3f, 1e6f), Focused = true, Typed = "" },
            new InputFrame { Released = true, Phase = TouchPhase.Ended, Back = true, Wheel = -2.5f, FocusLost = true, Typed = "" },
            new InputFrame { Focused = true, Typed = "Zoë 名字", Erases = 3, Keys = (1UL << (int)Key.G) | 1UL, KeysPressed = 1UL << (int)Key.G },
            new InputFrame { Focused = true, Typed = "" },
        ] },
        // A pad: the stick pushed part-way, then let go with the pad still the last thing used.
        { [
            new InputFrame { Focused = true, Typed = "", Stick = new Vector2(0.6f, -0.25f), PadInUse = true },
            new InputFrame { Focused = true, Typed = "", Stick = new Vector2(-1f, 0f), PadInUse = true, Keys = 1UL << (int)Key.Up },
            new InputFrame { Focused = true, Typed = "", PadInUse = true },
            new InputFrame { Focused = true, Typed = "" },
        ] },
    };

    [Fact]
    public void Dropping_the_last_step_leaves_the_tape_of_the_steps_before_it()
    {
        // Holds two pairs of equal neighbours, at 0 and 1 and at 3 and 4, so the dropped step is
        // sometimes a repeat of the one before and sometimes the first of its kind.
        var frames = new[]
        {
            new InputFrame { Focused = true, Typed = "", Keys = 1UL << (int)Key.Left },
            new InputFrame { Focused = true, Typed = "", Keys = 1UL << (int)Key.Left },
            new InputFrame { Focused = true, Typed = "", Stick = new Vector2(0.5f, 0.5f), PadInUse = true },
            new InputFrame { Focused = true, Typed = "ab" },
            new InputFrame { Focused = true, Typed = "ab" },
            new InputFrame { Focused = true, Typed = "" },
        };
        // For n = 5, dropped samples frames 0 to 4 and whole samples 0 to 3; after DropLast both
        // must give the same tape. n = 1 takes the recorder back to empty.
        for (var n = 1; n <= frames.Length; n++)
        {
            var input = new InputState();
            var whole = new InputRecorder();
            var dropped = new InputRecorder();
            for (var i = 0; i < n; i++)
            {
                input.Replace(frames[i]);
                dropped.Sampled(input);
                if (i < n - 1) whole.Sampled(input);
            }
            dropped.DropLast();
            Assert.Equal(n - 1, dropped.Steps);
            Assert.Equal(whole.ToTape(), dropped.ToTape());
            // Recording goes on from there as it would have.
            input.Replace(frames[0]);
            // Equal tapes could still hide different inner state, so both recorders take one more
            // step and are compared again.
            whole.Sampled(input);
            dropped.Sampled(input);
            Assert.Equal(whole.ToTape(), dropped.ToTape());
        }
    }

    [Theory]
    [MemberData(nameof(Tapes))]
    public void A_tape_plays_back_every_step_as_it_was_recorded(InputFrame[] steps)
    {
        var input = new InputState();
        var recorder = new InputRecorder();
        foreach (var f in steps)
        {
            // Sampled reads whatever the InputState holds at that moment, so the frame has to be
            // put in first.
            input.Replace(f);
            recorder.Sampled(input);
        }
        var tape = recorder.ToTape();
        // TryCount finds the number of steps from the tape alone, before any player exists.
        Assert.True(InputTape.TryCount(tape, out var count));
        Assert.Equal(steps.Length, count);
        var player = new InputPlayer(tape);
        foreach (var f in steps)
        {
            // The player works the other way round: its Sampled writes the next recorded frame
            // into the same InputState, and Capture reads it back for a comparison of the whole
            // frame.
            player.Sampled(input);
            input.Capture(out var played);
            Assert.Equal(f, played);
        }
        Assert.True(player.Finished);
    }

    [Fact]
    public void The_recorder_allocates_nothing_per_step_once_running()
    {
        var input = new InputState();
        var recorder = new InputRecorder();
        var frames = new InputFrame[8];
        for (var i = 0; i < frames.Length; i++)
            frames[i] = new InputFrame
            {
                Focused = true, Typed = "", Keys = 1UL << (i % InputState.KeyCount), Position = new Vector2(i, 2 * i), Down = i % 3 == 0,
                Stick = i % 2 == 0 ? new Vector2(0.1f * i, 0f) : Vector2.Zero, PadInUse = i % 2 == 0,
            };
        // One step is recorded before measuring starts, so what the recorder sets up on first use
        // is not counted.
        input.Replace(frames[0]);
        recorder.Sampled(input);
        using var quiet = NoCollections.Begin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs of held input and new input every step, minutes' worth.
        for (var step = 0; step < 20_000; step++)
        {
            // Integer division holds each frame for five steps: steps 0 to 4 use frame 0, 5 to 9
            // use frame 1, and step 40 is back at frame 0.
            input.Replace(frames[step / 5 % frames.Length]);
            recorder.Sampled(input);
        }
        // The figure is for this thread and covers Replace as well as Sampled, so neither may
        // allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 20,000 steps of the loop and the one recorded before it.
        Assert.Equal(20_001, recorder.Steps);
    }

    [Fact]
    public void Only_the_newest_replays_are_kept()
    {
        var replay = new Replay(ReplayFile.CurrentBuild, "Level1", 1, ReplayMode.Steps, 1, 1, true, Quillmoor.Desktop.Platform.HostRewards.Deny, [], [], 0, []);
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Three more than the limit, each saved under a time one minute later, so the names differ
        // and sort by age.
        for (var i = 0; i < ReplayFolder.Keep + 3; i++) Assert.NotNull(ReplayFolder.Save(data, replay, new MemoryLog(), start.AddMinutes(i)));
        var files = ReplayFolder.List(data);
        Assert.Equal(ReplayFolder.Keep, files.Length);
        // The saves at minutes 0, 1 and 2 are gone, so the oldest one left is from 00:03, and List
        // puts it first.
        Assert.Contains("20260101-000300", Path.GetFileName(files[0]));
        // Saving must leave no temporary files behind, whether the replay was kept or later pushed
        // out.
        Assert.Empty(Directory.GetFiles(ReplayFolder.PathIn(data), "*.tmp"));
    }
}
