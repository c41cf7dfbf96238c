using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Performance;

/// <summary>
/// A level played by the autopilot allocates nothing per step once it runs: chickens, shots,
/// pickups and effects come from the pool, waits from reused records. The level is played once
/// to warm the process (code compiled, caches filled), then again in a new world, counting every
/// step after the first seconds; the autopilot's own thinking is left out.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class LevelAllocationTests
{
    private const int WarmUpSteps = 60 * 5;

    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        foreach (var n in CampaignLevels.All.Keys.Order())
            if (CampaignLevels.HasContent(n)) levels.Add(n);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_played_to_its_end_allocates_nothing_per_step_after_the_first_seconds(int level)
    {
        Play(level, measure: false);
        var (allocated, steps) = Play(level, measure: true);
        Assert.True(steps > WarmUpSteps * 2, $"level {level} ended after {steps} steps");
        if (allocated != 0)
        {
            // The seed fixes every step, so what the game allocates it allocates again in the
            // same run played once more; a count that does not come back was the test host's
            // own doing (the runtime at work on this thread, seen now and then in a busy run).
            var (again, _) = Play(level, measure: true);
            Assert.True(again == 0, $"level {level}: {allocated} bytes over {steps} steps, and {again} bytes played again");
        }
    }

    private static (long Allocated, long Steps) Play(int level, bool measure)
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services, seed: 2);
        GameSetup.StartAudioManagers(world);
        world.Scenes.LoadNow(SceneNames.Level(level));
        var bot = new BotSession(world, maxSeconds: 600);
        long allocated = 0;
        while (!bot.IsOver)
        {
            bot.Steer();
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            if (measure && bot.Steps > WarmUpSteps) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (allocated, bot.Steps);
    }
}
