using System.Collections;

namespace Quillmoor.Engine.Core;

/// <summary>A running routine; keep it to stop that one routine later.</summary>
public sealed class Routine
{
    internal IEnumerator? body;
    internal Behaviour owner;
    internal WaitKind wait;
    internal double resumeAt;
    internal IWaitCondition? condition;
    internal long startedFrame;
    internal Routine? caller;
    /// <summary>Set on the scheduler's own records of delayed steps, which it reuses (no one else holds them).</summary>
    internal DelayedStep? delayed;

    internal Routine(Behaviour owner, IEnumerator? body) { this.owner = owner; this.body = body; }

    public bool IsRunning => body != null;
}

internal enum WaitKind : byte { NextStep, Seconds, DrawnFrame, Condition }

/// <summary>
/// The body of the routine "wait some seconds, then do one thing", kept with its record and
/// reused: a generator routine allocates its state at every start, this one only the first time.
/// </summary>
internal sealed class DelayedStep : IEnumerator
{
    public Action? Then;
    public float Seconds;
    private int state;

    public void Begin(float seconds, Action then)
    {
        Seconds = seconds;
        Then = then;
        state = 0;
    }

    public object Current => this;

    public bool MoveNext()
    {
        if (state == 0) { state = 1; return true; }
        if (state != 1) return false;
        state = 2;
        var then = Then;
        Then = null;
        then!();
        return false;
    }

    public void Reset() => state = 0;
}

/// <summary>A call due after a number of game seconds, optionally repeating.</summary>
internal sealed class ScheduledCall
{
    public Behaviour Owner = null!;
    public Action Action = null!;
    public double DueAt;
    public float Interval;
    public bool Cancelled;
}

/// <summary>
/// Resumes routines and runs scheduled calls. A routine runs up to its first wait when started;
/// after that it resumes in step phase 6 (or after the draw for <see cref="WaitForDrawnFrame"/>).
/// </summary>
internal sealed class Scheduler
{
    private readonly World world;
    private readonly List<Routine> routines = new(2 * ReadyRecords);
    private readonly List<ScheduledCall> calls = new(ReadyRecords);
    private readonly Stack<Routine> freeDelayed = new();
    private readonly Stack<ScheduledCall> freeCalls = new();
    private bool routinesDirty;

    /// <summary>Records made up front, so the first busy moments of play do not allocate them.</summary>
    private const int ReadyRecords = 128;

    public Scheduler(World world)
    {
        this.world = world;
        for (var i = 0; i < ReadyRecords; i++)
        {
            freeDelayed.Push(new Routine(null!, null) { delayed = new DelayedStep() });
            freeCalls.Push(new ScheduledCall());
        }
    }

    public int RoutineCount => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        owner.Owner.hasScheduled = true;
        routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Starts "wait <paramref name="seconds"/>, then <paramref name="then"/>" as a routine, on a reused record.</summary>
    public void StartDelayed(Behaviour owner, float seconds, Action then)
    {
        if (!freeDelayed.TryPop(out var r)) r = new Routine(owner, null) { delayed = new DelayedStep() };
        r.owner = owner;
        owner.Owner.hasScheduled = true;
        r.condition = null;
        r.caller = null;
        r.delayed!.Begin(seconds, then);
        r.body = r.delayed;
        routines.Add(r);
        Advance(r);
    }

    public void Stop(Routine? r)
    {
        if (r == null || r.body == null) return;
        r.body = null;
        routinesDirty = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.owner == owner && r.body != null) { r.body = null; routinesDirty = true; }
    }

    /// <summary>Ends every routine of every component of the object (deactivated or destroyed).</summary>
    public void StopAllOf(SceneObject o)
    {
        if (routines.Count == 0 || !o.hasScheduled) return;
        foreach (var r in routines)
            if (r.owner.Owner == o && r.body != null) { r.body = null; routinesDirty = true; }
    }

    public void ResumeDue()
    {
        var now = world.Clock.GameTimeExact;
        var frame = world.Clock.Frame;
        // Index loop: routines started while resuming are appended and already advanced once.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            // Nothing resumes in the step it began waiting in: a zero-second wait means the next step.
            if (r.body == null || r.startedFrame >= frame) continue;
            var due = r.wait switch
            {
                WaitKind.NextStep => true,
                WaitKind.Seconds => now >= r.resumeAt,
                WaitKind.Condition => r.condition!.IsDone,
                _ => false,
            };
            if (due) Advance(r);
        }
    }

    public void ResumeAfterDraw()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.body != null && r.wait == WaitKind.DrawnFrame) Advance(r);
        }
    }

    private void Advance(Routine r)
    {
    again:
        bool more;
        try
        {
            more = r.body!.MoveNext();
        }
        catch (Exception e)
        {
            world.ReportHookFailure(r.owner, "routine", e);
            more = false;
        }
        if (!more || r.body == null)
        {
            r.body = null;
            routinesDirty = true;
            // The routine that yielded this one goes on at once, as if the nested body were its own.
            var caller = r.caller;
            r.caller = null;
            if (caller is { body: not null, condition: RoutineDone done } && done.Inner == r) Advance(caller);
            return;
        }
        r.startedFrame = world.Clock.Frame;
        switch (r.body.Current)
        {
            case null:
                r.wait = WaitKind.NextStep;
                break;
            case WaitSeconds w:
                r.wait = WaitKind.Seconds;
                r.resumeAt = world.Clock.GameTimeExact + w.Seconds;
                break;
            case WaitForDrawnFrame:
                r.wait = WaitKind.DrawnFrame;
                break;
            case IWaitCondition c:
                r.wait = WaitKind.Condition;
                r.condition = c;
                break;
            case DelayedStep d:
                r.wait = WaitKind.Seconds;
                r.resumeAt = world.Clock.GameTimeExact + d.Seconds;
                break;
            case IEnumerator nested:
                // A nested routine runs on its own; the outer one waits for it to end and goes
                // on in the same step (at once if the nested one never waits).
                var inner = Start(r.owner, nested);
                if (inner.body == null) goto again;
                r.wait = WaitKind.Condition;
                r.condition = new RoutineDone(inner);
                inner.caller = r;
                break;
            default:
                r.wait = WaitKind.NextStep;
                break;
        }
    }

    private sealed class RoutineDone(Routine inner) : IWaitCondition
    {
        public Routine Inner => inner;
        public bool IsDone => inner.body == null;
    }

    public void Schedule(Behaviour owner, Action action, float delay, float interval)
    {
        // Calls are never handed out, so a finished one is reused.
        if (!freeCalls.TryPop(out var call)) call = new ScheduledCall();
        call.Owner = owner;
        owner.Owner.hasScheduled = true;
        call.Action = action;
        call.DueAt = world.Clock.GameTimeExact + Math.Max(0f, delay);
        call.Interval = interval;
        call.Cancelled = false;
        calls.Add(call);
    }

    public void Cancel(Behaviour owner, Action? action)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (action == null || c.Action.Equals(action))) c.Cancelled = true;
    }

    public bool IsScheduled(Behaviour owner, Action? action)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && !owner.Owner.IsDestroyed && (action == null || c.Action.Equals(action))) return true;
        return false;
    }

    public void CancelAllOf(SceneObject o)
    {
        if (!o.hasScheduled) return;
        foreach (var c in calls)
            if (c.Owner.Owner == o) c.Cancelled = true;
    }

    public void RunDueCalls()
    {
        if (calls.Count == 0) return;
        var now = world.Clock.GameTimeExact;
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || now < c.DueAt) continue;
            if (c.Interval > 0f) c.DueAt += c.Interval;
            else c.Cancelled = true;
            if (c.Owner.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            try { c.Action(); }
            catch (Exception e) { world.ReportHookFailure(c.Owner, "scheduled call", e); }
        }
        var kept = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled)
            {
                c.Owner = null!;
                c.Action = null!;
                freeCalls.Push(c);
            }
            else calls[kept++] = c;
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    /// <summary>Drops finished routines; runs once per step, not per stop.</summary>
    public void Compact()
    {
        if (!routinesDirty) return;
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.body != null) routines[kept++] = r;
            else if (r.delayed != null)
            {
                r.delayed.Then = null;
                freeDelayed.Push(r);
            }
        }
        routines.RemoveRange(kept, routines.Count - kept);
        routinesDirty = false;
    }
}
