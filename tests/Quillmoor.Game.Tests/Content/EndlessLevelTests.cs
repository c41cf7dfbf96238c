/*
 * Checks the level data that CampaignLevels supplies under the endless level's number, without
 * running a game. Each test starts from the Endless property, which fails the test with the
 * loader's own message if the level was rejected. The tests then walk the wave list by position:
 * bosses are compared with the one before and the one four earlier, ordinary waves with the one
 * ten later. Three small helpers reduce a wave to its chicken count, highest hit points and
 * highest speed for those comparisons.
 */
using System.Text.Json;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Tests.Content;

/// <summary>
/// The endless level's data: long, sound, the same every time, a boss closing every ten waves,
/// and the campaign's ideas coming round ever harder.
/// </summary>
public sealed class EndlessLevelTests
{
    /// <summary>
    /// The assertions run on every read, so a test reads this once and keeps the result. Rejection
    /// is checked before the lookup so that a failure shows the reason instead of a bare false.
    /// </summary>
    private static LevelData Endless
    {
        get
        {
            Assert.False(CampaignLevels.Rejected.ContainsKey(GameManagerBehavior.EndlessLevel),
                CampaignLevels.Rejected.TryGetValue(GameManagerBehavior.EndlessLevel, out var e) ? e.Message : "");
            Assert.True(CampaignLevels.TryGet(GameManagerBehavior.EndlessLevel, out var level));
            return level;
        }
    }

    /// <summary>
    /// Placed chickens belong to no spawner, so they are added separately.
    /// </summary>
    private static int Chickens(WaveData w) => w.Spawners.Sum(s => s.Chickens.Count) + w.Placed.Count;

    /// <summary>
    /// The appended 0 keeps Max from throwing on a wave without spawners; such a wave counts as 0.
    /// Placed chickens are not looked at.
    /// </summary>
    private static int MostHeath(WaveData w) => w.Spawners.Select(s => s.HeathChicken).Append(0).Max();

    private static float MostSpeed(WaveData w) => w.Spawners.Select(s => s.SpeedChicken).Append(0f).Max();

    [Fact]
    public void The_endless_level_is_sound_long_and_made_the_same_every_time()
    {
        var level = Endless;
        Assert.Empty(LevelCheck.Faults(level));
        Assert.Equal(GameManagerBehavior.EndlessLevel, level.Number);
        Assert.True(level.Waves.Count >= 60, $"{level.Waves.Count} waves");
        Assert.True(CampaignLevels.HasContent(GameManagerBehavior.EndlessLevel));

        // Made again from scratch, every value is the same (fields too: positions are vectors).
        var options = new JsonSerializerOptions { IncludeFields = true };
        // Comparing the JSON text covers nested lists and values without relying on any type's
        // Equals.
        var again = CampaignLevels.MakeEndlessLevel();
        Assert.Equal(JsonSerializer.Serialize(level, options), JsonSerializer.Serialize(again, options));
    }

    [Fact]
    public void A_boss_closes_every_tenth_wave_in_the_four_looks_in_turn_each_time_tougher_and_quicker()
    {
        var waves = Endless.Waves;
        var bosses = new List<BossData>();
        for (var i = 0; i < waves.Count; i++)
        {
            var counterShows = i + 1;
            // Comparing the two conditions checks both directions: wave 10 (i = 9) must have a
            // boss, and wave 11 must not.
            Assert.True((counterShows % 10 == 0) == (waves[i].Boss != null), $"wave {counterShows}: boss {waves[i].Boss?.Template ?? "none"}");
            if (waves[i].Boss is { } boss) bosses.Add(boss);
        }
        // Both sides are sorted, so this demands each look once among the first four bosses but
        // leaves their order open.
        Assert.Equal(BossTemplates.Ids.Order(), bosses.Take(4).Select(b => b.Template).Order());
        for (var k = 1; k < bosses.Count; k++)
        {
            var (before, now) = (bosses[k - 1], bosses[k]);
            Assert.NotEqual(before.Template, now.Template);
            Assert.True(now.Heath > before.Heath, $"boss {k + 1}: {now.Heath} hit points after {before.Heath}");
            // The same look comes round with the same patterns, fired faster and quicker.
            if (k < 4) continue;
            // Boss 5 (k = 4, wave 50) is measured against boss 1 (wave 10). Sixty waves give at
            // least six bosses, so this part does run.
            var earlier = bosses[k - 4];
            Assert.Equal(earlier.Phases.Select(p => p.Pattern), now.Phases.Select(p => p.Pattern));
            for (var p = 0; p < now.Phases.Count; p++)
            {
                // A lower FireRate counts as faster here. The equal pattern lists above guarantee
                // equal phase counts, so p is valid in both.
                Assert.True(now.Phases[p].FireRate < earlier.Phases[p].FireRate, $"boss {k + 1} phase {p + 1}: fire rate");
                Assert.True(now.Phases[p].SpeedBullet > earlier.Phases[p].SpeedBullet, $"boss {k + 1} phase {p + 1}: bullet speed");
            }
        }
    }

    [Fact]
    public void Every_idea_of_the_campaign_comes_round_and_each_time_it_is_faster_tougher_and_no_thinner()
    {
        var waves = Endless.Waves;
        var spawners = waves.SelectMany(w => w.Spawners).ToList();
        Assert.Contains(spawners, s => s.Loop);
        Assert.Contains(spawners, s => s.HuntAlone);
        Assert.Contains(waves, w => w.Placed.Count > 0);
        Assert.Contains(waves, w => w.Group.CheckHunt);
        Assert.Contains(spawners, s => s.Chickens.Any(c => c.Template == CombatTemplates.Stone));
        Assert.Contains(spawners, s => s.Chickens.Any(c => c.Template == CombatTemplates.Shooter));
        Assert.Contains(spawners, s => s.Chickens.Any(c => c.Template == CombatTemplates.Item));
        // Formations fill from the sides (the first point just off an edge) and from above.
        Assert.Contains(spawners, s => s.Paths.Any(p => MathF.Abs(p.Points[0].Position.X) >= PathKit.OffSide));
        Assert.Contains(spawners, s => s.Paths.Any(p => p.Points[0].Position.Y >= PathKit.OffTop && p.EndSlot >= 0));

        // Wave k and wave k + 10 play the same idea; the later one is no easier in any way and
        // harder in some (speeds reach a top the ship can still answer).
        for (var i = 0; i + 10 < waves.Count; i++)
        {
            if (waves[i].Boss != null) continue;
            var (now, later) = (waves[i], waves[i + 10]);
            var at = $"wave {i + 11} after wave {i + 1}";
            Assert.True(Chickens(later) >= Chickens(now), $"{at}: {Chickens(later)} chickens after {Chickens(now)}");
            Assert.True(MostHeath(later) >= MostHeath(now), $"{at}: hit points");
            Assert.True(MostSpeed(later) >= MostSpeed(now), $"{at}: speed");
            // The checks above allow ties; this one requires at least one strict increase.
            Assert.True(Chickens(later) > Chickens(now) || MostHeath(later) > MostHeath(now) || MostSpeed(later) > MostSpeed(now), $"{at}: no harder");
        }
        var first = waves.Take(9).ToList();
        // With 60 waves this takes waves 51 to 59, leaving out the closing boss wave just as the
        // first nine do.
        var last = waves.Skip(waves.Count - 10).Take(9).ToList();
        Assert.True(last.Sum(Chickens) > first.Sum(Chickens) * 2, $"{last.Sum(Chickens)} chickens in the last round, {first.Sum(Chickens)} in the first");
        // Even the weakest wave of the last round must beat the toughest of the first.
        Assert.True(last.Min(MostHeath) > first.Max(MostHeath));
    }
}
