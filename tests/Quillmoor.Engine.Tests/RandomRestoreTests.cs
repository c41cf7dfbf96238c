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

    // Saved runs and replays hold a seed and a count of draws: the numbers must stay those a
    // seeded System.Random gives, whatever kind of draw comes in whatever order.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(1234)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_numbers_are_those_of_a_seeded_system_random(int seed)
    {
#pragma warning disable RS0030
        var reference = new Random(seed);
#pragma warning restore RS0030
        var r = new GameRandom(seed);
        for (var i = 0; i < 20_000; i++)
        {
            switch (i % 5)
            {
                case 0: Assert.Equal(reference.Next(-7, 13), r.Range(-7, 13)); break;
                case 1: Assert.Equal(reference.Next(int.MinValue, int.MaxValue), r.Range(int.MinValue, int.MaxValue)); break;
                case 2: Assert.Equal((float)(-2.5 + 5.0 * (reference.Next() / (double)(int.MaxValue - 1))), r.Range(-2.5f, 2.5f)); break;
                case 3: Assert.Equal(reference.Next(0, int.MaxValue), r.Range(0, int.MaxValue)); break;
                default: Assert.Equal(reference.Next(-1, 0), r.Range(-1, 0)); break;
            }
        }
        // Restoring from the count lands on the same place in the sequence.
        var restored = new GameRandom(0);
        restored.Restore(seed, r.Draws);
        Assert.Equal(reference.Next(0, 1000), restored.Range(0, 1000));
    }
}
