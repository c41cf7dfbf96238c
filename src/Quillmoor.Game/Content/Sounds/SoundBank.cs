using System.Collections.Concurrent;
using System.Collections.Immutable;
using Quillmoor.Engine.Audio;

namespace Quillmoor.Game.Content.Sounds;

/// <summary>
/// Every sound of the game: the fixed effects by index and the variant lists, synthesised at
/// start-up, and the music, made on first use (some 10 MB of samples a game without a sound
/// device never needs; the host starts making a song when it is first played). Effects are
/// 44.1 kHz, music 22.05 kHz; the same bytes come out of every build.
/// </summary>
public sealed class SoundBank
{
    // The fixed effect indices.
    public const int Click = 0;
    public const int Victory = 1;
    public const int Defeat = 2;
    public const int Rocket = 3;
    public const int EggDrop = 4;
    public const int BossDeath = 5;
    public const int CountTick = 6;
    public const int Pickup = 7;
    public const int GunStyle1 = 8;
    public const int GunStyle2 = 9;
    public const int GunStyle3 = 10;
    public const int StoneBreak = 11;
    public const int Bonus = 12;
    public const int GunStyle4 = 13;
    public const int EffectCount = 14;

    /// <summary>Effects made to repeat seamlessly (the gun sounds and the count-up tick).</summary>
    public static bool IsLoop(int effect) => effect is CountTick or GunStyle1 or GunStyle2 or GunStyle3 or GunStyle4;

    private SoundBank(SoundClip[] effects, SoundClip[] chickens, SoundClip[] hits, SoundClip main, SoundClip map,
        SoundClip[] levels, SoundClip[] bosses)
    {
        Effects = effects;
        ChickenDeaths = chickens;
        ShipHits = hits;
        MainTheme = main;
        MapTheme = map;
        LevelTracks = levels;
        BossTracks = bosses;
        var all = new List<SoundClip>(effects);
        all.AddRange(chickens);
        all.AddRange(hits);
        all.Add(main);
        all.Add(map);
        all.AddRange(levels);
        all.AddRange(bosses);
        All = all;
    }

    /// <summary>The fixed effects, in index order (see the constants).</summary>
    public IReadOnlyList<SoundClip> Effects { get; }
    public IReadOnlyList<SoundClip> ChickenDeaths { get; }
    public IReadOnlyList<SoundClip> ShipHits { get; }
    public SoundClip MainTheme { get; }
    public SoundClip MapTheme { get; }
    public IReadOnlyList<SoundClip> LevelTracks { get; }
    public IReadOnlyList<SoundClip> BossTracks { get; }

    /// <summary>Every clip once: effects, variants, then music.</summary>
    public IReadOnlyList<SoundClip> All { get; }

    private static readonly ImmutableArray<Func<SoundClip>> EffectMakers =
    [
        Sounds.Effects.Click, Sounds.Effects.Victory, Sounds.Effects.Defeat, Sounds.Effects.Rocket,
        Sounds.Effects.EggDrop, Sounds.Effects.BossDeath, Sounds.Effects.CountTick, Sounds.Effects.Pickup,
        Sounds.Effects.GunOne, Sounds.Effects.GunTwo, Sounds.Effects.GunThree, Sounds.Effects.StoneBreak,
        Sounds.Effects.Bonus, Sounds.Effects.GunFour,
    ];

    private static readonly ImmutableArray<Func<Song>> LevelSongs = [Music.LevelOne, Music.LevelTwo, Music.LevelThree];
    private static readonly ImmutableArray<Func<Song>> BossSongs = [Music.BossOne];

    /// <summary>Synthesises the effects side by side on the thread pool; the songs are made when first used.</summary>
    public static SoundBank Build()
    {
        var jobs = new List<Func<SoundClip[]>> { Sounds.Effects.ChickenDeaths, Sounds.Effects.ShipHits };
        foreach (var e in EffectMakers) jobs.Add(() => [e()]);

        var results = new SoundClip[jobs.Count][];
        var order = new int[jobs.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i => results[i] = jobs[i]());

        var at = 0;
        var chickens = results[at++];
        var hits = results[at++];
        var effects = new SoundClip[EffectCount];
        for (var i = 0; i < effects.Length; i++) effects[i] = results[at++][0];
        var levels = new SoundClip[LevelSongs.Length];
        for (var i = 0; i < levels.Length; i++) levels[i] = LevelSongs[i]().LazyLoop();
        var bosses = new SoundClip[BossSongs.Length];
        for (var i = 0; i < bosses.Length; i++) bosses[i] = BossSongs[i]().LazyLoop();
        return new SoundBank(effects, chickens, hits, Music.MainTheme().LazyLoop(), Music.MapTheme().LazyLoop(), levels, bosses);
    }

    /// <summary>Makes every song not made yet, side by side on the thread pool.</summary>
    public void MakeAll() => Parallel.ForEach(All, clip => _ = clip.Samples);
}
