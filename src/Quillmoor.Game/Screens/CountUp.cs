using Quillmoor.Engine.Widgets;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The arithmetic of the result panels' count-up: the step a number climbs by each frame and the
/// labels read back as numbers. Nothing here makes a string, so a panel counts without garbage.
/// </summary>
public static class CountUp
{
    /// <summary>v / 50 from 50 on, 1 for 1 … 49, 0 for 0 or less.</summary>
    public static int Step(int v) => v >= 50 ? v / 50 : v >= 1 ? 1 : 0;

    /// <summary>v / 40 from 40 on, else 1, so the gold label always gets there.</summary>
    public static int Step40(int v) => v >= 40 ? v / 40 : 1;

    /// <summary>
    /// The label's number; 0 when it shows none (the count-up then starts from nothing instead
    /// of failing on a text the scene left in it).
    /// </summary>
    public static int Read(Label? label) => label != null && label.TryGetNumber(out var v) ? v : 0;

    /// <summary>a + b held at the 32-bit limits: a count near the top never wraps round below its
    /// goal, which would keep the panel counting for ever.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static void Write(Label? label, int value) => label?.SetNumber("", value, "");
}
