using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Tests;

/// <summary>A random sequence taken up where another stood: the seed and the samples drawn say where.</summary>
public sealed class RandomRestoreTests
{
    public static TheoryData<string> Draws => new()
    {
        "",
        "i",
        "f",
        "iiffi",
        // Ranges wider than int.MaxValue take two samples each; empty ranges take none.
        "wiwfe",
        "eeee",
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_restored_generator_goes_on_with_the_same_numbers(string calls)
    {
        var original = new GameRandom(1234);
        for (var round = 0; round < 50; round++)
            foreach (var c in calls)
                Draw(original, c);

        var restored = new GameRandom(99);
        restored.Restore(1234, original.Draws);
        Assert.Equal(original.Draws, restored.Draws);
        Assert.Equal(1234, restored.Seed);
        foreach (var c in "iwfiwf")
            Assert.Equal(Draw(original, c), Draw(restored, c));
    }

    private static double Draw(GameRandom r, char kind) => kind switch
    {
        'i' => r.Range(0, 100),
        'f' => r.Range(-1f, 1f),
        'w' => r.Range(int.MinValue, int.MaxValue),
        _ => r.Range(5, 5),
    };

    [Fact]
    public void Reseeding_starts_the_count_again()
    {
        var r = new GameRandom(1);
        r.Range(0, 10);
        r.Value();
        Assert.Equal(2, r.Draws);
        r.Reseed(7);
        Assert.Equal(0, r.Draws);
        Assert.Equal(new GameRandom(7).Range(0, 1000), r.Range(0, 1000));
    }
}
