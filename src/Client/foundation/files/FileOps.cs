using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Client.Foundation;

/// <summary>
/// The shared body of <see cref="FileHelper"/>, <see cref="FileUtil"/> and <see cref="PathUtil"/>: file and folder
/// operations over the platform's file system, with "/" as the separator they produce.
/// </summary>
internal static class FileOps
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly Regex AlnumRun = new("[A-Za-z0-9]+", RegexOptions.CultureInvariant);

    public static string Slashes(string path) => path.Replace('\\', '/');

    public static bool FileExists(string path) => File.Exists(path);

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    public static void DeleteFile(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public static byte[]? ReadBytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    public static string LoadFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";

    /// <summary>
    /// Replaces the file with the bytes. The bytes go to a temporary file beside the target first, which is then
    /// renamed over it, so a crash never leaves a torn file.
    /// </summary>
    public static void WriteBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!File.Exists(path))
        {
            CreateFolderOfFileWhenNamed(path);
        }

        WriteAtomically(path, bytes);
    }

    public static void WriteText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new byte[Utf8NoBom.GetByteCount(text) + 1];
        Utf8NoBom.GetBytes(text, 0, text.Length, bytes, 0);
        bytes[^1] = (byte)'\n';
        WriteBytes(path, bytes);
    }

    /// <summary>Writes through a uniquely named temporary file and a rename over the target.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes) => Engine.AtomicFile.WriteAllBytes(path, bytes);

    public static void AppendLines(string path, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0)
        {
            return;
        }

        if (!File.Exists(path))
        {
            CreateFolderOfFileWhenNamed(path);
        }

        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        using var writer = new StreamWriter(stream, Utf8NoBom);
        foreach (var line in lines)
        {
            writer.Write(line);
            writer.Write('\n');
        }

        writer.Flush();
    }

    /// <summary>
    /// Creates the folder part of a file path. A bare file name has its folder already (the current one), so nothing
    /// is created for it; a folder named like the file would only make the write fail.
    /// </summary>
    private static void CreateFolderOfFileWhenNamed(string path)
    {
        var slashed = Slashes(path);
        var cut = slashed.LastIndexOf('/');
        if (cut > 0)
        {
            CreateDirectory(slashed[..cut]);
        }
    }

    /// <summary>
    /// Renames a damaged file (or a file standing where a folder belongs) aside, as the path with ".bad", or ".bad2",
    /// ".bad3" ... when an earlier copy is there, so no earlier copy is ever overwritten. Gives the new name.
    /// </summary>
    public static string SetAside(string path)
    {
        var aside = path + ".bad";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null; n++)
        {
            aside = path + ".bad" + n;
        }

        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside, false);
        }

        return aside;
    }

    public static void EnsureDirectory(string path)
    {
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    public static void CreateDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }

        var slashed = Slashes(path);
        var asFile = slashed.EndsWith('/') ? slashed[..^1] : slashed;
        if (asFile.Length > 0 && File.Exists(asFile))
        {
            File.Delete(asFile);
        }

        Directory.CreateDirectory(slashed);
    }

    public static void CreateDirOfFile(string path)
    {
        var slashed = Slashes(path);
        var cut = slashed.LastIndexOf('/');
        var folder = cut >= 0 ? slashed[..cut] : slashed;
        if (folder.Length > 0)
        {
            CreateDirectory(folder);
        }
    }

    public static void EnsureParentDirectory(string path)
    {
        var folder = DirectoryOfPath(path);
        if (folder.Length > 0)
        {
            CreateDirectory(folder);
        }
    }

    public static void RecreateDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }

        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Empties (or creates) the folder of the name beside the application's data folder. The name must stay below
    /// that parent folder: an empty, rooted or climbing name would empty the parent or a folder outside it, so it is
    /// refused with a logged error and nothing is deleted.
    /// </summary>
    public static void ResetFolderNextToData(string name)
    {
        var data = Slashes(Application.dataPath);
        var parent = data[..(data.LastIndexOf('/') + 1)];
        var folder = IsSafeRelative(name) ? parent + Slashes(name) : null;
        if (folder == null || IsSameFolder(folder, parent.Length == 0 ? "." : parent))
        {
            FoundationLog.Error("Refused to reset \"" + name + "\" next to the application data: not a folder below it");
            return;
        }

        RecreateDirectory(folder);
    }

    private static bool IsSameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    public static bool DeleteDirectory(string path)
    {
        if (!Directory.Exists(path))
        {
            return false;
        }

        try
        {
            DeleteTree(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// A subfolder that deleting a tree leaves alone: one whose full path holds "$" (system folders) or "Boot"
    /// anywhere, case as it stands, so no boot or system folder is ever deleted through a folder above it.
    /// </summary>
    private static bool IsProtectedFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        return full.Contains('$') || full.Contains("Boot", StringComparison.Ordinal);
    }

    private static void DeleteTree(string path)
    {
        foreach (var file in Directory.GetFiles(path))
        {
            File.Delete(file);
        }

        foreach (var sub in Directory.GetDirectories(path))
        {
            if (!IsProtectedFolder(sub))
            {
                DeleteTree(sub);
            }
        }

        Directory.Delete(path, false);
    }

    public static void CopyDirectory(string source, string target, bool deleteSource)
    {
        if (!Directory.Exists(target))
        {
            Directory.CreateDirectory(target);
        }

        foreach (var sub in Directory.GetDirectories(source))
        {
            CopyDirectory(sub, Path.Combine(target, Path.GetFileName(sub)), deleteSource);
        }

        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), true);
            if (deleteSource)
            {
                File.Delete(file);
            }
        }
    }

    public static List<string>? GetSubdirectories(string folder) =>
        Directory.Exists(folder) ? [.. Directory.GetDirectories(folder)] : null;

    public static List<string>? GetFilesByExtension(string folder, string? extension) =>
        Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Where(f => GetExtension(f) == extension)] : null;

    public static List<string>? GetFilesExceptExtension(string folder, string? extension) =>
        Directory.Exists(folder) ? ListFilesExceptExtension(folder, extension) : null;

    public static List<string> ListFilesExceptExtension(string folder, string? extension) =>
        [.. Directory.GetFiles(folder).Where(f => GetExtension(f) != extension)];

    public static List<string>? GetFilesExceptExtensionRecursive(string folder, string? extension)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        var result = ListFilesExceptExtension(folder, extension);
        foreach (var sub in Directory.GetDirectories(folder))
        {
            result.AddRange(GetFilesExceptExtensionRecursive(sub, extension) ?? []);
        }

        return result;
    }

    public static void CollectFiles(string folder, List<string> files, IReadOnlyList<string>? suffixes, bool ignoreCase)
    {
        foreach (var sub in Directory.GetDirectories(folder))
        {
            CollectFiles(sub, files, suffixes, ignoreCase);
        }

        foreach (var file in Directory.GetFiles(folder))
        {
            var slashed = Slashes(file);
            if (suffixes == null || EndsWithAny(slashed, suffixes, ignoreCase))
            {
                files.Add(slashed);
            }
        }
    }

    private static bool EndsWithAny(string path, IReadOnlyList<string> suffixes, bool ignoreCase)
    {
        var compare = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var suffix in suffixes)
        {
            if (path.EndsWith(suffix, compare))
            {
                return true;
            }
        }

        return false;
    }

    public static void CollectTree(string folder, List<string> files, List<string>? emptyFolders,
        IReadOnlyList<string>? excludedSuffixes)
    {
        var subs = Directory.GetDirectories(folder);
        foreach (var sub in subs)
        {
            CollectTree(sub, files, emptyFolders, excludedSuffixes);
        }

        var own = Directory.GetFiles(folder);
        foreach (var file in own)
        {
            var slashed = Slashes(file);
            if (excludedSuffixes == null || !EndsWithAny(slashed, excludedSuffixes, false))
            {
                files.Add(slashed);
            }
        }

        if (own.Length == 0 && subs.Length == 0 && emptyFolders != null)
        {
            emptyFolders.Add(Slashes(folder));
        }
    }

    /// <summary>
    /// Copies the tree under the source root to the target root. Only the leading source root is replaced in each
    /// collected path: a folder further down that happens to repeat the root's text keeps its name.
    /// </summary>
    public static void CopyTree(string sourceRoot, string targetRoot, IReadOnlyList<string>? excludedSuffixes,
        bool lowerCase)
    {
        var source = DirectoryOfPath(sourceRoot);
        var target = DirectoryOfPath(targetRoot);
        var files = new List<string>();
        var emptyFolders = new List<string>();
        CollectTree(source, files, emptyFolders, excludedSuffixes);
        foreach (var folder in emptyFolders)
        {
            CreateDirectory(TargetOf(folder, source, target, lowerCase));
        }

        foreach (var file in files)
        {
            var to = TargetOf(file, source, target, lowerCase);
            CreateDirectory(DirectoryOfPath(to));
            File.Copy(file, to, true);
        }
    }

    private static string TargetOf(string path, string source, string target, bool lowerCase)
    {
        var rest = path.StartsWith(source, StringComparison.Ordinal) ? path[source.Length..] : path;
        return lowerCase ? target + rest.ToLowerInvariant() : target + rest;
    }

    public static string DirectoryOfPath(string path)
    {
        var slashed = Slashes(path);
        var cut = slashed.LastIndexOf('/');
        return cut >= 0 ? slashed[..cut] : slashed;
    }

    public static string CutAtLastSlash(string path)
    {
        var cut = path.LastIndexOf('/');
        if (cut < 0)
        {
            throw new ArgumentException("The path holds no \"/\": " + path, nameof(path));
        }

        return path[..cut];
    }

    public static string CombinePath(string first, string second) => Slashes(Path.Combine(first, second));

    /// <summary>
    /// Joins a name that came from outside (a server list, an update list, an archive, a script) under a root. A
    /// rooted name or one with a ".." segment would leave the root, so it is refused with a logged error and the
    /// result is null.
    /// </summary>
    public static string? JoinUnder(string root, string relative)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!IsSafeRelative(relative))
        {
            FoundationLog.Error("Refused a path that leaves its folder: \"" + relative + "\"");
            return null;
        }

        var slashed = Slashes(relative);
        if (root.Length == 0)
        {
            return slashed;
        }

        return Slashes(root).EndsWith('/') ? Slashes(root) + slashed : Slashes(root) + "/" + slashed;
    }

    /// <summary>True when the name stays under whatever folder it is joined to: not rooted, no ".." segment.</summary>
    public static bool IsSafeRelative(string? relative)
    {
        if (string.IsNullOrEmpty(relative))
        {
            return false;
        }

        // A NUL ends the name for the system, and the framework refuses it with an exception.
        if (relative.Contains('\0'))
        {
            return false;
        }

        var slashed = Slashes(relative);
        if (slashed.StartsWith('/') || Path.IsPathRooted(relative) || (slashed.Length >= 2 && slashed[1] == ':'))
        {
            return false;
        }

        foreach (var segment in slashed.Split('/'))
        {
            if (segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    public static string? PathWithoutExtension(string? path)
    {
        if (path == null)
        {
            return null;
        }

        var folder = Path.GetDirectoryName(path) ?? "";
        return Slashes(Path.Combine(folder, Path.GetFileNameWithoutExtension(path)));
    }

    public static string? GetFileName(string path)
    {
        var back = path.LastIndexOf('\\');
        var slash = path.LastIndexOf('/');
        var a = back >= 0 && back < path.Length - 1 ? path[(back + 1)..] : null;
        var b = slash >= 0 && slash < path.Length - 1 ? path[(slash + 1)..] : null;
        if (a == null)
        {
            return b;
        }

        if (b == null)
        {
            return a;
        }

        return a.Length >= b.Length ? a : b;
    }

    public static string? GetExtension(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var cut = path.LastIndexOfAny(['/', '\\']);
        if (cut < 0)
        {
            return null;
        }

        var segment = path.AsSpan(cut + 1);
        var dot = segment.LastIndexOf('.');
        if (dot < 1 || dot == segment.Length - 1)
        {
            return null;
        }

        return segment[(dot + 1)..].ToString();
    }

    public static string? FirstMatch(string text, string pattern)
    {
        var match = Regex.Match(text, pattern);
        return match.Success && match.Length > 0 ? match.Value : null;
    }

    public static string? JoinMatches(string text, string pattern) => JoinMatches(text, new Regex(pattern));

    private static string? JoinMatches(string text, Regex regex)
    {
        var matches = regex.Matches(text);
        if (matches.Count == 0)
        {
            return null;
        }

        var builder = new StringBuilder();
        foreach (Match match in matches)
        {
            builder.Append(match.Value);
        }

        return builder.ToString();
    }

    public static string? NameFromUrlTail(string text)
    {
        var joined = text.Replace("/", "");
        return joined.Length <= 24 ? null : joined[^25..];
    }

    public static string? AlnumKeyFromUrl(string text)
    {
        var joined = JoinMatches(text, AlnumRun);
        if (joined == null)
        {
            return null;
        }

        return joined.Length < 20 ? joined : joined[^20..];
    }
}
