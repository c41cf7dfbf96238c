using Quillmoor.Engine.Services;
using System.Collections;

namespace Quillmoor.Engine.Core;

/// <summary>
/// A game behaviour: a component that can run routines and schedule calls. Its routines end when
/// its object is deactivated or destroyed. Scheduled calls count game time and end only when the
/// object is destroyed or the call is cancelled.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!Owner.ActiveInHierarchy || Owner.IsDestroyed)
        {
            World.Log.Warn($"{GetType().Name} on '{Owner.Name}' cannot start a routine while inactive");
            return new Routine(this, routine) { body = null };
        }
        return World.Scheduler.Start(this, routine);
    }

    /// <summary>
    /// Starts the routine "wait <paramref name="seconds"/> of game time, then call
    /// <paramref name="then"/>": timed, ordered and ended (by deactivation) like any routine, but
    /// allocating nothing when <paramref name="then"/> is a delegate kept in a field. It cannot be
    /// stopped on its own; <see cref="StopAllRoutines"/> ends it.
    /// </summary>
    public void StartDelayed(float seconds, Action then)
    {
        if (!Owner.ActiveInHierarchy || Owner.IsDestroyed)
        {
            World.Log.Warn($"{GetType().Name} on '{Owner.Name}' cannot start a routine while inactive");
            return;
        }
        World.Scheduler.StartDelayed(this, seconds, then);
    }

    public void StopRoutine(Routine? routine) => World.Scheduler.Stop(routine);

    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(Action action, float seconds) => World.Scheduler.Schedule(this, action, seconds, 0f);

    /// <summary>Calls after <paramref name="seconds"/>, then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(Action action, float seconds, float interval) =>
        World.Scheduler.Schedule(this, action, seconds, Math.Max(interval, 1e-4f));

    /// <summary>Cancels the pending calls of this action (all of this behaviour's when null).</summary>
    public void CancelCalls(Action? action = null) => World.Scheduler.Cancel(this, action);

    public bool IsCallPending(Action? action = null) => World.Scheduler.IsScheduled(this, action);

    protected Clock Clock => World.Clock;
}
