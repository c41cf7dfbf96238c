/*
 * Opens the settings from the main menu and works the fullscreen and vsync switches by pointer,
 * wheel and keyboard against a RecordingDisplay. The display's Calls list holds what the switches
 * asked of the window, while the buttons found in the world tell which state is shown. The
 * switches lie below the visible part of a scrolling list, so a test that clicks them calls
 * ScrollToEnd first; the keyboard test relies on focus to bring them into view.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.TestSupport;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The settings' fullscreen and vsync switches: the window is asked, the switches show what it does.</summary>
public sealed class DisplaySwitchTests
{
    private static LevelFixture SettingsOpen(bool vsyncAtOnce = true)
    {
        var menu = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.FirstOnApp, 1));
        // Chosen before the panel is opened, so the vsync row already meets this answer when it is
        // first shown.
        menu.Fakes.Display.VsyncChangesAtOnce = vsyncAtOnce;
        menu.Step();
        Press(menu, "btn_Setting");
        return menu;
    }

    private static RecordingDisplay Display(LevelFixture menu) => menu.Fakes.Display;

    /// <summary>
    /// Null when no such object is found, which the tests use to read a switch: it counts as on
    /// exactly when its "On" button is there.
    /// </summary>
    private static Button? Shown(LevelFixture menu, string name) => menu.World.Find(name)?.GetComponent<Button>();

    private static void Press(LevelFixture menu, string button)
    {
        var b = Shown(menu, button) ?? throw new InvalidOperationException($"no active button '{button}'");
        menu.World.Ui.UpdateLayout();
        var at = b.Rect.Centre;
        menu.World.Input.SetPointer(true, at);
        menu.Step();
        menu.World.Input.SetPointer(false, at);
        menu.Step();
    }

    /// <summary>The wheel over the switches' list, as far down as it goes.</summary>
    private static void ScrollToEnd(LevelFixture menu)
    {
        var list = menu.World.Find("Switches")!.GetComponent<ScrollView>()!;
        menu.World.Ui.UpdateLayout();
        menu.World.Input.SetPointerPresent(true);
        // The pointer rests unpressed over the middle of the list, so the wheel is meant for the
        // list and nothing is clicked or dragged.
        menu.World.Input.SetPointer(false, list.Rect.Centre);
        // Twenty notches are more than the list needs; the check after the loop confirms the
        // bottom was reached, where the normalized position is 0.
        for (var i = 0; i < 20; i++)
        {
            menu.World.Input.AddWheel(-1);
            menu.Step();
        }
        Assert.Equal(0f, list.NormalizedPosition);
    }

    [Fact]
    public void The_panel_opens_as_it_always_looked_with_the_window_switches_below_the_sound_levels()
    {
        var menu = SettingsOpen();
        menu.World.Ui.UpdateLayout();
        // Where a player (and the window tests) find the first switches, in canvas pixels.
        Assert.True(Shown(menu, "btn_MusicOff")!.Rect.Contains(new(385, 525)));
        Assert.Equal(360f, menu.World.Find("Row_Sound")!.GetComponent<Widget>()!.Rect.Y);
        var levels = menu.World.Find("Row_Levels")!.GetComponent<Widget>()!.Rect;
        var fullscreen = menu.World.Find("Row_Fullscreen")!.GetComponent<Widget>()!.Rect;
        var vsync = menu.World.Find("Row_Vsync")!.GetComponent<Widget>()!.Rect;
        // The sound levels end within the 960 pixels, and the two window rows follow beneath them
        // in this order.
        Assert.True(levels.Y + levels.Height <= 960 && fullscreen.Y > levels.Y && vsync.Y > fullscreen.Y);
        // Out of the list's view, a press there reaches nothing.
        menu.World.Input.SetPointer(true, Shown(menu, "btn_FullscreenOff")!.Rect.Centre);
        menu.Step();
        menu.World.Input.SetPointer(false, Shown(menu, "btn_FullscreenOff")!.Rect.Centre);
        menu.Step();
        Assert.Empty(Display(menu).Calls);
    }

    [Fact]
    public void The_bar_beside_the_list_says_there_is_more_below_and_follows_the_scrolling()
    {
        var menu = SettingsOpen();
        // The bar is placed in a frame and laid out in the next.
        menu.Step(2);
        var list = menu.World.Find("Switches")!.GetComponent<ScrollView>()!.Rect;
        var bar = menu.World.Find(ScrollBar.BarName)!.GetComponent<Widget>()!.Rect;
        // Positions are compared to within half a pixel, as they come from float layout
        // arithmetic.
        Assert.Equal(list.Y, bar.Y, 0.5f);
        // As long as the share of the list in view.
        Assert.Equal(list.Height * list.Height / (list.Height + 240f), bar.Height, 0.5f);
        ScrollToEnd(menu);
        menu.Step(2);
        // The rectangle is read again because the scrolling has moved the bar; its lower edge must
        // now meet the list's.
        bar = menu.World.Find(ScrollBar.BarName)!.GetComponent<Widget>()!.Rect;
        Assert.Equal(list.Y + list.Height, bar.Y + bar.Height, 0.5f);
    }

    /// <summary>
    /// The button's name tells the present state, not what a press will do. Vsync starts on, so
    /// pressing btn_VsyncOn asks for "vsync off" and leaves btn_VsyncOff in its place, and pressing
    /// that asks for "vsync on". Fullscreen starts off and goes the other way round.
    /// </summary>
    [Theory]
    [InlineData("Fullscreen", "fullscreen on", "fullscreen off", false)]
    [InlineData("Vsync", "vsync off", "vsync on", true)]
    public void Each_switch_asks_the_window_and_then_shows_what_it_does(string key, string first, string second, bool startsOn)
    {
        var menu = SettingsOpen();
        ScrollToEnd(menu);
        // ToDictionary takes a copy, so a later write to the store would show up as a difference
        // in the last check.
        var saved = menu.Store.Values.ToDictionary();
        Assert.Equal(startsOn, Shown(menu, $"btn_{key}On") != null);

        Press(menu, startsOn ? $"btn_{key}On" : $"btn_{key}Off");
        Assert.Equal(!startsOn, Shown(menu, $"btn_{key}On") != null);
        Press(menu, startsOn ? $"btn_{key}Off" : $"btn_{key}On");
        Assert.Equal(startsOn, Shown(menu, $"btn_{key}On") != null);

        Assert.Equal([first, second], Display(menu).Calls);
        // The window keeps these itself: nothing goes into the saved state.
        Assert.Equal(saved, menu.Store.Values.ToDictionary());
    }

    [Fact]
    public void The_fullscreen_switch_follows_the_window_key_without_asking_again()
    {
        var menu = SettingsOpen();
        // The window changes its own state here without a recorded call. The switch must pick that
        // up within one step, and Calls must stay empty, or the switch would be answering the
        // window with a request.
        Display(menu).PressF11();
        menu.Step();
        Assert.NotNull(Shown(menu, "btn_FullscreenOn"));
        Display(menu).PressF11();
        menu.Step();
        Assert.Null(Shown(menu, "btn_FullscreenOn"));
        Assert.Empty(Display(menu).Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vsync_row_says_when_a_change_waits_for_the_next_start(bool atOnce)
    {
        var menu = SettingsOpen(vsyncAtOnce: atOnce);
        Assert.Equal(!atOnce, menu.World.Find("Row_Vsync_note") != null);
    }

    [Fact]
    public void The_keyboard_reaches_the_window_switches_and_brings_them_into_view()
    {
        var menu = SettingsOpen();
        var list = menu.World.Find("Switches")!.GetComponent<ScrollView>()!;
        // Tab moves the focus on until it lands on the vsync button; the limit of 12 keeps a
        // broken focus order from looping without end, and the next check then fails.
        for (var i = 0; i < 12 && menu.World.Ui.Focused?.Owner.Name != "btn_VsyncOn"; i++) Tap(menu, Key.Tab);
        Assert.Equal("btn_VsyncOn", menu.World.Ui.Focused?.Owner.Name);
        // Gives the list 60 frames to scroll the focused button into view before its position is
        // measured.
        for (var i = 0; i < 60; i++) menu.Step();
        menu.World.Ui.UpdateLayout();
        var button = menu.World.Ui.Focused!.Rect;
        Assert.True(button.Y >= list.Rect.Y && button.Y + button.Height <= list.Rect.Y + list.Rect.Height, "the focused switch is out of sight");
        Tap(menu, Key.Enter);
        Assert.Equal(["vsync off"], Display(menu).Calls);
    }

    /// <summary>
    /// Key down and key up each get a step of their own, so every tap counts as a new press.
    /// </summary>
    private static void Tap(LevelFixture menu, Key key)
    {
        menu.World.Input.SetKey(key, true);
        menu.Step();
        menu.World.Input.SetKey(key, false);
        menu.Step();
    }
}
