using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Play;

/// <summary>
/// The buttons of the playing screen: pause, the in-level shop, the rocket bomb, the gun-style
/// switch, the gold ad and putting the ship back. Pausing and the shop stop the clock (time
/// scale 0), so every wait, timer and movement that counts game time stands still. On the
/// desktop the same actions have keys: P or the back key pause, R or Space fire a rocket, G
/// switches the gun style; they act only while no panel is open over the field. The game pauses
/// itself, the same way, when its window loses the focus or is minimised.
/// </summary>
public sealed class PlayScenes : GameBehaviour
{
    /// <summary>Where the rocket bomb starts its rise.</summary>
    public static readonly Vector3 RocketStart = new(0f, -6f, 0f);

    /// <summary>Where <see cref="UpLevel"/> puts the ship.</summary>
    public static readonly Vector3 ShipHome = new(0f, -3f, 0f);

    /// <summary>How long the "no rocket" notice stays, in game time.</summary>
    public const float NoticeSeconds = 1f;

    /// <summary>The gold a watched ad gives.</summary>
    public const int AdGold = GoldAd.Reward;

    /// <summary>The ad type of the gold ad, as the host knows it.</summary>
    public const string GoldAdType = GoldAd.AdType;

    public SceneObject? WDD;
    [UiOptional] public BeforePlay? beforePlay;
    public Button? btn_Pause;
    public Button? btn_Rocket;
    public Button? btn_shopping;
    public SceneObject? Player_Ingame;
    public SceneObject? panel_Pause;
    public Template? prefab_Rocket;
    public SceneObject? panel_shopping;
    public GameManagerBehavior? gameManager;

    // Made once, so a press or a wait allocates nothing.
    private readonly Action closeWDD, adWatched;

    public PlayScenes()
    {
        closeWDD = CloseWDD;
        adWatched = AdWatched;
    }

    protected override void OnFirstFrame()
    {
        btn_Pause?.AddListener(PauseGame);
        Show(btn_shopping, false);
        btn_shopping?.AddListener(Shopping);
        gameManager = FindGameManager();
    }

    /// <summary>The desktop's keys, while the field is in front.</summary>
    protected override void OnFrame()
    {
        var input = World.Input;
        // An open panel has the keys; once the level has ended, pausing would only hold up its result.
        if (World.Ui.TopModal != null || gameManager is { gameOver: true }) return;
        // A player who looks away (another window, the window minimised) finds the game paused,
        // and only the pause panel's resume takes it on again.
        if (input.BackPressed || input.WasKeyPressed(Key.P) || input.FocusLost)
        {
            if (btn_Pause is { IsActive: true }) PauseGame();
            return;
        }
        if ((input.WasKeyPressed(Key.R) || input.WasKeyPressed(Key.Space)) && btn_Rocket is { IsActive: true }) Onclick_Rocket();
        if (input.WasKeyPressed(Key.G)) ChangeStype();
    }

    public void PauseGame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("PauseGame", true);
        SoundManager.Sound?.Sound_ClickButton();
        World.TimeScale = 0f;
        SoundManager.Sound?.SoundGun.Stop();
        Show(panel_Pause);
    }

    public void Shopping()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("Shopping", true);
        World.TimeScale = 0f;
        Show(panel_shopping);
    }

    /// <summary>Fires a rocket from the stock, or says for a second that there is none.</summary>
    public void Onclick_Rocket()
    {
        SoundManager.Sound?.Sound_ClickButton();
        if (Saved.GetInt(SavedState.Rocket) <= 0)
        {
            Show(WDD);
            StartDelayed(NoticeSeconds, closeWDD);
            return;
        }
        if (prefab_Rocket != null) Pool.Spawn(prefab_Rocket, RocketStart);
        var rockets = Saved.AddInt(SavedState.Rocket, -1);
        Hud.Write(gameManager?.text_rocket, Hud.StockPrefix, rockets);
    }

    public void CloseWDD() => Show(WDD, false);

    /// <summary>Cycles the gun style 0 → 1 → 2 → 0; the fourth style, once held, stays.</summary>
    public void ChangeStype()
    {
        var ship = Player.instance;
        if (ship == null) return;
        switch (ship.numberStypeLast)
        {
            case 0: ship.ChangeStypeGun(1); break;
            case 1: ship.ChangeStypeGun(2); break;
            case 2: ship.ChangeStypeGun(0); break;
        }
    }

    /// <summary>Asks for the gold ad; its reward adds the gold and the shop shows the new balance.</summary>
    public void AddADCoin()
    {
        SendMsgAndroidUtil.Instance.ClickWatchAdBtn(GoldAdType, adWatched);
        beforePlay?.refresh();
    }

    private void AdWatched()
    {
        // The gold store's one way of adding gold: read, add, write back.
        Saved.AddGold(AdGold, World.Log);
        beforePlay?.refresh();
    }

    /// <summary>Puts the ship back in its place and shows it.</summary>
    public void UpLevel()
    {
        if (Player_Ingame == null) return;
        Player_Ingame.Position = ShipHome;
        Player_Ingame.SetActive(true);
    }
}

/// <summary>The pause panel: resume, home, quit (not shown) and the shop.</summary>
public sealed class PauseInGame : GameBehaviour
{
    public Button? btn_Resume;
    public Button? btn_Home;
    public Button? btn_Quit;
    public Button? btn_Shopping;
    public SceneObject? panel_Pause;
    public SceneObject? panel_Shopping;

    protected override void OnFirstFrame()
    {
        btn_Resume?.AddListener(OnClick_Resume);
        btn_Home?.AddListener(OnClick_Home);
        btn_Quit?.AddListener(OnClick_Quit);
        btn_Shopping?.AddListener(OnClick_Shopping);
        Show(btn_Quit, false);
    }

    public void OnClick_Resume()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_Resume", true);
        SoundManager.Sound?.Sound_ClickButton();
        World.TimeScale = 1f;
        SoundManager.Sound?.SoundGun.Play();
        Show(panel_Pause, false);
    }

    public void OnClick_Home()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_Home", true);
        SoundManager.Sound?.Sound_ClickButton();
        World.TimeScale = 1f;
        Scenes.SceneHandOff.Go(World, Scenes.SceneNames.Main);
    }

    public void OnClick_Quit()
    {
        SoundManager.Sound?.Sound_ClickButton();
        World.TimeScale = 1f;
        // As the exit dialog does: nothing written so far is left to chance.
        Saved.Flush();
        World.Quit();
    }

    public void OnClick_Shopping()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_Shopping", true);
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_Pause, false);
        Show(panel_Shopping);
    }
}
