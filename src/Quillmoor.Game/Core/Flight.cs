using System.Numerics;

namespace Quillmoor.Game.Core;

/// <summary>
/// Straight-line flight: bullets, the rocket, pickups and enemy projectiles record the game time
/// and the distance from start to target before their first frame; each frame the position is
/// the point at fraction (game time − start time) × speed / distance along the line, clamped to
/// 0 … 1.
/// </summary>
public static class StraightFlight
{
    public static float Fraction(float startTime, float now, float speed, float distance)
    {
        // A flight with nothing to cover is already there (0/0 would leave it stranded at NaN).
        if (!(distance > 0f)) return 1f;
        var f = (now - startTime) * speed / distance;
        if (float.IsNaN(f)) return 1f;
        return Math.Clamp(f, 0f, 1f);
    }

    public static Vector3 PositionAt(Vector3 start, Vector3 target, float startTime, float now, float speed, float distance)
    {
        var f = Fraction(startTime, now, speed, distance);
        // The end point itself at f = 1, so "arrived" can be tested by exact equality.
        return f >= 1f ? target : start + (target - start) * f;
    }
}

public static class Steps
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxStep"/>, landing exactly on the target when the remaining distance is
    /// not more than the step.
    /// </summary>
    public static Vector3 StepToward(Vector3 current, Vector3 target, float maxStep)
    {
        var d = target - current;
        var length = d.Length();
        if (length <= maxStep || length == 0f) return target;
        return current + d / length * maxStep;
    }

    /// <summary>Arrival compares all three coordinates exactly.</summary>
    public static bool Arrived(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
}

/// <summary>
/// A behaviour that flies the straight line from <see cref="startPosition"/> to
/// <see cref="targetPosition"/>: bullets, the rocket, pickups and enemy projectiles. It takes its
/// start time and distance before its first frame, and — so that a copy taken again from the
/// object pool flies its new line instead of jumping to its new target — again at the first frame
/// of every later life.
/// </summary>
public abstract class StraightFlyer : GameBehaviour
{
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public float distance;
    public float startTime;

    private bool flightPending;

    protected override void OnActivated() => flightPending = true;

    protected override void OnFirstFrame() => BeginFlight();

    /// <summary>Takes the start time and the length of the line now.</summary>
    protected void BeginFlight()
    {
        flightPending = false;
        startTime = Clock.GameTime;
        distance = Vector3.Distance(targetPosition, startPosition);
    }

    /// <summary>The frame's flight step at <paramref name="speed"/>: moves the object and returns where to.</summary>
    protected Vector3 Fly(float speed)
    {
        if (flightPending) BeginFlight();
        var p = StraightFlight.PositionAt(startPosition, targetPosition, startTime, Clock.GameTime, speed, distance);
        Owner.Position = p;
        return p;
    }
}
