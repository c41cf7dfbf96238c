/*
 * Exercises the cards that HostCards lays over a scene: the reward card with its countdown, the
 * intermission card and the map's banner. A LevelFixture opens a scene, a card is asked for, and
 * Press or Key sends input through the world so that it takes the same route as a player's. The
 * Show methods for the intermission and the banner answer false when one is already up or the
 * cards are switched off. The tests also watch the scene beneath, whose clock, back key and panels
 * must not be disturbed.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Tests.Host;

/// <summary>The desktop's cards: the reward card's countdown and answer, the intermission card and the map's banner.</summary>
public sealed class HostCardsTests
{
    /// <summary>
    /// The layout is brought up to date first, since the button's rectangle may be stale on a card
    /// just created. Press and release each get a step of their own, so that the world sees both
    /// changes.
    /// </summary>
    private static void Press(LevelFixture f, Button b)
    {
        f.World.Ui.UpdateLayout();
        var at = b.Rect.Centre;
        f.World.Input.SetPointer(true, at);
        f.Step();
        f.World.Input.SetPointer(false, at);
        f.Step();
    }

    /// <summary>
    /// Leaves the key released, so the next call is a new press. Because this method is named Key,
    /// the tests write Engine.Input.Key for the enum's values; the bare name would mean the method
    /// there.
    /// </summary>
    private static void Key(LevelFixture f, Key key)
    {
        f.World.Input.SetKey(key, true);
        f.Step();
        f.World.Input.SetKey(key, false);
        f.Step();
    }

    [Fact]
    public void The_reward_can_be_claimed_only_after_its_countdown_which_runs_with_the_clock_stopped_and_pays_once()
    {
        var f = new LevelFixture(SceneNames.Main);
        // Stops game time, so the countdown can only finish if it runs on a clock that the time
        // scale does not touch.
        f.World.TimeScale = 0f;
        var (claims, closes) = (0, 0);
        var card = HostCards.ShowReward(f.World, GoldAd.AdType, () => claims++, () => closes++);
        f.Step();
        Assert.Equal("+2000 gold", f.World.Find("text_Offer")!.GetComponent<Label>()!.Text);
        Assert.Equal("Reward ready in 3", card.text_Countdown.Text);

        // Tries the claim both by pointer and by direct call, as the refusal must sit in the
        // handler and not only in the button's look.
        Press(f, card.btn_Claim);
        card.OnClick_Claim();
        Assert.Equal(0, claims);
        Assert.NotNull(f.World.Find(HostCards.RewardCardName));

        f.Step(HostCards.RewardSeconds * 60);
        Assert.Equal("Your reward is ready", card.text_Countdown.Text);
        // Once ready, the focus is on Claim: Enter takes the reward.
        Key(f, Engine.Input.Key.Enter);
        Assert.Equal(1, claims);
        // Late calls on a card that has been claimed must neither pay again nor report a close.
        card.OnClick_Claim();
        card.OnClick_Close();
        Assert.Equal((1, 0), (claims, closes));
        Assert.Null(f.World.Find(HostCards.RewardCardName));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back key")]
    public void Closing_the_reward_card_pays_nothing(string how)
    {
        var f = new LevelFixture(SceneNames.Main);
        var (claims, closes) = (0, 0);
        var card = HostCards.ShowReward(f.World, Main.WatchAdsType, () => claims++, () => closes++);
        // Runs past the countdown so that the reward could have been claimed; closing must still
        // leave claims at 0 and call the close action once.
        f.Step(HostCards.RewardSeconds * 60 + 1);
        if (how == "button") Press(f, card.btn_Close);
        else
        {
            f.World.Input.PressBack();
            f.Step();
        }
        Assert.Equal((0, 1), (claims, closes));
        Assert.Null(f.World.Find(HostCards.RewardCardName));
        // The menu under it never saw the back key.
        Assert.False(f.World.Find("panel_Exit")?.ActiveSelf ?? false);
    }

    /// <summary>
    /// A second request while the card is up is refused. Enter is held across the card's arrival
    /// and then let go, and neither the held key nor its release may dismiss it; a press that
    /// begins afterwards does.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("back key")]
    public void An_intermission_card_goes_at_the_first_key_or_click_after_it_came_up(string how)
    {
        var f = new LevelFixture(SceneNames.Main);
        // Pressed in the step that brings the card: that press is not the one that dismisses it.
        f.World.Input.SetKey(Engine.Input.Key.Enter, true);
        Assert.True(HostCards.ShowIntermission(f.World));
        Assert.False(HostCards.ShowIntermission(f.World));
        f.Step(3);
        f.World.Input.SetKey(Engine.Input.Key.Enter, false);
        f.Step();
        Assert.NotNull(f.World.Find(HostCards.IntermissionCardName));

        switch (how)
        {
            case "key": Key(f, Engine.Input.Key.G); break;
            case "click":
                f.World.Input.SetPointer(true, new(20, 20));
                f.Step();
                f.World.Input.SetPointer(false, new(20, 20));
                f.Step();
                break;
            default:
                f.World.Input.PressBack();
                f.Step();
                break;
        }
        Assert.Null(f.World.Find(HostCards.IntermissionCardName));
        Assert.False(f.World.Find("panel_Exit")?.ActiveSelf ?? false);
    }

    /// <summary>
    /// Game time stands still for 120 frames under the card, and dismissing it restores the time
    /// scale to 1, after which the level moves on.
    /// </summary>
    [Fact]
    public void An_intermission_card_holds_a_level_in_play_and_gives_its_clock_back()
    {
        var f = LevelFixture.Endless();
        f.Step(10);
        var before = f.World.Clock.GameTime;
        Assert.True(HostCards.ShowIntermission(f.World));
        f.Step(120);
        Assert.Equal(before, f.World.Clock.GameTime);
        Key(f, Engine.Input.Key.Space);
        Assert.Equal(1f, f.World.TimeScale);
        f.Step(10);
        Assert.True(f.World.Clock.GameTime > before);
    }

    [Fact]
    public void An_intermission_card_asked_for_before_a_scene_change_stays_up_and_holds_the_level_that_starts()
    {
        var f = new LevelFixture(SceneNames.MapLevel);
        Assert.True(HostCards.ShowIntermission(f.World));
        // The card outlives the scene that asked for it, and the level starting beneath it must
        // come up stopped instead of setting its own clock going.
        f.World.Scenes.LoadNow(SceneNames.Level(1));
        f.Step(30);
        Assert.NotNull(f.World.Find(HostCards.IntermissionCardName));
        Assert.Equal(0f, f.World.TimeScale);
        Assert.Equal("Your campaign", f.World.Find("text_Run")!.GetComponent<Label>()!.Text);

        // The level's own panel opened meanwhile does not take the pointer from the card.
        f.Manager.panel_Victory!.SetActive(true);
        f.Step();
        // The victory panel opened later than the card, yet the card has to remain the top modal,
        // or the pointer would go to the panel beneath it.
        Assert.Equal(HostCards.IntermissionCardName, f.World.Ui.TopModal!.Owner.Name);
        Key(f, Engine.Input.Key.P);
        Assert.Null(f.World.Find(HostCards.IntermissionCardName));
        Assert.Equal(1f, f.World.TimeScale);
    }

    /// <summary>
    /// The count of 1 comes from the map scene asking by itself. The banner is then shown directly
    /// to follow its two ways out: a key press, and a scene change, which removes it where an
    /// intermission card would stay.
    /// </summary>
    [Fact]
    public void The_map_asks_for_its_banner_which_a_key_puts_away_and_the_scene_takes_with_it()
    {
        var f = new LevelFixture(SceneNames.MapLevel);
        Assert.Equal(1, f.Ads.BannersShown);

        Assert.True(HostCards.ShowBanner(f.World));
        Assert.False(HostCards.ShowBanner(f.World));
        f.Step(2);
        Assert.NotNull(f.World.Find(HostCards.BannerName));
        Key(f, Engine.Input.Key.Down);
        Assert.Null(f.World.Find(HostCards.BannerName));

        Assert.True(HostCards.ShowBanner(f.World));
        f.World.Scenes.LoadNow(SceneNames.Main);
        f.Step();
        Assert.Null(f.World.Find(HostCards.BannerName));
    }

    [Fact]
    public void The_settings_switch_turns_the_cards_off_for_good_and_on_again()
    {
        var f = new LevelFixture(SceneNames.Main);
        f.Step();
        var main = f.World.FindObjectOf<Main>()!;
        Press(f, main.btn_Setting);
        // The visible button tells the present state: the On button shows while cards are on, and
        // pressing it turns them off. The stored value is the reverse, 1 for off, so a store
        // without the entry means on.
        Assert.True(main.btn_IntermissionOn.Owner.ActiveSelf);
        Press(f, main.btn_IntermissionOn);
        Assert.Equal(1, f.Saved.GetInt(SavedState.IntermissionCardsOff));
        Assert.False(HostCards.ShowIntermission(f.World));
        Assert.False(HostCards.ShowBanner(f.World));

        // Kept in the store: a menu opened on it later shows the switch off.
        f.World.Scenes.LoadNow(SceneNames.Main);
        f.Step();
        // The scene change builds a new menu, so the component has to be looked up again before
        // its buttons are used.
        main = f.World.FindObjectOf<Main>()!;
        Press(f, main.btn_Setting);
        Assert.False(main.btn_IntermissionOn.Owner.ActiveSelf);
        Press(f, main.btn_IntermissionOff);
        Assert.Equal(0, f.Saved.GetInt(SavedState.IntermissionCardsOff));
        Assert.True(HostCards.ShowIntermission(f.World));
    }

    /// <summary>
    /// The headings follow the order of the requests within one world, so each card is closed
    /// before the next is asked for. The third shows the saved records, with gold grouped by
    /// thousands.
    /// </summary>
    [Fact]
    public void Reward_cards_show_a_tip_a_boss_and_the_records_in_turn()
    {
        var f = new LevelFixture(SceneNames.Main, s => { s.SetInt(SavedState.TotalLevelDone, 4); s.SetInt(SavedState.Gold, 1234); });
        var headings = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var card = HostCards.ShowReward(f.World, "WatchAds", () => { });
            f.Step();
            headings.Add(f.World.Find("text_Heading")!.GetComponent<Label>()!.Text);
            if (i == 2)
            {
                Assert.Equal("Levels won: 4 of 32", f.World.Find("text_Line0")!.GetComponent<Label>()!.Text);
                Assert.Equal("Gold: 1,234", f.World.Find("text_Line3")!.GetComponent<Label>()!.Text);
            }
            card.OnClick_Close();
            f.Step();
        }
        Assert.Equal(["TIP", "BOSS AHEAD", "YOUR RECORDS"], headings);
    }

    [Fact]
    public void The_empty_ad_zones_only_click()
    {
        // Named clips replace the silent audio so that the click can be recognised in the history
        // as effect0.
        var clips = Enumerable.Range(0, 14).Select(i => new Engine.Audio.SoundClip("effect" + i, new short[441])).ToArray();
        var f = new LevelFixture(SceneNames.Main, audio: global::Quillmoor.Game.Content.GameAudio.Silent with { Effects = clips });
        var o = f.World.CreateObject("Ads");
        var button = o.Add(new Button());
        var ads = o.Add(new OrvelAds { Btn_BonusHealth = button });
        var ads1 = o.Add(new OrvelAds1());
        f.Step();
        // Forgets the sounds made while the scene started, and the count below does the same for
        // messages to the host, so that the checks see just the two ad zones: one click from the
        // button and one from ShowAd, with nothing sent.
        f.World.Audio.ClearHistory();
        var sent = f.Fakes.Host.Invoked.Count;

        button.Click();
        ads1.ShowAd("zone");
        Assert.Equal(2, f.World.Audio.History.Count(e => e.Clip?.Name == "effect0"));
        Assert.Same(ads1, OrvelAds1.Of(f.World));
        Assert.Equal(sent, f.Fakes.Host.Invoked.Count);
        Assert.Equal(0, f.Ads.InterstitialsShown);
        Assert.NotNull(ads);
    }
}
