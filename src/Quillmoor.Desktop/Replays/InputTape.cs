using System.Buffers.Binary;
using Quillmoor.Engine.Input;

namespace Quillmoor.Desktop.Replays;

/// <summary>
/// The input of a run, step by step, run-length encoded: a run is a count of steps followed by
/// the one input they all had. A level mostly holds the same keys for many steps, so a run of
/// minutes takes a few KB (and less once the file compresses it).
/// </summary>
public static class InputTape
{
    // Each key is one bit of a 64-bit mask; this fails to compile once there are more keys.
    private const int KeysFitInMask = 1 / (InputState.KeyCount <= 64 ? 1 : 0);

    /// <summary>The most bytes one step's input takes (typed text is at most 64 characters a step).</summary>
    public const int MaxFrameBytes = 2 + 8 + 10 + 10 + 4 + 5 + 5 + 2 * 128 + PadBytes;

    // A step with a pad in use carries its part after the flags: whether the pad was last used and the stick.
    private const int PadFlag = 128;
    private const int PadBytes = 1 + 4 + 4;

    /// <summary>The most steps one run may say it repeats (more is a damaged tape).</summary>
    public const int MaxRun = 100_000_000;

    /// <summary>Writes <paramref name="f"/> into <paramref name="to"/>; returns the bytes written.</summary>
    internal static int Encode(in InputFrame f, Span<byte> to)
    {
        var flags = (f.Down ? 1 : 0) | (f.Pressed ? 2 : 0) | (f.Released ? 4 : 0) | (f.Back ? 8 : 0)
            | (f.Focused ? 16 : 0) | (f.FocusLost ? 32 : 0) | (f.Present ? 64 : 0);
        var pad = f.PadInUse || f.Stick != System.Numerics.Vector2.Zero;
        var n = 0;
        to[n++] = (byte)(flags | (pad ? PadFlag : 0));
        to[n++] = (byte)f.Phase;
        if (pad)
        {
            to[n++] = (byte)(f.PadInUse ? 1 : 0);
            BinaryPrimitives.WriteSingleLittleEndian(to[n..], f.Stick.X); n += 4;
            BinaryPrimitives.WriteSingleLittleEndian(to[n..], f.Stick.Y); n += 4;
        }
        BinaryPrimitives.WriteSingleLittleEndian(to[n..], f.Position.X); n += 4;
        BinaryPrimitives.WriteSingleLittleEndian(to[n..], f.Position.Y); n += 4;
        n += WriteVar(to[n..], f.Keys);
        n += WriteVar(to[n..], f.KeysPressed);
        BinaryPrimitives.WriteSingleLittleEndian(to[n..], f.Wheel); n += 4;
        n += WriteVar(to[n..], (uint)Math.Max(0, f.Erases));
        var typed = f.Typed ?? "";
        var chars = Math.Min(typed.Length, 128);
        n += WriteVar(to[n..], (uint)chars);
        for (var i = 0; i < chars; i++) { BinaryPrimitives.WriteUInt16LittleEndian(to[n..], typed[i]); n += 2; }
        return n;
    }

    internal static int WriteVar(Span<byte> to, ulong v)
    {
        var n = 0;
        while (v >= 0x80) { to[n++] = (byte)(v | 0x80); v >>= 7; }
        to[n++] = (byte)v;
        return n;
    }

    /// <summary>Reads a whole number written by <see cref="WriteVar"/>; false when the bytes end or run on too long.</summary>
    internal static bool ReadVar(ReadOnlySpan<byte> from, ref int at, out ulong v)
    {
        v = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= from.Length) return false;
            var b = from[at++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return true;
        }
        return false;
    }

    /// <summary>Reads one step's input; false when the bytes do not hold one.</summary>
    internal static bool Decode(ReadOnlySpan<byte> from, ref int at, out InputFrame f)
    {
        f = default;
        if (from.Length - at < 10) return false;
        var flags = from[at];
        var phase = from[at + 1];
        if (phase > (byte)TouchPhase.Ended) return false;
        f.Down = (flags & 1) != 0; f.Pressed = (flags & 2) != 0; f.Released = (flags & 4) != 0; f.Back = (flags & 8) != 0;
        f.Focused = (flags & 16) != 0; f.FocusLost = (flags & 32) != 0; f.Present = (flags & 64) != 0;
        f.Phase = (TouchPhase)phase;
        at += 2;
        if ((flags & PadFlag) != 0)
        {
            if (from.Length - at < PadBytes + 8 || from[at] > 1) return false;
            f.PadInUse = from[at] == 1;
            f.Stick = new(BinaryPrimitives.ReadSingleLittleEndian(from[(at + 1)..]), BinaryPrimitives.ReadSingleLittleEndian(from[(at + 5)..]));
            at += PadBytes;
            // What the input itself takes: a finite stick pushed no further than its rim.
            if (!float.IsFinite(f.Stick.X) || !float.IsFinite(f.Stick.Y) || f.Stick.Length() > 1.0001f) return false;
        }
        f.Position = new(BinaryPrimitives.ReadSingleLittleEndian(from[at..]), BinaryPrimitives.ReadSingleLittleEndian(from[(at + 4)..]));
        at += 8;
        if (!float.IsFinite(f.Position.X) || !float.IsFinite(f.Position.Y)) return false;
        var knownKeys = InputState.KeyCount == 64 ? ulong.MaxValue : (1UL << InputState.KeyCount) - 1;
        if (!ReadVar(from, ref at, out f.Keys) || !ReadVar(from, ref at, out f.KeysPressed)) return false;
        if ((f.Keys & ~knownKeys) != 0 || (f.KeysPressed & ~f.Keys) != 0) return false;
        if (from.Length - at < 4) return false;
        f.Wheel = BinaryPrimitives.ReadSingleLittleEndian(from[at..]);
        at += 4;
        if (!float.IsFinite(f.Wheel)) return false;
        if (!ReadVar(from, ref at, out var erases) || erases > 1000) return false;
        f.Erases = (int)erases;
        if (!ReadVar(from, ref at, out var chars) || chars > 128 || from.Length - at < (int)chars * 2) return false;
        if (chars == 0) f.Typed = "";
        else
        {
            var text = new char[chars];
            for (var i = 0; i < text.Length; i++) text[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(from[(at + 2 * i)..]);
            at += 2 * text.Length;
            f.Typed = new string(text);
        }
        return true;
    }

    /// <summary>
    /// Checks a whole tape and counts its steps; false when it is damaged. A replay is refused
    /// before it starts rather than going wrong half-way.
    /// </summary>
    public static bool TryCount(ReadOnlySpan<byte> tape, out long steps)
    {
        steps = 0;
        var at = 0;
        while (at < tape.Length)
        {
            if (!ReadVar(tape, ref at, out var run) || run == 0 || run > MaxRun) return false;
            if (!Decode(tape, ref at, out _)) return false;
            steps += (long)run;
        }
        return true;
    }
}

/// <summary>
/// Records each step's input onto a tape as it is sampled. Once running it allocates nothing
/// per step: a step like the last one only counts, and a new one is written into a buffer that
/// grows only when full (its first size holds several minutes of input that changes every few steps).
/// </summary>
public sealed class InputRecorder : IInputTap
{
    public const int StartingCapacity = 256 * 1024;

    private byte[] buffer;
    private int length;
    private readonly byte[] scratch = new byte[InputTape.MaxFrameBytes];
    private readonly byte[] last = new byte[InputTape.MaxFrameBytes];
    private int lastLength;
    private long runCount;

    public InputRecorder(int capacity = StartingCapacity) => buffer = new byte[Math.Max(capacity, 64)];

    /// <summary>Steps recorded so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Starts a new tape in the same buffer (the next level's run).</summary>
    public void Clear()
    {
        length = 0;
        lastLength = 0;
        runCount = 0;
        Steps = 0;
    }

    public void Sampled(InputState input)
    {
        input.Capture(out var frame);
        var n = InputTape.Encode(frame, scratch);
        Steps++;
        if (runCount > 0 && runCount < InputTape.MaxRun && scratch.AsSpan(0, n).SequenceEqual(last.AsSpan(0, lastLength)))
        {
            runCount++;
            return;
        }
        FlushRun();
        scratch.AsSpan(0, n).CopyTo(last);
        lastLength = n;
        runCount = 1;
    }

    private void FlushRun()
    {
        if (runCount == 0) return;
        var need = length + 10 + lastLength;
        if (need > buffer.Length) Array.Resize(ref buffer, Math.Max(need, buffer.Length * 2));
        length += InputTape.WriteVar(buffer.AsSpan(length), (ulong)runCount);
        last.AsSpan(0, lastLength).CopyTo(buffer.AsSpan(length));
        length += lastLength;
        runCount = 0;
    }

    /// <summary>The tape so far (the run under way included); the recorder may go on after.</summary>
    public byte[] ToTape()
    {
        var pending = runCount;
        FlushRun();
        var tape = buffer.AsSpan(0, length).ToArray();
        if (pending > 0)
        {
            // Take the run back out so that a following step like it still joins it.
            length -= lastLength + VarLength((ulong)pending);
            runCount = pending;
        }
        return tape;
    }

    /// <summary>
    /// Takes the last step back out of the recording (the step that left the level belongs to
    /// the next scene's run, not this one's). Walks the tape to find the run before, so it is
    /// for the end of a recording, not for every step.
    /// </summary>
    public void DropLast()
    {
        if (Steps == 0) return;
        Steps--;
        if (runCount > 1) { runCount--; return; }
        runCount = 0;
        lastLength = 0;
        if (length == 0) return;
        // The run before becomes the one under way again.
        var at = 0;
        var start = 0;
        ulong count = 0;
        while (at < length)
        {
            start = at;
            if (!InputTape.ReadVar(buffer.AsSpan(0, length), ref at, out count) || !InputTape.Decode(buffer.AsSpan(0, length), ref at, out _))
                throw new InvalidOperationException("the recorder's own tape does not read back");
        }
        var frameAt = start + VarLength(count);
        lastLength = length - frameAt;
        buffer.AsSpan(frameAt, lastLength).CopyTo(last);
        runCount = (long)count;
        length = start;
    }

    private static int VarLength(ulong v)
    {
        var n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }
}

/// <summary>Plays a tape back: each sampled step is replaced by the recorded one.</summary>
public sealed class InputPlayer : IInputTap
{
    private readonly byte[] tape;
    private int at;
    private InputFrame frame;
    private ulong left;

    /// <param name="tape">A tape checked with <see cref="InputTape.TryCount"/>.</param>
    public InputPlayer(byte[] tape) => this.tape = tape;

    /// <summary>Steps played so far.</summary>
    public long Played { get; private set; }

    /// <summary>The tape has been played to its end.</summary>
    public bool Finished => left == 0 && at >= tape.Length;

    public void Sampled(InputState input)
    {
        if (left == 0)
        {
            // Past the end the game sees nobody touching anything, with the window still in front.
            if (at >= tape.Length || !InputTape.ReadVar(tape, ref at, out left) || !InputTape.Decode(tape, ref at, out frame))
            {
                frame = new InputFrame { Focused = true, Typed = "", Phase = TouchPhase.Ended };
                left = ulong.MaxValue;
                at = tape.Length;
            }
        }
        left--;
        Played++;
        input.Replace(frame);
    }
}
