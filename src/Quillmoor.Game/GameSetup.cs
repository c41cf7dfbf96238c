using Quillmoor.Engine.Core;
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
    public const string FirstScene = SceneNames.Main;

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
        var audio = (Func<GameAudio>)world.Extensions[typeof(GameAudio)];
        world.BeginBuild();
        try
        {
            var clips = audio();
            if (MusicManager.Of(world) == null) MainScene.BuildMusicManager(world, clips);
            if (SoundManager.Of(world) == null) MainScene.BuildSoundManager(world, clips);
        }
        finally { world.EndBuild(); }
    }

    public static void Install(World world, Func<GameAudio> audio)
    {
        world.Extensions[typeof(GameAudio)] = audio;
        SandboxArt.Paint(world.Pictures);
        PlayArt.Paint(world.Pictures);
        CombatArt.Paint(world.Pictures);
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        world.Scenes.Register(StressScene.Name, StressScene.Build);
        world.Scenes.Register(SceneNames.Main, w => MainScene.Build(w, audio()));
        LevelScene.Register(world.Scenes);
    }
}
