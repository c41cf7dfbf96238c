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
        var world = new World(services, seed);
        Install(world, audio ?? GameAudio.Silent);
        return world;
    }

    public static void Install(World world, GameAudio audio)
    {
        ResetSharedInstances();
        SandboxArt.Paint(world.Pictures);
        // PlayArt.Paint(world.Pictures); (comes with the play-screen pictures)
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        world.Scenes.Register(SceneNames.Main, w => MainScene.Build(w, audio));
        LevelScene.Register(world.Scenes);
    }

    /// <summary>The class-wide references belong to one world; a new world starts without them.</summary>
    public static void ResetSharedInstances()
    {
        MusicManager.Reset();
        SoundManager.Reset();
        Player.Reset();
        SendMsgAndroidUtil.Reset();
    }
}
