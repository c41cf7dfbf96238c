using Quillmoor.TestSupport;
using System.Reflection;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>Every screen built headless and bound by name; the keys each screen answers to.</summary>
public sealed class ScreenBindingTests
{
    /// <summary>The game manager's fields that point at HUD widgets.</summary>
    private static IEnumerable<FieldInfo> HudFields() =>
        typeof(GameManagerBehavior).GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(SceneObject) || typeof(Widget).IsAssignableFrom(f.FieldType));

    public static TheoryData<string> HudFieldNames()
    {
        var data = new TheoryData<string>();
        foreach (var f in HudFields()) data.Add(f.Name);
        return data;
    }

    [Theory]
    [InlineData(SceneNames.Main)]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData(SceneNames.Endless)]
    [InlineData(SandboxScene.Name)]
    public void Every_screen_builds_and_binds_without_a_missing_name(string scene)
    {
        var fixture = new LevelFixture(scene);
        fixture.Step(2);

        Assert.DoesNotContain(fixture.Log.Lines, l => l.Level >= LogLevel.Error);
        Assert.Equal(scene, fixture.World.CurrentScene.Name);
        if (scene.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal))
        {
            var gm = fixture.Manager;
            foreach (var f in HudFields()) Assert.True(f.GetValue(gm) != null, $"{f.Name} is not bound");
            // The result notices take the back key themselves.
            foreach (var notice in new[] { gm.panel_Victory!, gm.panel_Defeat! })
                Assert.NotNull(notice.GetComponent<Panel>()!.BackHandler);
        }
        else
        {
            var buttons = new List<Button>();
            fixture.World.FindAllOf(buttons);
            Assert.NotEmpty(buttons);
            Assert.All(buttons, b => Assert.True(b.ListenerCount > 0, $"button '{b.Owner.Name}' does nothing"));
        }
    }

    [Theory]
    [MemberData(nameof(HudFieldNames))]
    public void A_hud_without_one_of_the_managers_names_is_a_loud_error_naming_it(string missing)
    {
        var world = RecordingServices.World();
        var canvas = world.CreateObject("HUD");
        canvas.Add(new Canvas());
        var panels = new[]
        {
            UiBuilder.Build(world, canvas, Without(HudBuilder.Hud(), missing)),
            UiBuilder.Build(world, canvas, Without(HudBuilder.NoticeNode("panel_Victory", "VICTORY", Rgba.White), missing)),
            UiBuilder.Build(world, canvas, Without(HudBuilder.NoticeNode("panel_Defeat", "DEFEAT", Rgba.White), missing)),
        };
        var gm = world.CreateObject("GameManager").Add(new GameManagerBehavior());

        var e = Assert.Throws<UiBindException>(() => UiBinder.Bind(gm, panels, new BindOptions { WireByName = false }));
        Assert.Contains($"'{missing}'", e.Message);
    }

    /// <summary>A copy of a description with the element of that name left out (a root of that name is renamed).</summary>
    private static UiNode Without(UiNode node, string name) =>
        (node.Name == name ? node with { Name = name + "_renamed" } : node) with
        {
            Children = node.Children.Where(c => c.Name != name).Select(c => Without(c, name)).ToArray(),
        };

    [Fact]
    public void The_main_menu_works_from_the_keyboard_alone()
    {
        var menu = new LevelFixture(SceneNames.Main);
        menu.Step();
        Tap(menu, Key.Tab);
        Assert.Equal("btn_Start", menu.World.Ui.Focused?.Owner.Name);
        // The endless button below is greyed: the focus passes it for the round button under it.
        Tap(menu, Key.Down);
        Assert.Equal("btn_LeaderBoard", menu.World.Ui.Focused?.Owner.Name);
        Tap(menu, Key.Up);
        Assert.Equal("btn_Start", menu.World.Ui.Focused?.Owner.Name);

        Tap(menu, Key.Enter);
        menu.Step();
        Assert.Equal("Map_level", menu.Saved.GetString(Quillmoor.Game.Progress.SavedState.ScenesName));
        Assert.Equal(SceneNames.Loading, menu.World.CurrentScene.Name);
    }

    [Fact]
    public void In_a_level_the_arrows_and_space_are_the_ships_until_a_notice_opens()
    {
        // The endless HUD shows the rocket button, which the focus could otherwise reach.
        var endless = LevelFixture.Endless();
        endless.Step();
        Assert.True(endless.Manager.btn_rocket!.ActiveInHierarchy);
        foreach (var key in new[] { Key.Tab, Key.Up, Key.Right, Key.Space, Key.Enter }) Tap(endless, key);
        Assert.Null(endless.World.Ui.Focused);
        Assert.Equal(SceneNames.Endless, endless.World.CurrentScene.Name);

        var level = LevelFixture.Campaign();
        level.Step();

        level.Manager.Defeat();
        level.Advance(1f);
        // The open notice is modal: the arrows now move the focus onto it, and Space presses it.
        Tap(level, Key.Down);
        Assert.Equal(ResultReturn.ButtonName, level.World.Ui.Focused?.Owner.Name);
        Tap(level, Key.Space);
        level.Step();
        Assert.Equal(SceneNames.Main, level.World.CurrentScene.Name);
    }

    private static void Tap(LevelFixture f, Key key)
    {
        f.World.Input.SetKey(key, true);
        f.Step();
        f.World.Input.SetKey(key, false);
        f.Step();
    }
}
