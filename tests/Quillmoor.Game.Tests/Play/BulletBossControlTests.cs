/*
 * Checks how BulletBossControl takes a boss through its phases, and how WaitBossBeginGun delays
 * the boss's fire. Stage builds a boss with a hidden holder, which carries the control and one
 * hidden object per phase. The RecordingPattern on each phase notes its index when shown, and its
 * Finish raises spawnedAll on the control as a real pattern would. The control then hides the
 * phase, waits for timeWait and shows the next, going back to 0 after the last. The drop tests
 * read the items left in the world after such changes.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Tests.Enemies;

namespace Quillmoor.Game.Tests.Play;

/// <summary>A phase's pattern that records when it is shown and reports done when told.</summary>
internal sealed class RecordingPattern : GameBehaviour, IBossPattern
{
    /// <summary>
    /// Shared by all patterns of a stage, so it lists the phases in the order they were shown.
    /// </summary>
    public readonly List<int> Shown;
    public readonly int Index;

    public RecordingPattern(int index, List<int> shown)
    {
        Index = index;
        Shown = shown;
    }

    /// <summary>
    /// These properties are there for the interface; of them only bulletBossControl is used in this
    /// class, by Finish.
    /// </summary>
    public float fireRate { get; set; }
    public float speedBullet { get; set; }
    public float lastShotTime { get; set; }
    public float ConstanTimeWait { get; set; } = 1f;
    public Template? bulletPrefab { get; set; }
    public SceneObject? bulletBossControl { get; set; }
    public SceneObject? Boss { get; set; }
    public int totalBullet { get; set; }
    public int countBullet { get; set; }
    public int valueStypeGun { get; set; }
    public int count { get; set; }

    /// <summary>
    /// Runs on every activation, so a phase that is hidden and shown again is listed again.
    /// </summary>
    protected override void OnActivated() => Shown.Add(Index);

    /// <summary>What a pattern does at the end of its cycle: report done, maybe set the pause.</summary>
    public void Finish(float? pause = null)
    {
        // Looked up at the time of the call, because Stage adds the control to the holder only
        // after the patterns are made.
        var control = bulletBossControl!.GetComponent<BulletBossControl>()!;
        control.spawnedAll = true;
        // Without a pause the control keeps the timeWait it already has.
        if (pause is { } p) control.timeWait = p;
    }
}

public class BulletBossControlTests
{
    private sealed class Stage
    {
        public readonly EnemyWorld W;
        public readonly List<int> Shown = new();
        public BulletBossControl Control = null!;
        public RecordingPattern[] Phases = null!;
        public SceneObject Boss = null!;

        /// <summary>
        /// Builds everything under an inactive holder and shows it last, so that Level is filled
        /// and the gun power set before the control starts.
        /// </summary>
        public Stage(int phases, bool endless = false, int power = 1)
        {
            W = new EnemyWorld(endless, build: e =>
            {
                e.Fire.itemPrefab = EnemyWorld.Pickup("Item");
                Boss = e.World.CreateObject("Boss");
                Boss.Tag = Tags.Boss;
                // The x of 1 matters: the Drops rows expect items at 1 and at 0.5 with the boss
                // standing here.
                Boss.Position = new Vector3(1f, 4f, 0f);
                var holder = e.World.CreateObject("Stage", Boss, active: false);
                Phases = new RecordingPattern[phases];
                var objects = new SceneObject?[phases];
                for (var i = 0; i < phases; i++)
                {
                    var o = e.World.CreateObject("Phase" + i, holder, active: false);
                    Phases[i] = o.Add(new RecordingPattern(i, Shown) { bulletBossControl = holder, Boss = Boss });
                    objects[i] = o;
                }
                Control = holder.Add(new BulletBossControl { Level = objects });
            });
            W.Step();
            W.Manager.power = power;
            Control.Owner.SetActive(true);
            // This step shows phase 0, so the first entry in Shown comes from the constructor.
            W.Step();
        }

        public int Current => Control.LevelCurrent;

        /// <summary>The shown phase finishes; the pause runs out.</summary>
        public void FinishAndWait(float? pause = null)
        {
            Phases[Current].Finish(pause);
            W.Step();
            // Rounds the pause up to whole steps and adds one, so it has surely run out: a pause
            // of 1 second at sixty steps a second gives 61 steps. timeWait is read after Finish
            // may have changed it.
            W.Step((int)MathF.Ceiling(Control.timeWait / Clock.StepSeconds) + 1);
        }

        /// <summary>
        /// Sorted, so that the comparison does not depend on the order in which live items are
        /// listed.
        /// </summary>
        public List<float> ItemXs()
        {
            var xs = new List<float>();
            foreach (var o in W.Live("Item")) xs.Add(o.Position.X);
            xs.Sort();
            return xs;
        }
    }

    /// <summary>
    /// With a single phase the same object has to be hidden and shown again each time, which gives
    /// 0, 0, 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(4, new[] { 0, 1, 2, 3, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Phases_run_in_a_cycle_one_shown_at_a_time(int phases, int[] order)
    {
        var s = new Stage(phases);
        // Starts at 1 because the stage has already shown order[0].
        for (var i = 1; i < order.Length; i++)
        {
            s.FinishAndWait();
            var shown = 0;
            foreach (var p in s.Phases) if (p.Owner.ActiveSelf) shown++;
            Assert.Equal(1, shown);
        }
        Assert.Equal(order, s.Shown);
        Assert.False(s.Control.spawnedAll);
        Assert.Equal(0, s.Control.Count);
    }

    [Fact]
    public void A_finished_phase_is_hidden_for_the_pause_and_the_next_shown_after_it()
    {
        var s = new Stage(2);
        s.Phases[0].Finish(pause: 3f);
        s.W.Step();
        Assert.False(s.Phases[0].Owner.ActiveSelf);
        // Count stands at 1 while the pause runs, and goes back to 0 when the next phase is shown.
        Assert.Equal(1, s.Control.Count);
        // A change during the pause counts for the next pause, not this one.
        s.Control.timeWait = 10f;
        // About 174 steps, just short of the 3 seconds; the 12 that follow pass them, but would
        // fall far short of the new 10.
        s.W.Step((int)(2.9f / Clock.StepSeconds));
        Assert.False(s.Phases[1].Owner.ActiveSelf);
        s.W.Step(12);
        Assert.True(s.Phases[1].Owner.ActiveSelf);
        Assert.Equal(1, s.Current);
    }

    [Fact]
    public void The_stage_does_not_move_on_while_the_ship_is_hidden()
    {
        var s = new Stage(2);
        s.W.ShipRoot.SetActive(false);
        s.Phases[0].Finish();
        // Five seconds, much longer than the pause, so a phase change that ignored the hidden ship
        // would show.
        s.W.Step(300);
        Assert.True(s.Phases[0].Owner.ActiveSelf);
        Assert.Equal(0, s.Control.Count);
        s.W.ShipRoot.SetActive(true);
        // One step is enough, because spawnedAll has stayed raised since Finish.
        s.W.Step();
        Assert.False(s.Phases[0].Owner.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on the edges: power 3 still drops two items, 4 drops one, 8 still one and 9
    /// none. The last row shows that a campaign run drops nothing even with a weak gun.
    /// </summary>
    public static TheoryData<bool, int, int, float[]> Drops => new()
    {
        // endless, power, phases: the items dropped on entering phase 1 (x of each).
        { true, 2, 3, [0.5f, 1f] },
        { true, 3, 3, [0.5f, 1f] },
        { true, 4, 3, [1f] },
        { true, 8, 3, [1f] },
        { true, 9, 3, [] },
        { true, 12, 3, [] },
        { false, 2, 3, [] },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Entering_an_odd_phase_of_an_endless_run_drops_items_by_power(bool endless, int power, int phases, float[] xs)
    {
        var s = new Stage(phases, endless, power);
        s.FinishAndWait();
        Assert.Equal(1, s.Current);
        Assert.Equal(xs, s.ItemXs().ToArray());
        // Phase 2 (even) and the return to 0 drop nothing more.
        s.FinishAndWait();
        s.FinishAndWait();
        Assert.Equal(0, s.Current);
        // The first items are still live here, so an unchanged count means that phases 2 and 0
        // added none.
        Assert.Equal(xs.Length, s.W.Live("Item").Count);
    }

    [Fact]
    public void With_four_phases_endless_drops_on_phases_one_and_three()
    {
        var s = new Stage(4, endless: true, power: 6);
        var counts = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            s.FinishAndWait();
            counts.Add(s.W.Live("Item").Count);
        }
        // The phases entered are 1, 2, 3 and 0, and at power 6 each odd one adds a single item.
        Assert.Equal([1, 1, 2, 2], counts);
    }

    [Fact]
    public void A_stage_without_phases_logs_once_and_does_nothing()
    {
        var w = new EnemyWorld(build: e =>
        {
            var holder = e.World.CreateObject("Stage", active: false);
            // spawnedAll is raised beforehand, so the control is asked to move on although it has
            // no phase to move to.
            holder.Add(new BulletBossControl { spawnedAll = true });
        });
        var stage = w.World.FindObjectOf<BulletBossControl>();
        // The search passes over inactive objects, so the holder is fetched by name from the scene
        // roots below.
        Assert.Null(stage);
        var control = w.World.SceneRoots.First(o => o.Name == "Stage");
        for (var i = 0; i < 3; i++)
        {
            control.SetActive(true);
            w.Step(5);
            control.SetActive(false);
        }
        // Shown three times but logged once: the message belongs to the control, not to each
        // activation.
        Assert.Single(w.Log.Lines, l => l.Message.Contains("no phases"));
    }

    [Fact]
    public void The_fire_is_held_back_for_timeWait_after_the_boss_is_shown()
    {
        SceneObject gun = null!;
        var w = new EnemyWorld(build: e =>
        {
            gun = e.World.CreateObject("Shot", active: false);
            e.World.CreateObject("Boss").Add(new WaitBossBeginGun { shotBoss = gun, timeWait = 4f });
        });
        // 3.9 seconds is about 234 steps, just short of the 240 in timeWait; ten more go past it.
        w.Step((int)(3.9f / Clock.StepSeconds));
        Assert.False(gun.ActiveSelf);
        w.Step(10);
        Assert.True(gun.ActiveSelf);
    }
}
