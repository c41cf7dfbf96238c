/*
 * Writes the game's tunes and jingles as data: each public method builds a fresh Song, adds parts
 * made from the instrument factories and fills them with notes parsed from short text patterns. No
 * audio is computed here; that happens when the returned Song is rendered. The looping tunes share
 * one ChordTrack among bass, pad and arpeggio, while the melody is spelled out separately and has
 * to be kept in step with it by hand. Bars count from 1, and adding notes appends, so overlapping
 * ranges sound together. A malformed melody or chord pattern throws FormatException when the
 * method is called, not at rendering.
 */
namespace Quillmoor.Game.Content.Sounds;

/// <summary>
/// The game's music. Every tune is written in C major or A minor and moved to its own key when
/// rendered. Each is a loop of whole bars whose last bar leads back into the first.
/// </summary>
internal static class Music
{
    // ---- instruments ----------------------------------------------------------------------

    private static Instrument SquareLead(float pulseWidth = 0.3f, float cutoff = 4200f, float vibrato = 0.12f) => new()
    {
        Wave = Wave.Square, PulseWidth = pulseWidth,
        Wave2 = Wave.Saw, Mix2 = 0.3f, Detune2Cents = 7f,
        Env = new Adsr(0.006f, 0.35f, 0.65f, 0.08f), Gate = 0.9f,
        Cutoff = cutoff, CutoffEnv = 2500f, Poles = 2,
        VibratoDepth = vibrato, VibratoRate = 5.8f, VibratoDelay = 0.18f,
    };

    /// <summary>
    /// The 11 cent detune makes the second saw about 0.64% sharp, so at 440 Hz the pair beats
    /// roughly 2.8 times a second. The filter follows the envelope: at level 0.7 the default cutoff
    /// is 2600 + 3000 * 0.7 = 4700 Hz.
    /// </summary>
    private static Instrument SawLead(float cutoff = 2600f) => new()
    {
        Wave = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.45f, Detune2Cents = 11f,
        Env = new Adsr(0.008f, 0.4f, 0.7f, 0.1f), Gate = 0.92f,
        Cutoff = cutoff, CutoffEnv = 3000f, Poles = 2,
        VibratoDepth = 0.18f, VibratoRate = 6f, VibratoDelay = 0.2f,
    };

    /// <summary>
    /// Interval2 puts the sine an octave above the triangle. Vibrato waits 0.22 s and then takes
    /// another 0.2 s to reach full depth, so short notes stay almost straight and held ones bloom.
    /// CutoffEnv stays 0, which keeps the filter fixed.
    /// </summary>
    private static Instrument Flute() => new()
    {
        Wave = Wave.Triangle, Wave2 = Wave.Sine, Mix2 = 0.4f, Interval2 = 12f,
        Env = new Adsr(0.045f, 0.4f, 0.8f, 0.22f), Gate = 0.95f,
        Cutoff = 3500f,
        VibratoDepth = 0.16f, VibratoRate = 5f, VibratoDelay = 0.22f,
    };

    /// <summary>
    /// Mix2 keeps its default of 0, so the second oscillator is skipped and a plain triangle
    /// remains, unobtrusive enough to sit under a lead.
    /// </summary>
    private static Instrument SoftDouble() => new()
    {
        Wave = Wave.Triangle, Env = new Adsr(0.01f, 0.3f, 0.6f, 0.1f), Gate = 0.9f, Cutoff = 3000f,
    };

    /// <summary>
    /// The square sounds an octave below the written note, so the low argument given to Chorded is
    /// not the lowest pitch heard. A smaller gate shortens each note and separates fast repeats.
    /// </summary>
    private static Instrument SawBass(float cutoff = 420f, float envAmount = 1400f, float gate = 0.75f) => new()
    {
        Wave = Wave.Saw, Wave2 = Wave.Square, Mix2 = 0.35f, Interval2 = -12f,
        Env = new Adsr(0.003f, 0.18f, 0.55f, 0.05f), Gate = gate,
        Cutoff = cutoff, CutoffEnv = envAmount, Poles = 2,
    };

    /// <summary>
    /// The short gate lets repeated notes strike afresh. A sixteenth at 140 BPM lasts 0.107 s, of
    /// which the key is held 0.059 s, leaving 0.048 s for the 0.04 s release.
    /// </summary>
    private static Instrument PulseBass(float gate = 0.55f) => new()
    {
        Wave = Wave.Square, PulseWidth = 0.25f, Wave2 = Wave.Triangle, Mix2 = 0.5f, Interval2 = -12f,
        Env = new Adsr(0.002f, 0.12f, 0.45f, 0.04f), Gate = gate,
        Cutoff = 600f, CutoffEnv = 1800f, Poles = 2,
    };

    /// <summary>
    /// With no interval or detune both oscillators run at the same pitch, so the sine only
    /// strengthens the triangle's fundamental.
    /// </summary>
    private static Instrument RoundBass() => new()
    {
        Wave = Wave.Triangle, Wave2 = Wave.Sine, Mix2 = 0.5f,
        Env = new Adsr(0.006f, 0.5f, 0.5f, 0.12f), Gate = 0.85f, Cutoff = 1200f,
    };

    /// <summary>
    /// A gate of 1 holds each chord for its full length, and the release then rings into the next
    /// chord, which hides the change. In a loop the last chord's tail wraps round under bar 1.
    /// </summary>
    private static Instrument Pad(float cutoff = 1300f, float attack = 0.25f) => new()
    {
        Wave = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.5f, Detune2Cents = 14f,
        Env = new Adsr(attack, 0.8f, 0.75f, 0.35f), Gate = 1f,
        Cutoff = cutoff, Poles = 2,
        VibratoDepth = 0.05f, VibratoRate = 4.5f, VibratoDelay = 0.3f,
    };

    /// <summary>
    /// Sustain is 0, so a note dies away within its decay however long it is written. When the step
    /// is shorter than the decay, the release, set to the same time, takes over from the level
    /// reached. The pulse width matters only for a square wave.
    /// </summary>
    private static Instrument Pluck(Wave wave = Wave.Square, float decay = 0.16f, float cutoff = 3200f) => new()
    {
        Wave = wave, PulseWidth = 0.5f,
        Env = new Adsr(0.002f, decay, 0f, decay), Gate = 1f,
        Cutoff = cutoff, CutoffEnv = 2000f,
    };

    /// <summary>Kick, snare, closed hat and open hat as four parts at the given levels.</summary>
    private sealed class Kit(Song song, float kick = 0.9f, float snare = 0.55f, float hat = 0.22f, float open = 0.18f,
        float kickPitch = 150f, float snarePitch = 190f)
    {
        /// <summary>
        /// Field initialisers run in order, so constructing a Kit appends these four parts to the
        /// song at once. A part's index enters the noise seed of snares and hats, so adding or
        /// moving a part ahead of the kit changes their noise slightly.
        /// </summary>
        public readonly Part Kick = song.Add(Instrument.Kick(kickPitch), kick);
        public readonly Part Snare = song.Add(Instrument.Snare(snarePitch), snare);
        public readonly Part Hat = song.Add(Instrument.Hat(0.035f), hat);
        /// <summary>
        /// Both hats are independent parts that are simply mixed, so a closed hat does not cut an
        /// open one short. This one is rendered for 0.22 * 1.6 + 0.02 = 0.372 s and rings across
        /// several steps.
        /// </summary>
        public readonly Part Open = song.Add(Instrument.Hat(0.22f), open);

        /// <summary>
        /// Beat divides the bar by the pattern's length: 16 characters give steps of a quarter
        /// beat. Another length is not rejected but changes the grid, so keep strings at 16 for
        /// sixteenths. The default for the open hat adds no notes.
        /// </summary>
        public void Bars(int bar, int bars, string kick, string snare, string hat, string open = "................")
        {
            Kick.Beat(bar, bars, kick);
            Snare.Beat(bar, bars, snare);
            Hat.Beat(bar, bars, hat);
            Open.Beat(bar, bars, open);
        }
    }

    // ---- main menu: bright and bouncy, D major, 140 BPM -------------------------------------

    public static Song MainTheme()
    {
        // A transpose of 2 turns the written C into D for pitched parts; drums ignore it. At 140
        // BPM a beat is 9450 samples, so 24 bars make a loop of 907200 samples, about 41 s.
        var s = new Song("music_main", 140, 24, transpose: 2, seed: 11);
        // ChordTrack splits on spaces alone, so the line breaks must become spaces or the last
        // chord of one row would fuse with the first of the next and throw. There is one symbol
        // per bar, 24 in all; a shorter track would silently repeat.
        var chords = new ChordTrack("""
            C G Am F C G F C
            F G Em Am F G Am G
            C G Am F C G F G
            """.Replace('\n', ' '));

        // Six bars ending in a bar line, so that a two-bar ending can be appended. It cannot be
        // played alone: Line checks the last bar too, and after a trailing '|' that bar has 0
        // steps instead of 8.
        const string hookStart = """
            E5 . G5 . C6 - G5 . | D6 - B5 G5 D5 - G5 - | C6 . A5 . E5 - A5 B5 | C6 - A5 - F5 - . . |
            E5 . G5 . C6 - D6 E6 | D6 - B5 - G5 - A5 B5 |
            """;
        var lead = s.Add(SquareLead(), 0.5f);
        // Echo settings are read at rendering, so they may be set before or after the notes. A
        // delay of 0.75 beats falls between the eighth-note steps of the melody.
        lead.EchoBeats = 0.75;
        lead.EchoFeedback = 0.22f;
        lead.Line(1, hookStart + " C6 - A5 - F5 - D6 - | C6 - - - . . G5 .");
        lead.Line(9, """
            A5 - - G5 F5 - G5 - | B5 - - A5 G5 - D5 - | E5 - G5 - B5 - E6 - | C6 - - - B5 - A5 - |
            A5 - C6 - F6 - E6 D6 | D6 - B5 - G5 - B5 D6 | E6 - - - C6 - A5 - | B5 - - - D6 - - -
            """);
        const string hookEnd = "C6 - A5 - F5 - G5 A5 | B5 - - - G5 - D5 -";
        lead.Line(17, hookStart + " " + hookEnd);
        s.Add(SoftDouble(), 0.3f).Line(17, hookStart + " " + hookEnd, octave: -1);

        var bass = s.Add(SawBass(), 0.6f);
        // The low bound of 36 places each root in 36 to 47, before transposition: C gives 36, F
        // 41, G 43 and A 45. Degree 8 then adds 12 to that root.
        bass.Chorded(chords, 1, 8, "1 . 8 1 . 1 8 5", 36);
        bass.Chorded(chords, 9, 8, "1 - - 1 5 - 8 -", 36);
        bass.Chorded(chords, 17, 8, "1 . 8 1 . 1 8 5", 36);

        // Each chord tone is folded into 55 to 66, which keeps the voices close. C becomes 60, 64,
        // 55 and F becomes 65, 57, 60, so the shared C stays where it was.
        s.Add(Pad(), 0.16f).Pad(chords, 1, 24, 55);
        var arp = s.Add(Pluck(), 0.14f);
        arp.EchoBeats = 0.5;
        // Four steps per beat need 16 tokens for the bar. Over C the first four are 60, 64, 67,
        // 72, and the 9 is the third above the octave, 76.
        arp.Chorded(chords, 9, 16, "1 3 5 8 5 3 1 3 5 8 9 8 5 3 5 8", 60, stepsPerBeat: 4);

        var kit = new Kit(s);
        const string kick = "x.......x.x.....", snare = "....X.......X...", hat = "x.x.x.x.x.x.x.x.";
        kit.Bars(1, 7, kick, snare, hat);
        // A fill closes each eight-bar section. The groove before it covers only seven bars,
        // because a groove running into this bar would sound on top of the fill.
        kit.Bars(8, 1, "x.......x.x.x...", "....X.......xxxX", "x.x.x.x.x.x.....");
        kit.Bars(9, 7, "x.....x...x.....", "....X.......X..g", "..x...x...x...x.", "..x...x...x...x.");
        kit.Bars(16, 1, "x.....x...x.....", "....X...X.X.xxxX", "..x...x.........");
        kit.Bars(17, 7, kick, snare, "xxx.xxx.xxx.xxx.");
        kit.Bars(24, 1, "x.......x.x.x.x.", "....X...X.gxxxxX", "x.x.x.x.........");
        return s;
    }

    // ---- level map: relaxed, F major, 92 BPM -------------------------------------------------

    public static Song MapTheme()
    {
        // Raising the written C by 5 semitones gives F.
        var s = new Song("music_map", 92, 16, transpose: 5, seed: 23);
        var chords = new ChordTrack("""
            Cmaj7 Am7 Dm7 G7 Cmaj7 Am7 Fmaj7 G
            Fmaj7 Em7 Dm7 Cmaj7 Fmaj7 Em7 Dm7 G7
            """.Replace('\n', ' '));

        var lead = s.Add(Flute(), 0.55f);
        lead.EchoBeats = 1.5;
        lead.EchoFeedback = 0.3f;
        lead.Line(1, """
            E5 - - - G5 - E5 D5 | C5 - - - - - A4 C5 | D5 - - - F5 - A5 - | G5 - - - - - . . |
            E5 - - - G5 - B5 - | C6 - - - B5 - A5 G5 | A5 - - - G5 - F5 E5 | D5 - - - - - . .
            """);
        lead.Line(9, """
            C6 - - - A5 - - - | B5 - - - G5 - - - | A5 - - G5 F5 - E5 - | E5 - - - - - G5 - |
            A5 - - - C6 - - - | B5 - - - E6 - D6 - | C6 - - - A5 - F5 - | D5 - - - B4 - D5 -
            """);

        // Chorded returns its part, so both sections go onto one bass. The first pattern gives two
        // notes of two beats each, since every '-' lengthens the note before it by half a beat.
        s.Add(RoundBass(), 0.7f)
            .Chorded(chords, 1, 8, "1 - - - 5 - - -", 36)
            .Chorded(chords, 9, 8, "1 - - 5 8 - 5 -", 36);
        s.Add(Pad(1000f, 0.5f), 0.2f).Pad(chords, 1, 16, 55);
        var harp = s.Add(Pluck(Wave.Triangle, 0.45f, 2600f), 0.22f);
        harp.Chorded(chords, 1, 8, "1 5 8 . 9 . 8 5", 60);
        // Same rise and fall as the first half, with the rests filled. Over Cmaj7 it plays 60, 67,
        // 72, 76, 79, 76, 72, 67, where 0 means the fifth above the octave.
        harp.Chorded(chords, 9, 8, "1 5 8 9 0 9 8 5", 60);

        var kit = new Kit(s, kick: 0.6f, snare: 0.25f, hat: 0.12f, open: 0.08f, kickPitch: 120f);
        kit.Bars(1, 7, "x.........x.....", "........x.......", "g.x.g.x.g.x.g.x.");
        kit.Bars(8, 1, "x.........x.....", "........x...g.g.", "g.x.g.x.g.x.....");
        kit.Bars(9, 7, "x.........x..x..", "........x.......", "g.x.g.x.g.x.g.x.", "..............x.");
        kit.Bars(16, 1, "x.........x.....", "........x...g.gg", "g.x.g.x.g.x.....");
        return s;
    }

    // ---- level 1: driving, E minor, 152 BPM --------------------------------------------------

    public static Song LevelOne()
    {
        var s = new Song("level_1", 152, 24, transpose: -5, seed: 37);
        // The third row repeats the first because the melody of bars 1 to 8 returns at bar 17;
        // change both rows together. Plain E is a major chord, whose G# matches the melody and
        // pulls back to Am at the loop point.
        var chords = new ChordTrack("""
            Am F C G Am F G E
            F G Am Am F G E E
            Am F C G Am F G E
            """.Replace('\n', ' '));

        const string a = """
            A5 - E5 A5 C6 - B5 A5 | A5 - F5 A5 C6 - D6 C6 | G5 - E5 G5 C6 - B5 G5 | D6 - - - B5 - G5 - |
            A5 - E5 A5 C6 - B5 A5 | A5 - F5 A5 C6 - E6 D6 | D6 - C6 B5 G5 - B5 D6 | E6 - - - G#5 - B5 -
            """;
        var lead = s.Add(SquareLead(0.25f, 3800f), 0.5f);
        lead.EchoBeats = 0.75;
        lead.EchoFeedback = 0.25f;
        lead.Line(1, a);
        lead.Line(9, """
            C6 - - A5 - - C6 - | D6 - - B5 - - G5 - | E6 - - C6 - - A5 - | E6 - D6 - C6 - B5 - |
            A5 - - F5 - - A5 - | B5 - - G5 - - B5 - | G#5 - - B5 - - E6 - | D6 - C6 - B5 - G#5 -
            """);
        lead.Line(17, a);
        s.Add(SoftDouble(), 0.3f).Line(17, a, octave: -1);

        var bass = s.Add(SawBass(500f, 1800f, 0.6f), 0.6f);
        // The bound is applied before the song drops 5 semitones, so 43 here sounds no lower than
        // 38, the same floor as 36 raised by 2 in the main theme.
        bass.Chorded(chords, 1, 24, "1 1 8 1 5 1 8 1", 43);

        s.Add(Pad(1500f, 0.1f), 0.12f).Pad(chords, 9, 8, 60);
        var arp = s.Add(Pluck(Wave.Square, 0.1f), 0.13f);
        arp.Chorded(chords, 9, 16, "1 3 5 8 1 3 5 8 1 3 5 8 9 8 5 3", 60, stepsPerBeat: 4);

        var kit = new Kit(s, kick: 1f, snare: 0.6f, hat: 0.2f, open: 0.16f);
        const string four = "x...x...x...x...", backbeat = "....X.......X...", sixteen = "xgxgxgxgxgxgxgxg";
        kit.Bars(1, 7, four, backbeat, sixteen);
        kit.Bars(8, 1, "x...x...x.x.x...", "....X...X.X.xxxX", "xgxgxgxg........");
        kit.Bars(9, 7, "x..x..x...x..x..", backbeat, "x.x.x.x.x.x.x.x.", "..x...x...x...x.");
        kit.Bars(16, 1, "x..x..x...x.x.x.", "....X...gggxxxxX", "x.x.x.x.........");
        kit.Bars(17, 7, four, backbeat, sixteen, "..x...x...x...x.");
        kit.Bars(24, 1, "x...x...x.x.x...", "....X...X.X.xxxX", "xgxgxgxg........");
        return s;
    }

    // ---- level 2: galloping, F# minor, 140 BPM -----------------------------------------------

    public static Song LevelTwo()
    {
        var s = new Song("level_2", 140, 24, transpose: -3, seed: 41);
        // A chord lasting two bars is written twice, so the pad strikes it again in each bar.
        // Writing "Am:8" would hold it for all eight beats instead.
        var chords = new ChordTrack("""
            Am Am G G F F E E
            Dm Am Dm Am F G Am E
            Am Am G G F F E E
            """.Replace('\n', ' '));

        const string a = """
            E5 A5 B5 C6 - B5 A5 - | E5 A5 B5 C6 - D6 E6 - | D6 - B5 - G5 - B5 D6 | D6 - - - . . C6 B5 |
            A5 - C6 - F6 - E6 D6 | C6 - A5 - F5 - G5 A5 | G#5 - - - B5 - - - | E6 - D6 - C6 - B5 -
            """;
        var lead = s.Add(SawLead(), 0.45f);
        lead.EchoBeats = 0.75;
        lead.EchoFeedback = 0.2f;
        lead.Line(1, a);
        lead.Line(9, """
            F5 - - A5 - - D6 - | E6 - - C6 - - A5 - | F6 - - E6 D6 - A5 - | C6 - - B5 A5 - E5 - |
            F5 - A5 - C6 - F6 - | G6 - F6 - D6 - B5 - | C6 - B5 - A5 - E5 - | G#5 - B5 - E6 - - -
            """);
        lead.Line(17, a);

        var bass = s.Add(PulseBass(), 0.6f);
        const string gallop = "1 . 1 1 1 . 1 1 1 . 1 1 1 . 8 1";
        bass.Chorded(chords, 1, 8, gallop, 40, stepsPerBeat: 4);
        // Notes fall on steps 0, 3, 6, 8, 11 and 14, a 3+3+2 grouping played twice per bar, which
        // sets the middle section apart from the gallop.
        bass.Chorded(chords, 9, 8, "1 . . 1 . . 1 . 1 . . 1 . . 8 .", 40, stepsPerBeat: 4);
        bass.Chorded(chords, 17, 8, gallop, 40, stepsPerBeat: 4);

        s.Add(Pad(1800f, 0.05f), 0.15f).Pad(chords, 1, 24, 57);
        var stabs = s.Add(Pluck(Wave.Saw, 0.12f, 2500f), 0.12f);
        // The delay of 0.75 beats is three sixteenths, the spacing of the stabs below, so within a
        // bar the first echo of each lands on the next one.
        stabs.EchoBeats = 0.75;
        stabs.Chorded(chords, 17, 8, ". . 5 . . 8 . . 5 . . 9 . . 8 .", 64, stepsPerBeat: 4);

        var kit = new Kit(s, kick: 1f, snare: 0.6f, hat: 0.22f, open: 0.15f, kickPitch: 160f, snarePitch: 210f);
        const string kick = "x.....x.x.......", snare = "....X.......X...", hat = "x.xxx.xxx.xxx.xx";
        kit.Bars(1, 7, kick, snare, hat);
        kit.Bars(8, 1, "x.....x.x...x...", "....X...X..XX.XX", "x.xxx.xx........");
        kit.Bars(9, 7, "x..x....x..x....", "....X.......X...", "x.x.x.x.x.x.x.x.", "x.......x.......");
        kit.Bars(16, 1, "x..x....x..x....", "....X...gggxxxxX", "x.x.x.x.........");
        kit.Bars(17, 7, kick, snare, hat, "..x...x...x...x.");
        kit.Bars(24, 1, "x.....x.x...x...", "....X...X..XX.XX", "x.xxx.xx........");
        return s;
    }

    // ---- level 3: heroic march, G major, 164 BPM ---------------------------------------------

    public static Song LevelThree()
    {
        var s = new Song("level_3", 164, 24, transpose: -5, seed: 47);
        var chords = new ChordTrack("""
            C Em F G Am Em F G
            Am F C G Am F Dm G
            C Em F G Am Em F G
            """.Replace('\n', ' '));

        const string a = """
            G5 - - E5 G5 - C6 - | B5 - - G5 E5 - G5 - | A5 - - C6 F5 - A5 - | G5 - - - D5 - G5 - |
            A5 - - E5 A5 - C6 - | B5 - - G5 B5 - E6 - | C6 - A5 - F5 - A5 C6 | D6 - - - - - B5 -
            """;
        const string b = """
            C6 - - - B5 - A5 - | A5 - - - G5 - F5 - | G5 - - - E5 - G5 - | D6 - - - B5 - G5 - |
            E6 - - - D6 - C6 - | C6 - - - A5 - F5 - | F5 - A5 - D6 - F6 - | D6 - - - B5 - G5 -
            """;
        var lead = s.Add(SquareLead(0.5f, 3600f, 0.1f), 0.5f);
        lead.EchoBeats = 0.75;
        lead.EchoFeedback = 0.2f;
        lead.Line(1, a).Line(9, b).Line(17, a);
        // Here the double supports the middle section rather than the returning tune, so it must
        // use the same bar and text as the lead's second Line call.
        s.Add(SoftDouble(), 0.3f).Line(9, b, octave: -1);

        var bass = s.Add(SawBass(600f, 1600f, 0.55f), 0.6f);
        bass.Chorded(chords, 1, 24, "1 8 1 8 1 8 5 8", 45);

        s.Add(Pad(1600f, 0.08f), 0.13f).Pad(chords, 9, 8, 60);
        var arp = s.Add(Pluck(Wave.Square, 0.09f, 3000f), 0.12f);
        arp.EchoBeats = 0.75;
        arp.Chorded(chords, 17, 8, "1 5 8 5 1 5 8 5 3 5 9 5 3 5 9 5", 60, stepsPerBeat: 4);

        var kit = new Kit(s, kick: 1f, snare: 0.55f, hat: 0.2f, open: 0.15f, kickPitch: 155f, snarePitch: 200f);
        const string kick = "x..x..x.x..x..x.", snare = "....X.......X..g", hat = "x.x.x.x.x.x.x.x.";
        kit.Bars(1, 7, kick, snare, hat);
        kit.Bars(8, 1, kick, "....X...x.x.xxxX", "x.x.x.x.x.......");
        kit.Bars(9, 7, "x...x...x...x...", snare, "xgxgxgxgxgxgxgxg", "..x...x...x...x.");
        kit.Bars(16, 1, "x...x...x.x.x.x.", "....X...gggxxxxX", "xgxgxgxg........");
        kit.Bars(17, 7, kick, snare, hat, "..............x.");
        kit.Bars(24, 1, kick, "....X...x.x.xxxX", "x.x.x.x.x.......");
        return s;
    }

    // ---- boss: tense, D minor with a Phrygian flat second, 160 BPM ---------------------------

    public static Song BossOne()
    {
        // Dropping 7 semitones turns A minor into D minor, and the written Bb chord into Eb, the
        // flat second.
        var s = new Song("boss_1", 160, 24, transpose: -7, seed: 53);
        var chords = new ChordTrack("""
            Am Am F E Am Am Bb E
            Dm E Am F Dm Bb E E
            Am Am F E Am Am Bb E
            """.Replace('\n', ' '));

        const string a = """
            E5 - F5 - E5 - - - | E5 - F5 - G#5 - A5 - | C6 - - - B5 - A5 - | G#5 - - - E5 - - - |
            A5 - - - C6 - - - | B5 - A5 - G#5 - A5 - | D6 - - - F6 - - D6 | E6 - - - D6 - B5 G#5
            """;
        var lead = s.Add(SquareLead(0.15f, 3000f, 0.2f), 0.5f);
        lead.EchoBeats = 0.5;
        lead.EchoFeedback = 0.3f;
        lead.Line(1, a);
        lead.Line(9, """
            D6 - - - F6 - E6 D6 | B5 - - - G#5 - E5 - | C6 - - - E6 - D6 C6 | A5 - - - C6 - - - |
            D6 - F6 - A6 - G6 F6 | F6 - D6 - Bb5 - D6 - | E6 - - - - - - - | E6 - D6 - B5 - G#5 -
            """);
        lead.Line(17, a);
        s.Add(SawLead(1800f), 0.22f).Line(17, a, octave: -1);

        var bass = s.Add(SawBass(300f, 2200f, 0.5f), 0.65f);
        // Sixteenths last 0.094 s at this tempo and the gate of 0.5 holds each for half of that,
        // which keeps the constant stream of notes distinct.
        bass.Chorded(chords, 1, 24, "1 1 8 1 1 1 8 1 1 1 8 1 1 8 1 8", 40, stepsPerBeat: 4);

        s.Add(Pad(900f, 0.4f), 0.2f).Pad(chords, 1, 24, 52);
        var arp = s.Add(Pluck(Wave.Saw, 0.08f, 2800f), 0.12f);
        arp.Chorded(chords, 9, 16, "1 5 8 5 3 5 8 5 1 5 8 5 9 8 5 3", 64, stepsPerBeat: 4);

        var kit = new Kit(s, kick: 1f, snare: 0.6f, hat: 0.2f, open: 0.14f, kickPitch: 140f, snarePitch: 170f);
        const string kick = "x..x..x...x..x..", snare = "....X.......X...", hat = "x.x.x.x.x.x.x.x.";
        kit.Bars(1, 7, kick, snare, hat);
        kit.Bars(8, 1, "x..x..x...x.x.x.", "....X...X.X.xxxX", "x.x.x.x.........");
        kit.Bars(9, 7, "x...x...x...x...", "....X.......X..X", "xxxxxxxxxxxxxxxx", "..x...x...x...x.");
        kit.Bars(16, 1, "x...x...x.x.x.x.", "....X...gggxxxxX", "xxxxxxxx........");
        kit.Bars(17, 7, kick, snare, "xxxxxxxxxxxxxxxx");
        kit.Bars(24, 1, "x..x..x...x.x.x.", "....X...X.X.xxxX", "x.x.x.x.........");
        return s;
    }

    // ---- jingles (one-shots at the effects' rate) --------------------------------------------

    public static Song Victory()
    {
        // Two bars at 160 BPM span 3 s. With no transposition, the notes sound as written.
        var s = new Song("effect_victory", 160, 2, sampleRate: 44100, seed: 61);
        // A bar line does not end a note, so the dashes opening bar 2 go on holding C6. It starts
        // at beat 3 and lasts 4 + 3 sixteenths, or 1.75 beats, the values the closing chord's
        // notes are given by hand.
        s.Add(SquareLead(0.35f, 6000f, 0.25f), 0.5f)
            .Line(1, "G4 - C5 - E5 - G5 - E5 - G5 - C6 - - - | - - - . . . . . . . . . . . . .", stepsPerBeat: 4);
        s.Add(SoftDouble(), 0.35f)
            .Line(1, "E4 - G4 - C5 - E5 - C5 - E5 - G5 - - - | - - - . . . . . . . . . . . . .", stepsPerBeat: 4);
        s.Add(SawBass(600f, 1500f, 0.9f), 0.5f)
            .Line(1, "C3 - - - . . . . G2 - - - C3 - - - | - - - . . . . . . . . . . . . .", stepsPerBeat: 4);
        // The closing chord under the last note.
        var chord = Pad(2500f, 0.03f);
        // Pad returns a new Instrument on each call, so these changes touch this chord alone.
        // Dropping the detuned saw and one filter pole leaves it steadier and brighter.
        chord.Mix2 = 0f;
        chord.Poles = 1;
        var pad = s.Add(chord, 0.25f);
        foreach (var m in (int[])[60, 64, 67, 72])
            pad.Notes.Add(new Note(3, 1.75, m, 0.8f));
        var kit = new Kit(s, kick: 0.8f, snare: 0.35f, hat: 0.2f, open: 0.3f);
        // The snare rises from ghosts at 0.35 to hits at 0.8 and leads into the last note, where
        // kick and open hat strike together on step 12, beat 3.
        kit.Bars(1, 1, "x...........x...", "gggxgggxggxxxxxx", "................", "............X...");
        return s;
    }

    public static Song Defeat()
    {
        // One bar at 160 BPM lasts 1.5 s.
        var s = new Song("effect_defeat", 160, 1, sampleRate: 44100, seed: 67);
        // A held, dense sound: a lower peak keeps it as loud as the other effects.
        s.Peak = 0.7f;
        // The filter opens with the envelope, from 500 Hz towards 2700 Hz at full level, which
        // gives each note a brassy swell.
        var brass = new Instrument
        {
            Wave = Wave.Saw, Wave2 = Wave.Square, Mix2 = 0.3f, PulseWidth = 0.4f,
            Env = new Adsr(0.03f, 0.3f, 0.8f, 0.12f), Gate = 0.9f,
            Cutoff = 500f, CutoffEnv = 2200f, Poles = 2,
            VibratoDepth = 0.35f, VibratoRate = 5f, VibratoDelay = 0.25f,
        };
        // The first three notes are held about 0.25 s, just as vibrato begins, so it reaches full
        // depth only on the last one, held about 0.51 s.
        s.Add(brass, 0.6f).Line(1, "G4 - - F#4 - - F4 - - E4 - - - - - .", stepsPerBeat: 4);
        // The bass uses the same rhythm as the line above and also falls by semitones, so the two
        // move in parallel; edit them together.
        s.Add(RoundBass(), 0.5f).Line(1, "C3 - - B2 - - Bb2 - - A2 - - - - - .", stepsPerBeat: 4);
        return s;
    }
}
