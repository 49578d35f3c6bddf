namespace Sdk;

/// <summary>
/// A store for tests. It plays the store's server: it keeps the orders paid and not confirmed across connections
/// (so a test can drop the client, make a new one with the same fake and see the orders come back), records every
/// call, and answers only when the test tells it to, on the calling thread or, with <see cref="FromWorker"/>, from
/// another thread through the main thread's context.
/// </summary>
public sealed class FakeStoreService : IStoreService
{
    private readonly List<StoreOrder> _unconfirmed = [];
    private int _next;

    /// <summary>The listener of the last connection.</summary>
    public IStoreListener? Listener { get; private set; }

    /// <summary>When set, the connection task faults.</summary>
    public bool FailConnect { get; set; }

    /// <summary>Connections so far.</summary>
    public int Connects { get; private set; }

    /// <summary>The product lists asked for, in order.</summary>
    public List<IReadOnlyList<StoreProductDefinition>> Fetches { get; } = [];

    /// <summary>The product ids of the purchases started, in order.</summary>
    public List<string> Purchases { get; } = [];

    /// <summary>The orders confirmed, in order.</summary>
    public List<StoreOrder> Confirmed { get; } = [];

    /// <summary>The orders paid and not confirmed.</summary>
    public IReadOnlyList<StoreOrder> Unconfirmed => _unconfirmed;

    /// <summary>
    /// When set, <see cref="Confirm"/> completes at once: the order leaves the unconfirmed ones and the confirmation
    /// is reported. When not, the confirmation hangs: the call is recorded and the order stays unconfirmed.
    /// </summary>
    public bool AnswerConfirmations { get; set; } = true;

    /// <inheritdoc/>
    public Task Connect(IStoreListener listener)
    {
        Listener = listener;
        Connects++;
        return FailConnect ? Task.FromException(new InvalidOperationException("the store is unreachable")) : Task.CompletedTask;
    }

    /// <summary>Reports the connection and then, as a store does, every order still unconfirmed as pending.</summary>
    public void Connected()
    {
        Listener!.OnStoreConnected();
        foreach (StoreOrder order in _unconfirmed.ToArray())
            Listener.OnPurchasePending(order);
    }

    /// <inheritdoc/>
    public void FetchProducts(IReadOnlyList<StoreProductDefinition> products) => Fetches.Add(products);

    /// <inheritdoc/>
    public void Purchase(string productId) => Purchases.Add(productId);

    /// <summary>The player pays: the order is kept unconfirmed and reported pending.</summary>
    public StoreOrder Pay(string? productId, string receipt)
    {
        var order = new StoreOrder("fake-" + (++_next), productId, receipt);
        _unconfirmed.Add(order);
        Listener!.OnPurchasePending(order);
        return order;
    }

    /// <inheritdoc/>
    public void Confirm(StoreOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        Confirmed.Add(order);
        if (!AnswerConfirmations)
            return;
        _unconfirmed.RemoveAll(o => o.TransactionId == order.TransactionId);
        Listener!.OnPurchaseConfirmed(order);
    }

    /// <summary>Runs a notification from a worker thread through the main thread's context and waits for the post.</summary>
    public static void FromWorker(Action notification)
    {
        var worker = new Thread(() => MainThreadContext.Run(notification)) { IsBackground = true, Name = "fake store" };
        worker.Start();
        worker.Join();
    }
}
