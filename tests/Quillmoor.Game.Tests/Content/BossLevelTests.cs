/*
 * Checks boss waves from their data up to the boss's death in a running level. Small builders make
 * a sound one-wave level 9, and the tests of refused data spoil one value of it and compare the
 * text LevelCheck reports. The tests of the fight load such a level as a scene through Play, let
 * the wave's turn pass with Advance, then wound the boss through EnemyHits and look at the boss,
 * its health bar, the log and the level manager. The remaining tests look at the campaign's own
 * levels and at the boss templates.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;
using static Quillmoor.Game.Content.Levels.PathPoint;

namespace Quillmoor.Game.Tests.Content;

public sealed class BossLevelTests
{
    private static readonly FormationFire Fire = new(1.5f, 2f, 3f, RateSpawn: 0, RateSpawnItem: 0, RateSpawnPower: 0, MaxPowerSpawn: 0);

    /// <summary>
    /// The defaults pass LevelCheck, so a caller names only the values its test is about.
    /// </summary>
    private static BossPhaseData Phase(int pattern = 16, string bullet = BossBulletNames.Small, int total = 2, float rate = 0.5f) =>
        new(pattern, rate, 3f, total, bullet);

    /// <summary>
    /// The boss enters from y 7 to y 3, four units at speed 4, and the later points keep y 3 so
    /// that only x changes from then on. With no arguments the phase list is empty, which is itself
    /// one of the faulty cases.
    /// </summary>
    private static BossData Boss(params BossPhaseData[] phases) =>
        new(BossTemplates.Hen, 40, new PathData([At(0f, 7f), At(0f, 3f), At(-1f, 3f), At(1f, 3f)]), phases, Speed: 4f, TimeBeginGun: 1f);

    private static LevelData Level(BossData boss) => new(9, Fire, [new WaveData(WaveKit.Calm, null, [], [], boss)]);

    /// <summary>
    /// Rows spoil one thing each. Phases are counted from 1 in the expected text but path points
    /// from 0: the bad pattern in the second phase is "phase 2", while the slot in the second point
    /// is "path point 1". The level comes as a function, so it is built only when the test calls
    /// for it.
    /// </summary>
    public static TheoryData<string, Func<LevelData>, string> Faulty => new()
    {
        { "pattern 0", () => Level(Boss(Phase(), Phase(pattern: 0))), "Level 9, wave 1, boss, phase 2: valueStypeGun is 0, not a pattern 1 … 29; the phase would never end" },
        { "pattern 30", () => Level(Boss(Phase(pattern: 30))), "Level 9, wave 1, boss, phase 1: valueStypeGun is 30, not a pattern 1 … 29; the phase would never end" },
        { "no phases", () => Level(Boss()), "Level 9, wave 1, boss: the phase list is empty, so the boss would never fire" },
        { "unknown bullet", () => Level(Boss(Phase(), Phase(), Phase(bullet: "boss_bullet_pink"))), "Level 9, wave 1, boss, phase 3: bulletPrefab 'boss_bullet_pink' is not a boss bullet template" },
        { "no volleys", () => Level(Boss(Phase(total: 0))), "Level 9, wave 1, boss, phase 1: totalBullet is 0 but must be 1 or more" },
        { "unknown boss", () => Level(Boss(Phase()) with { Template = "dragon" }), "Level 9, wave 1, boss: template 'dragon' is not a boss template" },
        { "no hit points", () => Level(Boss(Phase()) with { Heath = 0 }), "Level 9, wave 1, boss: Heath is 0 but must be 1 or more" },
        { "slot in path", () => Level(Boss(Phase()) with { Path = new PathData([At(0f, 7f), InSlot(0)]) }), "Level 9, wave 1, boss: path point 1 is slot 0; a boss does not join the formation" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_boss_is_refused_naming_level_wave_and_field(string fault, Func<LevelData> fixture, string expected)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelCheck.Check(fixture()));
        Assert.True(e.Faults.Count == 1 && e.Faults[0] == expected, $"{fault}: {string.Join(" | ", e.Faults)}");
    }

    [Fact]
    public void A_boss_wave_needs_no_spawner_and_level_4_ends_in_a_boss_of_six_patterns_with_a_sweep_and_circle_31()
    {
        // The unspoilt level has to pass, or the refusals above could come from the builders' own
        // defaults.
        Assert.Empty(LevelCheck.Faults(Level(Boss(Phase()))));
        var four = CampaignLevels.All[4];
        var boss = four.Waves[^1].Boss!;
        var patterns = boss.Phases.Select(p => p.Pattern).Distinct().ToList();
        Assert.True(patterns.Count >= 6);
        Assert.Contains(16, patterns); // Circle 31
        Assert.True(patterns.Intersect([3, 4, 14]).Any());
        Assert.All(four.Waves.Take(four.Waves.Count - 1), w => Assert.Null(w.Boss));
    }

    [Fact]
    public void Every_barrel_a_boss_shows_sits_where_some_pattern_fires_from()
    {
        // Range takes a count as its second argument; patterns run from 1 to 29, so the last
        // pattern's number is also how many there are.
        var fired = Enumerable.Range(BossPatterns.FirstPattern, BossPatterns.LastPattern).SelectMany(p => BossPatterns.GunsOf(p)).ToList();
        foreach (var id in BossTemplates.Ids)
            foreach (var barrel in BossTemplates.GunsOf(id))
                Assert.True(fired.Any(g => Vector2.Distance(g, barrel) < 1e-5f), $"{id}: no pattern fires from the barrel at {barrel}");
    }

    /// <summary>
    /// Registers the level under a scene name of its own before loading it, since LoadNow finds the
    /// scene by that name. The boss has not arrived when this returns, so tests first advance past
    /// LevelManager.TurnSeconds.
    /// </summary>
    private static LevelFixture Play(LevelData data)
    {
        var fixture = new LevelFixture(SceneNames.Main);
        fixture.World.Scenes.Register("BossTest", w => LevelScene.Build(w, data));
        fixture.World.Scenes.LoadNow("BossTest");
        return fixture;
    }

    [Fact]
    public void The_boss_wave_flies_the_boss_in_shows_the_bar_cycles_its_phases_and_ends_when_the_boss_dies()
    {
        var f = Play(Level(Boss(Phase(total: 1, rate: 0.2f), Phase(pattern: 4, total: 1, rate: 0.2f))));
        var waves = f.World.Find(ObjectNames.LevelManager)!.GetComponent<LevelManager>()!;
        var bar = f.World.SceneRoots.SelectMany(Descendants).First(o => o.Name == BossBuilder.HealthFrameName);
        Assert.False(bar.ActiveInHierarchy);
        f.Advance(LevelManager.TurnSeconds + 0.1f);

        var boss = f.World.FindWithTag(Tags.Boss)!.GetComponent<MoveEnemy>()!;
        Assert.True(boss.Owner.Position.Y > 3f);
        Assert.True(bar.ActiveInHierarchy);
        Assert.Equal(40, boss.Heath);
        var stage = boss.Owner.GetComponentInChildren<BulletBossControl>(includeInactive: true)!;
        Assert.False(stage.Owner.ActiveSelf);

        f.Advance(1.5f);
        // The way in takes about a second, so the boss is now on the stretch where y stays 3 and
        // can be compared to three decimals.
        Assert.Equal(3f, boss.Owner.Position.Y, 3);
        Assert.True(stage.Owner.ActiveSelf);
        // The boss fires for real and its phases take their time: the ship keeps a shield up
        // and holds its fire, so neither side ends the fight before both phases were seen.
        foreach (var gun in f.Ship.StypeGun) gun?.SetActive(false);
        // A phase goes into the set when stage.Count is 0 while it is current. The 1800 steps
        // bound the wait, so a boss stuck in its first phase fails the check below rather than
        // looping on.
        var seen = new HashSet<int>();
        for (var i = 0; i < 1800 && seen.Count < 2; i++)
        {
            f.Ship.saveZone = true;
            f.Step();
            if (stage.Count == 0) seen.Add(stage.LevelCurrent);
        }
        Assert.Equal([0, 1], seen.Order());

        var pattern = stage.Level[0]!.GetComponent<IBossPattern>()!;
        Assert.Equal((16, 1, 3f), (pattern.valueStypeGun, pattern.totalBullet, pattern.speedBullet));
        Assert.Same(boss.Owner, pattern.Boss);
        Assert.NotNull(pattern.bulletPrefab);

        // A hit lowers the bar with the boss.
        EnemyHits.HitBoss(f.World, boss, 40, null);
        Assert.Equal(boss.Heath, HealthBar.Of(f.World)!.currentHealth);
        Assert.True(boss.Heath <= 0);
        f.Advance(0.2f);
        Assert.Equal(1, f.Manager.Wave);
        Assert.True(f.Manager.gameOver);
        f.Advance(1.2f);
        Assert.True(bar.IsDestroyed);
    }

    [Fact]
    public void Each_boss_wave_has_a_bar_of_its_own_so_the_second_boss_is_not_left_without_one()
    {
        var boss = Boss(Phase()) with { Heath = 10 };
        var f = Play(new LevelData(9, Fire, [new WaveData(WaveKit.Calm, null, [], [], boss), new WaveData(WaveKit.Calm, null, [], [], boss with { Template = BossTemplates.Pod })]));
        for (var n = 0; n < 2; n++)
        {
            f.Advance(LevelManager.TurnSeconds + 0.2f);
            var shown = f.World.FindWithTag(Tags.Boss)!.GetComponent<MoveEnemy>()!;
            // Looked up afresh in each round, because the first round's bar has been destroyed by
            // the time the second boss arrives.
            var bar = HealthBar.Of(f.World)!;
            Assert.True(bar.Owner.ActiveInHierarchy);
            Assert.Equal(10, bar.maxHealth);
            EnemyHits.HitBoss(f.World, shown, 10, null);
            f.Advance(1.2f);
            Assert.True(bar.Owner.IsDestroyed);
        }
        // Both warnings about a missing bar contain these words, as the next test shows.
        Assert.DoesNotContain(f.Log.Lines, l => l.Message.Contains("health bar"));
        Assert.True(f.Manager.gameOver);
    }

    [Fact]
    public void A_boss_wave_whose_bar_is_gone_fights_on_without_it_and_says_so_once()
    {
        var f = Play(Level(Boss(Phase())));
        var bar = f.World.SceneRoots.SelectMany(Descendants).First(o => o.Name == BossBuilder.HealthFrameName);
        f.World.Destroy(bar);
        f.Advance(LevelManager.TurnSeconds + 2f);
        var boss = f.World.FindWithTag(Tags.Boss)!.GetComponent<MoveEnemy>()!;
        EnemyHits.HitBoss(f.World, boss, 1, null);
        // The second hit is what shows that the warning is not repeated.
        EnemyHits.HitBoss(f.World, boss, 1, null);
        Assert.Single(f.Log.Lines, l => l.Message.Contains("no health bar to show"));
        Assert.Single(f.Log.Lines, l => l.Message.Contains("no health bar is set up"));
        // Two of the 40 points are gone, so 100 is more than enough, and the level must end with
        // no bar to follow the boss down.
        EnemyHits.HitBoss(f.World, boss, 100, null);
        f.Advance(0.2f);
        Assert.True(f.Manager.gameOver);
    }

    /// <summary>
    /// Gives the object itself, then its children depth first, without asking whether they are
    /// active; that is how the bar is found while still hidden.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        for (var i = 0; i < o.ChildCount; i++)
            foreach (var d in Descendants(o.GetChild(i))) yield return d;
    }

    [Fact]
    public void A_shot_boss_flashes_white_for_a_moment_and_leaves_a_wreck_with_follow_up_blasts()
    {
        var f = Play(Level(Boss(Phase())));
        f.Advance(LevelManager.TurnSeconds + 0.1f);
        var boss = f.World.FindWithTag(Tags.Boss)!.GetComponent<MoveEnemy>()!;
        var flash = boss.Owner.FindChild("Flash")!.GetComponent<SpriteRenderer>()!;
        var ani = boss.Owner.GetComponent<Engine.Effects.Animator>()!;
        Assert.False(flash.Visible);
        EnemyHits.HitBoss(f.World, boss, 1, null);
        f.Step();
        Assert.True(flash.Visible && ani.GetBool(AnimationParameters.Hit));
        f.Advance(0.15f);
        Assert.False(flash.Visible || ani.GetBool(AnimationParameters.Hit));

        // Kept before the killing hit, as the wreck must stand where the boss was at that moment.
        var at = boss.Owner.Position;
        EnemyHits.HitBoss(f.World, boss, 100, null);
        f.Step();
        var wreck = Assert.Single(f.World.SceneRoots, o => o.Name == "BossWreck" && o.ActiveInHierarchy);
        Assert.Equal(at, wreck.Position);
        f.Advance(2f);
        Assert.Contains(f.World.SceneRoots, o => o.Name == "fx_ship_explosion" && o.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Every_level_scrolls_two_background_layers_at_different_speeds(int level)
    {
        var f = LevelFixture.Campaign(level);
        var layers = new List<MapMove>();
        f.World.FindAllOf(layers);
        Assert.Equal(2, layers.Count);
        Assert.NotEqual(layers[0].speed, layers[1].speed);
        var before = layers.Select(l => l.Owner.Position.Y).ToArray();
        f.Advance(1f);
        // The speed is in units per second downwards: after one second a layer must be lower by
        // its own speed, compared to one decimal to allow for step rounding.
        for (var i = 0; i < 2; i++) Assert.Equal(before[i] - layers[i].speed, layers[i].Owner.Position.Y, 1);
    }
}
