using System.Collections.Immutable;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game;

/// <summary>Makes a world that runs this game: its pictures, its sounds and its scenes.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens on.</summary>
    public const string FirstScene = Scenes.SceneNames.Main;

    /// <summary>
    /// Every scene a world set up by <see cref="Install"/> can load, in the order a listing shows
    /// them, so a command line can check a name without building a world.
    /// </summary>
    public static readonly ImmutableArray<string> SceneNames = MakeSceneNames();

    private static ImmutableArray<string> MakeSceneNames()
    {
        var names = new List<string> { Scenes.SceneNames.Main, Scenes.SceneNames.Loading, Scenes.SceneNames.MapLevel, SandboxScene.Name, StressScene.Name, BossStressScene.Name, BossParadeScene.Name, BossParadeScene.FightName };
        for (var n = 1; n <= Scenes.SceneNames.CampaignLevels; n++) names.Add(Scenes.SceneNames.Level(n));
        names.Add(Scenes.SceneNames.Endless);
        names.AddRange(BossPatternsScene.Names);
        return [.. names];
    }

    /// <summary>The canonical spelling of a scene name (the spelling does not matter, as in the world), or null when there is no such scene.</summary>
    public static string? ResolveScene(string name)
    {
        foreach (var n in SceneNames)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    public static World CreateWorld(WorldServices services, int seed = 1, GameAudio? audio = null)
    {
        var clips = audio ?? GameAudio.Silent;
        return CreateWorld(services, seed, () => clips);
    }

    /// <summary>
    /// A world whose clips come from <paramref name="audio"/>, asked for when the first scene that
    /// needs them is built (so a bank still being synthesised delays nothing before that).
    /// </summary>
    public static World CreateWorld(WorldServices services, int seed, Func<GameAudio> audio)
    {
        var world = new World(services, seed);
        Install(world, audio);
        return world;
    }

    /// <summary>
    /// Makes the shared music and sound managers now, as the main menu would, for a session that
    /// opens straight on another scene (a level started from the command line still has sound).
    /// </summary>
    public static void StartAudioManagers(World world)
    {
        if (MusicManager.Of(world) != null && SoundManager.Of(world) != null) return;
        var audio = world.Shared.Get<AudioSource>()?.Clips
            ?? throw new InvalidOperationException("the world was not set up by GameSetup.Install: it has no sounds");
        world.BeginBuild();
        try
        {
            var clips = audio();
            if (MusicManager.Of(world) == null) MainScene.BuildMusicManager(world, clips);
            if (SoundManager.Of(world) == null) MainScene.BuildSoundManager(world, clips);
        }
        finally { world.EndBuild(); }
    }

    /// <summary>Where the world's clips come from: asked for when a scene first needs them.</summary>
    private sealed record AudioSource(Func<GameAudio> Clips);

    /// <summary>Every picture of the game, painted at the library's pixel scale.</summary>
    public static void PaintArt(PictureLibrary pictures)
    {
        BossBulletArt.Paint(pictures);
        SandboxArt.Paint(pictures);
        PlayArt.Paint(pictures);
        MenuArt.Paint(pictures);
        CombatArt.Paint(pictures);
        BossArt.Paint(pictures);
        ScreenArt.Paint(pictures);
        MapArt.Paint(pictures);
        ShareArt.Paint(pictures);
    }

    public static void Install(World world, Func<GameAudio> audio)
    {
        world.Shared.Set(new AudioSource(audio));
        GameTexts.Of(world);
        Enemies.CombatStats.Prepare(world);
        world.Pictures.PaintWith(PaintArt);
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        world.Scenes.Register(StressScene.Name, StressScene.Build);
        world.Scenes.Register(BossStressScene.Name, BossStressScene.Build);
        world.Scenes.Register(BossParadeScene.Name, BossParadeScene.Build);
        world.Scenes.Register(BossParadeScene.FightName, BossParadeScene.BuildFight);
        world.Scenes.Register(Scenes.SceneNames.Main, w => MainScene.Build(w, audio()));
        world.Scenes.Register(Scenes.SceneNames.Loading, LoadingScene.Build);
        world.Scenes.Register(Scenes.SceneNames.MapLevel, MapLevelScene.Build);
        LevelScene.Register(world.Scenes);
        BossPatternsScene.Register(world.Scenes);
    }
}
