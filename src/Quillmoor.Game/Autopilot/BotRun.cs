using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Autopilot;

public enum BotOutcome { Victory, Defeat, Timeout }

public sealed record BotResult(BotOutcome Outcome, int WavesCleared, int Kills, float GameTime, long Steps)
{
    public string OutcomeText => Outcome switch
    {
        BotOutcome.Victory => "victory",
        BotOutcome.Defeat => "defeat",
        _ => "timeout",
    };
}

/// <summary>Plays a loaded level with the autopilot until it is won, lost or the time runs out.</summary>
public static class BotRun
{
    /// <summary>Steps the world with the autopilot steering before each step.</summary>
    public static BotResult Play(World world, float maxSeconds, long maxSteps = long.MaxValue, Action<World>? afterStep = null)
    {
        var pilot = new Autopilot(world);
        var start = world.Clock.GameTime;
        long steps = 0;
        while (steps < maxSteps && world.Clock.GameTime - start < maxSeconds)
        {
            pilot.Steer();
            world.Step();
            steps++;
            afterStep?.Invoke(world);
            var outcome = OutcomeOf(world);
            if (outcome != BotOutcome.Timeout) return Result(world, outcome, steps);
        }
        return Result(world, BotOutcome.Timeout, steps);
    }

    /// <summary>Victory once the wave counter reached the wave count; defeat once the level ended otherwise.</summary>
    public static BotOutcome OutcomeOf(World world)
    {
        var gm = GameManagerBehavior.Find(world);
        if (gm == null || !gm.gameOver) return BotOutcome.Timeout;
        return gm.MaxWave > 0 && gm.Wave >= gm.MaxWave ? BotOutcome.Victory : BotOutcome.Defeat;
    }

    private static BotResult Result(World world, BotOutcome outcome, long steps)
    {
        var gm = GameManagerBehavior.Find(world);
        return new BotResult(outcome, gm?.Wave ?? 0, CombatStats.Kills(world), world.Clock.GameTime, steps);
    }
}
