/*
 * Runs sim for two frames on levels 1, 32 and 40 and on four scenes by name, and expects success.
 * Two frames are enough to load a scene and step it, not to play it through.
 */
using Quillmoor.Desktop.Cli;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>The commands run every level: each one has its content now (a level without any would be refused).</summary>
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
    [InlineData("--level", "1")]
    [InlineData("--level", "32")]
    [InlineData("--level", "40")]
    [InlineData("--scene", "Level1")]
    [InlineData("--scene", "Main")]
    [InlineData("--scene", "Sandbox")]
    [InlineData("--scene", "Stress")]
    public void Authored_levels_and_the_other_scenes_still_run(string option, string value)
    {
        var (status, stdout, stderr) = Run("sim", option, value, "--frames", "2");

        Assert.Equal(Commands.Ok, status);
        // Even a warning on stderr fails the row; of the report, only its presence is checked.
        Assert.Equal("", stderr);
        Assert.NotEqual("", stdout);
    }
}
