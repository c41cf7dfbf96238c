using System.Buffers.Text;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// One CSV line per drawn frame: the frame's index, the simulation steps it ran, the time of those
/// steps and of the drawing, the time since the previous frame and the bytes allocated on the
/// frame's thread meanwhile. Lines are formatted into a buffer made once and written when it is
/// nearly full, so logging a frame allocates nothing (and does not show up in its own figures).
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,steps,stepMicros,drawMicros,frameMs,allocatedBytes";

    // The longest line: five longs and a double with their separators, well under this.
    private const int MaxLine = 160;

    private readonly Stream stream;
    private readonly byte[] buffer;
    private int used;
    private bool disposed;

    public FrameLog(Stream stream, int bufferSize = 64 * 1024)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferSize, MaxLine * 2);
        this.stream = stream;
        buffer = new byte[bufferSize];
        used = System.Text.Encoding.ASCII.GetBytes(Header + "\n", buffer);
    }

    /// <summary>A log written to <paramref name="path"/> (replaced if it is there).</summary>
    public static FrameLog Create(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1));

    /// <summary>Lines recorded so far.</summary>
    public long Lines { get; private set; }

    public void Record(long frame, int steps, double stepMicros, double drawMicros, double frameMs, long allocatedBytes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (buffer.Length - used < MaxLine) Flush();
        var span = buffer.AsSpan(used);
        var n = 0;
        Put(span, ref n, frame);
        Comma(span, ref n);
        Put(span, ref n, steps);
        Comma(span, ref n);
        Put(span, ref n, (long)Math.Round(stepMicros));
        Comma(span, ref n);
        Put(span, ref n, (long)Math.Round(drawMicros));
        Comma(span, ref n);
        // Frame times to a hundredth of a millisecond; a fixed format keeps the columns easy to read.
        if (!Utf8Formatter.TryFormat(Math.Round(frameMs, 2), span[n..], out var w, new System.Buffers.StandardFormat('F', 2)))
            throw new InvalidOperationException("frame log line too long");
        n += w;
        Comma(span, ref n);
        Put(span, ref n, allocatedBytes);
        span[n++] = (byte)'\n';
        used += n;
        Lines++;
    }

    private static void Put(Span<byte> span, ref int n, long value)
    {
        if (!Utf8Formatter.TryFormat(value, span[n..], out var w)) throw new InvalidOperationException("frame log line too long");
        n += w;
    }

    private static void Comma(Span<byte> span, ref int n) => span[n++] = (byte)',';

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush()
    {
        if (used == 0) return;
        stream.Write(buffer, 0, used);
        stream.Flush();
        used = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        try { Flush(); }
        finally
        {
            disposed = true;
            stream.Dispose();
        }
    }
}
