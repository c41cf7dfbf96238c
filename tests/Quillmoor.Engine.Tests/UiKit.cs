using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

/// <summary>Drives screens as a player would: presses, drags and key taps through the input layer.</summary>
internal static class UiKit
{
    public static SceneObject NewCanvas(this World world, string name = "Canvas", int sortOrder = 0, bool keys = true)
    {
        var o = world.CreateObject(name);
        o.Add(new Canvas { SortOrder = sortOrder, KeyboardNavigation = keys });
        return o;
    }

    public static BuiltPanel Screen(this World world, UiNode root, int sortOrder = 0) =>
        UiBuilder.Build(world, world.NewCanvas(root.Name + "_canvas", sortOrder), root);

    public static Vector2 CentreOf(this World world, Widget w)
    {
        world.Ui.UpdateLayout();
        return w.Rect.Centre;
    }

    /// <summary>A press in one step and the release in the next.</summary>
    public static void Click(this World world, Vector2 at)
    {
        world.Input.SetPointer(true, at);
        world.Step();
        world.Input.SetPointer(false, at);
        world.Step();
    }

    public static void Click(this World world, Widget w) => world.Click(world.CentreOf(w));

    /// <summary>Press at one point, move in steps to another, let go there.</summary>
    public static void Drag(this World world, Vector2 from, Vector2 to, int steps = 6)
    {
        world.Input.SetPointer(true, from);
        world.Step();
        for (var i = 1; i <= steps; i++)
        {
            world.Input.SetPointer(true, Vector2.Lerp(from, to, i / (float)steps));
            world.Step();
        }
        world.Input.SetPointer(false, to);
        world.Step();
    }

    /// <summary>A key tapped between two steps (down and up before the step samples it).</summary>
    public static void Tap(this World world, Key key, bool shift = false)
    {
        if (shift) world.Input.SetKey(Key.Shift, true);
        world.Input.SetKey(key, true);
        world.Input.SetKey(key, false);
        world.Step();
        if (shift) world.Input.SetKey(Key.Shift, false);
    }

    public static void Back(this World world)
    {
        world.Input.PressBack();
        world.Step();
    }

    public static void Rect(RectF expected, RectF actual, string? what = null, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"{what}: expected {expected}, got {actual}");
}
