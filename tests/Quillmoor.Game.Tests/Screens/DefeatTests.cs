/*
 * Checks what a lost level does to the store and how its result panel behaves. The kit starts a
 * level on a seeded store and ends it; awards, records and the clearing of the checkpoint are
 * already in the store at that point, while the panel still has to count up its lines, step by
 * step, before its buttons can be pressed. From there the tests go on by replay, by back, or by a
 * continue, which passes through the shop and returns to the same run. Level 40 stands for
 * endless, lower numbers for the campaign.
 */
using System.Numerics;
using Quillmoor.Engine.Audio;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using static Quillmoor.Game.Tests.Screens.ResultKit;

namespace Quillmoor.Game.Tests.Screens;

public sealed class DefeatTests
{
    /// <summary>
    /// Seeds the checkpoint of an endless run. Every value except SaveOrvelADS differs from what a
    /// cleared checkpoint holds (power 1, health 3, the rest 0), so a key that was not cleared
    /// shows up; SaveOrvelADS is 1 because it has to survive.
    /// </summary>
    private static void Checkpoint(SavedState s)
    {
        s.SetInt(SavedState.SaveScore, 26000);
        s.SetInt(SavedState.SaveTime, 300);
        s.SetInt(SavedState.SaveWave, 14);
        s.SetInt(SavedState.SavePower, 7);
        s.SetInt(SavedState.SaveHealth, 1);
        s.SetInt(SavedState.SaveRocket, 4);
        s.SetInt(SavedState.SaveStype, 2);
        s.SetInt(SavedState.SaveOrvelADS, 1);
    }

    /// <summary>
    /// The wave index counts from 0, so index 14 is wave 15 and beats a stored 14 but not a stored
    /// 20. A score of 26000 pays 150 gold and 4999 pays nothing. The third row ties the stored
    /// score, the fourth the stored wave.
    /// </summary>
    [Theory]
    // wave index, score, stored best wave, stored best score, gold bonus, best wave after, best score after
    [InlineData(14, 26000, 14, 0, 150, 15, 26000)]
    [InlineData(14, 26000, 20, 90000, 150, 20, 90000)]
    [InlineData(9, 4999, 9, 4999, 0, 10, 4999)]
    [InlineData(9, 4999, 10, 0, 0, 10, 4999)]
    public void An_endless_defeat_pays_for_the_score_keeps_the_best_wave_and_score_and_clears_the_run_but_not_its_continue(
        int wave, int score, int storedWave, int storedScore, int gold, int waveAfter, int scoreAfter)
    {
        var k = Lost(40, score, 200, s =>
        {
            Checkpoint(s);
            s.SetInt(SavedState.Gold, 1000);
            s.SetInt(SavedState.EndLessHighScore, storedWave);
            s.SetInt(SavedState.HighScoreEL, storedScore);
        }, wave: wave);
        var d = k.Defeat;
        Assert.Equal(gold, d.GOLDbonus);
        Assert.Equal(1000 + gold, k.Saved.GetInt(SavedState.Gold));
        Assert.Equal(waveAfter, k.Saved.GetInt(SavedState.EndLessHighScore));
        Assert.Equal(scoreAfter, k.Saved.GetInt(SavedState.HighScoreEL));
        Assert.Equal((wave + 1).ToString(), d.text_wave!.Text);
        Assert.Equal(waveAfter.ToString(), d.text_HighScore!.Text);
        Assert.Equal(scoreAfter.ToString(), d.text_HighScoreEL!.Text);
        Assert.Equal(
            [0, 0, 0, 1, 3, 0, 0, 1],
            new[] { SavedState.SaveScore, SavedState.SaveTime, SavedState.SaveWave, SavedState.SavePower, SavedState.SaveHealth, SavedState.SaveRocket, SavedState.SaveStype, SavedState.SaveOrvelADS }
                .Select(k.Saved.GetInt));
        k.CountToButtons(won: false);
        // The badge needs a strictly higher score: 4999 against a stored 4999 leaves it hidden.
        Assert.Equal(score > storedScore, d.recordBadge!.ActiveSelf);
    }

    [Fact]
    public void A_campaign_defeat_shows_the_level_best_and_writes_no_gold_record_or_progress()
    {
        var k = Start(4, s =>
        {
            s.SetInt(SavedState.Gold, 1234);
            s.SetInt(SavedState.HighScoreKey(4), 8800);
            s.SetInt(SavedState.TotalLevelDone, 3);
            Checkpoint(s);
        });
        // Taken between start and end, so that whatever starting the level writes is not counted
        // against the defeat. The seeded checkpoint is part of it: a campaign defeat must leave an
        // endless run's save alone, and the 8800 best stands although 50000 was scored.
        var before = Snapshot(k);
        k.End(false, 50000, 120);
        Assert.Equal("8800", k.Defeat.text_HighScore!.Text);
        k.CountToButtons(won: false);
        Assert.Equal(before, Snapshot(k));
        Assert.Equal(0, k.Defeat.GOLDbonus);
    }

    /// <summary>
    /// The scores cover the three step sizes: none for 0, 1 below 50, and a fiftieth from 50 up
    /// (26000 climbs by 520). The last row tests overflow: its step is 42949672, fifty steps reach
    /// 2147483600, 44 short of the score, and one more would pass the 32-bit top.
    /// </summary>
    public static TheoryData<bool, int, int> CountUps() => new()
    {
        // endless, score, time
        { false, 0, 12 },
        { true, 0, 12 },
        { false, 30, 7 },
        { true, 30, 7 },
        { false, 26000, 300 },
        { true, 26000, 300 },
        { false, int.MaxValue - 3, 5 },
    };

    [Theory]
    [MemberData(nameof(CountUps))]
    public void The_count_up_shows_the_buttons_when_the_total_reaches_the_score_or_in_endless_as_the_total_starts(bool endless, int score, int time)
    {
        var k = Lost(endless ? 40 : 1, score, time);
        var d = k.Defeat;
        var step = score >= 50 ? score / 50 : score >= 1 ? 1 : 0;
        var frames = 0;
        var totalAtButtons = -1;
        // Both conditions are needed: in endless the buttons show while the total is still
        // climbing, and with a score of 0 the total is level with the score from the start.
        while (d.countUnHideBtn == 0 || Number(d.text_Total) < score)
        {
            // Read before the step, so that the checks below compare one frame with the next.
            var s = Number(d.text_Score);
            var t = Number(d.text_Time);
            k.Level.Step();
            // Makes a stalled count fail the test instead of hanging it.
            Assert.True(++frames < 1000, "the count-up never ended");
            // The lines climb in turn: the time stays put until the score line has arrived. The
            // sum is done in long and capped, as the label is expected to stop at int.MaxValue
            // rather than wrap.
            if (s < score) Assert.Equal(Math.Min((long)s + step, int.MaxValue), Number(d.text_Score));
            else if (t < time) Assert.Equal(t + (time >= 50 ? time / 50 : 1), Number(d.text_Time));
            if (d.countUnHideBtn == 1 && totalAtButtons < 0) totalAtButtons = Number(d.text_Total);
        }
        // The last step may overshoot, so the exact figures are checked after a few more frames.
        k.Level.Step(3);

        Assert.Equal(score.ToString(), d.text_Score!.Text);
        Assert.Equal(time.ToString(), d.text_Time!.Text);
        Assert.Equal(score.ToString(), d.text_Total!.Text);
        Assert.True(Shown(d.btn_Replay) && Shown(d.btn_Back));
        Assert.False(Shown(d.btn_TakeHeath));
        // Endless shows the buttons as the total starts (and never shows the total or bonus); a
        // campaign level shows them once the total has reached the score, or at once for a score of 0.
        if (endless) Assert.Equal(score == 0 ? 0 : step, totalAtButtons);
        else Assert.Equal(score, totalAtButtons);
        Assert.Equal(!endless, Shown(d.text_Total) && Shown(d.text_Bonus));
        Assert.Equal("0", d.text_Bonus!.Text);
    }

    [Fact]
    public void The_result_plays_the_tick_then_the_defeat_sound_and_the_tick_stops_with_the_buttons()
    {
        var k = Start(1, sound: true);
        // Drops the sounds of the level's start, leaving those of the defeat.
        k.Level.World.Audio.ClearHistory();
        k.End(false, 3000, 40);
        // The name filter keeps the effects and leaves out other clips. Both sounds must have been
        // played by the end itself, before another step.
        var played = k.Level.World.Audio.History.Where(e => e.Kind is AudioEventKind.Play or AudioEventKind.OneShot && e.Clip!.Name.StartsWith("effect")).Select(e => e.Clip!.Name).ToArray();
        Assert.Equal([TickClip, DefeatClip], played);
        k.Level.Step();
        Assert.Contains("OpenGameOver", k.HostTexts);
        var gun = Game.Menus.SoundManager.Of(k.Level.World)!.SoundGun;
        Assert.True(gun.IsPlaying);
        k.CountToButtons(won: false);
        Assert.False(gun.IsPlaying);
    }

    /// <summary>
    /// Copies the store into a new dictionary of texts, so later writes do not reach it. Comparing
    /// two snapshots catches a key added or removed as well as a changed value.
    /// </summary>
    private static Dictionary<string, string> Snapshot(ResultKit k) =>
        k.Level.Store.Values.ToDictionary(e => e.Key, e => e.Value.ToString()!);

    public enum Way { Replay, Back }

    [Theory]
    [InlineData(Way.Replay, false, false, 1)]
    [InlineData(Way.Back, false, false, 1)]
    [InlineData(Way.Back, true, false, 1)]
    [InlineData(Way.Replay, false, true, 0)]
    [InlineData(Way.Back, true, true, 0)]
    public void Replay_and_back_show_an_interstitial_only_before_a_continue(Way way, bool endless, bool continued, int ads)
    {
        var k = Lost(endless ? 40 : 2, 1000, 20);
        var d = k.Defeat;
        k.CountToButtons(won: false);
        if (continued)
        {
            // Takes the continue and loses again, so the button pressed below belongs to the
            // second defeat. The count of 0 therefore covers the whole path: neither the first
            // defeat, the continue nor the second defeat showed an interstitial.
            d.TakeHealthFinish();
            k.Level.Step();
            k.Press(k.Shop.btn_Continue!);
            k.End(false, 1500, 30);
            k.CountToButtons(won: false);
        }
        k.Press(way == Way.Replay ? d.btn_Replay! : d.btn_Back!);

        Assert.Equal(ads, k.Level.Ads.InterstitialsShown);
        Assert.Equal(way == Way.Replay ? "OpenOnClick_Replay" : "OpenGameOverOnClick_Back", k.HostTexts[^1]);
        if (way == Way.Replay)
        {
            Assert.False(d.panel_Defeat!.ActiveSelf);
            Assert.True(d.panel_BeforePlay!.ActiveSelf);
        }
        else Assert.Equal(endless ? SceneNames.Main : SceneNames.MapLevel, k.Saved.GetString(SavedState.ScenesName));
    }

    [Fact]
    public void A_continue_in_endless_spends_the_last_life_and_brings_the_ship_back_and_the_next_hit_ends_the_run()
    {
        var k = Lost(40, 26000, 300, s => s.SetInt(SavedState.Gold, 50), wave: 14);
        var d = k.Defeat;
        var gm = k.Level.Manager;
        var ship = k.Level.World.Find(ObjectNames.PlayerRoot)!;
        ship.SetActive(false); // what the hit did
        k.CountToButtons(won: false);
        Assert.Same(d, Defeat.Of(k.Level.World));

        d.TakeHealthFinish();
        Assert.Equal("X 1", gm.text_heart!.Text);
        Assert.Equal(0, gm.healthPlayerEndless);
        // The defeat had reset this to 3; taking the continue writes 0, matching the life just
        // spent.
        Assert.Equal(0, k.Saved.GetInt(SavedState.SaveHealth));
        Assert.Equal(1, k.Saved.GetInt(SavedState.SaveOrvelADS));
        Assert.Equal(1, d.countTakeHeath);
        Assert.True(d.TextTime);
        // The lines go back to a hidden 0, ready for the count-up of the next defeat.
        foreach (var label in new[] { d.text_Score, d.text_Time, d.text_Total, d.text_Bonus })
        {
            Assert.Equal("0", label!.Text);
            Assert.False(Shown(label));
        }
        // The shop now only offers to continue.
        Assert.False(d.panel_Defeat!.ActiveSelf);
        var shop = k.Shop;
        Assert.True(shop.panel_BeforePlay!.ActiveSelf);
        Assert.True(Shown(shop.btn_Continue));
        Assert.False(Shown(shop.btn_Start) || Shown(shop.btn_Back));

        k.Level.Step();
        k.Press(shop.btn_Continue!);
        Assert.Contains("OpenOnClick_Continue", k.HostTexts);
        Assert.Contains("OpenContinueGame", k.HostTexts);
        // The press must be reported before the game reports that it goes on.
        Assert.True(k.HostTexts.ToList().IndexOf("OpenOnClick_Continue") < k.HostTexts.ToList().IndexOf("OpenContinueGame"));
        Assert.False(gm.gameOver);
        Assert.True(ship.ActiveSelf);
        Assert.Equal(new Vector2(0f, -3f), new Vector2(ship.Position.X, ship.Position.Y));
        Assert.False(shop.panel_BeforePlay.ActiveSelf);
        Assert.True(Shown(shop.btn_Start) && Shown(shop.btn_Back));
        Assert.False(Shown(shop.btn_Continue));
        // The 150 paid for the first defeat is kept, and the continue itself costs no gold.
        Assert.Equal(50 + 150, k.Saved.GetInt(SavedState.Gold));
        var time = gm.TIME;
        k.Level.Advance(1.1f);
        Assert.True(gm.TIME > time, "the level's clock runs again");

        // No life is left: the next hit ends the run, the checkpoint is cleared again, the continue mark stays.
        k.Saved.SetInt(SavedState.SaveScore, 30000);
        gm.Defeat();
        Assert.True(gm.gameOver);
        // The panel comes up a moment after the defeat, not within the call.
        k.Level.Advance(0.3f);
        Assert.True(d.panel_Defeat.ActiveSelf);
        Assert.Equal(0, k.Saved.GetInt(SavedState.SaveScore));
        Assert.Equal(1, k.Saved.GetInt(SavedState.SaveOrvelADS));
        // The gold is paid on the whole score again.
        Assert.Equal(50 + 150 + 150, k.Saved.GetInt(SavedState.Gold));
        k.CountToButtons(won: false);
        Assert.Equal(gm.Score.ToString(), d.text_Score!.Text);
    }

    [Fact]
    public void The_take_health_button_does_nothing_and_stays_hidden()
    {
        var k = Lost(1, 500, 10);
        var d = k.Defeat;
        k.CountToButtons(won: false);
        var before = Snapshot(k);
        // Tries the button's click and the handler directly, since a hidden button cannot be
        // reached with the pointer. A continue would raise countTakeHeath to 1 and close the
        // panel.
        d.btn_TakeHeath!.Click();
        d.OnClick_TakeHeath();
        Assert.False(Shown(d.btn_TakeHeath));
        Assert.Equal(before, Snapshot(k));
        Assert.True(d.panel_Defeat!.ActiveSelf);
        Assert.Equal(0, d.countTakeHeath);
    }
}
