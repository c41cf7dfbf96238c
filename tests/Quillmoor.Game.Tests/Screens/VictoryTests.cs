/*
 * Wins levels through ResultKit and checks the panel that opens, which works in two phases. By the
 * time Won returns, the award is complete: the totals are fixed and gold, records and progress are
 * stored, while the labels still stand at their starting values. Stepping the level then runs the
 * count-up until countUnhideBtn becomes 1 and the buttons show, which CountToButtons waits for.
 * Starting labels must therefore be read before the first step, and buttons pressed only after the
 * count-up.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using static Quillmoor.Game.Tests.Screens.ResultKit;

namespace Quillmoor.Game.Tests.Screens;

public sealed class VictoryTests
{
    /// <summary>
    /// The bonus is the score less 10 for each unit of time, and the total is score plus bonus:
    /// 12000 - 3000 = 9000, then 21000. The gold bonus fits 15 times the level plus 30 for each
    /// full 5000 of score: level 3 with 12000 gives 45 + 60 = 105. Bonus and total may fall below
    /// 0, as 20 - 300 = -280 shows, and the gold bonus is still paid.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int, bool> Awards() => new()
    {
        // level, score, time, stored best, bonus, total, gold bonus, new record
        { 3, 12000, 300, 0, 9000, 21000, 105, true },
        { 3, 12000, 300, 30000, 9000, 21000, 105, false },
        { 3, 12000, 300, 21000, 9000, 21000, 105, false }, // a tie is no record
        { 3, 2000, 400, 0, -2000, 0, 45, false },
        { 1, 20, 30, 0, -280, -260, 15, false },
        { 40, 100000, 1000, 0, 90000, 190000, 1200, true },
        { 40, 100000, 1000, 500000, 90000, 190000, 1200, false },
    };

    [Theory]
    [MemberData(nameof(Awards))]
    public void The_award_writes_bonus_total_gold_and_records_before_the_count_up_and_the_count_up_ends_on_them(
        int level, int score, int time, int storedBest, int bonus, int total, int goldBonus, bool record)
    {
        var endless = level == 40;
        // The stored values are chosen to differ from what an award would write, so a value left
        // alone can be told from one overwritten. 99, 777 and 1 must change in endless play, while
        // 99 and 777 must survive a campaign win.
        var k = Won(level, score, time, s =>
        {
            s.SetInt(SavedState.Gold, 500);
            s.SetInt(endless ? SavedState.HighScoreEL : SavedState.HighScoreKey(level), storedBest);
            s.SetInt(SavedState.EndLessHighScore, 99);
            s.SetInt(SavedState.SaveScore, 777);
            s.SetInt(SavedState.SaveOrvelADS, 1);
        }, wave: endless ? 12 : 0);
        var v = k.Victory;

        // Written whole before anything is counted.
        Assert.Equal(bonus, v.bonusScore);
        Assert.Equal(total, v.totalScore);
        Assert.Equal(goldBonus, v.GOLDbonus);
        Assert.Equal(500 + goldBonus, k.Saved.GetInt(SavedState.Gold));
        Assert.Equal(1, k.Saved.GetInt(SavedState.CountVictory));
        Assert.Equal(1, k.Level.Ads.InterstitialsShown);
        // The label still shows the old balance although the store already holds the new one, so
        // leaving during the count-up could not lose the gold.
        Assert.Equal("500", v.text_GOLD!.Text);
        Assert.Equal("0", v.text_Score!.Text);
        Assert.True(Shown(v.text_Score));
        Assert.False(Shown(v.btn_Replay) || Shown(v.btn_Next) || Shown(v.btn_Back));
        if (endless)
        {
            // The wave count replaces whatever was stored; the run's checkpoint and its continue are cleared.
            Assert.Equal(12, k.Saved.GetInt(SavedState.EndLessHighScore));
            Assert.Equal("12", v.text_HighScore!.Text);
            Assert.Equal(Math.Max(storedBest, total), k.Saved.GetInt(SavedState.HighScoreEL));
            Assert.Equal(0, k.Saved.GetInt(SavedState.SaveScore));
            Assert.Equal(3, k.Saved.GetInt(SavedState.SaveHealth));
            Assert.Equal(1, k.Saved.GetInt(SavedState.SavePower));
            Assert.Equal(0, k.Saved.GetInt(SavedState.SaveOrvelADS));
        }
        else
        {
            // The label shows the best from before this victory, also when this one beats it.
            Assert.Equal(storedBest.ToString(), v.text_HighScore!.Text);
            Assert.Equal(Math.Max(storedBest, total), k.Saved.GetInt(SavedState.HighScoreKey(level)));
            Assert.Equal(99, k.Saved.GetInt(SavedState.EndLessHighScore));
            Assert.Equal(777, k.Saved.GetInt(SavedState.SaveScore));
        }

        k.CountToButtons(won: true);
        Assert.Equal(score.ToString(), v.text_Score.Text);
        Assert.Equal(total.ToString(), v.text_Total!.Text);
        Assert.Equal((500 + goldBonus).ToString(), v.text_GOLD.Text);
        Assert.True(Shown(v.btn_Replay) && Shown(v.btn_Next) && Shown(v.btn_Back));
        // The badge needs a total strictly above the stored best. A total of 0 against a stored 0
        // earns none.
        Assert.Equal(record, v.recordBadge!.ActiveSelf);
        // A bonus of 0 or less is never shown; the total stage is skipped with it when the total is 0 or less.
        Assert.Equal(bonus > 0, Shown(v.text_Bonus));
        Assert.Equal(total > 0, Shown(v.text_Total));
        // While the bonus climbs, the time runs down to 0. With a bonus of 0 or less that stage
        // does not run, so the time stays where it stopped, such as 400 in the row with a bonus of
        // -2000.
        if (bonus > 0)
        {
            Assert.Equal(bonus.ToString(), v.text_Bonus!.Text);
            Assert.Equal("0", v.text_Time!.Text);
        }
        else Assert.Equal(time.ToString(), v.text_Time!.Text);
    }

    /// <summary>
    /// The stored progress becomes the higher of itself and the level won: winning level 3 with 5
    /// stored keeps 5, winning level 6 raises it to 6.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 6, 6)]
    [InlineData(3, 3, 3)] // a level won again
    [InlineData(0, 1, 1)]
    public void Campaign_progress_only_ever_rises_to_the_level_won(int stored, int level, int after)
    {
        var k = Won(level, 1000, 10, s => s.SetInt(SavedState.TotalLevelDone, stored));
        Assert.Equal(after, k.Saved.GetInt(SavedState.TotalLevelDone));
    }

    /// <summary>
    /// Compares the labels before and after each frame and sorts the frame into a stage: 1 score, 2
    /// time, 3 bonus, 4 total, 5 nothing climbed.
    /// </summary>
    [Fact]
    public void The_count_up_runs_score_then_time_then_bonus_then_total_one_stage_a_frame()
    {
        var k = Won(3, 12000, 300);
        var v = k.Victory;
        var stage = 0;
        var frames = 0;
        while (v.countUnhideBtn == 0)
        {
            var s = Number(v.text_Score);
            var t = Number(v.text_Time);
            var b = Number(v.text_Bonus);
            var g = Number(v.text_Total);
            k.Level.Step();
            frames++;
            // Turns a count-up that never finishes into a failure, since the loop has no other
            // end.
            Assert.True(frames < 2000, "the count-up never ended");
            int s2 = Number(v.text_Score), t2 = Number(v.text_Time), b2 = Number(v.text_Bonus), g2 = Number(v.text_Total);
            // The step that lands on 12000 misses the first test and is caught by the last one,
            // unless a later number climbed in that frame. An idle frame between two stages would
            // count as 5 and make the next stage fail, so the stages must follow each other
            // without a gap.
            var now = s2 != s && s2 < 12000 ? 1
                : t2 > t ? 2
                : b2 > b ? 3
                : g2 > g ? 4
                : s2 != s ? 1 : 5;
            // Stages never go back, and only one number climbs per frame.
            Assert.True(now >= stage, $"frame {frames}: stage {now} after stage {stage}");
            stage = now;
            if (now == 1) Assert.Equal(12000 / 50, s2 - s);
            if (now == 2) { Assert.Equal(12000, s2); Assert.Equal(300 / 50, t2 - t); Assert.True(Shown(v.text_Time)); }
            if (now == 3) { Assert.Equal(9000 / 50, b2 - b); Assert.True(t2 < t || t2 == 0, "the time drains into the bonus"); }
            // The total climbs by the score's step of 240, not by a fiftieth of its own 21000,
            // which would be 420.
            if (now == 4) { Assert.Equal(9000, b2); Assert.Equal(0, t2); Assert.Equal(12000 / 50, g2 - g); }
        }
        Assert.Equal(5, stage);
        Assert.Equal("21000", v.text_Total!.Text);
    }

    /// <summary>
    /// 20 / 50 is 0 in whole numbers, so the step is raised to 1; without that the count would
    /// never move. 12000 and 500 give 240 and 10.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 1, 1)]    // small numbers climb by one a frame
    [InlineData(12000, 500, 240, 10)]
    public void Score_and_time_climb_by_a_fiftieth_of_their_value_and_at_least_one(int score, int time, int scoreStep, int timeStep)
    {
        var k = Won(1, score, time);
        var v = k.Victory;
        k.Level.Step();
        Assert.Equal(scoreStep, Number(v.text_Score));
        while (Number(v.text_Score) < score) k.Level.Step();
        // The frame after the score is complete already takes the first step of the time, so one
        // step is enough here.
        k.Level.Step();
        Assert.Equal(timeStep, Number(v.text_Time));
        k.CountToButtons(won: true);
    }

    /// <summary>
    /// The gold has its own pace, a fortieth of the bonus: 2880 / 40 = 72, while 15 / 40 is 0 and
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 0, 15)]          // a gold bonus under 40 climbs by one a frame
    [InlineData(32, 400000, 1000, 2880)] // 480 + 80 × 30: 72 a frame
    public void The_gold_label_climbs_from_the_balance_before_to_the_balance_after(int level, int score, int before, int goldBonus)
    {
        var k = Won(level, score, 1, s => s.SetInt(SavedState.Gold, before));
        var v = k.Victory;
        var bonus = v.GOLDbonus;
        Assert.Equal(goldBonus, bonus);
        var step = bonus >= 40 ? bonus / 40 : 1;
        var shown = new List<int> { Number(v.text_GOLD) };
        while (shown[^1] < before + bonus) { k.Level.Step(); shown.Add(Number(v.text_GOLD)); }
        Assert.Equal(before, shown[0]);
        // The last step is left out because it may be shorter when the bonus does not divide
        // evenly; the line after the loop checks where it lands.
        for (var i = 1; i < shown.Count - 1; i++) Assert.Equal(step, shown[i] - shown[i - 1]);
        Assert.Equal(before + bonus, shown[^1]);
        // A few more frames show that the label stays on the final balance.
        k.Level.Step(5);
        Assert.Equal(before + bonus, Number(v.text_GOLD));
    }

    /// <summary>
    /// The step is 2147483644 / 50 = 42949672. Fifty steps reach 2147483600, 44 short of the goal,
    /// and one more exceeds the largest int.
    /// </summary>
    [Fact]
    public void A_score_near_the_32_bit_limit_still_counts_to_its_end()
    {
        // 50 a frame from int.MaxValue / 50 would wrap past the top, below the goal, for ever.
        var k = Won(1, int.MaxValue - 3, 1);
        var frames = k.CountToButtons(won: true, most: 400);
        Assert.True(frames < 400);
        Assert.Equal((int.MaxValue - 3).ToString(), k.Victory.text_Score!.Text);
    }

    [Fact]
    public void The_tick_plays_through_the_count_up_and_stops_at_its_end_after_the_victory_sound()
    {
        // Started and ended separately, so that the level music can be set going and the history
        // cleared before the win.
        var k = Start(1, sound: true);
        Game.Menus.MusicManager.Of(k.Level.World)!.Music_Level();
        k.Level.World.Audio.ClearHistory();
        k.End(true, 3000, 40);
        // Keeps the clips named effect, which leaves the music out, and compares their order: the
        // tick starts first, then the victory sound.
        var played = k.Level.World.Audio.History.Where(e => e.Kind is AudioEventKind.Play or AudioEventKind.OneShot && e.Clip!.Name.StartsWith("effect")).Select(e => e.Clip!.Name).ToArray();
        Assert.Equal([TickClip, VictoryClip], played);
        var gun = Game.Menus.SoundManager.Of(k.Level.World)!.SoundGun;
        Assert.False(Game.Menus.MusicManager.Of(k.Level.World)!.MusicBG.IsPlaying);
        // A score of 3000 takes about 50 frames, so after 3 the count-up is still running and the
        // tick must be heard on the gun's player.
        k.Level.Step(3);
        Assert.True(gun.IsPlaying);
        k.CountToButtons(won: true);
        Assert.False(gun.IsPlaying);
    }

    public enum Choice { Replay, Next, Back }

    /// <summary>
    /// Replay stays in the level and swaps the victory panel for the shop in its start form. Next
    /// and Back both lead to the level map and differ only in the text reported to the host.
    /// </summary>
    [Theory]
    [InlineData(Choice.Replay, "OpenOnClick_Replay")]
    [InlineData(Choice.Next, "OpenOnClick_Next")]
    [InlineData(Choice.Back, "OpenVictoryOnClick_Back")]
    public void Each_button_reports_and_clicks_then_replays_through_the_shop_or_leaves_for_the_level_map(Choice choice, string report)
    {
        var k = Won(2, 5000, 60, sound: true);
        k.CountToButtons(won: true);
        Assert.Contains("OpenVictory", k.HostTexts);
        // Cleared after the count-up, so the first one-shot found below belongs to the press.
        k.Level.World.Audio.ClearHistory();
        var v = k.Victory;
        k.Press(choice switch { Choice.Replay => v.btn_Replay!, Choice.Next => v.btn_Next!, _ => v.btn_Back! });

        Assert.Equal(report, k.HostTexts[^1]);
        Assert.Equal(ClickClip, k.Sounds(AudioEventKind.OneShot).First());
        if (choice == Choice.Replay)
        {
            Assert.False(v.panel_Victory!.ActiveSelf);
            Assert.True(v.panel_BeforePlay!.ActiveSelf);
            Assert.True(Shown(k.Shop.btn_Start) && Shown(k.Shop.btn_Back));
            Assert.False(Shown(k.Shop.btn_Continue));
            Assert.Equal(SceneNames.Level(2), k.Level.World.CurrentScene.Name);
            Assert.Equal("level0", Game.Menus.MusicManager.Of(k.Level.World)!.MusicBG.Clip!.Name);
            Assert.True(Game.Menus.MusicManager.Of(k.Level.World)!.MusicBG.IsPlaying);
        }
        else
        {
            // The destination is read from the stored scene name; of the current scene it is only
            // required that level 2 has been left.
            Assert.Equal(SceneNames.MapLevel, k.Saved.GetString(SavedState.ScenesName));
            Assert.NotEqual(SceneNames.Level(2), k.Level.World.CurrentScene.Name);
        }
        // Only the award's own interstitial: the buttons show none.
        Assert.Equal(1, k.Level.Ads.InterstitialsShown);
    }
}
