using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Bench;

/// <summary>
/// The busiest moment with more formations over the first: each a copy of its 40 chickens,
/// shifted by a fraction of a slot and dropping eggs at the same rate, so the field fills up
/// as a crowded level would.
/// </summary>
public static class FormationsScene
{
    public const int PerFormation = 40;

    public static World Build(int formations, int settle = 300)
    {
        var services = Quillmoor.Desktop.Platform.DesktopServices.Headless(new MemoryLog()).Services;
        var world = GameSetup.CreateWorld(services, 1);
        world.Scenes.LoadNow(StressScene.Name);
        // The first formation takes its places before it is copied.
        for (var i = 0; i < settle; i++) world.Step();

        var house = world.Find(ObjectNames.ChickenHouse)!;
        var fire = house.GetComponent<RandomBulletEnemy>()!;
        var places = new List<Vector3>();
        for (var i = 0; i < house.ChildCount; i++) places.Add(house.GetChild(i).Position);
        for (var f = 1; f < formations; f++)
        {
            var copy = world.CreateObject("Formation" + f);
            // Spread over one slot (0.66 × 0.55) in a 4 × 5 lattice.
            copy.LocalPosition = house.Position + new Vector3(f % 4 * 0.165f, f / 4 % 5 * 0.11f, 0f);
            copy.Add(new RandomBulletEnemy
            {
                begin = true,
                timeSpawnBullet = fire.timeSpawnBullet,
                minSpeedBullet = fire.minSpeedBullet,
                maxSpeedBullet = fire.maxSpeedBullet,
                rateSpawn = fire.rateSpawn,
                bulletPrefab = fire.bulletPrefab,
            });
            var offset = copy.Position - house.Position;
            foreach (var p in places)
            {
                var chicken = world.Instantiate(CombatTemplates.ChickenPlain, p + offset);
                chicken.GetComponent<MoveEnemy>()!.Heath = 1_000_000;
                chicken.SetParent(copy, keepWorldPosition: true);
            }
        }
        return world;
    }
}
