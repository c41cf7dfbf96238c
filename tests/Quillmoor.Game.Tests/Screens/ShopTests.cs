/*
 * Drives the shop panel in three settings: over a paused level, on the level map, and as the
 * continue after a defeat. Opened, MapShop and ResultKit.Lost prepare the scene with a chosen
 * stored gold, and the tests then press buttons and step the level. Two balances must be kept
 * apart when reading the numbers: shop.gold falls at once with a purchase, while SavedState.Gold
 * does not fall until play starts or continues. The BoughtItem flags live in the same store; a
 * start leaves them set, a continue clears them.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>
/// The shop's boosts and balance: strict prices, one purchase per opening, the look of each
/// state, the gold written back only by a start or a continue, and the boosts applied where play
/// goes on.
/// </summary>
public sealed class ShopTests
{
    /// <summary>
    /// In boost order, so boost i, counted from 1, has its flag at Keys[i - 1].
    /// </summary>
    private static string[] Keys => [SavedState.BoughtItem1, SavedState.BoughtItem2, SavedState.BoughtItem3];

    /// <summary>The pause shop of level 1 opened with this much gold.</summary>
    private static (ShopKit Kit, BeforePlay Shop) Opened(int gold, bool sound = false)
    {
        var k = new ShopKit(1, s => s.SetInt(SavedState.Gold, gold), sound);
        return (k, k.OpenPauseShop());
    }

    /// <summary>
    /// The pairs around each price pin the strict comparison: 3000 does not buy boost 1 at 3000,
    /// but 3001 does and leaves 1. Indexes 0 and 4 lie outside the three boosts and must change
    /// nothing, however much gold there is.
    /// </summary>
    [Theory]
    // gold in hand, boost, bought, balance after
    [InlineData(3000, 1, false, 3000)]
    [InlineData(3001, 1, true, 1)]
    [InlineData(2000, 2, false, 2000)]
    [InlineData(2001, 2, true, 1)]
    [InlineData(8000, 3, false, 8000)]
    [InlineData(8001, 3, true, 1)]
    // A debt in the store (a damaged one) is no gold: the shop shows 0 and the store is set right.
    [InlineData(-5000, 2, false, 0)]
    [InlineData(100000, 0, false, 100000)]
    [InlineData(100000, 4, false, 100000)]
    public void A_boost_is_bought_only_above_its_price_and_the_stored_gold_is_not_touched(int gold, int index, bool bought, int after)
    {
        var (k, shop) = Opened(gold, sound: true);
        k.World.Audio.ClearHistory();
        // An index without a button of its own goes straight to the handler, so that values no
        // press could produce are tried as well.
        if (shop.ButtonOf(index) is { } button) k.Press(button);
        else shop.OnClick_Bough(index);

        Assert.Equal(after, shop.gold);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.text_Gold!.Text);
        // The purchase shows in shop.gold alone. The store keeps the full amount, except that a
        // negative one has been raised to 0.
        Assert.Equal(Math.Max(gold, 0), k.Saved.GetInt(SavedState.Gold));
        for (var i = 1; i <= 3; i++)
        {
            var mine = bought && i == index;
            Assert.Equal(mine ? 1 : 0, k.Saved.GetInt(Keys[i - 1]));
            var b = shop.ButtonOf(i)!;
            Assert.Equal(mine ? BeforePlay.BoughtTint : BeforePlay.NotBoughtTint, b.Tint);
            Assert.Equal(mine, b.Owner.GetChild(0).ActiveSelf);
            // Bought green, affordable gold, too dear red.
            var price = BeforePlay.BoostOf(i)!.Value.Price;
            // The colours follow the balance left, not the one the shop opened with. With 3001
            // gold and boost 1 bought, 1 is left, so boost 1 is green and the other two are red.
            var colour = mine ? ShopBuilder.BoughtColour : after > price ? ShopBuilder.AffordableColour : ShopBuilder.TooDearColour;
            Assert.Equal(colour, k.LookOf(shop).price[i - 1]!.Color);
        }
        // Every press clicks, bought or refused.
        Assert.Single(k.World.Audio.History, e => e.Kind == Engine.Audio.AudioEventKind.OneShot && e.Clip?.Name == ResultKit.ClickClip);
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(3, 1, 2)]
    [InlineData(2, 3, 1)]
    public void With_the_three_prices_and_one_more_all_three_are_bought_in_any_order_and_a_second_press_costs_nothing(int a, int b, int c)
    {
        // The extra 1 is needed because the last purchase must also be strictly above its price.
        // In the order 1, 2, 3 the balance runs 13001, 10001, 8001, 1; with 13000 the last boost
        // would face exactly 8000 and be refused.
        var (k, shop) = Opened(3000 + 2000 + 8000 + 1);
        foreach (var i in new[] { a, b, c, a, b, c }) k.Press(shop.ButtonOf(i)!);
        Assert.Equal(1, shop.gold);
        Assert.All(Keys, key => Assert.Equal(1, k.Saved.GetInt(key)));
    }

    [Fact]
    public void The_shield_is_refused_while_one_is_up_and_its_line_says_so()
    {
        var (k, shop) = Opened(20000);
        // The shield goes up after the shop has opened, so the look has to be refreshed before its
        // texts and colours are read. With 20000 gold the price of 8000 is no obstacle: the red
        // colour and the refusal come from the shield alone.
        k.Level.Ship.saveZone = true;
        k.LookOf(shop).Refresh();
        Assert.Equal(BoostLook.ShieldUpText, k.LookOf(shop).info[2]!.Text);
        Assert.Equal(ShopBuilder.TooDearColour, k.LookOf(shop).price[2]!.Color);
        k.Press(shop.btn_Heath!);
        Assert.Equal(20000, shop.gold);
        Assert.Equal(0, k.Saved.GetInt(SavedState.BoughtItem3));
    }

    [Fact]
    public void Going_back_writes_no_gold_and_the_next_opening_shows_every_boost_unbought()
    {
        // Boost 1 brings shop.gold down to 6000 while the store stays at 9000. Going back drops
        // the 6000, and the next opening reads 9000 again.
        var (k, shop) = Opened(9000);
        k.Press(shop.btn_Bullet!);
        k.Press(shop.btn_Back!);
        Assert.False(shop.Owner.ActiveSelf);
        Assert.True(k.Pause.panel_Pause!.ActiveSelf);
        Assert.Equal(9000, k.Saved.GetInt(SavedState.Gold));
        // Going back resets the tint but not the stored flag. The flag is cleared by the next
        // opening, which is why the keys are checked for 0 only after the shop button has been
        // pressed again.
        Assert.Equal(1, k.Saved.GetInt(SavedState.BoughtItem1));
        Assert.Equal(BeforePlay.NotBoughtTint, shop.btn_Bullet!.Tint);

        k.Press(k.Pause.btn_Shopping!);
        Assert.Equal(9000, shop.gold);
        Assert.All(Keys, key => Assert.Equal(0, k.Saved.GetInt(key)));
        Assert.False(shop.btn_Bullet.Owner.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Resuming_from_the_pause_shop_pays_applies_the_boosts_and_starts_the_clock_and_the_loops()
    {
        var k = new ShopKit(1, s => s.SetInt(SavedState.Gold, 14000), sound: true);
        // A gun switched on sounds its loop.
        k.Play.ChangeStype();
        k.Level.Step();
        var shop = k.OpenPauseShop();
        var world = k.World;
        // The shop works while the clock stands still: the presses below must register at a time
        // scale of 0.
        Assert.Equal(0f, world.TimeScale);
        foreach (var i in new[] { 1, 2, 3 }) k.Press(shop.ButtonOf(i)!);
        // Counted after the purchases and before the continue, so the difference of 4 is what the
        // continue itself puts on the field.
        var pickups = CountActive<MoveItem>(world);
        world.Audio.ClearHistory();
        k.Press(shop.btn_Continue!);

        Assert.Equal("OpenOnClick_ContinueShoppingPause", k.HostTexts.First(t => t.Contains("Continue")));
        Assert.Equal(1f, world.TimeScale);
        Assert.False(shop.Owner.ActiveSelf);
        Assert.Equal(14000 - 13000, k.Saved.GetInt(SavedState.Gold));
        Assert.All(Keys, key => Assert.Equal(0, k.Saved.GetInt(key)));
        Assert.True(k.Level.Ship.saveZone);
        // Three item pickups and the power pickup of a campaign level.
        Assert.Equal(pickups + 4, CountActive<MoveItem>(world));
        var sound = Game.Menus.SoundManager.Of(world)!;
        // The history was cleared just before the press, so this Play event can only come from the
        // continue starting the gun's loop again.
        Assert.Contains(world.Audio.History, e => e.Kind == Engine.Audio.AudioEventKind.Play && e.Player == sound.SoundGun);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(BeforePlay.NotBoughtTint, shop.ButtonOf(i)!.Tint));
    }

    [Fact]
    public void The_continue_after_a_defeat_brings_the_ship_back_with_the_boosts_and_writes_the_balance()
    {
        var k = ResultKit.Lost(40, 700, 20, s => s.SetInt(SavedState.Gold, 14000));
        // The hit that ended the run took the ship away.
        k.Defeat.Player_Ingame!.SetActive(false);
        k.CountToButtons(won: false);
        // Opens the shop in its continue form, with start and back hidden. It is the same panel
        // the victory screen uses for a replay, which is why k.Shop reaches it through Victory.
        k.Defeat.TakeHealthFinish();
        k.Level.Step();
        var shop = k.Shop;
        Assert.False(ResultKit.Shown(shop.btn_Start) || ResultKit.Shown(shop.btn_Back));
        // Read before the purchases, so that the test does not depend on how many rockets a run
        // starts with.
        var rockets = k.Saved.GetInt(SavedState.Rocket);
        foreach (var b in new[] { shop.btn_Bullet!, shop.btn_Power!, shop.btn_Heath! }) k.Press(b);
        Assert.Equal(14000, k.Saved.GetInt(SavedState.Gold));
        k.Press(shop.btn_Continue!);

        Assert.False(k.Level.Manager.gameOver);
        Assert.True(k.Level.Ship.saveZone);
        Assert.Equal(rockets + 1, k.Saved.GetInt(SavedState.Rocket));
        Assert.Equal("X " + (rockets + 1), k.Level.Manager.text_rocket!.Text);
        Assert.All(Keys, key => Assert.Equal(0, k.Saved.GetInt(key)));
        // 14000 less 3000, 2000 and 8000. Up to the continue the store still held 14000.
        Assert.Equal(1000, k.Saved.GetInt(SavedState.Gold));
        // The continue also puts the panel back into its replay form. Shown reads the button's own
        // active flag, so this can be checked although the shop itself is closed by now.
        Assert.True(ResultKit.Shown(shop.btn_Start) && ResultKit.Shown(shop.btn_Back));
        Assert.False(ResultKit.Shown(shop.btn_Continue));
        Assert.False(shop.Owner.ActiveSelf);
    }

    /// <summary>
    /// The stored level counts from 0: 4 is shown as level 5 and hands over Level5. A stored 77 is
    /// labelled 78 but hands over Level1. A CountVictory of 1 saves the player one interstitial and
    /// is used up by the start.
    /// </summary>
    [Theory]
    // stored "Level", "CountVictory", scene handed over, interstitials shown
    [InlineData(4, 1, "Level5", 0)]
    [InlineData(4, 0, "Level5", 1)]
    [InlineData(0, 0, "Level1", 1)]
    [InlineData(31, 1, "Level32", 0)]
    [InlineData(77, 0, "Level1", 1)]
    public void On_the_map_start_hands_over_the_chosen_level_skips_the_ad_after_a_victory_and_writes_the_gold(int chosen, int countVictory, string scene, int ads)
    {
        var (map, shop) = MapShop(s =>
        {
            s.SetInt(SavedState.Level, chosen);
            s.SetInt(SavedState.CountVictory, countVictory);
            s.SetInt(SavedState.Gold, 2500);
        });
        Assert.Equal("关卡 " + (chosen + 1), shop.text_Level!.Text);
        map.Press(shop.btn_Power!);
        map.Press(shop.btn_Start!);
        Assert.Equal(scene, map.Saved.GetString(SavedState.ScenesName));
        Assert.Equal(0, map.Saved.GetInt(SavedState.CountVictory));
        Assert.Equal(ads, map.Level.Ads.InterstitialsShown);
        Assert.Equal(500, map.Saved.GetInt(SavedState.Gold));
        // Unlike a continue, a start leaves the flag of the bought boost set when it hands over
        // the scene.
        Assert.Equal(1, map.Saved.GetInt(SavedState.BoughtItem2));
        Assert.Contains("OpenOnClick_StartBeforePlay", map.HostTexts);
    }

    [Fact]
    public void On_the_map_back_closes_the_shop_shows_the_maps_back_buttons_and_pays_nothing()
    {
        var (map, shop) = MapShop(s => s.SetInt(SavedState.Gold, 5000));
        var escape = map.World.CreateObject("EscapeGO", active: false);
        var toMenu = map.World.CreateObject("BackInMain");
        shop.EscapeGOMain = escape;
        shop.btn_BackInMain = toMenu;
        // MapShop has already opened the shop once, before the two objects were attached. Closing
        // and opening it again runs the opening with them in place, and that hides BackInMain.
        shop.Owner.SetActive(false);
        map.Open(shop.Owner);
        Assert.False(toMenu.ActiveSelf);
        map.Press(shop.btn_Bullet!);
        map.Press(shop.btn_Back!);
        Assert.False(shop.Owner.ActiveSelf);
        Assert.True(escape.ActiveSelf && toMenu.ActiveSelf);
        Assert.Equal(5000, map.Saved.GetInt(SavedState.Gold));
        Assert.Equal(BeforePlay.NotBoughtTint, shop.btn_Bullet!.Tint);
        Assert.Equal("OpenOnClick_BackBeforePlay", map.HostTexts[^1]);
    }

    [Fact]
    public void The_bonus_gold_panel_takes_the_shops_place_and_its_watched_ad_refreshes_the_balance_shown()
    {
        var (k, shop) = Opened(100);
        k.Press(shop.btn_BonusGOLD!);
        Assert.True(shop.panel_BonusGOLD!.ActiveSelf);
        Assert.False(shop.panel_UIBeforePlay!.ActiveSelf);
        Assert.Equal("OpenOnClick_BonusGOLD", k.HostTexts[^1]);

        k.Press(ButtonNamed(shop, ShopBuilder.WatchAdName));
        Assert.Equal([Game.Play.PlayScenes.GoldAdType], k.Level.Ads.RewardedAsked);
        // A wrong balance on purpose. The result 2100 is the stored 100 plus the ad's 2000, so the
        // shop must work it out from the store; adding to its own figure would give 2003.
        shop.gold = 3;
        // The ad stays pending until its callback is taken from the queue and run, so the test
        // decides when the reward arrives.
        k.Level.Ads.Pending.Dequeue()(ServiceResult.Ok());
        k.Level.Step();
        Assert.Equal(2100, k.Saved.GetInt(SavedState.Gold));
        Assert.Equal(2100, shop.gold);
        Assert.Equal("2100", shop.text_Gold!.Text);

        // The back key closes the bonus panel before anything else.
        k.World.Input.PressBack();
        k.Level.Step();
        Assert.False(shop.panel_BonusGOLD.ActiveSelf);
        Assert.True(shop.panel_UIBeforePlay.ActiveSelf);
        Assert.True(shop.Owner.ActiveSelf);
    }

    /// <summary>
    /// The ad raises the store from 9000 to 11000 while a purchase of 3000 is still unpaid there.
    /// The shop must show 11000 - 3000 = 8000, and the start then writes that amount.
    /// </summary>
    [Fact]
    public void Gold_from_an_ad_after_a_purchase_leaves_the_purchase_paid_for()
    {
        var (k, shop) = Opened(9000);
        k.Press(shop.btn_Bullet!);
        k.Press(shop.btn_BonusGOLD!);
        k.Press(ButtonNamed(shop, ShopBuilder.WatchAdName));
        Assert.Equal(6000, shop.gold);
        k.Level.Ads.Pending.Dequeue()(ServiceResult.Ok());
        k.Level.Step();
        Assert.Equal(11000, k.Saved.GetInt(SavedState.Gold));
        Assert.Equal(8000, shop.gold);
        k.Press(ButtonNamed(shop, "btn_CloseBonusGOLD"));
        k.Press(shop.btn_Start!);
        Assert.Equal(8000, k.Saved.GetInt(SavedState.Gold));
        Assert.Equal(1, k.Saved.GetInt(SavedState.BoughtItem1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_level_from_the_pause_shop_sets_the_clock_going_again(bool restart)
    {
        var (k, shop) = Opened(9000);
        k.Press(shop.btn_Bullet!);
        var leave = restart ? shop.btn_Start! : ButtonNamed(shop, ShopBuilder.MapButtonName);
        // The layout is brought up to date before the button's centre is read, since the pointer
        // is aimed at that position.
        k.World.Ui.UpdateLayout();
        var at = leave.Rect.Centre;
        k.World.Input.SetPointer(true, at);
        k.Level.Step();
        k.World.Input.SetPointer(false, at);
        k.Level.Step();
        Assert.Equal(1f, k.World.TimeScale);
        // Start hands over the same level again, the other button the map. Boost 1 was bought in
        // both cases, but only the start turns the 9000 into 6000.
        Assert.Equal(restart ? "Level1" : SceneNames.MapLevel, k.Saved.GetString(SavedState.ScenesName));
        // Only a start pays.
        Assert.Equal(restart ? 6000 : 9000, k.Saved.GetInt(SavedState.Gold));
    }

    /// <summary>The level map with a shop panel of its own setting built on its canvas and opened.</summary>
    private static (ShopKit Map, BeforePlay Shop) MapShop(Action<SavedState> before)
    {
        var map = new ShopKitOnMap(before);
        return (map.Kit, map.Shop);
    }

    /// <summary>
    /// Keeps the map's kit and the shop built on it together. The order in the constructor matters:
    /// the scene must exist before its canvas can be found, and the shop must be opened and stepped
    /// once before a test reads its labels.
    /// </summary>
    private sealed class ShopKitOnMap
    {
        public ShopKitOnMap(Action<SavedState> before)
        {
            Kit = new ShopKit(SceneNames.MapLevel, before);
            Shop = ShopBuilder.Build(Kit.World, Kit.World.Find(MapLevelScene.CanvasName)!, ShopSetting.Map, null);
            Kit.Open(Shop.Owner);
        }

        public ShopKit Kit { get; }
        public BeforePlay Shop { get; }
    }

    private static int CountActive<T>(World world) where T : Component
    {
        var found = new List<T>();
        world.FindAllOf(found);
        return found.Count;
    }

    /// <summary>
    /// Looks through hidden children too, so buttons of a closed sub-panel are found. First throws
    /// when no button has the name, and the test stops there.
    /// </summary>
    private static Engine.Widgets.Button ButtonNamed(BeforePlay shop, string name)
    {
        var buttons = new List<Engine.Widgets.Button>();
        shop.Owner.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.First(b => b.Owner.Name == name);
    }
}
