/*
 * Tests how a panel built from records is joined to a behaviour: fields and click handlers are
 * matched to widgets by name, or by the handler a record names. The small behaviours at the top
 * are the test data, so their member names must not be changed without the panels and messages
 * that match them. Menu describes the tree, and BoundMenu builds it, adds the logic and binds the
 * two. The tests then click or press back and read the log the handlers wrote, or compare the
 * error that binding throws.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

#pragma warning disable CS0649, CS0169, IDE0044 // fields are filled by the binder

/// <summary>A menu logic the way the game writes one: widget fields and handlers by name.</summary>
internal sealed class MenuLogic : Behaviour
{
    /// <summary>
    /// Tests compare the whole list, so a handler called twice, or a second one called as well,
    /// fails them too.
    /// </summary>
    public readonly List<string> Log = new();
    public Button btn_Play = null!;
    public Label text_gold = null!;
    public SceneObject panel_Setting = null!;
    /// <summary>
    /// Private on purpose: the binder has to fill private fields as well, and MusicToggle lets the
    /// test see the result.
    /// </summary>
    private Toggle toggle_Music = null!;
    public Slider slider_Volume = null!;
    public int gold; // not a widget: left alone

    public Toggle MusicToggle => toggle_Music;

    public void OnClick_Play() => Log.Add("play");
    private void Onclick_Quit() => Log.Add("quit");
    public void OnClickRate() => Log.Add("rate");
    public void OnClick_FreeCoins() => Log.Add("free coins");
    /// <summary>
    /// One handler serves two buttons; the index comes from the Argument of the record, 1 for
    /// btn_Bullet and 3 for btn_Heath.
    /// </summary>
    public void OnClick_Bough(int index) => Log.Add($"bought {index}");
    public void Music(bool on) => Log.Add($"music {on}");
    /// <summary>
    /// Rounding to two decimals keeps a click that lands a hair off the intended point from
    /// changing the logged text.
    /// </summary>
    public void Volume(float v) => Log.Add($"volume {v:0.##}");
    public void CloseSetting() => Log.Add("close setting");
}

/// <summary>
/// Fails on a panel without text_gold, and shows which panel is taken when two of them have it.
/// </summary>
internal sealed class NeedsGold : Behaviour
{
    public Label text_gold = null!;
}

/// <summary>
/// The name exists in the menu but belongs to a Label, so the lookup succeeds and the check on the
/// type must fail.
/// </summary>
internal sealed class WrongKind : Behaviour
{
    public Button text_gold = null!;
}

internal sealed class Optional : Behaviour
{
    public Label text_gold = null!;
    /// <summary>
    /// The attribute allows the name to be absent from the panel; the field then stays null.
    /// </summary>
    [UiOptional] public SceneObject EscapeGOMain = null!;
    /// <summary>
    /// Has no attribute, so what lets it be absent from the panel is the object the test assigns
    /// before binding.
    /// </summary>
    public SceneObject btn_BackInMain = null!;
}

/// <summary>
/// With no fields to fill, binding gets as far as the handlers and fails there.
/// </summary>
internal sealed class NoHandlers : Behaviour;

internal sealed class Dialog : Behaviour, IBackHandler
{
    public int backs;
    public void OnBack() => backs++;
}

/// <summary>
/// Neither method matches btn_GO exactly and both match when case is ignored, so there is no way to
/// choose. A single match of that sort is accepted, as btn_Freecoins shows with OnClick_FreeCoins.
/// </summary>
internal sealed class Ambiguous : Behaviour
{
    public void OnClick_go() { }
    public void Onclick_Go() { }
}

public class PanelTests
{
    /// <summary>
    /// The buttons between them cover the handler spellings the binder accepts and the handlers
    /// named in a record. The settings panel starts inactive, yet its toggle and slider must still
    /// be found by name when the menu is bound.
    /// </summary>
    private static PanelNode Menu(params UiNode[] extra) => new("panel_Main")
    {
        Children =
        [
            new VStack("rows")
            {
                Layout = UiLayout.Fill(Edges.All(20)), Spacing = 10,
                Children =
                [
                    new ButtonNode("btn_Play") { Layout = UiLayout.Sized(0, 60), Caption = "Play" },
                    new ButtonNode("btn_Quit") { Layout = UiLayout.Sized(0, 60) },
                    new ButtonNode("btn_Rate") { Layout = UiLayout.Sized(0, 60) },
                    new ButtonNode("btn_Freecoins") { Layout = UiLayout.Sized(0, 60) },
                    new ButtonNode("btn_Bullet") { Layout = UiLayout.Sized(0, 60), Handler = "OnClick_Bough", Argument = 1 },
                    new ButtonNode("btn_Heath") { Layout = UiLayout.Sized(0, 60), Handler = "OnClick_Bough", Argument = 3 },
                    new TextNode("text_gold") { Layout = UiLayout.Sized(0, 40), Text = "0" },
                    .. extra,
                ],
            },
            new PanelNode("panel_Setting")
            {
                Active = false, Modal = true, Layout = UiLayout.Centred(300, 300), Back = "CloseSetting",
                Children =
                [
                    new ToggleNode("toggle_Music") { Layout = UiLayout.At(Anchors.Top, 200, 60, 0, 20), Handler = "Music" },
                    new SliderNode("slider_Volume") { Layout = UiLayout.At(Anchors.Bottom, 200, 40, 0, -20), Handler = "Volume" },
                ],
            },
        ],
    };

    /// <summary>
    /// Builds the panel before binding, since the binder looks its names up in the finished panel.
    /// Without options, handlers are wired by name as well as by record.
    /// </summary>
    private static (World, BuiltPanel, MenuLogic) BoundMenu(BindOptions? options = null)
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(Menu());
        var logic = world.CreateObject("Main").Add(new MenuLogic());
        UiBinder.Bind(logic, panel, options);
        return (world, panel, logic);
    }

    [Fact]
    public void Fields_get_the_widget_or_object_of_their_own_name()
    {
        var (_, panel, logic) = BoundMenu();
        Assert.Same(panel.Get<Button>("btn_Play"), logic.btn_Play);
        Assert.Same(panel.Get<Label>("text_gold"), logic.text_gold);
        Assert.Same(panel.Get("panel_Setting"), logic.panel_Setting);
        Assert.Same(panel.Get<Toggle>("toggle_Music"), logic.MusicToggle);
        Assert.Same(panel.Get<Slider>("slider_Volume"), logic.slider_Volume);
    }

    [Theory]
    [InlineData("btn_Play", "play")]
    [InlineData("btn_Quit", "quit")]              // Onclick_ form, private
    [InlineData("btn_Rate", "rate")]              // OnClick without the underscore
    [InlineData("btn_Freecoins", "free coins")]   // the handler spells it FreeCoins
    [InlineData("btn_Bullet", "bought 1")]        // named in the record, with its argument
    [InlineData("btn_Heath", "bought 3")]
    public void A_click_calls_the_handler_the_button_is_bound_to(string button, string heard)
    {
        var (world, panel, logic) = BoundMenu();
        world.Click(panel.Get<Button>(button));
        Assert.Equal([heard], logic.Log);
    }

    [Fact]
    public void Toggles_sliders_and_the_back_key_reach_their_named_handlers()
    {
        var (world, panel, logic) = BoundMenu();
        // The settings panel starts inactive, so it has to be shown before its widgets can be
        // clicked.
        logic.panel_Setting.SetActive(true);
        world.Click(panel.Get<Toggle>("toggle_Music"));
        var slider = panel.Get<Slider>("slider_Volume");
        // Lays the panel out now that it is showing, so that the rectangle read next is up to
        // date.
        world.Ui.UpdateLayout();
        var r = slider.Rect;
        // A quarter of the way along the slider stands for the value 0.25 that the log expects.
        world.Click(new System.Numerics.Vector2(r.X + r.Width * 0.25f, r.Centre.Y));
        // The panel's record names CloseSetting for back, which gives the last entry in the log.
        world.Back();
        Assert.Equal(["music True", "volume 0.25", "close setting"], logic.Log);
    }

    [Fact]
    public void Without_wiring_by_name_only_the_handlers_the_records_name_are_wired()
    {
        var (world, panel, logic) = BoundMenu(new BindOptions { WireByName = false });
        world.Click(panel.Get<Button>("btn_Play"));
        world.Click(panel.Get<Button>("btn_Bullet"));
        Assert.Equal(["bought 1"], logic.Log);
        // MenuLogic does have OnClick_Play, so a count of zero shows that the button was left
        // unwired, not just that its click went unheard.
        Assert.Equal(0, panel.Get<Button>("btn_Play").ListenerCount);
    }

    /// <summary>
    /// Each row holds a label, a function that prepares a case and returns the call that must
    /// throw, and the exact message. Rows that ignore the second argument build a panel of their
    /// own. The row for a named handler turns wiring by name off, because btn_Play comes earlier in
    /// the tree and its error would be met first.
    /// </summary>
    public static TheoryData<string, Func<World, BuiltPanel, Action>, string> Errors => new()
    {
        {
            "missing field",
            (w, _) => { var p = UiBuilder.Build(w, w.NewCanvas(), new PanelNode("panel_Setting")); return () => UiBinder.Bind(w.CreateObject("m").Add(new NeedsGold()), p); },
            "panel 'panel_Setting': no widget named 'text_gold' for field NeedsGold.text_gold"
        },
        {
            "wrong kind",
            (w, p) => () => UiBinder.Bind(w.CreateObject("m").Add(new WrongKind()), p),
            "panel 'panel_Main': 'text_gold' is a Label, not the Button field WrongKind.text_gold wants"
        },
        {
            "missing handler",
            (w, p) => () => UiBinder.Bind(w.CreateObject("m").Add(new NoHandlers()), p),
            "panel 'panel_Main': no handler for button 'btn_Play' on NoHandlers (looked for OnClick_Play, Onclick_Play, OnClickPlay)"
        },
        {
            "named handler missing",
            (w, p) => () => UiBinder.Bind(w.CreateObject("m").Add(new NoHandlers()), p, new BindOptions { WireByName = false }),
            "panel 'panel_Main': button 'btn_Bullet' names handler OnClick_Bough(int), which NoHandlers does not have"
        },
        {
            "two handlers differing in case",
            (w, _) => { var p = UiBuilder.Build(w, w.NewCanvas(), new ButtonNode("btn_GO")); return () => UiBinder.Bind(w.CreateObject("m").Add(new Ambiguous()), p); },
            "panel 'btn_GO': button 'btn_GO' could mean OnClick_go or Onclick_Go on Ambiguous; name the handler"
        },
        {
            "duplicate names",
            (w, _) => () => UiBuilder.Build(w, w.NewCanvas(), new PanelNode("panel_X") { Children = [new TextNode("a"), new PanelNode("b") { Children = [new TextNode("a")] }] }),
            "panel 'panel_X': two objects named 'a'"
        },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_name_that_does_not_fit_is_a_loud_error(string name, Func<World, BuiltPanel, Action> make, string message)
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(Menu());
        // The preparation runs before Assert.Throws is entered, so an exception there fails the
        // test instead of passing for the expected one.
        var e = Assert.Throws<UiBindException>(make(world, panel));
        // Compared by hand so that a failure shows the row's label along with the message that
        // came.
        Assert.True(message == e.Message, $"{name}: {e.Message}");
    }

    [Fact]
    public void Optional_and_already_set_fields_may_be_missing_from_the_panel()
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(new PanelNode("panel_Gold") { Children = [new TextNode("text_gold")] });
        var own = world.CreateObject("BackInMain");
        var logic = world.CreateObject("m").Add(new Optional { btn_BackInMain = own });
        UiBinder.Bind(logic, panel);
        // The binder must leave a field alone when the panel lacks its name and it already holds
        // an object.
        Assert.Same(own, logic.btn_BackInMain);
        Assert.Null(logic.EscapeGOMain);
        Assert.Same(panel.Get<Label>("text_gold"), logic.text_gold);

        // Both panels now have a text_gold, so the identity of the bound label tells which one was
        // searched first.
        var other = world.Screen(new TextNode("text_gold"));
        var second = world.CreateObject("n").Add(new NeedsGold());
        // Several panels: the first that has the name wins.
        UiBinder.Bind(second, [other, panel]);
        Assert.Same(other.Get<Label>("text_gold"), second.text_gold);
    }

    [Fact]
    public void A_panel_naming_no_back_handler_sends_the_back_key_to_its_behaviour()
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(new PanelNode("panel_Exit") { Modal = true });
        var dialog = world.CreateObject("Exit").Add(new Dialog());
        // The record names no back handler, so this call has to connect the panel to the behaviour
        // through IBackHandler.
        UiBinder.Bind(dialog, panel);
        world.Back();
        Assert.Equal(1, dialog.backs);
        // The press no longer shows once the dialog has had it, so code that polls BackPressed
        // would not act on it a second time.
        Assert.False(world.Input.BackPressed);
    }
}
