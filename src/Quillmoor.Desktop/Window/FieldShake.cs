using System.Numerics;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// The desktop's answer to a vibration: the play field shakes for a moment, hard at first and
/// dying away. The interface stays still; only the world's sprites and effects move. One per
/// run, owned by the platform that is told to vibrate and read by the renderer.
/// </summary>
public sealed class FieldShake
{
    public const double Seconds = 0.3;
    public const float MaxPixels = 9f;

    private readonly Func<double> now;
    private double started = double.NegativeInfinity;

    /// <param name="now">Seconds on a steady clock.</param>
    public FieldShake(Func<double> now) => this.now = now;

    /// <summary>Starts a shake, or starts the running one over.</summary>
    public void Start() => started = now();

    public bool Active => Remaining(now()) > 0;

    /// <summary>How far the field is moved now, in canvas pixels; zero when no shake runs.</summary>
    public Vector2 Offset()
    {
        var t = now();
        var left = Remaining(t);
        if (left <= 0) return Vector2.Zero;
        var amplitude = MaxPixels * (float)(left / Seconds);
        // Two unrelated frequencies, so the field jitters rather than swinging along one line.
        var phase = (t - started) * 2 * Math.PI;
        return new Vector2((float)Math.Sin(phase * 29) * amplitude, (float)Math.Cos(phase * 23) * amplitude);
    }

    private double Remaining(double t)
    {
        var left = started + Seconds - t;
        return left > Seconds ? 0 : left;
    }
}
