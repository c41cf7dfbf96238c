using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>
/// The victory and defeat panels take the keys and the pointer over the field; the back key and
/// the buttons act only once the count-up has shown the buttons, and a key held from before
/// the panel opened is no press.
/// </summary>
public sealed class ResultPanelInputTests
{
    public enum Way { Back, Enter, Click }

    public static TheoryData<bool, Way> Endings()
    {
        var data = new TheoryData<bool, Way>();
        foreach (var won in new[] { true, false })
            foreach (var way in Enum.GetValues<Way>())
                data.Add(won, way);
        return data;
    }

    private static readonly Vector2 PanelCentre = new(Camera.CanvasWidth / 2f, Camera.CanvasHeight / 2f);

    private static LevelFixture Ended(bool won, int countFrames)
    {
        var level = LevelFixture.Campaign();
        level.Step();
        var gm = level.Manager;
        gm.Score = 1200;
        if (won) gm.Wave = gm.MaxWave;
        else gm.Defeat();
        level.Advance(0.6f);
        Assert.True((won ? gm.panel_Victory : gm.panel_Defeat)!.ActiveSelf);
        level.Step(countFrames);
        return level;
    }

    private static bool ButtonsShown(LevelFixture level, bool won) => won
        ? level.Manager.panel_Victory!.GetComponent<Game.Screens.Victory>()!.countUnhideBtn == 1
        : level.Manager.panel_Defeat!.GetComponent<Game.Screens.Defeat>()!.countUnHideBtn == 1;

    /// <summary>The back button of the open panel.</summary>
    private static Engine.Widgets.Button BackButton(LevelFixture level, bool won) => won
        ? level.Manager.panel_Victory!.GetComponent<Game.Screens.Victory>()!.btn_Back!
        : level.Manager.panel_Defeat!.GetComponent<Game.Screens.Defeat>()!.btn_Back!;

    private static void Give(LevelFixture level, Way way, Vector2 at)
    {
        var input = level.World.Input;
        switch (way)
        {
            case Way.Back: input.PressBack(); break;
            case Way.Enter: input.SetKey(Key.Enter, true); break;
            default:
                input.SetPointer(true, at);
                level.Step();
                input.SetPointer(false, at);
                break;
        }
        level.Step(2);
        input.SetKey(Key.Enter, false);
        level.Step();
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void Once_the_buttons_show_the_back_key_a_click_or_enter_on_back_leaves_for_the_level_map(bool won, Way way)
    {
        var level = Ended(won, 200);
        Assert.True(ButtonsShown(level, won));
        var panel = won ? level.Manager.panel_Victory! : level.Manager.panel_Defeat!;
        // The panel covers the middle of the field: a press there reaches it, not the field.
        var hit = level.World.Ui.HitTest(PanelCentre)!.Owner;
        Assert.True(hit == panel || hit.IsDescendantOf(panel), $"the press reaches '{hit.Name}'");

        var back = BackButton(level, won);
        if (way == Way.Enter) level.World.Ui.SetFocus(back);
        level.World.Ui.UpdateLayout();
        Give(level, way, back.Rect.Centre);

        Assert.Equal(SceneNames.MapLevel, level.Saved.GetString(SavedState.ScenesName));
        Assert.NotEqual(SceneNames.Level(1), level.World.CurrentScene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_leaves_before_the_panel_opens_or_while_it_counts_nor_a_key_held_from_before(bool won)
    {
        var level = LevelFixture.Campaign();
        level.Step();
        foreach (var way in Enum.GetValues<Way>())
        {
            Give(level, way, PanelCentre);
            Assert.Equal(SceneNames.Level(1), level.World.CurrentScene.Name);
            // The back key during play pauses it; play goes on from the pause panel.
            var play = level.World.Find(HudBuilder.CanvasName)!.GetComponent<Game.Play.PlayScenes>()!;
            Assert.Equal(way == Way.Back, play.panel_Pause!.ActiveSelf);
            if (way == Way.Back) play.panel_Pause.GetComponent<Game.Play.PauseInGame>()!.OnClick_Resume();
        }

        // Ended, but the panel is still waiting out its delay.
        var gm = level.Manager;
        gm.Score = 5000;
        if (won) gm.Victory();
        else gm.Defeat();
        level.World.Input.PressBack();
        level.Step();
        var panel = won ? gm.panel_Victory! : gm.panel_Defeat!;
        Assert.False(panel.ActiveSelf);

        // Enter is held as the panel opens; the back key and clicks come while it counts.
        level.World.Input.SetKey(Key.Enter, true);
        level.Advance(0.6f);
        Assert.True(panel.ActiveSelf);
        Assert.False(ButtonsShown(level, won));
        level.World.Input.PressBack();
        level.Step();
        Give(level, Way.Click, PanelCentre);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("", level.Saved.GetString(SavedState.ScenesName));

        // Counted up, with Enter still held on the focused back button: still no press.
        level.World.Input.SetKey(Key.Enter, true);
        level.Step(300);
        Assert.True(ButtonsShown(level, won));
        Assert.True(level.World.Ui.SetFocus(BackButton(level, won)));
        level.Step(3);
        Assert.Equal(SceneNames.Level(1), level.World.CurrentScene.Name);

        level.World.Input.SetKey(Key.Enter, false);
        level.Step();
        Give(level, Way.Enter, PanelCentre);
        Assert.Equal(SceneNames.MapLevel, level.Saved.GetString(SavedState.ScenesName));
    }
}
