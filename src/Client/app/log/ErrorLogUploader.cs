using System.Globalization;
using System.Text;
using Client.Foundation;
using Engine;
using Engine.Web;

namespace Client.App;

/// <summary>
/// Sends the client's errors to the log server: a de-duplicated, capped list of pending texts, posted as one JSON
/// document from a background thread at a fixed interval of monotonic time (or at the next check after a batch from
/// the previous run was loaded). A batch whose post fails or gets a non-2xx reply goes back to the front of the list.
/// </summary>
public sealed class ErrorLogUploader
{
    /// <summary>The most texts kept pending; past it the oldest are dropped.</summary>
    public const int MaxPending = 200;

    private static readonly object InstanceGate = new();
    private static ErrorLogUploader? s_instance;

    private readonly List<string> pending = [];
    private readonly ManualResetEventSlim wake = new(false);
    private readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private int interval = 5;
    private double? lastUpload;
    private volatile bool uploadNow;
    private volatile bool stopping;
    private volatile string uploadUrl = "";
    private volatile string appTag = "";
    private volatile string version = "";
    private Thread? worker;

    /// <summary>How long the worker waits between checks.</summary>
    internal static TimeSpan CheckPeriod { get; set; } = TimeSpan.FromMilliseconds(1000);

    /// <summary>Sends a document; replaceable in tests. The answer tells whether the server took it (2xx).</summary>
    internal static Func<string, string, BlockingHttpResponse> Poster { get; set; } = DefaultPost;

    internal static ErrorLogUploader? Instance
    {
        get
        {
            lock (InstanceGate)
                return s_instance;
        }
    }

    /// <summary>Creates and starts the uploader once; later calls do nothing.</summary>
    public static void Start(int interval, string uploadUrl, string appTag, string version) =>
        Start(interval, uploadUrl, appTag, version, startWorker: true);

    internal static ErrorLogUploader? Start(int interval, string uploadUrl, string appTag, string version, bool startWorker)
    {
        lock (InstanceGate)
        {
            if (s_instance != null)
                return null;
            var uploader = new ErrorLogUploader
            {
                stopping = false,
                interval = interval,
                uploadUrl = uploadUrl ?? "",
                appTag = appTag ?? "",
                version = version ?? "",
                lastUpload = null,
            };
            s_instance = uploader;
            if (startWorker)
            {
                uploader.worker = new Thread(uploader.Loop)
                {
                    IsBackground = true,
                    Priority = ThreadPriority.BelowNormal,
                    Name = "ErrorLogUploader",
                };
                uploader.worker.Start();
            }
            return uploader;
        }
    }

    /// <summary>Queues "message\nstack trace" unless the same text is already pending.</summary>
    public static void AddError(string message, string stackTrace)
    {
        ErrorLogUploader? uploader = Instance;
        if (uploader == null)
            return;
        string text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", message, stackTrace);
        lock (uploader.pending)
        {
            if (uploader.pending.Contains(text))
                return;
            uploader.pending.Add(text);
            uploader.TrimLocked();
        }
    }

    /// <summary>Appends the texts (no de-duplication) and asks for an upload at the next check.</summary>
    public static void AddBatch(IReadOnlyList<string>? texts)
    {
        ErrorLogUploader? uploader = Instance;
        if (uploader == null || texts == null || texts.Count == 0)
            return;
        lock (uploader.pending)
        {
            uploader.pending.AddRange(texts);
            uploader.TrimLocked();
        }
        uploader.uploadNow = true;
    }

    /// <summary>A copy of the pending texts, or null without an uploader.</summary>
    public static List<string>? GetPending()
    {
        ErrorLogUploader? uploader = Instance;
        if (uploader == null)
            return null;
        lock (uploader.pending)
            return [.. uploader.pending];
    }

    /// <summary>Replaces the two tags sent with every upload.</summary>
    public static void SetTag(string appTag, string version)
    {
        ErrorLogUploader? uploader = Instance;
        if (uploader == null)
            return;
        uploader.appTag = appTag ?? "";
        uploader.version = version ?? "";
    }

    /// <summary>Stops the worker and waits for it to end, so the pending list no longer changes; the uploader stays.</summary>
    public static void Stop()
    {
        ErrorLogUploader? uploader = Instance;
        if (uploader == null)
            return;
        uploader.stopping = true;
        uploader.wake.Set();
        Thread? thread = uploader.worker;
        if (thread != null && thread != Thread.CurrentThread)
            thread.Join();
    }

    /// <summary>Stops and joins the worker, then forgets the uploader.</summary>
    public static void Release()
    {
        Stop();
        lock (InstanceGate)
            s_instance = null;
    }

    /// <summary>One check of the loop: uploads when the interval has passed or an upload was asked for.</summary>
    internal void Check()
    {
        double now = ClockUtil.MonotonicMs();
        if (lastUpload == null || now - lastUpload.Value > interval || uploadNow)
        {
            Upload();
            uploadNow = false;
            lastUpload = ClockUtil.MonotonicMs();
        }
    }

    internal bool WorkerAlive => worker?.IsAlive ?? false;

    private void Loop()
    {
        while (!stopping)
        {
            try
            {
                Check();
            }
            catch (Exception)
            {
                // The worker must outlive any failure; the batch went back to the list in Upload.
            }
            if (stopping)
                break;
            wake.Wait(CheckPeriod);
        }
    }

    private void Upload()
    {
        List<string> batch;
        lock (pending)
        {
            if (pending.Count == 0)
                return;
            batch = [.. pending];
            pending.Clear();
        }
        bool sent = false;
        try
        {
            string document = BuildDocument(batch, DateTime.Now, appTag, version, epoch);
            sent = Poster(uploadUrl, document).IsSuccess;
        }
        catch (Exception)
        {
            sent = false;
        }
        if (sent)
            return;
        lock (pending)
        {
            // Back to the front, oldest first; texts queued meanwhile that equal one of the batch are not doubled.
            pending.RemoveAll(batch.Contains);
            pending.InsertRange(0, batch);
            TrimLocked();
        }
    }

    private void TrimLocked()
    {
        int excess = pending.Count - MaxPending;
        if (excess > 0)
            pending.RemoveRange(0, excess);
    }

    /// <summary>The upload document: {"msg":[...],"time":N,"appTag":"...","version":"..."} on one line, strings escaped.</summary>
    internal static string BuildDocument(IReadOnlyList<string> texts, DateTime localNow, string appTag, string version, DateTime epoch)
    {
        var sb = new StringBuilder();
        sb.Append("{\"msg\":[");
        for (int i = 0; i < texts.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            AppendJsonString(sb, CommonUtil.ZipText(texts[i]));
        }
        long time = (long)Math.Floor((DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified) - epoch).TotalMilliseconds);
        sb.Append("],\"time\":").Append(time.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"appTag\":");
        AppendJsonString(sb, appTag);
        sb.Append(",\"version\":");
        AppendJsonString(sb, version);
        sb.Append('}');
        return sb.ToString();
    }

    private static void AppendJsonString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (c < 0x20)
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    private static BlockingHttpResponse DefaultPost(string url, string document) =>
        SyncHttpClient.PostResponse(url, document, null, null);

    internal static void ResetForTests()
    {
        Release();
        CheckPeriod = TimeSpan.FromMilliseconds(1000);
        Poster = DefaultPost;
    }
}
