using System.Numerics;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Content;

public sealed class LevelCampaignTests
{
    public static TheoryData<int> Authored => new(CampaignLevels.All.Keys.Order());

    /// <summary>The campaign's levels (the endless level aside).</summary>
    private static IEnumerable<(int Number, LevelData Level)> Campaign =>
        CampaignLevels.All.Where(kv => kv.Key != GameManagerBehavior.EndlessLevel).OrderBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value));

    [Fact]
    public void The_campaign_levels_run_from_1_without_a_gap_and_none_was_set_aside()
    {
        Assert.Empty(CampaignLevels.Rejected);
        var numbers = Campaign.Select(c => c.Number).ToList();
        Assert.True(numbers.Count >= 16, $"levels: {string.Join(", ", numbers)}");
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
    }

    [Theory]
    [MemberData(nameof(Authored))]
    public void An_authored_level_passes_the_check_with_four_to_six_waves_and_a_boss_only_as_the_last_wave_of_every_fourth(int number)
    {
        var level = CampaignLevels.All[number];
        Assert.Equal(number, level.Number);
        Assert.Empty(LevelCheck.Faults(level));
        Assert.All(level.Waves, w => Assert.True((w.Formation?.SlotCount ?? 0) <= FormationGrid.MaxSlots));
        if (number == GameManagerBehavior.EndlessLevel) return;
        Assert.InRange(level.Waves.Count, 4, 6);
        var bosses = level.Waves.Select((w, i) => (w.Boss, i)).Where(b => b.Boss != null).Select(b => b.i).ToList();
        Assert.Equal(number % 4 == 0 ? [level.Waves.Count - 1] : [], bosses);
    }

    [Fact]
    public void Each_boss_fights_in_a_new_look_from_the_last_every_look_twice_with_five_or_more_patterns_from_barrels_its_look_shows()
    {
        var fights = Campaign.Where(c => c.Level.Waves[^1].Boss != null).Select(c => (c.Number, Boss: c.Level.Waves[^1].Boss!)).ToList();
        Assert.NotEmpty(fights);
        for (var i = 1; i < fights.Count; i++)
            Assert.True(fights[i].Boss.Template != fights[i - 1].Boss.Template, $"levels {fights[i - 1].Number} and {fights[i].Number} both fight the {fights[i].Boss.Template}");
        Assert.True(fights.Count >= 8, $"{fights.Count} boss fights");
        foreach (var look in new[] { BossTemplates.Hen, BossTemplates.Rooster, BossTemplates.Fortress, BossTemplates.Pod })
            Assert.True(fights.Count(f => f.Boss.Template == look) >= 2, $"the {look} fights fewer than twice");
        foreach (var (number, boss) in fights)
        {
            Assert.True(boss.Phases.Select(p => p.Pattern).Distinct().Count() >= 5, $"level {number}: too few patterns");
            var barrels = BossTemplates.GunsOf(boss.Template);
            foreach (var phase in boss.Phases)
                foreach (var gun in BossPatterns.GunsOf(phase.Pattern))
                    Assert.True(gun == Vector2.Zero || barrels.Any(b => Vector2.Distance(b, gun) < 1e-5f),
                        $"level {number}: pattern {phase.Pattern} fires from {gun}, where the {boss.Template} has no barrel");
        }
    }

    [Fact]
    public void Together_the_levels_use_every_mechanism_and_level_1_is_gentle()
    {
        var waves = CampaignLevels.All.Values.SelectMany(l => l.Waves).ToList();
        var spawners = waves.SelectMany(w => w.Spawners).ToList();
        var kinds = spawners.SelectMany(s => s.Chickens).Select(c => c.Template)
            .Concat(waves.SelectMany(w => w.Placed).Select(p => p.Template)).ToHashSet();
        Assert.Contains(spawners, s => s.Paths.Any(p => p.EndSlot >= 0));
        Assert.Contains(spawners, s => s.Loop);
        Assert.Contains(spawners, s => s.HuntAlone);
        Assert.Contains(waves, w => w.Group.CheckHunt);
        Assert.Contains(waves, w => w.Group.WillSpawnBullet);
        Assert.Contains(waves, w => w.Placed.Count > 0);
        Assert.Contains(waves, w => w.Boss != null);
        Assert.Superset(new HashSet<string> { CombatTemplates.Plain, CombatTemplates.Stone, CombatTemplates.Item, CombatTemplates.Shooter, CombatTemplates.Plated }, kinds);

        // Level 1 has no dives and starts with nothing falling; every later level's eggs come
        // more often, and the last level's fly faster.
        var first = CampaignLevels.All[1];
        Assert.DoesNotContain(first.Waves, w => w.Group.CheckHunt);
        Assert.False(first.Waves[0].Group.WillSpawnBullet);
        foreach (var (number, level) in Campaign.Skip(1))
            Assert.True(level.Fire.TimeSpawnBullet < first.Fire.TimeSpawnBullet, $"level {number} drops eggs no more often than level 1");
        var last = Campaign.Last().Level;
        Assert.True(last.Fire.MaxSpeedBullet > first.Fire.MaxSpeedBullet);
    }

    private static int Chickens(LevelData level) =>
        level.Waves.Sum(w => w.Placed.Count + w.Spawners.Sum(s => s.Chickens.Count) + (w.Boss != null ? 1 : 0));

    [Theory]
    [MemberData(nameof(Authored))]
    public void Every_wave_of_an_authored_level_can_be_cleared(int number)
    {
        // The autopilot plays with a shield that never runs out: a stuck wave (a chicken that
        // never arrives, a wave that never closes) shows up as a timeout rather than a defeat.
        var level = LevelFixture.Campaign(number);
        var data = CampaignLevels.All[number];
        // The endless level is long: sixty waves. A lone hunter that rams the shielded ship is
        // gone without a kill; each hit takes the shield, which is put back after every step, so
        // the hits bound the rams.
        var hits = 0;
        var result = BotRun.Play(level.World, 1800f, afterStep: w =>
        {
            if (Player.Of(w) is not { } ship) return;
            if (!ship.saveZone) hits++;
            ship.saveZone = true;
        });
        Assert.Equal(BotOutcome.Victory, result.Outcome);
        Assert.Equal(data.Waves.Count, result.WavesCleared);
        Assert.InRange(result.Kills, Chickens(data) - hits, Chickens(data));
        // A campaign level lasts about a minute even for a ship nothing can stop; lost runs end
        // sooner still, so a level cut short here would leave its median under a minute.
        if (number != GameManagerBehavior.EndlessLevel)
            Assert.True(result.GameTime > MinimumLevelSeconds, $"level {number} was cleared after {result.GameTime:0.0} s");
    }

    /// <summary>
    /// The least a campaign level may take the shielded autopilot. A little under a minute: the
    /// hunters that ram the shield are gone without being shot, so it clears faster than a player.
    /// </summary>
    private const float MinimumLevelSeconds = 55f;

    [Fact]
    public void The_autopilot_wins_level_1_with_the_starting_gun_and_it_takes_more_than_a_minute()
    {
        var level = LevelFixture.Campaign(1);
        var result = BotRun.Play(level.World, 300f);
        Assert.Equal(BotOutcome.Victory, result.Outcome);
        Assert.True(result.GameTime > 60f, $"won after {result.GameTime} s");
    }

    [Theory]
    [MemberData(nameof(Authored))]
    public void An_authored_level_scene_holds_its_waves_hidden_in_order(int number)
    {
        var level = LevelFixture.Campaign(number);
        var manager = level.World.Find(ObjectNames.LevelManager)!.GetComponent<LevelManager>()!;
        Assert.Equal(CampaignLevels.All[number].Waves.Count, manager.Level.Length);
        Assert.All(manager.Level, w => Assert.False(w!.ActiveSelf));
        Assert.True(manager.Enabled);
        Assert.Equal(SceneNames.Level(number), level.World.CurrentScene.Name);
    }
}
