/*
 * Puts DownloadVerifyWorker through its paces with fake tasks that record the results they get and
 * the thread that reads their checksum. Tasks are enqueued from the test thread and handled on the
 * worker's thread, and the tests call Drain to collect finishes. Two manual events let a test hold
 * the worker inside an unpack: one tells the test that the worker has got there, the other lets it
 * go on. That makes the state at the moment of Stop certain instead of a matter of timing.
 */
using OrvCommon.HTTP;

namespace Client.Tests.Update;

/// <summary>The verify worker on its own: draining from inside a finish, and a stop that does not wait for an unpack.</summary>
[Collection("Engine")]
public sealed class DownloadVerifyWorkerTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait. The waits end as soon as their condition holds, so only a failing
    /// run takes this long.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly UpdateScope _scope = new();
    private readonly DownloadVerifyWorker _worker = new();
    /// <summary>
    /// Three entries give the unpack a middle to be held in: the stop test needs a progress report
    /// strictly between 0.5 and 1.
    /// </summary>
    private readonly PatchFixture _patch = new(11, ("one.bin", 200_000), ("two.bin", 200_000), ("three.bin", 200_000));

    public void Dispose()
    {
        // Stop comes before the scope goes, because the tasks' files lie in folders from the
        // scope. It must also bear being called twice, as some tests have already stopped the
        // worker.
        _worker.Stop();
        _scope.Dispose();
    }

    /// <summary>A task as the worker sees it; the finish and the unzip progress can be given work to do.</summary>
    private sealed class Task(string tempPath, string unzipDir) : IDownloadTask
    {
        private float _progress;

        /// <summary>
        /// Keeps each result instead of the last one, so a task finished twice shows up as two
        /// entries.
        /// </summary>
        public List<DownloadResult> Finished { get; } = [];

        public Action? OnFinish { get; set; }

        /// <summary>Runs on the worker thread each time the unpacking reports an entry.</summary>
        public Action<float>? OnUnzipProgress { get; set; }

        public int CheckedOnThread { get; private set; }

        /// <summary>
        /// The read itself is the probe: the getter notes which thread asked for the checksum.
        /// </summary>
        public string Crc
        {
            get
            {
                CheckedOnThread = Environment.CurrentManagedThreadId;
                return "";
            }
        }

        /// <summary>
        /// The setter calls the hook on the thread that sets the value, so a hook that blocks holds
        /// up the unpack. The field is volatile because that thread need not be the one reading it.
        /// </summary>
        public float UnzipProgress
        {
            get => Volatile.Read(ref _progress);
            set
            {
                Volatile.Write(ref _progress, value);
                OnUnzipProgress?.Invoke(value);
            }
        }

        public void Finish(DownloadResult result)
        {
            Finished.Add(result);
            OnFinish?.Invoke();
        }

        public string TempPath => tempPath;

        public string UnzipDir => unzipDir;

        public void ReportUnzipProgress(float progress)
        {
        }

        public bool NeedsUnzip => unzipDir.Length > 0;
    }

    private Task PlainTask(string name)
    {
        string path = Path.Combine(_scope.Temp("plain"), name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, name);
        return new Task(path, "");
    }

    /// <summary>A task that unpacks the patch from its temporary file into a storage folder of its own.</summary>
    private (Task Task, string Storage, string Archive) ArchiveTask()
    {
        string storage = _scope.Temp("unpack");
        Directory.CreateDirectory(storage);
        string archive = Path.Combine(storage, "patch.zip.tmp");
        File.WriteAllBytes(archive, _patch.Bytes);
        return (new Task(archive, storage), storage, archive);
    }

    /// <summary>
    /// SpinUntil evaluates the condition on the calling thread, so Drain runs on the test thread,
    /// once before each check.
    /// </summary>
    private void DrainUntil(Func<bool> done)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _worker.Drain();
            return done();
        }, Bound));
    }

    [Fact]
    public void AFinishThatDrainsAgainFinishesEveryTaskOnceInOrder()
    {
        var order = new List<string>();
        var tasks = new[] { PlainTask("a"), PlainTask("b"), PlainTask("c") };
        foreach (Task task in tasks)
        {
            string name = Path.GetFileName(task.TempPath);
            // The name is noted before the nested Drain, so the list shows the order in which
            // finishes began, even when one runs inside another.
            task.OnFinish = () =>
            {
                order.Add(name);
                _worker.Drain();
            };
        }
        foreach (Task task in tasks)
            _worker.Enqueue(task);

        DrainUntil(() => order.Count == 3);
        // One more drain gives a wrongly repeated finish the chance to show.
        _worker.Drain();

        Assert.Equal(["a", "b", "c"], order);
        Assert.All(tasks, t => Assert.Equal([DownloadResult.eOK], t.Finished));
    }

    [Fact]
    public void StopReturnsWhileAnUnpackRunsAndTheStoppedTaskLeavesNothingBehind()
    {
        var (task, storage, archive) = ArchiveTask();
        using var midway = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        // Blocks only once: after midway is set, later reports pass straight through.
        task.OnUnzipProgress = p =>
        {
            // The second entry: the first one is unpacked in the staging folder by now.
            if (p > 0.5f && p < 1f && !midway.IsSet)
            {
                midway.Set();
                goOn.Wait(Bound);
            }
        };
        _worker.Enqueue(task);
        Assert.True(midway.Wait(Bound));
        Assert.NotEmpty(Directory.GetDirectories(storage, ".unzip-*"));

        // The worker's thread still waits on goOn here, so Stop is called with the unpack surely
        // unfinished.
        _worker.Stop();
        Assert.False(_worker.IsRunning);
        goOn.Set();

        // The stopped thread cleans up by itself after it is let go, so the test has to poll for
        // the result.
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(archive) && Directory.GetDirectories(storage, ".unzip-*").Length == 0, Bound));
        Assert.True(_patch.NoneIn(storage));
        Assert.Empty(Directory.GetFileSystemEntries(storage));
        _worker.Drain();
        Assert.Empty(task.Finished);
    }

    [Fact]
    public void ATaskGivenAfterAStopGoesToANewThreadNotToTheOneStillEnding()
    {
        var (stopped, _, archive) = ArchiveTask();
        using var held = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        stopped.OnUnzipProgress = _ =>
        {
            held.Set();
            goOn.Wait(Bound);
        };
        _worker.Enqueue(stopped);
        Assert.True(held.Wait(Bound));
        _worker.Stop();

        Task later = PlainTask("later");
        _worker.Enqueue(later);
        DrainUntil(() => later.Finished.Count > 0);
        // Released only after the later task has finished. Both threads were thus alive together,
        // which matters because a managed thread id can be reused once its thread has ended.
        goOn.Set();

        Assert.Equal([DownloadResult.eOK], later.Finished);
        Assert.NotEqual(stopped.CheckedOnThread, later.CheckedOnThread);
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(archive), Bound));
        _worker.Drain();
        Assert.Empty(stopped.Finished);
    }
}
