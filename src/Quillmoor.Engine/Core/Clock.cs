namespace Quillmoor.Engine.Core;

/// <summary>
/// The frame clock. The simulation always advances in fixed steps of <see cref="StepSeconds"/> of
/// real time; game time advances by that times <see cref="TimeScale"/>, so a scale of 0 freezes
/// every wait, timer and movement that counts game time.
/// </summary>
public sealed class Clock
{
    public const float StepSeconds = 1f / 60f;

    private double gameTime;
    private double realTime;
    private float timeScale = 1f;

    /// <summary>Game seconds that passed in the current step (step × time scale).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public float GameTime => (float)gameTime;

    /// <summary>Game seconds since the world started, at full precision.</summary>
    public double GameTimeExact => gameTime;

    /// <summary>Real seconds simulated since the world started (not scaled).</summary>
    public double RealTime => realTime;

    /// <summary>Steps run so far.</summary>
    public long Frame { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    internal void Advance()
    {
        FrameTime = StepSeconds * timeScale;
        gameTime += FrameTime;
        realTime += StepSeconds;
        Frame++;
    }

    /// <summary>
    /// Puts the clock where another world's stood (a replay of a run that began part-way into
    /// that world's time): the times matter, since what counts from them rounds the same only there.
    /// </summary>
    public void Restore(double gameSeconds, double realSeconds, long frame, float frameTime, float timeScale)
    {
        gameTime = gameSeconds;
        realTime = realSeconds;
        Frame = frame;
        FrameTime = frameTime;
        TimeScale = timeScale;
    }

    /// <summary>Tests only: pretend a step of another length happened.</summary>
    internal void AdvanceBy(float realSeconds)
    {
        FrameTime = realSeconds * timeScale;
        gameTime += FrameTime;
        realTime += realSeconds;
        Frame++;
    }
}
