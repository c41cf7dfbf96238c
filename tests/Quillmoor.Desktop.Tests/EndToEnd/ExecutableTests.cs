/*
 * Starts the game as a child process and judges it from outside, by its exit code, its standard
 * error, its save file and its pictures. The cases cover quit signals, a missing display, a data
 * folder that cannot be created and one that is already in use. Tests that signal the game first
 * wait for its first frame on standard error, so that the signal meets a running level. Files the
 * tests make themselves go under one root folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Storage;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Engine.Services;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>
/// The executable as a player or a desktop session meets it: signals that end it, a display that
/// is not there, a data folder it cannot use or may not take.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ExecutableTests : IDisposable
{
    private static readonly TimeSpan FirstFrameWait = TimeSpan.FromSeconds(40);
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each its own folder
    /// and no saved state leaks between cases.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmoor-exe-" + Guid.NewGuid().ToString("N"));

    public ExecutableTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        // A folder that cannot be removed does not turn a passed test into a failed one.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static int SavedInt(string folder, string key)
    {
        // GetProperty throws when the section or the key is absent, so a save that lacks the value
        // fails the test instead of reading as 0.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, FileStore.FileName)));
        return doc.RootElement.GetProperty("int").GetProperty(key).GetInt32();
    }

    [DisplayTheory]
    [InlineData(Executable.SIGTERM)]
    [InlineData(Executable.SIGINT)]
    [InlineData(Executable.SIGHUP)]
    // A logout sends SIGTERM and SIGHUP together; an impatient player presses Ctrl+C twice.
    [InlineData(Executable.SIGTERM, Executable.SIGHUP)]
    [InlineData(Executable.SIGINT, Executable.SIGINT)]
    public void A_quit_signal_ends_the_game_with_its_last_changes_saved(params int[] signals)
    {
        // A level marks the game as not in endless mode as it starts; the store writes that a
        // second later, so a signal right after the first frame finds it not yet written.
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // EndLess is seeded with 1, so the 0 expected at the end can only come from a save made by
        // this run.
        File.WriteAllText(Path.Combine(data, FileStore.FileName), """{"format":1,"int":{"EndLess":1},"float":{},"string":{}}""");

        using var game = Executable.Start(["play", "--data-dir", data, "--scene", "Level1"]);
        Assert.True(game.WaitForStderr("first frame of 'Level1'", FirstFrameWait), game.Stderr);
        var clock = Stopwatch.StartNew();
        // Signal returns when kill has ended, not when the game has reacted, so the second of a
        // pair can arrive during the shutdown that the first began.
        foreach (var s in signals) game.Signal(s);
        var code = game.WaitForExit(TimeSpan.FromSeconds(20));
        output.WriteLine(game.Stderr);
        output.WriteLine($"ended {clock.ElapsedMilliseconds} ms after the signal");

        Assert.Equal(0, code);
        Assert.Equal(0, SavedInt(data, "EndLess"));
    }

    [Theory]
    [InlineData("play")]
    [InlineData("shot")]
    public void A_display_that_is_not_there_is_one_line_and_exit_1(string command)
    {
        var args = command == "play"
            ? new[] { "play", "--data-dir", Path.Combine(root, "data"), "--scene", "Level1" }
            : new[] { "shot", "--scene", "Main", "--frames", "2", "--out", Path.Combine(root, "x.png") };
        // The null removes WAYLAND_DISPLAY; otherwise a Wayland session on the test machine could
        // still give the game a window.
        using var game = Executable.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null });
        var code = game.WaitForExit(TimeSpan.FromSeconds(30));
        output.WriteLine(game.Stderr);

        Assert.Equal(1, code);
        // Log lines carry a [level]; the failure itself is the one other line.
        var said = Assert.Single(game.StderrLines, l => !l.StartsWith('['));
        Assert.StartsWith("quillmoor: cannot open a window: ", said);
        Assert.Contains(":987", said);
    }

    public static TheoryData<string> UnusableFolders => new() { "under-a-file", "under-proc" };

    private string UnusableFolder(string kind)
    {
        // Both kinds make creating the folder fail: /proc takes no new directories, and the other
        // path runs through a regular file as if it were a directory.
        if (kind == "under-proc") return "/proc/quillmoor-cannot-be-here/data";
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "");
        return Path.Combine(file, "data");
    }

    [DisplayTheory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_told_once_and_never_claimed_as_the_saved_state(string kind)
    {
        var data = UnusableFolder(kind);
        using var game = Executable.Start(["play", "--data-dir", data, "--scene", "Level1"]);
        Assert.True(game.WaitForStderr("first frame of 'Level1'", FirstFrameWait), game.Stderr);
        game.Signal(Executable.SIGTERM);
        var code = game.WaitForExit(TimeSpan.FromSeconds(20));
        output.WriteLine(game.Stderr);

        Assert.Equal(0, code);
        Assert.Single(game.StderrLines, l => l.Contains("running in memory only", StringComparison.Ordinal));
        Assert.DoesNotContain("saved state:", game.Stderr);
    }

    [DisplayTheory]
    [MemberData(nameof(UnusableFolders))]
    public void The_window_keeps_a_notice_that_progress_is_not_saved(string kind)
    {
        var saved = Shots.Take(output, "Main", 20);
        var png = Path.Combine(root, "unsaved.png");
        // Both pictures ask for 20 frames of the same scene, so the differences counted below come
        // down to the notice. Rows 900 to 924 fall in neither comparison.
        var unsaved = Shots.Finish(output, Shots.Start("Main", png, 20, "--data-dir", UnusableFolder(kind)), png);
        output.WriteLine($"picture: {png} (kept while the test runs)");

        // A band of text along the bottom; the rest of the picture as without it.
        Assert.True(unsaved.DifferingPixels(saved, 0, 925, 540, 960) > 1500, "no notice along the bottom");
        Assert.True(CountInk(unsaved) > 200, "the notice has no legible ink");
        Assert.True(unsaved.DifferingPixels(saved, 0, 0, 540, 900) < 2000, "the notice covers more than the bottom");
    }

    /// <summary>Light yellow text pixels in the bottom band.</summary>
    private static int CountInk(Picture p)
    {
        var n = 0;
        for (var y = 925; y < 960; y++)
            for (var x = 0; x < 540; x++)
            {
                var (r, g, b) = p.At(x, y);
                // The limit on blue separates the notice's yellow from white: (255, 230, 120)
                // counts, (255, 255, 255) does not.
                if (r > 180 && g > 150 && b < 170) n++;
            }
        return n;
    }

    [DisplayFact]
    public void A_second_copy_on_the_same_folder_says_why_in_its_window_and_exits_1()
    {
        var data = Path.Combine(root, "data");
        // The test itself plays the first copy: this store holds the folder until the method ends,
        // after the second process has been disposed of. If it were not persistent, the folder
        // would not be held and the second copy would have nothing to refuse.
        using var first = FileStore.Open(data, new MemoryLog(), Timeout.InfiniteTimeSpan);
        Assert.True(first.IsPersistent);

        // Started before the launch, the clock also counts the start-up time, so only the lower
        // bound below speaks for how long the message stayed.
        var clock = Stopwatch.StartNew();
        using var second = Executable.Start(["play", "--data-dir", data]);
        var code = second.WaitForExit(TimeSpan.FromSeconds(40));
        output.WriteLine(second.Stderr);
        output.WriteLine($"ended after {clock.ElapsedMilliseconds} ms");

        Assert.Equal(1, code);
        Assert.Contains(second.StderrLines, l => l.StartsWith("quillmoor: Another copy of Quillmoor is already using the data folder", StringComparison.Ordinal));
        // The window with the message stayed up for its few seconds.
        Assert.InRange(clock.Elapsed, DesktopSession.RefusalTime - TimeSpan.FromMilliseconds(300), TimeSpan.FromSeconds(30));
        Assert.DoesNotContain("first frame", second.Stderr);
    }
}
