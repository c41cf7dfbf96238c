namespace Quillmoor.Engine.Core;

/// <summary>
/// The one random source of a world, seeded, so a run with the same seed plays the same.
/// Integer ranges exclude the upper bound; float ranges include both bounds.
/// </summary>
/// <remarks>
/// The numbers are those of a seeded <c>System.Random</c> (its subtractive generator kept for
/// seeded use), worked out here: saved runs and replays name a seed and a count of draws, so the
/// sequence may never change; drawing it in place spares the calls through Random's inner
/// implementation, which a boss's explosion, hundreds of particles at once, pays for in one step.
/// </remarks>
public sealed class GameRandom
{
    private readonly int[] state = new int[56];
    private int next, nextP;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>
    /// Raw samples taken from the generator since it was seeded: with the seed, where the
    /// sequence stands (a replay of a run that began part-way through it starts from there).
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        var s = state;
        Array.Clear(s);
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = 161803398 - subtraction;
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (var k = 1; k < 5; k++)
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        next = 0;
        nextP = 21;
    }

    /// <summary>Seeds the generator and takes <paramref name="draws"/> samples: the state <see cref="Draws"/> said.</summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Reseed(seed);
        for (var i = 0L; i < draws; i++) Sample();
        Draws = draws;
    }

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var range = (long)max - min;
        if (range <= int.MaxValue)
        {
            Draws++;
            return (int)(Sample() * (1.0 / int.MaxValue) * range) + min;
        }
        // A range wider than int.MaxValue takes two samples: one for the size, one for the sign.
        Draws += 2;
        var result = Sample();
        if (Sample() % 2 == 0) result = -result;
        var d = ((double)result + (int.MaxValue - 1)) / (2.0 * int.MaxValue - 1);
        return (int)((long)(d * range) + min);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // A sample spans [0, int.MaxValue), so dividing by MaxValue - 1 reaches exactly 1.
        Draws++;
        var t = Sample() / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);

    /// <summary>The next raw sample, in [0, int.MaxValue).</summary>
    private int Sample()
    {
        var i = next + 1;
        if (i >= 56) i = 1;
        var j = nextP + 1;
        if (j >= 56) j = 1;
        var s = state;
        var value = s[i] - s[j];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        s[i] = value;
        next = i;
        nextP = j;
        return value;
    }
}
