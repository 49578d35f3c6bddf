using Client.Resources;
using Engine;

namespace OrvCommon.HTTP;

/// <summary>
/// The worker thread that checks a downloaded file's SHA-1 digest and unpacks archives, one task at a time; results
/// wait in the finished list until the main thread drains them. A stopped worker starts again when next given a task.
/// </summary>
/// <remarks>
/// Each start makes a run of its own: its thread, its pending list and its cancellation. <see cref="Stop"/> cancels the
/// run and returns at once; the old thread ends by itself (an unpack in hand stops at its next block, landing nothing
/// and deleting its files), drops what it held and reports nothing. A task given after the stop goes to a new run, so
/// it is never taken by a thread still ending.
/// </remarks>
public class DownloadVerifyWorker
{
    private readonly object _gate = new();
    private readonly List<(IDownloadTask Task, DownloadResult Result)> _finished = [];
    private WorkerRun? _run;

    /// <summary>One start of the worker: a thread and what it alone reads.</summary>
    private sealed class WorkerRun
    {
        public readonly List<IDownloadTask> Pending = [];
        public readonly SemaphoreSlim Signal = new(0);
        public readonly CancellationTokenSource Cancel = new();
        public Thread? Thread;
        public volatile IDownloadTask? Current;
    }

    public void Start()
    {
        lock (_gate)
            StartLocked();
    }

    private WorkerRun StartLocked()
    {
        if (_run != null)
            return _run;
        var run = new WorkerRun();
        run.Thread = new Thread(() => Run(run)) { IsBackground = true, Name = GetType().Name };
        _run = run;
        run.Thread.Start();
        return run;
    }

    public bool IsRunning
    {
        get
        {
            lock (_gate)
                return _run != null;
        }
    }

    public void Enqueue(IDownloadTask task)
    {
        WorkerRun run;
        lock (_gate)
        {
            run = StartLocked();
            lock (run.Pending)
                run.Pending.Add(task);
        }
        run.Signal.Release();
    }

    /// <summary>
    /// Main thread: finishes every task the worker is done with, in order, then reports the current unpack. Each call
    /// takes its own batch, so a finish callback may drain again (or start downloads) without finishing a task twice.
    /// </summary>
    public void Drain()
    {
        (IDownloadTask Task, DownloadResult Result)[]? batch = null;
        lock (_finished)
        {
            if (_finished.Count > 0)
            {
                batch = [.. _finished];
                _finished.Clear();
            }
        }
        if (batch != null)
        {
            foreach (var (task, result) in batch)
                task.Finish(result);
        }
        IDownloadTask? current;
        lock (_gate)
            current = _run?.Current;
        if (current is { NeedsUnzip: true })
            current.ReportUnzipProgress(current.UnzipProgress);
    }

    /// <summary>
    /// Cancels the run and drops both lists; returns at once. The task in hand stops at its next block and leaves
    /// nothing behind (no staging folder, no temporary file); its result is never reported.
    /// </summary>
    public void Stop()
    {
        WorkerRun? run;
        lock (_gate)
        {
            run = _run;
            _run = null;
        }
        if (run != null)
        {
            lock (_finished)
                run.Cancel.Cancel();
            lock (run.Pending)
                run.Pending.Clear();
            run.Signal.Release();
        }
        lock (_finished)
            _finished.Clear();
    }

    /// <summary>
    /// The file's check before it is used: a patch (a task with a seal) needs the list's digest and a trusted
    /// signature of its step; any other file only the digest it was given, if any.
    /// </summary>
    public bool VerifyCrc(IDownloadTask task)
    {
        if (task.Seal is Client.Update.PatchSeal seal)
        {
            string? refusal = seal.Refusal(task.TempPath, task.Crc);
            if (refusal != null)
                EngineLog.LogError("The patch \"" + task.TempPath + "\" is refused: " + refusal + ".");
            return refusal == null;
        }
        return string.IsNullOrEmpty(task.Crc) || string.Equals(task.Crc, FileSha1.Of(task.TempPath), StringComparison.Ordinal);
    }

    public virtual bool Unzip(IDownloadTask task, CancellationToken cancel) => ZipExtractor.Unzip(task.TempPath, task.UnzipDir, p => task.UnzipProgress = p,
        cancel: cancel, beforeMove: JournalWriter(task));

    /// <summary>The hook that journals the install of a patch whose seal asks for it, else null.</summary>
    protected static Action<string, IReadOnlyList<string>>? JournalWriter(IDownloadTask task) =>
        task.Seal is { Journalled: true } seal
            ? Client.Update.InstallJournal.WriterFor(task.UnzipDir, seal.FromVersion, seal.ToVersion, task.TempPath, seal.JournalName)
            : null;

    private void Run(WorkerRun run)
    {
        CancellationToken cancel = run.Cancel.Token;
        while (!cancel.IsCancellationRequested)
        {
            IDownloadTask? task = null;
            lock (run.Pending)
            {
                if (run.Pending.Count > 0)
                {
                    task = run.Pending[0];
                    run.Pending.RemoveAt(0);
                    run.Current = task;
                }
            }
            if (task == null)
            {
                run.Signal.Wait(100);
                continue;
            }
            DownloadResult result = Work(task, cancel);
            if (result != DownloadResult.eOK || task.NeedsUnzip || cancel.IsCancellationRequested)
                DeleteTemp(task);
            lock (_finished)
            {
                // A stopped run reports nothing: Stop cancels under this lock, then clears the list.
                if (!cancel.IsCancellationRequested)
                    _finished.Add((task, result));
                run.Current = null;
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

    private DownloadResult Work(IDownloadTask task, CancellationToken cancel)
    {
        try
        {
            if (!VerifyCrc(task))
                return DownloadResult.eCRCError;
            if (!task.NeedsUnzip)
                return DownloadResult.eOK;
            return Unzip(task, cancel) ? DownloadResult.eOK : DownloadResult.eUncompressError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError(GetType().Name + ": checking \"" + task.TempPath + "\" failed: " + e.Message);
            return task.NeedsUnzip ? DownloadResult.eUncompressError : DownloadResult.eCRCError;
        }
    }
}
