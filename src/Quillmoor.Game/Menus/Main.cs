using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Menus;

/// <summary>
/// The main menu: the campaign and endless starts, the settings panel with its three switches,
/// the exit dialog, the rate, leaderboard and free-coins buttons. It holds only the references
/// the scene gives it. Each switch is a pair of buttons in one place, the on button over the off
/// button, so showing or hiding the on button alone flips what the player sees.
/// </summary>
public sealed class Main : GameBehaviour
{
    /// <summary>The ad type whose reward unlocks endless mode for good.</summary>
    public const string WatchAdsType = "WatchAds";

    /// <summary>Campaign levels to win before endless mode opens without the ad.</summary>
    public const int EndlessUnlockLevels = 2;

    public Button btn_Exit = null!;
    public Button btn_SoundOn = null!;
    public Button btn_SoundOff = null!;
    public Button btn_MusicOn = null!;
    public Button btn_MusicOff = null!;
    public Button btn_Start = null!;
    public Button btn_LeaderBoard = null!;
    public Button btn_Freecoins = null!;
    public Button btn_Rate = null!;
    public Button btn_StartEndLess = null!;
    public Button btn_Setting = null!;
    public Button btn_VibrateOn = null!;
    public Button btn_VibrateOff = null!;
    public Button btn_ExitSetting = null!;
    public Button btn_IntermissionOn = null!;
    public Button btn_IntermissionOff = null!;
    public Button btn_FullscreenOn = null!;
    public Button btn_FullscreenOff = null!;
    public Button btn_VsyncOn = null!;
    public Button btn_VsyncOff = null!;
    /// <summary>The vsync row's note that a change shows from the next start.</summary>
    public SceneObject Row_Vsync_note = null!;
    public SceneObject panel_Exit = null!;
    public SceneObject panel_BeforeEndLess = null!;
    public SceneObject panel_Setting = null!;
    public SceneObject gameobjectMain = null!;

    /// <summary>The store page the rate button opens (a build setting).</summary>
    public string storePage = BuildSettings.StorePage;

    private SceneObject LockBadge => btn_StartEndLess.Owner.GetChild(0);

    protected override void OnActivated()
    {
        if (Saved.GetInt(SavedState.TotalLevelDone) <= EndlessUnlockLevels && Saved.GetInt(SavedState.WatchAds) == 0)
            Show(LockBadge);
    }

    protected override void OnFirstFrame()
    {
        btn_Exit.AddListener(OnClick_Exit);
        btn_ExitSetting.AddListener(OnClick_ExitSetting);
        btn_Setting.AddListener(OnClick_Setting);
        btn_SoundOn.AddListener(OnClick_SoundOn);
        btn_SoundOff.AddListener(OnClick_SoundOff);
        btn_MusicOn.AddListener(OnClick_MusicOn);
        btn_MusicOff.AddListener(OnClick_MusicOff);
        btn_VibrateOn.AddListener(OnClick_VibrateOn);
        btn_VibrateOff.AddListener(OnClick_VibrateOff);
        btn_IntermissionOn.AddListener(OnClick_IntermissionOn);
        btn_IntermissionOff.AddListener(OnClick_IntermissionOff);
        btn_FullscreenOn.AddListener(OnClick_FullscreenOn);
        btn_FullscreenOff.AddListener(OnClick_FullscreenOff);
        btn_VsyncOn.AddListener(OnClick_VsyncOn);
        btn_VsyncOff.AddListener(OnClick_VsyncOff);
        btn_Start.AddListener(OnClick_Start);
        btn_Rate.AddListener(OnClick_Rate);
        btn_StartEndLess.AddListener(OnClick_StartEndLess);
    }

    private void Report(string name) => SendMsgAndroidUtil.Instance.ClickOpenUIBtn(name, true);

    private void Click() => SoundManager.Sound?.Sound_ClickButton();

    public void OnClick_Start()
    {
        Report(nameof(OnClick_Start));
        Click();
        // Spelt with a lower-case l here; scene names are matched regardless of case.
        SceneHandOff.Go(World, "Map_level");
    }

    public void OnClick_StartEndLess()
    {
        var unlocked = Saved.GetInt(SavedState.TotalLevelDone) > EndlessUnlockLevels || Saved.GetInt(SavedState.WatchAds) == 1;
        if (!unlocked)
        {
            SendMsgAndroidUtil.Instance.ClickWatchAdBtn(WatchAdsType, OnWatchAdsRewarded);
            return;
        }
        Report(nameof(OnClick_StartEndLess));
        Saved.SetInt(SavedState.BoughtItem1, 0);
        Saved.SetInt(SavedState.BoughtItem2, 0);
        Saved.SetInt(SavedState.BoughtItem3, 0);
        Click();
        if (EndlessCheckpoint.HasSavedRun(Saved))
        {
            Show(panel_BeforeEndLess);
            return;
        }
        EndlessCheckpoint.Reset(Saved);
        SceneHandOff.Go(World, SceneNames.Endless);
    }

    /// <summary>The unlocking ad was watched. The reward may arrive after the menu was left.</summary>
    private void OnWatchAdsRewarded()
    {
        Saved.SetInt(SavedState.WatchAds, 1);
        if (btn_StartEndLess is { Owner.IsDestroyed: false }) Show(LockBadge, false);
    }

    public void OnClick_Setting()
    {
        Report(nameof(OnClick_Setting));
        if (Saved.GetInt(SavedState.FirstOnApp) >= 1)
        {
            Show(btn_MusicOn, Saved.GetInt(SavedState.Music) == 1);
            Show(btn_SoundOn, Saved.GetInt(SavedState.Sound) == 1);
            Show(btn_VibrateOn, Saved.GetInt(SavedState.Vibrate) == 1);
        }
        // Not one of the first-run settings: on until turned off, on every run.
        Show(btn_IntermissionOn, Saved.GetInt(SavedState.IntermissionCardsOff) == 0);
        // The window's switches show what the window does, not the saved state.
        Show(btn_FullscreenOn, Display.Fullscreen);
        Show(btn_VsyncOn, Display.Vsync);
        Show(Row_Vsync_note, !Display.VsyncChangesAtOnce);
        Click();
        Show(panel_Setting);
        Show(gameobjectMain, false);
    }

    public void OnClick_ExitSetting()
    {
        Report(nameof(OnClick_ExitSetting));
        Click();
        Show(panel_Setting, false);
        Show(gameobjectMain);
    }

    public void OnClick_SoundOn()
    {
        Click();
        Show(btn_SoundOn, false);
        SoundManager.Sound?.SoundOff();
        Saved.SetInt(SavedState.Sound, 0);
    }

    public void OnClick_SoundOff()
    {
        Click();
        Show(btn_SoundOn);
        Saved.SetInt(SavedState.Sound, 1);
        SoundManager.Sound?.SoundOn();
    }

    public void OnClick_MusicOn()
    {
        Click();
        Show(btn_MusicOn, false);
        MusicManager.Music?.MusicOff();
        Saved.SetInt(SavedState.Music, 0);
    }

    public void OnClick_MusicOff()
    {
        Click();
        Show(btn_MusicOn);
        MusicManager.Music?.MusicOn();
        Saved.SetInt(SavedState.Music, 1);
    }

    public void OnClick_VibrateOn()
    {
        Click();
        Show(btn_VibrateOn, false);
        Saved.SetInt(SavedState.Vibrate, 0);
    }

    public void OnClick_VibrateOff()
    {
        Click();
        Show(btn_VibrateOn);
        Saved.SetInt(SavedState.Vibrate, 1);
    }

    /// <summary>Turns the intermission cards (and the map's banner) off.</summary>
    public void OnClick_IntermissionOn()
    {
        Click();
        Show(btn_IntermissionOn, false);
        Saved.SetInt(SavedState.IntermissionCardsOff, 1);
    }

    public void OnClick_IntermissionOff()
    {
        Click();
        Show(btn_IntermissionOn);
        Saved.SetInt(SavedState.IntermissionCardsOff, 0);
    }

    private IDisplayMode Display => World.Services.Display;

    protected override void OnFrame()
    {
        // The host's own key (F11) switches fullscreen too: the switch follows it.
        if (panel_Setting.ActiveSelf) Show(btn_FullscreenOn, Display.Fullscreen);
    }

    public void OnClick_FullscreenOn()
    {
        Click();
        Display.SetFullscreen(false);
        Show(btn_FullscreenOn, Display.Fullscreen);
    }

    public void OnClick_FullscreenOff()
    {
        Click();
        Display.SetFullscreen(true);
        Show(btn_FullscreenOn, Display.Fullscreen);
    }

    public void OnClick_VsyncOn()
    {
        Click();
        Display.SetVsync(false);
        Show(btn_VsyncOn, Display.Vsync);
    }

    public void OnClick_VsyncOff()
    {
        Click();
        Display.SetVsync(true);
        Show(btn_VsyncOn, Display.Vsync);
    }

    public void OnClick_Exit()
    {
        Click();
        Show(panel_Exit);
    }

    public void OnClick_Rate()
    {
        Click();
        // Only a web address goes to the system's opener.
        if (WebAddress.IsOpenable(storePage)) World.Services.Opener.Open(storePage);
        else World.Log.Warn($"the store page '{storePage}' is not a web address; not opened");
    }

    public void OnClick_LeaderBoard() => Click();

    public void OnClick_FreeCoins() => Click();
}

/// <summary>The main menu's prompt when an endless run is saved: continue it, or start anew.</summary>
public sealed class BeforeEndLess : GameBehaviour
{
    public Button btn_Yes = null!;
    public Button btn_No = null!;

    protected override void OnFirstFrame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn(nameof(BeforeEndLess), true);
        btn_Yes.AddListener(OnClick_Yes);
        btn_No.AddListener(OnClick_No);
    }

    /// <summary>Continue: the endless level resumes from the saved run.</summary>
    public void OnClick_Yes()
    {
        SoundManager.Sound?.Sound_ClickButton();
        SceneHandOff.Go(World, SceneNames.Endless);
    }

    /// <summary>Start anew: the saved run is dropped for a fresh one.</summary>
    public void OnClick_No()
    {
        SoundManager.Sound?.Sound_ClickButton();
        Owner.SetActive(false);
        EndlessCheckpoint.Reset(Saved);
        SceneHandOff.Go(World, SceneNames.Endless);
    }

    /// <summary>The back key: neither, the prompt closes and the saved run stays.</summary>
    public void OnClick_Back()
    {
        SoundManager.Sound?.Sound_ClickButton();
        Owner.SetActive(false);
    }
}

/// <summary>The exit dialog: yes leaves the game, no (or the back key) returns to the menu.</summary>
public sealed class Exit : GameBehaviour
{
    public Button btn_Yes = null!;
    public Button btn_No = null!;
    public SceneObject panel_Exit = null!;
    public SceneObject GameObjectMain = null!;

    protected override void OnFirstFrame()
    {
        btn_Yes.AddListener(OnClick_Yes);
        btn_No.AddListener(OnClick_No);
    }

    public void OnClick_No()
    {
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_Exit, false);
        Show(GameObjectMain);
    }

    public void OnClick_Exit() => OnClick_No();

    /// <summary>Leaves the game, the saved state made durable first.</summary>
    public void OnClick_Yes()
    {
        Saved.Flush();
        World.Quit();
    }
}
