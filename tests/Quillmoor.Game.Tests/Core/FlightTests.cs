/*
 * Checks movement along a straight line, by elapsed time with StraightFlight and by fixed steps
 * with Steps. Arrival is an exact comparison, so both ways have to end on the target itself and
 * not merely close to it.
 */
using System.Numerics;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Tests.Core;

public sealed class FlightTests
{
    /// <summary>
    /// The fraction is elapsed time × speed / distance, so the second row gives 1 × 2 / 4 = 0.5.
    /// </summary>
    [Theory]
    // start time, now, speed, distance, expected fraction
    [InlineData(0f, 0f, 2f, 4f, 0f)]
    [InlineData(0f, 1f, 2f, 4f, 0.5f)]
    [InlineData(1f, 4f, 2f, 4f, 1f)]     // past the end: clamped
    [InlineData(2f, 1f, 2f, 4f, 0f)]     // before the start: clamped
    [InlineData(0f, 1f, 2f, 0f, 1f)]     // nothing to cover: already there
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    public void Fraction_of_the_way_is_clamped(float start, float now, float speed, float distance, float expected) =>
        Assert.Equal(expected, StraightFlight.Fraction(start, now, speed, distance), 5);

    [Fact]
    public void The_flight_ends_exactly_on_its_target()
    {
        var from = new Vector3(0.1f, 0.7f, 0f);
        var to = new Vector3(-2.3f, 5.1f, 0f);
        var d = Vector3.Distance(from, to);
        var p = StraightFlight.PositionAt(from, to, 0f, 100f, 3f, d);
        Assert.True(Steps.Arrived(p, to));
        // At speed 3 a time of d / 6 covers d / 2, half the way.
        var half = StraightFlight.PositionAt(from, to, 0f, d / 6f, 3f, d);
        Assert.True(Vector3.Distance(Vector3.Lerp(from, to, 0.5f), half) < 1e-5f);
    }

    [Fact]
    public void Step_toward_lands_exactly_when_within_one_step()
    {
        var target = new Vector3(1f / 3f, 2f / 7f, 0f);
        var p = new Vector3(0f, 0f, 0f);
        var steps = 0;
        // The limit keeps a step that never lands from looping for ever.
        while (!Steps.Arrived(p, target) && steps < 100)
        {
            p = Steps.StepToward(p, target, 0.05f);
            steps++;
        }
        Assert.True(Steps.Arrived(p, target));
        Assert.Equal(9, steps); // ceil(|target| / 0.05) with |target| ≈ 0.4389
        // Already there with a step of 0: no direction can be derived from a zero distance.
        Assert.Equal(target, Steps.StepToward(target, target, 0f));
    }

    /// <summary>
    /// Adding 1e-7 to 1 still gives the next larger float, so the second row really tests two
    /// different numbers.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1e-7f, 0f, 0f, false)]
    [InlineData(0f, 0f, -2f, false)]
    public void Arrival_compares_all_three_coordinates_exactly(float dx, float dy, float dz, bool arrived) =>
        Assert.Equal(arrived, Steps.Arrived(new Vector3(1 + dx, 2 + dy, dz), new Vector3(1, 2, 0)));
}
