using Engine;

namespace Desktop;

/// <summary>
/// The one folder the desktop client writes: the user's own data folder (or the one given with --data), created on
/// the first run and checked for writing before anything starts.
/// </summary>
public static class DesktopStorage
{
    /// <summary>
    /// Chooses the storage folder, makes sure it exists and takes a file, and points the engine's folders at it.
    /// Returns false with a one-line reason, naming the folder and what to do, when it cannot be written.
    /// </summary>
    /// <remarks>
    /// The client keeps its local storage beside the engine's data folder. On the desktop nothing is read from that
    /// folder (shipped files live in "content" and "StreamingAssets" beside the executable), so it is placed inside the
    /// storage folder, and the build output or an installed, read-only program folder is never written. With --data
    /// the cache goes there too, so a portable or test run keeps every file in one place.
    /// </remarks>
    public static bool Prepare(string? dataOption, out string error)
    {
        string folder = dataOption == null
            ? Application.DefaultPersistentDataPath()
            : Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataOption)).Replace('\\', '/');
        error = "";
        if (!CanWrite(folder, out string reason))
        {
            error = $"cannot write the storage folder \"{folder}\" ({reason}); make it writable, or start with --data DIR to keep the client's files in another folder";
            return false;
        }
        Application.persistentDataPath = folder;
        Application.dataPath = folder + "/Data";
        if (dataOption != null)
            Application.temporaryCachePath = folder + "/Cache";
        return true;
    }

    /// <summary>Creates the folder when missing and writes and deletes a probe file in it.</summary>
    static bool CanWrite(string folder, out string reason)
    {
        reason = "";
        string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message.TrimEnd('.');
            return false;
        }
    }
}
