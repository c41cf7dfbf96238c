/*
 * Plays level 1 to a victory or a defeat and checks that the notice shown leads back to the main
 * menu. Ended brings the level to the point where its notice is visible, and Give sends one of the
 * three inputs and steps the world. The second test covers the times when the same inputs must do
 * nothing: during play, during the delay before the notice, and while Enter is still held from
 * earlier.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The victory and defeat notices of a level lead back to the main menu.</summary>
public sealed class ResultReturnTests
{
    public enum Way { Back, Enter, Click }

    /// <summary>
    /// Pairs both endings with each way of answering: 2 times 3, so six cases.
    /// </summary>
    public static TheoryData<bool, Way> Endings()
    {
        var data = new TheoryData<bool, Way>();
        foreach (var won in new[] { true, false })
            foreach (var way in Enum.GetValues<Way>())
                data.Add(won, way);
        return data;
    }

    private static readonly Vector2 PanelCentre = new(Camera.CanvasWidth / 2f, Camera.CanvasHeight / 2f);

    /// <summary>Level 1 played to its end: every wave cleared, or the ship lost.</summary>
    private static LevelFixture Ended(bool won)
    {
        var level = LevelFixture.Campaign();
        level.Step();
        var gm = level.Manager;
        // Reaching MaxWave is enough to count as won; no wave has to be fought.
        if (won) gm.Wave = gm.MaxWave;
        else gm.Defeat();
        // The notice appears after a delay, and one second is long enough to outlast it.
        level.Advance(1f);
        Assert.True((won ? gm.panel_Victory : gm.panel_Defeat)!.ActiveSelf);
        return level;
    }

    private static void Give(LevelFixture level, Way way)
    {
        var input = level.World.Input;
        switch (way)
        {
            case Way.Back: input.PressBack(); break;
            // Enter is left held down when Give returns. A caller that wants a second press must
            // release the key and step first.
            case Way.Enter: input.SetKey(Key.Enter, true); break;
            default:
                input.SetPointer(true, PanelCentre);
                level.Step();
                input.SetPointer(false, PanelCentre);
                break;
        }
        level.Step(2);
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_back_key_enter_or_a_click_on_the_shown_notice_returns_to_the_main_menu(bool won, Way way)
    {
        var level = Ended(won);
        var gm = level.Manager;
        var panel = won ? gm.panel_Victory! : gm.panel_Defeat!;
        var hint = level.World.Find(panel.Name + "_hint")!.GetComponent<Label>()!;
        Assert.True(hint.IsActive);
        Assert.Equal("Press Enter or click to return to the menu", hint.Text);
        // The notice covers the middle of the field: a press there reaches it, not the field.
        var hit = level.World.Ui.HitTest(PanelCentre)!.Owner;
        Assert.True(hit == panel || hit.IsDescendantOf(panel), $"the press reaches '{hit.Name}'");

        Give(level, way);

        Assert.Equal(SceneNames.Main, level.World.CurrentScene.Name);
    }

    [Fact]
    public void Nothing_returns_before_the_notice_is_shown_nor_a_key_held_from_before()
    {
        var level = LevelFixture.Campaign();
        level.Step();
        foreach (var way in Enum.GetValues<Way>())
        {
            Give(level, way);
            // Still in the level after each input. The Enter pressed in this loop stays down,
            // which is why it is released before the defeat below.
            Assert.Equal(SceneNames.Level(1), level.World.CurrentScene.Name);
        }

        // Lost, but the notice is still waiting out its delay.
        level.World.Input.SetKey(Key.Enter, false);
        level.Step();
        level.Manager.Defeat();
        Give(level, Way.Enter);
        Give(level, Way.Back);
        Assert.False(level.Manager.panel_Defeat!.ActiveSelf);
        Assert.Equal(SceneNames.Level(1), level.World.CurrentScene.Name);

        // Enter is still held when the notice appears: that is no press.
        level.Advance(1f);
        Assert.True(level.Manager.panel_Defeat.ActiveSelf);
        Assert.Equal(SceneNames.Level(1), level.World.CurrentScene.Name);

        // The release needs a step of its own, so that the next Enter is seen as a new press.
        level.World.Input.SetKey(Key.Enter, false);
        level.Step();
        Give(level, Way.Enter);
        Assert.Equal(SceneNames.Main, level.World.CurrentScene.Name);
    }
}
