/*
 * Plays both ends of a purchase: the tests buy through OrvSDKCSToLua, answer as the store through
 * FakeStoreService, and read what the scripts were sent from the calls recorded by ScriptScope.
 * The constructor starts one run. EndRun followed by StartRun imitates a restart in which memory
 * is lost while the fake store and the journal file survive. Pay hands over an order without
 * waiting for a frame, whereas work held back for the main thread or for a missing handler needs
 * _s.Frames. Receipts and the journal's Waiting list are the two places where a lost or doubled
 * credit would show.
 */
using System.Text.Json;
using Client.Script;
using Client.Sdk;
using Client.Tests.Script;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>
/// The purchase flow against the fake store: products, purchases, confirmations and failures, and the receipts that
/// must reach the scripts once and only once, through a missing handler and a run that ends between payment and credit.
/// </summary>
[Collection("Engine")]
public sealed class PurchaseFlowTests : IDisposable
{
    private readonly ScriptScope _s = new();
    private readonly FakeStoreService _store = new();

    public PurchaseFlowTests()
    {
        // The sink and the store have to be in place before StartRun, because registering the
        // plugin already connects to the store; the first test finds Connects at 1 without having
        // done anything itself.
        ScriptEventBridge.Register(new ScriptEventSink());
        SdkServices.Store = _store;
        StartRun(withHandler: true);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The journal lies on disk under the persistent data folder, which is why it outlives EndRun
    /// and why tests can delete or corrupt it between runs.
    /// </summary>
    private string JournalPath => Path.Combine(Application.persistentDataPath, PurchaseReceiptJournal.FileName);

    /// <summary>A run's start: the scripts' handler (or none yet), and the bridges as start-up registers them.</summary>
    private void StartRun(bool withHandler)
    {
        // The handler goes in before the bridges, so a receipt left in the journal finds a
        // listener from the first frame of the run.
        if (withHandler)
            _s.Run(ScriptScope.EventRecorder);
        OrvSDKCSToLua.RegisterPlugin(OrvShareScript.Instance, OrvPayUtilScript.Instance);
    }

    /// <summary>The run ends: the controller and bridge go, with everything they kept in memory, and the scripts' handler.</summary>
    private void EndRun()
    {
        // Both engine objects are destroyed before the static state is reset, since the reset has
        // no further use for references that are needed here to find them. The journal file and
        // _store are left alone on purpose: they are what a real restart would still find.
        EngineObject.DestroyImmediate(OrvPayUtilScript.Purchase);
        EngineObject.DestroyImmediate(OrvPayUtilScript.Instance);
        OrvPayUtilScript.ResetForTests();
        LuaCallMgr.Release();
    }

    /// <summary>
    /// Filters the recorded calls down to event 940, whose text is "940i", the receipt and the
    /// product id, separated by spaces. The record begins afresh with a new run, so an empty result
    /// after a restart means that run sent nothing.
    /// </summary>
    private string[] Receipts() => [.. _s.Calls().Where(c => c.StartsWith("940i ", StringComparison.Ordinal))];

    private static StoreProduct Product(string id, bool enabled = true, string price = "₹80.00") =>
        new(new StoreProductDefinition(id, StoreProductKind.Consumable, enabled), price, "INR");

    [Fact]
    public void ConnectingFetchesTheSixConsumablesAndTheListShowsOnlyEnabledProductsAsFullRecords()
    {
        Assert.Equal(1, _store.Connects);
        // Before the store has answered, the list is an empty string and not an empty JSON array.
        Assert.Equal("", OrvSDKCSToLua.GetProductList());
        _store.Connected();
        IReadOnlyList<StoreProductDefinition> asked = Assert.Single(_store.Fetches);
        // Compares the sequences, so the order of the ids counts as well as their presence.
        Assert.Equal(RYLIAPPurchase.ProductIds, asked.Select(d => d.Id));
        Assert.All(asked, d => Assert.Equal(StoreProductKind.Consumable, d.Kind));

        // Three products arrive and one is disabled, so two records are expected below. The price
        // with a thousands separator checks that the store's text passes through unchanged.
        _store.Listener!.OnProductsFetched([Product("rylpro_diamond1", price: "₹80.00"), Product("rylpro_diamond2", enabled: false),
            Product("rylpro_diamond3", price: "₹4,000.00")]);
        string text = OrvSDKCSToLua.GetProductList();
        using JsonDocument doc = JsonDocument.Parse(text);
        Assert.Equal(2, doc.RootElement.GetArrayLength());
        foreach (JsonElement item in doc.RootElement.EnumerateArray())
        {
            JsonProperty[] members = [.. item.EnumerateObject()];
            // The count together with the names at positions 0, 33 and 52 pins both the size and
            // the order of the record; a member added, dropped or moved across one of these
            // positions fails here. Unfilled members must still be present, as null, 0 or false.
            Assert.Equal(53, members.Length);
            Assert.Equal(("ReturnCode", "ProductId", "AccountFlag"), (members[0].Name, members[33].Name, members[52].Name));
            Assert.Equal(JsonValueKind.Null, item.GetProperty("ErrMsg").ValueKind);
            Assert.Equal(0, item.GetProperty("Price").GetInt64());
            Assert.False(item.GetProperty("SubValid").GetBoolean());
        }
        Assert.Equal(["rylpro_diamond1", "rylpro_diamond3"], doc.RootElement.EnumerateArray().Select(i => i.GetProperty("ProductId").GetString()));
        // Looks at the raw text because parsing would hide the difference between a literal
        // currency sign and an escaped one.
        Assert.Contains("\"ShowPrice\":\"₹4,000.00\",", text, StringComparison.Ordinal);
        Assert.Equal("INR", doc.RootElement[0].GetProperty("Currency").GetString());

        // A failed fetch must not wipe the list from the earlier successful one; the text has to
        // be identical.
        _store.Listener.OnProductsFetchFailed(6, "NoProductsAvailable");
        Assert.Equal(text, OrvSDKCSToLua.GetProductList());
        Assert.Contains(_s.Log.Lines, l => l.Message == "Products fetch failed for 6 products: NoProductsAvailable");
    }

    [Fact]
    public void APaidOrderIsConfirmedAndItsReceiptReachesTheScriptsOnce()
    {
        _store.Connected();
        OrvSDKCSToLua.BuyDiamondInApp("rylpro_diamond4");
        Assert.Equal(["rylpro_diamond4"], _store.Purchases);
        // The fake store confirms at once here, so payment, confirmation and event 940 are
        // complete when Pay returns, before a frame has run.
        StoreOrder order = _store.Pay("rylpro_diamond4", "receipt-1");
        Assert.Equal([order], _store.Confirmed);
        Assert.Equal(["940i receipt-1 rylpro_diamond4"], Receipts());
        // Further frames give a resend the chance to happen; one receipt and an empty Waiting list
        // show that the entry was closed.
        _s.Frames(3);
        Assert.Single(Receipts());
        Assert.Empty(PurchaseReceiptJournal.Open().Waiting);
    }

    [Fact]
    public void AReceiptWaitsForTheScriptsHandlerAndIsSentWhenItExists()
    {
        // Removes the handler that the constructor installed, so the confirmed receipt has nowhere
        // to go and must stay in the journal until the recorder is run again.
        LuaCallMgr.Release();
        _store.Connected();
        _store.Pay("rylpro_diamond1", "receipt-early");
        _s.Frames(2);
        Assert.Single(PurchaseReceiptJournal.Open().Waiting);
        _s.Run(ScriptScope.EventRecorder);
        _s.Frames(1);
        Assert.Equal(["940i receipt-early rylpro_diamond1"], Receipts());
        Assert.Empty(PurchaseReceiptJournal.Open().Waiting);
    }

    [Fact]
    public void AReceiptWaitsForTheStoresConfirmationThatMayComeLateFromAnotherThread()
    {
        // With automatic answers off, the order stays paid but unconfirmed, and frames alone must
        // not release the receipt.
        _store.AnswerConfirmations = false;
        _store.Connected();
        StoreOrder order = _store.Pay("rylpro_diamond2", "receipt-late");
        _s.Frames(2);
        Assert.Empty(Receipts());
        // The confirmation arrives on a worker thread. The receipt is still absent right after it,
        // because scripts are called from the main thread, and the next frame delivers it.
        FakeStoreService.FromWorker(() => _store.Listener!.OnPurchaseConfirmed(order));
        Assert.Empty(Receipts());
        _s.Frames(1);
        Assert.Equal(["940i receipt-late rylpro_diamond2"], Receipts());
    }

    /// <summary>
    /// Covers three runs: one that ends after payment, one that credits from the journal, and one
    /// that must stay silent.
    /// </summary>
    [Fact]
    public void ARunEndingBetweenPaymentAndCreditLosesNothingAndCreditsOnce()
    {
        _store.AnswerConfirmations = false;
        _store.Connected();
        _store.Pay("rylpro_diamond6", "receipt-paid");
        Assert.Empty(Receipts());
        EndRun();

        // The next start: the journal's receipt goes to the scripts, and the store reports the same order again.
        _store.AnswerConfirmations = true;
        // The store has not connected in this run yet, so the receipt seen after one frame can
        // have come from the journal alone.
        StartRun(withHandler: true);
        _s.Frames(1);
        Assert.Equal(["940i receipt-paid rylpro_diamond6"], Receipts());
        // Connecting makes the store report the unconfirmed order again. It must be confirmed,
        // which empties Unconfirmed, yet its receipt was already sent and must not go out a second
        // time.
        _store.Connected();
        _s.Frames(2);
        Assert.Equal(["940i receipt-paid rylpro_diamond6"], Receipts());
        Assert.Empty(_store.Unconfirmed);

        EndRun();
        StartRun(withHandler: true);
        _store.Connected();
        _s.Frames(2);
        Assert.Empty(Receipts());
    }

    [Fact]
    public void AnOrderTheStoreStillHoldsAfterTheJournalWasLostIsCreditedAtTheNextConnection()
    {
        _store.AnswerConfirmations = false;
        _store.Connected();
        _store.Pay("rylpro_diamond3", "receipt-kept-by-store");
        EndRun();
        // Without the journal the store's unconfirmed order is the sole remaining trace of the
        // payment, so the credit must follow from the connection itself.
        File.Delete(JournalPath);

        _store.AnswerConfirmations = true;
        StartRun(withHandler: true);
        _store.Connected();
        Assert.Equal(["940i receipt-kept-by-store rylpro_diamond3"], Receipts());
    }

    [Fact]
    public void AConfirmedOrderNamingNoProductStillSendsItsReceiptWithAnEmptyProduct()
    {
        _store.Connected();
        // Calls the listener directly with a confirmed order that has no product. The money is
        // settled, so the receipt is still sent, and the expected text ends in a space where the
        // product id would stand.
        _store.Listener!.OnPurchaseConfirmed(new StoreOrder("t-np", null, "receipt-np"));
        Assert.Equal(["940i receipt-np "], Receipts());
        Assert.Contains(_s.Log.Lines, l => l.Message == "Could not find product in purchase confirmation.");
    }

    [Fact]
    public void APendingOrderNamingNoProductStaysUnconfirmed()
    {
        _store.Connected();
        // Unlike the confirmed case above, an order still pending is not confirmed when its
        // product is unknown, and no receipt goes out.
        _store.Pay(null, "receipt-cartless");
        Assert.Empty(_store.Confirmed);
        Assert.Empty(Receipts());
        Assert.Contains(_s.Log.Lines, l => l.Message == "Could not find product in order.");
    }

    /// <summary>
    /// Product, reason and details follow one another without separators in the logged line, so the
    /// expected texts run together as they do.
    /// </summary>
    [Theory]
    [InlineData(false, "Purchase failed - Product: 'rylpro_diamond5'UserCancelledthe player closed the sheet")]
    [InlineData(true, "Confirmation failed - Product: 'rylpro_diamond5'UserCancelledthe player closed the sheet")]
    public void FailuresAreLoggedAndSendNothing(bool confirmation, string line)
    {
        _store.Connected();
        var failed = new StoreFailedOrder(new StoreOrder("t-f", "rylpro_diamond5", "receipt-f"), "UserCancelled", "the player closed the sheet");
        if (confirmation)
            _store.Listener!.OnConfirmationFailed(failed);
        else
            _store.Listener!.OnPurchaseFailed(failed);
        _s.Frames(1);
        Assert.Empty(Receipts());
        Assert.Contains(_s.Log.Lines, l => l.Message == line);
    }

    [Fact]
    public void AJournalThatDoesNotReadIsKeptAsideAndPurchasesGoOn()
    {
        // The constructor has already started a run, so it is ended first; the truncated JSON must
        // be on disk before the next start reads the journal.
        EndRun();
        Directory.CreateDirectory(Path.GetDirectoryName(JournalPath)!);
        File.WriteAllText(JournalPath, "{\"Waiting\":[{\"Receipt\":");
        StartRun(withHandler: true);
        _store.Connected();
        _store.Pay("rylpro_diamond1", "receipt-after");
        Assert.Equal(["940i receipt-after rylpro_diamond1"], Receipts());
        // The damaged file is renamed with a suffix and keeps its exact content, while the new
        // purchase is journalled and credited as usual.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(JournalPath)!, "receipts.json.bad-*"));
        Assert.Equal("{\"Waiting\":[{\"Receipt\":", File.ReadAllText(aside));
    }

    [Fact]
    public void AFailedConnectionIsLoggedAndPurchasesStillReachTheStore()
    {
        // The connection is attempted during start-up, so FailConnect has to be set between two
        // runs to take effect.
        EndRun();
        _store.FailConnect = true;
        StartRun(withHandler: true);
        Assert.Contains(_s.Log.Errors, e => e.Contains("the store is unreachable", StringComparison.Ordinal));
        OrvSDKCSToLua.BuyDiamondInApp("rylpro_diamond1");
        Assert.Equal(["rylpro_diamond1"], _store.Purchases);
    }

    /// <summary>
    /// An empty message is still sent as an event, with nothing after the space, and gets a fixed
    /// log line; a filled one must not appear in the log.
    /// </summary>
    [Theory]
    [InlineData("", "928i ")]
    [InlineData("content-xyz", "928i content-xyz")]
    public void TheIPhoneStoreMessageIsSentAsEvent928AndLoggedByLengthOnly(string message, string call)
    {
        OrvPayUtilScript.Instance!.OnProvideContent(message);
        Assert.Equal([call], _s.Calls());
        if (message.Length > 0)
            Assert.DoesNotContain(_s.Log.Lines, l => l.Message.Contains(message, StringComparison.Ordinal));
        else
            Assert.Contains(_s.Log.Lines, l => l.Message == "收到了信息,但好像是空的");
    }

    [Fact]
    public void BuyingByStoreAndOpeningAppsStartNothing()
    {
        // These calls must neither reach the store nor raise a script event; both overloads of
        // OpenApp are tried.
        OrvSDKCSToLua.BuyDiamondByStore("c1");
        OrvSDKCSToLua.OpenApp("https://store.example");
        OrvSDKCSToLua.OpenApp("scheme", "https://store.example");
        Assert.Empty(_store.Purchases);
        Assert.Empty(_s.Calls());
    }
}
