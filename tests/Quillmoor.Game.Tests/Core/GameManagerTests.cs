/*
 * Checks the game manager's rules for time, waves, score, lives and saved runs by playing short
 * stretches of real levels. Each test opens a campaign or endless level, or the menu, through
 * LevelFixture, usually with saved values put in first, then sets properties such as Wave and
 * Score or calls Defeat. The effects are read from the manager, the HUD labels, the ship and the
 * saved state. Setting a property is what triggers its rules, so the order of the assignments
 * matters. Effects with a delay are tested by advancing to just before and just after it.
 */
using Quillmoor.Engine.Effects;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Core;

public sealed class GameManagerTests
{
    [Fact]
    public void A_level_starts_with_its_counters_written_and_time_reads_1_after_the_first_frame()
    {
        var level = LevelFixture.Campaign(7);
        level.Step();
        var gm = level.Manager;
        Assert.Equal("关卡 : 7", gm.Level_Infor!.Text);
        Assert.Equal("分数 : 0", gm.scoreIngame!.Text);
        Assert.Equal("威力 : 1", gm.powerText!.Text);
        Assert.Equal(1, gm.TIME);
        Assert.Equal("时间 : 1", gm.timeText!.Text);
        Assert.Equal(0, level.Saved.GetInt(SavedState.EndLess));
        // One second of frame time later (float steps land just past it), the next second.
        level.Advance(1.02f);
        Assert.Equal(2, gm.TIME);
    }

    /// <summary>
    /// The clock stops for two separate reasons, so the time scale is put back to 1 before the
    /// defeat; otherwise the second check would only repeat the pause.
    /// </summary>
    [Fact]
    public void Time_stands_still_while_paused_and_after_the_level_has_ended()
    {
        var level = LevelFixture.Campaign();
        level.Step();
        level.World.TimeScale = 0f;
        level.Advance(5f);
        Assert.Equal(1, level.Manager.TIME);
        level.World.TimeScale = 1f;
        level.Manager.Defeat();
        level.Advance(5f);
        Assert.Equal(1, level.Manager.TIME);
    }

    [Fact]
    public void The_final_wave_shows_its_notice_and_reaching_the_wave_count_is_victory()
    {
        var level = LevelFixture.Campaign();
        level.Step();
        var gm = level.Manager;
        gm.MaxWave = 5;
        Assert.Equal("/ 5", gm.waveMax!.Text);

        // Waves count from 0 while the label counts from 1, so wave 2 reads as 3.
        gm.Wave = 2;
        Assert.Equal("波 3 ", gm.waveLabel!.Text);
        Assert.True(gm.waveLabel.Owner.ActiveSelf && gm.waveMax.Owner.ActiveSelf);

        // Index 4 is the last of five waves: the counter gives way to the notice, which has gone
        // again two seconds later.
        gm.Wave = 4;
        Assert.False(gm.waveLabel.Owner.ActiveSelf);
        Assert.False(gm.waveMax.Owner.ActiveSelf);
        Assert.True(gm.finalwave!.Owner.ActiveSelf);
        level.Advance(2f);
        Assert.False(gm.finalwave.Owner.ActiveSelf);

        // Reaching the count itself means that no wave is left. The label still shows the text of
        // wave 2, so neither the final wave nor the victory rewrites it.
        gm.Wave = 5;
        Assert.True(gm.gameOver);
        Assert.Equal("波 3 ", gm.waveLabel.Text);
        // The game is over at once, but the panel waits: hidden after 0.45 s, shown after 0.55 s.
        level.Advance(0.45f);
        Assert.False(gm.panel_Victory!.ActiveSelf);
        level.Advance(0.1f);
        Assert.True(gm.panel_Victory.ActiveSelf);
    }

    [Fact]
    public void The_victory_s_celebration_burst_comes_ready_from_the_level_s_pool()
    {
        var level = LevelFixture.Campaign();
        level.Step();
        var pool = ObjectPool.Of(level.World);
        // Exactly one copy is ready before the victory, and the check below depends on it being
        // that stock which is used.
        Assert.Equal(1, pool.FreeCount(ResultScreens.Celebration));

        // Setting the wave to the level's own count wins without knowing how many waves it has.
        level.Manager.Wave = level.Manager.MaxWave;
        level.Advance(0.6f);

        Assert.True(level.Manager.panel_Victory!.ActiveSelf);
        var burst = level.World.Find(ResultScreens.Celebration.Name);
        Assert.NotNull(burst);
        // Finding the burst by name is not enough, since a newly built one would carry the name
        // too; only the pool can tell that it handed this copy out.
        Assert.True(pool.IsHandedOut(burst), "the burst was built when the panel showed");
        Assert.True(burst.GetComponent<ParticleEffect>()!.AliveCount > 0);
    }

    /// <summary>
    /// Wave 0 is a multiple of ten as well but grants nothing, so starting a run gives no free
    /// rocket. Wave 10 of 11 is the last index, where the final-wave rule comes first.
    /// </summary>
    [Theory]
    // wave, waves in the level, interstitial shown, rockets granted
    [InlineData(10, 30, true, 1)]
    [InlineData(20, 30, true, 1)]
    [InlineData(0, 30, false, 0)]
    [InlineData(5, 30, false, 0)]
    [InlineData(11, 30, false, 0)]
    [InlineData(10, 11, false, 0)] // the final wave takes the final-wave branch and grants nothing
    public void Endless_waves_that_are_multiples_of_ten_show_an_ad_and_add_a_rocket(int wave, int waves, bool ad, int rockets)
    {
        var level = LevelFixture.Endless();
        level.Step();
        var gm = level.Manager;
        // The count has to be set before the wave, because the wave's setter compares with it.
        gm.MaxWave = waves;
        gm.Wave = wave;
        Assert.Equal(ad ? 1 : 0, level.Ads.InterstitialsShown);
        Assert.Equal(rockets, level.Saved.GetInt(SavedState.Rocket));
        // The final wave is left out, as its branch does not write this label.
        if (wave != waves - 1) Assert.Equal("波 : " + (wave + 1), gm.currentWaveEndLessInscenes!.Text);
    }

    [Fact]
    public void A_big_score_jump_grants_one_rocket_and_one_life_per_setting()
    {
        var level = LevelFixture.Endless();
        level.Step();
        var gm = level.Manager;
        // 250000 points pass two rocket marks (100000, 200000) and two life marks (125000,
        // 250000), yet one setting pays out one of each.
        gm.Score = 250000;
        Assert.Equal((1, 4), (level.Saved.GetInt(SavedState.Rocket), gm.healthPlayerEndless));
        Assert.Equal("X 1", gm.text_rocket!.Text);
        Assert.Equal("X 5", gm.text_heart!.Text); // one more than the lives that can still be lost
        // Any later setting pays what is still owed; with two of each granted, the third one adds
        // nothing.
        gm.Score = 250010;
        Assert.Equal((2, 5), (level.Saved.GetInt(SavedState.Rocket), gm.healthPlayerEndless));
        gm.Score = 250020;
        Assert.Equal((2, 5), (level.Saved.GetInt(SavedState.Rocket), gm.healthPlayerEndless));
    }

    /// <summary>
    /// The rows sit just below and exactly on each mark, which shows that reaching a mark is
    /// enough. The label keeps its starting text X 3 until a life is granted and then reads one
    /// more than the lives, so 4 lives show as X 5.
    /// </summary>
    [Theory]
    // score reached from 0 in one setting; rockets and lives after it, the lives label
    [InlineData(99_999, 0, 3, "X 3")]
    [InlineData(100_000, 1, 3, "X 3")]
    [InlineData(124_999, 1, 3, "X 3")]
    [InlineData(125_000, 1, 4, "X 5")]
    [InlineData(1_000_000, 1, 4, "X 5")]
    public void Endless_bonuses_come_at_each_100000_and_125000_points_one_of_each_per_setting(int score, int rockets, int lives, string heart)
    {
        var level = LevelFixture.Endless();
        level.Step();
        var gm = level.Manager;
        gm.Score = score;
        Assert.Equal((rockets, lives), (level.Saved.GetInt(SavedState.Rocket), gm.healthPlayerEndless));
        Assert.Equal(heart, gm.text_heart!.Text);
    }

    /// <summary>
    /// The score passes several marks of both kinds, so only the level's mode can be the reason
    /// that nothing is granted.
    /// </summary>
    [Fact]
    public void Campaign_scores_grant_nothing()
    {
        var level = LevelFixture.Campaign();
        level.Step();
        level.Manager.Score = 400000;
        Assert.Equal(0, level.Saved.GetInt(SavedState.Rocket));
        Assert.Equal(2, level.Manager.healthPlayerEndless);
    }

    /// <summary>
    /// Power is halved by integer division and does not drop below 1: 7 becomes 3, and 1 stays 1.
    /// The hit that takes the last life ends the game and leaves power at 4.
    /// </summary>
    [Theory]
    // lives before, power before, lives after, power after, game over
    [InlineData(3, 7, 2, 3, false)]
    [InlineData(3, 1, 2, 1, false)]
    [InlineData(1, 4, 0, 4, true)]
    public void An_endless_hit_costs_a_life_and_halves_power(int lives, int powerBefore, int livesAfter, int powerAfter, bool over)
    {
        var level = LevelFixture.Endless();
        level.Step();
        var gm = level.Manager;
        gm.healthPlayerEndless = lives;
        gm.Power = powerBefore;
        // Power and the ship's gun level are separate values, so both are put to the starting
        // level by hand.
        level.Ship.valuegun = powerBefore;
        gm.Defeat();
        Assert.Equal(livesAfter, gm.healthPlayerEndless);
        Assert.Equal(livesAfter, level.Saved.GetInt(SavedState.SaveHealth));
        Assert.Equal(powerAfter, gm.Power);
        Assert.Equal(over, gm.gameOver);
        Assert.Equal("X " + livesAfter, gm.text_heart!.Text);
        // The gun level after a hit is the old power divided by the new one, in whole numbers: 7 /
        // 3 = 2 and 1 / 1 = 1.
        if (!over) Assert.Equal(powerBefore / powerAfter, level.Ship.valuegun);
        // Long enough for the defeat panel, which may appear only if the game is over, and for the
        // death flag to be cleared again.
        level.Advance(0.25f);
        Assert.Equal(over, gm.panel_Defeat!.ActiveSelf);
        Assert.False(gm.death);
    }

    [Fact]
    public void Two_endless_hits_within_the_grace_cost_one_life_and_halve_power_twice()
    {
        var level = LevelFixture.Endless();
        level.Step();
        var gm = level.Manager;
        gm.Power = 8;
        // Starts from 3 lives and power 8. This hit leaves 2 and 4; the next one, 0.1 s later,
        // takes no life but still halves power to 2.
        gm.Defeat();
        level.Advance(0.1f);
        gm.Defeat();
        Assert.Equal((2, 2), (gm.healthPlayerEndless, gm.Power));
        // Now 0.25 s after the first hit, the grace is over and the third hit costs a life again.
        level.Advance(0.15f);
        gm.Defeat();
        Assert.Equal((1, 1), (gm.healthPlayerEndless, gm.Power));
    }

    [Fact]
    public void A_campaign_defeat_ends_the_level_without_touching_the_endless_lives()
    {
        // The saved lives are set to 2 so that a defeat which wrongly took an endless life would
        // show as 1.
        var level = LevelFixture.Campaign(3, s => s.SetInt(SavedState.SaveHealth, 2));
        level.Step();
        var gm = level.Manager;
        var heart = gm.text_heart!.Text;
        gm.Defeat();
        Assert.True(gm.gameOver);
        Assert.Equal(2, level.Saved.GetInt(SavedState.SaveHealth));
        Assert.Equal(heart, gm.text_heart.Text);
        // The panel is still hidden 0.15 s after the defeat and visible at 0.25 s.
        level.Advance(0.15f);
        Assert.False(gm.panel_Defeat!.ActiveSelf);
        level.Advance(0.1f);
        Assert.True(gm.panel_Defeat.ActiveSelf);
    }

    /// <summary>
    /// No step is taken, so all of this has to be in place as soon as the level has loaded. Only a
    /// rocket count is saved beforehand and no run to resume, so the 9 rockets are reset to 0.
    /// </summary>
    [Fact]
    public void The_endless_level_sets_its_mode_lives_and_stocks_when_it_becomes_active()
    {
        var level = LevelFixture.Endless(s => s.SetInt(SavedState.Rocket, 9));
        var gm = level.Manager;
        Assert.Equal(1, level.Saved.GetInt(SavedState.EndLess));
        Assert.Equal(3, gm.healthPlayerEndless);
        Assert.Equal("X 3", gm.text_heart!.Text);
        Assert.Equal("X 0", gm.text_rocket!.Text);
        Assert.Equal(0, level.Saved.GetInt(SavedState.Rocket));
        Assert.False(gm.Level_Infor!.Owner.ActiveSelf);
        Assert.True(gm.btn_rocket!.ActiveSelf && gm.heartEndLess1!.ActiveSelf && gm.icon_rocket!.ActiveSelf);
        Assert.Contains("Play EndLess mode ", level.Fakes.Host.Views);
    }

    [Fact]
    public void An_endless_resume_restores_the_saved_run()
    {
        var level = LevelFixture.Endless(s =>
        {
            s.SetInt(SavedState.SaveScore, 130000);
            s.SetInt(SavedState.SaveTime, 321);
            s.SetInt(SavedState.SaveWave, 12);
            s.SetInt(SavedState.SavePower, 5);
            s.SetInt(SavedState.SaveHealth, 2);
            s.SetInt(SavedState.SaveRocket, 4);
            s.SetInt(SavedState.SaveStype, 2);
            s.SetFloat(SavedState.SaveTimeSpawn, 0.75f);
            s.SetFloat(SavedState.SaveMinSpeed, 3.5f);
            s.SetFloat(SavedState.SaveMaxSpeed, 6.25f);
        });
        // Raised before the first step so that the saved wave 12 is an ordinary wave, neither the
        // final one nor a victory.
        level.Manager.MaxWave = 100;
        level.Step();
        var gm = level.Manager;
        // The first frame's clock tick follows the restored time at once.
        Assert.Equal((130000, 322, 12, 5), (gm.Score, gm.TIME, gm.Wave, gm.Power));
        Assert.Equal(2, gm.healthPlayerEndless);
        // After a resume the label shows one more than the lives left, here 2 + 1.
        Assert.Equal("X 3", gm.text_heart!.Text);
        Assert.Equal("X 4", gm.text_rocket!.Text);
        Assert.Equal(4, level.Saved.GetInt(SavedState.Rocket));
        // 130000 points have passed one mark of each kind. Restoring these counters keeps the
        // resumed run from being paid for them a second time.
        Assert.Equal((1, 1), (gm.count_bonusRocket, gm.count_bonusheart));
        // The saved power becomes the ship's gun level, and the saved style its weapon.
        Assert.Equal((5, 2), (level.Ship.valuegun, level.Ship.numberStypeLast));
        Assert.Equal(12, level.World.Find("LevelManager")!.GetComponent<Quillmoor.Game.Play.LevelManager>()!.level_current);
        var fire = level.World.Find("ChickenHouse")!.GetComponent<Quillmoor.Game.Enemies.RandomBulletEnemy>()!;
        Assert.Equal((0.75f, 3.5f, 6.25f), (fire.timeSpawnBullet, fire.minSpeedBullet, fire.maxSpeedBullet));
        Assert.Equal("波 : 13", gm.currentWaveEndLessInscenes!.Text);
    }

    /// <summary>
    /// Loads an endless level with a complete, valid saved run in which the caller replaces single
    /// values. The callback runs last, so its values win, and whatever a test finds changed comes
    /// from them alone.
    /// </summary>
    private static LevelFixture ResumeWith(Action<SavedState> damage)
    {
        var level = LevelFixture.Endless(s =>
        {
            s.SetInt(SavedState.SaveScore, 1000);
            s.SetInt(SavedState.SaveWave, 3);
            s.SetInt(SavedState.SavePower, 5);
            s.SetInt(SavedState.SaveHealth, 2);
            s.SetInt(SavedState.SaveRocket, 4);
            s.SetInt(SavedState.SaveStype, 1);
            s.SetFloat(SavedState.SaveTimeSpawn, 0.75f);
            s.SetFloat(SavedState.SaveMinSpeed, 3.5f);
            s.SetFloat(SavedState.SaveMaxSpeed, 6.25f);
            damage(s);
        });
        level.Manager.MaxWave = 100;
        level.Step();
        return level;
    }

    /// <summary>
    /// Counts the log lines that name the key in quotes; the quotes keep a key from matching inside
    /// a longer one.
    /// </summary>
    private static int LogLinesAbout(LevelFixture level, string key) =>
        level.Log.Lines.Count(l => l.Message.Contains('"' + key + '"', StringComparison.Ordinal));

    /// <summary>
    /// The rows show the limits from both sides: lives 0 to 998, rockets 0 to 999, power 1 to 12,
    /// style 0 to 3, score and time up to 999,999,999, and time and wave not below 0. Lives stop at
    /// 998 because their label shows one more and so ends at 999.
    /// </summary>
    [Theory]
    // key, stored value, value play resumes with, what its HUD label shows ("" for none)
    [InlineData(SavedState.SaveHealth, int.MaxValue, 998, "X 999")]
    [InlineData(SavedState.SaveHealth, int.MinValue, 0, "X 1")]
    [InlineData(SavedState.SaveHealth, -1, 0, "X 1")]
    [InlineData(SavedState.SaveHealth, 0, 0, "X 1")]
    [InlineData(SavedState.SaveHealth, 998, 998, "X 999")]
    [InlineData(SavedState.SaveRocket, int.MaxValue, 999, "X 999")]
    [InlineData(SavedState.SaveRocket, -1, 0, "X 0")]
    [InlineData(SavedState.SaveRocket, 0, 0, "X 0")]
    [InlineData(SavedState.SaveRocket, 999, 999, "X 999")]
    [InlineData(SavedState.SavePower, int.MaxValue, 12, "威力 : 12")]
    [InlineData(SavedState.SavePower, 13, 12, "威力 : 12")]
    [InlineData(SavedState.SavePower, 0, 1, "威力 : 1")]
    [InlineData(SavedState.SavePower, -1, 1, "威力 : 1")]
    [InlineData(SavedState.SavePower, 1, 1, "威力 : 1")]
    [InlineData(SavedState.SavePower, 12, 12, "威力 : 12")]
    [InlineData(SavedState.SaveStype, 13, 3, "")]
    [InlineData(SavedState.SaveStype, -1, 0, "")]
    [InlineData(SavedState.SaveStype, 3, 3, "")]
    [InlineData(SavedState.SaveScore, int.MaxValue, 999_999_999, "分数 : 999999999")]
    [InlineData(SavedState.SaveScore, 1, 1, "分数 : 1")]
    [InlineData(SavedState.SaveTime, -7, 0, "时间 : ")]
    [InlineData(SavedState.SaveTime, int.MaxValue, 999_999_999, "时间 : ")]
    [InlineData(SavedState.SaveWave, -1, 0, "")]
    [InlineData(SavedState.SaveWave, int.MinValue, 0, "")]
    public void A_resume_takes_stocks_power_and_style_only_within_what_play_can_reach(string key, int stored, int resumed, string label)
    {
        var level = ResumeWith(s => s.SetInt(key, stored));
        var gm = level.Manager;
        var ship = level.Ship;
        switch (key)
        {
            case SavedState.SaveHealth:
                Assert.Equal(resumed, gm.healthPlayerEndless);
                Assert.Equal(label, gm.text_heart!.Text);
                break;
            case SavedState.SaveRocket:
                Assert.Equal(resumed, level.Saved.GetInt(SavedState.Rocket));
                Assert.Equal(label, gm.text_rocket!.Text);
                break;
            case SavedState.SavePower:
                // Manager and ship each hold the level, and both have to receive the limited
                // value.
                Assert.Equal((resumed, resumed), (gm.Power, ship.valuegun));
                Assert.Equal(label, gm.powerText!.Text);
                break;
            case SavedState.SaveScore:
                Assert.Equal(resumed, gm.Score);
                Assert.Equal(label, gm.scoreIngame!.Text);
                break;
            case SavedState.SaveTime:
                // The level clock may already have ticked once since the resume.
                Assert.InRange(gm.TIME, resumed, resumed + 1);
                // For the time the row gives only the start of the label; the number is added from
                // the clock, which may have moved on by one.
                Assert.Equal(label + gm.TIME, gm.timeText!.Text);
                break;
            case SavedState.SaveWave:
                Assert.Equal(resumed, gm.Wave);
                break;
            case SavedState.SaveStype:
                Assert.Equal(resumed, ship.numberStypeLast);
                // Exactly one of the four guns may be active, the one at the resumed index.
                Assert.Equal(Enumerable.Range(0, 4).Select(i => i == resumed), ship.StypeGun.Select(o => o!.ActiveSelf));
                break;
        }
        // A corrected value is reported once, and a value taken as stored is not mentioned at all.
        Assert.Equal(stored == resumed ? 0 : 1, LogLinesAbout(level, key));
        // The ship still fires (the endless shell has no guns of its own; a gun level outside
        // 1 … 12 has no volley).
        Quillmoor.Game.Scenes.ShipBuilder.Arm(ship);
        level.Advance(0.5f);
        var bullets = new List<Quillmoor.Game.Weapons.BulletBehavior>();
        level.World.FindAllOf(bullets);
        Assert.NotEmpty(bullets);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_resume_keeps_the_levels_own_fire_pace_for_a_saved_value_that_is_no_interval_or_speed(float stored)
    {
        // An untouched endless level supplies the expected pace, so the test does not depend on
        // its actual numbers.
        var plain = LevelFixture.Endless();
        plain.Step();
        var own = plain.World.Find("ChickenHouse")!.GetComponent<Quillmoor.Game.Enemies.RandomBulletEnemy>()!;

        string[] keys = [SavedState.SaveTimeSpawn, SavedState.SaveMinSpeed, SavedState.SaveMaxSpeed];
        // Replaces the three good fire values of the saved run, so none of them can be the reason
        // that the pace comes out right.
        var level = ResumeWith(s =>
        {
            foreach (var k in keys) s.SetFloat(k, stored);
        });
        var fire = level.World.Find("ChickenHouse")!.GetComponent<Quillmoor.Game.Enemies.RandomBulletEnemy>()!;
        Assert.Equal((own.timeSpawnBullet, own.minSpeedBullet, own.maxSpeedBullet), (fire.timeSpawnBullet, fire.minSpeedBullet, fire.maxSpeedBullet));
        // Each of the three keys is judged and reported by itself.
        Assert.All(keys, k => Assert.Equal(1, LogLinesAbout(level, k)));
        // The other values of the run are untouched.
        Assert.Equal((5, 2, 1), (level.Manager.Power, level.Manager.healthPlayerEndless, level.Ship.numberStypeLast));
    }

    [Fact]
    public void A_campaign_level_never_resumes_an_endless_run()
    {
        // A saved score is present, so a campaign level that looked for a run would find one.
        // Level and saved state are both checked: play starts at 0 and the stored run is kept.
        var level = LevelFixture.Campaign(2, s => s.SetInt(SavedState.SaveScore, 5000));
        level.Step();
        Assert.Equal(0, level.Manager.Score);
        Assert.Equal(5000, level.Saved.GetInt(SavedState.SaveScore));
    }

    /// <summary>
    /// Music is stored as 0 in both rows, so a 1 afterwards proves that the settings were written,
    /// and a 0 that the player's choice was left alone.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_menu_writes_the_first_run_settings_only_once(int firstOnApp, bool written)
    {
        var menu = new LevelFixture("Main", s =>
        {
            s.SetInt(SavedState.FirstOnApp, firstOnApp);
            s.SetInt(SavedState.Music, 0);
        });
        Assert.Equal(written ? 1 : 0, menu.Saved.GetInt(SavedState.Music));
        Assert.Equal(written ? 1 : 0, menu.Saved.GetInt(SavedState.Sound));
        Assert.Equal(written ? 1 : 0, menu.Saved.GetInt(SavedState.Vibrate));
        Assert.Equal(1, menu.Saved.GetInt(SavedState.FirstOnApp));
        // The first run saves its settings with a single flush; a later start does not touch the
        // store.
        Assert.Equal(written ? 1 : 0, menu.Store.FlushCount);
        // The menu has a manager too, but no level time may pass there, even after 120 steps.
        menu.Step(120);
        Assert.Equal(0, menu.Manager.TIME);
    }

    [Fact]
    public void Every_game_manager_tells_the_host_about_the_logo()
    {
        var level = LevelFixture.Campaign();
        // Compares the whole list before any step, so the call has to come with loading, once, and
        // as the only one.
        Assert.Equal(["OpenOrvelLogo"], level.Fakes.Host.Invoked);
        level.Step();
        Assert.True(level.Platform.ScreenKeptAwake);
    }
}
