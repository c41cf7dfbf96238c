/*
 * Plays the main menu headless and checks what each press leaves behind: saved values, messages
 * sent to the host, ads asked for, audio history and the current scene. Menu seeds the store,
 * loads the menu scene under a name of its own and takes one step; Press, Back and Tap then feed
 * input and step the world so that it is noticed. The endless button has three outcomes, which
 * many tests tell apart: an ad request while locked, the resume prompt when a run is saved, or the
 * loading scene with the target stored under ScenesName. Ad results wait as callbacks in
 * Ads.Pending, so a test decides when each one arrives and whether it succeeded.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The main menu, pressed the way a player presses it: the pointer on the buttons.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// A name of its own lets Menu register a build with the test's audio and endlessReady value
    /// beside the scene the fixture starts in. A current scene still bearing this name proves that
    /// the menu was not left.
    /// </summary>
    private const string MenuWithEndless = "MainWithEndless";

    /// <summary>
    /// The samples are all zero. The tests recognise a clip by its name in the audio history.
    /// </summary>
    private static SoundClip Clip(string name) => new(name, new short[4410]);

    /// <summary>
    /// The effects are named by their index, effect0 to effect13, so the history shows which slot
    /// was played. The click of a menu button is expected to be effect0.
    /// </summary>
    private static readonly GameAudio Audio = GameAudio.Silent with
    {
        Effects = Enumerable.Range(0, 14).Select(i => Clip("effect" + i)).ToArray(),
        MenuMusic = [Clip("menu"), Clip("map")],
    };

    /// <summary>The menu after its first step, with the endless level playable and the first run done.</summary>
    private static LevelFixture Menu(Action<SavedState>? before = null, bool endlessReady = true)
    {
        var menu = new LevelFixture(SceneNames.Main, s =>
        {
            s.SetInt(SavedState.FirstOnApp, 1);
            s.SetInt(SavedState.Music, 1);
            s.SetInt(SavedState.Sound, 1);
            s.SetInt(SavedState.Vibrate, 1);
            // Runs after the defaults above, so a test can override them, as the switch test does
            // when it starts a switch at 0.
            before?.Invoke(s);
        }, Audio);
        // The builder has to be registered before LoadNow asks for it by name. That load replaces
        // the menu the fixture began with.
        menu.World.Scenes.Register(MenuWithEndless, w => MainScene.Build(w, Audio, endlessReady));
        menu.World.Scenes.LoadNow(MenuWithEndless);
        menu.Step();
        return menu;
    }

    /// <summary>
    /// The null check is suppressed, so this is only for use while the menu is loaded. A test that
    /// has left the menu asks FindObjectOf itself and expects null.
    /// </summary>
    private static Main MainOf(LevelFixture menu) => menu.World.FindObjectOf<Main>()!;

    /// <summary>
    /// The tests read null as "hidden or absent": a panel that exists but is closed is not found by
    /// name.
    /// </summary>
    private static SceneObject? Active(LevelFixture menu, string name) => menu.World.Find(name);

    /// <summary>
    /// One full click takes two steps, one with the pointer down and one with it up. A name without
    /// an active button throws here, so a test stops at the wrong press and not at a later, less
    /// telling assertion.
    /// </summary>
    private static void Press(LevelFixture menu, string button)
    {
        var b = menu.World.Find(button)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button '{button}'");
        // A panel opened in the last step is laid out at the start of the next one.
        menu.World.Ui.UpdateLayout();
        // The input receives a position, not a button, so whatever lies on top at this point takes
        // the press. The point is kept in a variable because the release must land where the press
        // did, even if the first step changed the layout.
        var at = b.Rect.Centre;
        menu.World.Input.SetPointer(true, at);
        menu.Step();
        menu.World.Input.SetPointer(false, at);
        menu.Step();
    }

    private static void Back(LevelFixture menu)
    {
        menu.World.Input.PressBack();
        menu.Step();
    }

    /// <summary>
    /// The badge is found by position, so it must stay the first child of the endless button.
    /// ActiveSelf reads the badge's own flag, whatever the state of its parents.
    /// </summary>
    private static bool BadgeShown(LevelFixture menu) => MainOf(menu).btn_StartEndLess.Owner.GetChild(0).ActiveSelf;

    /// <summary>
    /// The messages are in the order they were sent, so [^1] is the latest one.
    /// </summary>
    private static IReadOnlyList<string> Sent(LevelFixture menu) => menu.Fakes.Host.Invoked;

    /// <summary>
    /// The order here must match the keys in SaveRun and the values in FreshRun and SomeRun,
    /// because runs are compared by position: index 0 is the score and index 4 the health.
    /// </summary>
    private static int[] EndlessSave(SavedState s) =>
    [
        s.GetInt(SavedState.SaveScore), s.GetInt(SavedState.SaveTime), s.GetInt(SavedState.SaveWave), s.GetInt(SavedState.SavePower),
        s.GetInt(SavedState.SaveHealth), s.GetInt(SavedState.SaveRocket), s.GetInt(SavedState.SaveStype), s.GetInt(SavedState.SaveOrvelADS),
    ];

    /// <summary>
    /// What a new endless run starts from: all zero except SavePower at 1 and SaveHealth at 3.
    /// </summary>
    private static readonly int[] FreshRun = [0, 0, 0, 1, 3, 0, 0, 0];
    /// <summary>
    /// Each value differs from the one at the same place in FreshRun, so a reset that missed a key
    /// would show. Its health of 0 is also the lowest that still counts as a run to resume.
    /// </summary>
    private static readonly int[] SomeRun = [250, 61, 7, 5, 0, 2, 3, 1];

    /// <summary>
    /// Expects one value per key, in the order of EndlessSave; a shorter array would throw on the
    /// first missing index.
    /// </summary>
    private static void SaveRun(SavedState s, int[] run)
    {
        string[] keys = [SavedState.SaveScore, SavedState.SaveTime, SavedState.SaveWave, SavedState.SavePower, SavedState.SaveHealth, SavedState.SaveRocket, SavedState.SaveStype, SavedState.SaveOrvelADS];
        for (var i = 0; i < keys.Length; i++) s.SetInt(keys[i], run[i]);
    }

    // ---- the endless lock ----------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(3, 0, false)]
    [InlineData(32, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(2, 1, false)]
    public void The_lock_badge_shows_while_endless_is_locked_and_a_press_then_only_asks_for_the_ad(int levelsDone, int watched, bool locked)
    {
        // Either condition alone opens endless: three levels done, or the ad watched. So 2 levels
        // with no ad stays locked, while 3 levels with no ad, or 0 levels with the ad, is open.
        var menu = Menu(s =>
        {
            s.SetInt(SavedState.TotalLevelDone, levelsDone);
            s.SetInt(SavedState.WatchAds, watched);
            // A boost serves as a marker here. Starting endless clears the boosts, so finding it
            // still at 1 after a locked press shows that no start was begun.
            s.SetInt(SavedState.BoughtItem2, 1);
        });
        Assert.Equal(locked, BadgeShown(menu));

        Press(menu, MainScene.EndlessButtonName);
        if (locked)
        {
            Assert.Equal(["WatchAds"], menu.Ads.RewardedAsked);
            Assert.Contains("RewardWatchAds", Sent(menu));
            Assert.DoesNotContain("OpenOnClick_StartEndLess", Sent(menu));
            Assert.Equal(1, menu.Saved.GetInt(SavedState.BoughtItem2));
            Assert.Equal(MenuWithEndless, menu.World.CurrentScene.Name);
            Assert.NotEqual(SceneNames.Endless, menu.Saved.GetString(SavedState.ScenesName));
        }
        else
        {
            Assert.Empty(menu.Ads.RewardedAsked);
            Assert.Contains("OpenOnClick_StartEndLess", Sent(menu));
            // The menu does not load the endless level directly. It stores the target under
            // ScenesName and goes to the loading scene, so both are checked.
            Assert.Equal(SceneNames.Endless, menu.Saved.GetString(SavedState.ScenesName));
            Assert.Equal(SceneNames.Loading, menu.World.CurrentScene.Name);
        }
    }

    [Fact]
    public void The_watched_ad_unlocks_endless_for_good_and_pays_once_however_often_it_was_asked_for()
    {
        // With no level done and no ad watched the button is locked, so both presses below ask for
        // an ad and queue one callback each.
        var menu = Menu();
        Press(menu, MainScene.EndlessButtonName);
        Press(menu, MainScene.EndlessButtonName);
        Assert.Equal(2, menu.Ads.Pending.Count);
        // The same action asked for twice is one pending reward, with nothing to warn about.
        Assert.False(menu.Log.Contains("请注意你替换了委托!"));

        // The first ad fails. It must neither pay nor use up the pending reward, or the success
        // that follows would find nothing to grant.
        menu.Ads.Pending.Dequeue()(ServiceResult.Failed(2, "closed early"));
        Assert.Equal(0, menu.Saved.GetInt(SavedState.WatchAds));
        Assert.True(BadgeShown(menu));

        // The save and the badge are read only after a further step, once the menu has had a frame
        // in which to take in the result.
        menu.Ads.Pending.Dequeue()(ServiceResult.Ok());
        menu.Step();
        Assert.Equal(1, menu.Saved.GetInt(SavedState.WatchAds));
        Assert.False(BadgeShown(menu));
        // A second report of the same reward finds nothing to pay.
        SendMsgBridge(menu).DispatchRewardEvent("RewardWatchAds");
        // The logged text says that the parameter is wrong or the action is not registered: paying
        // the reward also removed its registration.
        Assert.True(menu.Log.Contains("参数异常或未注册Action:RewardWatchAds"));

        Press(menu, MainScene.EndlessButtonName);
        Assert.Equal(SceneNames.Endless, menu.Saved.GetString(SavedState.ScenesName));
    }

    [Fact]
    public void A_reward_that_arrives_after_the_menu_was_left_still_unlocks_endless()
    {
        var menu = Menu();
        Press(menu, MainScene.EndlessButtonName);
        Press(menu, "btn_Start");
        menu.Step(3);
        // The menu's own component is gone by now, so the reward below has to be paid without it.
        Assert.Null(menu.World.FindObjectOf<Main>());

        menu.Ads.Pending.Dequeue()(ServiceResult.Ok());
        menu.Step();
        Assert.Equal(1, menu.Saved.GetInt(SavedState.WatchAds));

        // Back on the menu the badge stays hidden.
        menu.World.Scenes.LoadNow(MenuWithEndless);
        menu.Step();
        Assert.False(BadgeShown(menu));
    }

    [Fact]
    public void The_badge_is_checked_again_each_time_the_menu_becomes_active()
    {
        var menu = Menu(s => s.SetInt(SavedState.TotalLevelDone, 5));
        var main = MainOf(menu);
        Assert.False(BadgeShown(menu));
        // Progress lost (a reset store) while the menu object was away.
        main.Owner.SetActive(false);
        // One level is below the three needed and no ad was watched, so the badge must return. No
        // step is taken before the check, which means that SetActive(true) itself has to refresh
        // it.
        menu.Saved.SetInt(SavedState.TotalLevelDone, 1);
        main.Owner.SetActive(true);
        Assert.True(BadgeShown(menu));
    }

    // ---- the endless start -----------------------------------------------------------------------

    public static TheoryData<int, int, bool> SavedRuns => new()
    {
        { 250, 0, true },    // 0 lives left still counts as a run to resume
        { 250, 2, true },
        { -40, 1, true },    // any score but 0
        { 250, -1, false },
        { 0, 3, false },
        { 0, -1, false },
    };

    [Theory]
    [MemberData(nameof(SavedRuns))]
    public void Starting_endless_clears_the_boosts_then_offers_the_saved_run_or_starts_a_fresh_one(int score, int health, bool offered)
    {
        // SomeRun is shared by the tests, so it is copied before the score (index 0) and the
        // health (index 4) are replaced; writing into it would change the other tests' data.
        var run = (int[])SomeRun.Clone();
        run[0] = score;
        run[4] = health;
        var menu = Menu(s =>
        {
            // Three levels done open the button without an ad, so the press goes straight to the
            // choice between resuming and a fresh run.
            s.SetInt(SavedState.TotalLevelDone, 3);
            SaveRun(s, run);
            s.SetInt(SavedState.BoughtItem1, 1);
            s.SetInt(SavedState.BoughtItem2, 1);
            s.SetInt(SavedState.BoughtItem3, 1);
        });
        Press(menu, MainScene.EndlessButtonName);

        Assert.Equal([0, 0, 0], [menu.Saved.GetInt(SavedState.BoughtItem1), menu.Saved.GetInt(SavedState.BoughtItem2), menu.Saved.GetInt(SavedState.BoughtItem3)]);
        if (offered)
        {
            Assert.NotNull(Active(menu, "panel_BeforeEndLess"));
            // Merely offering the run must not touch it, as the player may still choose to
            // continue it.
            Assert.Equal(run, EndlessSave(menu.Saved));
            Assert.NotEqual(SceneNames.Endless, menu.Saved.GetString(SavedState.ScenesName));
        }
        else
        {
            Assert.Null(Active(menu, "panel_BeforeEndLess"));
            Assert.Equal(FreshRun, EndlessSave(menu.Saved));
            Assert.Equal(SceneNames.Endless, menu.Saved.GetString(SavedState.ScenesName));
            Assert.Equal(SceneNames.Loading, menu.World.CurrentScene.Name);
        }
    }

    [Theory]
    [InlineData("btn_Yes", false)]
    [InlineData("btn_No", true)]
    public void The_resume_prompt_continues_the_saved_run_or_starts_anew_both_in_the_endless_level(string button, bool anew)
    {
        var menu = Menu(s =>
        {
            // The watched ad unlocks endless and the saved run makes the press open the prompt,
            // where btn_Yes and btn_No can then be found.
            s.SetInt(SavedState.WatchAds, 1);
            SaveRun(s, SomeRun);
        });
        Press(menu, MainScene.EndlessButtonName);
        menu.Step();
        // The extra step above gives the prompt time to repeat its message; it must be sent once
        // on opening, not once per frame.
        Assert.Equal(1, Sent(menu).Count(t => t == "OpenBeforeEndLess"));

        Press(menu, button);
        Assert.Equal(anew ? FreshRun : SomeRun, EndlessSave(menu.Saved));
        Assert.Equal(SceneNames.Endless, menu.Saved.GetString(SavedState.ScenesName));
        Assert.Equal(SceneNames.Loading, menu.World.CurrentScene.Name);
    }

    // ---- the campaign start ------------------------------------------------------------------------

    [Fact]
    public void Play_reports_clicks_and_hands_the_level_map_to_the_loading_scene()
    {
        var menu = Menu();
        // Emptied so that the effect0 found below can only come from this press.
        menu.World.Audio.ClearHistory();
        Press(menu, "btn_Start");
        Assert.Equal("OpenOnClick_Start", Sent(menu)[^1]);
        Assert.Contains(menu.World.Audio.History, e => e.Clip?.Name == "effect0");
        Assert.Equal("Map_level", menu.Saved.GetString(SavedState.ScenesName));
        Assert.Equal(SceneNames.Loading, menu.World.CurrentScene.Name);
    }

    [Fact]
    public void While_the_endless_level_has_no_waves_its_button_waits_greyed_and_does_nothing()
    {
        var menu = Menu(endlessReady: false);
        var endless = MainOf(menu).btn_StartEndLess;
        Assert.False(endless.Interactable);
        var labels = new List<Label>();
        endless.Owner.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.Text == MainScene.ComingSoon && l.IsActive);

        // Endless is also locked in this setup, so a working button would ask for an ad here. The
        // empty request list shows that the press was ignored altogether.
        Press(menu, MainScene.EndlessButtonName);
        Assert.Empty(menu.Ads.RewardedAsked);
        Assert.Equal(MenuWithEndless, menu.World.CurrentScene.Name);
    }

    // ---- settings ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 1, 1, 1, true, true, true)]
    [InlineData(1, 0, 1, 0, false, true, false)]
    [InlineData(1, 2, 2, 2, false, false, false)] // only exactly 1 is on
    [InlineData(1, 1, -1, 1, true, false, true)]
    [InlineData(0, 0, 0, 0, true, true, true)]    // before the first run the switches keep their look
    public void Opening_settings_shows_each_switch_as_stored_and_hides_the_main_buttons(int firstRun, int music, int sound, int vibrate, bool musicOn, bool soundOn, bool vibrateOn)
    {
        var menu = Menu();
        // The values are changed after the menu was built, so the right faces can appear only if
        // the panel reads the store when it opens.
        menu.Saved.SetInt(SavedState.FirstOnApp, firstRun);
        menu.Saved.SetInt(SavedState.Music, music);
        menu.Saved.SetInt(SavedState.Sound, sound);
        menu.Saved.SetInt(SavedState.Vibrate, vibrate);
        Press(menu, "btn_Setting");

        var main = MainOf(menu);
        Assert.Equal("OpenOnClick_Setting", Sent(menu)[^1]);
        Assert.Equal((musicOn, soundOn, vibrateOn), (main.btn_MusicOn.Owner.ActiveSelf, main.btn_SoundOn.Owner.ActiveSelf, main.btn_VibrateOn.Owner.ActiveSelf));
        Assert.True(main.panel_Setting.ActiveSelf);
        Assert.False(main.gameobjectMain.ActiveSelf);

        Press(menu, "btn_ExitSetting");
        Assert.Equal("OpenOnClick_ExitSetting", Sent(menu)[^1]);
        Assert.False(main.panel_Setting.ActiveSelf);
        Assert.True(main.gameobjectMain.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the button pressed, its key, the value stored afterwards and whether the
    /// switch is then on. The visible face shows the present state, so pressing btn_SoundOn stores
    /// 0 and pressing btn_SoundOff stores 1.
    /// </summary>
    public static TheoryData<string, string, int, bool> Switches => new()
    {
        { "btn_SoundOn", SavedState.Sound, 0, false },
        { "btn_SoundOff", SavedState.Sound, 1, true },
        { "btn_MusicOn", SavedState.Music, 0, false },
        { "btn_MusicOff", SavedState.Music, 1, true },
        { "btn_VibrateOn", SavedState.Vibrate, 0, false },
        { "btn_VibrateOff", SavedState.Vibrate, 1, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_clicks_first_then_flips_its_pair_its_key_and_its_manager(string pressed, string key, int stored, bool nowOn)
    {
        var menu = Menu(s =>
        {
            // Start each switch in the state its pressed button stands for.
            s.SetInt(key, nowOn ? 0 : 1);
        });
        Press(menu, "btn_Setting");
        var main = MainOf(menu);
        // Gives the name of the pair's on button whichever one was pressed: btn_MusicOff becomes
        // btn_MusicOn, and btn_MusicOn has no "Off" in it and stays as it is.
        var onButton = pressed.Replace("Off", "On", StringComparison.Ordinal);
        Assert.Equal(!nowOn, Active(menu, onButton) != null);
        menu.World.Audio.ClearHistory();

        Press(menu, pressed);

        Assert.Equal(stored, menu.Saved.GetInt(key));
        Assert.Equal(nowOn, Active(menu, onButton) != null);
        // The off button always stays in place under its on button.
        Assert.NotNull(Active(menu, onButton.Replace("On", "Off", StringComparison.Ordinal)));
        var sound = SoundManager.Of(menu.World)!;
        var music = MusicManager.Of(menu.World)!;
        if (key == SavedState.Sound) Assert.Equal(!nowOn, sound.SoundGame.Mute && sound.SoundGun.Mute);
        else Assert.False(sound.SoundGame.Mute);
        // The music may be muted only by its own switch. For a sound or vibrate row the expected
        // value is false, which catches a switch wired to the wrong manager.
        Assert.Equal(key == SavedState.Music && !nowOn, music.MusicBG.Mute);
        // The click comes first: heard before the sound is muted, and still silent when the
        // sound is being switched back on.
        var click = menu.World.Audio.History.First(e => e.Kind == AudioEventKind.OneShot);
        Assert.Equal(("effect0", pressed == "btn_SoundOff"), (click.Clip!.Name, click.Muted));
        Assert.True(main.panel_Setting.ActiveSelf);
    }

    [Fact]
    public void From_the_keyboard_each_switch_is_one_stop_and_keeps_the_focus_when_flipped()
    {
        var menu = Menu();
        Press(menu, "btn_Setting");
        var stops = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Tap(menu, Key.Tab);
            stops.Add(menu.World.Ui.Focused!.Owner.Name);
        }
        // The four faces the player sees, and no button hidden under one.
        Assert.Equal(4, stops.Distinct().Count());
        Assert.DoesNotContain(stops, n => n.EndsWith("Off", StringComparison.Ordinal));

        while (menu.World.Ui.Focused!.Owner.Name != "btn_SoundOn") Tap(menu, Key.Tab);
        Tap(menu, Key.Enter);
        // Enter hides the button that had the focus, so the focus must pass to the one beneath it.
        // Otherwise the second Enter could not switch the sound back on.
        Assert.Equal((0, "btn_SoundOff"), (menu.Saved.GetInt(SavedState.Sound), menu.World.Ui.Focused?.Owner.Name));
        Tap(menu, Key.Enter);
        Assert.Equal((1, "btn_SoundOn"), (menu.Saved.GetInt(SavedState.Sound), menu.World.Ui.Focused?.Owner.Name));
    }

    /// <summary>
    /// The key is down for one step and up for the next, so tapping the same key again counts as a
    /// new press and not as one long hold.
    /// </summary>
    private static void Tap(LevelFixture menu, Key key)
    {
        menu.World.Input.SetKey(key, true);
        menu.Step();
        menu.World.Input.SetKey(key, false);
        menu.Step();
    }

    // ---- exit, rate, leaderboard, free coins, the back key -----------------------------------------

    [Fact]
    public void The_exit_dialog_opens_over_the_menu_its_no_closes_it_writing_nothing_and_its_yes_quits_after_a_flush()
    {
        var menu = Menu();
        Press(menu, "btn_Exit");
        var main = MainOf(menu);
        Assert.True(main.panel_Exit.ActiveSelf);
        // Unlike settings, which hide the main buttons, the exit dialog leaves them active behind
        // it.
        Assert.True(main.gameobjectMain.ActiveSelf);

        // ToDictionary makes a copy, so a write made by the press below would show up as a
        // difference.
        var before = menu.Store.Values.ToDictionary();
        // The resume prompt uses the names btn_Yes and btn_No too. The lookup finds the exit
        // dialog's buttons because the prompt is closed.
        Press(menu, "btn_No");
        Assert.False(main.panel_Exit.ActiveSelf);
        Assert.True(main.gameobjectMain.ActiveSelf);
        Assert.Equal(before, menu.Store.Values.ToDictionary());
        Assert.False(menu.Platform.QuitCalled);

        Press(menu, "btn_Exit");
        // Counted after the dialog has opened, so the one extra flush expected below belongs to
        // the press on btn_Yes.
        var flushes = menu.Store.FlushCount;
        Press(menu, "btn_Yes");
        Assert.True(menu.Platform.QuitCalled);
        Assert.True(menu.World.QuitRequested);
        Assert.Equal(flushes + 1, menu.Store.FlushCount);
    }

    /// <summary>
    /// Each row gives the button pressed before the back key, empty for none, and the object
    /// expected to be showing afterwards.
    /// </summary>
    public static TheoryData<string, string> BackKeyCases => new()
    {
        { "", "panel_Exit" },                               // the bare menu: the exit dialog opens
        { "btn_Exit", "" },                                 // the exit dialog closes
        { "btn_Setting", "gameobjectMain" },                // settings close, the main buttons return
        { MainScene.EndlessButtonName, "gameobjectMain" },  // the resume prompt closes
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_closes_the_topmost_panel_and_on_the_bare_menu_opens_the_exit_dialog(string opened, string expectedTop)
    {
        var menu = Menu(s =>
        {
            // Needed by the endless row: with the level unlocked and a run saved, its button opens
            // the resume prompt and the menu stays loaded.
            s.SetInt(SavedState.WatchAds, 1);
            SaveRun(s, SomeRun);
        });
        if (opened != "") Press(menu, opened);
        Back(menu);

        string[] panels = ["panel_Exit", "panel_Setting", "panel_BeforeEndLess"];
        // At most one panel may be open. An expected name that is not a panel, "gameobjectMain" or
        // the empty one, demands that all three are closed.
        foreach (var p in panels) Assert.Equal(p == expectedTop, Active(menu, p) != null);
        Assert.NotNull(Active(menu, "gameobjectMain"));
        Assert.False(menu.Platform.QuitCalled);
        Assert.Equal(SomeRun, EndlessSave(menu.Saved));
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=quillmoor", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Rate_opens_the_store_page_only_when_it_is_a_web_address(string page, bool opened)
    {
        var menu = Menu();
        // Set on the live menu, so the address has to be checked at the moment of the press.
        MainOf(menu).storePage = page;
        Press(menu, "btn_Rate");
        Assert.Equal(opened ? [page] : [], menu.Platform.OpenedUrls);
    }

    [Fact]
    public void The_built_in_store_page_is_a_web_address_the_rate_button_opens()
    {
        var menu = Menu();
        Press(menu, "btn_Rate");
        Assert.Equal([BuildSettings.StorePage], menu.Platform.OpenedUrls);
        Assert.True(WebAddress.IsOpenable(BuildSettings.StorePage));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_leaderboard_button_clicks_then_signs_in_or_shows_the_boards(bool signedIn)
    {
        var menu = Menu();
        menu.Fakes.Leaderboards.IsSignedIn = signedIn;
        menu.World.Audio.ClearHistory();
        Press(menu, "btn_LeaderBoard");
        Assert.Contains(menu.World.Audio.History, e => e.Clip?.Name == "effect0");
        // One press does exactly one of the two: a sign-in when signed out (1, 0), or the boards
        // when signed in (0, 1).
        Assert.Equal((signedIn ? 0 : 1, signedIn ? 1 : 0), (menu.Fakes.Leaderboards.SignIns, menu.Fakes.Leaderboards.ScreensShown));
    }

    [Fact]
    public void Free_coins_ask_for_a_rewarded_ad_that_adds_2000_gold_when_watched()
    {
        var menu = Menu(s => s.SetInt(SavedState.Gold, 500));
        Press(menu, "btn_Freecoins");
        Assert.Equal([MainScene.FreeCoinsAdType], menu.Ads.RewardedAsked);
        // Asking for the ad pays nothing yet. Only the successful callback adds the 2000, taking
        // 500 to 2500.
        Assert.Equal(500, menu.Saved.GetInt(SavedState.Gold));
        menu.Ads.Pending.Dequeue()(ServiceResult.Ok());
        menu.Step();
        Assert.Equal(2500, menu.Saved.GetInt(SavedState.Gold));
    }

    [Fact]
    public void A_level_holds_the_screen_awake_and_the_menu_lets_it_sleep_again()
    {
        var game = LevelFixture.Campaign();
        game.Step();
        Assert.True(game.Platform.ScreenKeptAwake);
        // The menu is loaded into the same world, so the flag set by the level must be cleared by
        // the change of scene.
        game.World.Scenes.LoadNow(SceneNames.Main);
        game.Step();
        Assert.False(game.Platform.ScreenKeptAwake);
    }

    /// <summary>
    /// Looked up through the test's own world, so that a reward dispatched by hand meets the
    /// registrations made by that menu's buttons.
    /// </summary>
    private static Services.SendMsgAndroidUtil SendMsgBridge(LevelFixture menu) => Services.SendMsgAndroidUtil.For(menu.World);
}
