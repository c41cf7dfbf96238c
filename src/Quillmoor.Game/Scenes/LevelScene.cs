using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Scenes;

/// <summary>A level scene: the field, the game manager, the ship and the HUD.</summary>
public static class LevelScene
{
    public static void Register(Engine.Scenes.SceneManager scenes)
    {
        for (var n = 1; n <= SceneNames.CampaignLevels; n++)
        {
            var level = n;
            scenes.Register(SceneNames.Level(level), w => Build(w, level));
        }
        scenes.Register(SceneNames.Endless, w => Build(w, GameManagerBehavior.EndlessLevel));
    }

    public static void Build(World world, int levelNumber)
    {
        var camera = world.Camera;
        Hierarchy.Sprite(world, "Background", null, new Vector3(0, 0, 10), ArtNames.SkyBackground,
            new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 2), -100);

        world.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());

        var gmObject = world.CreateObject(ObjectNames.GameManager);
        var gm = gmObject.Add(new GameManagerBehavior { scenesValue = levelNumber });
        world.CreateObject(ObjectNames.LevelManager).Add(new LevelManager());
        world.CreateObject(ObjectNames.ChickenHouse).Add(new RandomBulletEnemy());

        gm.player = ShipBuilder.Build(world, gm);
        HudBuilder.Build(world, gm);
    }
}
