namespace Sdk;

/// <summary>
/// An attribution service for tests: texts the test sets, events recorded, and invite links answered from a worker
/// thread through the main thread's context, as the real service's callbacks come.
/// </summary>
public sealed class FakeAttributionService : IAttributionService
{
    private readonly object _gate = new();
    private readonly List<(string Name, Dictionary<string, string> Values)> _events = [];

    /// <summary>The pending deep link.</summary>
    public string DeepLinkUrl { get; set; } = "";

    /// <inheritdoc/>
    public string ConversionData { get; set; } = "";

    /// <inheritdoc/>
    public string AttributionData { get; set; } = "";

    /// <inheritdoc/>
    public string DeviceId { get; set; } = "";

    /// <summary>The link an invite answers with; {0} is replaced by the values as "key=value" pairs joined by "&amp;".</summary>
    public string InviteLink { get; set; } = "https://invite.example/{0}";

    /// <summary>The worker thread of the last invite answer, so a test can wait for it.</summary>
    public Thread? LastWorker { get; private set; }

    /// <summary>The events sent, in order.</summary>
    public IReadOnlyList<(string Name, Dictionary<string, string> Values)> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    /// <summary>The values of the last invite asked for.</summary>
    public Dictionary<string, string>? LastInvite { get; private set; }

    /// <summary>When set, <see cref="Start"/> throws, as a service that fails to start does.</summary>
    public bool FailStart { get; set; }

    /// <summary>Starts so far.</summary>
    public int Starts { get; private set; }

    /// <inheritdoc/>
    public void Start()
    {
        Starts++;
        if (FailStart)
            throw new InvalidOperationException("the attribution service failed to start");
    }

    /// <inheritdoc/>
    public string TakeDeepLinkUrl()
    {
        string url = DeepLinkUrl;
        DeepLinkUrl = "";
        return url;
    }

    /// <inheritdoc/>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        lock (_gate)
            _events.Add((eventName, new Dictionary<string, string>(values)));
    }

    /// <inheritdoc/>
    public void GenerateInviteLink(IReadOnlyDictionary<string, string> values, Action<string> onLink)
    {
        LastInvite = new Dictionary<string, string>(values);
        string link = InviteLink.Replace("{0}", string.Join("&", values.Select(p => p.Key + "=" + p.Value)), StringComparison.Ordinal);
        var worker = new Thread(() => MainThreadContext.Run(() => onLink(link))) { IsBackground = true, Name = "fake attribution" };
        LastWorker = worker;
        worker.Start();
    }
}
