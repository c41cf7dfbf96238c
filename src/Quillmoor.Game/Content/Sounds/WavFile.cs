/*
 * Turns a clip into a 44-byte header followed by its samples, written forward from the stream's
 * current position. Sizes are computed up front, so the stream need not seek, and it is left open
 * for the caller.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Quillmoor.Engine.Audio;

namespace Quillmoor.Game.Content.Sounds;

/// <summary>Writes clips as RIFF WAVE files: PCM, 16-bit, mono.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static void Write(Stream stream, SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        // Widened to long before doubling, since a large sample count times 2 would overflow an
        // int and slip past the check below.
        var dataBytes = (long)clip.Samples.Length * 2;
        if (dataBytes > uint.MaxValue - HeaderSize) throw new ArgumentException($"clip '{clip.Name}' is too long for a WAV file", nameof(clip));

        Span<byte> h = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2000 data bytes and
        // 2036 here.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(HeaderSize - 8 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);           // size of the format block
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);            // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);            // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);            // bytes per frame
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);           // bits per sample
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
        stream.Write(h);

        // Samples already lie in memory in the file's byte order here, so they go out without a
        // copy.
        if (BitConverter.IsLittleEndian)
        {
            stream.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
            return;
        }
        var chunk = new byte[8192];
        for (var i = 0; i < clip.Samples.Length; i += chunk.Length / 2)
        {
            // The last chunk may be short: 5000 samples go out as 4096, then 904.
            var n = Math.Min(chunk.Length / 2, clip.Samples.Length - i);
            for (var k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(2 * k), clip.Samples[i + k]);
            stream.Write(chunk, 0, 2 * n);
        }
    }
}
