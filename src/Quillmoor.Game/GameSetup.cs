using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game;

/// <summary>Makes a world that runs this game: its pictures and its scenes.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens on.</summary>
    public const string FirstScene = SandboxScene.Name;

    public static World CreateWorld(WorldServices services, int seed = 1)
    {
        var world = new World(services, seed);
        Install(world);
        return world;
    }

    public static void Install(World world)
    {
        SandboxArt.Paint(world.Pictures);
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
    }
}
