/*
 * Drives the gold store in a test world whose billing fake holds requests in a Pending queue until
 * a test answers them. OpenStore builds the common start: saved gold, an answered connect, the
 * shop open and the store over it. Press then clicks buttons by name, one frame down and one frame
 * up. A paid pack needs two answers in order, first the purchase and then its consume, and the
 * gold is checked in the saved state between and after them. Each test builds its own world, so no
 * state passes from one to another.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Tests.Progress;

/// <summary>The gold store: its packs, the billing chain and what it pays, the message boxes, and the way back to the shop.</summary>
public sealed class GoldStoreTests
{
    /// <summary>The level map with its shop open and the store over it; the menu before it has asked to connect (answered by <paramref name="connect"/>).</summary>
    private static (LevelFixture F, BeforePlay Shop, GameBillingManagerExample Store) OpenStore(int gold = 100, BillingResult? connect = null)
    {
        // Gold is saved before the menu runs, so later sums start from a known balance, 100 unless
        // a test asks for another.
        var f = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.Gold, gold));
        f.Step();
        // The menu's first frame has queued the connect request. It must be taken off here, or the
        // next Dequeue in a test would answer the connect instead of its purchase.
        var (_, connected) = f.Fakes.Billing.Pending.Dequeue();
        // The default answer succeeds with an empty product list, so nothing counts as owned and
        // no consume is waiting when the test begins.
        connected(connect ?? new BillingResult(ServiceResult.Ok(), "", []));
        f.World.Scenes.LoadNow(SceneNames.MapLevel);
        f.Step();
        var canvas = f.World.Find(MapLevelScene.CanvasName)!;
        // The search includes inactive objects because the shop is switched on by hand just below,
        // without a level having been chosen.
        var shop = canvas.GetComponentInChildren<BeforePlay>(includeInactive: true)!;
        shop.Owner.SetActive(true);
        f.Step();
        Press(f, GoldStoreBuilder.OpenButtonName);
        var store = canvas.GetComponentInChildren<GameBillingManagerExample>(includeInactive: true)!;
        Assert.True(store.Owner.ActiveSelf);
        return (f, shop, store);
    }

    /// <summary>
    /// Clicks as a player would: pointer down on the button's centre, one frame, pointer up at the
    /// same place, one frame. A button that is missing or inactive throws with its name, so a wrong
    /// screen shows up here and not in a later assertion.
    /// </summary>
    private static void Press(LevelFixture f, string button)
    {
        var b = f.World.Find(button)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button '{button}'");
        // Layout comes first, since the centre read next is taken from the rectangles it brings up
        // to date.
        f.World.Ui.UpdateLayout();
        f.World.Input.SetPointer(true, b.Rect.Centre);
        f.Step();
        f.World.Input.SetPointer(false, b.Rect.Centre);
        f.Step();
    }

    /// <summary>
    /// The empty product list is enough for both a purchase and a consume answer; the id alone says
    /// which pack is meant.
    /// </summary>
    private static BillingResult Ok(string id) => new(ServiceResult.Ok(), id, []);

    /// <summary>The message box on screen as "title | text", or null.</summary>
    private static string? MessageShown(LevelFixture f) =>
        ServiceScreens.Find(f.World, ServiceScreens.MessageName) == null ? null
            : f.World.Find(ServiceScreens.MessageName + "_title")!.GetComponent<Label>()!.Text + " | " + f.World.Find(ServiceScreens.MessageName + "_text")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Choices 2 to 6 send one purchase request and leave the 100 gold alone, as no answer is given
    /// here. Choice 1 sends no request and pays directly: 100 + 2000 = 2100. 0 and 7 lie just
    /// outside the range and must do nothing.
    /// </summary>
    [Theory]
    [InlineData(1, null, 2100)]
    [InlineData(2, "6000_gold", 100)]
    [InlineData(3, "12000_gold", 100)]
    [InlineData(4, "25000_gold", 100)]
    [InlineData(5, "60000_gold", 100)]
    [InlineData(6, "200000_gold", 100)]
    [InlineData(0, null, 100)]
    [InlineData(7, null, 100)]
    public void A_choice_buys_its_pack_only_choice_1_adds_gold_at_once(int choice, string? product, int gold)
    {
        var (f, _, store) = OpenStore();
        store.OnClick_Buy(choice);
        Assert.Equal(product == null ? [] : [product], f.Fakes.Billing.Purchases);
        Assert.Equal(gold, f.Saved.GetInt(SavedState.Gold));
    }

    /// <summary>
    /// The expected list comes from the same table as the buttons, so this checks the wiring from
    /// button to choice, while the theory above checks choice to product. Order counts as well: the
    /// purchases must be recorded as pressed.
    /// </summary>
    [Fact]
    public void Each_pack_button_buys_its_own_pack()
    {
        var (f, _, _) = OpenStore();
        // No purchase is answered between the presses, so a button must still work while earlier
        // requests are pending.
        foreach (var (button, choice) in GoldStoreBuilder.Packs) Press(f, button);
        Assert.Equal(GoldStoreBuilder.Packs.Select(p => GameBillingManagerExample.ProductOfChoice(p.Choice)), f.Fakes.Billing.Purchases);
    }

    /// <summary>The gold comes with the consume, never with the purchase; an answer for an id not sold pays nothing.</summary>
    [Theory]
    [InlineData("2000_gold", 2000)]
    [InlineData("6000_gold", 6000)]
    [InlineData("12000_gold", 12000)]
    [InlineData("25000_gold", 25000)]
    [InlineData("60000_gold", 60000)]
    [InlineData("200000_gold", 200000)]
    [InlineData("999_gold", 0)]
    public void A_purchase_is_consumed_and_only_the_consume_pays(string product, int paid)
    {
        var (f, _, store) = OpenStore();
        // Calling the purchase directly, without a button, lets the unsold id 999_gold reach the
        // same path as the sold ones.
        GameBillingManagerExample.purchase(store.World, product);
        var (_, purchased) = f.Fakes.Billing.Pending.Dequeue();
        purchased(Ok(product));
        // The purchase has already succeeded here, and the balance must still be 100.
        Assert.Equal(100, f.Saved.GetInt(SavedState.Gold));
        // A sold id is consumed as soon as its purchase succeeds. For 999_gold nothing is queued,
        // which is why the next line dequeues only when something is paid.
        Assert.Equal(paid > 0 ? [product] : [], f.Fakes.Billing.Consumes);
        if (paid > 0) f.Fakes.Billing.Pending.Dequeue().Done(Ok(product));
        Assert.Equal(100 + paid, f.Saved.GetInt(SavedState.Gold));
        // The log line is the result code, a blank and the message, so a success ends in "0 ". The
        // comparison is exact, spelling and trailing blank included.
        Assert.Contains(f.Log.Lines, l => l.Message == "Purchased Responce: 0 ");
    }

    /// <summary>
    /// Fails one of the two stages per row: the purchase with code 1, or the consume with code 8
    /// after a purchase that succeeded. The box title tells the stages apart, and the box text
    /// repeats the code and message that go to the log.
    /// </summary>
    [Theory]
    [InlineData(false, GameBillingManagerExample.PurchaseFailedTitle + " | 1 purchase cancelled", "Purchased Responce: 1 purchase cancelled")]
    [InlineData(true, GameBillingManagerExample.ConsumeFailedTitle + " | 8 not owned", "Cousume Responce: 8 not owned")]
    public void A_failed_purchase_or_consume_shows_the_message_box_and_pays_nothing(bool failConsume, string box, string logged)
    {
        var (f, _, _) = OpenStore();
        Press(f, "btn_6000");
        var (_, purchased) = f.Fakes.Billing.Pending.Dequeue();
        if (!failConsume) purchased(new BillingResult(ServiceResult.Failed(1, "purchase cancelled"), "6000_gold", []));
        else
        {
            purchased(Ok("6000_gold"));
            f.Fakes.Billing.Pending.Dequeue().Done(new BillingResult(ServiceResult.Failed(8, "not owned"), "6000_gold", []));
        }
        f.Step();
        Assert.Equal(box, MessageShown(f));
        Assert.Contains(f.Log.Lines, l => l.Message == logged);
        Assert.Equal(100, f.Saved.GetInt(SavedState.Gold));
        // OK must close the box; MessageShown gives null once its screen can no longer be found.
        Press(f, "btn_OK");
        Assert.Null(MessageShown(f));
    }

    /// <summary>
    /// The answer lists 60000, 6000, 2000 and 12000, yet the consumes go out as 2000 and then
    /// 60000, so their order does not follow the answer. Packs not marked as owned are passed over.
    /// </summary>
    [Fact]
    public void Packs_owned_at_connect_are_consumed_in_table_order_and_paid_once_the_store_says_so()
    {
        BillingProduct P(string id, bool owned) => new(id, id.Replace('_', ' '), owned);
        var (f, _, _) = OpenStore(connect: new BillingResult(ServiceResult.Ok(), "",
            [P("60000_gold", true), P("6000_gold", false), P("2000_gold", true), P("12000_gold", false)]));
        Assert.Equal(["2000_gold", "60000_gold"], f.Fakes.Billing.Consumes);
        Assert.True(GameBillingManagerExample.isInited(f.World));
        Assert.Contains(f.Log.Lines, l => l.Message == "Loaded product: 60000 gold");
        // Asking for the consumes has paid nothing yet. The loop below answers both, giving 100 +
        // 2000 + 60000 = 62100.
        Assert.Equal(100, f.Saved.GetInt(SavedState.Gold));
        while (f.Fakes.Billing.Pending.TryDequeue(out var p)) p.Done(Ok(p.ProductId));
        Assert.Equal(100 + 2000 + 60000, f.Saved.GetInt(SavedState.Gold));
    }

    /// <summary>
    /// The failed answer still lists 6000_gold as owned, which shows that the result decides before
    /// the products do: no consume, no box, and isInited stays false.
    /// </summary>
    [Fact]
    public void The_billing_set_up_runs_once_and_a_failed_connect_stops_it_quietly()
    {
        var (f, _, _) = OpenStore(connect: new BillingResult(ServiceResult.Failed(3, "no billing"), "", [new("6000_gold", "6000 gold", true)]));
        // The menu again, and the store's panel once more: no second connect.
        f.World.Scenes.LoadNow(SceneNames.Main);
        f.Step();
        Assert.Single(f.Fakes.Billing.Connects);
        Assert.Equal(["2000_gold", "6000_gold", "12000_gold", "25000_gold", "60000_gold", "200000_gold"], f.Fakes.Billing.Connects[0]);
        Assert.Empty(f.Fakes.Billing.Consumes);
        Assert.False(GameBillingManagerExample.isInited(f.World));
        Assert.Null(MessageShown(f));
    }

    /// <summary>
    /// A boost picked in the shop lowers the balance on show before the run starts. From 5000 the
    /// store shows 2000, so the boost took 3000; the pack then makes it 2000 + 6000 = 8000. Going
    /// back must neither return the boost nor charge for it twice.
    /// </summary>
    [Fact]
    public void Back_returns_to_the_shop_which_shows_the_gold_bought_and_keeps_its_boosts()
    {
        var (f, shop, store) = OpenStore(gold: 5000);
        // Bought in the shop before opening the store: still owed.
        store.Owner.SetActive(false);
        // Taken while the store is closed, so that reopening it through its button has to pick up
        // the lowered balance.
        shop.OnClick_Bough(1);
        Press(f, GoldStoreBuilder.OpenButtonName);
        f.Step();
        // The balance the shop shows, the boost paid for.
        Assert.Equal("2000", store.text_Gold!.Text);
        Press(f, "btn_6000");
        // The first answer completes the purchase and queues the consume; the second answers that
        // consume and brings the gold.
        f.Fakes.Billing.Pending.Dequeue().Done(Ok("6000_gold"));
        f.Fakes.Billing.Pending.Dequeue().Done(Ok("6000_gold"));
        f.Step();
        Assert.Equal("8000", store.text_Gold!.Text);
        Press(f, "btn_Back");
        Assert.False(store.Owner.ActiveSelf);
        Assert.True(shop.Owner.ActiveSelf);
        Assert.True(shop.IsBought(1));
        // 11000 is the starting 5000 plus the 6000 bought, with the price taken off once.
        Assert.Equal(11000 - BeforePlay.BulletBoost.Price, shop.gold);
    }

    /// <summary>
    /// The amount is added to whatever is stored, a negative balance included, without raising it
    /// to zero first: -50 + 2000 + 6000 = 7950.
    /// </summary>
    [Fact]
    public void AddCoin_adds_to_the_stored_gold()
    {
        var world = RecordingServices.World();
        SavedState.Of(world).SetInt(SavedState.Gold, -50);
        GameBillingManagerExample.AddCoin(world, 2000);
        GameBillingManagerExample.AddCoin(world, 6000);
        Assert.Equal(7950, SavedState.Of(world).GetInt(SavedState.Gold));
    }
}
