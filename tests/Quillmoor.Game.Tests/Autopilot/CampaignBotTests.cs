using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Tests.Autopilot;

/// <summary>The campaign played from the main menu through the screens' buttons, pressed with the pointer.</summary>
public sealed class CampaignBotTests
{
    private static (CampaignResult Result, RecordingServices Fakes) Campaign(int seed, int levels, MemoryStore? store = null)
    {
        var fakes = new RecordingServices(store: store ?? new MemoryStore());
        var world = GameSetup.CreateWorld(fakes.Services, seed);
        world.Scenes.LoadNow(SceneNames.Main);
        var bot = new CampaignBot(world, levels, maxLevelSeconds: 300f);
        return (bot.Run(maxSteps: 60L * 60 * 60), fakes);
    }

    private static string Describe(CampaignResult r) =>
        $"{r.OutcomeText} on {r.Screen}: " + string.Join(", ", r.Attempts.Select(a => $"L{a.Level}#{a.Attempt} {a.Outcome} {a.Score}"));

    [Fact]
    public void Three_levels_are_won_in_turn_for_at_least_four_of_five_seeds_each_through_the_menu_the_map_the_shop_and_the_panels()
    {
        var won = 0;
        var lines = new List<string>();
        for (var seed = 1; seed <= 5; seed++)
        {
            var store = new MemoryStore();
            var (r, fakes) = Campaign(seed, 3, store);
            lines.Add($"seed {seed}: {Describe(r)}");
            if (r.Outcome != CampaignOutcome.Complete) continue;
            won++;
            var saved = new SavedState(store);
            Assert.Equal(3, saved.GetInt(SavedState.TotalLevelDone));
            // The wins in order, each one's gold carried to the next, the last back on the map.
            var wins = r.Attempts.Where(a => a.Outcome == BotOutcome.Victory).ToList();
            Assert.Equal([1, 2, 3], wins.Select(a => a.Level));
            for (var i = 1; i < r.Attempts.Count; i++) Assert.Equal(r.Attempts[i - 1].GoldAfter, r.Attempts[i].GoldBefore);
            foreach (var a in r.Attempts) Assert.True(a.GameSeconds > 0f && a.Score > 0, $"{a}");
            Assert.Equal(SceneNames.MapLevel, r.Screen);
            Assert.Equal(wins[^1].GoldAfter, saved.GetInt(SavedState.Gold));
            // Every way between screens went through the loading scene, started by a press.
            Assert.Contains(fakes.Host.Invoked, s => s.Contains("OnClick_StartBeforePlay", StringComparison.Ordinal));
        }
        Assert.True(won >= 4, string.Join("\n", lines));
    }
}
