using Quillmoor.Engine.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>Counts of what happened in a world's fights, for reports and the autopilot.</summary>
public static class CombatStats
{
    private sealed class Counters
    {
        public int Kills;
    }

    /// <summary>Enemies destroyed so far (each score award of a kill counts one).</summary>
    public static int Kills(World world) => Of(world).Kills;

    internal static void AddKill(World world) => Of(world).Kills++;

    private static Counters Of(World world)
    {
        if (world.Extensions.TryGetValue(typeof(Counters), out var c)) return (Counters)c;
        var counters = new Counters();
        world.Extensions[typeof(Counters)] = counters;
        return counters;
    }
}
