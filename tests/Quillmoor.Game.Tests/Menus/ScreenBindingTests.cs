/*
 * Builds the game's screens headless and checks that the names the code binds to exist, then that
 * menus and notices answer the keyboard. The binding tests use reflection to list the public
 * fields that hold scene objects or widgets, build the screen's description with one of those
 * names removed by Without, and expect UiBinder to throw an error naming it. A field added to a
 * bound class therefore becomes a new test case by itself. The keyboard tests drive real scenes
 * through Tap and follow the focus.
 */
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
    /// <summary>The game manager's fields that point at HUD widgets (the result panels are handed to it by their builder).</summary>
    private static IEnumerable<FieldInfo> HudFields(bool withPanels = false) =>
        typeof(GameManagerBehavior).GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(SceneObject) || typeof(Widget).IsAssignableFrom(f.FieldType))
            .Where(f => withPanels || f.Name is not ("panel_Victory" or "panel_Defeat"));

    /// <summary>
    /// One case per HUD field. The two result panels are left out because the HUD description does
    /// not supply them.
    /// </summary>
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

        // A name that fails to bind may only be logged, so the log is searched as well as the
        // scene name.
        Assert.DoesNotContain(fixture.Log.Lines, l => l.Level >= LogLevel.Error);
        Assert.Equal(scene, fixture.World.CurrentScene.Name);
        if (scene.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal))
        {
            var gm = fixture.Manager;
            foreach (var f in HudFields(withPanels: true)) Assert.True(f.GetValue(gm) != null, $"{f.Name} is not bound");
            // The result panels and the shop take the back key themselves.
            var shop = gm.panel_Victory!.GetComponent<Game.Screens.Victory>()!.panel_BeforePlay!;
            // Without a handler on each of these panels, the back key would not be dealt with by
            // the notice or shop that is open.
            foreach (var panel in new[] { gm.panel_Victory!, gm.panel_Defeat!, shop })
                Assert.NotNull(panel.GetComponent<Panel>()!.BackHandler);
        }
        else
        {
            var buttons = new List<Button>();
            fixture.World.FindAllOf(buttons);
            Assert.NotEmpty(buttons);
            // Catches a button that is drawn but was never wired to an action.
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
        var hud = UiBuilder.Build(world, canvas, Without(HudBuilder.Hud(), missing));
        // Both result panels are filled in beforehand, so the removed name is the only thing the
        // binder can miss.
        var gm = world.CreateObject("GameManager").Add(new GameManagerBehavior { panel_Victory = canvas, panel_Defeat = canvas });

        var e = Assert.Throws<UiBindException>(() => UiBinder.Bind(gm, hud, new BindOptions { WireByName = false }));
        Assert.Contains($"'{missing}'", e.Message);
    }

    /// <summary>Each result panel's behaviour with the panel it binds to, and the fields it gets by name.</summary>
    public static TheoryData<string, string> ResultPanelFields()
    {
        var data = new TheoryData<string, string>();
        // Defeat and BeforePlay are listed once per layout, since each layout has its own
        // description and could lack a name the others have. Fields marked optional are skipped,
        // as are the two that Make fills in itself.
        foreach (var (panel, type) in new[] { ("victory", typeof(Game.Screens.Victory)), ("defeat", typeof(Game.Screens.Defeat)), ("defeat40", typeof(Game.Screens.Defeat)), ("shop", typeof(Game.Screens.BeforePlay)), ("shop-pause", typeof(Game.Screens.BeforePlay)), ("shop-map", typeof(Game.Screens.BeforePlay)) })
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if ((f.FieldType == typeof(SceneObject) || typeof(Widget).IsAssignableFrom(f.FieldType))
                    && f.Name is not ("panel_BeforePlay" or "Player_Ingame") && !f.IsDefined(typeof(UiOptionalAttribute), false))
                    data.Add(panel, f.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ResultPanelFields))]
    public void A_result_panel_without_one_of_its_names_is_a_loud_error_naming_it(string panel, string missing)
    {
        var world = RecordingServices.World();
        var canvas = world.CreateObject("HUD");
        canvas.Add(new Canvas());
        var node = panel switch
        {
            "victory" => ResultScreens.VictoryNode(),
            "defeat" => ResultScreens.DefeatNode(endless: false),
            "defeat40" => ResultScreens.DefeatNode(endless: true),
            "shop-pause" => ShopBuilder.Node(ShopSetting.Pause),
            "shop-map" => ShopBuilder.Node(ShopSetting.Map),
            _ => ResultScreens.ShopNode(),
        };
        var complete = UiBuilder.Build(world, canvas, node);
        // A leaf of that name is dropped, while a container is renamed to name_renamed and keeps
        // its children. That way only one name goes missing, not all those inside it.
        var built = UiBuilder.Build(world, canvas, Without(node, missing));
        Component Make() => panel switch
        {
            "victory" => canvas.Add(new Game.Screens.Victory { panel_BeforePlay = canvas }),
            "shop" or "shop-pause" or "shop-map" => canvas.Add(new Game.Screens.BeforePlay()),
            _ => canvas.Add(new Game.Screens.Defeat { panel_BeforePlay = canvas, Player_Ingame = canvas }),
        };
        var options = new BindOptions { WireByName = false };

        // The complete panel is bound first and must succeed. This shows that the error below
        // comes from the removed name and not from some other gap. Make adds a new component each
        // time, so no field filled here carries over to the second bind.
        var whole = Make();
        UiBinder.Bind(whole, whole.GetType(), [complete], options);
        var short_ = Make();
        var e = Assert.Throws<UiBindException>(() => UiBinder.Bind(short_, short_.GetType(), [built], options));
        Assert.Contains($"'{missing}'", e.Message);
    }

    /// <summary>A copy of a description with the element of that name left out (a root of that name is renamed).</summary>
    private static UiNode Without(UiNode node, string name) =>
        (node.Name == name ? node with { Name = name + "_renamed" } : node) with
        {
            // A container of that name is renamed rather than dropped, so what it holds stays.
            Children = node.Children.Where(c => c.Name != name || c.Children.Count > 0).Select(c => Without(c, name)).ToArray(),
        };

    [Fact]
    public void The_main_menu_works_from_the_keyboard_alone()
    {
        var menu = new LevelFixture(SceneNames.Main);
        menu.Step();
        Tap(menu, Key.Tab);
        Assert.Equal("btn_Start", menu.World.Ui.Focused?.Owner.Name);
        // The arrows follow the order of the buttons on the screen: two steps down reach the
        // leaderboard, and two steps up return to the start.
        Tap(menu, Key.Down);
        Assert.Equal("btn_StartEndLess", menu.World.Ui.Focused?.Owner.Name);
        Tap(menu, Key.Down);
        Assert.Equal("btn_LeaderBoard", menu.World.Ui.Focused?.Owner.Name);
        Tap(menu, Key.Up);
        Tap(menu, Key.Up);
        Assert.Equal("btn_Start", menu.World.Ui.Focused?.Owner.Name);

        Tap(menu, Key.Enter);
        menu.Step();
        // Enter has the same effect as a click on the button: the level map is stored as the
        // target and the loading scene takes over.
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
        // None of the five keys may give a HUD button the focus, or Space and Enter would press it
        // during play.
        Assert.Null(endless.World.Ui.Focused);
        Assert.Equal(SceneNames.Endless, endless.World.CurrentScene.Name);

        var level = LevelFixture.Campaign();
        level.Step();

        level.Manager.Defeat();
        // Lets the delay before the defeat notice pass, so that the panel is open when the keys
        // arrive.
        level.Advance(1f);
        // The open panel is modal: the arrows now move the focus onto its buttons, and Space presses one.
        var defeat = level.Manager.panel_Defeat!.GetComponent<Game.Screens.Defeat>()!;
        Assert.Equal(1, defeat.countUnHideBtn);
        Tap(level, Key.Down);
        var focused = level.World.Ui.Focused?.Owner;
        // Which of the two buttons takes the focus first is left open; it only has to be one of
        // the panel's own.
        Assert.True(focused == defeat.btn_Replay!.Owner || focused == defeat.btn_Back!.Owner, $"the focus is on '{focused?.Name}'");
        Tap(level, Key.Space);
        level.Step();
        // The two buttons lead to different places, so either result will do: the panel has
        // closed, or the level is no longer the current scene. Only an open panel in an unchanged
        // level fails.
        Assert.False(defeat.panel_Defeat!.ActiveSelf && level.World.CurrentScene.Name == SceneNames.Level(1), "the press did nothing");
    }

    /// <summary>
    /// Press and release take a step each, so a repeated key, such as Down twice in the menu test,
    /// is seen as two presses.
    /// </summary>
    private static void Tap(LevelFixture f, Key key)
    {
        f.World.Input.SetKey(key, true);
        f.Step();
        f.World.Input.SetKey(key, false);
        f.Step();
    }
}
