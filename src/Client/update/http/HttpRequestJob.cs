using System.Net;
using System.Net.Http.Headers;

namespace Client.Update.Http;

/// <summary>
/// One HTTP request sent over the shared <see cref="HttpClient"/> on a pool thread, with its finish (and progress)
/// reported on the main thread. The reply body is either kept in memory (capped) or, when a body sink is set, copied
/// into the stream the sink opens once the status and headers are in; the sink's stream is written and closed on the
/// transfer thread. A request that has finished can be sent again.
/// </summary>
public sealed class HttpRequestJob
{
    /// <summary>The connect timeout of every request (the shared handler's).</summary>
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(20);

    // Redirects are followed by the engine's filter, which goes to http and https addresses only.
    private static readonly HttpClient s_client = new(new Engine.Web.RedirectFilter(new SocketsHttpHandler
    {
        ConnectTimeout = DefaultConnectTimeout,
        UseProxy = false,
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(15),
    }))
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly MainThreadQueue _queue = MainThreadQueue.Current;
    private CancellationTokenSource? _cancel;
    private volatile bool _aborted;
    private bool _inFlight;
    private long _progressDone;
    private long _progressTotal;
    private int _progressPosted;
    private int _generation;

    public HttpRequestJob(HttpMethod method, string url, Action<HttpRequestJob>? onFinished)
    {
        Method = method;
        Url = url;
        OnFinished = onFinished;
    }

    public HttpMethod Method { get; }

    public string Url { get; set; }

    /// <summary>Raw body; with <see cref="Fields"/> too, the fields travel in the URL's query.</summary>
    public byte[]? Body { get; set; }

    /// <summary>Form fields, sent URL-encoded as the body when there is no raw body.</summary>
    public List<KeyValuePair<string, string>>? Fields { get; set; }

    /// <summary>The whole request's time limit; null: none.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>The longest wait for the reply's headers or the next bytes of its body; past it the request times out.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public TimeSpan ConnectTimeout => DefaultConnectTimeout;

    /// <summary>Asks every cache on the way for a fresh reply.</summary>
    public bool DisableCache { get; set; }

    /// <summary>The first byte asked for with a "Range" header ("bytes={0}-"); null: no header.</summary>
    public long? RangeFrom { get; set; }

    /// <summary>Bytes read from the network at a time.</summary>
    public int FragmentSize { get; set; } = 0x10000;

    /// <summary>The cap on a body kept in memory; a longer one fails the request.</summary>
    public long MaxBodyBytes { get; set; } = 16L << 20;

    private long _maxSinkBytes;

    /// <summary>
    /// The cap on a body written to <see cref="BodySink"/>, 0 for none; a longer one fails the request as soon as it
    /// passes the cap, whether or not the server gave its length. It may be set while the transfer runs.
    /// </summary>
    public long MaxSinkBytes
    {
        get => Volatile.Read(ref _maxSinkBytes);
        set => Volatile.Write(ref _maxSinkBytes, value);
    }

    /// <summary>
    /// Called on the transfer thread once the status and headers are in: the stream the body is copied into (closed
    /// by the request), or null to leave the body unread. Unset: the body is kept in <see cref="BodyBytes"/>.
    /// </summary>
    public Func<HttpRequestJob, Stream?>? BodySink { get; set; }

    /// <summary>Called on the transfer thread after each piece of body written to the sink, with its length.</summary>
    public Action<int>? OnWritten { get; set; }

    /// <summary>Called on the main thread with (bytes received, total or -1), at most once per frame.</summary>
    public Action<HttpRequestJob, long, long>? OnProgress { get; set; }

    public Action<HttpRequestJob>? OnFinished { get; set; }

    public HttpRequestState State { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>The reply's status; 0 before a reply.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The reply's headers (response and content), by lower-case name.</summary>
    public IReadOnlyDictionary<string, string[]> Headers { get; private set; } = new Dictionary<string, string[]>();

    /// <summary>The body kept in memory (no sink); empty otherwise.</summary>
    public byte[] BodyBytes { get; private set; } = [];

    /// <summary>The start of the reply's "Content-Range", or -1.</summary>
    public long ContentRangeFrom { get; private set; } = -1;

    public bool IsSending => _inFlight;

    /// <summary>The first value of a header, or null.</summary>
    public string? Header(string name) =>
        Headers.TryGetValue(name.ToLowerInvariant(), out string[]? values) && values.Length > 0 ? values[0] : null;

    /// <summary>Starts the request; false when it is already on its way. Call on the main thread.</summary>
    public bool Send()
    {
        if (_inFlight)
            return false;
        _queue.EnsureRegistered();
        _inFlight = true;
        _aborted = false;
        State = HttpRequestState.Queued;
        Exception = null;
        StatusCode = 0;
        Headers = new Dictionary<string, string[]>();
        BodyBytes = [];
        ContentRangeFrom = -1;
        _progressPosted = 0;
        int generation = ++_generation;
        _cancel = new CancellationTokenSource();
        CancellationToken token = _cancel.Token;
        _ = Task.Run(() => RunAsync(generation, token));
        return true;
    }

    /// <summary>Aborts the request on its way; its finish reports <see cref="HttpRequestState.Aborted"/>.</summary>
    public void Abort()
    {
        if (!_inFlight)
            return;
        _aborted = true;
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task RunAsync(int generation, CancellationToken token)
    {
        HttpRequestState state;
        Exception? error = null;
        using var whole = CancellationTokenSource.CreateLinkedTokenSource(token);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(whole.Token);
        if (Timeout is TimeSpan limit)
            whole.CancelAfter(limit);
        try
        {
            State = HttpRequestState.Processing;
            using HttpRequestMessage message = BuildMessage();
            // A server that takes the request and never answers is bounded like a stalled body.
            idle.CancelAfter(IdleTimeout);
            using HttpResponseMessage response =
                await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            ReadHead(response);
            Stream? sink = BodySink?.Invoke(this);
            if (BodySink == null || sink != null)
                await ReadBodyAsync(response, sink, idle, whole.Token).ConfigureAwait(false);
            state = HttpRequestState.Finished;
        }
        catch (Exception e)
        {
            error = e;
            state = _aborted ? HttpRequestState.Aborted
                : whole.IsCancellationRequested || idle.IsCancellationRequested ? HttpRequestState.TimedOut
                : HasTimeout(e) ? HttpRequestState.ConnectionTimedOut
                : HttpRequestState.Error;
        }
        _queue.Post(() => Complete(generation, state, error));
    }

    private HttpRequestMessage BuildMessage()
    {
        string url = Url;
        if (Body != null && Fields is { Count: > 0 })
            url += (url.Contains('?') ? "&" : "?") + string.Join("&", Fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        var message = new HttpRequestMessage(Method, url);
        if (DisableCache)
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
        if (RangeFrom is long from)
            message.Headers.Range = new RangeHeaderValue(from, null);
        if (Body != null)
            message.Content = new ByteArrayContent(Body);
        else if (Fields != null)
            message.Content = new FormUrlEncodedContent(Fields);
        else if (Method == HttpMethod.Post)
            message.Content = new ByteArrayContent([]);
        return message;
    }

    private void ReadHead(HttpResponseMessage response)
    {
        StatusCode = (int)response.StatusCode;
        var headers = new Dictionary<string, string[]>();
        foreach (var header in response.Headers.Concat(response.Content.Headers))
            headers[header.Key.ToLowerInvariant()] = header.Value.ToArray();
        Headers = headers;
        ContentRangeFrom = response.Content.Headers.ContentRange?.From ?? -1;
        Volatile.Write(ref _progressTotal, response.Content.Headers.ContentLength ?? -1);
    }

    private async Task ReadBodyAsync(HttpResponseMessage response, Stream? sink, CancellationTokenSource idle, CancellationToken whole)
    {
        using Stream? owned = sink;
        using Stream body = await response.Content.ReadAsStreamAsync(whole).ConfigureAwait(false);
        MemoryStream? memory = sink == null ? new MemoryStream() : null;
        var buffer = new byte[Math.Max(1024, FragmentSize)];
        long done = 0;
        while (true)
        {
            idle.CancelAfter(IdleTimeout);
            int read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
            if (read == 0)
                break;
            done += read;
            if (memory != null)
            {
                if (done > MaxBodyBytes)
                    throw new InvalidDataException("The reply is longer than " + MaxBodyBytes + " bytes.");
                memory.Write(buffer, 0, read);
            }
            else
            {
                long cap = MaxSinkBytes;
                if (cap > 0 && done > cap)
                    throw new InvalidDataException("The reply is longer than " + cap + " bytes.");
                owned!.Write(buffer, 0, read);
                OnWritten?.Invoke(read);
            }
            ReportProgress(done);
        }
        owned?.Flush();
        if (memory != null)
            BodyBytes = memory.ToArray();
    }

    private void ReportProgress(long done)
    {
        Volatile.Write(ref _progressDone, done);
        if (OnProgress != null && Interlocked.Exchange(ref _progressPosted, 1) == 0)
        {
            _queue.Post(() =>
            {
                Volatile.Write(ref _progressPosted, 0);
                if (_inFlight)
                    OnProgress?.Invoke(this, Volatile.Read(ref _progressDone), Volatile.Read(ref _progressTotal));
            });
        }
    }

    private void Complete(int generation, HttpRequestState state, Exception? error)
    {
        if (generation != _generation)
            return;
        _cancel?.Dispose();
        _cancel = null;
        State = state;
        Exception = error;
        if (state == HttpRequestState.Finished && OnProgress != null && Volatile.Read(ref _progressDone) > 0)
            OnProgress(this, Volatile.Read(ref _progressDone), Volatile.Read(ref _progressTotal));
        _inFlight = false;
        OnFinished?.Invoke(this);
    }

    private static bool HasTimeout(Exception e)
    {
        for (Exception? inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is TimeoutException)
                return true;
        }
        return false;
    }
}
