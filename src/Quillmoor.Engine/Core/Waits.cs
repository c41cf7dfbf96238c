namespace Quillmoor.Engine.Core;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one step. Yielded wait objects are
/// read at once, so one instance may be kept in a field and yielded again and again.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }

    /// <summary>
    /// This wait when it already lasts <paramref name="seconds"/>, else a new one: a routine that
    /// keeps its wait in a field allocates only when the length changes.
    /// </summary>
    public WaitSeconds With(float seconds) => seconds == Seconds ? this : new WaitSeconds(seconds);
}

/// <summary>Resumes after the step's frame has been drawn (right after the step when headless).</summary>
public sealed class WaitForDrawnFrame
{
    public static readonly WaitForDrawnFrame Instance = new();
    private WaitForDrawnFrame() { }
}

/// <summary>Anything a routine can wait on until it reports done (a web fetch, a scene load).</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
