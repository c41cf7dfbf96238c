/*
 * Tests the two back behaviours in a small hand-made scene instead of a real menu. Screen
 * registers and loads that scene, letting each test attach the behaviour to its panel while the
 * scene is being built. A test then clicks or presses back, steps once and compares Outcome: the
 * current scene together with the saved scene name. A hand-off shows as the loading scene plus the
 * target name; otherwise both values are what they were at the start.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The two back behaviours: what they show and hide, the time scale, and the hand-off.</summary>
public sealed class BackNavigationTests
{
    /// <summary>
    /// A marker saved before the press. Finding it unchanged afterwards proves that no target scene
    /// name was written.
    /// </summary>
    private const string Before = "before";

    /// <summary>A scene with a screen, a panel over it, a hidden back-to-menu button and the behaviour under test on the panel.</summary>
    private sealed class Screen
    {
        public Screen(Action<World, SceneObject> addBehaviour)
        {
            Fixture = new LevelFixture(SceneNames.Main);
            Fixture.Saved.SetString(SavedState.ScenesName, Before);
            // The builder runs inside LoadNow, which is when the fields get their objects. The
            // behaviour is added last so that it can already find "Map" by name, and the step
            // afterwards lets it start before the test acts.
            Fixture.World.Scenes.Register("Back", w =>
            {
                Map = w.CreateObject("Map");
                Button = w.CreateObject("BackMain", active: false);
                Dialog = w.CreateObject("Notice", active: false);
                Panel = w.CreateObject("Panel");
                addBehaviour(w, Panel);
            });
            Fixture.World.Scenes.LoadNow("Back");
            Fixture.Step();
        }

        public LevelFixture Fixture { get; }
        public World World => Fixture.World;
        public SceneObject Map = null!, Panel = null!, Button = null!, Dialog = null!;

        /// <summary>Where the step after a press ends up, and what was handed over.</summary>
        public (string Scene, string HandedOver) Outcome() => (World.CurrentScene.Name, Fixture.Saved.GetString(SavedState.ScenesName));
    }

    [Theory]
    // leave, scene name: notice shown, hands off
    [InlineData(false, "", false, false)]
    [InlineData(true, "", true, false)]
    [InlineData(false, "Main", false, true)]
    [InlineData(true, "Map_Level", true, true)]
    public void EscapeEvent_shows_the_notice_when_leaving_and_hands_off_only_with_a_scene_name(bool leave, string sceneName, bool noticeShown, bool handsOff)
    {
        EscapeEvent back = null!;
        // The lambda runs during Screen's constructor, so back is set by the time the next line
        // uses it. The notice has to be attached afterwards, because s is not assigned until the
        // constructor returns.
        var s = new Screen((w, panel) => back = panel.Add(new EscapeEvent { sceneName = sceneName, leaveTheApplication = leave }));
        back.dialog_load = s.Dialog;

        back.OnClick();
        // Checked before the step, since a hand-off replaces the scene that the notice belongs to.
        Assert.Equal(noticeShown, s.Dialog.ActiveSelf);
        s.Fixture.Step();

        Assert.Equal(handsOff ? (SceneNames.Loading, sceneName) : ("Back", Before), s.Outcome());
    }

    public static TheoryData<bool, string, bool> BackCases() => new()
    {
        // leave the panel, scene name, a back-to-menu button set
        { false, "", true },       // only the time scale is set to 1
        { true, "", true },
        { true, "", false },
        { false, "Main", true },
        { true, "Map_Level", true },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void EscapeEventBack_on_the_back_key_runs_the_game_again_closes_its_panel_when_asked_and_hands_off_with_a_name(bool leave, string sceneName, bool withButton)
    {
        var s = new Screen((w, panel) => panel.Add(new EscapeEventBack
        {
            sceneName = sceneName,
            leaveTheApplication = leave,
            Map_GameObject = w.Find("Map"),
            Panel = panel,
            btn_BackMain = withButton ? w.CreateObject("BackMain2", active: false) : null,
        }));
        // The button is created inside the scene builder, so it is found again by name; null means
        // the case runs without one.
        var button = s.World.SceneRoots.FirstOrDefault(o => o.Name == "BackMain2");
        // Becoming active, it hid the screen underneath.
        Assert.False(s.Map.ActiveSelf);

        // Stopping time first makes the later value of 1 evidence that the behaviour set it. It
        // also shows that the back key is handled while the game is paused.
        s.World.TimeScale = 0f;
        s.World.Input.PressBack();
        s.Fixture.Step();

        Assert.Equal(1f, s.World.TimeScale);
        // After a hand-off the loading scene is current, so the panel, map and button are compared
        // only when the test scene is still there. Leaving swaps them: panel hidden, map and
        // button shown. Staying changes none of them.
        if (s.World.CurrentScene.Name == "Back")
        {
            Assert.Equal(!leave, s.Panel.ActiveSelf);
            Assert.Equal(leave, s.Map.ActiveSelf);
            if (button != null) Assert.Equal(leave, button.ActiveSelf);
        }
        Assert.Equal(sceneName.Length > 0 ? (SceneNames.Loading, sceneName) : ("Back", Before), s.Outcome());
    }

    [Fact]
    public void EscapeEventBack_leaves_the_key_to_a_modal_panel_that_takes_it_and_does_nothing_without_a_press()
    {
        var closed = 0;
        var s = new Screen((w, panel) =>
        {
            // The behaviour is fully set up to close and hand off, so the modal dialog is the only
            // thing that can stop it once back is pressed.
            panel.Add(new EscapeEventBack { sceneName = "Main", Map_GameObject = w.Find("Map"), Panel = panel, leaveTheApplication = true });
            var canvas = w.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var dialog = UiBuilder.Build(w, canvas, new PanelNode("Dialog") { Modal = true });
            dialog.Root.GetComponent<Panel>()!.BackHandler = () => closed++;
        });

        // Three steps without a press must change nothing, which rules out the behaviour acting
        // merely because frames pass.
        s.Fixture.Step(3);
        Assert.Equal(("Back", Before), s.Outcome());

        s.World.Input.PressBack();
        s.Fixture.Step();
        // The dialog's handler ran once and the panel is still open, so one press reaches one
        // receiver and is not passed on.
        Assert.Equal(1, closed);
        Assert.True(s.Panel.ActiveSelf);
        Assert.Equal(("Back", Before), s.Outcome());
    }
}
