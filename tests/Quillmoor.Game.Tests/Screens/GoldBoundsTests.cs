using Quillmoor.Engine.Services;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>
/// The gold stays a count the player can have: never below 0, never past the 32-bit top. A
/// stored value outside (an edited or damaged store) is read as the nearest bound, and the store
/// is set right at once; awards and rewards stop at the top instead of wrapping to a debt.
/// </summary>
public sealed class GoldBoundsTests
{
    [Theory]
    // won, level (40: endless), gold stored before, score; the gold after the panel's award
    [InlineData(true, 1, int.MaxValue - 10, 0, int.MaxValue)]
    [InlineData(true, 3, int.MaxValue, 50_000, int.MaxValue)]
    [InlineData(true, 2, int.MaxValue - 30, 0, int.MaxValue)]
    [InlineData(true, 2, int.MaxValue - 31, 0, int.MaxValue - 1)]
    [InlineData(false, 40, int.MaxValue - 1, 100_000, int.MaxValue)]
    [InlineData(true, 1, -500, 0, 15)]
    [InlineData(true, 40, int.MinValue, 0, 600)]
    [InlineData(false, 40, -1, 10_000, 60)]
    public void A_result_award_stops_at_the_top_and_counts_a_debt_in_the_store_as_nothing(bool won, int level, int before, int score, int after)
    {
        var k = won
            ? ResultKit.Won(level, score, 1, s => s.SetInt(SavedState.Gold, before))
            : ResultKit.Lost(level, score, 1, s => s.SetInt(SavedState.Gold, before));
        Assert.Equal(after, k.Saved.GetInt(SavedState.Gold));
        k.CountToButtons(won);
        k.Level.Step(60);
        // The victory's gold line counts up to what the store holds.
        if (won) Assert.Equal(after, ResultKit.Number(k.Victory.text_GOLD));
    }

    [Theory]
    // gold stored, gold the shop shows, the boosts bought (all three pressed), gold written at the start
    [InlineData(-1, 0, 0, 0)]
    [InlineData(int.MinValue, 0, 0, 0)]
    [InlineData(int.MaxValue, int.MaxValue, 3, int.MaxValue - 13_000)]
    [InlineData(8_001, 8_001, 1, 1)]
    public void The_shop_shows_and_charges_a_gold_within_bounds_whatever_the_store_held(int stored, int shown, int bought, int written)
    {
        var k = new ShopKit(1, s => s.SetInt(SavedState.Gold, stored));
        var shop = k.OpenPauseShop();
        Assert.Equal(shown, shop.gold);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.text_Gold!.Text);
        // The store is set right at once, not only when a start writes the balance back.
        Assert.Equal(shown, k.Saved.GetInt(SavedState.Gold));
        for (var i = 3; i >= 1; i--) k.Press(shop.ButtonOf(i)!);
        Assert.Equal(bought, Enumerable.Range(1, 3).Count(shop.IsBought));
        Assert.True(shop.gold >= 0);
        k.Press(shop.btn_Continue!);
        Assert.Equal(written, k.Saved.GetInt(SavedState.Gold));
    }

    [Fact]
    public void A_refresh_after_buying_never_shows_less_than_nothing()
    {
        var k = new ShopKit(1, s => s.SetInt(SavedState.Gold, 9_000));
        var shop = k.OpenPauseShop();
        k.Press(shop.ButtonOf(3)!);
        Assert.Equal(1_000, shop.gold);
        // The stored gold drops meanwhile (the store edited under the game): the balance stays at 0, not a debt.
        k.Saved.SetInt(SavedState.Gold, 100);
        shop.refresh();
        Assert.Equal(0, shop.gold);
        Assert.Equal("0", shop.text_Gold!.Text);
    }

    public enum Reward { Menu, Map, Level }

    [Theory]
    [InlineData(Reward.Menu)]
    [InlineData(Reward.Map)]
    [InlineData(Reward.Level)]
    public void A_gold_reward_near_the_top_stops_at_the_top(Reward where)
    {
        var f = new LevelFixture(where switch { Reward.Menu => SceneNames.Main, Reward.Map => SceneNames.MapLevel, _ => SceneNames.Level(1) },
            s => s.SetInt(SavedState.Gold, int.MaxValue - 5));
        f.Step();
        switch (where)
        {
            case Reward.Menu: f.World.FindObjectOf<Main>()!.btn_Freecoins.Click(); break;
            case Reward.Map: f.World.FindObjectOf<SelectLevel>()!.AddADCoin(); break;
            default: f.World.Find(HudBuilder.CanvasName)!.GetComponent<Game.Play.PlayScenes>()!.AddADCoin(); break;
        }
        f.Ads.Pending.Dequeue()(ServiceResult.Ok());
        // The host's answer reaches the game between frames.
        f.Step();
        Assert.Equal(int.MaxValue, f.Saved.GetInt(SavedState.Gold));
    }
}
