namespace Client.Foundation;

/// <summary>File and path helpers of the launcher.</summary>
public static class FileUtil
{
    /// <summary>True when a file exists at the path.</summary>
    public static bool FileExists(string path) => FileOps.FileExists(path);

    /// <summary>True when a folder exists at the path.</summary>
    public static bool DirectoryExists(string path) => FileOps.DirectoryExists(path);

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteFile(string path) => FileOps.DeleteFile(path);

    /// <summary>The whole file; null when it is missing.</summary>
    public static byte[]? ReadBytes(string path) => FileOps.ReadBytes(path);

    /// <summary>The whole file as UTF-8 text (a byte-order mark honoured); "" when it is missing.</summary>
    public static string LoadFile(string path) => FileOps.LoadFile(path);

    /// <summary>Replaces the file with the text in UTF-8 without byte-order mark and one line feed, creating its folder when needed.</summary>
    public static void WriteText(string path, string text) => FileOps.WriteText(path, text);

    /// <summary>Appends each text and a line feed; creates the file when it is missing; nothing for an empty list.</summary>
    public static void AppendLines(string path, IReadOnlyList<string> lines) => FileOps.AppendLines(path, lines);

    /// <summary>Creates the folder with all missing levels when it does not exist.</summary>
    public static void EnsureDirectory(string path) => FileOps.EnsureDirectory(path);

    /// <summary>Creates the folder; a plain file in its way is deleted first.</summary>
    public static void CreateDirectory(string path) => FileOps.CreateDirectory(path);

    /// <summary>Creates the folder a file path lies in.</summary>
    public static void CreateDirOfFile(string path) => FileOps.CreateDirOfFile(path);

    /// <summary>Creates the folder a file path lies in.</summary>
    public static void EnsureParentDirectory(string path) => FileOps.EnsureParentDirectory(path);

    /// <summary>Deletes the folder with its content when it exists, then creates it empty.</summary>
    public static void RecreateDirectory(string path) => FileOps.RecreateDirectory(path);

    /// <summary>Deletes and recreates, empty, the folder of the name beside the application's data folder.</summary>
    public static void ResetFolderNextToData(string name) => FileOps.ResetFolderNextToData(name);

    /// <summary>Deletes the folder tree, leaving subfolders named "Boot" or with "$" in their name; false when the folder is missing or anything fails.</summary>
    public static bool DeleteDirectory(string path) => FileOps.DeleteDirectory(path);

    /// <summary>Copies the folder tree into the target, replacing existing files.</summary>
    public static void CopyDirectory(string source, string target) => FileOps.CopyDirectory(source, target, false);

    /// <summary>Copies the folder tree into the target and deletes each source file once copied; the source folders stay, empty.</summary>
    public static void MoveDirectory(string source, string target) => FileOps.CopyDirectory(source, target, true);

    /// <summary>The folder's immediate subfolders; null when it is missing.</summary>
    public static List<string>? GetSubdirectories(string folder) => FileOps.GetSubdirectories(folder);

    /// <summary>The folder's own files whose extension equals the given one; null when it is missing.</summary>
    public static List<string>? GetFilesByExtension(string folder, string? extension) => FileOps.GetFilesByExtension(folder, extension);

    /// <summary>The folder's own files whose extension differs; null when it is missing.</summary>
    public static List<string>? GetFilesExceptExtension(string folder, string? extension) => FileOps.GetFilesExceptExtension(folder, extension);

    /// <summary>The folder's own files whose extension differs; a missing folder is an error.</summary>
    public static List<string> ListFilesExceptExtension(string folder, string? extension) => FileOps.ListFilesExceptExtension(folder, extension);

    /// <summary>The files of the whole tree whose extension differs, folder by folder; null when it is missing.</summary>
    public static List<string>? GetFilesExceptExtensionRecursive(string folder, string? extension) => FileOps.GetFilesExceptExtensionRecursive(folder, extension);

    /// <summary>Collects the files (but those with an excluded suffix) and the empty folders of a tree, depth first.</summary>
    public static void CollectTree(string folder, List<string> files, List<string>? emptyFolders, IReadOnlyList<string>? excludedSuffixes) => FileOps.CollectTree(folder, files, emptyFolders, excludedSuffixes);

    /// <summary>Copies a collected tree from one root to another.</summary>
    public static void CopyTree(string sourceRoot, string targetRoot, IReadOnlyList<string>? excludedSuffixes) => FileOps.CopyTree(sourceRoot, targetRoot, excludedSuffixes, false);

    /// <summary>Copies a collected tree from one root to another with lower-cased relative names.</summary>
    public static void CopyTreeLowerCase(string sourceRoot, string targetRoot, IReadOnlyList<string>? excludedSuffixes) => FileOps.CopyTree(sourceRoot, targetRoot, excludedSuffixes, true);

    /// <summary>The text before the last "/" (backslashes turned first), or the whole text.</summary>
    public static string DirectoryOfPath(string path) => FileOps.DirectoryOfPath(path);

    /// <summary>The text before the last "/"; a text without one is an error.</summary>
    public static string CutAtLastSlash(string path) => FileOps.CutAtLastSlash(path);

    /// <summary>The platform's join of two paths with backslashes turned into slashes.</summary>
    public static string CombinePath(string first, string second) => FileOps.CombinePath(first, second);

    /// <summary>Joins a name from outside under a root; null (and a logged error) for a rooted name or a ".." segment.</summary>
    public static string? JoinUnder(string root, string relative) => FileOps.JoinUnder(root, relative);

    /// <summary>The path without its file's extension.</summary>
    public static string? PathWithoutExtension(string? path) => FileOps.PathWithoutExtension(path);

    /// <summary>The text after the last separator; null when there is none.</summary>
    public static string? GetFileName(string path) => FileOps.GetFileName(path);

    /// <summary>The extension of the last segment; null without one or without a separator in the path.</summary>
    public static string? GetExtension(string path) => FileOps.GetExtension(path);

    /// <summary>The first match of the expression; null when there is none or it is empty.</summary>
    public static string? FirstMatch(string text, string pattern) => FileOps.FirstMatch(text, pattern);

    /// <summary>Replaces the file with the bytes (through a temporary file and a rename), creating its folder when needed.</summary>
    public static void WriteBytes(string path, byte[] bytes) => FileOps.WriteBytes(path, bytes);

    /// <summary>Collects the files of a tree, depth first; with suffixes only those ending with one of them.</summary>
    public static void CollectFiles(string folder, List<string> files, IReadOnlyList<string>? suffixes) =>
        FileOps.CollectFiles(folder, files, suffixes, false);
}
