using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Core;

/// <summary>
/// The state of the level being played: score, wave, number of waves, elapsed seconds, gun power
/// and the endless lives. Each value is written to its HUD label the moment it changes. It also
/// decides the two ends of a level: defeat when the unshielded ship is hit (in endless mode, when
/// the last life is lost) and victory when the wave counter reaches the number of waves.
/// Menu scenes carry it with level number 0: there it writes the first-run settings, starts the
/// menu music and counts nothing.
/// </summary>
public sealed class GameManagerBehavior : GameBehaviour
{
    public const int EndlessLevel = 40;

    /// <summary>The active game manager of the world, looked up by its object's name; none when hidden or absent.</summary>
    public static GameManagerBehavior? Find(World world) =>
        world.Find(ObjectNames.GameManager)?.GetComponent<GameManagerBehavior>();

    /// <summary>
    /// The most rockets a resumed run brings back: three digits, what the stock counters have
    /// room for, and far beyond what a run earns (one per 100000 points or ten waves).
    /// </summary>
    public const int MaxResumedRockets = 999;

    /// <summary>The most lives a resumed run brings back; its label shows one more, still three digits.</summary>
    public const int MaxResumedLives = 998;

    /// <summary>Gun styles are 0 … 3.</summary>
    public const int TopStyle = 3;

    /// <summary>
    /// The highest score and time a resumed run brings back: nine digits fit the counters, and a
    /// run far from the 32-bit limit cannot wrap to a negative number with its next kill or second.
    /// </summary>
    public const int MaxResumedCount = 999_999_999;

    private const float DefeatDelaySeconds = 0.2f;
    private const float VictoryDelaySeconds = 0.5f;
    private const float DeathGraceSeconds = 0.2f;
    private const float WaveNoticeSeconds = 2f;

    // ---- scene values and state, in the order of the level's design -------------------------

    public Player? player;
    public int scenesValue;
    public int healthPlayerEndless = 2;
    public int count_bonusRocket;
    public int count_bonusheart;
    public float onesecond;
    public Label? waveLabel;
    public Label? waveMax;
    public Label? finalwave;
    public Label? Level_Infor;
    public Label? timeText;
    public Label? powerText;
    public Label? currentWaveEndLess;
    public Label? currentWaveEndLessInscenes;
    public Label? text_rocket;
    public Label? text_heart;
    public bool gameOver;
    public bool death;
    public SceneObject? panel_Defeat;
    public SceneObject? panel_Victory;
    public SceneObject? heartEndLess1;
    public SceneObject? icon_rocket;
    public SceneObject? btn_rocket;
    public Label? scoreIngame;

    public int score;
    public int wave;
    public int maxwave;
    public int health;
    public int time;
    public int power;

    private bool Endless => Saved.GetInt(SavedState.EndLess) != 0;

    // ---- properties that carry the HUD -----------------------------------------------------

    public int Score
    {
        get => score;
        set
        {
            score = value;
            Hud.Write(scoreIngame, Hud.ScorePrefix, score);
            if (Saved.GetInt(SavedState.EndLess) != 1) return;
            // One setting grants at most one rocket and one life; later settings catch up.
            if (count_bonusRocket < score / 100000)
            {
                count_bonusRocket += 1;
                var rockets = Saved.AddInt(SavedState.Rocket, 1);
                Hud.Write(text_rocket, Hud.StockPrefix, rockets);
                SoundManager.Sound?.Sound_BonusHealth();
            }
            if (count_bonusheart < score / 125000)
            {
                count_bonusheart += 1;
                healthPlayerEndless += 1;
                Hud.Write(text_heart, Hud.StockPrefix, healthPlayerEndless + 1);
                SoundManager.Sound?.Sound_BonusHealth();
            }
        }
    }

    public int Wave
    {
        get => wave;
        set
        {
            wave = value;
            if (value == maxwave)
            {
                Victory();
                return;
            }
            if (value == maxwave - 1)
            {
                Show(waveLabel, false);
                Show(waveMax, false);
                Show(finalwave);
                StartDelayed(WaveNoticeSeconds, hideWaveNotice);
                return;
            }
            if (Endless)
            {
                if (currentWaveEndLess != null)
                {
                    Hud.WriteWave(currentWaveEndLess, wave + 1);
                    Show(currentWaveEndLess);
                }
                Hud.Write(currentWaveEndLessInscenes, Hud.WaveCounterPrefix, wave + 1);
                if (wave % 10 == 0 && wave > 5)
                {
                    World.Services.Interstitials.ShowInterstitial();
                    var rockets = Saved.AddInt(SavedState.Rocket, 1);
                    Hud.Write(text_rocket, Hud.StockPrefix, rockets);
                    SoundManager.Sound?.Sound_BonusHealth();
                }
                StartDelayed(WaveNoticeSeconds, hideWaveNotice);
                return;
            }
            Hud.WriteWave(waveLabel, wave + 1);
            Show(waveLabel);
            Show(waveMax);
            StartDelayed(WaveNoticeSeconds, hideWaveNotice);
        }
    }

    public int MaxWave
    {
        get => maxwave;
        set
        {
            maxwave = value;
            if (!Endless) Hud.Write(waveMax, Hud.WaveTotalPrefix, maxwave);
        }
    }

    public int TIME
    {
        get => time;
        set
        {
            time = value;
            Hud.Write(timeText, Hud.TimePrefix, value);
        }
    }

    public int Power
    {
        get => power;
        set
        {
            power = value;
            Hud.Write(powerText, Hud.PowerPrefix, value);
        }
    }

    public int Health
    {
        get => health;
        set
        {
            health = value;
            if (value <= 0 && !gameOver)
            {
                gameOver = true;
                SoundManager.Sound?.SoundGun.Stop();
            }
        }
    }

    // ---- the two ends --------------------------------------------------------------------

    /// <summary>The ship was hit without a shield.</summary>
    public void Defeat()
    {
        if (Endless)
        {
            if (!death)
            {
                death = true;
                healthPlayerEndless -= 1;
                StartDelayed(DeathGraceSeconds, deathOver);
            }
            Saved.SetInt(SavedState.SaveHealth, healthPlayerEndless);
            if (healthPlayerEndless >= 1)
            {
                Hud.Write(text_heart, Hud.StockPrefix, healthPlayerEndless);
                var ship = player ?? World.FindWithTag(Tags.Player)?.GetComponent<Player>();
                ship?.Owner.GetComponent<Engine.Effects.Animator>()?.SetTrigger(AnimationParameters.Bool);
                Power = power / 2;
                if (power == 0) Power = 1;
                if (ship != null) ship.valuegun /= Math.Max(power, 1);
                return;
            }
            Hud.SetText(text_heart, Hud.NoLives);
        }
        SoundManager.Sound?.SoundGun.Stop();
        gameOver = true;
        StartDelayed(DefeatDelaySeconds, showDefeat);
    }

    /// <summary>The level is won (the last wave was cleared).</summary>
    public void Victory()
    {
        SoundManager.Sound?.SoundGun.Stop();
        gameOver = true;
        StartDelayed(VictoryDelaySeconds, showVictory);
    }

    // The ends of the waits, made once so that starting a wait allocates nothing.
    private readonly Action showDefeat, showVictory, deathOver, hideWaveNotice;

    public GameManagerBehavior()
    {
        showDefeat = ShowDefeat;
        showVictory = ShowVictory;
        deathOver = DeathOver;
        hideWaveNotice = HideWaveNotice;
    }

    private void ShowDefeat() => Show(panel_Defeat);

    private void ShowVictory() => Show(panel_Victory);

    private void DeathOver() => death = false;

    // UnHideWave's end: the wave notices go.
    private void HideWaveNotice()
    {
        Show(waveLabel, false);
        Show(finalwave, false);
        Show(waveMax, false);
        if (currentWaveEndLess != null) Show(currentWaveEndLess, false);
    }

    // ---- lifecycle -------------------------------------------------------------------------

    protected override void OnCreated() => SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OrvelLogo", true);

    protected override void OnActivated()
    {
        World.TimeScale = 1f;
        if (scenesValue != 0)
        {
            MusicManager.Music?.Music_Level();
            if (scenesValue != EndlessLevel)
            {
                Saved.SetInt(SavedState.EndLess, 0);
                return;
            }
            World.Services.Analytics.ScreenView("Play EndLess mode ");
            Saved.SetInt(SavedState.EndLess, 1);
            healthPlayerEndless = 3;
            Show(heartEndLess1);
            Show(text_heart);
            Hud.SetText(text_heart, Hud.ThreeLives);
            Show(Level_Infor, false);
            Show(currentWaveEndLessInscenes);
            Show(icon_rocket);
            Show(text_rocket);
            Hud.SetText(text_rocket, Hud.NoRockets);
            Saved.SetInt(SavedState.Rocket, 0);
            Show(btn_rocket);
            return;
        }
        if (Saved.GetInt(SavedState.FirstOnApp) == 0)
        {
            Saved.SetInt(SavedState.Music, 1);
            Saved.SetInt(SavedState.Sound, 1);
            Saved.SetInt(SavedState.Vibrate, 1);
            Saved.SetInt(SavedState.FirstOnApp, 1);
            Saved.SetInt(SavedState.Money, 0);
            Saved.Flush();
        }
        MusicManager.Music?.Music_Main();
    }

    protected override void OnFirstFrame()
    {
        // Only play holds the screen awake; a menu left alone may let it sleep.
        World.Services.KeepAwake.KeepScreenAwake(scenesValue != 0);
        if (scenesValue == 0) return;
        Hud.Write(Level_Infor, Hud.LevelPrefix, scenesValue);
        TIME = 0;
        Score = 0;
        Power = 1;
        if (Saved.GetInt(SavedState.SaveScore) >= 1 && Saved.GetInt(SavedState.EndLess) == 1) ResumeEndless();
    }

    /// <summary>
    /// Restores the endless run saved at the last wave boundary, in its fixed order. Stocks, gun
    /// power, style and the fire's pace are taken only within what play can produce, so a damaged
    /// store cannot leave a ship that never fires, an overflowing counter or eggs that never fall.
    /// </summary>
    private void ResumeEndless()
    {
        var log = World.Log;
        Score = Saved.GetIntInRange(SavedState.SaveScore, 1, MaxResumedCount, log);
        TIME = Saved.GetIntInRange(SavedState.SaveTime, 0, MaxResumedCount, log);
        var levelManager = World.Find(ObjectNames.LevelManager)?.GetComponent<LevelManager>();
        var lastWave = levelManager is { Level.Length: > 0 } ? levelManager.Level.Length - 1 : MaxResumedCount;
        var savedWave = Saved.GetIntInRange(SavedState.SaveWave, 0, lastWave, log);
        // The wave count first: measured against a count not yet set, a saved first wave would
        // read as the last one cleared and win the run on the spot.
        if (levelManager is { Level.Length: > 0 }) MaxWave = levelManager.Level.Length;
        Wave = savedWave;
        if (levelManager != null) levelManager.level_current = savedWave;
        var savedPower = Saved.GetIntInRange(SavedState.SavePower, 1, Play.Player.TopGunLevel, log);
        Power = savedPower;
        var ship = player ?? World.FindWithTag(Tags.Player)?.GetComponent<Player>();
        if (ship != null) ship.valuegun = savedPower;
        var savedHealth = Saved.GetIntInRange(SavedState.SaveHealth, 0, MaxResumedLives, log);
        healthPlayerEndless = savedHealth;
        Hud.Write(text_heart, Hud.StockPrefix, savedHealth + 1);
        var rockets = Saved.GetIntInRange(SavedState.SaveRocket, 0, MaxResumedRockets, log);
        Saved.SetInt(SavedState.Rocket, rockets);
        Hud.Write(text_rocket, Hud.StockPrefix, rockets);
        var style = Saved.GetIntInRange(SavedState.SaveStype, 0, TopStyle, log);
        if (style != 0) ship?.ChangeStypeGun(style);
        count_bonusRocket = score / 100000;
        count_bonusheart = score / 125000;
        var fire = World.Find(ObjectNames.ChickenHouse)?.GetComponent<RandomBulletEnemy>();
        if (fire != null)
        {
            // A value that is no interval or speed keeps the level's own.
            fire.timeSpawnBullet = Saved.GetPositiveFloat(SavedState.SaveTimeSpawn, fire.timeSpawnBullet, log);
            fire.minSpeedBullet = Saved.GetPositiveFloat(SavedState.SaveMinSpeed, fire.minSpeedBullet, log);
            fire.maxSpeedBullet = Saved.GetPositiveFloat(SavedState.SaveMaxSpeed, fire.maxSpeedBullet, log);
        }
    }

    /// <summary>Counts the elapsed seconds while the level runs.</summary>
    protected override void OnFrame()
    {
        if (gameOver || scenesValue == 0) return;
        onesecond -= Clock.FrameTime;
        if (onesecond < 0f)
        {
            onesecond = 1f;
            TIME = time + 1;
        }
    }
}
