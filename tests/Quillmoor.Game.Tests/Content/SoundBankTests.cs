/*
 * Checks the generated sound bank as data: its clip list, loudness, loop joins and repeatability,
 * and the bytes of the WAV writer. The fixture builds the bank once and the tests share it through
 * Bank, so they must only read it; the one test of repeatability builds a second bank to compare.
 * Clips that are played in a loop, music included, go through AssertSeamless. The gun sounds are
 * reduced to two numbers each, by CrossingsPerSecond and EnvelopeSwing, and compared in pairs.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Game.Content.Sounds;

namespace Quillmoor.Game.Tests.Content;

/// <summary>One bank for the whole class: building it is the expensive part.</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Build();
}

public sealed class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    private SoundBank Bank => fixture.Bank;

    /// <summary>
    /// Has to stay in ascending index order, because it is compared with a walk from 0 to
    /// EffectCount.
    /// </summary>
    private static readonly int[] Loops = [SoundBank.CountTick, SoundBank.GunStyle1, SoundBank.GunStyle2, SoundBank.GunStyle3, SoundBank.GunStyle4];

    [Fact]
    public void Effects_are_the_fourteen_fixed_clips_in_index_order_at_full_rate()
    {
        string[] expected =
        [
            "effect_click", "effect_victory", "effect_defeat", "effect_rocket", "effect_egg_drop",
            "effect_boss_death", "effect_count_tick", "effect_pickup", "effect_gun_1", "effect_gun_2",
            "effect_gun_3", "effect_stone_break", "effect_bonus", "effect_gun_4",
        ];
        // Compares the order as well as the names: the effects are fetched by index, so two
        // swapped entries would play the wrong sound.
        Assert.Equal(expected, Bank.Effects.Select(c => c.Name));
        Assert.All(Bank.Effects, c => Assert.Equal(44100, c.SampleRate));
        Assert.Equal(Loops, Enumerable.Range(0, SoundBank.EffectCount).Where(SoundBank.IsLoop));
        Assert.InRange(Bank.Effects[SoundBank.Victory].Duration, 1.5, 2.5);
        Assert.InRange(Bank.Effects[SoundBank.Defeat].Duration, 1.0, 2.0);
        Assert.InRange(Bank.Effects[SoundBank.BossDeath].Duration, 1.8, 3.0);
    }

    [Fact]
    public void Variants_and_tracks_are_all_there_and_every_track_runs_at_least_30_seconds()
    {
        Assert.True(Bank.ChickenDeaths.Count >= 3);
        Assert.True(Bank.ShipHits.Count >= 2);
        Assert.True(Bank.LevelTracks.Count >= 2);
        Assert.True(Bank.BossTracks.Count >= 1);
        Assert.All(Music(), c => Assert.True(c.Duration >= 30, $"{c.Name} lasts {c.Duration:F1} s"));
        // Names become file names: one clip each.
        Assert.Equal(Bank.All.Count, Bank.All.Select(c => c.Name).Distinct().Count());
    }

    /// <summary>
    /// Everything that plays as music, gathered once so that the length test and the loop test
    /// cover the same tracks.
    /// </summary>
    private IEnumerable<SoundClip> Music() => [Bank.MainTheme, Bank.MapTheme, .. Bank.LevelTracks, .. Bank.BossTracks];

    [Fact]
    public void Every_clip_is_clearly_audible_and_never_hard_clipped()
    {
        Assert.All(Bank.All, c =>
        {
            // The cast to int comes first because Math.Abs throws for the smallest short, -32768.
            var peak = c.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
            // The upper bound allows a sample of 32735 at most, so a clip that touches full scale
            // fails.
            Assert.True(peak is >= 0.3 and < 0.999, $"{c.Name}: peak {peak:F3}");
            // A single loud sample would satisfy the peak check; the root mean square asks for
            // sound throughout the clip.
            var rms = Math.Sqrt(c.Samples.Average(s => (double)s * s)) / 32768.0;
            Assert.True(rms > 0.02, $"{c.Name}: RMS {rms:F4}");
        });
    }

    [Theory]
    [InlineData(SoundBank.CountTick)]
    [InlineData(SoundBank.GunStyle1)]
    [InlineData(SoundBank.GunStyle2)]
    [InlineData(SoundBank.GunStyle3)]
    [InlineData(SoundBank.GunStyle4)]
    public void Looping_effects_join_without_a_click_or_dc(int effect) => AssertSeamless(Bank.Effects[effect]);

    [Fact]
    public void Music_tracks_join_without_a_click_or_dc()
    {
        foreach (var c in Music()) AssertSeamless(c);
    }

    /// <summary>
    /// Played round, the clip must go on from its last sample into its first as it does anywhere
    /// inside: the jump (and the bend, the change of slope) across the join no bigger than the
    /// clip's own 99.5th-percentile step, the jump small against the peak, and no DC offset.
    /// </summary>
    private static void AssertSeamless(SoundClip clip)
    {
        var s = clip.Samples;
        var n = s.Length;
        var peak = s.Max(v => Math.Abs((int)v));
        // Between n samples lie n - 1 steps and n - 2 bends, so a clip needs at least three
        // samples. Short differences are computed as int and cannot overflow.
        var steps = new int[n - 1];
        var bends = new int[n - 2];
        for (var i = 1; i < n; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        for (var i = 1; i < n - 1; i++) bends[i - 1] = Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        Array.Sort(steps);
        Array.Sort(bends);
        // With 1000 sorted steps this is index 995, which only four entries follow. The few
        // hardest attacks therefore do not set the limit for the join.
        var typicalStep = steps[(int)(steps.Length * 0.995)];
        var typicalBend = bends[(int)(bends.Length * 0.995)];

        var seam = Math.Abs(s[0] - s[^1]);
        // The bend is taken twice, once centred on the first sample and once on the last, because
        // each has one neighbour on the other side of the join.
        var bend = Math.Max(Math.Abs(s[1] - 2 * s[0] + s[^1]), Math.Abs(s[0] - 2 * s[^1] + s[^2]));
        Assert.True(seam <= 0.25 * peak, $"{clip.Name}: seam {seam} against peak {peak}");
        Assert.True(seam <= typicalStep, $"{clip.Name}: seam {seam} against its usual step {typicalStep}");
        Assert.True(bend <= typicalBend, $"{clip.Name}: bend {bend} at the seam against its usual bend {typicalBend}");
        // A mean away from zero is an offset in the sound; 2 % of the clip's peak is allowed.
        var mean = s.Average(v => (double)v);
        Assert.True(Math.Abs(mean) <= 0.02 * peak, $"{clip.Name}: mean {mean:F1} against peak {peak}");
    }

    [Fact]
    public void The_four_gun_sounds_differ_in_pitch_or_in_rhythm()
    {
        int[] guns = [SoundBank.GunStyle1, SoundBank.GunStyle2, SoundBank.GunStyle3, SoundBank.GunStyle4];
        var features = guns.Select(g => (Name: Bank.Effects[g].Name, Zcr: CrossingsPerSecond(Bank.Effects[g]), Pulse: EnvelopeSwing(Bank.Effects[g]))).ToArray();
        // Compares each pair once. One clear difference is enough: pitch or rhythm has to be at
        // least 1.5 times that of the other sound.
        for (var a = 0; a < features.Length; a++)
            for (var b = a + 1; b < features.Length; b++)
            {
                var (fa, fb) = (features[a], features[b]);
                var zcr = Ratio(fa.Zcr, fb.Zcr);
                var pulse = Ratio(fa.Pulse, fb.Pulse);
                Assert.True(zcr >= 1.5 || pulse >= 1.5,
                    $"{fa.Name} and {fb.Name} sound alike: zero crossings {fa.Zcr:F0}/{fb.Zcr:F0} per s, envelope swing {fa.Pulse:F2}/{fb.Pulse:F2}");
            }
    }

    /// <summary>
    /// Symmetric in its arguments. The small floor avoids a division by zero; two zeros give 0,
    /// which counts as alike.
    /// </summary>
    private static double Ratio(double x, double y) => Math.Max(x, y) / Math.Max(1e-9, Math.Min(x, y));

    /// <summary>Sign changes per second: rises with the sound's dominant pitch.</summary>
    private static double CrossingsPerSecond(SoundClip c)
    {
        var n = 0;
        // Zero counts as positive: the samples 5, 0, -3, -1, 2 change sign twice.
        for (var i = 1; i < c.Samples.Length; i++)
            if (c.Samples[i - 1] < 0 != c.Samples[i] < 0) n++;
        return n / c.Duration;
    }

    /// <summary>Spread of the loudness over 5 ms frames relative to its mean: high for shot-by-shot sounds, low for a steady hum.</summary>
    private static double EnvelopeSwing(SoundClip c)
    {
        // Integer division: 44100 / 200 gives 220 samples. A rest shorter than a frame at the end
        // is left out.
        var frame = c.SampleRate / 200;
        var levels = new List<double>();
        for (var at = 0; at + frame <= c.Samples.Length; at += frame)
        {
            double sum = 0;
            for (var i = at; i < at + frame; i++) sum += (double)c.Samples[i] * c.Samples[i];
            levels.Add(Math.Sqrt(sum / frame));
        }
        var mean = levels.Average();
        // Standard deviation divided by the mean, so loudness cancels out. Equal levels give 0;
        // levels switching between 0 and 2 give 1.
        return Math.Sqrt(levels.Average(l => (l - mean) * (l - mean))) / mean;
    }

    [Fact]
    public void Building_again_gives_the_same_samples()
    {
        // Built anew rather than taken from the fixture, so any random source without a fixed seed
        // would show up as differing samples.
        var again = SoundBank.Build();
        Assert.Equal(Bank.All.Count, again.All.Count);
        for (var i = 0; i < Bank.All.Count; i++)
        {
            Assert.Equal(Bank.All[i].Name, again.All[i].Name);
            Assert.Equal(Bank.All[i].SampleRate, again.All[i].SampleRate);
            Assert.True(Bank.All[i].Samples.AsSpan().SequenceEqual(again.All[i].Samples), $"{Bank.All[i].Name} differs between builds");
        }
    }

    [Theory]
    [InlineData(44100, 0)]
    [InlineData(22050, 1)]
    [InlineData(44100, 1001)]
    public void Wav_files_have_a_riff_header_whose_sizes_match_the_data(int rate, int count)
    {
        var samples = new short[count];
        // A ramp in which each sample is different, so a shifted or swapped byte is noticed. Even
        // the last value for 1001 samples, 1000 × 37 - 16000 = 21000, fits a short.
        for (var i = 0; i < count; i++) samples[i] = (short)(i * 37 - 16000);
        // Puts both extremes of the range into the data, to show that they are written without
        // clamping.
        if (count > 1) (samples[0], samples[^1]) = (short.MinValue, short.MaxValue);
        using var stream = new MemoryStream();
        WavFile.Write(stream, new SoundClip("probe", samples, rate));
        var bytes = stream.ToArray();

        // A 44-byte header and two bytes per sample: 1001 samples make 2046 bytes, and the size
        // field at offset 4 then reads 2038. With no samples only the header remains.
        Assert.Equal(44 + 2 * count, bytes.Length);
        Assert.Equal("RIFF", Tag(bytes, 0));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVE", Tag(bytes, 8));
        Assert.Equal("fmt ", Tag(bytes, 12));
        Assert.Equal(16, BitConverter.ToInt32(bytes, 16));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));        // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));        // mono
        Assert.Equal(rate, BitConverter.ToInt32(bytes, 24));
        // Bytes per second: one channel of two bytes per sample.
        Assert.Equal(rate * 2, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 32));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", Tag(bytes, 36));
        Assert.Equal(2 * count, BitConverter.ToInt32(bytes, 40));
        for (var i = 0; i < count; i++) Assert.Equal(samples[i], BitConverter.ToInt16(bytes, 44 + 2 * i));
    }

    private static string Tag(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
}
