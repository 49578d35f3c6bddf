using Client.Resources;
using Engine;

namespace OrvCommon.HTTP;

/// <summary>
/// The worker thread that checks a downloaded file's SHA-1 digest and unpacks archives, one task at a time; results
/// wait in the finished list until the main thread drains them. A stopped worker starts again when next given a task.
/// </summary>
public class DownloadVerifyWorker
{
    private readonly List<IDownloadTask> _pending = [];
    private readonly List<(IDownloadTask Task, DownloadResult Result)> _finished = [];
    private readonly List<(IDownloadTask Task, DownloadResult Result)> _draining = [];
    private readonly SemaphoreSlim _signal = new(0);
    private Thread? _thread;
    private volatile bool _stopping;
    private volatile IDownloadTask? _current;

    public void Start()
    {
        lock (_pending)
        {
            if (_thread != null)
                return;
            _stopping = false;
            _thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
            _thread.Start();
        }
    }

    public bool IsRunning => _thread != null;

    public void Enqueue(IDownloadTask task)
    {
        Start();
        lock (_pending)
            _pending.Add(task);
        _signal.Release();
    }

    /// <summary>Main thread: finishes every task the worker is done with, in order, then reports the current unpack.</summary>
    public void Drain()
    {
        lock (_finished)
        {
            _draining.AddRange(_finished);
            _finished.Clear();
        }
        try
        {
            foreach (var (task, result) in _draining)
                task.Finish(result);
        }
        finally
        {
            _draining.Clear();
        }
        IDownloadTask? current = _current;
        if (current is { NeedsUnzip: true })
            current.ReportUnzipProgress(current.UnzipProgress);
    }

    /// <summary>Ends the thread (waiting for the task in hand) and drops both lists.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_pending)
        {
            thread = _thread;
            _thread = null;
            _stopping = true;
            _pending.Clear();
        }
        _signal.Release();
        try
        {
            if (thread != null && thread != Thread.CurrentThread && !thread.Join(TimeSpan.FromSeconds(30)))
                EngineLog.LogWarning(GetType().Name + ": the worker did not end in time.");
        }
        catch (ThreadStateException)
        {
        }
        lock (_finished)
            _finished.Clear();
    }

    public bool VerifyCrc(IDownloadTask task) =>
        string.IsNullOrEmpty(task.Crc) || string.Equals(task.Crc, FileSha1.Of(task.TempPath), StringComparison.Ordinal);

    public virtual bool Unzip(IDownloadTask task) => ZipExtractor.Unzip(task.TempPath, task.UnzipDir, p => task.UnzipProgress = p);

    private void Run()
    {
        while (!_stopping)
        {
            IDownloadTask? task = null;
            lock (_pending)
            {
                if (_pending.Count > 0)
                {
                    task = _pending[0];
                    _pending.RemoveAt(0);
                    _current = task;
                }
            }
            if (task == null)
            {
                _signal.Wait(100);
                continue;
            }
            DownloadResult result = Work(task);
            if (result != DownloadResult.eOK || task.NeedsUnzip)
                DeleteTemp(task);
            lock (_finished)
            {
                if (!_stopping)
                    _finished.Add((task, result));
                _current = null;
            }
        }
    }

    // The temporary file of an unpacked archive or of a failed check is not needed any more; deleting a large file can
    // take a while, so it happens here rather than in the main thread's finish.
    private static void DeleteTemp(IDownloadTask task)
    {
        try
        {
            File.Delete(task.TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("Could not delete \"" + task.TempPath + "\": " + e.Message);
        }
    }

    private DownloadResult Work(IDownloadTask task)
    {
        try
        {
            if (!VerifyCrc(task))
                return DownloadResult.eCRCError;
            if (!task.NeedsUnzip)
                return DownloadResult.eOK;
            return Unzip(task) ? DownloadResult.eOK : DownloadResult.eUncompressError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError(GetType().Name + ": checking \"" + task.TempPath + "\" failed: " + e.Message);
            return task.NeedsUnzip ? DownloadResult.eUncompressError : DownloadResult.eCRCError;
        }
    }
}
