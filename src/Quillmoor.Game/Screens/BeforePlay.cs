using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The shop panel before play: the level about to be played, the player's gold, three one-shot
/// boosts for the next start and the way to the bonus-gold panel. Buying only marks a boost and
/// lowers the panel's own balance; the balance goes back to "GOLD" when the player starts or
/// continues, never on the way back. The same class serves the level map, the pause panel's shop,
/// the replay and the continue after a defeat; they differ in which handlers their start, back and
/// continue buttons call.
/// </summary>
public sealed class BeforePlay : GameBehaviour
{
    public const string EndlessCaption = "无尽";
    public const string LevelCaptionPrefix = "关卡 ";

    /// <summary>A boost: the saved key its purchase sets and its price in gold.</summary>
    public readonly record struct Boost(int Index, string Key, int Price);

    /// <summary>The three boosts, by the index their buttons pass.</summary>
    public static readonly Boost BulletBoost = new(1, SavedState.BoughtItem1, 3000);
    public static readonly Boost PowerBoost = new(2, SavedState.BoughtItem2, 2000);
    public static readonly Boost ShieldBoost = new(3, SavedState.BoughtItem3, 8000);

    /// <summary>A boost button's image while not bought: white at 40 %.</summary>
    public static readonly Rgba NotBoughtTint = Rgba.FromFloats(1f, 1f, 1f, 0.4f);

    /// <summary>A bought boost's image: every component 255.</summary>
    public static readonly Rgba BoughtTint = new(255, 255, 255, 255);

    public Button? btn_Start;
    public Button? btn_Back;
    public Button? btn_Bullet;
    public Button? btn_Power;
    public Button? btn_Heath;
    public Button? btn_BonusGOLD;
    public Button? btn_Continue;
    public SceneObject? panel_BeforePlay;
    [UiOptional] public SceneObject? EscapeGOMain;
    [UiOptional] public SceneObject? btn_BackInMain;
    public SceneObject? panel_BonusGOLD;
    public SceneObject? panel_UIBeforePlay;
    [UiOptional] public SceneObject? panel_Pause;
    public Label? text_Gold;
    public Label? text_Level;
    public int gold;

    /// <summary>What the boosts bought in this opening cost; the balance owes it until it is written back.</summary>
    public int spent;

    /// <summary>Raised after every change of <see cref="gold"/> the panel shows, so the look can follow it.</summary>
    public event Action? GoldShown;

    private DefeatReference Defeat => new(World);

    public static Boost? BoostOf(int index) => index switch
    {
        1 => BulletBoost,
        2 => PowerBoost,
        3 => ShieldBoost,
        _ => null,
    };

    public Button? ButtonOf(int index) => index switch
    {
        1 => btn_Bullet,
        2 => btn_Power,
        3 => btn_Heath,
        _ => null,
    };

    protected override void OnFirstFrame()
    {
        btn_Bullet?.AddListener(() => OnClick_Bough(1));
        btn_Power?.AddListener(() => OnClick_Bough(2));
        btn_Heath?.AddListener(() => OnClick_Bough(3));
        btn_BonusGOLD?.AddListener(OnClick_BonusGOLD);
    }

    /// <summary>Each opening: the level caption, the gold read afresh, no boost bought, the level's loops silent.</summary>
    protected override void OnActivated()
    {
        if (Saved.GetInt(SavedState.EndLess) == 1) Hud.SetText(text_Level, EndlessCaption);
        else Hud.Write(text_Level, LevelCaptionPrefix, unchecked(Saved.GetInt(SavedState.Level) + 1));
        gold = Saved.GetGold(World.Log);
        spent = 0;
        ShowGold();
        Saved.SetInt(SavedState.Bought, 0);
        Saved.SetInt(SavedState.BoughtItem1, 0);
        Saved.SetInt(SavedState.BoughtItem2, 0);
        Saved.SetInt(SavedState.BoughtItem3, 0);
        Show(btn_BackInMain, false);
        var sound = SoundManager.Sound;
        if (sound != null)
        {
            sound.SoundGun.Stop();
            sound.SoundGame.Stop();
        }
    }

    /// <summary>Buys boost <paramref name="index"/> (1 … 3) when the balance is above its price.</summary>
    public void OnClick_Bough(int index)
    {
        SoundManager.Sound?.Sound_ClickButton();
        if (BoostOf(index) is not { } boost) return;
        if (gold <= boost.Price || Saved.GetInt(boost.Key) == 1) return;
        if (index == ShieldBoost.Index && Player.instance is { saveZone: true }) return;
        Saved.SetInt(boost.Key, 1);
        var button = ButtonOf(index);
        if (button != null)
        {
            button.Tint = BoughtTint;
            if (button.Owner.ChildCount > 0) button.Owner.GetChild(0).SetActive(true);
        }
        gold -= boost.Price;
        spent += boost.Price;
        ShowGold();
    }

    /// <summary>Whether boost <paramref name="index"/> is marked bought for the next start.</summary>
    public bool IsBought(int index) => BoostOf(index) is { } b && Saved.GetInt(b.Key) == 1;

    /// <summary>
    /// The gold a rewarded ad added meanwhile: the balance is read again. The boosts already
    /// bought in this opening stay paid for: read back bare, the stored gold would hand them
    /// out for nothing once a start wrote it back.
    /// </summary>
    public void refresh()
    {
        // Never a debt: the store may have dropped below what this opening has spent.
        gold = Math.Max(0, Saved.GetGold(World.Log) - spent);
        ShowGold();
    }

    public void OnClick_BonusGOLD()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_BonusGOLD", true);
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_BonusGOLD);
        Show(panel_UIBeforePlay, false);
    }

    /// <summary>Back from the bonus-gold panel to the shop's own controls.</summary>
    public void OnClick_CloseBonusGOLD()
    {
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_BonusGOLD, false);
        Show(panel_UIBeforePlay);
    }

    /// <summary>On the level map: starts the chosen campaign level.</summary>
    public void OnClick_StartBeforePlay()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_StartBeforePlay", true);
        // The victory panel showed an interstitial just before; this start shows none.
        if (Saved.GetInt(SavedState.CountVictory) != 0) Saved.SetInt(SavedState.CountVictory, 0);
        else World.Services.Interstitials.ShowInterstitial();
        SoundManager.Sound?.Sound_ClickButton();
        SceneHandOff.Go(World, ChosenLevelScene());
        Saved.SetInt(SavedState.Gold, gold);
    }

    /// <summary>Inside a level: plays it again from its start.</summary>
    public void OnClick_StartInGame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_StartInGame", true);
        SoundManager.Sound?.Sound_ClickButton();
        // From the pause shop the clock stands still; the scenes on the way run on it.
        World.TimeScale = 1f;
        SceneHandOff.Go(World, Saved.GetInt(SavedState.EndLess) != 0 ? SceneNames.Endless : ChosenLevelScene());
        Saved.SetInt(SavedState.Gold, gold);
    }

    /// <summary>Goes on with the run the defeat panel granted a continue to, with the boosts bought here.</summary>
    public void OnClick_Continue()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_Continue", true);
        ResetButtons();
        SoundManager.Sound?.Sound_ClickButton();
        // The ship's return puts up a bought shield.
        Defeat.instance?.ContinueGame();
        Fire()?.StartInGame();
        Show(btn_Back);
        Show(btn_Start);
        Show(btn_Continue, false);
        Show(panel_BeforePlay, false);
        Saved.SetInt(SavedState.Gold, gold);
    }

    /// <summary>From the pause shop: play goes on with the boosts bought here.</summary>
    public void OnClick_ContinueShoppingPause()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_ContinueShoppingPause", true);
        ResetButtons();
        SoundManager.Sound?.Sound_ClickButton();
        Fire()?.StartInGame();
        Player.instance?.StartIngame();
        Show(panel_BeforePlay, false);
        Saved.SetInt(SavedState.Gold, gold);
        World.TimeScale = 1f;
        var sound = SoundManager.Sound;
        if (sound != null)
        {
            sound.SoundGun.Play();
            sound.SoundGame.Play();
        }
    }

    /// <summary>On the level map: the shop closes; nothing is paid.</summary>
    public void OnClick_BackBeforePlay()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_BackBeforePlay", true);
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_BeforePlay, false);
        Show(EscapeGOMain);
        Show(btn_BackInMain);
        ResetButtons();
    }

    /// <summary>From the pause shop back to the pause panel; nothing is paid.</summary>
    public void OnClick_BackShoppingPause()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_BackShoppingPause", true);
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_BeforePlay, false);
        Show(panel_Pause);
        ResetButtons();
    }

    /// <summary>Inside a level: leaves for the level map; nothing is paid.</summary>
    public void OnClick_BackInGame()
    {
        SendMsgAndroidUtil.Instance.ClickOpenUIBtn("OnClick_BackInGame", true);
        SoundManager.Sound?.Sound_ClickButton();
        World.TimeScale = 1f;
        SceneHandOff.Go(World, SceneNames.MapLevel);
    }

    /// <summary>The back key: the bonus-gold panel closes first; otherwise the shown back button's own work.</summary>
    public void OnBackKey()
    {
        if (panel_BonusGOLD is { ActiveSelf: true })
        {
            OnClick_CloseBonusGOLD();
            return;
        }
        if (btn_Back is { IsActive: true }) btn_Back.Click();
    }

    /// <summary>Every boost button back to its not-bought look.</summary>
    private void ResetButtons()
    {
        for (var i = 1; i <= 3; i++)
        {
            var button = ButtonOf(i);
            if (button == null) continue;
            button.Tint = NotBoughtTint;
            if (button.Owner.ChildCount > 0) button.Owner.GetChild(0).SetActive(false);
        }
    }

    private void ShowGold()
    {
        CountUp.Write(text_Gold, gold);
        GoldShown?.Invoke();
    }

    private RandomBulletEnemy? Fire() => World.Find(ObjectNames.ChickenHouse)?.GetComponent<RandomBulletEnemy>();

    /// <summary>
    /// "Level" + the chosen level's number. A stored choice that names no campaign level (a
    /// damaged store) would hand the loading scene a scene that does not exist and leave the
    /// player on it for good; the level being played (or the first) is started instead.
    /// </summary>
    private string ChosenLevelScene()
    {
        var number = unchecked(Saved.GetInt(SavedState.Level) + 1);
        if (number is < 1 or > SceneNames.CampaignLevels)
        {
            var playing = FindGameManager()?.scenesValue ?? 1;
            number = playing is >= 1 and <= SceneNames.CampaignLevels ? playing : 1;
            World.Log.Warn($"saved \"{SavedState.Level}\" names no campaign level; starting level {number}");
        }
        return SceneNames.Level(number);
    }
}
