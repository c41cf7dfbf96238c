/*
 * Tests the boss's health bar against a real boss hit through EnemyHits.HitBoss. Rig builds the
 * boss and a fill object under a frame, then runs one step so the bar can read the boss's hit
 * points and its own width. A hit changes the numbers at once, but the width and the removal of
 * the frame follow in later steps, so tests step before they look at those.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Tests.Enemies;

public class HealthBarTests
{
    private sealed class Rig
    {
        public readonly EnemyWorld W;
        public MoveEnemy? Boss;
        public HealthBar Bar = null!;
        public SceneObject Frame = null!;

        public Rig(int heath = 10, bool withBoss = true, float scale = 2f)
        {
            // The callback runs inside the constructor, before W is assigned, so it has to use e.
            W = new EnemyWorld(build: e =>
            {
                if (withBoss) Boss = e.Chicken(new Vector3(0, 4, 0), tag: Tags.Boss, setup: m => m.Heath = heath);
                Frame = e.World.CreateObject("BossHealth");
                var o = e.World.CreateObject("Fill", Frame);
                o.LocalScale = new Vector3(scale, 0.5f, 1f);
                Bar = o.Add(new HealthBar());
            });
            W.Step();
        }

        /// <summary>
        /// Needs a rig built with a boss.
        /// </summary>
        public void Hit(int damage) => EnemyHits.HitBoss(W.World, Boss!, damage, null);
    }

    [Theory]
    [InlineData(10, 0, 2f)]
    [InlineData(10, 3, 1.4f)]
    [InlineData(10, 9, 0.2f)]
    [InlineData(4, 3, 0.5f)]
    public void The_bar_shrinks_in_x_with_the_bosss_health(int heath, int damage, float scaleX)
    {
        var r = new Rig(heath);
        Assert.Equal((heath, heath, 2f), (r.Bar.maxHealth, r.Bar.currentHealth, r.Bar.originalScale));
        r.Hit(damage);
        r.W.Step();
        // The width is the first scale times the share of health left: 2 × 7 / 10 = 1.4 in the
        // second row. The other two axes must stay as they were.
        Assert.Equal(scaleX, r.Bar.Owner.LocalScale.X, 4);
        Assert.Equal(new Vector2(0.5f, 1f), new Vector2(r.Bar.Owner.LocalScale.Y, r.Bar.Owner.LocalScale.Z));
    }

    [Fact]
    public void An_overkill_leaves_an_empty_bar_not_one_turned_over_and_removes_the_frame_a_second_later()
    {
        var r = new Rig(heath: 5);
        r.Hit(8);
        Assert.Equal(-3, r.Bar.currentHealth);
        r.W.Step();
        // The count itself goes to −3, and drawn as it is that would give −1.2, a mirrored bar, so
        // the scale stops at zero.
        Assert.Equal(0f, r.Bar.Owner.LocalScale.X);
        // Together with the step above this stays just under a second; five more frames pass it.
        r.W.Step((int)(0.95f / Clock.StepSeconds));
        Assert.False(r.Frame.IsDestroyed);
        r.W.Step(5);
        Assert.True(r.Frame.IsDestroyed);
        Assert.Null(HealthBar.Of(r.W.World));
    }

    [Fact]
    public void An_empty_bar_hidden_before_its_removal_is_still_removed_once_shown_again()
    {
        var r = new Rig(heath: 5);
        r.Hit(5);
        r.W.Step(10);
        r.Frame.SetActive(false);
        // Two seconds hidden is longer than the removal delay. The 1.1 s after showing it leaves
        // room for a full new wait.
        r.W.Step(120);
        r.Frame.SetActive(true);
        r.W.Step((int)(1.1f / Clock.StepSeconds));
        Assert.True(r.Frame.IsDestroyed);
    }

    [Fact]
    public void Hits_lower_the_bar_that_was_set_up_even_while_it_is_hidden()
    {
        var r = new Rig(heath: 10);
        r.Frame.SetActive(false);
        r.Hit(4);
        r.Hit(1);
        Assert.Equal(5, r.Bar.currentHealth);
        Assert.Equal(5, r.Boss!.Heath);
        r.Frame.SetActive(true);
        r.W.Step();
        // 2 × 5 / 10: the hits taken while hidden show on the first step after the frame returns.
        Assert.Equal(1f, r.Bar.Owner.LocalScale.X, 4);
    }

    [Fact]
    public void A_bar_with_no_boss_logs_once_and_waits_whole_until_one_appears()
    {
        var r = new Rig(withBoss: false);
        r.W.Step(120);
        Assert.False(r.Frame.IsDestroyed);
        Assert.Equal(2f, r.Bar.Owner.LocalScale.X);
        Assert.Single(r.W.Log.Lines, l => l.Message.Contains("finds no boss"));

        r.W.Chicken(new Vector3(0, 4, 0), tag: Tags.Boss, setup: m => m.Heath = 8);
        // The bar keeps looking after its one log line, so a single step is enough to take up the
        // late boss.
        r.W.Step();
        Assert.Equal((8, 8), (r.Bar.maxHealth, r.Bar.currentHealth));
    }

    [Fact]
    public void A_boss_hit_with_no_bar_only_loses_hit_points_and_is_logged_once()
    {
        var w = new EnemyWorld();
        var boss = w.Chicken(new Vector3(0, 4, 0), tag: Tags.Boss, setup: m => m.Heath = 10);
        w.Step();
        for (var i = 0; i < 3; i++) EnemyHits.HitBoss(w.World, boss, 2, null);
        Assert.Equal(4, boss.Heath);
        Assert.Single(w.Log.Lines, l => l.Message.Contains("no health bar"));
    }
}
