using System.Net;
using Engine.Assets;

namespace Engine.Web;

/// <summary>
/// A GET of an "http"/"https" URL, or of a file in the install or storage folders (a "file:" URL or a plain path),
/// run off the main thread and finished on it: wait for it in a routine (<c>yield return request.SendWebRequest()</c>
/// or <c>yield return request</c> once sent), then read <see cref="error"/> ("" on success), <see cref="text"/>,
/// <see cref="bytes"/> and <see cref="responseCode"/>.
/// </summary>
/// <remarks>
/// <para>HTTP answers other than 2xx fail with the error "HTTP/1.1 &lt;code&gt; &lt;reason&gt;" and keep their body.
/// A file outside the install folder, the data, streaming-assets, persistent-data and temporary-cache folders is
/// refused, as is any other scheme. The body may hold at most <see cref="maxBytes"/> bytes. TLS certificates are
/// checked the standard way.</para>
/// <para>The work runs on the thread pool and the result is delivered in a later frame on the main thread, where
/// <see cref="AsyncOperation.isDone"/> turns true and <see cref="AsyncOperation.completed"/> runs. Properties are
/// read on the main thread.</para>
/// </remarks>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    // Redirects are followed by the filter, which goes to http and https addresses only.
    static readonly HttpClient s_client = new(new RedirectFilter(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.All,
    }))
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource _abort = new();
    Task _work = Task.CompletedTask;
    bool _sent;
    bool _aborted;
    bool _timedOut;
    string? _text;

    WebRequest(string url) => this.url = url ?? "";

    /// <summary>Makes a GET of the URL; <see cref="SendWebRequest"/> starts it.</summary>
    public static WebRequest Get(string url) => new(url);

    /// <summary>The URL asked for.</summary>
    public string url { get; }

    /// <summary>Seconds the request may take before it fails with "Request timeout"; 0 (the default) waits without limit.</summary>
    public int timeout { get; set; }

    /// <summary>The largest body accepted, in bytes (default 512 MB); a longer one fails the request.</summary>
    public long maxBytes { get; set; } = 512L * 1024 * 1024;

    /// <summary>"" while running and on success; otherwise why the request failed.</summary>
    public string error { get; private set; } = "";

    /// <summary>The HTTP status (200, 404, ...); 200 for a file that was read; 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>The body as bytes; null until done and when no body came.</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>The body read as UTF-8 text (without a leading byte-order mark); "" when there is none.</summary>
    public string text => _text ??= bytes == null ? "" : TextAsset.Decode(bytes);

    /// <summary>True once done with an error.</summary>
    public bool isError => isDone && error.Length > 0;

    /// <summary>True when the request failed because its <see cref="timeout"/> ran out.</summary>
    public bool isTimedOut => isDone && _timedOut;

    /// <summary>The work of the request on the thread pool; done before the request is (the result then waits for a frame).</summary>
    internal Task Work => _work;

    /// <summary>Starts the request (again does nothing) and gives the operation to wait for.</summary>
    public WebRequest SendWebRequest()
    {
        if (_sent)
            return this;
        _sent = true;
        MainThreadQueue.Ensure();
        int seconds = timeout;
        long limit = maxBytes;
        int generation = MainThreadQueue.Generation;
        _work = Task.Run(async () =>
        {
            Result result;
            try
            {
                result = await Fetch(seconds, limit).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request still finishes, with the reason.
                result = new Result(e.Message, 0, null);
            }
            MainThreadQueue.Post(generation, () => Finish(result));
        });
        return this;
    }

    /// <summary>Stops a running request: it finishes with the error "Request aborted".</summary>
    public void Abort()
    {
        if (isDone)
            return;
        _aborted = true;
        _abort.Cancel();
        if (!_sent)
        {
            _sent = true;
            Finish(new Result("Request aborted", 0, null));
        }
    }

    /// <summary>Aborts the request if it still runs.</summary>
    public void Dispose() => Abort();

    readonly record struct Result(string Error, long Code, byte[]? Bytes);

    void Finish(Result result)
    {
        if (isDone)
            return;
        responseCode = result.Code;
        bytes = result.Bytes;
        error = _aborted ? "Request aborted" : result.Error;
        Complete();
    }

    async Task<Result> Fetch(int seconds, long limit)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return new Result($"Cannot resolve destination host: \"{url}\" is not a URL", 0, null);
        if (uri.IsFile)
            return ReadFile(uri.LocalPath, limit);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new Result($"Unsupported protocol: \"{uri.Scheme}\"", 0, null);

        using var timer = seconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(seconds)) : new CancellationTokenSource();
        using var both = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timer.Token);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, both.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > limit)
                return new Result($"The response is larger than {limit} bytes", code, null);
            await using var body = await response.Content.ReadAsStreamAsync(both.Token).ConfigureAwait(false);
            var data = await ReadLimited(body, limit, both.Token).ConfigureAwait(false);
            if (data == null)
                return new Result($"The response is larger than {limit} bytes", code, null);
            string failure = response.IsSuccessStatusCode ? "" : $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd();
            return new Result(failure, code, data);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !_abort.IsCancellationRequested)
        {
            _timedOut = true;
            return new Result("Request timeout", 0, null);
        }
        catch (OperationCanceledException)
        {
            return new Result("Request aborted", 0, null);
        }
        catch (HttpRequestException e)
        {
            return new Result(e.Message, 0, null);
        }
        catch (IOException e)
        {
            return new Result(e.Message, 0, null);
        }
    }

    static async Task<byte[]?> ReadLimited(Stream body, long limit, CancellationToken cancel)
    {
        using var into = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (into.Length + read > limit)
                return null;
            into.Write(buffer, 0, read);
        }
        return into.ToArray();
    }

    Result ReadFile(string path, long limit)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new Result($"Cannot read \"{path}\": {e.Message}", 0, null);
        }
        // Confined by what the name resolves to: a link inside a folder that leads out of it is refused.
        if (!AllowedFolders().Any(root => IsInside(full, root)) || !ConfinedPath.IsInsideAny(full, AllowedFolders()))
            return new Result($"Cannot read \"{full}\": the file is outside the install and storage folders", 0, null);
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
                return new Result($"Cannot read \"{full}\": the file does not exist", 0, null);
            if (info.Length > limit)
                return new Result($"Cannot read \"{full}\": the file is larger than {limit} bytes", 0, null);
            return new Result("", 200, File.ReadAllBytes(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Result($"Cannot read \"{full}\": {e.Message}", 0, null);
        }
    }

    static IEnumerable<string> AllowedFolders()
    {
        yield return AppContext.BaseDirectory;
        yield return Application.dataPath;
        yield return Application.streamingAssetsPath;
        yield return Application.persistentDataPath;
        yield return Application.temporaryCachePath;
    }

    static bool IsInside(string full, string root)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return full.StartsWith(folder, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <inheritdoc/>
    public override string ToString() => "GET " + url;

}
