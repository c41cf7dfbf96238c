/*
 * Runs `sim --campaign --bot` through Commands.Run and reads the JSON report it prints. The
 * Campaign helper expects a completed run and hands back the report, from which tests check
 * levels, gold, boosts and saved keys. Running again on the same data folder shows that progress
 * carries over, and a save written by hand starts a run midway. Command lines that cannot run must
 * be refused before the data folder is made. Everything is kept under a temp root for each test.
 */
using System.Text.Json;
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Progress;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>sim --campaign: the report of a run through the screens, and a second run on the same data folder.</summary>
public sealed class CampaignSimTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "csim-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only the root is made here; the data folders below it are left to the command or to the test
    /// that needs one.
    /// </summary>
    public CampaignSimTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs a command line with both streams captured, so that refused runs can be checked on
    /// stderr and good ones parsed from stdout.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Commands.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// `levels` is the last level to reach, not how many to play. The seed is fixed so that runs
    /// can be repeated, and stdout must be one JSON document with nothing around it.
    /// </summary>
    private static JsonElement Campaign(int levels, params string[] extra)
    {
        var (code, stdout, stderr) = Run(["sim", "--campaign", "--bot", "--seed", "3", "--levels", levels.ToString(), "--json", .. extra]);
        var json = JsonDocument.Parse(stdout).RootElement;
        Assert.True(code == Commands.Ok, $"exit {code}: {stdout} {stderr}");
        Assert.Equal("complete", json.GetProperty("outcome").GetString());
        return json;
    }

    /// <summary>
    /// A level lost and tried again has an entry for each attempt, so repeats are dropped and the
    /// order of play is kept.
    /// </summary>
    private static int[] Levels(JsonElement run) =>
        run.GetProperty("levels").EnumerateArray().Select(a => a.GetProperty("level").GetInt32()).Distinct().ToArray();

    [Fact]
    public void The_report_gives_each_attempt_and_the_saved_keys_and_a_second_run_on_the_folder_plays_only_what_is_left()
    {
        var data = Path.Combine(root, "data");
        var first = Campaign(1, "--data-dir", data);
        Assert.Equal([1], Levels(first));
        // Earlier entries may be lost attempts; the last one is the win that completed the run.
        var win = first.GetProperty("levels").EnumerateArray().Last();
        Assert.Equal("victory", win.GetProperty("outcome").GetString());
        Assert.Equal(0, win.GetProperty("goldBefore").GetInt32());
        // The division is between whole numbers, so only full 5000s pay: a score of 12,400 gives
        // 15 + 2 * 30 = 75 gold.
        Assert.Equal(15 + win.GetProperty("score").GetInt32() / 5000 * 30, win.GetProperty("goldAfter").GetInt32());
        Assert.Equal(JsonValueKind.Array, win.GetProperty("boosts").ValueKind);
        Assert.True(win.GetProperty("duration").GetDouble() > 3);
        var saved = first.GetProperty("saved");
        Assert.Equal(1, saved.GetProperty(SavedState.TotalLevelDone).GetInt32());
        Assert.Equal(win.GetProperty("goldAfter").GetInt32(), saved.GetProperty(SavedState.Gold).GetInt32());
        Assert.Equal("Map_Level", saved.GetProperty(SavedState.ScenesName).GetString());

        // What the report says is what the folder keeps.
        using (var store = FileStore.Open(data, new MemoryLog()))
        {
            // The default of -1 cannot pass for a saved value, so a missing key fails the check.
            Assert.Equal(1, store.GetInt(SavedState.TotalLevelDone, -1));
            Assert.Equal(win.GetProperty("goldAfter").GetInt32(), store.GetInt(SavedState.Gold, -1));
        }

        // The store above is closed by its using block before the command opens the folder again.
        // Level 1 is already done there, so a run up to 2 has just level 2 to play.
        var second = Campaign(2, "--data-dir", data);
        Assert.Equal(2, second.GetProperty("firstLevel").GetInt32());
        Assert.Equal([2], Levels(second));
        // Gold won in the first run is in hand before the first attempt of the second.
        Assert.Equal(win.GetProperty("goldAfter").GetInt32(), second.GetProperty("levels")[0].GetProperty("goldBefore").GetInt32());
        Assert.Equal(2, second.GetProperty("saved").GetProperty(SavedState.TotalLevelDone).GetInt32());

        // Without a folder the run starts afresh every time.
        Assert.Equal([1, 2], Levels(Campaign(2)));
    }

    [Fact]
    public void A_folder_with_progress_plays_on_from_its_newest_level_buying_the_boosts_its_gold_allows()
    {
        var data = Path.Combine(root, "progress");
        Directory.CreateDirectory(data);
        // Four levels done makes 5 the next one, and 30,000 gold is enough for all three boosts
        // expected below.
        File.WriteAllText(Path.Combine(data, FileStore.FileName), """{ "format": 1, "int": { "TotalLevelDone": 4, "GOLD": 30000 } }""");
        var run = Campaign(5, "--data-dir", data);
        Assert.Equal([5], Levels(run));
        var first = run.GetProperty("levels")[0];
        Assert.Equal(30_000, first.GetProperty("goldBefore").GetInt32());
        Assert.Equal(["shield", "bullet", "power"], first.GetProperty("boosts").EnumerateArray().Select(b => b.GetString()));
        Assert.Equal(5, run.GetProperty("saved").GetProperty(SavedState.TotalLevelDone).GetInt32());
    }

    public static TheoryData<string[], string> Refused()
    {
        // Each row holds the arguments that follow `sim` and a part of the message expected on
        // stderr.
        var data = new TheoryData<string[], string>
        {
            { ["--campaign", "--levels", "1"], "--campaign needs --bot" },
            { ["--campaign", "--bot"], "--campaign needs --levels K" },
            { ["--campaign", "--bot", "--levels", "1", "--level", "2"], "--campaign takes only" },
            { ["--campaign", "--bot", "--levels", "1", "--frames", "20"], "--campaign takes only" },
            { ["--bot", "--level", "1", "--levels", "1"], "--levels goes with --campaign" },
            { ["--campaign", "--bot", "--levels", "0"], "option --levels must be a whole number from 1 to 32" },
        };
        // A run up to a level that cannot be played yet would stop on the map for good.
        var missing = Enumerable.Range(1, 32).FirstOrDefault(n => !Game.Content.Levels.CampaignLevels.HasContent(n));
        // FirstOrDefault gives 0 when every level has content, and levels count from 1, so the row
        // is added only while some level is missing.
        if (missing > 0) data.Add(["--campaign", "--bot", "--levels", "32"], $"--levels 32: level {missing} has no content yet");
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_campaign_command_line_that_cannot_run_is_refused_with_exit_2(string[] args, string expected)
    {
        // Named but not created, so that its absence at the end shows the refusal came before any
        // storage was opened.
        var data = Path.Combine(root, "refused");
        var (code, stdout, stderr) = Run(["sim", .. args, "--data-dir", data]);
        Assert.Equal(Commands.BadUsage, code);
        Assert.Contains(expected, stderr);
        Assert.Equal("", stdout);
        Assert.False(Directory.Exists(data), "a data folder was made for a refused run");
    }
}
