/*
 * Drives the play screen, the pause panel and the shops behind them through a running world, and
 * checks what the player would see, what is saved and which texts reach the host. Each test builds
 * its own kit, so no state passes from one test to the next. Input comes as a button press, a key,
 * a window focus change or a direct call to a handler; the world is then stepped where the effect
 * needs frames. Stopping the clock means a TimeScale of 0, and several tests step the world in
 * that state to show that frames pass while game time does not.
 */
using System.Numerics;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Tests.Screens;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Play;

/// <summary>
/// The play screen's controls and the pause panel: pausing freezes everything that counts game
/// time, the rocket and its notice, the gun-style switch, the gold ad, and the pause panel's way out.
/// </summary>
public sealed class PlayScenesTests
{
    /// <summary>
    /// The ways into a pause that the freezing test runs through; PauseBy turns each into input.
    /// BackKey has no case of its own there and is taken by the default branch.
    /// </summary>
    public enum PauseWay { Button, KeyP, BackKey, WindowLeft, WindowLeftAndBack }

    /// <summary>
    /// Brings the game to a pause by the given way. The focus and back-key ways set the input
    /// directly, so they must step the world themselves before the pause can show.
    /// </summary>
    private static void PauseBy(ShopKit k, PauseWay way)
    {
        switch (way)
        {
            case PauseWay.Button: k.Press(k.Play.btn_Pause!); break;
            case PauseWay.KeyP: k.Key(Key.P); break;
            case PauseWay.WindowLeft:
                k.World.Input.SetWindowFocused(false);
                k.Level.Step(2);
                break;
            case PauseWay.WindowLeftAndBack:
                // Away and back between two steps: still a look away.
                k.World.Input.SetWindowFocused(false);
                k.World.Input.SetWindowFocused(true);
                k.Level.Step(2);
                break;
            default:
                k.World.Input.PressBack();
                k.Level.Step(2);
                break;
        }
    }

    [Theory]
    [InlineData(PauseWay.Button)]
    [InlineData(PauseWay.KeyP)]
    [InlineData(PauseWay.BackKey)]
    [InlineData(PauseWay.WindowLeft)]
    [InlineData(PauseWay.WindowLeftAndBack)]
    public void Pausing_freezes_the_timer_the_power_up_the_waits_the_field_and_resuming_sets_them_going(PauseWay way)
    {
        // The world is built with sound because the test follows the gun's sound through the
        // pause. The style change takes the ship from style 0 to style 1, which the check after
        // the G key relies on.
        var k = new ShopKit(1, sound: true);
        k.Play.ChangeStype();
        k.Level.Advance(2.5f);
        var gm = k.Level.Manager;
        var ship = k.Level.Ship;
        ship.TakePowerBullet();
        var waited = false;
        // A wait of half a second that has not run out when the pause comes. If the pause let
        // waits run on, the 180 steps below would set the flag.
        ship.StartDelayed(0.5f, () => waited = true);
        var egg = k.World.Instantiate(Game.Content.Templates.CombatTemplates.Eggs[0], new Vector3(0, 4, 1));
        var flight = egg.GetComponent<Game.Enemies.BulletEnemy>()!;
        // Start and target lie ten units apart, so the egg has a long way to go and its position
        // shows whether it moves.
        flight.startPosition = new Vector3(0, 4, 1);
        flight.targetPosition = new Vector3(0, -6, 1);
        flight.speed = 2f;
        k.Level.Step();
        var sound = Game.Menus.SoundManager.Of(k.World)!;
        Assert.True(sound.SoundGun.IsPlaying);

        PauseBy(k, way);
        Assert.Equal(0f, k.World.TimeScale);
        Assert.True(k.Play.panel_Pause!.ActiveSelf);
        Assert.False(sound.SoundGun.IsPlaying);
        Assert.Contains("OpenPauseGame", k.HostTexts);
        // The values are read after the pause has taken hold, because PauseBy may step the world
        // on the way. The comparison thus covers only the paused steps.
        var (time, power, at) = (gm.TIME, ship.timePower, egg.Position);
        k.Level.Step(180);
        Assert.Equal(time, gm.TIME);
        Assert.Equal(power, ship.timePower);
        Assert.Equal(at, egg.Position);
        Assert.False(waited);
        // The keys belong to the panel now: the style key does nothing on the field.
        k.Key(Key.G);
        // Had the key reached the field, style 1 would have become 2.
        Assert.Equal(1, ship.numberStypeLast);
        Assert.True(k.Play.panel_Pause.ActiveSelf);

        k.World.Audio.ClearHistory();
        k.Press(k.Pause.btn_Resume!);
        Assert.Equal(1f, k.World.TimeScale);
        Assert.False(k.Play.panel_Pause.ActiveSelf);
        Assert.True(sound.SoundGun.IsPlaying);
        Assert.Equal("OpenOnClick_Resume", k.HostTexts[^1]);
        // 1.2 seconds is more than the whole half-second wait, so the callback must have run by
        // the next line, whatever part of it was left at the pause.
        k.Level.Advance(1.2f);
        Assert.True(waited);
        Assert.True(gm.TIME > time);
        Assert.True(ship.timePower < power);
        Assert.NotEqual(at, egg.Position);
    }

    [Fact]
    public void The_result_count_up_holds_while_the_clock_stands_still()
    {
        var k = ResultKit.Won(1, 5000, 100);
        k.Level.Step(3);
        // The score text is read while the count is still under way. The last assertion depends on
        // that: a count already finished would show the same text after the clock starts again.
        var counted = k.Victory.text_Score!.Text;
        k.Level.World.TimeScale = 0f;
        k.Level.Step(60);
        Assert.Equal(counted, k.Victory.text_Score.Text);
        k.Level.World.TimeScale = 1f;
        k.Level.Step(3);
        Assert.NotEqual(counted, k.Victory.text_Score.Text);
    }

    /// <summary>
    /// The rows cover an empty stock, a negative one, one with rockets to spare and the last
    /// rocket. Anything at or below zero takes the notice path.
    /// </summary>
    [Theory]
    // rockets in stock, pressed by the key
    [InlineData(0, false)]
    [InlineData(-3, true)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void The_rocket_fires_from_the_stock_or_shows_the_notice_for_one_second_of_game_time(int rockets, bool byKey)
    {
        var k = new ShopKit(Game.Core.GameManagerBehavior.EndlessLevel);
        k.Saved.SetInt(SavedState.Rocket, rockets);
        // Counted before the shot, so that the later checks compare against this number and do not
        // assume an empty field.
        var fired = Rockets(k).Count;
        if (byKey) k.Key(rockets % 2 == 0 ? Key.R : Key.Space);
        else k.Press(k.Play.btn_Rocket!);

        var notice = k.Play.WDD!;
        if (rockets > 0)
        {
            // With 3 in stock the saved number becomes 2 and the label reads "X 2"; the last
            // rocket leaves 0 and "X 0".
            Assert.Equal(rockets - 1, k.Saved.GetInt(SavedState.Rocket));
            Assert.Equal("X " + (rockets - 1), k.Level.Manager.text_rocket!.Text);
            var sent = Rockets(k);
            Assert.Equal(fired + 1, sent.Count);
            Assert.False(notice.ActiveSelf);
            return;
        }
        // A refused shot leaves the stock as it was, so -3 stays -3 and is not raised to zero.
        Assert.Equal(rockets, k.Saved.GetInt(SavedState.Rocket));
        Assert.Equal(fired, Rockets(k).Count);
        Assert.True(notice.ActiveSelf);
        // A pause on the way does not count: the notice stays for a second of play.
        k.World.TimeScale = 0f;
        k.Level.Step(120);
        Assert.True(notice.ActiveSelf);
        k.World.TimeScale = 1f;
        // 0.85 seconds falls short of the notice's one second and the further 0.2 makes 1.05, so
        // the two checks stand on either side of its end.
        k.Level.Advance(0.85f);
        Assert.True(notice.ActiveSelf);
        k.Level.Advance(0.2f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_rocket_starts_its_rise_from_below_the_middle_of_the_field()
    {
        var k = new ShopKit(Game.Core.GameManagerBehavior.EndlessLevel);
        k.Saved.SetInt(SavedState.Rocket, 1);
        // The handler is called directly and no step follows, so the rocket is read at its
        // starting place before a frame can move it.
        k.Play.Onclick_Rocket();
        var rocket = Assert.Single(Rockets(k));
        Assert.Equal(Game.Play.PlayScenes.RocketStart, rocket.Owner.Position);
    }

    [Theory]
    // style held, style after a switch
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    public void The_style_switch_cycles_the_first_three_styles_and_never_changes_the_gun_level(int from, int to)
    {
        var k = new ShopKit(1);
        var ship = k.Level.Ship;
        // Style 0 is the one the ship starts with, and picking the held style would count as a
        // level-up, so that row makes no call. The gun level is set afterwards, so only the two
        // switches could change it.
        if (from != 0) ship.ChangeStypeGun(from);
        ship.valuegun = 5;
        k.Key(Key.G);
        Assert.Equal(to, ship.numberStypeLast);
        k.Press(k.HudButton(HudBuilder.StyleButtonName));
        // The second switch goes by the button instead of the key. From 2 the key gives 0 and the
        // button 1, while style 3 stays 3 both times.
        Assert.Equal(to == 3 ? 3 : (to + 1) % 3, ship.numberStypeLast);
        Assert.Equal(5, ship.valuegun);
    }

    [Fact]
    public void The_gold_ad_adds_exactly_2000_each_time_it_is_granted_and_nothing_when_it_is_not()
    {
        var k = new ShopKit(1, s => s.SetInt(SavedState.Gold, 10));
        var shop = k.ReplayShop;
        k.Open(shop.Owner);
        for (var i = 0; i < 2; i++)
        {
            k.Play.beforePlay = shop;
            k.Play.AddADCoin();
            // Pending holds the callbacks of the ads asked for; taking one out and calling it
            // plays the host's answer.
            k.Level.Ads.Pending.Dequeue()(ServiceResult.Ok());
            // The host's answer reaches "Util" between frames.
            k.Level.Step();
        }
        k.Play.AddADCoin();
        k.Level.Ads.Pending.Dequeue()(ServiceResult.Failed(2, "closed early"));
        // 10 to begin with plus two grants of 2000 gives 4010. The failed ad adds nothing, yet it
        // is still among the three requests listed below.
        Assert.Equal(4010, k.Saved.GetInt(SavedState.Gold));
        Assert.Equal(4010, shop.gold);
        Assert.Equal(["BackAddCoinBg", "BackAddCoinBg", "BackAddCoinBg"], k.Level.Ads.RewardedAsked);
    }

    [Fact]
    public void The_pause_panel_hides_quit_goes_home_with_the_clock_going_or_on_to_the_shop_with_it_still()
    {
        var k = new ShopKit(1);
        k.Press(k.Play.btn_Pause!);
        Assert.False(k.Pause.btn_Quit!.Owner.ActiveSelf);
        k.Press(k.Pause.btn_Shopping!);
        Assert.False(k.Play.panel_Pause!.ActiveSelf);
        Assert.True(k.PauseShop.Owner.ActiveSelf);
        Assert.Equal(0f, k.World.TimeScale);
        Assert.Equal("OpenOnClick_Shopping", k.HostTexts[^1]);

        // Home is reached by going back from the shop to the pause panel first.
        k.Press(k.PauseShop.btn_Back!);
        k.Press(k.Pause.btn_Home!);
        Assert.Equal(1f, k.World.TimeScale);
        Assert.Equal(SceneNames.Main, k.Saved.GetString(SavedState.ScenesName));
        Assert.Equal("OpenOnClick_Home", k.HostTexts[^1]);
    }

    [Fact]
    public void Quit_sets_the_clock_going_and_ends_the_game_with_the_store_made_durable()
    {
        var k = new ShopKit(1);
        k.Play.PauseGame();
        k.Level.Step();
        k.Saved.SetInt(SavedState.Gold, 77);
        // The handler is called directly because the quit button is hidden on the panel. The gold
        // written just before gives the store something to make durable.
        k.Pause.OnClick_Quit();
        Assert.Equal(1f, k.World.TimeScale);
        Assert.True(k.World.QuitRequested);
        Assert.True(k.Level.Store.FlushCount > 0);
    }

    [Fact]
    public void The_shop_button_is_hidden_and_its_handler_stops_the_clock_and_opens_the_pause_shop()
    {
        var k = new ShopKit(1);
        Assert.False(k.Play.btn_shopping!.Owner.ActiveSelf);
        k.Play.Shopping();
        k.Level.Step();
        Assert.Equal(0f, k.World.TimeScale);
        Assert.True(k.PauseShop.Owner.ActiveSelf);
        Assert.Equal("OpenShopping", k.HostTexts[^1]);
    }

    [Fact]
    public void Putting_the_ship_back_places_it_low_in_the_middle_and_shows_it()
    {
        var k = new ShopKit(1);
        var root = k.Play.Player_Ingame!;
        // The ship is moved away and hidden first, so that both effects of UpLevel can be seen.
        root.Position = new Vector3(2, 1, -2);
        root.SetActive(false);
        k.Play.UpLevel();
        Assert.True(root.ActiveSelf);
        Assert.Equal(Game.Play.PlayScenes.ShipHome, root.Position);
    }

    private static List<Rocket> Rockets(ShopKit k)
    {
        // A new list for each call, so an earlier count is not changed by a later search.
        var found = new List<Rocket>();
        k.World.FindAllOf(found);
        return found;
    }
}
