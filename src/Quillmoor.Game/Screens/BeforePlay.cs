using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The shop panel inside a level, shown by a result panel's replay and by a granted continue.
/// It shows the level and the gold, and leads to the level again (start), on with the continued
/// run (continue) or to the level map (back). The boosts and the bonus-gold panel come with the
/// shop itself; until then the gold is only shown and written back as it was.
/// </summary>
public sealed class BeforePlay : GameBehaviour
{
    public const string EndlessCaption = "无尽";
    public const string LevelCaptionPrefix = "关卡 ";

    public Button? btn_Start;
    public Button? btn_Back;
    public Button? btn_Continue;
    public SceneObject? panel_BeforePlay;
    public Label? text_Gold;
    public Label? text_Level;
    public int gold;

    private DefeatReference Defeat => new(World);

    /// <summary>Each opening: the level caption, the gold read afresh, no boost bought, the level's loops silent.</summary>
    protected override void OnActivated()
    {
        if (Saved.GetInt(SavedState.EndLess) == 1) Hud.SetText(text_Level, EndlessCaption);
        else Hud.Write(text_Level, LevelCaptionPrefix, unchecked(Saved.GetInt(SavedState.Level) + 1));
        gold = Saved.GetInt(SavedState.Gold);
        CountUp.Write(text_Gold, gold);
        Saved.SetInt(SavedState.Bought, 0);
        Saved.SetInt(SavedState.BoughtItem1, 0);
        Saved.SetInt(SavedState.BoughtItem2, 0);
        Saved.SetInt(SavedState.BoughtItem3, 0);
        var sound = SoundManager.Sound;
        if (sound != null)
        {
            sound.SoundGun.Stop();
            sound.SoundGame.Stop();
        }
    }

    /// <summary>Plays the level again from its start.</summary>
    public void OnClick_StartInGame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_StartInGame", true);
        SoundManager.Sound?.Sound_ClickButton();
        SceneHandOff.Go(World, Saved.GetInt(SavedState.EndLess) != 0 ? SceneNames.Endless : ChosenLevelScene());
        Saved.SetInt(SavedState.Gold, gold);
    }

    /// <summary>Goes on with the run the defeat panel granted a continue to.</summary>
    public void OnClick_Continue()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_Continue", true);
        SoundManager.Sound?.Sound_ClickButton();
        // The boosts bought here are reset on the buttons and applied around this call once the shop sells them.
        Defeat.instance?.ContinueGame();
        Show(btn_Back);
        Show(btn_Start);
        Show(btn_Continue, false);
        Show(panel_BeforePlay, false);
        Saved.SetInt(SavedState.Gold, gold);
    }

    public void OnClick_BackInGame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_BackInGame", true);
        SoundManager.Sound?.Sound_ClickButton();
        SceneHandOff.Go(World, SceneNames.MapLevel);
    }

    /// <summary>The back key does what the back button does while it is offered.</summary>
    public void OnBackKey()
    {
        if (btn_Back is { IsActive: true }) OnClick_BackInGame();
    }

    /// <summary>
    /// "Level" + the chosen level's number. A stored choice that names no campaign level (a
    /// damaged store) would hand the loading scene a scene that does not exist and leave the
    /// player on it for good; the level being played is started again instead.
    /// </summary>
    private string ChosenLevelScene()
    {
        var number = unchecked(Saved.GetInt(SavedState.Level) + 1);
        if (number is < 1 or > SceneNames.CampaignLevels)
        {
            var playing = FindGameManager()?.scenesValue ?? 1;
            World.Log.Warn($"saved \"{SavedState.Level}\" names no campaign level; starting level {playing} again");
            number = playing is >= 1 and <= SceneNames.CampaignLevels ? playing : 1;
        }
        return SceneNames.Level(number);
    }
}
