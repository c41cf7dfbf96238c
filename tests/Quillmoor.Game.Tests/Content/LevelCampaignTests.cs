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

    /// <summary>The authored campaign levels (the endless level has rules of its own).</summary>
    public static TheoryData<int> Campaign => new(CampaignLevels.All.Keys.Where(n => n <= LastCampaignLevel).Order());

    /// <summary>The authored campaign levels that end in a boss.</summary>
    public static TheoryData<int> BossLevels => new(CampaignLevels.All.Where(kv => kv.Key <= LastCampaignLevel && kv.Value.Waves.Any(w => w.Boss != null)).Select(kv => kv.Key).Order());

    private const int LastCampaignLevel = 32;

    [Fact]
    public void No_authored_level_is_set_aside_and_each_is_a_campaign_level_or_the_endless_one()
    {
        // A level with a fault drops out of the catalogue quietly (its scene is only the HUD), so
        // a slip in the data shows up here by name rather than as a missing level.
        Assert.Empty(CampaignLevels.Rejected.Values.SelectMany(e => e.Faults));
        Assert.All(CampaignLevels.All.Keys, n => Assert.True(n is >= 1 and <= LastCampaignLevel or 40, $"level {n}"));
    }

    [Theory]
    [MemberData(nameof(Campaign))]
    public void A_campaign_level_has_four_to_six_waves_formations_of_at_most_40_and_a_boss_only_as_its_last_wave(int number)
    {
        var level = CampaignLevels.All[number];
        Assert.Equal(number, level.Number);
        Assert.Empty(LevelCheck.Faults(level));
        Assert.InRange(level.Waves.Count, 4, 6);
        Assert.All(level.Waves, w => Assert.True((w.Formation?.SlotCount ?? 0) <= FormationGrid.MaxSlots));
        Assert.All(level.Waves.SkipLast(1), w => Assert.Null(w.Boss));
        // Every fourth level ends in a boss.
        if (number % 4 == 0) Assert.NotNull(level.Waves[^1].Boss);
    }

    [Theory]
    [MemberData(nameof(BossLevels))]
    public void A_boss_fires_only_from_its_own_barrels_or_its_centre(int number)
    {
        var boss = CampaignLevels.All[number].Waves[^1].Boss!;
        var barrels = BossTemplates.GunsOf(boss.Template);
        foreach (var phase in boss.Phases)
            foreach (var gun in BossPatterns.GunsOf(phase.Pattern))
                Assert.True(gun == Vector2.Zero || barrels.Any(b => Vector2.Distance(b, gun) < 1e-5f),
                    $"level {number}: the {boss.Template} has no barrel at {gun} for pattern {phase.Pattern}");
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
        Assert.Superset(new HashSet<string> { CombatTemplates.Plain, CombatTemplates.Stone, CombatTemplates.Item, CombatTemplates.Shooter, CombatTemplates.Plated }, kinds);

        var first = CampaignLevels.All[1];
        Assert.DoesNotContain(first.Waves, w => w.Group.CheckHunt);
        Assert.False(first.Waves[0].Group.WillSpawnBullet);
        var last = CampaignLevels.All[CampaignLevels.All.Keys.Where(n => n <= LastCampaignLevel).Max()];
        Assert.True(last.Fire.TimeSpawnBullet < first.Fire.TimeSpawnBullet && last.Fire.MaxSpeedBullet > first.Fire.MaxSpeedBullet);
        Assert.True(Chickens(last) > 2 * Chickens(first));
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
        // A lone hunter that rams the shielded ship is gone without a kill; each hit takes the
        // shield, which is put back after every step, so the hits bound the rams.
        var hits = 0;
        var result = BotRun.Play(level.World, 600f, afterStep: w =>
        {
            if (Player.Of(w) is not { } ship) return;
            if (!ship.saveZone) hits++;
            ship.saveZone = true;
        });
        Assert.Equal(BotOutcome.Victory, result.Outcome);
        Assert.Equal(data.Waves.Count, result.WavesCleared);
        Assert.InRange(result.Kills, Chickens(data) - hits, Chickens(data));
    }

    [Fact]
    public void The_autopilot_wins_level_1_with_the_starting_gun()
    {
        var level = LevelFixture.Campaign(1);
        var result = BotRun.Play(level.World, 300f);
        Assert.Equal(BotOutcome.Victory, result.Outcome);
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
