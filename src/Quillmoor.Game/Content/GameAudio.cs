using Quillmoor.Engine.Audio;
using Quillmoor.Game.Content.Sounds;

namespace Quillmoor.Game.Content;

/// <summary>The clips the scenes hand to the music and sound managers.</summary>
public sealed record GameAudio
{
    /// <summary>The 14 fixed effects in their index order.</summary>
    public IReadOnlyList<SoundClip> Effects { get; init; } = [];
    public IReadOnlyList<SoundClip> ChickenDeaths { get; init; } = [];
    public IReadOnlyList<SoundClip> ShipHits { get; init; } = [];
    /// <summary>[0] main-menu theme, [1] level-map theme.</summary>
    public IReadOnlyList<SoundClip> MenuMusic { get; init; } = [];
    public IReadOnlyList<SoundClip> LevelTracks { get; init; } = [];
    public IReadOnlyList<SoundClip> BossTracks { get; init; } = [];

    /// <summary>No clips at all: the managers exist and play nothing (tests, quick headless runs).</summary>
    public static readonly GameAudio Silent = new();

    /// <summary>The clips of the synthesised bank, in the places the managers expect them.</summary>
    public static GameAudio From(SoundBank bank) => new()
    {
        Effects = bank.Effects,
        ChickenDeaths = bank.ChickenDeaths,
        ShipHits = bank.ShipHits,
        MenuMusic = [bank.MainTheme, bank.MapTheme],
        LevelTracks = bank.LevelTracks,
        BossTracks = bank.BossTracks,
    };
}
