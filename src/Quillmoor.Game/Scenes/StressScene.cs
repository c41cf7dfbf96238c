using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The busiest moment of a campaign level, held still for measuring: a full 40-slot formation
/// that nothing can kill, the ship on gun style 2 at its top level, and an egg every few frames.
/// </summary>
public static class StressScene
{
    public const string Name = "Stress";

    private static readonly Lazy<LevelData> Data = new(() =>
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.05f, MinSpeedBullet: 2.5f, MaxSpeedBullet: 3.5f,
            RateSpawn: 100, RateSpawnItem: 10, RateSpawnPower: 2, MaxPowerSpawn: 1);
        var grid = new FormationGrid(5, 8, new Vector2(0f, 2.6f), new Vector2(0.66f, 0.55f));
        var wave = Wave(EggFire, grid,
            Placed(Many(Plain, 39), Slots(0, 39), heath: 1_000_000),
            Park(Many(Plain, 1), FromTop(0f), Slots(39, 1), begin: 2.2f, every: 0.3f, speed: 5f, heath: 1_000_000));
        var level = new LevelData(99, fire, [wave]);
        LevelCheck.Check(level);
        return level;
    });

    public static void Build(World world)
    {
        LevelScene.Build(world, Data.Value, scenesValue: 1);
        world.CreateObject("StressSetup").Add(new TopGun());
    }

    /// <summary>Puts the ship on gun style 2 at level 12 as soon as the level has started.</summary>
    internal sealed class TopGun : GameBehaviour
    {
        protected override void OnFirstFrame()
        {
            var ship = World.FindWithTag(Tags.Player)?.GetComponent<Player>();
            if (ship == null) return;
            ship.ChangeStypeGun(1);
            ship.valuegun = Play.Player.TopGunLevel;
            if (ship.gameManager != null) ship.gameManager.Power = Play.Player.TopGunLevel;
            // Nothing may end the measurement: the ship takes no hits.
            ship.saveZone = false;
            World.FindWithTag(Tags.Player)!.GetComponent<Engine.Physics.Collider>()!.Enabled = false;
        }
    }
}
