/*
 * Drives the main menu's controls page with simulated pointer presses and reads back what it
 * shows. Menu builds the menu with or without an ActionLayer, Press clicks a button by its object
 * name, and Caption reads the label belonging to one. The layer is the state shared between test
 * and page: the test changes its bindings as a host would, steps the world, and expects the
 * captions to follow.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The controls page of the settings, on a host that has rebindable controls.</summary>
public sealed class ControlsPageTests
{
    private const string MenuScene = "MainWithControls";

    private static Bindings Defaults()
    {
        var b = new Bindings();
        // Each action gets a key number of its own, 100 plus its enum value, so a caption such as
        // "K103" can belong only to the action with value 3.
        foreach (var a in Enum.GetValues<GameAction>()) b.SetKey(a, 100 + (int)a);
        b.SetPad(GameAction.Rocket, PadButton.West);
        b.SetPad(GameAction.GunStyle, PadButton.North);
        return b;
    }

    private static LevelFixture Menu(ActionLayer? controls)
    {
        var menu = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.FirstOnApp, 1));
        // The layer has to be in place before LoadNow builds the scene, since whether the controls
        // button exists depends on it. Null stands for a host without rebindable controls.
        menu.World.Input.Controls = controls;
        menu.World.Scenes.Register(MenuScene, w => MainScene.Build(w, GameAudio.Silent, true));
        menu.World.Scenes.LoadNow(MenuScene);
        menu.Step();
        return menu;
    }

    private static void Press(LevelFixture menu, string button)
    {
        var b = menu.World.Find(button)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button '{button}'");
        menu.World.Ui.UpdateLayout();
        var at = b.Rect.Centre;
        // Press and release fall in separate steps, so the interface sees the pointer go down in
        // one frame and come up in the next.
        menu.World.Input.SetPointer(true, at);
        menu.Step();
        menu.World.Input.SetPointer(false, at);
        menu.Step();
    }

    private static Label Caption(LevelFixture menu, string button) =>
        menu.World.Find(button + "_caption")!.GetComponent<Label>()!;

    [Fact]
    public void Without_host_controls_the_settings_are_as_they_were()
    {
        var menu = Menu(null);
        Press(menu, "btn_Setting");
        Assert.Null(menu.World.Find(ControlsPage.OpenButtonName));
        Assert.Null(menu.World.FindObjectOf<ControlsPage>());
    }

    [Fact]
    public void The_page_lists_every_action_rebinds_shows_conflicts_resets_and_goes_back()
    {
        var layer = new ActionLayer(Defaults()) { KeyName = k => "K" + k };
        var menu = Menu(layer);
        Press(menu, "btn_Setting");
        Press(menu, ControlsPage.OpenButtonName);
        var page = menu.World.FindObjectOf<ControlsPage>()!;
        Assert.True(page.Owner.ActiveSelf);
        Assert.Null(menu.World.Find("panel_Setting"));
        foreach (var a in Enum.GetValues<GameAction>())
        {
            Assert.Equal("K" + (100 + (int)a), Caption(menu, ControlsPage.KeyButtonName(a)).Text);
            Assert.Equal(ActionLayer.PadName(Defaults().PadOf(a)), Caption(menu, ControlsPage.PadButtonName(a)).Text);
        }

        Press(menu, ControlsPage.PadButtonName(GameAction.Rocket));
        Assert.Equal((GameAction.Rocket, true), layer.Capturing);
        Assert.Equal(ControlsPage.Waiting, Caption(menu, ControlsPage.PadButtonName(GameAction.Rocket)).Text);
        // The host takes the next button; the page shows it and the clash it makes.
        layer.Current.SetPad(GameAction.Rocket, PadButton.North);
        // Ends the capture that the press on the pad button began; the binding written just before
        // stays, and the next step lets the page redraw it.
        layer.CancelRebind();
        menu.Step();
        Assert.Equal("Y", Caption(menu, ControlsPage.PadButtonName(GameAction.Rocket)).Text);
        // Pause takes no part in the clash, so its caption gives the normal colour. Rocket and
        // GunStyle now both sit on North, and both must differ from it.
        var plain = Caption(menu, ControlsPage.PadButtonName(GameAction.Pause)).Color;
        Assert.NotEqual(plain, Caption(menu, ControlsPage.PadButtonName(GameAction.Rocket)).Color);
        Assert.NotEqual(plain, Caption(menu, ControlsPage.PadButtonName(GameAction.GunStyle)).Color);

        Press(menu, ControlsPage.ResetButtonName);
        // The written form covers all bindings at once, so the reset is checked beyond the one
        // button that was changed.
        Assert.Equal(Defaults().Write(), layer.Current.Write());
        Assert.Equal("X", Caption(menu, ControlsPage.PadButtonName(GameAction.Rocket)).Text);
        Assert.Equal(plain, Caption(menu, ControlsPage.PadButtonName(GameAction.Rocket)).Color);

        // Back leaves the page for the settings it came from.
        menu.World.Input.PressBack();
        menu.Step();
        Assert.False(page.Owner.ActiveSelf);
        Assert.NotNull(menu.World.Find("panel_Setting"));
    }
}
