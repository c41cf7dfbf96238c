using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Autopilot;

public enum BotOutcome { Victory, Defeat, Timeout }

public sealed record BotResult(BotOutcome Outcome, int WavesCleared, int Kills, float GameTime, long Steps)
{
    /// <summary>Times the ship was struck (see <see cref="CombatStats.ShipHits"/>).</summary>
    public int ShipHits { get; init; }

    public string OutcomeText => Outcome switch
    {
        BotOutcome.Victory => "victory",
        BotOutcome.Defeat => "defeat",
        _ => "timeout",
    };
}

/// <summary>
/// The autopilot playing a loaded level: the one loop of every bot run. Before each step of the
/// world, <see cref="Steer"/> sets the keys; the run is over once the level is won or lost or
/// the game time or the steps run out. A headless run calls <see cref="Step"/> until
/// <see cref="IsOver"/>; a window steps the world itself and calls <see cref="Steer"/> first.
/// </summary>
public sealed class BotSession
{
    private readonly World world;
    private readonly Autopilot pilot;
    private readonly float startTime;
    private readonly long startFrame;
    private readonly float maxSeconds;
    private readonly long maxSteps;

    public BotSession(World world, float maxSeconds = float.PositiveInfinity, long maxSteps = long.MaxValue)
    {
        this.world = world;
        pilot = new Autopilot(world);
        startTime = world.Clock.GameTime;
        startFrame = world.Clock.Frame;
        this.maxSeconds = maxSeconds;
        this.maxSteps = maxSteps;
    }

    /// <summary>Steps of the world since the session began.</summary>
    public long Steps => world.Clock.Frame - startFrame;

    public BotOutcome Outcome => BotRun.OutcomeOf(world);

    public bool IsOver =>
        Outcome != BotOutcome.Timeout || Steps >= maxSteps || world.Clock.GameTime - startTime >= maxSeconds;

    /// <summary>Sets the keys for the coming step.</summary>
    public void Steer() => pilot.Steer();

    /// <summary>One step of a headless run: steer, then step the world.</summary>
    public void Step()
    {
        pilot.Steer();
        world.Step();
    }

    public BotResult Result
    {
        get
        {
            var gm = GameManagerBehavior.Find(world);
            return new BotResult(Outcome, gm?.Wave ?? 0, CombatStats.Kills(world), world.Clock.GameTime, Steps)
            {
                ShipHits = CombatStats.ShipHits(world),
            };
        }
    }
}

/// <summary>Plays a loaded level with the autopilot until it is won, lost or the time runs out.</summary>
public static class BotRun
{
    /// <summary>Runs a <see cref="BotSession"/> to its end.</summary>
    public static BotResult Play(World world, float maxSeconds, long maxSteps = long.MaxValue, Action<World>? afterStep = null)
    {
        var session = new BotSession(world, maxSeconds, maxSteps);
        while (!session.IsOver)
        {
            session.Step();
            afterStep?.Invoke(world);
        }
        return session.Result;
    }

    /// <summary>Victory once the wave counter reached the wave count; defeat once the level ended otherwise.</summary>
    public static BotOutcome OutcomeOf(World world)
    {
        var gm = GameManagerBehavior.Find(world);
        if (gm == null || !gm.gameOver) return BotOutcome.Timeout;
        return gm.MaxWave > 0 && gm.Wave >= gm.MaxWave ? BotOutcome.Victory : BotOutcome.Defeat;
    }
}
