using System.Runtime.CompilerServices;
using Quillmoor.Engine.Audio;

namespace Quillmoor.Game.Content.Sounds;

internal enum Drum : byte { None, Kick, Snare, Hat }

/// <summary>
/// How a part sounds: up to two oscillators, an envelope, a low-pass whose cutoff can follow the
/// envelope, and vibrato; or one of the drums.
/// </summary>
internal sealed class Instrument
{
    public Wave Wave = Wave.Square;
    public float PulseWidth = 0.5f;

    /// <summary>Second oscillator: its share of the sound, its interval and detune from the first.</summary>
    public Wave Wave2 = Wave.Saw;
    public float Mix2;
    public float Interval2;
    public float Detune2Cents;

    public Adsr Env = new(0.005f, 0.25f, 0.6f, 0.12f);

    /// <summary>Share of each note's written length that the key is held.</summary>
    public float Gate = 0.9f;

    public float Cutoff = 9000f;
    public float CutoffEnv;
    public int Poles = 1;

    public float VibratoDepth;
    public float VibratoRate = 5.5f;
    public float VibratoDelay = 0.15f;

    public Drum Drum;
    /// <summary>Drums: kick start pitch or snare body pitch (Hz), and decay (s).</summary>
    public float DrumPitch;
    public float DrumDecay;

    public static Instrument Kick(float pitch = 150f, float decay = 0.35f) => new() { Drum = Drum.Kick, DrumPitch = pitch, DrumDecay = decay };
    public static Instrument Snare(float pitch = 190f, float decay = 0.16f) => new() { Drum = Drum.Snare, DrumPitch = pitch, DrumDecay = decay };
    public static Instrument Hat(float decay = 0.04f) => new() { Drum = Drum.Hat, DrumDecay = decay };
}

internal readonly record struct Note(double Beat, double Length, int Midi, float Velocity);

/// <summary>A chord progression: chord symbols, one bar each unless written "F:2" (two beats).</summary>
internal sealed class ChordTrack
{
    private readonly record struct Entry(double Start, double Beats, int Root, int[] Tones);

    private readonly List<Entry> entries = new();

    public ChordTrack(string text, int beatsPerBar = 4)
    {
        var at = 0.0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var parts = token.Split(':');
            var beats = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : beatsPerBar;
            var (root, len) = Pitch.ParseClass(parts[0], 0);
            var tones = parts[0][len..] switch
            {
                "" => new[] { 0, 4, 7 },
                "m" => new[] { 0, 3, 7 },
                "7" => new[] { 0, 4, 7, 10 },
                "m7" => new[] { 0, 3, 7, 10 },
                "maj7" => new[] { 0, 4, 7, 11 },
                "sus4" => new[] { 0, 5, 7 },
                "sus2" => new[] { 0, 2, 7 },
                "dim" => new[] { 0, 3, 6 },
                "aug" => new[] { 0, 4, 8 },
                "add9" => new[] { 0, 4, 7, 14 },
                var q => throw new FormatException($"unknown chord quality '{q}' in '{token}'"),
            };
            entries.Add(new Entry(at, beats, root, tones));
            at += beats;
        }
        TotalBeats = at;
    }

    public double TotalBeats { get; }

    private Entry At(double beat)
    {
        beat %= TotalBeats;
        foreach (var e in entries)
            if (beat < e.Start + e.Beats - 1e-9) return e;
        return entries[^1];
    }

    /// <summary>
    /// The note for a pattern digit of the chord at <paramref name="beat"/>, with the root placed
    /// at or just above <paramref name="low"/>: 1 root, 3 third, 5 fifth, 7 seventh (or octave),
    /// 8 octave, 9 third above, 0 fifth above, &lt; fifth below.
    /// </summary>
    public int Tone(double beat, char degree, int low)
    {
        var e = At(beat);
        var root = low + ((e.Root - low) % 12 + 12) % 12;
        var t = e.Tones;
        return root + degree switch
        {
            '1' => 0,
            '3' => t[1],
            '5' => t[2],
            '7' => t.Length > 3 ? t[3] : 12,
            '8' => 12,
            '9' => t[1] + 12,
            '0' => t[2] + 12,
            '<' => t[2] - 12,
            _ => throw new FormatException($"unknown chord degree '{degree}'"),
        };
    }

    /// <summary>
    /// The chords sounding between two beats (the progression repeats if the range is longer),
    /// each tone folded into [low, low + 12).
    /// </summary>
    public IEnumerable<(double Start, double Beats, int[] Notes)> Voicings(double fromBeat, double toBeat, int low)
    {
        foreach (var e in entries)
        {
            for (var rep = Math.Floor(fromBeat / TotalBeats) * TotalBeats; rep < toBeat; rep += TotalBeats)
            {
                var s = rep + e.Start;
                var end = s + e.Beats;
                if (end <= fromBeat + 1e-9 || s >= toBeat - 1e-9) continue;
                var a = Math.Max(s, fromBeat);
                var b = Math.Min(end, toBeat);
                var notes = new int[e.Tones.Length];
                for (var i = 0; i < notes.Length; i++)
                    notes[i] = low + ((e.Root + e.Tones[i] - low) % 12 + 12) % 12;
                yield return (a, b - a, notes);
            }
        }
    }
}

/// <summary>Note names: C4 = MIDI 60, sharps with '#', flats with 'b'.</summary>
internal static class Pitch
{
    public static (int PitchClass, int Length) ParseClass(string s, int at)
    {
        if (at >= s.Length) throw new FormatException($"missing note name in '{s}'");
        var pc = s[at] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note name '{s}'"),
        };
        var len = 1;
        if (at + 1 < s.Length && s[at + 1] == '#') { pc++; len++; }
        else if (at + 1 < s.Length && s[at + 1] == 'b') { pc--; len++; }
        return ((pc + 12) % 12, len);
    }

    public static int Parse(string s)
    {
        var (pc, len) = ParseClass(s, 0);
        // The octave number goes with the letter: B#4 sounds as C5, Cb4 as B3.
        var letter = s[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11 };
        var shift = pc - letter;
        if (shift > 6) shift -= 12;
        if (shift < -6) shift += 12;
        if (!int.TryParse(s.AsSpan(len), out var octave)) throw new FormatException($"bad octave in '{s}'");
        return 12 * (octave + 1) + letter + shift;
    }
}

/// <summary>One instrument's notes in a song.</summary>
internal sealed class Part
{
    public Part(Song song, Instrument instrument)
    {
        Song = song;
        Instrument = instrument;
    }

    public Song Song { get; }
    public Instrument Instrument { get; }
    public List<Note> Notes { get; } = new();
    public float Gain = 1f;
    public float Velocity = 0.8f;
    /// <summary>Echo: delay in beats (0 = none) and the level of each repeat.</summary>
    public double EchoBeats;
    public float EchoFeedback = 0.35f;

    private double BarBeat(int bar) => (bar - 1) * Song.BeatsPerBar;

    /// <summary>
    /// A melody from bar <paramref name="bar"/> (1-based): one token per step — a note name, '-' to
    /// hold the previous note, '.' for a rest, '|' between bars (each bar is checked for length).
    /// </summary>
    public Part Line(int bar, string text, int stepsPerBeat = 2, int octave = 0)
    {
        var step = 1.0 / stepsPerBeat;
        var perBar = stepsPerBeat * Song.BeatsPerBar;
        var at = BarBeat(bar);
        var inBar = 0;
        var barNo = bar;
        int? pending = null;
        var pendingStart = 0.0;
        var pendingLen = 0.0;
        void Flush()
        {
            if (pending is int m) Notes.Add(new Note(pendingStart, pendingLen, m + 12 * octave, Velocity));
            pending = null;
        }
        foreach (var token in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                if (inBar != perBar) throw new FormatException($"bar {barNo} of a line has {inBar} steps, not {perBar}");
                inBar = 0;
                barNo++;
                continue;
            }
            if (token == "-")
            {
                if (pending != null) pendingLen += step;
            }
            else
            {
                Flush();
                if (token != ".")
                {
                    pending = Pitch.Parse(token);
                    pendingStart = at;
                    pendingLen = step;
                }
            }
            at += step;
            inBar++;
        }
        Flush();
        if (inBar != perBar) throw new FormatException($"bar {barNo} of a line has {inBar} steps, not {perBar}");
        return this;
    }

    /// <summary>
    /// A one-bar pattern of chord degrees (see <see cref="ChordTrack.Tone"/>), '-' hold, '.' rest,
    /// played over <paramref name="bars"/> bars from <paramref name="bar"/> on the chords there.
    /// </summary>
    public Part Chorded(ChordTrack chords, int bar, int bars, string pattern, int low, int stepsPerBeat = 2)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var perBar = stepsPerBeat * Song.BeatsPerBar;
        if (tokens.Length != perBar) throw new FormatException($"pattern '{pattern}' has {tokens.Length} steps, not {perBar}");
        var step = 1.0 / stepsPerBeat;
        for (var b = 0; b < bars; b++)
        {
            var start = BarBeat(bar + b);
            var last = -1;
            for (var i = 0; i < perBar; i++)
            {
                var t = tokens[i];
                if (t == "-")
                {
                    if (last >= 0) Notes[last] = Notes[last] with { Length = Notes[last].Length + step };
                    continue;
                }
                if (t == ".")
                {
                    last = -1;
                    continue;
                }
                var beat = start + i * step;
                Notes.Add(new Note(beat, step, chords.Tone(beat, t[0], low), Velocity));
                last = Notes.Count - 1;
            }
        }
        return this;
    }

    /// <summary>Held chords over <paramref name="bars"/> bars from <paramref name="bar"/>.</summary>
    public Part Pad(ChordTrack chords, int bar, int bars, int low)
    {
        var from = BarBeat(bar);
        foreach (var (start, beats, notes) in chords.Voicings(from, from + bars * Song.BeatsPerBar, low))
            foreach (var m in notes)
                Notes.Add(new Note(start, beats, m, Velocity));
        return this;
    }

    /// <summary>
    /// A drum pattern of one bar, one character per step (whitespace ignored): 'x' hit, 'X'
    /// accent, 'g' ghost, '.' nothing; repeated over <paramref name="bars"/> bars.
    /// </summary>
    public Part Beat(int bar, int bars, string pattern)
    {
        var steps = pattern.Replace(" ", "");
        var step = (double)Song.BeatsPerBar / steps.Length;
        for (var b = 0; b < bars; b++)
        {
            var start = BarBeat(bar + b);
            for (var i = 0; i < steps.Length; i++)
            {
                var v = steps[i] switch
                {
                    'x' => 0.8f,
                    'X' => 1f,
                    'g' => 0.35f,
                    '.' => 0f,
                    var c => throw new FormatException($"bad drum step '{c}' in '{pattern}'"),
                };
                if (v > 0f) Notes.Add(new Note(start + i * step, step, 0, v));
            }
        }
        return this;
    }
}

/// <summary>
/// A piece of music: parts on a beat grid at a tempo, rendered into one clip. A looping song is
/// rendered round a circle: whatever rings past the last bar comes back under the first, so the
/// clip repeats without a seam.
/// </summary>
internal sealed class Song
{
    public Song(string name, double bpm, int bars, int transpose = 0, int sampleRate = 22050, uint seed = 1)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
        Transpose = transpose;
        SampleRate = sampleRate;
        Seed = seed;
    }

    public string Name { get; }
    public double Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar => 4;
    public int Transpose { get; }
    public int SampleRate { get; }
    public uint Seed { get; }
    public List<Part> Parts { get; } = new();
    public float Peak = 0.89f;
    public float Drive = 1.3f;

    public double SamplesPerBeat => SampleRate * 60.0 / Bpm;

    public Part Add(Instrument instrument, float gain = 1f)
    {
        var p = new Part(this, instrument) { Gain = gain };
        Parts.Add(p);
        return p;
    }

    private readonly record struct NoteKey(Instrument Instrument, int Midi, int GateSamples, int Variant);

    /// <summary>Samples in the seamless loop of whole bars <see cref="Render"/> makes.</summary>
    public int LoopLength => (int)Math.Round(Bars * BeatsPerBar * SamplesPerBeat);

    /// <summary>The song as a looping clip made on first use: its length is known without rendering it.</summary>
    public SoundClip LazyLoop() => new(Name, LoopLength, SampleRate, () => Render().Samples);

    /// <summary>Renders the song: a seamless loop of whole bars, or a one-shot of <paramref name="seconds"/> that ends in a short fade.</summary>
    public SoundClip Render(bool loop = true, double seconds = 0)
    {
        var spb = SamplesPerBeat;
        var length = loop ? LoopLength : Synth.Samples(seconds, SampleRate);
        using var mixBuffer = new NativeFloats(length);
        using var busBuffer = new NativeFloats(Parts.Exists(p => p.EchoBeats > 0) ? length : 0);
        var mix = mixBuffer.Span;
        var bus = busBuffer.Span;
        // A note sounds the same wherever it falls (every note starts its oscillators afresh), so
        // each distinct note is rendered once, at full velocity, and mixed in as often as it is played.
        var rendered = new Dictionary<NoteKey, float[]>();
        for (var pi = 0; pi < Parts.Count; pi++)
        {
            var part = Parts[pi];
            var ins = part.Instrument;
            var echo = part.EchoBeats > 0;
            Span<float> target;
            if (echo)
            {
                bus.Clear();
                target = bus;
            }
            else target = mix;
            var gain = echo ? 1f : part.Gain;
            var variants = ins.Drum switch { Drum.Snare => 4, Drum.Hat => 6, _ => 1 };
            for (var ni = 0; ni < part.Notes.Count; ni++)
            {
                var note = part.Notes[ni];
                var start = (int)Math.Round(note.Beat * spb);
                if (!loop && start >= length) continue;
                var key = ins.Drum == Drum.None
                    ? new NoteKey(ins, note.Midi, (int)Math.Round(note.Length * spb * ins.Gate), 0)
                    : new NoteKey(ins, 0, 0, ni % variants);
                if (!rendered.TryGetValue(key, out var sound))
                {
                    sound = new float[NoteLength(ins, key.GateSamples)];
                    RenderNote(ins, sound, key, Seed * 7919u + (uint)pi * 131u + (uint)key.Variant);
                    rendered.Add(key, sound);
                }
                if (loop) Synth.MixCircular(target, sound, start, gain * note.Velocity);
                else Synth.MixInto(target, sound, start, gain * note.Velocity);
            }
            if (echo)
            {
                var d = (int)Math.Round(part.EchoBeats * spb);
                if (loop) Synth.EchoCircular(bus, d, part.EchoFeedback);
                else Synth.Echo(bus, SampleRate, d / (double)SampleRate, part.EchoFeedback);
                Synth.MixInto(mix, bus, 0, part.Gain);
            }
        }
        if (!loop) Synth.FadeOut(mix, 0.04, SampleRate);
        return new SoundClip(Name, Synth.ToPcm(mix, Peak, Drive), SampleRate);
    }

    private int NoteLength(Instrument ins, int gateN) => ins.Drum switch
    {
        Drum.None => ins.Env.Length(gateN, SampleRate),
        _ => (int)((ins.DrumDecay * 1.6 + 0.02) * SampleRate),
    };

    private void RenderNote(Instrument ins, Span<float> dst, NoteKey key, uint seed)
    {
        var sr = SampleRate;
        switch (ins.Drum)
        {
            case Drum.Kick:
                Synth.Kick(dst, sr, 1f, ins.DrumPitch, 42, ins.DrumDecay);
                return;
            case Drum.Snare:
                Synth.Snare(dst, sr, 1f, seed, ins.DrumPitch, ins.DrumDecay);
                return;
            case Drum.Hat:
                Synth.Hat(dst, sr, 1f, seed, ins.DrumDecay);
                return;
        }
        RenderTone(ins, dst, Synth.MidiToHz(key.Midi + Transpose), key.GateSamples, sr);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderTone(Instrument ins, Span<float> dst, double freq, int gateN, double sr)
    {
        // Pitch, vibrato and filter cutoff move slowly: they are set once per block of samples.
        const int block = 16;
        var env = ins.Env.Start(gateN, sr);
        var mix2 = ins.Mix2;
        var mix1 = 1f - mix2;
        var ratio2 = Math.Pow(2.0, (ins.Interval2 + ins.Detune2Cents / 100.0) / 12.0);
        var wave = ins.Wave;
        var wave2 = ins.Wave2;
        var pw = ins.PulseWidth;
        var cutoffEnv = ins.CutoffEnv;
        var filtered = ins.Cutoff < sr * 0.45 || cutoffEnv != 0f;
        var lp1 = new OnePole(ins.Cutoff, sr);
        var lp2 = new OnePole(ins.Cutoff, sr);
        var twoPoles = ins.Poles > 1;
        var vibAmount = Math.Pow(2.0, ins.VibratoDepth / 12.0) - 1.0;
        var vibStep = ins.VibratoRate / sr * Synth.TwoPi;
        var vibStart = (int)(ins.VibratoDelay * sr);
        var vibRamp = 1.0 / Math.Max(1, (int)(0.2 * sr));
        var p1 = 0.0;
        var p2 = 0.0;
        for (var i0 = 0; i0 < dst.Length; i0 += block)
        {
            var end = Math.Min(dst.Length, i0 + block);
            var f = freq;
            if (vibAmount != 0 && i0 >= vibStart)
                f *= 1.0 + vibAmount * Math.Min(1.0, (i0 - vibStart) * vibRamp) * Math.Sin((i0 - vibStart) * vibStep);
            var dt1 = f / sr;
            var inv1 = 1.0 / dt1;
            var dt2 = dt1 * ratio2;
            var inv2 = 1.0 / dt2;
            if (cutoffEnv != 0f)
            {
                var a = OnePole.Coefficient(ins.Cutoff + cutoffEnv * env.Level, sr);
                lp1.SetCoefficient(a);
                lp2.SetCoefficient(a);
            }
            for (var i = i0; i < end; i++)
            {
                var x = mix1 * Synth.Osc(wave, p1, dt1, inv1, pw);
                p1 += dt1;
                if (p1 >= 1.0) p1 -= 1.0;
                if (mix2 != 0f)
                {
                    x += mix2 * Synth.Osc(wave2, p2, dt2, inv2, pw);
                    p2 += dt2;
                    if (p2 >= 1.0) p2 -= 1.0;
                }
                if (filtered)
                {
                    x = lp1.Low(x);
                    if (twoPoles) x = lp2.Low(x);
                }
                dst[i] = x * env.Next();
            }
        }
    }
}
