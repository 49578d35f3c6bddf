using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Client.Sdk;

/// <summary>
/// The paid orders whose receipts the scripts have not yet received, kept in a file so that a receipt survives a
/// process end between the payment and its delivery, and the transaction ids already delivered, so that an order
/// the store reports again is credited once. Every change is written at once, through a temporary file and a
/// rename, so a crash mid-write leaves the old file whole. A file that does not read is moved aside (never
/// deleted: it may hold receipts) and the journal starts empty.
/// </summary>
internal sealed class PurchaseReceiptJournal
{
    /// <summary>The file, below the persistent data folder.</summary>
    public const string FileName = "pay/receipts.json";

    /// <summary>How many delivered transaction ids are remembered; older ones are dropped first.</summary>
    public const int DeliveredKept = 500;

    private readonly string _path;
    private readonly State _state;

    public PurchaseReceiptJournal(string path)
    {
        _path = path;
        _state = Load(path);
    }

    /// <summary>The journal of this run's persistent data folder.</summary>
    public static PurchaseReceiptJournal Open() => new(Path.Combine(Application.persistentDataPath, FileName));

    /// <summary>The receipts waiting for the scripts, oldest first.</summary>
    public IReadOnlyList<Entry> Waiting => _state.Waiting;

    /// <summary>Whether the scripts already received this order's receipt.</summary>
    public bool WasDelivered(string transactionId) => _state.Delivered.Contains(transactionId);

    /// <summary>Keeps the receipt until it is delivered; an order kept or delivered already is left as it is.</summary>
    public void Keep(string transactionId, string? productId, string receipt)
    {
        if (WasDelivered(transactionId) || _state.Waiting.Any(e => e.TransactionId == transactionId))
            return;
        _state.Waiting.Add(new Entry { TransactionId = transactionId, ProductId = productId, Receipt = receipt });
        Save();
    }

    /// <summary>The receipt reached the scripts: it leaves the file and its id is remembered.</summary>
    public void MarkDelivered(string transactionId)
    {
        _state.Waiting.RemoveAll(e => e.TransactionId == transactionId);
        _state.Delivered.Remove(transactionId);
        _state.Delivered.Add(transactionId);
        if (_state.Delivered.Count > DeliveredKept)
            _state.Delivered.RemoveRange(0, _state.Delivered.Count - DeliveredKept);
        Save();
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string temp = _path + ".tmp";
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(_state, JournalJson.Default.State));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The purchase journal could not be written: " + e.Message);
        }
    }

    private static State Load(string path)
    {
        if (!File.Exists(path))
            return new State();
        try
        {
            State? state = JsonSerializer.Deserialize(File.ReadAllBytes(path), JournalJson.Default.State);
            if (state != null && state.Waiting.All(e => e.TransactionId != null && e.Receipt != null))
                return state;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.LogError("The purchase journal could not be read: " + e.GetType().Name);
        }
        string aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            EngineLog.LogError("The purchase journal did not read; it was kept as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The purchase journal could not be moved aside: " + e.Message);
        }
        return new State();
    }

    /// <summary>One receipt waiting for the scripts.</summary>
    internal sealed class Entry
    {
        public string TransactionId { get; set; } = "";

        public string? ProductId { get; set; }

        public string Receipt { get; set; } = "";
    }

    internal sealed class State
    {
        public List<Entry> Waiting { get; set; } = [];

        public List<string> Delivered { get; set; } = [];
    }
}

[JsonSerializable(typeof(PurchaseReceiptJournal.State))]
internal sealed partial class JournalJson : JsonSerializerContext
{
}
