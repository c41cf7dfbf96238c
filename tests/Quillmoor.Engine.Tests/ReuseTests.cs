/*
 * Tests the parts of the engine meant for objects that are switched off and used again: delayed
 * calls, repeated first frames, animators, the list of top-level objects and particle effects.
 * Each test builds a world, steps it a fixed number of frames, and checks either the order of
 * events or the bytes allocated on this thread. Objects are warmed up before a count starts, so
 * only steady running is measured. The class belongs to a named collection, whose tests xUnit does
 * not run in parallel with each other.
 */
using System.Collections;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;

namespace Quillmoor.Engine.Tests;

/// <summary>The forms that let pooled objects and repeated waits run without allocating.</summary>
[Collection(AllocationCountCollection.Name)]
public class ReuseTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_delayed_step_ends_in_the_same_step_as_the_routine_it_stands_for(float seconds)
    {
        var world = Kit.NewWorld(out _);
        var (_, host) = world.NewHost();
        // Both start at -1, meaning not yet ended. The check that routineAt is above zero keeps
        // two waits that never ended from passing as equal.
        long routineAt = -1, delayedAt = -1;
        host.StartRoutine(Wait());
        host.StartDelayed(seconds, () => delayedAt = world.Clock.Frame);
        // Five steps more than the wait needs at sixty a second: 0.5 seconds gives 35.
        world.Steps((int)(seconds * 60) + 5);
        Assert.True(routineAt > 0);
        Assert.Equal(routineAt, delayedAt);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(seconds);
            routineAt = world.Clock.Frame;
        }
    }

    [Fact]
    public void Delayed_steps_overlap_end_with_their_object_and_reuse_their_records_without_allocating()
    {
        var world = Kit.NewWorld(out _);
        var (o, host) = world.NewHost();
        var ends = new List<string>();
        host.StartDelayed(0.5f, () => ends.Add("a"));
        host.StartDelayed(0.2f, () => ends.Add("b"));
        world.Steps(40);
        // The shorter wait ends first although it was started second, so the two do not queue
        // behind each other.
        Assert.Equal(["b", "a"], ends);

        // Deactivation ends a waiting one, as it ends any routine.
        host.StartDelayed(0.2f, () => ends.Add("c"));
        // Twenty steps outlast the wait of 0.2 seconds. Twenty more after reactivation show that
        // it was dropped, not paused.
        o.SetActive(false);
        world.Steps(20);
        o.SetActive(true);
        world.Steps(20);
        Assert.Equal(["b", "a"], ends);

        // A chain that starts its next wait from the end of the last, with a delegate kept aside.
        var count = 0;
        // Declared first so that the lambda can pass itself on. The call that brings the count to
        // 200 starts no further wait, so the chain ends there.
        Action next = null!;
        next = () => { if (++count < 200) host.StartDelayed(0.05f, next); };
        host.StartDelayed(0.05f, next);
        // Lets the first few rounds create the records that later rounds reuse, before counting
        // begins.
        world.Steps(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 200 waits of about three steps each need some 600 steps, and 630 are run in all.
        world.Steps(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(200, count);
        Assert.Equal(0, allocated);
    }

    /// <summary>A behaviour whose first-frame step sets up one life; it runs that step again when it comes back.</summary>
    private sealed class Lives : Behaviour
    {
        public readonly List<string> Log = new();

        protected internal override void OnActivated()
        {
            // On the first activation HasStarted is still false and the engine runs the step by
            // itself; asking is needed only on a return.
            if (HasStarted) RunFirstFrameAgain();
        }

        protected internal override void OnFirstFrame() => Log.Add("first@" + World.Clock.Frame);

        protected internal override void OnFrame() => Log.Add("frame@" + World.Clock.Frame);
    }

    [Fact]
    public void A_behaviour_that_asks_runs_its_first_frame_step_again_when_it_comes_back_and_frames_wait_for_it()
    {
        var world = Kit.NewWorld(out _);
        var o = world.CreateObject("O");
        var lives = o.Add(new Lives());
        world.Steps(2);
        o.SetActive(false);
        world.Steps(1);
        o.SetActive(true);
        world.Steps(2);
        // Frame 3 passes while the object is inactive and logs nothing. On frame 4 the first-frame
        // step comes before that frame's own.
        Assert.Equal(["first@1", "frame@1", "frame@2", "first@4", "frame@4", "frame@5"], lives.Log);
    }

    [Fact]
    public void An_animator_fresh_on_reuse_drops_a_one_shot_clip_left_running_by_the_last_life()
    {
        var world = Kit.NewWorld(out _);
        var o = world.CreateObject("O");
        var flash = world.CreateObject("Flash", o);
        var clip = new AnimationClip("flash", 1f, loop: false, (x, t) => flash.LocalScale = new(2f, 2f, 1f))
        {
            Reset = _ => flash.LocalScale = new(1f, 1f, 1f),
        };
        var plain = world.CreateObject("Plain");
        // The two animators differ only in the option and play the same clip, so a different
        // outcome can come only from it.
        var animators = new[] { o.Add(new Animator { FreshOnReuse = true }), plain.Add(new Animator()) };
        foreach (var a in animators) a.OnTrigger("Hit", clip);
        world.Steps(1);
        foreach (var a in animators) a.SetTrigger("Hit");
        // Set again while the clip runs: it would play once more after this one.
        foreach (var a in animators) a.SetTrigger("Hit");
        // Five steps are a small part of the one-second clip, so it is still running when the
        // objects are switched off.
        world.Steps(5);

        o.SetActive(false);
        plain.SetActive(false);
        o.SetActive(true);
        plain.SetActive(true);

        Assert.False(animators[0].IsPlaying("Hit"));
        // Reset has put the scale back to 1. No step follows the reactivation, so the plain
        // animator, which shares the clip, has not scaled it up again.
        Assert.Equal(1f, flash.LocalScale.X);
        // Without the option the last life's clip carries on.
        Assert.True(animators[1].IsPlaying("Hit"));
    }

    [Fact]
    public void Top_level_objects_keep_their_order_when_one_leaves_from_the_middle()
    {
        var world = Kit.NewWorld(out _);
        var parent = world.CreateObject("Parent");
        var objects = Enumerable.Range(0, 6).Select(i => world.CreateObject("R" + i)).ToList();
        objects[2].SetParent(parent);
        world.Destroy(objects[4]);
        // Gives the destruction a step to complete before the order is changed further.
        world.Steps(1);
        objects[2].SetParent(null);
        objects[0].SetParent(parent);
        var names = world.CurrentScene.Roots.Select(r => r.Name).ToList();
        // R2 returns at the end and the others close up in order. Filling a gap with the last
        // entry would have moved R5 forward instead.
        Assert.Equal(["Parent", "R1", "R3", "R5", "R2"], names);
    }

    [Fact]
    public void A_particle_effect_has_room_for_its_burst_and_stream_once_set_up()
    {
        var world = Kit.NewWorld(out _);
        // Created inactive, so that activation falls inside the measured span and the effect must
        // have its room by then.
        var o = world.CreateObject("O", active: false);
        var effect = o.Add(new ParticleEffect { Burst = 120, Rate = 50f, LifeMax = 2f, Duration = 5f });
        // Another effect first, so the world's own lists have grown.
        world.CreateObject("Other").Add(new ParticleEffect());
        world.Steps(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        o.SetActive(true);
        world.Steps(12);
        // After 12 steps the stream has added about ten to the burst of 120, so a count above 120
        // shows that both are running.
        var most = effect.AliveCount;
        // Runs past the longest life of two seconds, so the count also covers particles dying
        // while new ones appear.
        world.Steps(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(most > 120, $"{most} alive");
        Assert.Equal(0, allocated);
    }
}
