using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The main menu's buttons into the levels.</summary>
public sealed class MainMenuTests
{
    private const string MenuWithEndless = "MainWithEndless";

    private static Button EndlessButton(LevelFixture menu) =>
        menu.World.Find(MainScene.EndlessButtonName)!.GetComponent<Button>()!;

    private static List<Label> Labels(Button button)
    {
        var labels = new List<Label>();
        button.Owner.GetComponentsInChildren(labels);
        return labels;
    }

    private static void Click(LevelFixture menu, Button button)
    {
        var at = button.Rect.Centre;
        menu.World.Input.SetPointer(true, at);
        menu.Step();
        menu.World.Input.SetPointer(false, at);
        menu.Step(2);
    }

    [Fact]
    public void Endless_waits_greyed_and_coming_soon_while_the_endless_level_has_no_waves()
    {
        var menu = new LevelFixture(SceneNames.Main);
        menu.Step();
        var endless = EndlessButton(menu);

        Assert.False(endless.Interactable);
        Assert.NotEqual(endless.Tint, endless.CurrentTint);
        Assert.Contains(Labels(endless), l => l.Text == "coming soon" && l.IsActive);

        Click(menu, endless);
        Assert.Equal(SceneNames.Main, menu.World.CurrentScene.Name);

        // Play still leads into level 1.
        Click(menu, menu.World.Find("btn_Start")!.GetComponent<Button>()!);
        Assert.Equal(SceneNames.Level(1), menu.World.CurrentScene.Name);
    }

    [Fact]
    public void Once_the_endless_level_has_waves_its_button_plays_it()
    {
        var menu = new LevelFixture(SceneNames.Main);
        menu.World.Scenes.Register(MenuWithEndless, w => MainScene.Build(w, GameAudio.Silent, endlessReady: true));
        menu.World.Scenes.LoadNow(MenuWithEndless);
        menu.Step();
        var endless = EndlessButton(menu);

        Assert.True(endless.Interactable);
        Assert.DoesNotContain(Labels(endless), l => l.Text == "coming soon");

        Click(menu, endless);
        Assert.Equal(SceneNames.Endless, menu.World.CurrentScene.Name);
    }
}
