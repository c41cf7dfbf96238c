/*
 * Checks input from the raw pointer and key calls up to buttons, drags and scroll views. Calls on
 * the input state between steps are taken in by the next step, which also lets the UI act on them,
 * so the tests alternate between setting input and stepping the world. The camera tests pin down
 * the mapping between canvas pixels, with y down, and world units, with y up. The widget tests
 * build objects by hand from a canvas, so a widget's position is its centre in pixels of a 540 ×
 * 960 canvas.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// The pressed and released flags hold for a single step while the phase lasts, so both are
    /// shown side by side.
    /// </summary>
    private static string Snapshot(InputState i) =>
        $"{(i.PointerPressed ? "pressed " : "")}{(i.PointerReleased ? "released " : "")}{i.PointerPhase} touches={i.TouchCount}";

    [Fact]
    public void The_pointer_goes_through_its_phases()
    {
        var world = Kit.NewWorld(out _);
        var input = world.Input;
        var seen = new List<string>();
        void StepAndLook() { world.Step(); seen.Add(Snapshot(input)); }

        input.SetPointer(true, new Vector2(10, 10));
        StepAndLook();
        StepAndLook();
        input.SetPointer(true, new Vector2(20, 10));
        StepAndLook();
        input.SetPointer(false, new Vector2(20, 10));
        StepAndLook();
        StepAndLook();

        // An unchanged position gives Stationary. After the release the phase remains Ended, but
        // the released flag is gone in the following step.
        Assert.Equal(
        [
            "pressed Began touches=1", "Stationary touches=1", "Moved touches=1", "released Ended touches=0", "Ended touches=0",
        ], seen);
        Assert.Equal(new Vector2(20, 10), input.PointerPosition);
    }

    [Fact]
    public void A_click_shorter_than_a_step_is_a_press_then_a_release()
    {
        var world = Kit.NewWorld(out _);
        var input = world.Input;
        var seen = new List<string>();
        world.Step();
        input.SetPointer(true, new Vector2(5, 5));
        // Both changes arrive before any step. They must not cancel out, so the release is held
        // back until the step after the press.
        input.SetPointer(false, new Vector2(5, 5));
        for (var i = 0; i < 3; i++) { world.Step(); seen.Add(Snapshot(input)); }

        // Let go and pressed again between two steps: a release now and a press next.
        input.SetPointer(true, new Vector2(5, 5));
        // This step takes in the press by itself and is not recorded; the entries that follow
        // begin with the release.
        world.Step();
        input.SetPointer(false, new Vector2(5, 5));
        input.SetPointer(true, new Vector2(6, 5));
        for (var i = 0; i < 2; i++) { world.Step(); seen.Add(Snapshot(input)); }

        Assert.Equal(
        [
            "pressed Began touches=1", "released Ended touches=0", "Ended touches=0",
            "released Ended touches=0", "pressed Began touches=1",
        ], seen);
        // The second press keeps its own position, (6, 5), although it was delayed by one step.
        Assert.Equal(new Touch(0, new Vector2(6, 5), TouchPhase.Began), input.GetTouch(0));
    }

    [Fact]
    public void Keys_and_the_back_key_are_seen_for_the_step_they_went_down_in()
    {
        var world = Kit.NewWorld(out _);
        var input = world.Input;
        input.PressBack();
        // Two back presses before the same step count as one; the second is not saved up for the
        // step after.
        input.PressBack();
        input.SetKey(Key.Space, true);
        world.Step();
        Assert.True(input.BackPressed);
        Assert.True(input.WasKeyPressed(Key.Space));
        Assert.True(input.IsKeyDown(Key.Space));
        world.Step();
        Assert.False(input.BackPressed);
        Assert.False(input.WasKeyPressed(Key.Space));
        // Held is not the same as pressed: the key stays down until it is let go, while the press
        // shows for one step.
        Assert.True(input.IsKeyDown(Key.Space));
        input.SetKey(Key.Space, false);
        world.Step();
        Assert.False(input.IsKeyDown(Key.Space));
    }

    /// <summary>
    /// Half the height is 480 px for 5 units, so one unit is 96 px and half the width is 270 / 96 =
    /// 2.8125. The last row goes 96 px right and 96 px up from the centre, which gives (1, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2.8125f, 5f)]
    [InlineData(540f, 960f, 2.8125f, -5f)]
    [InlineData(540f, 0f, 2.8125f, 5f)]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(366f, 384f, 1f, 1f)]
    public void The_camera_maps_canvas_pixels_to_world_units(float cx, float cy, float wx, float wy)
    {
        var camera = new Camera();
        Kit.Near(new Vector3(wx, wy, 0), camera.ScreenToWorld(new Vector2(cx, cy)));
        // The depth of 7 must make no difference to the pixel.
        Kit.Near(new Vector2(cx, cy), camera.WorldToScreen(new Vector3(wx, wy, 7)));
    }

    [Fact]
    public void The_camera_round_trips_when_moved_and_zoomed()
    {
        var camera = new Camera { Centre = new Vector2(3, -2), HalfHeight = 7.5f };
        // 480 px over a half height of 7.5 units gives 64 px per unit, which the next check uses
        // for the top left corner.
        Assert.Equal(64f, camera.PixelsPerUnit);
        Kit.Near(new Vector3(3 - 270f / 64f, -2 + 7.5f, 0), camera.ScreenToWorld(Vector2.Zero));
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(12.5f, 900), new Vector2(540, 960) })
            Kit.Near(p, camera.WorldToScreen(camera.ScreenToWorld(p)));
    }
}

public class WidgetTests
{
    private static SceneObject NewCanvas(World world, int sortOrder = 0)
    {
        var o = world.CreateObject("Canvas");
        o.Add(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>
    /// The button is 200 × 80 around the given point, measured from its parent: at (270, 480) it
    /// covers x 170 to 370 and y 440 to 520. Its first listener logs the name, so a test that adds
    /// more finds its own after that one.
    /// </summary>
    private static Button NewButton(World world, SceneObject parent, string name, float x, float y, List<string> log)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        var b = o.Add(new Button { Size = new Vector2(200, 80) });
        b.AddListener(() => log.Add(name + " clicked"));
        return b;
    }

    /// <summary>
    /// Normally the press, the move and the release are each seen in a step of their own. With
    /// withinOneStep the press and the release come together and are spread over two steps, which
    /// is why two steps must follow the release in either case.
    /// </summary>
    private static void Click(World world, Vector2 press, Vector2 release, bool withinOneStep = false)
    {
        world.Input.SetPointer(true, press);
        if (!withinOneStep)
        {
            world.Step();
            world.Input.SetPointer(true, release);
            world.Step();
        }
        world.Input.SetPointer(false, release);
        world.Steps(2);
    }

    /// <summary>
    /// What counts is that both ends are on the button, not that they are the same point. The
    /// button ends at y 520, so letting go at 530 is already off it.
    /// </summary>
    [Theory]
    [InlineData(270, 480, 270, 480, true, false, 1)]
    [InlineData(180, 450, 360, 510, true, false, 1)]   // both on the button, at its corners
    [InlineData(270, 480, 270, 530, true, false, 0)]   // let go off the button
    [InlineData(270, 600, 270, 480, true, false, 0)]   // pressed elsewhere
    [InlineData(270, 480, 270, 480, false, false, 0)]  // not interactable
    [InlineData(270, 480, 270, 480, true, true, 1)]    // press and release between two steps
    public void A_button_clicks_on_release_over_itself(float px, float py, float rx, float ry, bool interactable, bool quick, int clicks)
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var b = NewButton(world, NewCanvas(world), "Play", 270, 480, log);
        b.Interactable = interactable;
        Click(world, new Vector2(px, py), new Vector2(rx, ry), quick);
        Assert.Equal(clicks, log.Count);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_button_shows_pressed_while_held_over_it_and_loses_its_click_when_disabled_meanwhile()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var b = NewButton(world, NewCanvas(world), "Play", 270, 480, log);
        world.Input.SetPointer(true, new Vector2(270, 480));
        world.Step();
        Assert.True(b.IsPressed);
        Assert.Same(b, world.Ui.PressedButton);
        // Moving off the button ends its pressed look but not the press itself, since coming back
        // shows it pressed again.
        world.Input.SetPointer(true, new Vector2(270, 700));
        world.Step();
        Assert.False(b.IsPressed);
        world.Input.SetPointer(true, new Vector2(270, 480));
        world.Step();
        Assert.True(b.IsPressed);
        // Disabled while held: the release is over the button and would have been a click
        // otherwise.
        b.Interactable = false;
        world.Input.SetPointer(false, new Vector2(270, 480));
        world.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added_even_past_one_that_throws()
    {
        var world = Kit.NewWorld(out var errors);
        var log = new List<string>();
        var b = NewButton(world, NewCanvas(world), "Play", 270, 480, log);
        b.AddListener(() => throw new InvalidOperationException("listener broke"));
        b.AddListener(() => log.Add("third"));
        void Fourth() => log.Add("fourth");
        b.AddListener(Fourth);
        // The method is turned into a delegate again here. Delegates are equal when target and
        // method are, so the one added above is found.
        b.RemoveListener(Fourth);
        Click(world, new Vector2(270, 480), new Vector2(270, 480));
        // The listener that throws is written to the error log and does not keep "third" from
        // running.
        Assert.Equal(["Play clicked", "third"], log);
        Assert.Contains(errors.Lines, l => l.Message.Contains("listener broke"));
    }

    [Theory]
    [InlineData("image that blocks", 0)]
    [InlineData("image that lets through", 1)]
    [InlineData("label", 1)]
    [InlineData("image drawn below", 1)]
    [InlineData("hidden image", 1)]
    [InlineData("canvas sorted on top", 0)]
    [InlineData("canvas sorted below", 1)]
    public void Only_the_topmost_widget_under_the_pointer_gets_the_press(string cover, int clicks)
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var canvas = NewCanvas(world);
        // Puts the widget over the whole canvas, so the button lies entirely under or over it and
        // the outcome depends on order and kind alone.
        void Cover(SceneObject parent, Widget w, bool active = true)
        {
            var o = world.CreateObject("Cover", parent, active);
            o.LocalPosition = new Vector3(270, 480, 0);
            w.Size = new Vector2(540, 960);
            o.Add(w);
        }

        // Has to be made before the button: among siblings the later one is on top, so this cover
        // ends up beneath it.
        if (cover == "image drawn below") Cover(canvas, new Image());
        NewButton(world, canvas, "Play", 270, 480, log);
        switch (cover)
        {
            case "image that blocks": Cover(canvas, new Image()); break;
            case "image that lets through": Cover(canvas, new Image { BlocksPointer = false }); break;
            case "label": Cover(canvas, new Label { Text = "Hello" }); break;
            case "hidden image": Cover(canvas, new Image(), active: false); break;
            case "canvas sorted on top":
            case "canvas sorted below":
                // Made after the button's canvas; its sort order alone says which is on top.
                var other = world.CreateObject("Other");
                // The button's canvas has sort order 0, so 5 puts the cover above it and -1 below.
                other.Add(new Canvas { SortOrder = cover.EndsWith("top") ? 5 : -1 });
                Cover(other, new Image());
                break;
        }

        Click(world, new Vector2(270, 480), new Vector2(270, 480));
        Assert.Equal(clicks, log.Count);
    }

    /// <summary>
    /// Records all three drag calls with their positions, so that order and coordinates can be
    /// checked together.
    /// </summary>
    private sealed class DragLog : Component, IDragHandler
    {
        public List<string> Log = null!;
        public void OnDragBegin(Vector2 p) => Log.Add($"begin {p.X},{p.Y}");
        public void OnDrag(Vector2 p) => Log.Add($"drag {p.X},{p.Y}");
        public void OnDragEnd(Vector2 p) => Log.Add($"end {p.X},{p.Y}");
    }

    [Fact]
    public void A_press_on_no_widget_drags_the_touch_area_under_it()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var ship = world.CreateObject("Ship");
        ship.LocalPosition = new Vector3(0, -3, 0);
        // One unit is 96 px, so the area reaches 48 px from the ship's centre in each direction.
        ship.Add(new TouchArea { Size = new Vector2(1, 1) });
        ship.Add(new DragLog { Log = log });
        ship.Add(new Recorder(log, "Frame") { Label = "ship" });
        var at = world.Camera.WorldToScreen(ship.Position);     // (270, 768)

        world.Input.SetPointer(true, at);
        world.Step();
        world.Input.SetPointer(true, at + new Vector2(10, 0));
        world.Step();
        world.Step();
        world.Input.SetPointer(false, at + new Vector2(20, 0));
        world.Step();
        world.Step();

        // Drag calls come before the frame callbacks of the same step. The first step gives both a
        // begin and a drag, and a held pointer that does not move still gives a drag in each step.
        // The release gives just an end, at the position where it was let go.
        Assert.Equal(
        [
            "begin 270,768", "drag 270,768", "ship.Frame",
            "drag 280,768", "ship.Frame",
            "drag 280,768", "ship.Frame",
            "end 290,768", "ship.Frame",
            "ship.Frame",
        ], log);
        // The target is let go with the release, so a later press starts afresh.
        Assert.Null(world.Ui.DragTarget);
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("widget above")]
    [InlineData("inactive")]
    public void No_drag_starts_off_the_area_under_a_widget_or_on_an_inactive_object(string how)
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var ship = world.CreateObject("Ship");
        ship.Add(new TouchArea { Size = new Vector2(1, 1) });
        ship.Add(new DragLog { Log = log });
        // The origin of the world in pixels, right at the centre of the area.
        var press = new Vector2(270, 480);
        // 180 px above the centre, well beyond the 48 px that the area reaches.
        if (how == "outside") press = new Vector2(270, 300);
        // The image lies over the ship and takes the press, so it never gets through to the world
        // below.
        if (how == "widget above")
        {
            var panel = world.CreateObject("Panel", NewCanvas(world));
            panel.LocalPosition = new Vector3(270, 480, 0);
            panel.AddComponent<Image>();
        }
        if (how == "inactive") ship.SetActive(false);
        Click(world, press, press);
        Assert.Empty(log);
    }

    // ---- scroll view -------------------------------------------------------------------------

    private static (World World, ScrollView View, SceneObject Content) NewScrollView(bool inertia)
    {
        var world = Kit.NewWorld(out _);
        var canvas = NewCanvas(world);
        var viewObject = world.CreateObject("View", canvas);
        viewObject.LocalPosition = new Vector3(270, 480, 0);
        var view = viewObject.Add(new ScrollView { Size = new Vector2(400, 400), Inertia = inertia });
        var content = world.CreateObject("Content", viewObject);
        content.Add(new Image { Size = new Vector2(400, 1400) });  // 1000 px of travel
        view.Content = content;
        view.NormalizedPosition = 1f;
        return (world, view, content);
    }

    /// <summary>
    /// 1 is the top and 0 the bottom. At the top the content's centre is half its height below the
    /// view's upper edge, 280 + 700 = 980; at the bottom it is 680 - 700 = -20. Values outside 0 to
    /// 1 are held at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 980f)]     // top of the content at the top of the view (y 280)
    [InlineData(0f, 0f, -20f)]     // bottom of the content at the bottom of the view (y 680)
    [InlineData(0.5f, 0.5f, 480f)]
    [InlineData(2f, 1f, 980f)]
    [InlineData(-3f, 0f, -20f)]
    public void NormalizedPosition_clamps_and_places_the_content(float set, float expected, float contentCentreY)
    {
        var (_, view, content) = NewScrollView(true);
        view.NormalizedPosition = set;
        Assert.Equal(expected, view.NormalizedPosition);
        Kit.Near(contentCentreY, content.Position.Y, 1e-3f);
        Assert.Equal(1000f, view.ScrollRange);
    }

    /// <summary>
    /// Drags the pointer up from startY, one move in each step, and lets go in a last step without
    /// moving. The pointer starts over the view when startY is between 280 and 680.
    /// </summary>
    private static void DragUp(World world, float startY, int steps, float pixelsPerStep)
    {
        var y = startY;
        world.Input.SetPointer(true, new Vector2(270, y));
        world.Step();
        for (var i = 0; i < steps; i++)
        {
            y -= pixelsPerStep;
            world.Input.SetPointer(true, new Vector2(270, y));
            world.Step();
        }
        world.Input.SetPointer(false, new Vector2(270, y));
        world.Step();
    }

    [Fact]
    public void Dragging_scrolls_and_without_inertia_stops_at_the_release()
    {
        var (world, view, _) = NewScrollView(false);
        DragUp(world, 600, 10, 20);
        // The whole 200 px count, including those that went by before the drag was recognised, so
        // 1 - 200 / 1000 = 0.8.
        Kit.Near(0.8f, view.NormalizedPosition);   // 200 px of 1000
        world.Steps(30);
        Kit.Near(0.8f, view.NormalizedPosition);
        Assert.Equal(0f, view.Velocity);
    }

    [Fact]
    public void A_drag_below_the_threshold_does_not_scroll()
    {
        var (world, view, _) = NewScrollView(true);
        // 10 px in all, which is too little to count as a drag; the position has to stay at
        // exactly 1, also with inertia on.
        DragUp(world, 600, 2, 5);
        world.Steps(10);
        Assert.Equal(1f, view.NormalizedPosition);
    }

    [Fact]
    public void With_inertia_a_flick_keeps_scrolling_slows_down_and_stops()
    {
        var (world, view, _) = NewScrollView(true);
        DragUp(world, 600, 5, 20);
        var released = view.NormalizedPosition;
        // The drag of 100 px accounts for 0.9. Being below that already shows that the view moved
        // on in the step of the release.
        Assert.True(released < 0.9f);

        var positions = new List<float> { released };
        // Ends when the view comes to rest, or after ten seconds at the most, so that a view that
        // never stops fails the check below instead of hanging.
        for (var i = 0; i < 600 && view.Velocity != 0f; i++)
        {
            world.Step();
            positions.Add(view.NormalizedPosition);
        }
        Assert.Equal(0f, view.Velocity);
        Assert.True(positions.Count > 10, "inertia ended at once");
        Assert.True(positions[^1] < released - 0.1f, $"moved only from {released} to {positions[^1]}");
        // Each round compares two moves, which takes three positions, so it starts at the third.
        // The view may not turn back and may not speed up, apart from a tiny rounding margin.
        for (var i = 2; i < positions.Count; i++)
        {
            var before = positions[i - 2] - positions[i - 1];
            var now = positions[i - 1] - positions[i];
            Assert.True(now >= 0f && now <= before + 1e-6f, $"step {i}: moved {now} after {before}");
        }
        // Once the velocity is zero the position must not creep any further.
        var stoppedAt = view.NormalizedPosition;
        world.Steps(20);
        Assert.Equal(stoppedAt, view.NormalizedPosition);
    }

    [Fact]
    public void A_scroll_drag_takes_the_press_from_a_button_inside_the_view()
    {
        var (world, view, content) = NewScrollView(false);
        var log = new List<string>();
        var b = NewButton(world, content, "Level", 0, 0, log);
        // Set in canvas coordinates after the button was made inside the content, so that it lies
        // under the point where the drag begins.
        b.Owner.Position = new Vector3(270, 600, 0);     // moves with the content
        // The pointer ends at y 500 and the content has moved up by the same 100 px, so the
        // release is still over the button. It would click if the scroll had not taken the press.
        DragUp(world, 600, 5, 20);
        Assert.Empty(log);
        Assert.True(view.NormalizedPosition < 1f);

        view.NormalizedPosition = 1f;
        // Scrolling back to the top returns the button to where it was, and a press without a drag
        // clicks it as usual.
        Kit.Near(new Vector3(270, 600, 0), b.Owner.Position, 1e-3f);
        Click(world, new Vector2(270, 600), new Vector2(270, 600));
        Assert.Equal(["Level clicked"], log);
    }
}
