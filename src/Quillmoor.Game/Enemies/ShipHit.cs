using Quillmoor.Engine.Core;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Enemies;

/// <summary>What happens when anything of the enemy side touches the ship.</summary>
public static class ShipHit
{
    /// <summary>The shield, hiding the ship, Defeat, sound and effect, for the ship p.</summary>
    public static void Run(World world, Player p, Template? effect)
    {
    }
}
