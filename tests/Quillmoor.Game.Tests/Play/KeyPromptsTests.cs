/*
 * Checks that the hints by the HUD buttons name the bound keys or pad buttons, and change with the
 * bindings and the device in use. The single test puts an ActionLayer with its own bindings on the
 * level's input, loads the level again, and takes a step after each change before it reads the
 * labels.
 */
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Play;

public sealed class KeyPromptsTests
{
    /// <summary>
    /// Key codes made up for this test; any other code reads as "?" through KeyName.
    /// </summary>
    private static readonly Dictionary<int, string> Names = new() { [1] = "P", [2] = "Esc", [3] = "R", [4] = "G", [5] = "F" };

    private static string Hint(LevelFixture level, string button) =>
        level.World.Find(button + "_key")!.GetComponent<Label>()!.Text;

    // The rocket button is shown in endless runs only: its hint is read through the prompts.
    private static (string, string, string) Hints(LevelFixture level) =>
        (Hint(level, HudBuilder.PauseButtonName), level.World.FindObjectOf<KeyPrompts>()!.rocket!.Text, Hint(level, HudBuilder.StyleButtonName));

    [Fact]
    public void The_hints_under_the_buttons_follow_the_bindings_and_the_device_last_used()
    {
        var b = new Bindings();
        b.SetKey(GameAction.Pause, 1);
        b.SetKey(GameAction.Back, 2);
        b.SetKey(GameAction.Rocket, 3);
        b.SetKey(GameAction.GunStyle, 4);
        b.SetPad(GameAction.Pause, PadButton.Start);
        b.SetPad(GameAction.Rocket, PadButton.West);
        b.SetPad(GameAction.GunStyle, PadButton.North);
        var layer = new ActionLayer(b) { KeyName = k => Names.GetValueOrDefault(k, "?") };
        var level = LevelFixture.Campaign(1);
        level.World.Input.Controls = layer;
        // Loaded again so that the scene is built with the new layer already in place.
        level.World.Scenes.LoadNow(SceneNames.Level(1));
        level.Step();
        // The default keys read as they always did.
        Assert.Equal(("P / Esc", "R / Space", "G"), Hints(level));

        level.World.Input.SetPadInUse(true);
        level.Step();
        Assert.Equal(("Start", "X", "Y"), Hints(level));

        level.World.Input.SetPadInUse(false);
        // Rebinding replaces only R in the hint; Space, which the test never binds, stays beside
        // it.
        layer.Current.SetKey(GameAction.Rocket, 5);
        level.Step();
        Assert.Equal(("P / Esc", "F / Space", "G"), Hints(level));
    }
}
