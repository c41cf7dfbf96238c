using Quillmoor.Engine.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// Counts of the fight kept for reports (the autopilot's run summary). They live on the world, so
/// they cover every scene the world has played and start at 0 with each new world.
/// </summary>
public static class CombatStats
{
    private sealed class Counters
    {
        public int Kills;
        public int ShipHits;
    }

    /// <summary>Enemies killed by damage so far in this world.</summary>
    public static int Kills(World w) => w.Shared.Get<Counters>()?.Kills ?? 0;

    internal static void AddKill(World w) => Of(w).Kills++;

    /// <summary>
    /// Times the ship was struck while the level ran and the strike cost something: the shield,
    /// a life or the level. Strikes after the end or in an endless run's grace after a lost life
    /// are not counted.
    /// </summary>
    public static int ShipHits(World w) => w.Shared.Get<Counters>()?.ShipHits ?? 0;

    internal static void AddShipHit(World w) => Of(w).ShipHits++;

    /// <summary>Makes the counters now, with the world, rather than at the first kill in play.</summary>
    internal static void Prepare(World w) => Of(w);

    private static Counters Of(World w) => w.Shared.GetOrAdd(static () => new Counters());
}
