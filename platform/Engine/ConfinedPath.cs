namespace Engine;

// The same source is compiled into the Lua binding runtime (as an internal class), which confines script file
// names with it and references no engine assembly.

/// <summary>Where a path really leads with its symbolic links followed, and whether that lies inside a folder.</summary>
/// <remarks>
/// A name is confined by what it resolves to, not by its text: a link inside a folder that points elsewhere takes
/// a path that reads as inside out of it. The part of the path that does not exist yet (a file about to be written)
/// is kept as it stands after the resolved part.
/// </remarks>
#if LUABINDING
internal
#else
public
#endif
static class ConfinedPath
{
    // As many links as the system itself follows before it gives up on a loop.
    private const int MaxLinks = 40;

    private static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The full path with every link along it followed; null when the links loop or cannot be read.</summary>
    public static string? Resolve(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        string current = Path.GetPathRoot(full) ?? "";
        var pending = new Stack<string>();
        PushSegments(pending, full[current.Length..]);
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return null;
            }
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            // The target's segments take this one's place, read from the link's folder (or from the root).
            if (Path.IsPathRooted(target))
                current = Path.GetPathRoot(target) ?? current;
            PushSegments(pending, Path.IsPathRooted(target) ? target[current.Length..] : target);
        }
        return current;
    }

    /// <summary>Whether the path, its links followed, is one of the folders (theirs followed too) or lies inside one.</summary>
    public static bool IsInsideAny(string path, IEnumerable<string> folders)
    {
        string? real = Resolve(path);
        if (real == null)
            return false;
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || Resolve(folder) is not { } root)
                continue;
            root = Path.TrimEndingDirectorySeparator(root);
            if (real.Equals(root, Comparison)
                || (real.StartsWith(root, Comparison) && real.Length > root.Length && real[root.Length] == Path.DirectorySeparatorChar))
            {
                return true;
            }
        }
        return false;
    }

    private static void PushSegments(Stack<string> pending, string relative)
    {
        var parts = relative.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
            pending.Push(parts[i]);
    }
}
