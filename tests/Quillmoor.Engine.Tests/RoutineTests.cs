/*
 * Checks how a world runs coroutines and scheduled calls that belong to a component on one of its
 * objects. A test builds a world, starts work on a host component, then moves time on by hand with
 * Step or Steps. The routine bodies are mostly local iterators that write frame numbers into a
 * log, and the asserts compare that log entry by entry, order included. The expected frames rest
 * on 60 steps to one second of game time at scale 1, so 0.5 seconds is 30 steps. Work started
 * before any step counts from frame 0.
 */
using System.Collections;
using System.Text;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Logs name@frame on entry and again on each resume, so the log both counts the resumes and
    /// dates them. The loop has no end of its own: it halts only when the routine is stopped or its
    /// object goes away.
    /// </summary>
    private static IEnumerator EveryStep(World world, List<string> log, string name)
    {
        while (true)
        {
            log.Add($"{name}@{world.Clock.Frame}");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_once_per_step()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var (_, host) = world.NewHost();
        // StartRoutine runs the body up to its first yield before it returns, which is why r@0 is
        // there with no step taken.
        var r = host.StartRoutine(EveryStep(world, log, "r"));
        Assert.Equal(["r@0"], log);
        world.Steps(3);
        Assert.Equal(["r@0", "r@1", "r@2", "r@3"], log);
        Assert.True(r.IsRunning);

        host.StopRoutine(r);
        // Frames 4 and 5 pass after the stop and must add nothing to the four entries.
        world.Steps(2);
        Assert.False(r.IsRunning);
        Assert.Equal(4, log.Count);
    }

    /// <summary>
    /// With returns the same object for an unchanged length and a separate one otherwise. The first
    /// must keep its 0.5 seconds, because a routine may hold one wait and yield it many times.
    /// </summary>
    [Fact]
    public void A_wait_of_another_length_is_a_new_wait_and_the_shared_one_keeps_its_length()
    {
        var wait = new WaitSeconds(0.5f);
        Assert.Same(wait, wait.With(0.5f));
        var longer = wait.With(2f);
        Assert.NotSame(wait, longer);
        Assert.Equal(2f, longer.Seconds);
        Assert.Equal(0.5f, wait.Seconds);
    }

    /// <summary>
    /// The step count is seconds times 60, divided by the time scale: 1 second at scale 0.5 takes
    /// 120 steps, and 0.5 seconds at scale 2 takes 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]       // zero seconds: the next step, never the same one
    [InlineData(0.1f, 1f, 6)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(2.5f, 1f, 150)]
    [InlineData(1f, 0.5f, 120)]   // game time runs at half speed
    [InlineData(0.5f, 2f, 15)]
    public void WaitSeconds_resumes_after_that_much_game_time(float seconds, float timeScale, int steps)
    {
        var world = Kit.NewWorld(out _);
        world.TimeScale = timeScale;
        var resumedAt = new List<long>();
        // FirstFrame runs inside step 1, so the wait is counted from frame 1 and not from 0: 0.1
        // seconds ends at frame 7.
        world.CreateObject("O").Add(new Hooks { FirstFrame = h => h.StartRoutine(Wait(h.World)) });
        // The 20 extra steps make a late resume show up as a wrong frame number instead of an
        // empty list.
        world.Steps(steps + 20);

        // Started in step 1.
        Assert.Equal([1 + steps], resumedAt);

        IEnumerator Wait(World w)
        {
            yield return new WaitSeconds(seconds);
            resumedAt.Add(w.Clock.Frame);
        }
    }

    /// <summary>
    /// The length is counted afresh at each yield of the same object, giving 30, 60 and 90. A
    /// fourth resume would fall on frame 120, past the 100 steps run.
    /// </summary>
    [Fact]
    public void One_wait_object_can_be_yielded_again_and_again()
    {
        var world = Kit.NewWorld(out _);
        var resumedAt = new List<long>();
        var (_, host) = world.NewHost();
        host.StartRoutine(Loop());
        world.Steps(100);
        Assert.Equal([30, 60, 90], resumedAt);

        IEnumerator Loop()
        {
            var half = new WaitSeconds(0.5f);
            while (true)
            {
                yield return half;
                resumedAt.Add(world.Clock.Frame);
            }
        }
    }

    /// <summary>
    /// The wait and the call start at frame 0 and need 30 steps of running time. Ten pass before
    /// the freeze, the 200 frozen steps add none, and the last 20 make both due at frame 210 + 20 =
    /// 230.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_and_calls_but_not_frame_waits()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var (_, host) = world.NewHost();
        var frames = 0;
        host.StartRoutine(CountFrames());
        host.StartRoutine(WaitHalf());
        host.CallLater(() => log.Add($"call@{world.Clock.Frame}"), 0.5f);
        world.Steps(10);
        var frozenAt = world.Clock.GameTimeExact;

        world.TimeScale = 0;
        world.Steps(200);
        // A yielded null waits for a step and not for game time, so this routine resumes in all 10
        // + 200 steps.
        Assert.Equal(210, frames);
        Assert.Empty(log);
        Assert.Equal(frozenAt, world.Clock.GameTimeExact);
        Assert.Equal(0f, world.Clock.FrameTime);
        Assert.Equal(210, world.Clock.Frame);
        // Real time runs on through the freeze: 210 steps at 60 a second come to 3.5 seconds, a
        // little above this bound.
        Assert.True(world.Clock.RealTime > 3.4);

        world.TimeScale = 1;
        world.Steps(30);
        // Both fall due in the same step, and the expected order has the routine resume ahead of
        // the call.
        Assert.Equal(["wait@230", "call@230"], log);

        IEnumerator CountFrames()
        {
            while (true) { yield return null; frames++; }
        }

        IEnumerator WaitHalf()
        {
            yield return new WaitSeconds(0.5f);
            log.Add($"wait@{world.Clock.Frame}");
        }
    }

    /// <summary>
    /// Hiding or destroying an object ends its routines, whether it is done to the object itself or
    /// to its parent.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy parent")]
    public void Routines_end_with_their_object(string what)
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var parent = world.CreateObject("Parent");
        var o = world.CreateObject("O", parent);
        var host = o.AddComponent<Host>();
        var r = host.StartRoutine(EveryStep(world, log, "r"));
        var waiting = host.StartRoutine(WaitLong());
        world.Steps(2);

        switch (what)
        {
            case "deactivate": o.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": world.Destroy(o); break;
            default: world.Destroy(parent); break;
        }
        // The handles must report the end at once, before another step has run.
        Assert.False(r.IsRunning);
        Assert.False(waiting.IsRunning);
        world.Steps(2);
        // Waking the objects again must not revive a routine. In the destroy cases these calls
        // reach destroyed objects, and the test relies on them not throwing.
        o.SetActive(true);
        parent.SetActive(true);
        world.Steps(2);

        Assert.Equal(["r@0", "r@1", "r@2"], log);

        // The first wait is shorter than one step, so it ends in step 1. After two steps the
        // routine is therefore held by its second, long wait, and the test covers ending a routine
        // in the middle of a timed wait.
        static IEnumerator WaitLong()
        {
            yield return new WaitSeconds(0.01f);
            yield return new WaitSeconds(100f);
        }
    }

    /// <summary>
    /// StartDelayed follows the active state like a routine, so hiding the object is enough to end
    /// it. A repeating call outlives hiding and ends only when the object is destroyed, which is
    /// what callsEnd tells apart.
    /// </summary>
    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy", true)]
    [InlineData("destroy parent", true)]
    public void Delayed_steps_end_with_their_object_and_calls_with_its_removal(string what, bool callsEnd)
    {
        // Among siblings that never scheduled anything, so the object is not the only one hidden or removed.
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var parent = world.CreateObject("Parent");
        for (var i = 0; i < 3; i++) world.CreateObject("Idle" + i, parent);
        var o = world.CreateObject("O", parent);
        var host = o.AddComponent<Host>();
        host.StartDelayed(0.1f, () => log.Add("delayed"));
        host.CallRepeating(() => log.Add("call"), 0.1f, 0.1f);

        switch (what)
        {
            case "deactivate": o.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": world.Destroy(o); break;
            default: world.Destroy(parent); break;
        }
        // Both are due after 0.1 seconds, or 6 steps, so 12 steps give either one ample time to
        // show itself.
        world.Steps(12);

        Assert.DoesNotContain("delayed", log);
        Assert.Equal(callsEnd, !log.Contains("call"));
    }

    /// <summary>
    /// A refused start still returns a handle, one that is not running, so a caller need not check
    /// for null. The body must not run even as far as its first yield, and a warning is logged.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var world = Kit.NewWorld(out var errors);
        var o = world.CreateObject("O", active: false);
        var host = o.AddComponent<Host>();
        var ran = false;
        var r = host.StartRoutine(Body());
        world.Steps(2);
        Assert.False(r.IsRunning);
        Assert.False(ran);
        Assert.Contains(errors.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot start a routine"));

        IEnumerator Body()
        {
            ran = true;
            yield return null;
        }
    }

    /// <summary>
    /// The callback given to Step stands for the draw. The routine reaches its first yield at frame
    /// 0, so its first resume comes after draw 1, still within the call to Step and with the same
    /// frame number.
    /// </summary>
    [Fact]
    public void WaitForDrawnFrame_resumes_after_the_draw_of_each_step()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var (_, host) = world.NewHost();
        host.StartRoutine(AfterEachDraw());
        for (var i = 1; i <= 3; i++) world.Step(() => log.Add($"draw {world.Clock.Frame}"));
        world.Step();   // headless: right after the step

        Assert.Equal(["draw 1", "after draw 1", "draw 2", "after draw 2", "draw 3", "after draw 3", "after draw 4"], log);

        IEnumerator AfterEachDraw()
        {
            while (true)
            {
                yield return WaitForDrawnFrame.Instance;
                log.Add($"after draw {world.Clock.Frame}");
            }
        }
    }

    /// <summary>
    /// Finishing a fetch does not resume the routine on the spot. Both fetches end between steps 5
    /// and 6, the log is still empty right after, and step 6 resumes both routines in the order
    /// they were started.
    /// </summary>
    [Fact]
    public void A_routine_waiting_on_a_fetch_resumes_in_the_step_after_it_completes()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var (_, host) = world.NewHost();
        var fetch = new WebFetch("https://example.com/news");
        var failing = new WebFetch("https://example.com/down");
        host.StartRoutine(Read(fetch));
        host.StartRoutine(Read(failing));
        world.Steps(5);
        Assert.Empty(log);

        fetch.Complete(200, Encoding.UTF8.GetBytes("hello"));
        failing.Fail("timed out");
        Assert.Empty(log);
        world.Step();

        Assert.Equal(["6: 200 hello", "6: failed timed out"], log);

        IEnumerator Read(WebFetch f)
        {
            // A failed fetch ends the wait just as a good one does, so the body has to look at
            // Succeeded before it reads the text.
            yield return f;
            log.Add(f.Succeeded ? $"{world.Clock.Frame}: {f.Status} {f.Text}" : $"{world.Clock.Frame}: failed {f.Error}");
        }
    }

    /// <summary>
    /// Yielding an iterator runs it at once inside the caller's routine. Three levels start at
    /// frame 0, the inner wait of 0.5 seconds ends at frame 30, and the callers carry on in that
    /// same step. Only the yielded null costs a further step, giving 31.
    /// </summary>
    [Fact]
    public void A_nested_routine_runs_in_place_and_its_caller_goes_on_the_step_it_ends()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var (_, host) = world.NewHost();
        host.StartRoutine(Outer());
        world.Steps(100);

        Assert.Equal(
        [
            "outer 0", "middle 0", "inner 0", "inner done 30", "middle done 30", "quick", "outer done 30",
            "after 31",
        ], log);

        IEnumerator Outer()
        {
            log.Add($"outer {world.Clock.Frame}");
            yield return Middle();
            yield return Quick();   // ends without waiting: no step lost
            log.Add($"outer done {world.Clock.Frame}");
            yield return null;
            log.Add($"after {world.Clock.Frame}");
        }

        IEnumerator Middle()
        {
            log.Add($"middle {world.Clock.Frame}");
            yield return Inner();
            log.Add($"middle done {world.Clock.Frame}");
        }

        IEnumerator Inner()
        {
            log.Add($"inner {world.Clock.Frame}");
            yield return new WaitSeconds(0.5f);
            log.Add($"inner done {world.Clock.Frame}");
        }

        IEnumerator Quick()
        {
            log.Add("quick");
            yield break;
        }
    }

    /// <summary>
    /// Once is due at 60, Tick at 30 and every 15 frames after, Other at 120 and every 60 after.
    /// The test runs to 60, hides the object until 75, cancels Tick, runs to 135, then cancels the
    /// rest.
    /// </summary>
    [Fact]
    public void Scheduled_calls_count_game_time_repeat_and_cancel()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var (o, host) = world.NewHost();
        // These are named functions because a call is looked up again by its delegate. Each
        // mention of the name may build a new delegate, equal to the first by method and target,
        // so the lookup has to go by equality and not by reference.
        void Once() => log.Add($"once@{world.Clock.Frame}");
        void Tick() => log.Add($"tick@{world.Clock.Frame}");
        void Other() => log.Add($"other@{world.Clock.Frame}");

        host.CallLater(Once, 1f);
        host.CallRepeating(Tick, 0.5f, 0.25f);
        host.CallRepeating(Other, 2f, 1f);
        Assert.True(host.IsCallPending(Once));
        Assert.True(host.IsCallPending());
        world.Steps(60);
        // A single call is no longer pending once it has run, while a repeating one stays pending
        // until it is cancelled.
        Assert.False(host.IsCallPending(Once));
        Assert.True(host.IsCallPending(Tick));

        o.SetActive(false);             // calls go on while the object is inactive
        world.Steps(15);
        host.CancelCalls(Tick);
        Assert.False(host.IsCallPending(Tick));
        Assert.True(host.IsCallPending(Other));
        world.Steps(60);
        host.CancelCalls();
        Assert.False(host.IsCallPending());
        // By frame 255 Other would have run again at 180 and 240, so its lone entry at 120 shows
        // that the cancel held.
        world.Steps(120);

        Assert.Equal(["tick@30", "tick@45", "once@60", "tick@60", "tick@75", "other@120"], log);
    }

    /// <summary>
    /// The object goes after 3 steps, before the repeating call is first due at step 6, so neither
    /// call may ever add to ran. The pending state clears at once, without waiting for a step.
    /// </summary>
    [Fact]
    public void Scheduled_calls_of_a_destroyed_behaviour_never_run()
    {
        var world = Kit.NewWorld(out _);
        var ran = 0;
        var (o, host) = world.NewHost();
        host.CallLater(() => ran++, 0.5f);
        host.CallRepeating(() => ran++, 0.1f, 0.1f);
        world.Steps(3);
        world.Destroy(o);
        Assert.False(host.IsCallPending());
        world.Steps(100);
        Assert.Equal(0, ran);
    }

    /// <summary>
    /// Broken throws on its first resume, in step 1. The exception must stay out of Steps, end that
    /// routine alone and be logged as an error, while Steady still resumes in all 5 steps.
    /// </summary>
    [Fact]
    public void A_routine_that_throws_ends_and_is_logged()
    {
        var world = Kit.NewWorld(out var errors);
        var (_, host) = world.NewHost();
        var r = host.StartRoutine(Broken());
        var steady = 0;
        host.StartRoutine(Steady());
        world.Steps(5);
        Assert.False(r.IsRunning);
        Assert.Equal(5, steady);
        Assert.Contains(errors.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("routine"));

        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Steady()
        {
            while (true) { yield return null; steady++; }
        }
    }
}
