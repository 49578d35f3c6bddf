using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.ExceptionServices;
using System.Text;

namespace Client.Foundation;

/// <summary>
/// The one way the client unpacks a zip archive into a folder, shared by the zip utility and the extraction routines
/// of the downloads. An archive comes from outside, so it is checked before anything lands in the target:
/// <list type="bullet">
/// <item>entry names use "/" ("\" is turned into it); a rooted name or one that climbs out with ".." fails the
/// whole extraction, as does a name that is not valid UTF-8 or differs from its local header's;</item>
/// <item>the sizes the archive declares may not add up to more than the cap, and no entry may unpack to more than
/// its declared size, so the bytes written stay under the cap whatever the compressed data says;</item>
/// <item>each file's length and CRC-32 must match the archive's record of them;</item>
/// <item>a large archive is unpacked by several threads at once, each reading the archive file on its own; the checks
/// and the callbacks stay as with one thread;</item>
/// <item>the entries are unpacked into a fresh temporary folder in the target and only then moved into place,
/// never through a link already in the target; a failure removes the temporary folder and leaves the target as it
/// was.</item>
/// </list>
/// </summary>
internal static class ZipExtraction
{
    /// <summary>The default cap on the bytes one archive may unpack to: far more than any patch of the update list.</summary>
    public const long DefaultMaxTotalBytes = 1L << 30;

    /// <summary>The least bytes read and written at a time, whatever the chunk size of the progress.</summary>
    private const int BlockSize = 256 * 1024;

    /// <summary>
    /// The declared bytes that make one more unpacking thread worth its cost (a thread, an own file handle and an own
    /// read of the archive's directory): an archive under twice this is unpacked on the calling thread alone.
    /// </summary>
    private const long BytesPerWorker = 2L << 20;

    /// <summary>The most threads an extraction takes unless told otherwise: half the cores, leaving the rest to the
    /// frame thread and the system.</summary>
    public static int DefaultMaxWorkers => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>How an extraction reports its way and paces itself.</summary>
    public sealed class Options
    {
        /// <summary>Bytes unpacked between two calls of <see cref="OnChunk"/>; the data itself is read and written in
        /// larger blocks of whole chunks.</summary>
        public int ChunkSize { get; init; } = 2048;

        /// <summary>The cap on the bytes unpacked, over all entries.</summary>
        public long MaxTotalBytes { get; init; } = DefaultMaxTotalBytes;

        /// <summary>Called before each entry with the entries begun so far (this one included) and their number.</summary>
        public Action<int, int>? OnEntry { get; init; }

        /// <summary>Called after each chunk with the bytes unpacked so far and the total the archive declares.</summary>
        public Action<long, long>? OnChunk { get; init; }

        /// <summary>Creates a folder of the target, deleting a plain file of its name first.</summary>
        public Action<string> CreateDirectory { get; init; } = FileOps.CreateDirectory;

        /// <summary>
        /// Whether <see cref="CreateDirectory"/> replaces a plain file standing where a folder goes; when not, such a
        /// file fails the extraction before anything moves.
        /// </summary>
        public bool FilesGiveWayToFolders { get; init; } = true;

        /// <summary>
        /// Stops the extraction while it unpacks into the staging folder (an <see cref="OperationCanceledException"/>,
        /// the target left as it was); once files move into place the move is finished.
        /// </summary>
        public CancellationToken Cancel { get; init; }

        /// <summary>
        /// Called once every entry is unpacked and checked, before the first file moves, with the staging folder and
        /// the names of the files to move (relative, with "/"). With it the moves are journalled by the caller: a
        /// failure while moving keeps the staging folder, so the caller's journal can finish the install later.
        /// </summary>
        public Action<string, IReadOnlyList<string>>? BeforeMove { get; set; }

        /// <summary>
        /// How many threads unpack at once (the calling thread among them), each with its own read of the archive
        /// file; null picks one per 2 MB the archive declares, up to <see cref="DefaultMaxWorkers"/>. The callbacks
        /// come one at a time whatever the number, and the entries begun and the bytes unpacked only grow.
        /// </summary>
        public int? Workers { get; init; }
    }

    /// <summary>
    /// An entry of the archive with its checked name. <see cref="Index"/> is its place among the archive's entries;
    /// <see cref="Superseded"/> marks a file that a later entry of the same name overwrites, so that it is checked but
    /// not written (two threads never write one file).
    /// </summary>
    private readonly record struct Planned(ZipArchiveEntry Entry, string Name, bool IsFolder, int Index, bool Superseded);

    /// <summary>
    /// Unpacks the archive into the target folder (created when missing) and gives the paths of the files written, in
    /// archive order, each the target with a "/" and the entry name.
    /// </summary>
    /// <exception cref="InvalidDataException">The archive is damaged, names a path outside the target or holds more
    /// than the cap.</exception>
    /// <exception cref="IOException">The archive holds a file and a folder of one name, a folder or a link of the
    /// target is in the way, or the disk fails.</exception>
    public static List<string> Extract(string archive, string target, Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = FileOps.Slashes(target);
        if (!root.EndsWith('/'))
        {
            root += "/";
        }

        using var file = new FileStream(archive, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true, Encoding.UTF8);
        ZipNameCheck.Check(archive);
        var plan = Plan(zip, root, options.MaxTotalBytes, out var declared);
        var fullTarget = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        options.CreateDirectory(root);
        // Inside the target: the same file system, so the moves are renames, and no rights beyond the target's.
        var staging = Path.Combine(fullTarget, ".unzip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        var keepStaging = false;
        try
        {
            Unpack(zip, archive, plan, staging, declared, options);
            options.Cancel.ThrowIfCancellationRequested();
            CheckWayIn(plan, fullTarget, options.FilesGiveWayToFolders);
            if (options.BeforeMove != null)
            {
                options.BeforeMove(staging, plan.Where(p => !p.IsFolder && p.Name.Length > 0).Select(p => p.Name).Distinct(StringComparer.Ordinal).ToList());
                keepStaging = true;
            }

            var written = MoveIntoPlace(plan, root, staging, options);
            keepStaging = false;
            return written;
        }
        finally
        {
            if (!keepStaging)
            {
                TryDelete(staging);
            }
        }
    }

    /// <summary>
    /// The entries with a name, checked for their names and declared sizes before anything is written, and a file and a
    /// folder of one name refused.
    /// </summary>
    private static List<Planned> Plan(ZipArchive zip, string root, long maxTotalBytes, out long declared)
    {
        var fullRoot = Path.GetFullPath(root);
        var plan = new List<Planned>();
        // The last entry of each file name, and every folder the entries name or lie in.
        var lastOfName = new Dictionary<string, int>(StringComparer.Ordinal);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        declared = 0;
        var entries = zip.Entries;
        for (var index = 0; index < entries.Count; index++)
        {
            var entry = entries[index];
            var name = FileOps.Slashes(entry.FullName);
            if (name.Length == 0)
            {
                continue;
            }

            var isFolder = name.EndsWith('/');
            var bare = isFolder ? name.TrimEnd('/') : name;
            if (name.Contains('\0'))
            {
                throw new InvalidDataException("An archive entry name holds a null character");
            }

            if (bare.Length > 0 && (!FileOps.IsSafeRelative(bare)
                || !Path.GetFullPath(root + bare).StartsWith(fullRoot, StringComparison.Ordinal)))
            {
                throw new InvalidDataException("The archive entry \"" + entry.FullName + "\" leaves the target folder");
            }

            if (!isFolder)
            {
                if (entry.Length < 0)
                {
                    throw new InvalidDataException("The archive entry \"" + entry.FullName + "\" declares a negative size");
                }

                declared += entry.Length;
                if (declared > maxTotalBytes)
                {
                    throw new InvalidDataException("The archive unpacks to more than " + maxTotalBytes + " bytes");
                }

                lastOfName[bare] = plan.Count;
            }
            else if (bare.Length > 0)
            {
                folders.Add(bare);
            }

            for (var cut = bare.IndexOf('/'); cut > 0; cut = bare.IndexOf('/', cut + 1))
            {
                folders.Add(bare[..cut]);
            }

            plan.Add(new Planned(entry, bare, isFolder, index, false));
        }

        for (var i = 0; i < plan.Count; i++)
        {
            var (_, name, isFolder, _, _) = plan[i];
            if (isFolder)
            {
                continue;
            }

            if (folders.Contains(name))
            {
                throw new IOException("The archive holds a file and a folder of one name: \"" + name + "\"");
            }

            if (lastOfName[name] != i)
            {
                plan[i] = plan[i] with { Superseded = true };
            }
        }

        return plan;
    }

    /// <summary>
    /// Unpacks and checks every file entry into the staging folder: its folders made first, each once, then the files
    /// on one thread or, for a large archive, on several, each taking the largest entry left.
    /// </summary>
    private static void Unpack(ZipArchive zip, string archive, List<Planned> plan, string staging, long declared, Options options)
    {
        var shared = new Shared(plan.Count, declared, options);
        var made = new HashSet<string>(StringComparer.Ordinal) { staging };
        var jobs = new List<Planned>(plan.Count);
        foreach (var planned in plan)
        {
            var path = Path.Combine(staging, planned.Name);
            if (planned.IsFolder)
            {
                shared.BeginEntry();
                if (planned.Name.Length > 0 && made.Add(path))
                {
                    Directory.CreateDirectory(path);
                }

                continue;
            }

            if (made.Add(Path.GetDirectoryName(path)!))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }

            jobs.Add(planned);
        }

        var workers = Math.Min(Math.Max(1, options.Workers ?? (int)Math.Min(declared / BytesPerWorker, DefaultMaxWorkers)), jobs.Count);
        if (workers > 1)
        {
            // Largest first, so that no thread is left with a big entry while the others have run out of work.
            jobs.Sort((a, b) => a.Entry.Length != b.Entry.Length ? b.Entry.Length.CompareTo(a.Entry.Length) : a.Index.CompareTo(b.Index));
        }

        var threads = new Thread[Math.Max(0, workers - 1)];
        var started = 0;
        try
        {
            for (; started < threads.Length; started++)
            {
                threads[started] = new Thread(() => WorkOwnRead(archive, zip.Entries.Count, jobs, staging, shared))
                {
                    IsBackground = true,
                    Name = "zip extraction",
                };
                threads[started].Start();
            }

            Work(zip.Entries, jobs, staging, shared);
        }
        catch (Exception e)
        {
            // A thread that could not start: the others stop, and the failure is thrown once they have.
            shared.Fail(int.MaxValue, e);
        }
        finally
        {
            for (var t = 0; t < started; t++)
            {
                threads[t].Join();
            }
        }

        shared.ThrowFailure();
    }

    /// <summary>
    /// A worker of its own thread: opens its own read of the archive, which must list the same entries. When the file
    /// cannot be opened once more (no handles left), the other threads share the entries without this one.
    /// </summary>
    private static void WorkOwnRead(string archive, int entryCount, List<Planned> jobs, string staging, Shared shared)
    {
        FileStream file;
        try
        {
            file = new FileStream(archive, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        try
        {
            using var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
            if (zip.Entries.Count != entryCount)
            {
                throw new InvalidDataException("The archive changed while it was unpacked");
            }

            Work(zip.Entries, jobs, staging, shared);
        }
        catch (Exception e)
        {
            shared.Fail(int.MaxValue, e);
        }
        finally
        {
            file.Dispose();
        }
    }

    /// <summary>Takes entries from the shared list until it is empty or an entry has failed.</summary>
    private static void Work(IReadOnlyList<ZipArchiveEntry> entries, List<Planned> jobs, string staging, Shared shared)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(shared.BlockSize);
        try
        {
            var crc = new Crc32();
            for (var next = shared.Take(); next < jobs.Count && !shared.Failed; next = shared.Take())
            {
                var job = jobs[next];
                try
                {
                    var entry = entries[job.Index];
                    if (!ReferenceEquals(entry, job.Entry) && (entry.FullName != job.Entry.FullName
                        || entry.Length != job.Entry.Length || entry.Crc32 != job.Entry.Crc32))
                    {
                        throw new InvalidDataException("The archive changed while it was unpacked");
                    }

                    shared.BeginEntry();
                    crc.Reset();
                    var path = job.Superseded ? null : Path.Combine(staging, job.Name);
                    var length = UnpackEntry(entry, path, buffer.AsSpan(0, shared.BlockSize), crc, shared);
                    if (length < 0)
                    {
                        return;
                    }

                    if (length != entry.Length || crc.GetCurrentHashAsUInt32() != entry.Crc32)
                    {
                        throw new InvalidDataException("The archive entry \"" + entry.FullName + "\" is damaged: " + length + " of "
                            + entry.Length + " bytes, CRC-32 " + (crc.GetCurrentHashAsUInt32() == entry.Crc32 ? "matching" : "not matching"));
                    }
                }
                catch (Exception e)
                {
                    shared.Fail(job.Index, e);
                    return;
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Writes one entry's data to a new file of the staging folder (or only reads it, for a superseded entry), feeding
    /// the CRC-32, and gives its length, or -1 when another entry failed meanwhile. Each read asks for no more than one
    /// byte past the declared length, so data longer than declared is caught before it is written, and at most one
    /// block is ever inflated past that point.
    /// </summary>
    private static long UnpackEntry(ZipArchiveEntry entry, string? path, Span<byte> block, Crc32 crc, Shared shared)
    {
        long length = 0;
        using var input = entry.Open();
        // Unbuffered, as every write is a whole block; the declared length is reserved up front (it is under the cap).
        using var output = path == null ? null : new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
            PreallocationSize = entry.Length,
        });
        while (true)
        {
            shared.Cancel.ThrowIfCancellationRequested();
            if (shared.Failed)
            {
                return -1;
            }

            var want = (int)Math.Min(block.Length, entry.Length - length + 1);
            var read = input.ReadAtLeast(block[..want], want, throwOnEndOfStream: false);
            if (read == 0)
            {
                return length;
            }

            length += read;
            if (length > entry.Length)
            {
                throw new InvalidDataException("The archive entry \"" + entry.FullName + "\" unpacks to more than the "
                    + entry.Length + " bytes it declares");
            }

            var data = block[..read];
            crc.Append(data);
            output?.Write(data);
            shared.Unpacked(read);
        }
    }

    /// <summary>
    /// What the threads of one extraction share: the next entry to take, the callbacks (made one at a time, so that
    /// the counts they get only grow), and the failure of the entry earliest in the archive.
    /// </summary>
    private sealed class Shared(int entryCount, long declared, Options options)
    {
        private readonly Lock _gate = new();
        private readonly int _chunk = Math.Max(1, options.ChunkSize);
        private int _next = -1;
        private int _begun;
        private long _total;
        private volatile bool _failed;
        private int _failedAt = int.MaxValue;
        private ExceptionDispatchInfo? _failure;

        /// <summary>
        /// Disk and inflater work in blocks of whole chunks; the caller's chunk size only sets how often it hears of
        /// the progress. Small writes and reads are what made extraction slow, not the checks.
        /// </summary>
        public int BlockSize => _chunk >= ZipExtraction.BlockSize ? _chunk : ZipExtraction.BlockSize / _chunk * _chunk;

        public CancellationToken Cancel => options.Cancel;

        public bool Failed => _failed;

        /// <summary>The place of the next entry to unpack in the list of entries.</summary>
        public int Take() => Interlocked.Increment(ref _next);

        public void BeginEntry()
        {
            if (options.OnEntry == null)
            {
                return;
            }

            lock (_gate)
            {
                options.OnEntry(++_begun, entryCount);
            }
        }

        /// <summary>Counts bytes unpacked, telling the progress after each chunk of them.</summary>
        public void Unpacked(int read)
        {
            var onChunk = options.OnChunk;
            if (onChunk == null)
            {
                return;
            }

            lock (_gate)
            {
                for (var done = 0; done < read; done += _chunk)
                {
                    _total += Math.Min(_chunk, read - done);
                    onChunk(_total, declared);
                }
            }
        }

        /// <summary>Records a failure and stops the other threads at their next block.</summary>
        public void Fail(int index, Exception e)
        {
            lock (_gate)
            {
                if (index < _failedAt || _failure == null)
                {
                    _failedAt = index;
                    _failure = ExceptionDispatchInfo.Capture(e);
                }

                _failed = true;
            }
        }

        /// <summary>Throws the failure of the entry earliest in the archive, as one thread would have met it first.</summary>
        public void ThrowFailure() => _failure?.Throw();
    }

    /// <summary>
    /// Before anything moves: no link on the way to any destination (it would carry the write elsewhere), no folder
    /// where a file goes, and no file where a folder goes unless files give way.
    /// </summary>
    private static void CheckWayIn(List<Planned> plan, string fullTarget, bool filesGiveWay)
    {
        // The folders on the way are shared by many entries, so each is looked at once: true when it is there and
        // passed, false when absent. A path that fails ends the extraction, so there is no third kind to keep.
        var folders = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (_, name, isFolder, _, superseded) in plan)
        {
            // Every file entry is in the staging folder by now; a repeated name is looked at once, for its last entry.
            if (name.Length == 0 || superseded)
            {
                continue;
            }

            var path = fullTarget;
            var segments = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            for (var s = 0; s < segments.Length; s++)
            {
                path = Path.Combine(path, segments[s]);
                var asFolder = isFolder || s < segments.Length - 1;
                if (asFolder && folders.TryGetValue(path, out var exists))
                {
                    if (!exists)
                    {
                        break;
                    }

                    continue;
                }

                var info = new FileInfo(path);
                if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null)
                {
                    if (asFolder)
                    {
                        folders[path] = false;
                    }

                    break;
                }

                if (info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint))
                {
                    throw new IOException("A link stands in the target where the archive writes: \"" + path + "\"");
                }

                var last = s == segments.Length - 1;
                if (last && !isFolder && Directory.Exists(path))
                {
                    throw new IOException("A folder stands in the target where the archive writes a file: \"" + path + "\"");
                }

                if (asFolder && !filesGiveWay && info.Exists)
                {
                    throw new IOException("A file stands in the target where the archive makes a folder: \"" + path + "\"");
                }

                if (asFolder)
                {
                    folders[path] = true;
                }
            }
        }
    }

    /// <summary>
    /// Moves the staged entries into the target. A staged folder whose place in the target is free (nothing there, as
    /// on a first run) moves whole in one rename; a file whose folders all exist in the target moves on its own. One
    /// rename per folder rather than per file is what keeps the staging folder cheap.
    /// </summary>
    private static List<string> MoveIntoPlace(List<Planned> plan, string root, string staging, Options options)
    {
        var written = new List<string>();
        // Each folder of the target is made once, however many entries go into it.
        var made = new HashSet<string>(StringComparer.Ordinal);
        // Staged folders (names relative to the target) already moved whole, and the folders looked at on the way:
        // true when the target has a folder there, false when a file stands there (it gives way file by file).
        var movedWhole = new HashSet<string>(StringComparer.Ordinal);
        var seen = new Dictionary<string, bool>(StringComparer.Ordinal);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, name, isFolder, _, _) in plan)
        {
            if (name.Length == 0)
            {
                continue;
            }

            if (MovedWhole(name, isFolder, root, staging, movedWhole, seen))
            {
                if (!isFolder && listed.Add(name))
                {
                    written.Add(root + name);
                }

                continue;
            }

            if (isFolder)
            {
                if (made.Add(root + name))
                {
                    options.CreateDirectory(root + name);
                }

                continue;
            }

            var from = Path.Combine(staging, name);
            if (!File.Exists(from))
            {
                // A later entry of the same name has already been moved.
                continue;
            }

            var to = root + name;
            var cut = to.LastIndexOf('/');
            if (made.Add(to[..cut]))
            {
                options.CreateDirectory(to[..cut]);
            }

            File.Move(from, to, true);
            listed.Add(name);
            written.Add(to);
        }

        // A repeated name is one file, written where the archive first names it and holding its last data.
        return written;
    }

    /// <summary>
    /// Whether the entry lies in a staged folder that is (now or before) moved whole into the target: the outermost
    /// folder of its name (the folder entry itself included) whose place in the target is free. Folders standing in
    /// the target are gone into; a file standing where a folder goes ends the search, so that it gives way as before.
    /// </summary>
    private static bool MovedWhole(string name, bool isFolder, string root, string staging, HashSet<string> movedWhole,
        Dictionary<string, bool> seen)
    {
        for (var cut = name.IndexOf('/'); ; cut = name.IndexOf('/', cut + 1))
        {
            if (cut < 0 && !isFolder)
            {
                return false;
            }

            var folder = cut < 0 ? name : name[..cut];
            if (movedWhole.Contains(folder))
            {
                return true;
            }

            if (!seen.TryGetValue(folder, out var isTargetFolder))
            {
                var place = root + folder;
                if (Directory.Exists(place))
                {
                    isTargetFolder = true;
                }
                else if (File.Exists(place) || new FileInfo(place).LinkTarget != null)
                {
                    isTargetFolder = false;
                }
                else
                {
                    Directory.Move(Path.Combine(staging, folder), place);
                    movedWhole.Add(folder);
                    return true;
                }

                seen[folder] = isTargetFolder;
            }

            if (!isTargetFolder || cut < 0)
            {
                return false;
            }
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FoundationLog.Error("The temporary folder \"" + folder + "\" of an extraction could not be removed: " + e.Message);
        }
    }
}
