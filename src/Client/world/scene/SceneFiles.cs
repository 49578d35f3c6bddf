using Client.App;
using Client.Foundation;
using Client.Resources;
using Engine;

namespace Client.World;

/// <summary>The scene's small data files under the script folder, named by callers.</summary>
internal static class SceneFiles
{
    /// <summary>
    /// The text of folder + name + ".txt" through the virtual file system, or null when there is none. A name with a
    /// separator or a dot segment is refused with an error line: callers are scripts, and they name one file.
    /// </summary>
    public static string? Read(string folder, string? name, string who)
    {
        if (!IsOneName(name))
        {
            EngineLog.LogError(who + ": \"" + name + "\" is not a single file name");
            return null;
        }
        string relative = folder + name + ".txt";
        if (AppPlatform.IsPhone)
            relative = relative.ToLowerInvariant();
        string full = AppPath.ScriptPath + relative;
        return VirtualFileSystem.FileExists(full, relative) ? VirtualFileSystem.LoadFile(full, relative) : null;
    }

    public static bool IsOneName(string? name) =>
        !string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".."
        && FileOps.IsSafeRelative(name);

    /// <summary>A new top-level object of the name in place of the active one, which leaves every lookup at once.</summary>
    public static SceneObject ReplaceRoot(string name)
    {
        if (SceneObject.Find(name) is { } old)
        {
            old.SetActive(false);
            EngineObject.Destroy(old);
        }
        return new SceneObject(name);
    }
}
