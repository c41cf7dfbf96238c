using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Tests.Enemies;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>A result panel counting up rewrites its labels every frame, yet makes no garbage.</summary>
[Collection(AllocationCountCollection.Name)]
public sealed class ResultAllocationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Counting_up_and_drawing_the_panel_allocates_nothing_per_frame(bool won)
    {
        // A level without waves: nothing on the field but the panel's own work.
        var k = ResultKit.Start(9).End(won, 400_000, 900);
        var world = k.Level.World;
        // The victory's celebration burst has played out and gone by then (its removal is no
        // work of the panel's); the count-up still has more than 120 frames to go either way.
        var warmUp = won ? 115 : 10;
        for (var i = 0; i < warmUp; i++) { world.Step(); world.Ui.BuildDrawList(); }
        Label[] rows = won
            ? [k.Victory.text_Score!, k.Victory.text_Time!, k.Victory.text_Bonus!, k.Victory.text_Total!]
            : [k.Defeat.text_Score!, k.Defeat.text_Time!, k.Defeat.text_Bonus!, k.Defeat.text_Total!];
        var versions = Versions(rows);

        // A row shown for the first time is entered in the world's index of names once (a small
        // one-off); every other frame must make nothing.
        long steady = 0, firstShowings = 0;
        var counted = 0;
        var firstSteadyFrame = -1;
        long firstSteadyBytes = 0;
        using var quiet = NoCollections.Begin();
        for (var i = 0; i < 130; i++)
        {
            var hidden = Hidden(rows);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            world.Ui.BuildDrawList();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (Hidden(rows) != hidden) firstShowings += allocated;
            else
            {
                if (allocated != 0 && firstSteadyFrame < 0) { firstSteadyFrame = i; firstSteadyBytes = allocated; }
                steady += allocated;
                counted++;
            }
        }

        // Still counting all the while, the labels rewritten frame after frame.
        Assert.Equal(0, won ? k.Victory.countUnhideBtn : k.Defeat.countUnHideBtn);
        Assert.True(Versions(rows) - versions >= 100, "the labels were not counting");
        Assert.True(counted > 120);
        Assert.True(steady == 0,
            $"{steady} bytes on steady frames; the first was frame {warmUp + firstSteadyFrame} with {firstSteadyBytes}");
        Assert.True(firstShowings < 1024, $"{firstShowings} bytes where rows first showed");
    }

    // A loop of its own: the measuring must make nothing between the counts either, or another
    // thread's collection could add this thread's half-used allocation buffer to the next one.
    private static int Versions(Label[] rows)
    {
        var n = 0;
        foreach (var r in rows) n += r.Version;
        return n;
    }

    private static int Hidden(Label[] rows)
    {
        var n = 0;
        foreach (var r in rows)
            if (!r.Owner.ActiveSelf) n++;
        return n;
    }
}
