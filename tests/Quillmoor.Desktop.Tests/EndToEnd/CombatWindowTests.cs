using Quillmoor.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>A campaign level fought in the real window, the autopilot at the keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class CombatWindowTests
{
    private readonly ITestOutputHelper output;

    public CombatWindowTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void Chickens_arrive_and_the_score_rises_as_the_ship_shoots_them()
    {
        var start = Shots.Take(output, "Level1", 30, "--bot");
        var arriving = Shots.Take(output, "Level1", 330, "--bot");
        var later = Shots.Take(output, "Level1", 720, "--bot");

        // The first chickens fly in after three seconds: the sky above the ship fills with them.
        var sky = arriving.DifferingPixels(start, 20, 120, 520, 420);
        output.WriteLine($"{sky} pixels of the sky changed");
        Assert.True(sky > 2000, "no chickens came");

        // "分数 : 0" became a longer number.
        var score = later.DifferingPixels(start, 300, 14, 460, 54);
        output.WriteLine($"{score} pixels of the score changed");
        Assert.True(score > 100, "the score did not rise");
    }
}
