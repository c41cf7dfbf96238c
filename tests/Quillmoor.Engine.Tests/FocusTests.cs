/*
 * Checks which widget holds the keyboard focus, how keys and the pad move it, and how a modal
 * panel takes over focus, pointer and back key. Most tests build the same screen through a helper,
 * tap keys on the world and read the name of the focused widget. Listeners write what was used
 * into a shared log, so a key or click that should do nothing shows up as a missing entry. The
 * order in which the widgets are declared matters, since Tab follows it.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

public class FocusTests
{
    /// <summary>
    /// A 2 × 2 grid of buttons (a b / c d), a toggle and a slider under it, and a closed modal
    /// dialog with two buttons of its own.
    /// </summary>
    private static (World World, BuiltPanel Panel, List<string> Log) Screen(bool keys = true)
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var canvas = world.NewCanvas(keys: keys);
        var panel = UiBuilder.Build(world, canvas, new PanelNode("screen")
        {
            Children =
            [
                new ButtonNode("a") { Layout = UiLayout.At(Anchors.TopLeft, 200, 80, 40, 100) },
                new ButtonNode("b") { Layout = UiLayout.At(Anchors.TopRight, 200, 80, -40, 100) },
                new ButtonNode("c") { Layout = UiLayout.At(Anchors.TopLeft, 200, 80, 40, 300) },
                new ButtonNode("d") { Layout = UiLayout.At(Anchors.TopRight, 200, 80, -40, 300) },
                new ToggleNode("t") { Layout = UiLayout.At(Anchors.Top, 120, 60, 0, 500) },
                new SliderNode("s") { Layout = UiLayout.At(Anchors.Top, 300, 40, 0, 650), Value = 0.5f },
                new PanelNode("dialog")
                {
                    Active = false, Modal = true, Layout = UiLayout.Centred(300, 200, 0, 300),
                    Children =
                    [
                        new ButtonNode("yes") { Layout = UiLayout.At(Anchors.BottomLeft, 120, 60, 10, -10) },
                        new ButtonNode("no") { Layout = UiLayout.At(Anchors.BottomRight, 120, 60, -10, -10) },
                    ],
                },
            ],
        });
        // The loop variable is new in each round, so every listener logs the name of its own
        // button.
        foreach (var name in new[] { "a", "b", "c", "d", "yes", "no" })
            panel.Get<Button>(name).AddListener(() => log.Add(name));
        panel.Get<Toggle>("t").AddListener(on => log.Add($"t={on}"));
        return (world, panel, log);
    }

    /// <summary>
    /// Gives "none" when nothing is focused, so that an empty focus can stand in the same list as
    /// the names.
    /// </summary>
    private static string Focus(World w) => w.Ui.Focused?.Owner.Name ?? "none";

    [Fact]
    public void Tab_walks_the_focusables_in_hierarchy_order_and_shift_tab_walks_back()
    {
        var (world, panel, _) = Screen();
        var seen = new List<string>();
        world.Tap(Key.Down);    // nothing focused: the arrows stay the game's
        seen.Add(Focus(world));
        // Six widgets can take the focus, so the seventh Tab wraps round to a. Shift-Tab then goes
        // back over the same edge, to s and on to t. The buttons of the closed dialog are not
        // visited.
        for (var i = 0; i < 7; i++) { world.Tap(Key.Tab); seen.Add(Focus(world)); }
        for (var i = 0; i < 2; i++) { world.Tap(Key.Tab, shift: true); seen.Add(Focus(world)); }
        Assert.Equal(["none", "a", "b", "c", "d", "t", "s", "a", "s", "t"], seen);

        // In a modal panel an arrow starts the focus at its first widget.
        world.Ui.SetFocus(null);
        panel.Get("dialog").SetActive(true);
        world.Tap(Key.Right);
        // The arrow starts the focus and does not also move it; a move to the right would have
        // ended on "no".
        Assert.Equal("yes", Focus(world));
    }

    /// <summary>
    /// Positions come from the 540-wide screen: a and c share the left column, b and d the right
    /// one. The toggle counts as below c although its centre is 130 px further right (270 against
    /// 140), so a neighbour need not be in line.
    /// </summary>
    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("a", Key.Down, "c")]
    [InlineData("d", Key.Left, "c")]
    [InlineData("d", Key.Up, "b")]
    [InlineData("c", Key.Down, "t")]
    [InlineData("a", Key.Left, "a")]   // nothing that way: the focus stays
    [InlineData("t", Key.Down, "s")]
    public void Arrows_move_the_focus_to_the_neighbour_in_that_direction(string from, Key arrow, string to)
    {
        var (world, panel, _) = Screen();
        world.Step();
        Assert.True(world.Ui.SetFocus(panel.Get<Widget>(from)));
        world.Tap(arrow);
        Assert.Equal(to, Focus(world));
    }

    /// <summary>
    /// The pad's arrow puts the focus on the first widget and does not move on from there, or the
    /// result would be "c".
    /// </summary>
    [Theory]
    [InlineData(false, "none")]
    [InlineData(true, "a")]
    public void On_a_screen_an_arrow_starts_the_focus_only_from_a_pad(bool pad, string focus)
    {
        var (world, _, _) = Screen();
        world.Input.SetPadInUse(pad);
        world.Step();
        world.Tap(Key.Down);
        Assert.Equal(focus, Focus(world));
    }

    [Fact]
    public void Enter_and_space_use_the_focused_widget_and_left_right_move_a_focused_slider()
    {
        var (world, panel, log) = Screen();
        world.Tap(Key.Enter);                         // nothing focused yet: nothing happens
        world.Tap(Key.Tab);
        world.Tap(Key.Enter);
        // From a these four taps pass b, c and d and end on the toggle, which Space then turns on.
        world.Tap(Key.Tab); world.Tap(Key.Tab); world.Tap(Key.Tab); world.Tap(Key.Tab);
        world.Tap(Key.Space);
        world.Tap(Key.Tab);
        // On a slider these keys change the value instead of the focus: three steps up and one
        // down, 0.1 each, take 0.5 to 0.7.
        world.Tap(Key.Right); world.Tap(Key.Right); world.Tap(Key.Left); world.Tap(Key.Right);
        Assert.Equal(["a", "t=True"], log);
        Assert.Equal("s", Focus(world));
        Kit.Near(0.7f, panel.Get<Slider>("s").Value);

        // A disabled button loses the focus and cannot be used.
        world.Ui.SetFocus(panel.Get<Button>("b"));
        panel.Get<Button>("b").Interactable = false;
        // The tap runs the step in which the focus is dropped, and the Enter that comes with it
        // must not reach the button any more.
        world.Tap(Key.Enter);
        Assert.Equal("none", Focus(world));
        Assert.Equal(["a", "t=True"], log);
    }

    [Fact]
    public void A_canvas_that_keeps_its_keys_for_the_game_ignores_navigation()
    {
        var (world, panel, log) = Screen(keys: false);
        world.Tap(Key.Tab);
        world.Tap(Key.Right);
        world.Tap(Key.Space);
        Assert.Equal("none", Focus(world));
        Assert.Empty(log);
        // An open modal panel navigates all the same.
        panel.Get("dialog").SetActive(true);
        world.Tap(Key.Tab);
        Assert.Equal("yes", Focus(world));
    }

    [Fact]
    public void The_focus_moves_into_a_modal_panel_and_stays_inside_it()
    {
        var (world, panel, log) = Screen();
        world.Tap(Key.Tab);
        Assert.Equal("a", Focus(world));
        panel.Get("dialog").SetActive(true);
        // Opening the dialog is enough: the next step brings the focus in from a, with no key
        // pressed.
        world.Step();
        Assert.Equal("yes", Focus(world));
        var seen = new List<string>();
        for (var i = 0; i < 3; i++) { world.Tap(Key.Tab); seen.Add(Focus(world)); }
        // The slider lies above the dialog, but it is outside the modal panel, so Up finds nothing
        // and the focus stays on "no".
        world.Tap(Key.Up);
        seen.Add(Focus(world));
        Assert.Equal(["no", "yes", "no", "no"], seen);
        // Code cannot move the focus out either: the call refuses a widget that lies under the
        // modal panel.
        Assert.False(world.Ui.SetFocus(panel.Get<Button>("a")));
        world.Tap(Key.Enter);
        Assert.Equal(["no"], log);
    }

    [Fact]
    public void A_modal_panel_blocks_the_pointer_below_it_the_play_field_included()
    {
        var (world, panel, log) = Screen();
        var dragged = new List<string>();
        var field = world.CreateObject("ship");
        // 100 × 100 world units around the origin cover the whole view, so any press that the UI
        // lets through would start a drag.
        field.Add(new TouchArea { Size = new Vector2(100, 100) });
        field.Add(new DragProbe(dragged));
        panel.Get("dialog").SetActive(true);

        world.Click(panel.Get<Button>("a"));            // under the dialog's layer: ignored
        world.Click(world.Camera.WorldToScreen(Vector3.Zero));
        // The dialog covers y 680 to 880 and its buttons 810 to 870, so a point at 720 is on the
        // panel and off both buttons.
        world.Click(world.CentreOf(panel.Get<Panel>("dialog")) + new Vector2(0, -60)); // inside, on no button
        world.Click(panel.Get<Button>("yes"));
        Assert.Equal(["yes"], log);
        Assert.Empty(dragged);

        panel.Get("dialog").SetActive(false);
        world.Click(panel.Get<Button>("a"));
        // The origin maps to (270, 480), between the second row of buttons and the toggle, so with
        // the dialog closed no widget is in the way.
        world.Click(world.Camera.WorldToScreen(Vector3.Zero));
        Assert.Equal(["yes", "a"], log);
        Assert.Equal(["begin"], dragged);
    }

    /// <summary>
    /// Logs just the start of a drag, which is enough to show that a press reached the play field.
    /// </summary>
    private sealed class DragProbe(List<string> log) : Behaviour, IDragHandler
    {
        public void OnDragBegin(Vector2 at) => log.Add("begin");
        public void OnDrag(Vector2 at) { }
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_panel_first_and_then_to_the_screen()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var canvas = world.NewCanvas();
        // Among these siblings confirm comes after shop. The test opens them the other way round,
        // so that the order of opening and not that of declaration has to decide which is on top.
        var screen = UiBuilder.Build(world, canvas, new PanelNode("screen") { Children = [new PanelNode("shop") { Active = false, Modal = true }, new PanelNode("confirm") { Active = false, Modal = true }, new PanelNode("toast") { Active = false, Modal = true }] });
        screen.Get<Panel>("screen").BackHandler = () => log.Add("screen");
        // The handler closes its own panel; otherwise the next back press would come here again
        // and never reach confirm.
        screen.Get<Panel>("shop").BackHandler = () => { log.Add("shop"); screen.Get("shop").SetActive(false); };
        screen.Get<Panel>("confirm").BackHandler = () => { log.Add("confirm"); screen.Get("confirm").SetActive(false); };
        // The game's own check sees only what no panel took.
        var game = world.CreateObject("game").Add(new Hooks { Frame = h => { if (h.World.Input.BackPressed) log.Add("game"); } });

        screen.Get("confirm").SetActive(true);
        screen.Get("shop").SetActive(true);             // opened last: on top
        world.Back(); world.Back(); world.Back();
        // The screen's handler closes nothing, and as it took the key the game saw none of the
        // three presses.
        Assert.Equal(["shop", "confirm", "screen"], log);

        // A modal panel without a handler leaves the key to the game, never to what lies under it.
        screen.Get("toast").SetActive(true);
        world.Back();
        Assert.Equal(["shop", "confirm", "screen", "game"], log);
        Assert.NotNull(game);
    }

    [Fact]
    public void A_row_focused_below_the_edge_of_a_scroll_view_scrolls_into_sight()
    {
        var world = Kit.NewWorld(out _);
        UiNode[] rows = [.. Enumerable.Range(0, 10).Select(i => new ButtonNode($"row{i}") { Layout = UiLayout.Sized(0, 100) })];
        var panel = world.Screen(new ScrollNode("list") { Layout = UiLayout.Centred(300, 250), Children = rows });
        var view = panel.Get<ScrollView>("list");
        // The first tap lands on row0, so six of them reach row5.
        for (var i = 0; i < 6; i++) world.Tap(Key.Tab);
        Assert.Equal("row5", Focus(world));
        // Row5 starts 500 px down the content and the view shows 250, so it has to scroll by at
        // least 350. A second is allowed for that, and the layout is brought up to date before the
        // rectangles are read.
        world.Steps(60);
        world.Ui.UpdateLayout();
        var r = panel.Get<Button>("row5").Rect;
        var v = view.Rect;
        // Half a pixel of slack at either edge absorbs rounding.
        Assert.True(r.Y >= v.Y - 0.5f && r.Y + r.Height <= v.Y + v.Height + 0.5f, $"{r} outside {v}");
    }
}
