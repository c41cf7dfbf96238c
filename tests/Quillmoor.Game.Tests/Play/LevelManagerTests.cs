/*
 * Checks how LevelManager times the waves, decides that one is cleared, saves endless runs and
 * resumes them. WaveField builds a small scene of empty, hidden wave objects, and a test raises
 * spawnedAll through LastChickenSent to ask for a clear. On a following step the manager raises
 * the wave count if nothing blocks it, then waits three seconds, hides the old wave and shows the
 * next. Tests take one step after loading, so that the managers have started before their state is
 * read or changed. The resume test builds a whole level from FourteenWaves instead, with its saved
 * values set before the scene loads.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Play;

/// <summary>
/// A level of empty wave objects around the level manager: the game manager, the formation with
/// its sway and fire, and the ship. A test "clears" a wave by raising <c>spawnedAll</c> itself,
/// as the closing spawner would, and adds whatever should block the clearing.
/// </summary>
internal sealed class WaveField
{
    /// <summary>A stand-in chicken that the pool keeps one copy of.</summary>
    public static readonly Template Dummy = new("dummy_enemy", static w =>
    {
        // Has a tag but no behaviour, so once spawned it stays in play until a test recycles it.
        var o = w.CreateObject("Dummy");
        o.Tag = Tags.Enemy;
        return o;
    });

    /// <summary>
    /// Fills the scene through a registered builder, which sets Manager, Levels and the rest while
    /// the scene loads; the before action runs ahead of that, so the scene finds its saved values
    /// in place.
    /// </summary>
    public WaveField(int waves, bool endless = false, int startWave = 0, Action<SavedState>? before = null)
    {
        // Log and Store are property initialisers, which run before this body, so both exist here.
        World = GameSetup.CreateWorld(new RecordingServices(Log, Store).Services);
        Saved = SavedState.Of(World);
        before?.Invoke(Saved);
        World.Scenes.Register("Waves", w =>
        {
            var pool = w.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
            pool.StartList.Add(new PoolEntry(Dummy, 1));
            // The scene value picks the mode: 40 plays as an endless run, 1 as a campaign level.
            Manager = w.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = endless ? 40 : 1 });
            Levels = w.CreateObject(ObjectNames.LevelManager).Add(new LevelManager { level_current = startWave });
            House = w.CreateObject(ObjectNames.ChickenHouse);
            Sway = House.Add(new Animator()).WhileBool(AnimationParameters.Move, CombatClips.FormationSway);
            Fire = House.Add(new RandomBulletEnemy { itemPrefab = CombatTemplates.PickupLevelUp });
            Waves = new SceneObject[waves];
            // Created hidden, so Shown reports only what the level manager has switched on.
            for (var i = 0; i < waves; i++) Waves[i] = w.CreateObject("Wave" + i, active: false);
            Levels.Level = Waves;
            // The ship is built with the manager and the manager then gets the ship, so the
            // manager has to come first.
            Ship = ShipBuilder.Build(w, Manager);
            Manager.player = Ship;
        });
        World.Scenes.LoadNow("Waves");
    }

    public World World { get; }
    public MemoryStore Store { get; } = new();
    public MemoryLog Log { get; } = new();
    public SavedState Saved { get; }
    public GameManagerBehavior Manager { get; private set; } = null!;
    public LevelManager Levels { get; private set; } = null!;
    public SceneObject House { get; private set; } = null!;
    public Animator Sway { get; private set; } = null!;
    public RandomBulletEnemy Fire { get; private set; } = null!;
    public SceneObject[] Waves { get; private set; } = [];
    public Player Ship { get; private set; } = null!;

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step();
    }

    /// <summary>
    /// Takes a thousandth off before rounding up, so that a division landing just above a whole
    /// number does not add a step: 3 seconds stays 180 steps, and 2.95 gives 177.
    /// </summary>
    public void Advance(float seconds) => Step((int)MathF.Ceiling(seconds / Clock.StepSeconds - 1e-3f));

    /// <summary>Steps until the condition holds (at most ten seconds of play).</summary>
    public void StepUntil(Func<bool> condition)
    {
        // The condition is tested again after the loop, so it must be free of side effects;
        // running out of steps fails the test.
        for (var i = 0; i < 600 && !condition(); i++) World.Step();
        Assert.True(condition());
    }

    /// <summary>Indices of the wave objects shown now.</summary>
    public int[] Shown() => Enumerable.Range(0, Waves.Length).Where(i => Waves[i].ActiveSelf).ToArray();

    /// <summary>What the closing spawner does when its last chicken has left.</summary>
    public void LastChickenSent() => Levels.spawnedAll = true;
}

public sealed class LevelManagerTests
{
    [Fact]
    public void Waves_follow_each_other_three_seconds_apart_and_the_last_clear_is_victory()
    {
        var f = new WaveField(3);
        f.Step();
        // MaxWave comes from the number of wave objects, and Wave counts the cleared ones, so it
        // starts at 0.
        Assert.Equal((3, 0), (f.Manager.MaxWave, f.Manager.Wave));

        // Brackets the three seconds: nothing may show after 177 steps, and the wave must be there
        // 6 steps later.
        f.Advance(2.95f);
        Assert.Empty(f.Shown());
        f.Advance(0.1f);
        Assert.Equal([0], f.Shown());

        for (var wave = 1; wave <= 2; wave++)
        {
            f.LastChickenSent();
            f.Step();
            // The wave counts as cleared at once, while its object stays shown until the pause
            // ends; count is 1 for that time.
            Assert.Equal(wave, f.Manager.Wave);
            Assert.Equal(1, f.Levels.count);
            f.Advance(2.95f);
            Assert.Equal([wave - 1], f.Shown());
            f.Advance(0.1f);
            Assert.Equal([wave], f.Shown());
            // Showing the next wave lowers spawnedAll and count again; with spawnedAll left up,
            // the new wave could clear at once.
            Assert.Equal((wave, false, 0), (f.Levels.level_current, f.Levels.spawnedAll, f.Levels.count));
        }

        f.LastChickenSent();
        f.Step();
        Assert.Equal(3, f.Manager.Wave);
        // Wave has reached MaxWave, so the run ends here and no further wave is prepared.
        Assert.True(f.Manager.gameOver);
        // Longer than the pause, so a wave wrongly lined up after victory would have shown by now.
        f.Advance(5f);
        Assert.Equal([2], f.Shown());
        Assert.Equal((2, 1), (f.Levels.level_current, f.Levels.count));
    }

    /// <summary>
    /// Nothing and RecycledChicken let the wave clear; each of the others breaks one condition for
    /// it.
    /// </summary>
    public enum Blocker { Nothing, ActiveChicken, ActiveBoss, RecycledChicken, HiddenShip, LastChickenNotSent }

    [Theory]
    [InlineData(Blocker.Nothing, true)]
    [InlineData(Blocker.RecycledChicken, true)]
    [InlineData(Blocker.ActiveChicken, false)]
    [InlineData(Blocker.ActiveBoss, false)]
    [InlineData(Blocker.HiddenShip, false)]
    [InlineData(Blocker.LastChickenNotSent, false)]
    public void A_wave_is_cleared_only_when_all_was_sent_nothing_is_left_and_the_ship_lives(Blocker blocker, bool cleared)
    {
        var f = new WaveField(3);
        f.Step();
        // Passes the opening pause, so that wave 0 is the one being cleared.
        f.Advance(3.1f);
        var pool = ObjectPool.Of(f.World);
        SceneObject? blocking = null;
        switch (blocker)
        {
            case Blocker.ActiveChicken:
                blocking = pool.Spawn(WaveField.Dummy, Vector3.Zero);
                break;
            case Blocker.ActiveBoss:
                blocking = f.World.CreateObject("Boss");
                blocking.Tag = Tags.Boss;
                break;
            case Blocker.RecycledChicken:
                // The copy goes back to the pool at once: a chicken the pool merely keeps must not
                // hold up the wave.
                pool.Recycle(pool.Spawn(WaveField.Dummy, Vector3.Zero));
                break;
            case Blocker.HiddenShip:
                // The ship's parent is what gets hidden, not the ship object itself.
                blocking = f.Ship.Owner.Parent!;
                break;
        }
        // Raised only after the blocker is in place and with no step between, so the wave cannot
        // clear too early.
        if (blocker != Blocker.LastChickenNotSent) f.LastChickenSent();
        if (blocker == Blocker.HiddenShip) blocking!.SetActive(false);

        f.Step(2);
        Assert.Equal(cleared ? 1 : 0, f.Manager.Wave);
        if (cleared) return;

        // Once the blocker is gone the check goes on by itself (a continue shows the ship again).
        if (blocker == Blocker.HiddenShip) blocking!.SetActive(true);
        else if (blocking != null) pool.Recycle(blocking);
        else f.LastChickenSent();
        // Nobody raises spawnedAll a second time for a chicken, boss or hidden ship; it stayed up
        // while the wave was blocked.
        f.Step(2);
        Assert.Equal(1, f.Manager.Wave);
    }

    [Fact]
    public void A_cleared_wave_stops_the_formation_sway_whichever_way_it_was_started()
    {
        var f = new WaveField(3);
        f.Step();
        f.Advance(3.1f);
        // The closing chicken starts the sway through "move"; as a trigger it leaves the bool low.
        f.Sway.SetTrigger(AnimationParameters.Move);
        f.Advance(0.5f);
        Assert.True(f.Sway.IsPlaying(AnimationParameters.Move));
        f.LastChickenSent();
        f.Step();
        // Lowering the bool would not be enough here, since the trigger never raised it; the clear
        // has to stop the clip itself.
        Assert.False(f.Sway.IsPlaying(AnimationParameters.Move));
        // The formation must also be back at its rest position, not left wherever the sway had
        // carried it.
        Assert.Equal(0f, f.House.LocalPosition.X);

        // Gets past the pause and into wave 1, so the second half clears a wave of its own.
        f.Advance(3.1f);
        f.Sway.SetBool(AnimationParameters.Move, true);
        f.LastChickenSent();
        f.Step();
        Assert.False(f.Sway.IsPlaying(AnimationParameters.Move));
        // The bool has to be low too, or the animator would go on asking for the sway.
        Assert.False(f.Sway.GetBool(AnimationParameters.Move));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_endless_wave_boundary_rewrites_the_checkpoint_and_campaign_ones_write_none(bool endless)
    {
        // Four waves, so neither of the two boundaries is the final clear, which ends the run.
        var f = new WaveField(4, endless);
        f.Step();
        f.Advance(3.1f);
        var gm = f.Manager;
        (int Score, int Power, int Health, int Rockets, int Style)[] runs = [(1234, 4, 2, 5, 2), (98765, 7, 1, 0, 1)];
        for (var boundary = 0; boundary < runs.Length; boundary++)
        {
            var run = runs[boundary];
            gm.Score = run.Score;
            gm.Power = run.Power;
            gm.healthPlayerEndless = run.Health;
            // The rocket count lives in the saved state, unlike the score and power, which are set
            // on the manager.
            f.Saved.SetInt(SavedState.Rocket, run.Rockets);
            f.Ship.ChangeStypeGun(run.Style);
            f.LastChickenSent();
            f.Step();
            f.StepUntil(() => f.Levels.level_current == boundary + 1);

            // The wave saved is the index the run moves to: clearing wave 0 stores 1. In a
            // campaign the keys are never written and read as 0.
            int[] expected = endless ? [run.Score, gm.TIME, boundary + 1, run.Power, run.Health, run.Rockets, run.Style] : [0, 0, 0, 0, 0, 0, 0];
            int[] saved =
            [
                f.Saved.GetInt(SavedState.SaveScore), f.Saved.GetInt(SavedState.SaveTime), f.Saved.GetInt(SavedState.SaveWave),
                f.Saved.GetInt(SavedState.SavePower), f.Saved.GetInt(SavedState.SaveHealth), f.Saved.GetInt(SavedState.SaveRocket),
                f.Saved.GetInt(SavedState.SaveStype),
            ];
            Assert.Equal(expected, saved);
        }
        // Each cleared endless wave also made the egg fire harder (and saved its rates).
        var interval = endless ? 2f * 0.989f * 0.989f : 0f;
        // Two clears take the interval from 2 to about 1.9562; a campaign run leaves the key
        // unset, which reads as 0.
        Assert.Equal(interval, f.Saved.GetFloat(SavedState.SaveTimeSpawn), 4);
    }

    /// <summary>
    /// Each row without a drop breaks one condition: power 3 is too strong, wave index 25 is too
    /// early, and the last row is a campaign run.
    /// </summary>
    [Theory]
    // wave index the run moves to, gun power, endless; helping items dropped
    [InlineData(26, 1, true, true)]
    [InlineData(27, 2, true, true)]
    [InlineData(26, 3, true, false)]
    [InlineData(25, 1, true, false)]
    [InlineData(26, 1, false, false)]
    public void Late_in_an_endless_run_a_weak_gun_gets_two_items_at_each_new_wave(int nextWave, int power, bool endless, bool dropped)
    {
        // Starts one wave earlier, so that a single clear moves the run to nextWave; with 30
        // waves, index 27 is still not the last.
        var f = new WaveField(30, endless, startWave: nextWave - 1);
        f.Step();
        f.Advance(3.1f);
        f.Manager.Power = power;
        f.LastChickenSent();
        f.Step();
        f.Advance(3.1f);
        Assert.Equal(nextWave, f.Levels.level_current);

        var items = new List<MoveItem>();
        f.World.FindAllOf(items);
        // Compares where the items started, because they have been moving since the drop, and
        // sorts by x because the order found does not matter.
        var starts = items.Select(i => i.startPosition).OrderBy(p => p.X).ToArray();
        Assert.Equal(dropped ? [new Vector3(-0.5f, 5.5f, 1f), new Vector3(0.5f, 5.5f, 1f)] : [], starts);
    }

    [Fact]
    public void An_endless_run_resumed_at_wave_12_shows_wave_index_12_after_three_seconds_labelled_13()
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services);
        var saved = SavedState.Of(world);
        saved.SetInt(SavedState.SaveScore, 4000);
        saved.SetInt(SavedState.SaveWave, 12);
        saved.SetInt(SavedState.SavePower, 3);
        saved.SetInt(SavedState.SaveHealth, 2);
        saved.SetFloat(SavedState.SaveTimeSpawn, 1.5f);
        var level = FourteenWaves();
        world.Scenes.Register("Resume", w => LevelScene.Build(w, level, GameManagerBehavior.EndlessLevel));
        // The saved values must be in the store by now, since the level takes up the checkpoint as
        // it starts.
        world.Scenes.LoadNow("Resume");
        var gm = world.Find(ObjectNames.GameManager)!.GetComponent<GameManagerBehavior>()!;
        var manager = world.Find(ObjectNames.LevelManager)!.GetComponent<LevelManager>()!;
        world.Step();
        Assert.Equal((12, 12, 14), (gm.Wave, manager.level_current, gm.MaxWave));
        // Labels count waves from one, so index 12 is shown as 13.
        Assert.Equal("波 13 ", gm.currentWaveEndLess!.Text);
        Assert.Equal("波 : 13", gm.currentWaveEndLessInscenes!.Text);

        // The resumed wave waits like a first one: nothing is shown after 2.9 seconds, and the
        // next 0.2 pass the mark.
        Run(world, 2.9f);
        Assert.DoesNotContain(manager.Level, w => w!.ActiveSelf);
        Run(world, 0.2f);
        Assert.Equal([12], Enumerable.Range(0, 14).Where(i => manager.Level[i]!.ActiveSelf));
    }

    /// <summary>
    /// Rounds as WaveField.Advance does, for a world made without a WaveField.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Clock.StepSeconds - 1e-3f); i++) world.Step();
    }

    [Fact]
    public void A_saved_wave_past_the_levels_end_shows_nothing_instead_of_failing()
    {
        var f = new WaveField(3);
        f.Step();
        // Set after the first step and far past the last index, 2, so the manager meets it when
        // the opening pause ends.
        f.Levels.level_current = 7;
        f.Advance(3.1f);
        Assert.Empty(f.Shown());
        Assert.True(f.Log.Contains("wave index 7"));
        // The bad index is noted in the log, but not as an error, and the game goes on.
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Fourteen equal waves with one plain chicken type, enough for index 12 to exist with one more
    /// after it.
    /// </summary>
    private static LevelData FourteenWaves()
    {
        var fire = new FormationFire(1.5f, 2f, 3f, 0, 0, 0, 0);
        var waves = new WaveData[14];
        for (var i = 0; i < waves.Length; i++)
            waves[i] = WaveKit.Wave(WaveKit.Calm, null,
                WaveKit.Hunters([CombatTemplates.Plain], PathKit.FromTop(0f), begin: 0.5f, every: 0.3f, speed: 2f, heath: 1));
        return new LevelData(40, fire, waves);
    }
}
