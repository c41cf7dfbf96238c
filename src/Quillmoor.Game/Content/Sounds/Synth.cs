using System.Runtime.CompilerServices;

namespace Quillmoor.Game.Content.Sounds;

/// <summary>The basic periodic waveforms.</summary>
internal enum Wave : byte { Sine, Square, Saw, Triangle }

/// <summary>
/// Deterministic noise: a xorshift generator with a fixed seed, so every build of the bank makes
/// the same bytes. White noise is flat; pink noise falls 3 dB per octave.
/// </summary>
internal struct Noise
{
    private uint state;
    private float b0, b1, b2;

    public Noise(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
        b0 = b1 = b2 = 0f;
        // Scramble small seeds so neighbouring seeds do not start alike.
        for (var i = 0; i < 4; i++) Next();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float White() => (int)Next() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Unit() => (Next() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [lo, hi).</summary>
    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();

    /// <summary>Pink noise (three-pole approximation), roughly within [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Pink()
    {
        var w = White();
        b0 = 0.99765f * b0 + w * 0.0990460f;
        b1 = 0.96300f * b1 + w * 0.2965164f;
        b2 = 0.57000f * b2 + w * 1.0526913f;
        return (b0 + b1 + b2 + w * 0.1848f) * 0.3f;
    }
}

/// <summary>
/// An attack–decay–sustain–release envelope. Times are in seconds; decay and release are the
/// times to cover 99 % of their way (they fall exponentially). The attack rises linearly from 0
/// and always completes, so a gate of zero gives a plain percussive hit.
/// </summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: a quick rise, then an exponential fall to silence.</summary>
    public static Adsr Hit(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay);

    /// <summary>Samples the release needs to fall to about 0.1 %.</summary>
    public int ReleaseSamples(double sampleRate) => (int)(Release * 1.5 * sampleRate) + 1;

    /// <summary>Samples from the start to the end of the release when the gate is held for <paramref name="gateSamples"/>.</summary>
    public int Length(int gateSamples, double sampleRate) =>
        Math.Max(gateSamples, Math.Max(1, (int)(Attack * sampleRate))) + ReleaseSamples(sampleRate);

    public Envelope Start(int gateSamples, double sampleRate) => new(this, gateSamples, sampleRate);
}

/// <summary>A running <see cref="Adsr"/>: call <see cref="Next"/> once per sample.</summary>
internal struct Envelope
{
    private readonly int attackN, gateN;
    private readonly float attackStep, decayK, releaseK, sustain;
    private float level;
    private int n;

    public Envelope(Adsr a, int gateSamples, double sampleRate)
    {
        attackN = Math.Max(1, (int)(a.Attack * sampleRate));
        attackStep = 1f / attackN;
        gateN = Math.Max(gateSamples, attackN);
        sustain = a.Sustain;
        decayK = Falloff(a.Decay, sampleRate);
        releaseK = Falloff(a.Release, sampleRate);
        level = 0f;
        n = 0;
    }

    private static float Falloff(float seconds, double sampleRate) =>
        seconds <= 0f ? 0f : (float)Math.Exp(-4.605 / (seconds * sampleRate));

    public readonly float Level => level;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var v = level;
        if (n < gateN)
        {
            if (n < attackN) level = (n + 1) * attackStep;
            else level = sustain + (level - sustain) * decayK;
        }
        else level *= releaseK;
        n++;
        return v;
    }
}

/// <summary>One-pole low-pass; its high-pass is the input minus the low-pass.</summary>
internal struct OnePole
{
    private float a, z;

    public OnePole(double cutoff, double sampleRate)
    {
        a = Coefficient(cutoff, sampleRate);
        z = 0f;
    }

    public static float Coefficient(double cutoff, double sampleRate)
    {
        var c = Math.Clamp(cutoff, 1.0, sampleRate * 0.49);
        return (float)(1.0 - Math.Exp(-2.0 * Math.PI * c / sampleRate));
    }

    public void SetCutoff(double cutoff, double sampleRate) => a = Coefficient(cutoff, sampleRate);

    public void SetCoefficient(float coefficient) => a = coefficient;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        z += a * (x - z);
        return z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        z += a * (x - z);
        return x - z;
    }
}

/// <summary>Resonant two-pole state-variable filter (trapezoidal form, stable at any setting).</summary>
internal struct StateVariable
{
    private float a1, a2, a3, k, ic1, ic2;

    public StateVariable(double cutoff, double q, double sampleRate)
    {
        a1 = a2 = a3 = k = ic1 = ic2 = 0f;
        Set(cutoff, q, sampleRate);
    }

    public void Set(double cutoff, double q, double sampleRate)
    {
        var g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10.0, sampleRate * 0.45) / sampleRate);
        k = (float)(1.0 / q);
        a1 = (float)(1.0 / (1.0 + g * (g + k)));
        a2 = (float)(g * a1);
        a3 = (float)(g * a2);
    }

    /// <summary>Feeds one sample; returns the band-pass output, <paramref name="low"/> the low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x, out float low)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        return v1;
    }
}

/// <summary>
/// A pitch that glides from one frequency to another: <see cref="Glide"/> moves evenly in
/// pitch over a fixed time and then holds; <see cref="Drop"/> falls exponentially towards its
/// target (a kick drum's thump).
/// </summary>
internal struct Sweep
{
    private double f, ratio, target, k;
    private int left;
    private readonly bool approach;

    private Sweep(double from, double to, double ratio, int steps, double k, bool approach)
    {
        f = from;
        target = to;
        this.ratio = ratio;
        left = steps;
        this.k = k;
        this.approach = approach;
    }

    public static Sweep Constant(double freq) => new(freq, freq, 1.0, 0, 0, false);

    public static Sweep Glide(double from, double to, double seconds, double sampleRate)
    {
        var steps = Math.Max(1, (int)(seconds * sampleRate));
        return new Sweep(from, to, Math.Pow(to / from, 1.0 / steps), steps, 0, false);
    }

    public static Sweep Drop(double from, double to, double timeConstant, double sampleRate) =>
        new(from, to, 1.0, 0, Math.Exp(-1.0 / (timeConstant * sampleRate)), true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next()
    {
        var v = f;
        if (approach) f = target + (f - target) * k;
        else if (left > 0)
        {
            f *= ratio;
            if (--left == 0) f = target;
        }
        return v;
    }
}

/// <summary>The synthesiser's building blocks, all working on float buffers in [-1, 1].</summary>
internal static class Synth
{
    public const double TwoPi = Math.PI * 2.0;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static int Samples(double seconds, double sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>Correction that removes most aliasing at a waveform's jump (PolyBLEP); <paramref name="inv"/> is 1 / <paramref name="dt"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt, double inv)
    {
        if (t < dt)
        {
            t *= inv;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) * inv;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>
    /// sin(2π · <paramref name="phase"/>) for a phase in [0, 1), from a refined parabola: within
    /// 0.1 % of the true sine and several times cheaper.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        var q = (float)(phase < 0.5 ? phase : phase - 1.0);
        var y = 8f * q - 16f * q * Math.Abs(q);
        return 0.225f * (y * Math.Abs(y) - y) + y;
    }

    /// <summary>
    /// One sample of a waveform at <paramref name="phase"/> in [0, 1), with <paramref name="dt"/>
    /// the phase step per sample. The square has no DC whatever its pulse width.
    /// </summary>
    public static float Osc(Wave wave, double phase, double dt, float pulseWidth = 0.5f) =>
        Osc(wave, phase, dt, 1.0 / dt, pulseWidth);

    /// <summary><see cref="Osc(Wave, double, double, float)"/> with 1 / dt already known (inner loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Osc(Wave wave, double phase, double dt, double invDt, float pulseWidth)
    {
        switch (wave)
        {
            case Wave.Sine:
                return Sine(phase);
            case Wave.Saw:
                return (float)(2.0 * phase - 1.0 - Blep(phase, dt, invDt));
            case Wave.Triangle:
                {
                    var p = phase + 0.25;
                    if (p >= 1.0) p -= 1.0;
                    return (float)(1.0 - 4.0 * Math.Abs(p - 0.5));
                }
            default:
                {
                    var v = phase < pulseWidth ? 1.0 : -1.0;
                    v += Blep(phase, dt, invDt);
                    var q = phase + 1.0 - pulseWidth;
                    if (q >= 1.0) q -= 1.0;
                    v -= Blep(q, dt, invDt);
                    return (float)(v - (2.0 * pulseWidth - 1.0));
                }
        }
    }

    /// <summary>
    /// Adds a tone to <paramref name="dst"/>: waveform, pitch sweep, envelope held for
    /// <paramref name="gate"/> seconds, optional vibrato (depth in semitones).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(Span<float> dst, double sampleRate, Wave wave, Sweep pitch, Adsr adsr, double gate,
        float amp, float pulseWidth = 0.5f, double vibratoRate = 0, double vibratoDepth = 0, double phase = 0)
    {
        var env = adsr.Start(Samples(gate, sampleRate), sampleRate);
        var n = Math.Min(dst.Length, adsr.Length(Samples(gate, sampleRate), sampleRate));
        var vibStep = vibratoRate / sampleRate;
        var vibAmount = Math.Pow(2.0, vibratoDepth / 12.0) - 1.0;
        var vib = 1.0;
        var vibCount = 0;
        var invRate = 1.0 / sampleRate;
        for (var i = 0; i < n; i++)
        {
            var f = pitch.Next();
            if (vibAmount != 0)
            {
                // The vibrato is slow: a fresh sine every 16 samples is plenty.
                if ((vibCount++ & 15) == 0) vib = 1.0 + vibAmount * Math.Sin(i * vibStep * TwoPi);
                f *= vib;
            }
            var dt = f * invRate;
            dst[i] += amp * env.Next() * Osc(wave, phase, dt, 1.0 / dt, pulseWidth);
            phase += dt;
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    /// <summary>
    /// Adds filtered noise: white (or pink) noise through a low-pass that sweeps from
    /// <paramref name="lowPassFrom"/> to <paramref name="lowPassTo"/> Hz and a fixed high-pass.
    /// <paramref name="hold"/> > 1 keeps each noise value for that many samples (a crunchy,
    /// bit-crushed grain).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(Span<float> dst, double sampleRate, uint seed, Adsr adsr, double gate, float amp,
        double lowPassFrom, double lowPassTo, double highPass = 0, bool pink = false, int hold = 1)
    {
        var noise = new Noise(seed);
        var env = adsr.Start(Samples(gate, sampleRate), sampleRate);
        var n = Math.Min(dst.Length, adsr.Length(Samples(gate, sampleRate), sampleRate));
        var sweep = Sweep.Glide(Math.Max(lowPassFrom, 1), Math.Max(lowPassTo, 1), gate + adsr.Release, sampleRate);
        var lp1 = new OnePole(lowPassFrom, sampleRate);
        var lp2 = new OnePole(lowPassFrom, sampleRate);
        var hp = new OnePole(Math.Max(highPass, 1), sampleRate);
        var useHp = highPass > 0;
        // Cutoffs at or above Nyquist would do next to nothing: skip the low-pass then.
        var useLp = Math.Min(lowPassFrom, lowPassTo) < sampleRate * 0.45;
        var held = 0f;
        var holdLeft = 0;
        for (var i = 0; i < n; i++)
        {
            var cut = sweep.Next();
            if (useLp && (i & 31) == 0)
            {
                var a = OnePole.Coefficient(cut, sampleRate);
                lp1.SetCoefficient(a);
                lp2.SetCoefficient(a);
            }
            if (--holdLeft <= 0)
            {
                held = pink ? noise.Pink() : noise.White();
                holdLeft = hold;
            }
            var x = useLp ? lp2.Low(lp1.Low(held)) : held;
            if (useHp) x = hp.High(x);
            dst[i] += amp * env.Next() * x;
        }
    }

    /// <summary>Kick drum: a sine whose pitch drops fast, with a short click on top.</summary>
    public static void Kick(Span<float> dst, double sampleRate, float amp, double from = 150, double to = 45,
        double decay = 0.35, double drop = 0.03)
    {
        Tone(dst, sampleRate, Wave.Sine, Sweep.Drop(from, to, drop, sampleRate), Adsr.Hit((float)decay, 0.0015f), 0.0, amp);
        NoiseBurst(dst, sampleRate, 0x51u, Adsr.Hit(0.012f, 0.0008f), 0.0, amp * 0.25f, 5000, 2000);
    }

    /// <summary>Snare: a decaying tone under a burst of high-passed noise.</summary>
    public static void Snare(Span<float> dst, double sampleRate, float amp, uint seed, double tone = 190, double decay = 0.16)
    {
        Tone(dst, sampleRate, Wave.Triangle, Sweep.Drop(tone * 1.6, tone, 0.01, sampleRate), Adsr.Hit(0.08f, 0.001f), 0.0, amp * 0.6f);
        NoiseBurst(dst, sampleRate, seed, Adsr.Hit((float)decay, 0.001f), 0.0, amp * 1.1f, 9000, 5000, 900);
    }

    /// <summary>Hi-hat: high-passed noise, closed (short) or open (long).</summary>
    public static void Hat(Span<float> dst, double sampleRate, float amp, uint seed, double decay = 0.04)
    {
        NoiseBurst(dst, sampleRate, seed, Adsr.Hit((float)decay, 0.001f), 0.0, amp, 16000, 12000, 6000);
    }

    /// <summary>A bell: a sine with inharmonic partials that die away faster than the fundamental.</summary>
    public static void Bell(Span<float> dst, double sampleRate, double freq, float amp, double decay = 0.9)
    {
        ReadOnlySpan<double> ratio = [1.0, 2.0, 2.76, 5.40, 8.93];
        ReadOnlySpan<float> level = [1.0f, 0.35f, 0.45f, 0.22f, 0.12f];
        for (var p = 0; p < ratio.Length; p++)
        {
            var f = freq * ratio[p];
            if (f > sampleRate * 0.45) continue;
            Tone(dst, sampleRate, Wave.Sine, Sweep.Constant(f), Adsr.Hit((float)(decay / (1 + p * 0.8)), 0.001f), 0.0, amp * level[p]);
        }
    }

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="offset"/>, clipped to the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        var n = Math.Min(src.Length, dst.Length - offset);
        for (var i = 0; i < n; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> starting at <paramref name="offset"/>, wrapping past the end (a loop).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixCircular(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        var n = dst.Length;
        offset %= n;
        var done = 0;
        while (done < src.Length)
        {
            var run = Math.Min(src.Length - done, n - offset);
            var d = dst.Slice(offset, run);
            var s = src.Slice(done, run);
            for (var i = 0; i < run; i++) d[i] += s[i] * gain;
            done += run;
            offset = 0;
        }
    }

    /// <summary>Echo in place: each repeat <paramref name="delay"/> seconds later and <paramref name="feedback"/> quieter.</summary>
    public static void Echo(Span<float> buf, double sampleRate, double delay, float feedback)
    {
        var d = Math.Max(1, Samples(delay, sampleRate));
        for (var i = d; i < buf.Length; i++) buf[i] += buf[i - d] * feedback;
    }

    /// <summary>
    /// Echo on a loop: <paramref name="repeats"/> delayed copies, each <paramref name="feedback"/>
    /// quieter; copies that run past the end come back at the start, so the loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EchoCircular(Span<float> buf, int delaySamples, float feedback, int repeats = 3)
    {
        using var copy = new NativeFloats(buf.Length);
        var dry = copy.Span;
        buf.CopyTo(dry);
        var n = buf.Length;
        var g = 1f;
        for (var r = 1; r <= repeats; r++)
        {
            g *= feedback;
            var shift = (int)((long)delaySamples * r % n);
            // buf[i] += dry[i - shift], in two straight runs.
            var head = buf[..shift];
            var tailSrc = dry.Slice(n - shift, shift);
            for (var i = 0; i < shift; i++) head[i] += tailSrc[i] * g;
            var body = buf[shift..];
            var bodySrc = dry[..(n - shift)];
            for (var i = 0; i < body.Length; i++) body[i] += bodySrc[i] * g;
        }
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(Span<float> buf, double cutoff, double sampleRate)
    {
        var f = new OnePole(cutoff, sampleRate);
        for (var i = 0; i < buf.Length; i++) buf[i] = f.Low(buf[i]);
    }

    /// <summary>One-pole high-pass in place.</summary>
    public static void HighPass(Span<float> buf, double cutoff, double sampleRate)
    {
        var f = new OnePole(cutoff, sampleRate);
        for (var i = 0; i < buf.Length; i++) buf[i] = f.High(buf[i]);
    }

    /// <summary>
    /// One-pole low-pass of a loop: the filter first runs once round the loop to settle, so the
    /// result is as periodic as the input.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassLoop(Span<float> buf, double cutoff, double sampleRate)
    {
        var f = new OnePole(cutoff, sampleRate);
        for (var i = 0; i < buf.Length; i++) f.Low(buf[i]);
        for (var i = 0; i < buf.Length; i++) buf[i] = f.Low(buf[i]);
    }

    /// <summary>Smooth saturation, close to tanh for |x| ≤ 3 and flat beyond.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Removes the mean (a loop's DC offset).</summary>
    public static void RemoveDc(Span<float> buf)
    {
        double sum = 0;
        for (var i = 0; i < buf.Length; i++) sum += buf[i];
        var mean = (float)(sum / Math.Max(1, buf.Length));
        for (var i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    /// <summary>Linear fade over the last <paramref name="seconds"/> (one-shots only; loops must not fade).</summary>
    public static void FadeOut(Span<float> buf, double seconds, double sampleRate)
    {
        var n = Math.Min(buf.Length, Samples(seconds, sampleRate));
        var start = buf.Length - n;
        for (var i = 0; i < n; i++) buf[start + i] *= 1f - (i + 1) / (float)n;
    }

    /// <summary>
    /// The final stage: scales the mix so its peak meets full scale × <paramref name="drive"/>,
    /// saturates it softly (louder without hard clipping) and converts to 16-bit PCM whose peak
    /// is <paramref name="peak"/> of full scale.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm(ReadOnlySpan<float> mix, float peak = 0.89f, float drive = 1.2f)
    {
        var max = 0f;
        for (var i = 0; i < mix.Length; i++)
        {
            var a = Math.Abs(mix[i]);
            if (a > max) max = a;
        }
        var pcm = new short[mix.Length];
        if (max <= 0f) return pcm;
        var pre = drive / max;
        var post = peak * 32767f / SoftClip(drive);
        for (var i = 0; i < mix.Length; i++)
            pcm[i] = (short)MathF.Round(SoftClip(mix[i] * pre) * post);
        return pcm;
    }
}

/// <summary>
/// A zeroed float buffer outside the managed heap, for a song's mixing: those buffers are several
/// MB each and live for one render, which may run while a level plays, when a collection that
/// would give their memory back does not come.
/// </summary>
internal unsafe struct NativeFloats : IDisposable
{
    private float* data;

    public NativeFloats(int length)
    {
        Length = length;
        data = (float*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)Math.Max(1, length), sizeof(float));
    }

    public int Length { get; }
    public readonly Span<float> Span => new(data, Length);

    public void Dispose()
    {
        System.Runtime.InteropServices.NativeMemory.Free(data);
        data = null;
    }
}
