using Client.Script;
using Engine;
using Sdk;

namespace Client.Sdk;

/// <summary>
/// The store purchase controller on "_App": connects to the store when created, fetches the six diamond products,
/// starts purchases, confirms pending orders and hands the receipt of every confirmed order to the scripts as event
/// 940 with the product id. No paid order is lost: a receipt is written to the purchase journal before its order is
/// confirmed, waits there until the scripts' handler exists, and is sent again at the next start when the process
/// ended first; an order whose receipt the scripts already received is not sent again when the store reports it
/// once more. Receipts are never written to the log.
/// </summary>
public sealed class RYLIAPPurchase : Behaviour, IStoreListener
{
    /// <summary>The event that carries a receipt and its product id.</summary>
    public const int ReceiptEvent = 940;

    /// <summary>The products, all consumable, in the order they are fetched.</summary>
    public static readonly IReadOnlyList<string> ProductIds =
        ["rylpro_diamond1", "rylpro_diamond2", "rylpro_diamond3", "rylpro_diamond4", "rylpro_diamond5", "rylpro_diamond6"];

    private IStoreService? _store;
    private PurchaseReceiptJournal? _journal;
    private List<StoreProduct> _products = [];

    // Orders of this run that were kept while pending: their receipts wait for the store's confirmation.
    private readonly HashSet<string> _awaitingConfirmation = [];

    private PurchaseReceiptJournal Journal => _journal ??= PurchaseReceiptJournal.Open();

    /// <summary>The enabled products of the last successful fetch; empty before one.</summary>
    public IReadOnlyList<StoreProduct> GetProductsList() => _products;

    private void Awake()
    {
        _journal = PurchaseReceiptJournal.Open();
        _ = ConnectStore();
    }

    private async Task ConnectStore()
    {
        _store = SdkServices.Store;
        EngineLog.Log("Connecting to store.");
        try
        {
            await _store.Connect(this);
        }
        catch (Exception e)
        {
            EngineLog.LogError("Connecting to the store failed: " + e.Message);
        }
    }

    /// <summary>Delivers the waiting receipts once the scripts' handler exists.</summary>
    private void Update() => DeliverWaiting();

    /// <summary>Asks the store to purchase the product.</summary>
    public void PurchaseButtonClick(string? productId)
    {
        if (_store == null)
        {
            EngineLog.LogError("The store is not connected; the purchase was not started.");
            return;
        }
        _store.Purchase(productId ?? "");
    }

    public void OnStoreConnected()
    {
        EngineLog.Log("Store Connected.");
        FetchProducts();
    }

    private void FetchProducts() =>
        _store?.FetchProducts([.. ProductIds.Select(id => new StoreProductDefinition(id, StoreProductKind.Consumable))]);

    public void OnProductsFetched(IReadOnlyList<StoreProduct> products)
    {
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Products fetched successfully for {0} products.", products.Count));
        _products = [.. products.Where(p => p.Definition.Enabled)];
    }

    public void OnProductsFetchFailed(int failedCount, string reason) =>
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Products fetch failed for {0} products: {1}", failedCount, reason));

    public void OnStoreDisconnected(string message) => EngineLog.Log("Store disconnected details: " + message);

    public void OnPurchasePending(StoreOrder order)
    {
        if (order.ProductId == null)
        {
            EngineLog.Log("Could not find product in order.");
            return;
        }
        EngineLog.Log("Purchase complete - Product: " + order.ProductId);
        // The receipt is safe in the journal before the store forgets the order.
        if (!Journal.WasDelivered(order.TransactionId) && Journal.Waiting.All(e => e.TransactionId != order.TransactionId))
            _awaitingConfirmation.Add(order.TransactionId);
        Journal.Keep(order.TransactionId, order.ProductId, order.Receipt);
        _store?.Confirm(order);
    }

    public void OnPurchaseConfirmed(StoreOrder order)
    {
        if (order.ProductId == null)
            EngineLog.Log("Could not find product in purchase confirmation.");
        EngineLog.Log("Purchase confirmed- Product: " + order.ProductId);
        _awaitingConfirmation.Remove(order.TransactionId);
        Journal.Keep(order.TransactionId, order.ProductId, order.Receipt);
        DeliverWaiting();
    }

    public void OnConfirmationFailed(StoreFailedOrder failed) =>
        LogFailure(failed, "Could not find product in failed confirmation.", "Confirmation failed - Product: '");

    public void OnPurchaseFailed(StoreFailedOrder failed) =>
        LogFailure(failed, "Could not find product in failed order.", "Purchase failed - Product: '");

    private static void LogFailure(StoreFailedOrder failed, string noProduct, string head)
    {
        if (failed.Order.ProductId == null)
            EngineLog.Log(noProduct);
        EngineLog.Log(head + failed.Order.ProductId + "'" + failed.Reason + failed.Details);
    }

    /// <summary>
    /// Sends every waiting receipt, oldest first, when the scripts' handler exists; each leaves the journal once it
    /// was sent. Receipts of this run's orders wait for their confirmation; receipts kept by an earlier run go at
    /// once, as that run may have ended between the payment and the confirmation. A confirmed order naming no product is sent with "" as its product.
    /// </summary>
    private void DeliverWaiting()
    {
        if (LuaCallMgr.luaHandle == null || ScriptEventBridge.Sink == null || Journal.Waiting.Count == 0)
            return;
        foreach (PurchaseReceiptJournal.Entry entry in Journal.Waiting.ToArray())
        {
            if (_awaitingConfirmation.Contains(entry.TransactionId))
                continue;
            ScriptEventBridge.Notify(ReceiptEvent, entry.Receipt, entry.ProductId ?? "");
            Journal.MarkDelivered(entry.TransactionId);
        }
    }
}
