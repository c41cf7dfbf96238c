/*
 * Drives buttons, toggles, sliders, scroll views and keys through the world's input, and checks
 * what labels read back as numbers. Input is only set between steps; the widgets react when the
 * world steps, so each check follows a Step or a helper that steps. Positions come from laid-out
 * rectangles, so layout must be current before a Rect is read. In scroll views a normalized
 * position of 1 is the top and 0 the bottom.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

public class ToolkitWidgetTests
{
    private static readonly UiLook Normal = new("btn", Rgba.White), Pressed = new("btn_down", Rgba.White),
        Hover = new("btn_hover", Rgba.White), Disabled = new("btn_off", Rgba.Grey);

    [Fact]
    public void A_button_shows_hover_pressed_and_disabled_looks_and_clicks_only_when_let_go_over_itself()
    {
        var world = Kit.NewWorld(out _);
        var clicks = 0;
        var b = world.Screen(new ButtonNode("btn_A") { Layout = UiLayout.Centred(200, 80), Sprite = "btn", Pressed = Pressed, Hover = Hover, Disabled = Disabled })
            .Get<Button>("btn_A");
        b.AddListener(() => clicks++);
        var input = world.Input;
        var on = world.CentreOf(b);
        // The button is 80 high, so its edge is 40 from the centre and a point 200 away is well
        // outside.
        var off = on + new Vector2(0, 200);
        var looks = new List<string>();
        // Called after a step, so each entry is the look that one pointer state led to.
        void Look() => looks.Add(b.CurrentLook.Sprite);

        input.SetPointerPresent(true);
        input.SetPointer(false, on); world.Step(); Look();     // hover
        input.SetPointer(true, on); world.Step(); Look();      // pressed
        input.SetPointer(true, off); world.Step(); Look();     // dragged off: not pressed
        input.SetPointer(false, off); world.Step(); Look();    // let go off it: no click
        Assert.Equal(0, clicks);
        input.SetPointer(true, on); world.Step();
        // Press and release both happen over the button, so this is the first pair that counts as
        // a click, and the pointer left resting there shows the hover look.
        input.SetPointer(false, on); world.Step(); Look();
        Assert.Equal(1, clicks);
        input.SetPointerPresent(false); world.Step(); Look();  // a lifted finger hovers nothing
        b.Interactable = false;
        // A full press and release on the disabled button must leave the count at 1 and show the
        // disabled look.
        world.Click(on); Look();
        Assert.Equal(1, clicks);
        Assert.Equal(["btn_hover", "btn_down", "btn", "btn", "btn_hover", "btn", "btn_off"], looks);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_tells_its_listeners()
    {
        var world = Kit.NewWorld(out _);
        var t = world.Screen(new ToggleNode("toggle_Sound") { Layout = UiLayout.Centred(100, 50), On = new UiLook("on", Rgba.White), Off = new UiLook("off", Rgba.White) })
            .Get<Toggle>("toggle_Sound");
        var heard = new List<bool>();
        t.AddListener(heard.Add);
        var sprites = new List<string>();
        // The toggle starts off, so three clicks give on, off, on. Listeners receive the new
        // state, not the old one.
        for (var i = 0; i < 3; i++) { world.Click(t); sprites.Add(t.CurrentLook.Sprite); }
        t.Interactable = false;
        world.Click(t);
        // The fourth click came while the toggle was not interactable, so it adds no entry and the
        // third state stands.
        Assert.Equal([true, false, true], heard);
        Assert.Equal(["on", "off", "on"], sprites);
        Assert.True(t.IsOn);
    }

    [Fact]
    public void A_slider_follows_the_drag_clamped_to_its_track_even_inside_a_scroll_view()
    {
        var world = Kit.NewWorld(out _);
        // The children are 40 and 600 high in a view of 200, so there is content to scroll and the
        // view could compete for the drag.
        var panel = world.Screen(new ScrollNode("scroll")
        {
            Layout = UiLayout.Centred(400, 200),
            Children = [new SliderNode("slider") { Layout = UiLayout.Sized(0, 40) }, new ImageNode("tall") { Layout = UiLayout.Sized(0, 600) }],
        });
        var s = panel.Get<Slider>("slider");
        var view = panel.Get<ScrollView>("scroll");
        var heard = new List<float>();
        s.AddListener(heard.Add);
        // Rect is read directly below, so the layout is brought up to date first; Click on a
        // widget does this through CentreOf.
        world.Ui.UpdateLayout();
        var r = s.Rect;
        var y = r.Centre.Y;
        // Diagonal: a drag that starts on the slider never scrolls its view.
        world.Drag(new Vector2(r.X + r.Width * 0.1f, y), new Vector2(r.X + r.Width * 1.5f, y + 60), steps: 4);
        Assert.Equal(1f, s.Value);
        Kit.Near(0.1f, heard[0]);
        Assert.Equal(1f, heard[^1]);
        // The pointer passes 0.1, 0.45, 0.8, 1.15 and 1.5 of the width. The last two both clamp to
        // 1, and strict growth means the repeated 1 is not reported again.
        for (var i = 1; i < heard.Count; i++) Assert.True(heard[i] > heard[i - 1]);
        Assert.Equal(1f, view.NormalizedPosition);
        Assert.False(s.IsDragged);
    }

    [Fact]
    public void A_scroll_view_follows_a_drag_keeps_going_and_eases_to_a_position_or_a_child()
    {
        var world = Kit.NewWorld(out _);
        UiNode[] rows = [.. Enumerable.Range(0, 10).Select(i => new ButtonNode($"row{i}") { Layout = UiLayout.Sized(0, 100) })];
        var panel = world.Screen(new ScrollNode("scroll") { Layout = UiLayout.Centred(300, 300), Children = rows });
        var view = panel.Get<ScrollView>("scroll");
        world.Ui.UpdateLayout();
        // Ten rows of 100 make 1000 pixels of content; less the 300 visible, 700 remain to scroll.
        Assert.Equal(700f, view.ScrollRange);

        // Pulling the content up by 140 pixels shows what is below; a row pressed on the way does not click.
        var clicked = 0;
        panel.Get<Button>("row1").AddListener(() => clicked++);
        var start = view.Rect.Centre;
        // The press lands 150 pixels down the view, in row1, which spans 100 to 200. The row
        // travels with the pointer, so the release is still over it and only the drag keeps it
        // from being a click.
        world.Drag(start, start - new Vector2(0, 140), steps: 7);
        Assert.Equal(0, clicked);
        var afterDrag = view.NormalizedPosition;
        // 140 of 700 pixels is 0.2, so the position must have fallen from 1 to 0.8 or lower; 0.001
        // allows for rounding.
        Assert.True(afterDrag <= 1f - 140f / 700f + 1e-3f, $"{afterDrag}");
        world.Steps(5);
        Assert.True(view.NormalizedPosition < afterDrag, "inertia carries on after the release");
        world.Steps(240);
        // Compared exactly: the movement has to come to a full stop, not just become small.
        Assert.Equal(0f, view.Velocity);

        view.ScrollTo(0.25f);
        world.Step();
        // ScrollTo eases towards its target, so one step is not enough to arrive; after 60 more
        // the position must equal the target exactly.
        Assert.NotEqual(0.25f, view.NormalizedPosition);
        Assert.True(view.IsSnapping);
        world.Steps(60);
        Assert.Equal(0.25f, view.NormalizedPosition);
        Assert.False(view.IsSnapping);

        // Row 4 brought to the top: its top edge on the view's top edge.
        view.ScrollToChild(panel.Get("row4"), align: 0f);
        world.Steps(60);
        // Refreshes the row rectangles after scrolling. Row 4 begins 400 pixels down, within the
        // range of 700, so its top can reach the view's top, at a position of about 0.43.
        world.Ui.UpdateLayout();
        Kit.Near(view.Rect.Y, panel.Get<Button>("row4").Rect.Y, 0.5f);

        // A press stops an animation under way.
        view.ScrollTo(1f);
        world.Input.SetPointer(true, view.Rect.Centre);
        world.Step();
        Assert.False(view.IsSnapping);
        world.Input.SetPointer(false, view.Rect.Centre);
        world.Step();
    }

    /// <summary>
    /// One notch moves 90 pixels, and a positive one goes towards the top: 0.5 + 90/700 is about
    /// 0.629. Twenty notches would be 1800 pixels, so the result clamps to 1. NaN and infinity must
    /// leave the position alone.
    /// </summary>
    [Theory]
    // notches turned, where the pointer is, a modal panel open over the view, the position after (from 0.5; range 700)
    [InlineData(1f, "view", false, 0.5f + 90f / 700f)]
    [InlineData(-2f, "view", false, 0.5f - 180f / 700f)]
    [InlineData(20f, "view", false, 1f)]
    [InlineData(1f, "outside", false, 0.5f)]
    [InlineData(1f, "view", true, 0.5f)]
    [InlineData(float.NaN, "view", false, 0.5f)]
    [InlineData(float.PositiveInfinity, "view", false, 0.5f)]
    public void The_wheel_scrolls_the_view_under_the_pointer_only(float notches, string where, bool modalOpen, float expected)
    {
        var world = Kit.NewWorld(out _);
        UiNode[] rows = [.. Enumerable.Range(0, 10).Select(i => new ButtonNode($"row{i}") { Layout = UiLayout.Sized(0, 100) })];
        var panel = world.Screen(new ScrollNode("scroll") { Layout = UiLayout.Centred(300, 300), Children = rows, Position = 0.5f });
        var view = panel.Get<ScrollView>("scroll");
        // The dialog is centred like the view and sits on a canvas with a higher sort order, so
        // the pointer at the view's centre is over the dialog.
        if (modalOpen) world.Screen(new PanelNode("dialog") { Modal = true, Layout = UiLayout.Centred(100, 100) }, sortOrder: 1);
        world.Ui.UpdateLayout();
        var at = where == "view" ? view.Rect.Centre : new Vector2(view.Rect.X - 20, view.Rect.Y - 20);
        world.Input.SetPointerPresent(true);
        world.Input.SetPointer(false, at);
        world.Input.AddWheel(notches);
        world.Step();
        Assert.Equal(expected, view.NormalizedPosition, 4);
        // A notch counts once, in the step after it was turned.
        world.Step();
        // Were the notch still pending, the first case would go on from 0.629 to 0.757 here.
        Assert.Equal(expected, view.NormalizedPosition, 4);
    }

    [Fact]
    public void A_key_tapped_between_two_steps_is_pressed_for_one_step_each_time()
    {
        var world = Kit.NewWorld(out _);
        var seen = new List<string>();
        // Two taps in two steps running, then none.
        for (var i = 0; i < 3; i++)
        {
            if (i < 2) { world.Input.SetKey(Key.Tab, true); world.Input.SetKey(Key.Tab, false); }
            world.Step();
            seen.Add($"{world.Input.IsKeyDown(Key.Tab)}/{world.Input.WasKeyPressed(Key.Tab)}");
        }
        // Each entry is IsKeyDown/WasKeyPressed. The key is already up when the step samples it,
        // yet the tap must register, and the second tap must count as a new press instead of a key
        // held since the first.
        Assert.Equal(["True/True", "True/True", "False/False"], seen);
    }

    /// <summary>
    /// Chooses how the label is filled. Text assigns the string, and value is then only the
    /// expected number; the other two pass value to SetNumber, with an empty prefix for Number.
    /// </summary>
    public enum Write { Text, Number, Prefixed }

    [Theory]
    [InlineData(Write.Text, "0", true, 0)]
    [InlineData(Write.Text, "-260", true, -260)]
    [InlineData(Write.Text, "21000", true, 21000)]
    [InlineData(Write.Text, "2147483648", false, 0)] // beyond 32 bits
    [InlineData(Write.Text, "", false, 0)]
    [InlineData(Write.Text, "12 ", false, 0)]
    [InlineData(Write.Text, "Score", false, 0)]
    [InlineData(Write.Number, "", true, 2147483647)]
    [InlineData(Write.Number, "", true, -5)]
    [InlineData(Write.Prefixed, "X ", false, 3)] // "X 3" is no plain number
    public void A_label_reads_back_the_whole_number_it_shows(Write write, string text, bool isNumber, int value)
    {
        var label = new Label();
        switch (write)
        {
            case Write.Text: label.Text = text; break;
            case Write.Number: label.SetNumber("", value); break;
            default: label.SetNumber(text, value); break;
        }
        Assert.Equal(isNumber, label.TryGetNumber(out var read));
        // A failed read must give 0, whatever the label was given: the last case passes 3 to
        // SetNumber, but 0 is expected back.
        Assert.Equal(isNumber ? value : 0, read);
    }
}
