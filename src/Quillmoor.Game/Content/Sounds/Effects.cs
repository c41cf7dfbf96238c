/*
 * Synthesises the game's sound effects in code as PCM clips. A typical method allocates a silent
 * float buffer, adds layers of tones and noise at chosen times, and finishes through OneShot or
 * Loop, which set the peak level and convert the samples. Loops are made seamless in one of two
 * ways: Fold wraps the tails of separate shots back to the start, or the wave is built from parts
 * that complete whole cycles within the loop. Victory and Defeat are rendered by Music instead.
 * The class keeps no mutable state, and noise seeds are written into the code, so methods can be
 * called in any order.
 */
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Audio;

namespace Quillmoor.Game.Content.Sounds;

/// <summary>The sound effects, each drawn from scratch at 44.1 kHz.</summary>
internal static class Effects
{
    public const int Rate = 44100;

    /// <summary>
    /// The new array starts as silence, which the layers rely on because they add to what is there.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[Synth.Samples(seconds, Rate)];

    /// <summary>
    /// A start beyond the end is clamped and gives an empty span instead of an exception. The span
    /// is a view, so writing to it changes the buffer itself.
    /// </summary>
    private static Span<float> At(float[] buffer, double seconds) => buffer.AsSpan(Math.Min(buffer.Length, Synth.Samples(seconds, Rate)));

    private static SoundClip OneShot(string name, float[] buffer, float drive = 1.2f)
    {
        // Fades the last 12 ms in place. A tail still sounding at the buffer's end would otherwise
        // stop with a click.
        Synth.FadeOut(buffer, 0.012, Rate);
        return new SoundClip(name, Synth.ToPcm(buffer, 0.89f, drive), Rate);
    }

    /// <summary>
    /// A loop: no fade, no DC; the caller made it periodic over its whole length. Steady loops get
    /// a lower <paramref name="peak"/> so they sound as loud as the shot-by-shot ones.
    /// </summary>
    private static SoundClip Loop(string name, float[] buffer, float drive = 1.2f, float peak = 0.85f)
    {
        // Must come before the conversion, so that a constant offset doesn't use up part of the
        // peak level. A fade here would be heard as a dip at each repeat.
        Synth.RemoveDc(buffer);
        return new SoundClip(name, Synth.ToPcm(buffer, peak, drive), Rate);
    }

    /// <summary>Folds a rendering that overhangs a loop of <paramref name="length"/> samples back onto its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Fold(float[] rendered, int length)
    {
        var loop = new float[length];
        // With length 4 and 6 rendered samples, samples 4 and 5 are added to 0 and 1. The modulo
        // also copes with a tail longer than the loop itself.
        for (var i = 0; i < rendered.Length; i++) loop[i % length] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Crack, noise body, low boom and (unless <paramref name="rumble"/> is false) a rumble;
    /// <paramref name="hold"/> &gt; 1 makes the noise crunchy.
    /// </summary>
    private static void Explosion(Span<float> dst, uint seed, float size, float amp, int hold = 1, bool rumble = true)
    {
        // size stretches the layers' decay times and the boom's pitch drop, while amp scales the
        // levels. The noise layers use seed, seed + 1 and seed + 2, so callers should keep their
        // seeds at least 3 apart to avoid repeating the same noise.
        Synth.NoiseBurst(dst, Rate, seed, Adsr.Hit(0.05f * size, 0.0005f), 0, amp * 0.55f, 14000, 5000, 1200, hold: hold);
        Synth.NoiseBurst(dst, Rate, seed + 1, Adsr.Hit(0.85f * size, 0.003f), 0, amp * 1.1f, 7000, 160, 0, hold: hold);
        Synth.Tone(dst, Rate, Wave.Sine, Sweep.Drop(130, 34, 0.09 * size, Rate), Adsr.Hit(0.75f * size, 0.003f), 0, amp * 0.95f);
        // hold is not passed on here, so the rumble stays smooth even when the other noise is
        // crunchy.
        if (rumble) Synth.NoiseBurst(dst, Rate, seed + 2, Adsr.Hit(1.1f * size, 0.02f), 0, amp * 2.2f, 450, 70, 0, pink: true);
    }

    // ---- fixed effects ---------------------------------------------------------------------

    public static SoundClip Click()
    {
        var b = Buffer(0.035);
        Synth.Tone(b, Rate, Wave.Sine, Sweep.Glide(2600, 1500, 0.012, Rate), Adsr.Hit(0.02f, 0.0005f), 0, 0.8f);
        Synth.Tone(b, Rate, Wave.Square, Sweep.Constant(1250), Adsr.Hit(0.008f, 0.0003f), 0, 0.15f, 0.3f);
        Synth.NoiseBurst(b, Rate, 3, Adsr.Hit(0.004f, 0.0002f), 0, 0.35f, 14000, 9000, 3000);
        return OneShot("effect_click", b);
    }

    public static SoundClip Victory() => Music.Victory().Render(loop: false, seconds: 2.1);

    public static SoundClip Defeat() => Music.Defeat().Render(loop: false, seconds: 1.6);

    public static SoundClip Rocket()
    {
        var b = Buffer(1.5);
        Explosion(b, 101, 1.1f, 1f);
        // A second, later crackle keeps the burst alive.
        Synth.NoiseBurst(At(b, 0.06), Rate, 107, Adsr.Hit(0.25f, 0.005f), 0, 0.35f, 9000, 1500, 600, hold: 3);
        return OneShot("effect_rocket", b, 1.6f);
    }

    public static SoundClip EggDrop()
    {
        var b = Buffer(0.32);
        // A short falling whistle, then the plop of the release.
        Synth.Tone(b, Rate, Wave.Sine, Sweep.Glide(1700, 700, 0.14, Rate), new Adsr(0.004f, 0.12f, 0.6f, 0.04f), 0.13, 0.35f);
        // Both plop layers start at 0.12 s, while the whistle's 0.14 s glide is still running, so
        // the two sounds overlap without a gap.
        Synth.Tone(At(b, 0.12), Rate, Wave.Sine, Sweep.Glide(320, 950, 0.035, Rate), Adsr.Hit(0.09f, 0.002f), 0, 0.9f);
        Synth.Tone(At(b, 0.12), Rate, Wave.Triangle, Sweep.Drop(180, 90, 0.02, Rate), Adsr.Hit(0.07f, 0.002f), 0, 0.4f);
        return OneShot("effect_egg_drop", b);
    }

    public static SoundClip BossDeath()
    {
        var b = Buffer(2.4);
        // The two lists are read in parallel and must have equal lengths. The loop tests for index
        // 3 to make the final blast louder, uncrushed and the one with its own rumble, so adding a
        // blast means changing those tests too.
        ReadOnlySpan<double> at = [0.0, 0.22, 0.42, 0.7];
        ReadOnlySpan<float> size = [0.55f, 0.6f, 0.7f, 1.5f];
        for (var i = 0; i < at.Length; i++)
            Explosion(At(b, at[i]), 200u + (uint)i * 10u, size[i], i == 3 ? 1.2f : 0.7f, hold: i == 3 ? 1 : 2, rumble: i == 3);
        // One long rumble lies under the whole series, which is why the first three blasts go
        // without.
        Synth.NoiseBurst(b, Rate, 250, new Adsr(0.02f, 2.0f, 0f, 0.6f), 0.8, 1.2f, 450, 90, 0, pink: true);
        // A falling wail under the blasts.
        var wail = Buffer(2.0);
        // The wail gets its own buffer so that the low-pass below dulls it alone. Filtering the
        // shared buffer would take the crack out of the blasts.
        Synth.Tone(wail, Rate, Wave.Saw, Sweep.Glide(900, 45, 1.7, Rate), new Adsr(0.02f, 1.8f, 0f, 0.3f), 1.6, 0.35f,
            vibratoRate: 7, vibratoDepth: 0.6);
        Synth.LowPass(wail, 1800, Rate);
        Synth.MixInto(b, wail, 0);
        return OneShot("effect_boss_death", b, 1.8f);
    }

    /// <summary>A quick alternating tick, 20 a second; loops every half second.</summary>
    public static SoundClip CountTick()
    {
        // The gap is exactly 2205 samples. An even number of ticks keeps the high-low alternation
        // going across the seam, where low tick 9 is followed by high tick 0.
        const int length = Rate / 2, ticks = 10, gap = length / ticks;
        // The extra tenth of a second gives the last tick room to ring out before Fold wraps it
        // round.
        var r = new float[length + Rate / 10];
        for (var k = 0; k < ticks; k++)
        {
            var d = r.AsSpan(k * gap);
            var f = k % 2 == 0 ? 2500.0 : 1900.0;
            Synth.Tone(d, Rate, Wave.Square, Sweep.Constant(f), new Adsr(0.0005f, 0.012f, 0f, 0.012f), 0, 0.5f);
            Synth.Tone(d, Rate, Wave.Sine, Sweep.Drop(1300, 800, 0.004, Rate), Adsr.Hit(0.02f, 0.0005f), 0, 0.5f);
            Synth.NoiseBurst(d, Rate, 300u + (uint)k, Adsr.Hit(0.005f, 0.0003f), 0, 0.4f, 14000, 10000, 4000);
        }
        return Loop("effect_count_tick", Fold(r, length));
    }

    public static SoundClip Pickup()
    {
        var b = Buffer(0.34);
        // MIDI notes E5, G sharp 5, B5 and E6, a rising E major chord.
        ReadOnlySpan<double> notes = [76, 80, 83, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Synth.MidiToHz(notes[i]);
            var last = i == notes.Length - 1;
            // The last note rings longer. It starts at 0.135 s, and its 0.002 s attack and 0.2 s
            // decay end at 0.337 s, just inside the 0.34 s buffer.
            var env = last ? new Adsr(0.002f, 0.2f, 0f, 0.2f) : new Adsr(0.002f, 0.06f, 0.5f, 0.02f);
            var d = At(b, i * 0.045);
            // The square slides up from 6% below the note in 15 ms; the sine adds the octave
            // above.
            Synth.Tone(d, Rate, Wave.Square, Sweep.Glide(f * 0.94, f, 0.015, Rate), env, last ? 0 : 0.04, 0.45f, 0.25f);
            Synth.Tone(d, Rate, Wave.Sine, Sweep.Constant(f * 2), env, last ? 0 : 0.04, 0.2f);
        }
        return OneShot("effect_pickup", b);
    }

    /// <summary>Gun style 1: a light "pew", eight a second; loops every 8 shots.</summary>
    public static SoundClip GunOne()
    {
        // Integer division makes the gap 5512 samples, so the loop is 44096 long, 4 short of a
        // second. Taking the length from the gap, not from Rate, keeps the spacing over the seam
        // equal to the rest.
        const int gap = Rate / 8, shots = 8, length = gap * shots;
        var r = new float[length + Rate / 4];
        for (var k = 0; k < shots; k++)
        {
            var d = r.AsSpan(k * gap);
            var f = k % 2 == 0 ? 1900.0 : 1750.0;
            Synth.Tone(d, Rate, Wave.Square, Sweep.Glide(f, 360, 0.085, Rate), Adsr.Hit(0.09f, 0.001f), 0, 0.6f, 0.3f);
            Synth.Tone(d, Rate, Wave.Triangle, Sweep.Glide(f * 0.5, 200, 0.06, Rate), Adsr.Hit(0.06f, 0.001f), 0, 0.4f);
            Synth.NoiseBurst(d, Rate, 400u + (uint)k, Adsr.Hit(0.008f, 0.0005f), 0, 0.25f, 12000, 8000, 2500);
        }
        var loop = Fold(r, length);
        // Filtering comes after folding, so it works on the finished cycle including the wrapped
        // tails.
        Synth.LowPassLoop(loop, 6500, Rate);
        return Loop("effect_gun_1", loop);
    }

    /// <summary>
    /// Gun style 2: a buzzing laser hum, low and throbbing; every component repeats a whole number
    /// of times in the half second.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip GunTwo()
    {
        // At half a second, a component needs an even whole number of hertz to close its cycle:
        // 110 Hz gives 55 turns and 112 Hz gives 56, but 111 Hz would give 55.5 and click at the
        // seam.
        const int length = Rate / 2;
        var b = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var saw = Synth.Osc(Wave.Saw, Frac(110 * t + 0.5), 110.0 / Rate);
            // 2 Hz away from the first saw, so the pair beats exactly once per loop.
            var saw2 = Synth.Osc(Wave.Saw, Frac(112 * t + 0.5), 112.0 / Rate);
            // The pulse width swings between 0.2 and 0.8.
            var pw = 0.5f + 0.3f * Sin(4 * t);
            var sq = Synth.Osc(Wave.Square, Frac(220 * t + 0.25), 220.0 / Rate, pw);
            var throb16 = Sin(16 * t);
            // Vibrato written as a phase offset in cycles. Dividing by 2π · 16 makes the pitch
            // swing 20 Hz either side of 660, and the offset returns to zero at the loop's end.
            var zap = Sin(660 * t + 20.0 / (Synth.TwoPi * 16) * throb16);
            var throb = 0.6 + 0.4 * throb16;
            b[i] = (float)(throb * (0.4 * saw + 0.3 * saw2 + 0.3 * sq) + 0.08 * zap);
        }
        Synth.LowPassLoop(b, 2200, Rate);
        return Loop("effect_gun_2", b, 1.6f, peak: 0.45f);
    }

    /// <summary>Gun style 3: a heavy thump, five a second; loops every second.</summary>
    public static SoundClip GunThree()
    {
        // Here the division is exact: 8820 samples per gap and 44100 in total.
        const int gap = Rate / 5, shots = 5, length = gap * shots;
        var r = new float[length + Rate / 2];
        for (var k = 0; k < shots; k++)
        {
            var d = r.AsSpan(k * gap);
            Synth.Tone(d, Rate, Wave.Sine, Sweep.Drop(260, 55, 0.025, Rate), Adsr.Hit(0.16f, 0.001f), 0, 1f);
            Synth.Tone(d, Rate, Wave.Square, Sweep.Drop(140, 80, 0.03, Rate), Adsr.Hit(0.07f, 0.001f), 0, 0.3f, 0.4f);
            Synth.NoiseBurst(d, Rate, 500u + (uint)k, Adsr.Hit(0.06f, 0.001f), 0, 0.6f, 3000, 300, 0, hold: 2);
            // Seeds 510 to 514 stay clear of the 500 to 504 above; more than ten shots would make
            // the two ranges overlap.
            Synth.NoiseBurst(d, Rate, 510u + (uint)k, Adsr.Hit(0.005f, 0.0003f), 0, 0.3f, 14000, 9000, 3000);
        }
        var loop = Fold(r, length);
        Synth.LowPassLoop(loop, 5000, Rate);
        return Loop("effect_gun_3", loop, 1.4f);
    }

    /// <summary>Gun style 4: a wavering plasma whine; every component repeats a whole number of times in the half second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip GunFour()
    {
        // The same rule as in GunTwo applies to any frequency changed here: it must be an even
        // whole number of hertz.
        const int length = Rate / 2;
        var b = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var wobble = Sin(6 * t);
            var p1 = 880 * t + 45.0 / (Synth.TwoPi * 6) * wobble;
            // 68 Hz on 1320 is about the same 5% swing as 45 Hz on 880, so the two voices keep
            // their 3:2 interval while they waver.
            var p2 = 1320 * t + 68.0 / (Synth.TwoPi * 6) * wobble;
            var whine = Sin(p1) + 0.3 * Sin(2 * p1);
            var upper = Sin(p2) * (0.7 + 0.3 * Sin(30 * t));
            var sub = Synth.Osc(Wave.Square, Frac(110 * t + 0.25), 110.0 / Rate, 0.2f);
            var am = 0.75 + 0.25 * Sin(12 * t);
            // The sub tone is added outside the 12 Hz tremolo and stays steady beneath it.
            b[i] = (float)(am * (0.6 * whine + 0.3 * upper) + 0.12 * sub);
        }
        Synth.LowPassLoop(b, 7000, Rate);
        return Loop("effect_gun_4", b, peak: 0.45f);
    }

    /// <summary>
    /// Floor, unlike a cast to an integer, also maps negative values into the range: -0.25 becomes
    /// 0.75.
    /// </summary>
    private static double Frac(double x) => x - Math.Floor(x);

    /// <summary>sin(2π · <paramref name="cycles"/>).</summary>
    private static float Sin(double cycles) => Synth.Sine(Frac(cycles));

    public static SoundClip StoneBreak()
    {
        var b = Buffer(0.5);
        Synth.NoiseBurst(b, Rate, 600, Adsr.Hit(0.03f, 0.0003f), 0, 1f, 14000, 6000, 1500);
        Synth.Tone(b, Rate, Wave.Sine, Sweep.Drop(170, 70, 0.02, Rate), Adsr.Hit(0.1f, 0.001f), 0, 0.6f);
        Synth.NoiseBurst(b, Rate, 601, Adsr.Hit(0.3f, 0.005f), 0, 0.9f, 900, 300, 0, pink: true);
        // Crumbling grains: short crushed noise bursts at scattered moments, fading away.
        var rng = new Noise(602);
        for (var k = 0; k < 16; k++)
        {
            // Multiplying two random numbers crowds the grains towards the start. The draws come
            // from one generator in sequence, so an added or removed draw changes the grains that
            // follow.
            var at = 0.01 + 0.3 * rng.Unit() * rng.Unit();
            // The latest start is about 0.31 s, below the 0.35 divisor, so the level falls from
            // about 0.58 to 0.07 and stays positive.
            var amp = 0.6f * (1f - (float)at / 0.35f);
            Synth.NoiseBurst(At(b, at), Rate, 610u + (uint)k, Adsr.Hit(rng.Range(0.01f, 0.03f), 0.0005f), 0, amp,
                rng.Range(2500f, 6000f), 1500, 700, hold: 3);
        }
        return OneShot("effect_stone_break", b, 1.5f);
    }

    public static SoundClip Bonus()
    {
        var b = Buffer(1.0);
        Synth.Bell(b, Rate, Synth.MidiToHz(88), 0.6f, 0.8);
        Synth.Bell(At(b, 0.13), Rate, Synth.MidiToHz(95), 0.6f, 0.9);
        var rng = new Noise(700);
        for (var k = 0; k < 12; k++)
        {
            // Sparkles are about 46 ms apart and the random shift is at most 30 ms, so they keep
            // their order.
            var at = 0.04 + 0.55 * k / 12.0 + 0.03 * rng.Unit();
            var f = rng.Range(3500f, 7500f);
            // Dividing by 14 and not 12 leaves the last sparkle audible, at about 0.04.
            Synth.Tone(At(b, at), Rate, Wave.Sine, Sweep.Constant(f), Adsr.Hit(0.04f, 0.001f), 0, 0.18f * (1f - k / 14f));
        }
        return OneShot("effect_bonus", b);
    }

    // ---- variants --------------------------------------------------------------------------

    /// <summary>
    /// A squawk following a pitch contour (time, Hz): a raspy buzz through two vowel formants,
    /// with a little breath noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Squawk(Span<float> dst, uint seed, ReadOnlySpan<(double T, double F)> contour, double rasp, float amp)
    {
        // The contour needs at least two points, with rising times and positive pitches, because
        // the code below divides by time differences and takes pitch ratios.
        var len = contour[^1].T;
        // The extra 0.06 s leaves room for the 0.04 s release. A shorter destination cuts the
        // sound off instead of throwing.
        var n = Math.Min(dst.Length, Synth.Samples(len + 0.06, Rate));
        var env = new Adsr(0.012f, 0.15f, 0.85f, 0.04f).Start(Synth.Samples(len, Rate), Rate);
        var noise = new Noise(seed);
        var formant1 = new StateVariable(1050, 2.5, Rate);
        var formant2 = new StateVariable(2500, 4.0, Rate);
        var jitter = new OnePole(35, Rate);
        var phase = 0.0;
        var seg = 0;
        var f = contour[0].F;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            // Low-passed noise gives a slow, irregular drift in pitch rather than hiss.
            var jit = jitter.Low(noise.White());
            if ((i & 7) == 0)
            {
                // The contour moves slowly: a new pitch every 8 samples.
                while (seg < contour.Length - 2 && t > contour[seg + 1].T) seg++;
                // seg stops at the second-last point, so seg + 1 is a valid index even during the
                // release.
                var (t0, fa) = contour[seg];
                var (t1, fb) = contour[seg + 1];
                // Past the last point u stays at 1, which holds the final pitch through the
                // release.
                var u = Math.Clamp((t - t0) / (t1 - t0), 0.0, 1.0);
                // Interpolates by ratio, as pitch is heard: halfway from 520 to 1050 Hz is about
                // 739 Hz, not 785.
                f = fa * Math.Pow(fb / fa, u);
            }
            var dt = f * (1.0 + 0.3 * jit) / Rate;
            var inv = 1.0 / dt;
            var osc = 0.6f * Synth.Osc(Wave.Saw, phase, dt, inv, 0.5f) + 0.4f * Synth.Osc(Wave.Square, phase, dt, inv, 0.3f);
            phase += dt;
            // One subtraction is enough, since a step is a small part of a cycle, about 0.024 at
            // 1050 Hz.
            if (phase >= 1.0) phase -= 1.0;
            // The buzz level swings between 0.1 and 1.0, rasp times a second; the breath noise is
            // not affected.
            var x = osc * (0.55f + 0.45f * Sin(rasp * t)) + 0.12f * noise.White();
            var y = formant1.Band(x, out _) + 0.6f * formant2.Band(x, out _) + 0.15f * x;
            // The envelope advances one step per call, so it must be called exactly once per
            // sample.
            dst[i] += amp * env.Next() * y;
        }
    }

    /// <summary>
    /// A falling blip with a burst of noise that gives the chicken clips their sharp start; the
    /// squawk follows 15 to 20 ms later.
    /// </summary>
    private static void Pop(Span<float> dst, uint seed, double from, double to)
    {
        Synth.Tone(dst, Rate, Wave.Sine, Sweep.Glide(from, to, 0.025, Rate), Adsr.Hit(0.035f, 0.0008f), 0, 0.7f);
        Synth.NoiseBurst(dst, Rate, seed, Adsr.Hit(0.01f, 0.0003f), 0, 0.5f, 12000, 5000, 1500);
    }

    public static SoundClip[] ChickenDeaths()
    {
        var clips = new SoundClip[4];

        // "BAWK!": up and down.
        var a = Buffer(0.34);
        Pop(a, 800, 1300, 260);
        Squawk(At(a, 0.02), 801, [(0, 520), (0.04, 1050), (0.12, 880), (0.24, 430)], 46, 1f);
        clips[0] = OneShot("chicken_death_1", a);

        // "baaawk": one long fall.
        var b = Buffer(0.42);
        Pop(b, 810, 1100, 220);
        Squawk(At(b, 0.02), 811, [(0, 1150), (0.06, 1000), (0.32, 360)], 38, 1f);
        clips[1] = OneShot("chicken_death_2", b);

        // "buk-buk!": two quick clucks, the second higher.
        var c = Buffer(0.36);
        Pop(c, 820, 1500, 300);
        Squawk(At(c, 0.015), 821, [(0, 640), (0.04, 900), (0.085, 560)], 55, 0.9f);
        // Start 0.13 s, contour 0.16 s and tail 0.06 s make 0.35 s, just within the 0.36 s buffer.
        // A longer contour needs a longer buffer.
        Squawk(At(c, 0.13), 822, [(0, 720), (0.05, 1120), (0.16, 480)], 50, 1f);
        clips[2] = OneShot("chicken_death_3", c);

        // "bwaak?": rising like a question.
        var d = Buffer(0.38);
        Pop(d, 830, 1000, 240);
        Squawk(At(d, 0.02), 831, [(0, 430), (0.14, 640), (0.27, 1280)], 50, 1f);
        clips[3] = OneShot("chicken_death_4", d);
        return clips;
    }

    /// <summary>
    /// The hits reuse Explosion with larger hold values and a drive of 2.2 or more, which makes
    /// them harsher than the other blasts.
    /// </summary>
    public static SoundClip[] ShipHits()
    {
        var clips = new SoundClip[3];

        var a = Buffer(0.9);
        Explosion(a, 900, 0.65f, 1f, hold: 4);
        clips[0] = OneShot("ship_hit_1", a, 2.2f);

        // Heavier crunch with a metallic clang.
        var b = Buffer(1.1);
        Explosion(b, 910, 0.85f, 1f, hold: 8);
        // The two squares, at 360 and 560 Hz, are not in a simple ratio, which makes them clang
        // like metal instead of forming a chord.
        Synth.Tone(b, Rate, Wave.Square, Sweep.Drop(360, 300, 0.05, Rate), Adsr.Hit(0.3f, 0.001f), 0, 0.18f, 0.3f);
        Synth.Tone(b, Rate, Wave.Square, Sweep.Drop(560, 470, 0.05, Rate), Adsr.Hit(0.22f, 0.001f), 0, 0.12f, 0.4f);
        clips[1] = OneShot("ship_hit_2", b, 2.4f);

        // A double burst with a falling zap.
        var c = Buffer(0.9);
        Explosion(c, 920, 0.45f, 0.9f, hold: 3);
        // The second burst is 90 ms late and larger, and its seed is clear of the 920 to 922 used
        // by the first.
        Explosion(At(c, 0.09), 930, 0.6f, 1f, hold: 5);
        Synth.Tone(c, Rate, Wave.Saw, Sweep.Glide(1600, 180, 0.25, Rate), Adsr.Hit(0.3f, 0.001f), 0, 0.25f);
        clips[2] = OneShot("ship_hit_3", c, 2.2f);
        return clips;
    }
}
