namespace Sdk;

/// <summary>The kind of a store product.</summary>
public enum StoreProductKind
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>A product the client asks the store for: its store id and kind; the store says whether it is enabled.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductKind Kind, bool Enabled = true);

/// <summary>A product the store fetched: its definition and metadata (the price text as the store formats it, the ISO 4217 code).</summary>
public sealed record StoreProduct(StoreProductDefinition Definition, string LocalizedPriceString, string IsoCurrencyCode);

/// <summary>
/// An order: the store's transaction id (stable across runs while the order is unacknowledged), the product of the
/// first item of its cart (null when the cart names none) and the receipt text of its order information.
/// </summary>
public sealed record StoreOrder(string TransactionId, string? ProductId, string Receipt);

/// <summary>A failed order, with the failure reason's name and its details text.</summary>
public sealed record StoreFailedOrder(StoreOrder Order, string Reason, string Details);

/// <summary>The store's notifications; they arrive on the main thread.</summary>
public interface IStoreListener
{
    /// <summary>The store took the payment; the order waits for <see cref="IStoreService.Confirm"/>.</summary>
    void OnPurchasePending(StoreOrder order);

    /// <summary>The store confirmed the order.</summary>
    void OnPurchaseConfirmed(StoreOrder order);

    /// <summary>The store could not confirm the order.</summary>
    void OnConfirmationFailed(StoreFailedOrder failed);

    /// <summary>The purchase failed before it was pending.</summary>
    void OnPurchaseFailed(StoreFailedOrder failed);

    void OnStoreConnected();

    void OnStoreDisconnected(string message);

    void OnProductsFetched(IReadOnlyList<StoreProduct> products);

    void OnProductsFetchFailed(int failedCount, string reason);
}

/// <summary>
/// The store purchasing service. After a connection the store reports again every order that was paid and not yet
/// confirmed, as a pending order, so an order the client never confirmed is not lost with the process.
/// </summary>
public interface IStoreService
{
    /// <summary>Subscribes the listener and connects; the task ends when the connection attempt ends (it may fault).</summary>
    Task Connect(IStoreListener listener);

    /// <summary>Asks for the products; the answer comes as <see cref="IStoreListener.OnProductsFetched"/> or a fetch failure.</summary>
    void FetchProducts(IReadOnlyList<StoreProductDefinition> products);

    /// <summary>Starts the purchase of the product with this id.</summary>
    void Purchase(string productId);

    /// <summary>Confirms (acknowledges) a pending order.</summary>
    void Confirm(StoreOrder order);
}
