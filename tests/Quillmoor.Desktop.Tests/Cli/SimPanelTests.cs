using System.Text.Json;
using Quillmoor.Desktop.Cli;

namespace Quillmoor.Desktop.Tests.Cli;

/// <summary>sim reports the result panel a level ends on, counted up to its end.</summary>
public sealed class SimPanelTests
{
    private static JsonElement Sim(params string[] args)
    {
        var stdout = new StringWriter();
        Assert.Equal(Commands.Ok, Commands.Run(["sim", .. args, "--json"], stdout, new StringWriter()));
        return JsonDocument.Parse(stdout.ToString()).RootElement;
    }

    [Fact]
    public void A_level_won_by_the_bot_reports_the_victory_panel_counted_up_and_a_level_in_play_reports_none()
    {
        var won = Sim("--level", "1", "--bot", "--seed", "3");
        Assert.Equal("victory", won.GetProperty("outcome").GetString());
        Assert.Equal("victory", won.GetProperty("panel").GetString());
        var v = won.GetProperty("panelValues");
        int N(string name) => v.GetProperty(name).GetInt32();
        Assert.True(v.GetProperty("buttonsShown").GetBoolean());
        var score = won.GetProperty("score").GetInt32();
        var time = won.GetProperty("time").GetInt32();
        Assert.Equal(score, N("score"));
        Assert.Equal(score - 10 * time, N("bonus"));
        Assert.Equal(2 * score - 10 * time, N("total"));
        // A fresh store: no best before, and the gold is the award alone (15 for level 1, 30 per 5000 points).
        Assert.Equal(0, N("best"));
        Assert.Equal(15 + score / 5000 * 30, N("gold"));
        Assert.Equal(N("gold"), N("goldBonus"));

        var playing = Sim("--scene", "Level1", "--frames", "30");
        Assert.False(playing.TryGetProperty("panel", out _));
    }
}
