using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Autopilot;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Tests.Autopilot;

/// <summary>The campaign played from the main menu through the screens' buttons, pressed with the pointer.</summary>
public sealed class CampaignBotTests
{
    private const long MostSteps = 60L * 60 * 60;

    private static (World World, RecordingServices Fakes) Menu(int seed, MemoryStore store)
    {
        var fakes = new RecordingServices(store: store);
        var world = GameSetup.CreateWorld(fakes.Services, seed);
        world.Scenes.LoadNow(SceneNames.Main);
        return (world, fakes);
    }

    private static (CampaignResult Result, RecordingServices Fakes) Campaign(int seed, int levels, MemoryStore store)
    {
        var (world, fakes) = Menu(seed, store);
        return (new CampaignBot(world, levels, maxLevelSeconds: 300f).Run(MostSteps), fakes);
    }

    private static string Describe(CampaignResult r) =>
        $"{r.OutcomeText} on {r.Screen}: " + string.Join(", ", r.Attempts.Select(a => $"L{a.Level}#{a.Attempt} {a.Outcome} {a.Score}"));

    /// <summary>The gold a campaign victory awards.</summary>
    private static int Award(LevelAttempt a) => 15 * a.Level + a.Score / 5000 * 30;

    private static int Sent(RecordingServices fakes, string name) => fakes.Host.Invoked.Count(s => s.EndsWith(name, StringComparison.Ordinal));

    [Fact]
    public void Three_levels_are_won_in_turn_for_at_least_four_of_five_seeds_through_the_menu_the_map_the_shop_and_the_panels()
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
            Assert.Equal([1, 2, 3], r.Attempts.Where(a => a.Outcome == BotOutcome.Victory).Select(a => a.Level));
            // Each attempt starts with the gold the one before ended on; a win adds its award, a loss nothing.
            for (var i = 1; i < r.Attempts.Count; i++) Assert.Equal(r.Attempts[i - 1].GoldAfter, r.Attempts[i].GoldBefore);
            foreach (var a in r.Attempts)
            {
                Assert.True(a.GameSeconds > 3f && a.Score > 0 && a.Time > 0, $"{a}");
                Assert.Equal(a.GoldBefore + (a.Outcome == BotOutcome.Victory ? Award(a) : 0), a.GoldAfter);
            }
            Assert.Equal(r.Attempts[^1].GoldAfter, saved.GetInt(SavedState.Gold));
            // The run ends back on the map; every level was started from the map's shop, which a press reached.
            Assert.Equal(SceneNames.MapLevel, r.Screen);
            Assert.Equal(3, Sent(fakes, "OnClick_StartBeforePlay"));
            Assert.Equal(1, Sent(fakes, "OnClick_Start"));
            // Each attempt took one break through the level's pause button and the pause panel's resume.
            Assert.Equal(r.Attempts.Count, Sent(fakes, "PauseGame"));
            Assert.Equal(r.Attempts.Count, Sent(fakes, "OnClick_Resume"));
        }
        Assert.True(won >= 4, string.Join("\n", lines));
    }

    [Fact]
    public void A_second_run_on_the_same_saved_state_plays_only_the_levels_not_yet_won()
    {
        var store = new MemoryStore();
        var (first, _) = Campaign(2, 1, store);
        Assert.Equal(CampaignOutcome.Complete, first.Outcome);
        Assert.Equal([1], first.Attempts.Select(a => a.Level).Distinct());

        var (second, _) = Campaign(2, 2, store);
        Assert.Equal(CampaignOutcome.Complete, second.Outcome);
        Assert.Equal(2, second.FirstLevel);
        Assert.Equal([2], second.Attempts.Select(a => a.Level).Distinct());
        Assert.Equal(first.Attempts[^1].GoldAfter, second.Attempts[0].GoldBefore);
        Assert.Equal(2, new SavedState(store).GetInt(SavedState.TotalLevelDone));

        // Nothing left up to level 2: the run ends on the menu without starting anything.
        var (third, fakes) = Campaign(2, 2, store);
        Assert.Equal(CampaignOutcome.Complete, third.Outcome);
        Assert.Empty(third.Attempts);
        Assert.Equal(0, Sent(fakes, "OnClick_Start"));
    }

    [Fact]
    public void Going_on_from_saved_progress_the_newest_level_is_scrolled_into_sight_on_the_map_and_pressed()
    {
        var store = new MemoryStore();
        store.SetInt(SavedState.TotalLevelDone, 4);
        var (world, fakes) = Menu(2, store);
        var bot = new CampaignBot(world, 5, maxLevelSeconds: 300f);
        var movedAway = false;
        while (bot.BeforeStep())
        {
            world.Step();
            // The map opens at its far end, level 5 out of sight below: the bot must scroll down to it.
            if (movedAway || world.FindObjectOf<ScrollMain>() is not { } scrolling) continue;
            scrolling.LerpV = false;
            scrolling.GetComponent<ScrollView>()!.NormalizedPosition = 1f;
            var level5 = world.FindObjectOf<SelectLevel>()!.btn_Level[4];
            var hit = world.Ui.HitTest(level5.Rect.Centre);
            Assert.False(hit == level5 || (hit != null && hit.Owner.IsDescendantOf(level5.Owner)), "level 5 is still in sight");
            movedAway = true;
        }
        var r = bot.Result!;
        Assert.True(movedAway);
        Assert.Equal(5, r.FirstLevel);
        Assert.NotEmpty(r.Attempts);
        Assert.All(r.Attempts, a => Assert.Equal(5, a.Level));
        Assert.Equal(4, SavedState.Of(world).GetInt(SavedState.Level));
        Assert.Equal(1, Sent(fakes, "OnClick_StartBeforePlay"));
        Assert.True(r.Outcome == CampaignOutcome.Complete || r.Attempts.Count == CampaignBot.DefaultMaxAttempts, Describe(r));
    }

    [Theory]
    // gold at the start, the boosts the shop lets the bot buy (shield first, then the gun's), gold left after buying
    [InlineData(20_000, new[] { "shield", "bullet", "power" }, 7_000)]
    [InlineData(11_001, new[] { "shield", "bullet" }, 1)]
    [InlineData(8_000, new[] { "bullet", "power" }, 3_000)]
    [InlineData(2_000, new string[0], 2_000)]
    public void The_shop_is_pressed_for_the_boosts_the_gold_allows_and_the_start_pays_for_them(int gold, string[] boosts, int left)
    {
        var store = new MemoryStore();
        store.SetInt(SavedState.Gold, gold);
        var (r, _) = Campaign(3, 1, store);
        var a = Assert.Single(r.Attempts, x => x.Outcome == BotOutcome.Victory);
        Assert.Equal(r.Attempts[0].GoldBefore, gold);
        Assert.Equal(boosts, r.Attempts[0].Boosts);
        Assert.Equal(left + (r.Attempts.Count == 1 ? Award(a) : 0), r.Attempts[0].GoldAfter);
    }

    /// <summary>Runs the bot with the ship hit (as a chicken would) two seconds into each attempt.</summary>
    private static CampaignResult AlwaysHit(World world, CampaignBot bot)
    {
        GameManagerBehavior? hit = null;
        while (bot.BeforeStep())
        {
            world.Step();
            var gm = GameManagerBehavior.Find(world);
            if (gm != null && gm != hit && !gm.gameOver && gm.TIME >= 2) { hit = gm; gm.Defeat(); }
        }
        return bot.Result!;
    }

    [Fact]
    public void A_lost_level_is_replayed_through_the_defeat_panel_and_its_shop_and_the_last_allowed_loss_stops_the_run()
    {
        var store = new MemoryStore();
        var (world, fakes) = Menu(4, store);
        var r = AlwaysHit(world, new CampaignBot(world, 2, maxAttempts: 3));
        Assert.Equal(CampaignOutcome.Defeat, r.Outcome);
        Assert.Equal([(1, 1), (1, 2), (1, 3)], r.Attempts.Select(a => (a.Level, a.Attempt)));
        Assert.All(r.Attempts, a => Assert.Equal(BotOutcome.Defeat, a.Outcome));
        Assert.Equal(0, new SavedState(store).GetInt(SavedState.TotalLevelDone));
        // Started once from the map, then twice from the level's own shop after its replay button.
        Assert.Equal(1, Sent(fakes, "OnClick_StartBeforePlay"));
        Assert.Equal(2, Sent(fakes, "OnClick_Replay"));
        Assert.Equal(2, Sent(fakes, "OnClick_StartInGame"));
        Assert.Equal(SceneNames.Level(1), r.Screen);
    }

    [Fact]
    public void A_level_that_goes_on_past_the_time_allowed_ends_the_run_as_a_timeout()
    {
        var (world, _) = Menu(1, new MemoryStore());
        var r = new CampaignBot(world, 1, maxLevelSeconds: 5f).Run(MostSteps);
        Assert.Equal(CampaignOutcome.Timeout, r.Outcome);
        var a = Assert.Single(r.Attempts);
        Assert.Equal(BotOutcome.Timeout, a.Outcome);
        Assert.InRange(a.GameSeconds, 5f, 5.2f);
    }

    [Fact]
    public void A_screen_that_never_shows_what_the_bot_presses_ends_the_run_as_stuck()
    {
        var (world, _) = Menu(1, new MemoryStore());
        world.Step();
        // The menu's start button is out of reach: nothing the bot can press.
        world.FindObjectOf<Game.Menus.Main>()!.btn_Start.Interactable = false;
        var r = new CampaignBot(world, 1) { MaxIdleSteps = 120 }.Run(MostSteps);
        Assert.Equal(CampaignOutcome.Stuck, r.Outcome);
        Assert.Equal(SceneNames.Main, r.Screen);
        Assert.Empty(r.Attempts);
    }
}
