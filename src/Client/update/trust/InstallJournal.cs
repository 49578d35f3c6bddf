using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Client.Update;

/// <summary>
/// The journal of a patch install, so that the stored resource version always names the files on disk. Once a patch
/// is unpacked and checked in its staging folder, and before the first file moves into the storage folder, the
/// journal ".install.journal" of that folder records the step (source and target version), the staging folder and the
/// files to move. The launcher deletes it once the new version is stored. At the next start <see cref="Recover"/>
/// finishes an install the journal names (the staged files were whole and checked, so the moves are made again from
/// them and the target version is stored) or, when the stored version is neither end of the step, drops it; then it
/// sweeps the staging folders ".unzip-*" that killed runs left anywhere under storage.
/// </summary>
public static class InstallJournal
{
    public const string FileName = ".install.journal";

    /// <summary>The prefix of the extraction's staging folders.</summary>
    public const string StagingPrefix = ".unzip-";

    /// <summary>The journal of the game-side patch chain, whose versions are its own.</summary>
    public const string ChainFileName = ".patchchain.journal";

    public static string PathIn(string folder, string fileName = FileName) => Path.Combine(folder, fileName);

    /// <summary>
    /// The hook that journals the moves of the patch's extraction into <paramref name="target"/>; the downloaded
    /// <paramref name="archive"/> (in the target folder) is deleted with the journal's install.
    /// </summary>
    public static Action<string, IReadOnlyList<string>> WriterFor(string target, long fromVersion, long toVersion, string archive,
        string fileName = FileName) => (staging, names) =>
    {
        var journal = new JsonObject
        {
            ["from"] = fromVersion,
            ["to"] = toVersion,
            ["archive"] = Path.GetFileName(archive),
            ["staging"] = Path.GetFileName(staging),
            ["files"] = new JsonArray(names.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray()),
        };
        string path = PathIn(target, fileName);
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(journal.ToJsonString()), path + ".tmp");
    };

    /// <summary>Deletes the journal of the folder once the version it leads to is stored.</summary>
    public static void Complete(string folder, string fileName = FileName) => TryDelete(PathIn(folder, fileName));

    /// <summary>
    /// At start-up: finishes or drops the journalled install of <paramref name="storage"/> (calling
    /// <paramref name="storeVersion"/> with the target version when it finished one whose source version is
    /// <paramref name="storedVersion"/>), then removes every staging folder left under storage. Gives the resource
    /// version the files on disk now have. Without <paramref name="sweep"/> (another extraction may be running there)
    /// only the journal's own staging folder is removed.
    /// </summary>
    public static long Recover(string storage, long storedVersion, Action<long> storeVersion, string fileName = FileName, bool sweep = true)
    {
        long version = storedVersion;
        string path = PathIn(storage, fileName);
        if (File.Exists(path))
        {
            try
            {
                version = Finish(storage, path, storedVersion, storeVersion);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The journal and its staging folder stay for the next start; the version stays the stored one.
                EngineLog.LogError("The interrupted install of \"" + path + "\" could not be finished: " + e.Message);
                return storedVersion;
            }
            TryDelete(path);
        }
        TryDelete(path + ".tmp");
        if (sweep)
            SweepStaging(storage);
        return version;
    }

    private static long Finish(string storage, string path, long storedVersion, Action<long> storeVersion)
    {
        JsonObject? journal;
        long from, to;
        string staging;
        List<string> files;
        try
        {
            journal = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (journal == null)
                throw new FormatException("not an object");
            from = journal["from"]?.GetValue<long>() ?? throw new FormatException("no source version");
            to = journal["to"]?.GetValue<long>() ?? throw new FormatException("no target version");
            staging = journal["staging"]?.GetValue<string>() ?? throw new FormatException("no staging folder");
            files = (journal["files"] as JsonArray ?? throw new FormatException("no files"))
                .Select(n => n?.GetValue<string>() ?? throw new FormatException("a file without a name")).ToList();
            if (!staging.StartsWith(StagingPrefix, StringComparison.Ordinal) || staging.Contains('/') || staging.Contains('\\'))
                throw new FormatException("the staging folder \"" + staging + "\" is not one of an extraction");
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            EngineLog.LogError("The install journal \"" + path + "\" cannot be read and is dropped: " + e.Message);
            return storedVersion;
        }
        // The downloaded patch of a journalled install is not needed whatever the journal's end: a kill before the
        // worker deleted it would leave it for ever, as the restart goes on from the journal rather than the download.
        if (journal["archive"]?.GetValue<string>() is { Length: > 0 } archive && archive == Path.GetFileName(archive))
            TryDelete(Path.Combine(storage, archive));
        string stagingDir = Path.Combine(storage, staging);
        if (storedVersion == to)
        {
            TryDelete(stagingDir);
            return to;
        }
        if (storedVersion != from)
        {
            EngineLog.LogWarning("The install journal \"" + path + "\" is of another version and is dropped.");
            TryDelete(stagingDir);
            return storedVersion;
        }
        string root = Path.GetFullPath(storage);
        foreach (string name in files)
        {
            string source = Path.GetFullPath(Path.Combine(stagingDir, name));
            string target = Path.GetFullPath(Path.Combine(storage, name));
            if (!target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || !source.StartsWith(Path.GetFullPath(stagingDir) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                EngineLog.LogError("The install journal \"" + path + "\" names \"" + name + "\", outside the storage folder; it is dropped.");
                return storedVersion;
            }
            if (!File.Exists(source))
                continue; // moved before the interruption
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(source, target, true);
        }
        EngineLog.Log("Finished the interrupted install of " + files.Count + " files (journal \"" + path + "\").");
        TryDelete(stagingDir);
        storeVersion(to);
        return to;
    }

    /// <summary>Removes every folder named ".unzip-*" under the folder, at any depth.</summary>
    public static void SweepStaging(string folder)
    {
        if (!Directory.Exists(folder))
            return;
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            string at = pending.Pop();
            IEnumerable<string> children;
            try
            {
                children = Directory.EnumerateDirectories(at).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (string child in children)
            {
                if (Path.GetFileName(child).StartsWith(StagingPrefix, StringComparison.Ordinal))
                    TryDelete(child);
                else if (new DirectoryInfo(child).LinkTarget == null)
                    pending.Push(child);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                EngineLog.Log("Removed the staging folder \"" + path + "\" of an earlier run.");
                Directory.Delete(path, true);
            }
            else if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("Could not delete \"" + path + "\": " + e.Message);
        }
    }
}
