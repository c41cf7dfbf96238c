using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The defeat panel of a level. In endless mode it pays gold for the score reached, keeps the
/// endless records and clears the saved run; in a campaign level it only shows the level's best.
/// Then it counts the score and the time up and shows replay (through the in-level shop) and
/// back. It also holds the continue that puts a defeated ship back into play: granted from
/// outside (<see cref="TakeHealthFinish"/>), taken by the shop's continue button
/// (<see cref="ContinueGame"/>).
/// </summary>
public sealed class Defeat : GameBehaviour
{
    /// <summary>The defeat panel of the world's current scene, from its first frame on (behaviours say <c>Defeat.instance</c>).</summary>
    public static Defeat? Of(World world) => world.Shared.Get<Defeat>();

    /// <summary>Where a continued ship comes back (its depth is the ship's own).</summary>
    public static readonly Vector2 ContinuePosition = new(0f, -3f);

    public const string OneLife = "X 1";

    public Label? text_Score;
    public Label? text_Time;
    public Label? text_Bonus;
    public Label? text_Total;
    public Label? text_HighScore;
    public Label? text_wave;
    public Label? text_HighScoreEL;
    public Button? btn_Replay;
    public Button? btn_TakeHeath;
    public Button? btn_Back;
    /// <summary>Below the buttons, while the world has a viewer with this run (see <see cref="IReplayViewer"/>).</summary>
    [UiOptional] public Button? btn_WatchReplay;
    public SceneObject? panel_Defeat;
    public SceneObject? panel_BeforePlay;
    public SceneObject? Player_Ingame;

    /// <summary>The panel of this world's current scene (the class-wide reference, per world).</summary>
    public Defeat? instance => Of(World);

    public GameManagerBehavior? gameManager;
    public bool TextTime = true;
    public int countTakeHeath;
    public int countUnHideBtn;
    public int GOLDbonus;

    /// <summary>Shown with the buttons when an endless run beat the best endless score.</summary>
    [UiOptional] public SceneObject? recordBadge;

    public bool NewRecord { get; private set; }

    private bool Endless => Saved.GetInt(SavedState.EndLess) != 0;

    protected override void OnCreated() => gameManager = FindGameManager();

    protected override void OnFirstFrame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("GameOver", true);
        World.Shared.Set(this);
        btn_Replay?.AddListener(OnClick_Replay);
        btn_Back?.AddListener(OnClick_Back);
        btn_WatchReplay?.AddListener(OnClick_WatchReplay);
    }

    protected override void OnDestroyed() => World.Shared.Clear(this);

    /// <summary>The result, each time the panel opens.</summary>
    protected override void OnActivated()
    {
        var gm = gameManager;
        if (gm == null) return;
        Show(btn_TakeHeath, false);
        Show(btn_Back, false);
        Show(btn_WatchReplay, false);
        Show(btn_Replay, false);
        Show(recordBadge, false);
        NewRecord = false;
        countUnHideBtn = 0;
        Show(text_Score);

        if (Endless)
        {
            var score = gm.Score;
            GOLDbonus = unchecked(score / 5000 * 30);
            Saved.AddGold(GOLDbonus, World.Log);
            var reached = unchecked(gm.Wave + 1);
            if (reached > Saved.GetInt(SavedState.EndLessHighScore)) Saved.SetInt(SavedState.EndLessHighScore, reached);
            NewRecord = score > Saved.GetInt(SavedState.HighScoreEL);
            if (NewRecord) Saved.SetInt(SavedState.HighScoreEL, score);
            CountUp.Write(text_wave, reached);
            CountUp.Write(text_HighScore, Saved.GetInt(SavedState.EndLessHighScore));
            CountUp.Write(text_HighScoreEL, Saved.GetInt(SavedState.HighScoreEL));
            EndlessCheckpoint.Clear(Saved, continueToo: false);
        }
        else
        {
            CountUp.Write(text_HighScore, Saved.GetInt(SavedState.HighScoreKey(gm.scenesValue)));
        }

        var sound = SoundManager.Sound;
        if (sound != null)
        {
            sound.Sound_Timecount();
            sound.Sound_Defeat();
        }
        MusicManager.Music?.MusicBG.Stop();
    }

    /// <summary>The count-up: the first stage whose condition holds runs, one a frame.</summary>
    protected override void OnFrame()
    {
        var gm = gameManager;
        // The count-up stands still with the clock, as everything on the field does.
        if (gm == null || World.TimeScale == 0f) return;
        var score = gm.Score;
        var time = gm.TIME;
        var s = CountUp.Read(text_Score);
        var t = CountUp.Read(text_Time);
        var g = CountUp.Read(text_Total);

        if (s < score)
        {
            CountUp.Write(text_Score, CountUp.Add(s, CountUp.Step(score)));
            return;
        }
        if (t < time && TextTime)
        {
            CountUp.Write(text_Score, score);
            Show(text_Time);
            CountUp.Write(text_Time, CountUp.Add(t, time >= 50 ? time / 50 : 1));
            return;
        }
        if (g >= score && score != 0)
        {
            CountUp.Write(text_Total, score);
            EndTick();
            return;
        }
        TextTime = false;
        CountUp.Write(text_Time, time);
        if (Endless) EndTick();
        else
        {
            Show(text_Bonus);
            Show(text_Total);
        }
        if (score == 0) EndTick();
        CountUp.Write(text_Total, CountUp.Add(g, CountUp.Step(score)));
    }

    /// <summary>Stops the count-up's tick and shows the buttons (once).</summary>
    private void EndTick()
    {
        SoundManager.Sound?.SoundGun.Stop();
        if (countUnHideBtn == 0) UnHideBtn();
    }

    public void UnHideBtn()
    {
        countUnHideBtn = 1;
        Show(btn_TakeHeath, false);
        Show(btn_Back);
        Show(btn_Replay);
        Show(btn_WatchReplay, ReplayViewer.Of(World)?.CanWatch == true);
        if (NewRecord) Show(recordBadge);
    }

    /// <summary>Plays the level's run back; the panel stays as it is, to come back to.</summary>
    public void OnClick_WatchReplay()
    {
        SoundManager.Sound?.Sound_ClickButton();
        ReplayViewer.Of(World)?.Watch();
    }

    public void OnClick_Replay()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_Replay", true);
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_Defeat, false);
        Show(panel_BeforePlay);
        StopPlayers();
        if (countTakeHeath == 0) World.Services.Interstitials.ShowInterstitial();
    }

    public void OnClick_Back()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("GameOverOnClick_Back", true);
        SoundManager.Sound?.Sound_ClickButton();
        SceneHandOff.Go(World, Endless ? SceneNames.Main : SceneNames.MapLevel);
        StopPlayers();
        if (countTakeHeath == 0) World.Services.Interstitials.ShowInterstitial();
    }

    /// <summary>The back key does what the back button does, once the buttons are shown.</summary>
    public void OnBackKey()
    {
        if (countUnHideBtn != 0 && btn_Back is { IsActive: true }) OnClick_Back();
    }

    public void OnClick_TakeHeath() { }

    /// <summary>The continue is granted: the panel gives way to the shop, which now only offers to continue.</summary>
    public void TakeHealthFinish()
    {
        if (Saved.GetInt(SavedState.EndLess) == 1)
        {
            var gm = gameManager;
            if (gm != null)
            {
                Hud.SetText(gm.text_heart, OneLife);
                gm.healthPlayerEndless = 0;
            }
            Saved.SetInt(SavedState.SaveHealth, 0);
            Saved.SetInt(SavedState.SaveOrvelADS, 1);
        }
        TextTime = true;
        countTakeHeath += 1;
        foreach (var label in (ReadOnlySpan<Label?>)[text_Score, text_Time, text_Total, text_Bonus])
        {
            CountUp.Write(label, 0);
            Show(label, false);
        }
        Show(panel_Defeat, false);
        Show(panel_BeforePlay);
        var shop = panel_BeforePlay?.GetComponent<BeforePlay>();
        if (shop != null)
        {
            Show(shop.btn_Back, false);
            Show(shop.btn_Continue);
            Show(shop.btn_Start, false);
        }
    }

    /// <summary>The player takes the continue: the level runs again with the ship back in place.</summary>
    public void ContinueGame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("ContinueGame", true);
        if (gameManager != null) gameManager.gameOver = false;
        var ship = Player_Ingame;
        if (ship != null)
        {
            ship.Position = new Vector3(ContinuePosition, ship.Position.Z);
            ship.SetActive(true);
            FirstAnimator(ship)?.SetTrigger(AnimationParameters.Bool);
        }
        MusicManager.Music?.Music_Level();
    }

    private static Animator? FirstAnimator(SceneObject o)
    {
        var a = o.GetComponent<Animator>();
        if (a != null) return a;
        for (var i = 0; i < o.ChildCount; i++)
        {
            a = FirstAnimator(o.GetChild(i));
            if (a != null) return a;
        }
        return null;
    }

    private void StopPlayers()
    {
        var sound = SoundManager.Sound;
        if (sound == null) return;
        sound.SoundGun.Stop();
        sound.SoundGame.Stop();
    }
}

/// <summary>
/// <c>Defeat.instance</c> read through a world: a behaviour with a property of this type named
/// <c>Defeat</c> writes <c>Defeat.instance</c> and gets the panel of its own world.
/// </summary>
public readonly struct DefeatReference(World world)
{
    public Defeat? instance => Defeat.Of(world);
}
