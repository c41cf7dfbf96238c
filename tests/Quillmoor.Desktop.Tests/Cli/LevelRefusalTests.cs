using Quillmoor.Desktop.Cli;
using Quillmoor.Game.Content.Levels;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>The commands refuse levels that are only the HUD and the ship, before any window or store opens.</summary>
public sealed class LevelRefusalTests
{
    private static (int Status, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var status = Commands.Run(args, stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The refusals, for the first and the last level that has no content yet (the levels fill in
    /// as they are written, so the cases follow them instead of naming fixed numbers).
    /// </summary>
    public static TheoryData<string, string[]> Refusals()
    {
        var empty = Enumerable.Range(1, 32).Append(40).Where(n => !CampaignLevels.HasContent(n)).ToList();
        var data = new TheoryData<string, string[]>();
        foreach (var n in empty.Take(1).Concat(empty.Skip(1).TakeLast(1)))
        {
            var level = $"level {n}";
            data.Add(level, ["sim", "--level", $"{n}", "--frames", "1"]);
            data.Add(level, ["sim", "--scene", $"Level{n}", "--bot"]);
            data.Add(level, ["shot", "--scene", $"level{n}", "--frames", "1", "--out", "/tmp/quillmoor-refused.png"]);
            data.Add(level, ["play", "--scene", $"Level{n}"]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_level_without_content_exits_2_with_one_line(string level, string[] args)
    {
        // Should the refusal ever fail, play must not open the player's own saved state.
        var dataDir = Path.Combine(Path.GetTempPath(), $"quillmoor-refused-{Environment.ProcessId}");
        var (status, stdout, stderr) = Run(args[0] == "play" ? [.. args, "--data-dir", dataDir] : args);

        Assert.Equal(Commands.BadUsage, status);
        Assert.Equal("", stdout);
        Assert.Equal($"quillmoor {args[0]}: {level} has no content yet{Environment.NewLine}", stderr);
        Assert.False(File.Exists("/tmp/quillmoor-refused.png"));
        Assert.False(Directory.Exists(dataDir));
    }

    [Theory]
    [InlineData("--level", "1")]
    [InlineData("--scene", "Level1")]
    [InlineData("--scene", "Main")]
    [InlineData("--scene", "Sandbox")]
    [InlineData("--scene", "Stress")]
    public void Authored_levels_and_the_other_scenes_still_run(string option, string value)
    {
        var (status, stdout, stderr) = Run("sim", option, value, "--frames", "2");

        Assert.Equal(Commands.Ok, status);
        Assert.Equal("", stderr);
        Assert.NotEqual("", stdout);
    }
}
