using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Enemies;

/// <summary>What happens when anything of the enemy side touches the ship.</summary>
public static class ShipHit
{
    /// <summary>The shield, hiding the ship, Defeat, sound and effect, for the ship p.</summary>
    public static void Run(World world, Player p, Template? effect)
    {
        var gameManager = p.gameManager ?? GameManagerBehavior.Find(world);
        if (gameManager is not { gameOver: true } and not { death: true }) CombatStats.AddShipHit(world);
        if (p.saveZone)
        {
            // The shield takes the hit and nothing else happens to the ship.
            p.saveZone = false;
            p.SaveZone?.SetActive(false);
            return;
        }

        var saved = SavedState.Of(world);
        var livesLeft = saved.GetInt(SavedState.EndLess) != 0 && gameManager is { healthPlayerEndless: > 0 };
        if (!livesLeft)
        {
            (p.Owner.Parent ?? p.Owner).SetActive(false);
            SoundManager.Of(world)?.SoundGun.Stop();
        }
        // Ends a running power-up on the ship's next frame.
        p.Power = true;
        p.timePower = 0f;
        gameManager?.Defeat();
        SoundManager.Of(world)?.Sound_PlayerDie();
        if (effect != null) ObjectPool.Of(world).Spawn(effect, p.Owner.Position);
    }

    /// <summary>
    /// An enemy projectile touching something: only the ship counts, and only while the level is
    /// not over. Then the ship is hit, the projectile recycled and the phone vibrates.
    /// </summary>
    internal static void ProjectileContact(GameBehaviour projectile, Collider other, GameManagerBehavior? gameManager, Template? effect)
    {
        if (other.Owner.Tag != Tags.Player) return;
        if (gameManager is { gameOver: true }) return;
        var ship = other.Owner.GetComponent<Player>();
        if (ship == null) return;
        var world = projectile.World;
        Run(world, ship, effect);
        ObjectPool.Of(world).Recycle(projectile.Owner);
        if (SavedState.Of(world).GetInt(SavedState.Vibrate) == 1) world.Services.Vibration.Vibrate();
    }
}
