using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Content;

public sealed class LevelCampaignTests
{
    public static TheoryData<int> Authored => new(CampaignLevels.All.Keys.Order());

    [Fact]
    public void Levels_1_to_3_and_5_are_authored_and_pass_the_check_with_four_to_six_waves_and_formations_of_at_most_40()
    {
        Assert.Equal([1, 2, 3, 5], CampaignLevels.All.Keys.Where(n => n != GameManagerBehavior.EndlessLevel).Order());
        foreach (var (number, level) in CampaignLevels.All)
        {
            if (number == GameManagerBehavior.EndlessLevel) continue;
            Assert.Equal(number, level.Number);
            Assert.Empty(LevelCheck.Faults(level));
            Assert.InRange(level.Waves.Count, 4, 6);
            Assert.All(level.Waves, w => Assert.True((w.Formation?.SlotCount ?? 0) <= FormationGrid.MaxSlots));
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
        Assert.Superset(new HashSet<string> { CombatTemplates.Plain, CombatTemplates.Stone, CombatTemplates.Item, CombatTemplates.Shooter }, kinds);

        var first = CampaignLevels.All[1];
        Assert.DoesNotContain(first.Waves, w => w.Group.CheckHunt);
        Assert.False(first.Waves[0].Group.WillSpawnBullet);
        var last = CampaignLevels.All[3];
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
        // The endless level is long: sixty waves.
        var result = BotRun.Play(level.World, 1800f, afterStep: w =>
        {
            if (Player.Of(w) is { } ship) ship.saveZone = true;
        });
        Assert.Equal(BotOutcome.Victory, result.Outcome);
        Assert.Equal(data.Waves.Count, result.WavesCleared);
        Assert.Equal(Chickens(data), result.Kills);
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
