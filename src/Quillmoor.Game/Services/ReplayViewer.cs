using Quillmoor.Engine.Core;

namespace Quillmoor.Game.Services;

/// <summary>
/// Shows a level's run again, as it was played: where the runs of the levels are kept (the
/// desktop's window). The result panels offer it while it has the run that just ended. A world
/// with none (headless runs, tests) offers nothing.
/// </summary>
public interface IReplayViewer
{
    /// <summary>The run of the level now showing its result can be watched.</summary>
    bool CanWatch { get; }

    /// <summary>
    /// Asks for the run to be played back. It is shown once the step is over, apart from this
    /// world, whose level and saved state it leaves as they are; afterwards play comes back here.
    /// </summary>
    void Watch();
}

public static class ReplayViewer
{
    /// <summary>The world's viewer, if it has one.</summary>
    public static IReplayViewer? Of(World world) => world.Shared.Get<IReplayViewer>();

    public static void Use(World world, IReplayViewer viewer) => world.Shared.Set(viewer);
}
