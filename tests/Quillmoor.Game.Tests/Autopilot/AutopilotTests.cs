using Quillmoor.Engine.Services;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Autopilot;

/// <summary>Whole campaign levels played headless by the autopilot, through the keys.</summary>
public sealed class AutopilotTests
{
    private static BotResult Play(int level, int seed, float seconds = 300f)
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services, seed);
        world.Scenes.LoadNow(SceneNames.Level(level));
        return BotRun.Play(world, seconds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    // Ends in the boss, whose fans and rings leave gaps only a little wider than the ship.
    [InlineData(4)]
    public void Each_campaign_level_is_won_for_at_least_four_of_five_seeds(int level)
    {
        var results = Enumerable.Range(1, 5).Select(seed => Play(level, seed)).ToList();
        var won = results.Count(r => r.Outcome == BotOutcome.Victory);
        Assert.True(won >= 4, $"level {level}: won {won} of 5 ({string.Join(", ", results.Select(r => $"{r.OutcomeText} after {r.WavesCleared} waves"))})");
        foreach (var r in results.Where(r => r.Outcome == BotOutcome.Victory))
        {
            Assert.True(r.Kills > 0);
            Assert.True(r.WavesCleared >= 4);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var first = Play(2, 11, 40f);
        var second = Play(2, 11, 40f);
        Assert.Equal(first, second);
        var other = Play(2, 12, 40f);
        Assert.True(first.Steps > 0 && other.Steps > 0);
    }

    [Fact]
    public void Without_the_autopilot_a_ship_that_stands_still_loses_level_three()
    {
        // The levels are not won by simply firing: the autopilot's steering is what wins them.
        var world = GameSetup.CreateWorld(new RecordingServices().Services, 5);
        world.Scenes.LoadNow(SceneNames.Level(3));
        for (var i = 0; i < 60 * 120 && BotRun.OutcomeOf(world) == BotOutcome.Timeout; i++) world.Step();
        Assert.Equal(BotOutcome.Defeat, BotRun.OutcomeOf(world));
        Assert.True(world.Find(ObjectNames.GameManager)!.GetComponent<GameManagerBehavior>()!.gameOver);
    }
}
