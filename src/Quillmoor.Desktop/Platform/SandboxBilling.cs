using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>
/// The desktop's store billing: a sandbox. A purchase is asked of the player in a dialog of our
/// own that says plainly no money is taken; a confirmed one is kept in the database, owned until
/// the game consumes it, which is when the gold is paid.
/// <para>Paying exactly once across two files (the purchase in the database, the gold in the
/// saved state): consuming marks the purchase <see cref="PurchaseState.Consuming"/>, then the
/// game's answer adds the gold and, in the same write of the saved state, the purchase's token
/// goes into <see cref="CreditedKey"/>; once that is on disk the purchase is marked consumed and
/// the token dropped. A run that died in between is settled at the next connect: a consuming
/// purchase whose token reached the saved state was paid and is consumed, any other is owned
/// again and paid when the game consumes it.</para>
/// </summary>
public sealed class SandboxBilling(GameDatabase db, IKeyValueStore store, ILog log, Func<DateTime> clock) : IBilling
{
    /// <summary>The saved-state key holding the tokens of purchases paid but not yet marked consumed.</summary>
    public const string CreditedKey = "SandboxCredited";

    // The store side's answer codes, as a real billing client numbers them.
    public const int UserCancelled = 1;
    public const int ServiceUnavailable = 2;
    public const int ItemUnavailable = 4;
    public const int ItemAlreadyOwned = 7;
    public const int ItemNotOwned = 8;

    private readonly List<string> registered = new();
    private bool settled;
    private bool asking;

    /// <summary>Where the purchase dialog is shown; none until the game's world is up.</summary>
    public IServiceScreens? Screens { get; set; }

    /// <summary>What a pack is called in the dialog and the inventory: "6000_gold" is "6000 gold".</summary>
    public static string TitleOf(string productId) =>
        productId.EndsWith("_gold", StringComparison.Ordinal) ? productId[..^5] + " gold" : productId;

    public void Connect(IReadOnlyList<string> productIds, Action<BillingResult> done)
    {
        Settle();
        foreach (var id in productIds)
            if (!registered.Contains(id)) registered.Add(id);
        var products = registered.Select(id => new BillingProduct(id, TitleOf(id), db.Owned(id) != null)).ToArray();
        done(new BillingResult(ServiceResult.Ok("connected to the sandbox store"), "", products));
    }

    public void Purchase(string productId, Action<BillingResult> done)
    {
        BillingResult Fail(int code, string message) => new(ServiceResult.Failed(code, message), productId, []);
        if (!registered.Contains(productId))
        {
            done(Fail(ItemUnavailable, "the sandbox store does not sell " + productId));
            return;
        }
        if (db.Owned(productId) != null)
        {
            done(Fail(ItemAlreadyOwned, "a purchase of " + productId + " is still waiting to be consumed"));
            return;
        }
        if (Screens == null || asking)
        {
            done(Fail(ServiceUnavailable, asking ? "another purchase is being confirmed" : "there is no window to confirm the purchase in"));
            return;
        }
        asking = true;
        Screens.ConfirmPurchase(productId, TitleOf(productId), confirmed =>
        {
            asking = false;
            if (!confirmed)
            {
                done(Fail(UserCancelled, "purchase cancelled"));
                return;
            }
            var token = db.AddPurchase(productId, clock());
            log.Info($"sandbox store: {productId} bought (no money taken), purchase {token}");
            done(new BillingResult(ServiceResult.Ok("purchased"), productId, []));
        });
    }

    public void Consume(string productId, Action<BillingResult> done)
    {
        Settle();
        if (db.Owned(productId) is not { } purchase)
        {
            done(new BillingResult(ServiceResult.Failed(ItemNotOwned, productId + " is not owned"), productId, []));
            return;
        }
        db.SetState(purchase.Token, PurchaseState.Consuming, clock());
        var answer = new BillingResult(ServiceResult.Ok("consumed"), productId, []);
        Together(() =>
        {
            done(answer);
            store.SetString(CreditedKey, With(Credited(), purchase.Token));
        });
        store.Flush();
        db.SetState(purchase.Token, PurchaseState.Consumed, clock());
        store.SetString(CreditedKey, string.Join(',', Credited().Where(t => t != purchase.Token)));
    }

    /// <summary>Settles what a run that died left consuming (see the class notes); once per run.</summary>
    private void Settle()
    {
        if (settled) return;
        settled = true;
        var credited = Credited();
        foreach (var p in db.Purchases(PurchaseState.Consuming))
        {
            var paid = credited.Contains(p.Token);
            db.SetState(p.Token, paid ? PurchaseState.Consumed : PurchaseState.Owned, clock());
            log.Info(paid
                ? $"sandbox store: purchase {p.Token} of {p.Product} was paid before the last run ended; marked consumed"
                : $"sandbox store: purchase {p.Token} of {p.Product} was not paid before the last run ended; it is owned again");
        }
        if (credited.Count > 0) store.SetString(CreditedKey, "");
    }

    private List<string> Credited() =>
        [.. store.GetString(CreditedKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

    private static string With(List<string> tokens, string token) => string.Join(',', tokens.Append(token).Distinct());

    private void Together(Action writes)
    {
        if (store is IStoreBatch batch) batch.Together(writes);
        else writes();
    }
}
