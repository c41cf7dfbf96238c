using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The victory panel of a level. Each time it opens it works out the time bonus and the total,
/// pays the gold and keeps the records and the campaign progress; then it counts its numbers up
/// on screen, one stage a frame, and shows its buttons: replay (through the in-level shop),
/// next and back (both to the level map).
/// </summary>
public sealed class Victory : GameBehaviour
{
    /// <summary>Where the celebration bursts, in world units.</summary>
    public static readonly Vector3 ParticlePosition = new(0f, 2.76f, 0f);

    public Label? text_Score;
    public Label? text_Time;
    public Label? text_Bonus;
    public Label? text_Total;
    public Label? text_HighScore;
    public Label? text_GOLD;
    public Button? btn_Replay;
    public Button? btn_Next;
    public Button? btn_Back;
    /// <summary>Below the buttons, while the world has a viewer with this run (see <see cref="IReplayViewer"/>).</summary>
    [UiOptional] public Button? btn_WatchReplay;
    public SceneObject? panel_Victory;
    public SceneObject? panel_BeforePlay;
    public Template? particle;
    public GameManagerBehavior? gameManager;
    public bool TextTime = true;
    public int bonusScore;
    public int totalScore;
    public int GOLDbonus;
    public int countUnhideBtn;

    /// <summary>Shown with the buttons when this victory beat the stored best total.</summary>
    [UiOptional] public SceneObject? recordBadge;

    /// <summary>This victory's total beat the best stored before it.</summary>
    public bool NewRecord { get; private set; }

    protected override void OnCreated() => gameManager = FindGameManager();

    protected override void OnFirstFrame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("Victory", true);
        btn_Replay?.AddListener(OnClick_Replay);
        btn_Back?.AddListener(OnClick_Back);
        btn_WatchReplay?.AddListener(OnClick_WatchReplay);
        btn_Next?.AddListener(OnClick_Next);
    }

    /// <summary>The award, whole, before the first count-up frame.</summary>
    protected override void OnActivated()
    {
        var gm = gameManager;
        if (gm == null) return;
        countUnhideBtn = 0;
        Show(btn_Back, false);
        Show(btn_WatchReplay, false);
        Show(btn_Replay, false);
        Show(btn_Next, false);
        Show(recordBadge, false);

        Saved.SetInt(SavedState.CountVictory, 1);
        World.Services.Interstitials.ShowInterstitial();

        CountUp.Write(text_GOLD, Saved.GetGold(World.Log));
        Show(text_Score);

        var score = gm.Score;
        bonusScore = unchecked(score - 10 * gm.TIME);
        totalScore = unchecked(score + bonusScore);

        if (Saved.GetInt(SavedState.EndLess) != 0)
        {
            Saved.SetInt(SavedState.EndLessHighScore, gm.Wave);
            CountUp.Write(text_HighScore, gm.Wave);
            NewRecord = totalScore > Saved.GetInt(SavedState.HighScoreEL);
            if (NewRecord) Saved.SetInt(SavedState.HighScoreEL, totalScore);
            EndlessCheckpoint.Clear(Saved, continueToo: true);
        }
        else
        {
            var n = gm.scenesValue;
            var key = SavedState.HighScoreKey(n);
            var best = Saved.GetInt(key);
            CountUp.Write(text_HighScore, best);
            NewRecord = best < totalScore;
            if (NewRecord) Saved.SetInt(key, totalScore);
            if (Saved.GetInt(SavedState.TotalLevelDone) < n) Saved.SetInt(SavedState.TotalLevelDone, n);
        }

        GOLDbonus = unchecked(15 * gm.scenesValue + score / 5000 * 30);
        Saved.AddGold(GOLDbonus, World.Log);

        if (particle != null) Pool.Spawn(particle, ParticlePosition);

        var sound = SoundManager.Sound;
        if (sound != null)
        {
            sound.Sound_Timecount();
            sound.Sound_Victory();
        }
        MusicManager.Music?.MusicBG.Stop();
    }

    /// <summary>The count-up: one stage a frame, then the gold label.</summary>
    protected override void OnFrame()
    {
        var gm = gameManager;
        // The count-up stands still with the clock, as everything on the field does.
        if (gm == null || World.TimeScale == 0f) return;
        var score = gm.Score;
        var time = gm.TIME;
        var s = CountUp.Read(text_Score);
        var t = CountUp.Read(text_Time);
        var b = CountUp.Read(text_Bonus);
        var g = CountUp.Read(text_Total);

        if (s < score)
        {
            CountUp.Write(text_Score, CountUp.Add(s, Step(score)));
        }
        else if (t < time && TextTime)
        {
            CountUp.Write(text_Score, score);
            Show(text_Time);
            CountUp.Write(text_Time, CountUp.Add(t, time >= 50 ? time / 50 : 1));
        }
        else if (b < bonusScore)
        {
            TextTime = false;
            Show(text_Bonus);
            CountUp.Write(text_Bonus, CountUp.Add(b, Step(bonusScore)));
            // The time drains into the bonus.
            CountUp.Write(text_Time, t < 1 ? 0 : t - time / 50);
        }
        else if (g < totalScore)
        {
            CountUp.Write(text_Bonus, bonusScore);
            CountUp.Write(text_Time, 0);
            Show(text_Total);
            CountUp.Write(text_Total, CountUp.Add(g, Step(score)));
        }
        else
        {
            CountUp.Write(text_Total, totalScore);
            if (countUnhideBtn == 0) UnHideBtn();
            SoundManager.Sound?.SoundGun.Stop();
        }

        var shown = CountUp.Read(text_GOLD);
        var gold = Saved.GetGold(World.Log);
        CountUp.Write(text_GOLD, shown < gold ? CountUp.Add(shown, CountUp.Step40(GOLDbonus)) : gold);
    }

    /// <summary>At least one a frame, so every stage that runs gets to its end.</summary>
    private static int Step(int v) => Math.Max(1, CountUp.Step(v));

    public void UnHideBtn()
    {
        countUnhideBtn = 1;
        Show(btn_Back);
        Show(btn_Replay);
        Show(btn_WatchReplay, ReplayViewer.Of(World)?.CanWatch == true);
        Show(btn_Next);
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
        Show(panel_Victory, false);
        Show(panel_BeforePlay);
        MusicManager.Music?.Music_Level();
        StopPlayers();
    }

    public void OnClick_Next() => ToLevelMap("OnClick_Next");

    public void OnClick_Back() => ToLevelMap("VictoryOnClick_Back");

    /// <summary>The back key does what the back button does, once the buttons are shown.</summary>
    public void OnBackKey()
    {
        if (countUnhideBtn != 0 && btn_Back is { IsActive: true }) OnClick_Back();
    }

    private void ToLevelMap(string report)
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn(report, true);
        SoundManager.Sound?.Sound_ClickButton();
        SceneHandOff.Go(World, SceneNames.MapLevel);
        StopPlayers();
    }

    private void StopPlayers()
    {
        var sound = SoundManager.Sound;
        if (sound == null) return;
        sound.SoundGun.Stop();
        sound.SoundGame.Stop();
    }
}
