using Quillmoor.Desktop.Cli;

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

    [Theory]
    [InlineData("level 31", "sim", "--level", "31", "--frames", "1")]
    [InlineData("level 31", "sim", "--scene", "Level31", "--frames", "1")]
    [InlineData("level 32", "sim", "--scene", "Level32", "--bot")]
    [InlineData("level 31", "shot", "--scene", "Level31", "--frames", "1", "--out", "/tmp/quillmoor-refused.png")]
    [InlineData("level 32", "shot", "--scene", "level32", "--frames", "1", "--out", "/tmp/quillmoor-refused.png")]
    [InlineData("level 31", "play", "--scene", "Level31")]
    [InlineData("level 32", "play", "--scene", "Level32")]
    public void A_level_without_content_exits_2_with_one_line(string level, params string[] args)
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
    [InlineData("--level", "40")]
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
