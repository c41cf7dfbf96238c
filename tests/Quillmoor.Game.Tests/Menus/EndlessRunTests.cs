using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>
/// The endless run as a player lives it: started from the menu, left from the pause panel, the game
/// closed and opened again, and the run taken up where it was saved; and its end, which is a win.
/// </summary>
public sealed class EndlessRunTests
{
    private static void Press(World world, Button button)
    {
        Assert.True(button.IsActive, $"{button.Owner.Name} is not shown");
        world.Ui.UpdateLayout();
        var at = button.Rect.Centre;
        world.Input.SetPointer(true, at);
        world.Step();
        world.Input.SetPointer(false, at);
        world.Step();
    }

    private static void StepInto(World world, string scene)
    {
        for (var i = 0; i < 600 && world.CurrentScene.Name != scene; i++) world.Step();
        Assert.Equal(scene, world.CurrentScene.Name);
        world.Step();
    }

    private static World Open(IKeyValueStore store, int seed)
    {
        var world = GameSetup.CreateWorld(new RecordingServices(new MemoryLog(), store).Services, seed);
        world.Scenes.LoadNow(SceneNames.Main);
        world.Step();
        return world;
    }

    private static Main MenuOf(World world) => world.FindObjectOf<Main>()!;

    private static LevelManager Waves(World world) => world.Find(ObjectNames.LevelManager)!.GetComponent<LevelManager>()!;

    private static PlayScenes Controls(World world) => world.Find(HudBuilder.CanvasName)!.GetComponent<PlayScenes>()!;

    /// <summary>The run's state in the checkpoint's order: score, time, wave, power, lives, rockets, gun style.</summary>
    private static int[] Checkpoint(SavedState s) =>
    [
        s.GetInt(SavedState.SaveScore), s.GetInt(SavedState.SaveTime), s.GetInt(SavedState.SaveWave), s.GetInt(SavedState.SavePower),
        s.GetInt(SavedState.SaveHealth), s.GetInt(SavedState.SaveRocket), s.GetInt(SavedState.SaveStype),
    ];

    private static int[] Live(World world)
    {
        var gm = GameManagerBehavior.Find(world)!;
        return [gm.score, gm.time, gm.wave, gm.power, gm.healthPlayerEndless, SavedState.Of(world).GetInt(SavedState.Rocket), Player.Of(world)!.numberStypeLast];
    }

    [Fact]
    public void A_run_left_from_the_pause_panel_and_the_game_closed_resumes_from_the_menu_at_its_saved_wave_with_all_it_had()
    {
        var store = new MemoryStore();
        var first = Open(store, seed: 5);
        var saved = SavedState.Of(first);
        saved.SetInt(SavedState.TotalLevelDone, 3);

        Press(first, MenuOf(first).btn_StartEndLess);
        StepInto(first, SceneNames.Endless);

        // The autopilot clears three waves; in the pause after the third the player switches the
        // gun, so the run saved as the fourth wave begins carries a style of its own.
        var bot = new BotSession(first, maxSeconds: 300);
        var waves = Waves(first);
        while (!bot.IsOver && !(waves.level_current == 2 && waves.count == 1)) bot.Step();
        while (Player.Of(first)!.numberStypeLast == 0)
        {
            first.Input.SetKey(Key.G, true);
            first.Step();
            first.Input.SetKey(Key.G, false);
            first.Step();
        }
        while (!bot.IsOver && waves.level_current < 3) bot.Step();
        Assert.False(bot.IsOver, $"the autopilot's run ended at wave {GameManagerBehavior.Find(first)!.Wave}");
        var atBoundary = Live(first);
        Assert.Equal(atBoundary, Checkpoint(saved));
        var pace = first.FindObjectOf<RandomBulletEnemy>()!.timeSpawnBullet;
        Assert.Equal(3, atBoundary[2]);
        Assert.True(atBoundary[0] > 0 && atBoundary[6] != 0);

        // A little more play, then home from the pause panel, and the game closed from the menu.
        for (var i = 0; i < 120 && !bot.IsOver; i++) bot.Step();
        var controls = Controls(first);
        Press(first, controls.btn_Pause!);
        Press(first, controls.panel_Pause!.GetComponent<PauseInGame>()!.btn_Home!);
        StepInto(first, SceneNames.Main);
        Press(first, MenuOf(first).btn_Exit);
        Press(first, MenuOf(first).panel_Exit.GetComponent<Exit>()!.btn_Yes);
        Assert.Equal(atBoundary, Checkpoint(saved));

        // A new game on the same store: endless offers to go on, and going on plays the saved run.
        var second = Open(store, seed: 6);
        Press(second, MenuOf(second).btn_StartEndLess);
        var prompt = MenuOf(second).panel_BeforeEndLess;
        Assert.True(prompt.ActiveSelf);
        Assert.Equal(SceneNames.Main, second.CurrentScene.Name);
        Press(second, prompt.GetComponent<BeforeEndLess>()!.btn_Yes);
        StepInto(second, SceneNames.Endless);

        var gm = GameManagerBehavior.Find(second)!;
        var ship = Player.Of(second)!;
        var resumed = Live(second);
        // The clock has ticked on since the first frame.
        Assert.InRange(resumed[1] - atBoundary[1], 0, 1);
        resumed[1] = atBoundary[1];
        Assert.Equal(atBoundary, resumed);
        Assert.Equal(3, Waves(second).level_current);
        Assert.Equal(atBoundary[3], ship.valuegun);
        Assert.Equal("X " + (atBoundary[4] + 1), gm.text_heart!.Text);
        Assert.Equal("X " + atBoundary[5], gm.text_rocket!.Text);
        Assert.Equal("分数 : " + atBoundary[0], gm.scoreIngame!.Text);
        Assert.Equal("波 : 4", gm.currentWaveEndLessInscenes!.Text);
        // Three cleared waves made the eggs come faster, and they still do.
        Assert.Equal(pace, second.FindObjectOf<RandomBulletEnemy>()!.timeSpawnBullet);
        Assert.True(pace < CampaignLevels.All[GameManagerBehavior.EndlessLevel].Fire.TimeSpawnBullet);

        var fourth = Waves(second).Level[3]!;
        Assert.False(fourth.ActiveSelf);
        for (var i = 0; i < 200 && !fourth.ActiveSelf; i++) second.Step();
        Assert.True(fourth.ActiveSelf);
        Assert.False(Waves(second).Level[0]!.ActiveSelf);
    }

    [Theory]
    // saved wave; whether the final-wave notice shows
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(59, true)]
    public void A_resumed_run_goes_on_at_its_saved_wave_even_the_first_or_the_last(int wave, bool finalNotice)
    {
        var level = LevelFixture.Endless(s =>
        {
            s.SetInt(SavedState.SaveScore, 500);
            s.SetInt(SavedState.SaveWave, wave);
        });
        level.Step();
        var gm = level.Manager;
        Assert.Equal(wave, gm.Wave);
        Assert.Equal(finalNotice, gm.finalwave!.Owner.ActiveSelf);
        level.Advance(3.2f);
        Assert.False(gm.gameOver);
        Assert.False(gm.panel_Victory!.ActiveSelf);
        Assert.True(Waves(level.World).Level[wave]!.ActiveSelf);
    }

    [Fact]
    public void Clearing_the_last_endless_wave_wins_the_run_and_forgets_its_checkpoint()
    {
        var level = LevelFixture.Endless(s =>
        {
            s.SetInt(SavedState.SaveScore, 90000);
            s.SetInt(SavedState.SaveWave, 59);
            s.SetInt(SavedState.SavePower, 12);
            s.SetInt(SavedState.SaveHealth, 2);
        });
        level.Step();
        var gm = level.Manager;
        var world = level.World;
        var manager = Waves(world);
        Assert.Equal(manager.Level.Length - 1, gm.Wave);

        // The last wave is a boss with its escort; everything it sends is shot down at once.
        var shot = new List<SceneObject>();
        for (var i = 0; i < 60 * 30 && !gm.gameOver; i++)
        {
            level.Step();
            if (!manager.spawnedAll) continue;
            world.FindAllWithTag(Tags.Enemy, shot);
            foreach (var o in shot) EnemyHits.HitChicken(world, o.GetComponent<MoveEnemy>()!, 1000);
            world.FindAllWithTag(Tags.Boss, shot);
            foreach (var o in shot) EnemyHits.HitBoss(world, o.GetComponent<MoveEnemy>()!, 100000, null);
        }
        Assert.True(gm.gameOver);
        Assert.Equal(BotOutcome.Victory, BotRun.OutcomeOf(world));
        level.Advance(0.6f);
        Assert.True(gm.panel_Victory!.ActiveSelf);
        Assert.False(gm.panel_Defeat!.ActiveSelf);
        Assert.Equal(manager.Level.Length, level.Saved.GetInt(SavedState.EndLessHighScore));
        Assert.False(EndlessCheckpoint.HasSavedRun(level.Saved));
        Assert.Equal([0, 0, 0, 1, 3, 0, 0], Checkpoint(level.Saved));
    }
}
