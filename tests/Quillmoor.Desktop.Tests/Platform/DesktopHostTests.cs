/*
 * Runs the main menu on headless desktop services with a store and log in memory, and checks when
 * the host helper pays gold and when cards appear. Menu builds the world, Press clicks a button
 * and steps once, and the tests then read the gold, the helper's events and the cards found in the
 * world. Setting Window on the helper and the intermissions lets cards open in that world; without
 * it, the host answers according to its HostRewards value.
 */
using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Desktop.Tests.Platform;

/// <summary>The desktop's host helper and its cards, on a real game world as the window shows it.</summary>
public sealed class DesktopHostTests
{
    private sealed record Run(World World, DesktopServices Desktop, MemoryLog Log)
    {
        public void Step(int n = 1)
        {
            for (var i = 0; i < n; i++) World.Step();
        }

        public void Press(string button)
        {
            // The button is found by its object name, so a renamed or missing one ends the test
            // with a null reference. The step after the click lets the world act on it.
            World.Find(button)!.GetComponent<Button>()!.Click();
            Step();
        }

        /// <summary>
        /// Read from the saved state on each call, so it shows what has been paid up to the last
        /// step.
        /// </summary>
        public int Gold => SavedState.Of(World).GetInt(SavedState.Gold);
    }

    /// <summary>The main menu on the desktop's services; <paramref name="window"/>: the world is the one the window shows.</summary>
    private static Run Menu(DesktopHost? host = null, bool window = true, Action<IKeyValueStore>? before = null)
    {
        var log = new MemoryLog();
        var store = new MemoryStore();
        // Runs before the world exists, so settings such as the card switch are already stored
        // when the game starts.
        before?.Invoke(store);
        var desktop = DesktopServices.Headless(log, store, host: host ?? new DesktopHost(log));
        var world = GameSetup.CreateWorld(desktop.Services);
        if (window)
        {
            // Set before the menu scene loads, so no request from it can come before the window is
            // known.
            desktop.HostHelper.Window = world;
            desktop.Intermissions.Window = world;
        }
        world.Scenes.LoadNow(SceneNames.Main);
        var run = new Run(world, desktop, log);
        run.Step();
        return run;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_is_a_card_in_the_window_whose_claim_pays_through_Util_and_whose_close_pays_nothing(bool claim)
    {
        var r = Menu();
        r.Press("btn_Freecoins");
        var card = r.World.FindObjectOf<RewardCard>()!;
        Assert.Equal(GoldAd.AdType, card.adType);
        // Sits out the card's wait at 60 steps a second, plus one step to be past its end; a wait
        // of 5 seconds would take 301 steps.
        r.Step(HostCards.RewardSeconds * 60 + 1);
        if (claim) card.OnClick_Claim();
        else card.OnClick_Close();
        // The click itself pays nothing, even on a claim: the reward arrives with the next step.
        Assert.Equal(0, r.Gold);

        r.Step();
        Assert.Equal(claim ? GoldAd.Reward : 0, r.Gold);
        // The request is recorded as an event either way, but only a claim is listed as delivered.
        Assert.Equal(claim ? ["RewardBackAddCoinBg"] : [], r.Desktop.HostHelper.Delivered);
        Assert.Contains(("RewardBackAddCoinBg", 1), r.Desktop.HostHelper.Events);
        Assert.Contains(("OpenOrvelLogo", 1), r.Desktop.HostHelper.Events);
        Assert.True(r.Log.Contains("host: RewardBackAddCoinBg"));
    }

    /// <summary>
    /// The last value is the gold expected for each request. The "no host" row keeps Grant to show
    /// that an absent helper pays nothing whatever its setting.
    /// </summary>
    public static TheoryData<string, bool, HostRewards, int> Hosts => new()
    {
        { "grant", true, HostRewards.Grant, GoldAd.Reward },
        { "deny", true, HostRewards.Deny, 0 },
        { "cards without a window", true, HostRewards.Cards, 0 },
        { "no host", false, HostRewards.Grant, 0 },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void Headless_the_host_pays_as_told_and_without_a_helper_nothing_is_received_or_paid(string what, bool present, HostRewards rewards, int goldEach)
    {
        var log = new MemoryLog();
        var r = Menu(new DesktopHost(log, present, rewards), window: false);
        r.Press("btn_Freecoins");
        r.Press("btn_Freecoins");
        r.Step(3);
        // Two requests: each granted one pays once.
        Assert.True(2 * goldEach == r.Gold, $"{what}: gold {r.Gold}");
        Assert.Null(r.World.FindObjectOf<RewardCard>());
        var events = r.Desktop.HostHelper.Events;
        if (present) Assert.Contains(("RewardBackAddCoinBg", 2), events);
        else
        {
            Assert.Empty(events);
            // Exactly one such line is expected, although the button was pressed twice.
            Assert.Single(r.Log.Lines, l => l.Message == "JavaObject异常");
            // The request still waits in the bridge: it is never paid.
            Assert.True(SendMsgAndroidUtil.For(r.World).CheckRegister("RewardBackAddCoinBg"));
        }
    }

    [Fact]
    public void Intermission_cards_need_the_window_and_the_switch_on()
    {
        var headless = Menu(window: false);
        headless.Desktop.Services.Interstitials.ShowInterstitial();
        // The request is counted even where no card can be shown.
        Assert.Equal(1, headless.Desktop.Intermissions.Interstitials);
        Assert.Null(headless.World.FindObjectOf<IntermissionCard>());

        var shown = Menu();
        shown.Desktop.Services.Interstitials.ShowInterstitial();
        shown.Step();
        Assert.NotNull(shown.World.FindObjectOf<IntermissionCard>());

        // The window is set here, so only the stored 1 keeps the cards away.
        var off = Menu(before: s => s.SetInt(SavedState.IntermissionCardsOff, 1));
        off.Desktop.Services.Interstitials.ShowInterstitial();
        off.Desktop.Services.Interstitials.ShowBanner();
        off.Step();
        Assert.Null(off.World.FindObjectOf<IntermissionCard>());
        Assert.Null(off.World.FindObjectOf<BannerCard>());
    }
}
