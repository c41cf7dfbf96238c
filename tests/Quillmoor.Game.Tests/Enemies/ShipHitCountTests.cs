/*
 * Calls ShipHit.Run directly, without a chicken, and checks which strikes CombatStats counts for a
 * world in campaign and endless play.
 */
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Tests.Enemies;

/// <summary>The count of strikes on the ship that the autopilot's reports carry.</summary>
public sealed class ShipHitCountTests
{
    /// <summary>
    /// The shielded strike counts as 1 and uses the shield up, so the second strike is fatal and
    /// counts as 2; the third finds gameOver set and leaves the count alone.
    /// </summary>
    [Fact]
    public void In_a_campaign_level_the_shield_and_the_fatal_strike_count_and_nothing_after_the_end()
    {
        var w = new EnemyWorld();
        w.Step();
        w.Ship.saveZone = true;
        ShipHit.Run(w.World, w.Ship, null);
        Assert.Equal(1, CombatStats.ShipHits(w.World));
        Assert.False(w.Manager.gameOver);

        ShipHit.Run(w.World, w.Ship, null);
        Assert.True(w.Manager.gameOver);
        // A chicken ramming the wreck after the level is lost is no further hit.
        ShipHit.Run(w.World, w.Ship, null);
        Assert.Equal(2, CombatStats.ShipHits(w.World));
        Assert.Equal(0, CombatStats.ShipHits(new EnemyWorld().World));
    }

    /// <summary>
    /// Two strikes without a step between them cost one life, from 3 to 2. Thirty frames later the
    /// grace has run out, and the next strike counts again.
    /// </summary>
    [Fact]
    public void In_endless_a_strike_in_the_grace_after_a_lost_life_is_not_counted_and_the_next_one_is()
    {
        var w = new EnemyWorld(endless: true);
        w.Step();
        ShipHit.Run(w.World, w.Ship, null);
        ShipHit.Run(w.World, w.Ship, null);
        Assert.Equal(1, CombatStats.ShipHits(w.World));
        Assert.Equal(2, w.Manager.healthPlayerEndless);

        w.Step(30);
        ShipHit.Run(w.World, w.Ship, null);
        Assert.Equal(2, CombatStats.ShipHits(w.World));
        Assert.Equal(1, w.Manager.healthPlayerEndless);
    }
}
