using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>
/// Presses faster than the screens open and close, through the input layer as a hasty player
/// makes them: a button that leaves the screen hands over once, reports once and charges once,
/// however often it is hit before the next scene is up.
/// </summary>
public sealed class FastPressTests
{
    public enum Way
    {
        /// <summary>Two clicks between two steps.</summary>
        TwiceInOneStep,
        /// <summary>A click, then another one step later.</summary>
        OnConsecutiveSteps,
        /// <summary>Enter on the focused button and a click let go in the same step.</summary>
        EnterAndClickTogether,
        /// <summary>A click, then clicks at the same place every step through the loading scene into the next one.</summary>
        ThroughTheSceneChange,
    }

    public enum Leaving { MapStart, VictoryNext, DefeatBack, ReplayStart, PauseRestart }

    public static TheoryData<Leaving, Way> Cases()
    {
        var data = new TheoryData<Leaving, Way>();
        foreach (var leaving in Enum.GetValues<Leaving>())
            foreach (var way in Enum.GetValues<Way>())
                data.Add(leaving, way);
        return data;
    }

    /// <summary>The screen with the button that leaves it, its handler's report, and where it leads.</summary>
    private static (LevelFixture F, Button Button, string Report, string Target, BeforePlay? Shop) Screen(Leaving leaving)
    {
        var campaign = SceneNames.Level(1);
        if (leaving == Leaving.MapStart)
        {
            var f = new LevelFixture(SceneNames.MapLevel, s => s.SetInt(SavedState.Gold, 10_000));
            f.Step();
            var map = f.World.FindObjectOf<SelectLevel>()!;
            Press(f, map.btn_Level[0]);
            var shop = f.World.FindObjectOf<BeforePlay>()!;
            // A boost bought on the way: the start pays for it once.
            Press(f, shop.btn_Heath!);
            Assert.Equal(2_000, shop.gold);
            return (f, shop.btn_Start!, "OnClick_StartBeforePlay", campaign, shop);
        }

        var level = LevelFixture.Campaign(1, s => s.SetInt(SavedState.Gold, 10_000));
        level.Step();
        var gm = level.Manager;
        if (leaving == Leaving.PauseRestart)
        {
            var play = level.World.Find(HudBuilder.CanvasName)!.GetComponent<PlayScenes>()!;
            Press(level, play.btn_Pause!);
            Press(level, play.panel_Pause!.GetComponent<PauseInGame>()!.btn_Shopping!);
            var pauseShop = play.panel_shopping!.GetComponent<BeforePlay>()!;
            Press(level, pauseShop.btn_Heath!);
            return (level, pauseShop.btn_Start!, "OnClick_StartInGame", campaign, pauseShop);
        }

        gm.Score = 700;
        if (leaving == Leaving.VictoryNext) gm.Victory();
        else gm.Defeat();
        level.Advance(0.6f);
        level.Step(400);
        if (leaving == Leaving.VictoryNext)
            return (level, gm.panel_Victory!.GetComponent<Victory>()!.btn_Next!, "OnClick_Next", SceneNames.MapLevel, null);
        var defeat = gm.panel_Defeat!.GetComponent<Defeat>()!;
        if (leaving == Leaving.DefeatBack)
            return (level, defeat.btn_Back!, "GameOverOnClick_Back", SceneNames.MapLevel, null);
        Press(level, defeat.btn_Replay!);
        var replayShop = defeat.panel_BeforePlay!.GetComponent<BeforePlay>()!;
        Press(level, replayShop.btn_Heath!);
        return (level, replayShop.btn_Start!, "OnClick_StartInGame", campaign, replayShop);
    }

    private static void Press(LevelFixture f, Button button)
    {
        f.World.Ui.UpdateLayout();
        Assert.True(button.IsActive, button.Owner.Name + " is not shown");
        var at = button.Rect.Centre;
        f.World.Input.SetPointer(true, at);
        f.Step();
        f.World.Input.SetPointer(false, at);
        f.Step();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_button_that_leaves_the_screen_hands_over_reports_and_charges_once_however_fast_it_is_hit(Leaving leaving, Way way)
    {
        var (f, button, report, target, shop) = Screen(leaving);
        var world = f.World;
        var input = world.Input;
        var goldBefore = f.Saved.GetInt(SavedState.Gold);
        var owed = shop != null ? shop.gold : goldBefore;
        var reportsBefore = f.Fakes.Host.Invoked.Count(t => t.EndsWith(report, StringComparison.Ordinal));
        var adsBefore = f.Ads.InterstitialsShown;
        var scenes = new List<string> { world.CurrentScene.Name };
        void Step()
        {
            world.Step();
            if (scenes[^1] != world.CurrentScene.Name) scenes.Add(world.CurrentScene.Name);
        }

        world.Ui.UpdateLayout();
        var at = button.Rect.Centre;
        switch (way)
        {
            case Way.TwiceInOneStep:
                input.SetPointer(true, at);
                input.SetPointer(false, at);
                input.SetPointer(true, at);
                input.SetPointer(false, at);
                break;
            case Way.OnConsecutiveSteps:
                input.SetPointer(true, at);
                Step();
                input.SetPointer(false, at);
                Step();
                input.SetPointer(true, at);
                Step();
                input.SetPointer(false, at);
                break;
            case Way.EnterAndClickTogether:
                Assert.True(world.Ui.SetFocus(button));
                input.SetPointer(true, at);
                Step();
                input.SetKey(Key.Enter, true);
                input.SetPointer(false, at);
                Step();
                input.SetKey(Key.Enter, false);
                break;
            case Way.ThroughTheSceneChange:
                for (var i = 0; i < 40; i++)
                {
                    input.SetPointer(true, at);
                    Step();
                    input.SetPointer(false, at);
                    Step();
                    if (scenes.Contains(SceneNames.Loading) && world.CurrentScene.Name == target) break;
                }
                break;
        }
        for (var i = 0; i < 60; i++) Step();

        // One way through the loading scene, into the scene the button leads to.
        Assert.Equal(target, world.CurrentScene.Name);
        Assert.Equal(1, scenes.Count(s => s == SceneNames.Loading));
        Assert.Equal(1, f.Fakes.Host.Invoked.Count(t => t.EndsWith(report, StringComparison.Ordinal)) - reportsBefore);
        Assert.True(f.Ads.InterstitialsShown - adsBefore <= 1, $"{f.Ads.InterstitialsShown - adsBefore} interstitials for one start");
        // A start pays what its shop owes once; leaving otherwise pays nothing.
        Assert.Equal(owed, f.Saved.GetInt(SavedState.Gold));
        if (shop != null) Assert.Equal(goldBefore, owed + BeforePlay.ShieldBoost.Price);
    }
}
