using System.Collections.Immutable;
using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Progress;

/// <summary>
/// The gold store: the shopping panel that sells packs of gold through the store's billing
/// service, and <see cref="AddCoin"/>, the one way gold is added. The billing set-up and its
/// answers are class-wide (one per world, kept in <see cref="Client"/>): an answer that arrives
/// after the panel is gone still pays. Gold is credited only once the store confirms that the
/// pack was consumed, never on the purchase alone; packs bought but never consumed (a run that
/// ended in between) are found owned at the next connect and consumed then.
/// </summary>
public sealed class GameBillingManagerExample : GameBehaviour
{
    // Kept as the store knows them; nothing reads them.
    public const string COINS_ITEM = "";
    public const string COINS_BOOST = "";

    /// <summary>The six products with the gold each gives, in the order they are registered and checked.</summary>
    public static readonly ImmutableArray<(string Id, int Gold)> Products =
    [
        ("2000_gold", 2000), ("6000_gold", 6000), ("12000_gold", 12000),
        ("25000_gold", 25000), ("60000_gold", 60000), ("200000_gold", 200000),
    ];

    /// <summary>The product each choice of <see cref="OnClick_Buy"/> buys (choice 1 buys nothing and gives 2000).</summary>
    public static string? ProductOfChoice(int choice) => choice is >= 2 and <= 6 ? Products[choice - 1].Id : null;

    /// <summary>The gold a consumed product gives; 0 for any other id.</summary>
    public static int GoldOf(string productId)
    {
        foreach (var (id, gold) in Products)
            if (id == productId) return gold;
        return 0;
    }

    public const string ConnectionFailedTitle = "Connection Responce";
    public const string PurchaseFailedTitle = "Product Purchase Failed";
    public const string ConsumeFailedTitle = "Product Cousume Failed";

    public Button? btn_2000;
    public Button? btn_6000;
    public Button? btn_12000;
    public Button? btn_25000;
    public Button? btn_60000;
    public Button? btn_200000;
    public Button? btn_Back;
    public SceneObject? panel_Shopping;
    public SceneObject? panel_BeforPlay;

    /// <summary>The player's gold, shown on the panel while it is open.</summary>
    [UiOptional] public Label? text_Gold;

    /// <summary>The billing set-up and its state, one per world.</summary>
    public sealed class Client
    {
        internal bool _isInited;
        public bool ListnersAdded;

        /// <summary>True once the product list has been retrieved; never false again.</summary>
        public bool isInited => _isInited;

        public static Client Of(World world) => world.Shared.GetOrAdd(world, static _ => new Client());
    }

    public static bool isInited(World world) => Client.Of(world).isInited;

    protected override void OnFirstFrame()
    {
        init(World);
        btn_6000?.AddListener(() => OnClick_Buy(2));
        btn_12000?.AddListener(() => OnClick_Buy(3));
        btn_25000?.AddListener(() => OnClick_Buy(4));
        btn_60000?.AddListener(() => OnClick_Buy(5));
        btn_200000?.AddListener(() => OnClick_Buy(6));
        btn_Back?.AddListener(OnClick_Back);
    }

    protected override void OnFrame()
    {
        // A pack paid while the panel is open shows at once; the boosts of the shop under it are still owed.
        if (text_Gold != null)
        {
            var owed = panel_BeforPlay?.GetComponent<BeforePlay>()?.spent ?? 0;
            var gold = unchecked(Saved.GetInt(SavedState.Gold) - owed);
            if (CountUp.Read(text_Gold) != gold || text_Gold.Text.Length == 0) CountUp.Write(text_Gold, gold);
        }
    }

    /// <summary>Reads "GOLD", adds <paramref name="amount"/>, writes the sum back (not flushed here).</summary>
    public static void AddCoin(World world, int amount)
    {
        var saved = SavedState.Of(world);
        saved.SetInt(SavedState.Gold, unchecked(saved.GetInt(SavedState.Gold) + amount));
    }

    /// <summary>Choice 1 adds 2000 gold at once; 2 to 6 buy their pack; anything else does nothing.</summary>
    public void OnClick_Buy(int choice)
    {
        SoundManager.Sound?.Sound_ClickButton();
        if (choice == 1) AddCoin(World, Products[0].Gold);
        else if (ProductOfChoice(choice) is { } sku) purchase(World, sku);
    }

    public void OnClick_Back()
    {
        SoundManager.Sound?.Sound_ClickButton();
        Show(panel_Shopping, false);
        Show(panel_BeforPlay);
        // The shop under this panel stayed open: it shows the gold bought meanwhile, what its boosts cost still owed.
        panel_BeforPlay?.GetComponent<BeforePlay>()?.refresh();
    }

    /// <summary>Registers the products, connects, and from then on answers the billing service (once per world).</summary>
    public static void init(World world)
    {
        var client = Client.Of(world);
        if (client.ListnersAdded) return;
        // Set first: an answer that comes at once must not find the set-up still to do.
        client.ListnersAdded = true;
        world.Services.Billing.Connect([.. Products.Select(p => p.Id)], r => OnBillingConnected(world, r));
    }

    public static void purchase(World world, string sku) =>
        world.Services.Billing.Purchase(sku, r => OnProductPurchased(world, r));

    public static void consume(World world, string sku) =>
        world.Services.Billing.Consume(sku, r => OnProductConsumed(world, r));

    private static void OnBillingConnected(World world, BillingResult result)
    {
        if (!result.Succeeded) return;
        // The connection's answer carries the products: the retrieval is the same answer.
        OnRetrieveProductsFinised(world, result);
    }

    private static void OnRetrieveProductsFinised(World world, BillingResult result)
    {
        if (!result.Succeeded)
        {
            ServiceScreens.Message(world, ConnectionFailedTitle, Describe(result));
            return;
        }
        UpdateStoreData(world, result.Products);
        Client.Of(world)._isInited = true;
    }

    private static void UpdateStoreData(World world, IReadOnlyList<BillingProduct> inventory)
    {
        foreach (var p in inventory) world.Log.Debug("Loaded product: " + p.Title);
        foreach (var (id, _) in Products)
            if (inventory.Any(p => p.Id == id && p.Purchased)) consume(world, id);
    }

    private static void OnProductPurchased(World world, BillingResult result)
    {
        if (result.Succeeded) OnProcessingPurchasedProduct(world, result.ProductId);
        else ServiceScreens.Message(world, PurchaseFailedTitle, Describe(result));
        world.Log.Debug("Purchased Responce: " + Describe(result));
    }

    private static void OnProcessingPurchasedProduct(World world, string productId)
    {
        if (GoldOf(productId) > 0) consume(world, productId);
    }

    private static void OnProductConsumed(World world, BillingResult result)
    {
        if (result.Succeeded) OnProcessingConsumeProduct(world, result.ProductId);
        else ServiceScreens.Message(world, ConsumeFailedTitle, Describe(result));
        world.Log.Debug("Cousume Responce: " + Describe(result));
    }

    private static void OnProcessingConsumeProduct(World world, string productId)
    {
        var amount = GoldOf(productId);
        if (amount > 0) AddCoin(world, amount);
    }

    /// <summary>The code, a space and the message.</summary>
    /// <summary>A store answer as the message box shows it: its code, then its message.</summary>
    public static string Describe(BillingResult r) => r.Result.Code.ToString(CultureInfo.InvariantCulture) + " " + r.Result.Message;
}
