using System.Globalization;

namespace Sdk;

/// <summary>
/// The desktop's store: a sandbox that sells the game's six diamond products without real money, so the purchase
/// flow can be tried by hand. Every answer comes on the main thread at the next frame, as a real store's would; an
/// order stays unconfirmed until <see cref="Confirm"/> and is reported again as pending at the next connection of
/// this store.
/// </summary>
public sealed class DesktopSandboxStore : IStoreService
{
    /// <summary>The sandbox's products with their price texts, in rupees.</summary>
    public static readonly IReadOnlyList<(string Id, string Price)> Catalogue =
    [
        ("rylpro_diamond1", "₹80.00"), ("rylpro_diamond2", "₹160.00"), ("rylpro_diamond3", "₹400.00"),
        ("rylpro_diamond4", "₹800.00"), ("rylpro_diamond5", "₹1,600.00"), ("rylpro_diamond6", "₹4,000.00"),
    ];

    private readonly object _gate = new();
    private readonly Dictionary<string, StoreOrder> _unconfirmed = [];
    private IStoreListener? _listener;
    private int _next;

    /// <inheritdoc/>
    public Task Connect(IStoreListener listener)
    {
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        StoreOrder[] waiting;
        lock (_gate)
            waiting = [.. _unconfirmed.Values];
        MainThreadContext.Run(() =>
        {
            listener.OnStoreConnected();
            foreach (StoreOrder order in waiting)
                listener.OnPurchasePending(order);
        });
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public void FetchProducts(IReadOnlyList<StoreProductDefinition> products)
    {
        var found = new List<StoreProduct>();
        foreach (StoreProductDefinition definition in products)
        {
            foreach ((string id, string price) in Catalogue)
            {
                if (id == definition.Id)
                    found.Add(new StoreProduct(definition, price, "INR"));
            }
        }
        IStoreListener? listener = _listener;
        if (listener != null)
            MainThreadContext.Run(() => listener.OnProductsFetched(found));
    }

    /// <inheritdoc/>
    public void Purchase(string productId)
    {
        IStoreListener? listener = _listener;
        if (listener == null)
            return;
        if (!Catalogue.Any(p => p.Id == productId))
        {
            var unknown = new StoreOrder("", productId, "");
            MainThreadContext.Run(() => listener.OnPurchaseFailed(new StoreFailedOrder(unknown, "ProductUnavailable", "not sold by the sandbox")));
            return;
        }
        string transaction = "sandbox-" + Interlocked.Increment(ref _next).ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        string receipt = "{\"Store\":\"DesktopSandbox\",\"TransactionID\":\"" + transaction + "\",\"ProductId\":\"" + productId + "\"}";
        var order = new StoreOrder(transaction, productId, receipt);
        lock (_gate)
            _unconfirmed[transaction] = order;
        MainThreadContext.Run(() => listener.OnPurchasePending(order));
    }

    /// <inheritdoc/>
    public void Confirm(StoreOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        IStoreListener? listener = _listener;
        bool known;
        lock (_gate)
            known = _unconfirmed.Remove(order.TransactionId);
        if (listener == null)
            return;
        if (known)
            MainThreadContext.Run(() => listener.OnPurchaseConfirmed(order));
        else
            MainThreadContext.Run(() => listener.OnConfirmationFailed(new StoreFailedOrder(order, "UnknownOrder", "no such unconfirmed order")));
    }
}
