using System.Buffers.Text;
using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// The frame rate and frame times, shown over the top-left corner of the window while on. The
/// figures are gathered every frame and the line is rewritten twice a second (a line changing
/// every frame cannot be read), in a buffer of its own: nothing is allocated per frame.
/// </summary>
public sealed class FrameStatsOverlay
{
    public const double Period = 0.5;

    // "9999 fps  9999.9 ms  max 9999.9 ms" and the terminating zero the drawing wants.
    private readonly byte[] line = new byte[48];
    private int length;
    private double elapsed, worst;
    private int frames;

    public bool Visible { get; set; }

    /// <summary>The line as last written (UTF-8, without its terminating zero).</summary>
    public ReadOnlySpan<byte> Line => line.AsSpan(0, length);

    public void Toggle() => Visible = !Visible;

    /// <summary>Counts a frame that took <paramref name="seconds"/> (from one frame's start to the next one's).</summary>
    public void Record(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        frames++;
        elapsed += seconds;
        worst = Math.Max(worst, seconds);
        if (elapsed < Period) return;
        Write(frames / elapsed, elapsed / frames * 1000.0, worst * 1000.0);
        frames = 0;
        elapsed = worst = 0;
    }

    private void Write(double fps, double averageMs, double worstMs)
    {
        var span = line.AsSpan(0, line.Length - 1);
        var at = 0;
        at += Number(span[at..], Math.Min(Math.Round(fps), 9999), 0);
        at += Text(span[at..], " fps  "u8);
        at += Number(span[at..], Math.Min(averageMs, 9999.9), 1);
        at += Text(span[at..], " ms  max "u8);
        at += Number(span[at..], Math.Min(worstMs, 9999.9), 1);
        at += Text(span[at..], " ms"u8);
        line[at] = 0;
        length = at;
    }

    private static int Text(Span<byte> into, ReadOnlySpan<byte> text)
    {
        text.CopyTo(into);
        return text.Length;
    }

    private static int Number(Span<byte> into, double value, int decimals)
    {
        var format = new System.Buffers.StandardFormat('F', (byte)decimals);
        return Utf8Formatter.TryFormat(value, into, out var written, format) ? written : 0;
    }

    /// <summary>Draws the line over the window (between BeginDrawing and EndDrawing), when on and once there is one.</summary>
    public unsafe void Draw()
    {
        if (!Visible || length == 0) return;
        const int size = 20, pad = 6;
        fixed (byte* text = line)
        {
            var width = Raylib.MeasureText((sbyte*)text, size);
            Raylib.DrawRectangle(0, 0, width + pad * 2, size + pad * 2, new Color(0, 0, 0, 170));
            Raylib.DrawText((sbyte*)text, pad, pad, size, new Color(120, 255, 140, 255));
        }
    }
}
