using Client.Foundation;

namespace Client.Resources;

/// <summary>
/// Lists the files and the empty folders under a folder for build tooling (the zip packer reads it), leaving out
/// files that end with one of the excluded suffixes. Paths use "/".
/// </summary>
public sealed class DirectoryScanner : IDirectoryScanner
{
    /// <summary>Keeps the root and the suffixes, and takes the root's parent folder, with its "/", as the prefix.</summary>
    public DirectoryScanner(string root, List<string>? excludedSuffixes)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        ExcludedSuffixes = excludedSuffixes;
        var trimmed = root.EndsWith('/') ? root[..^1] : root;
        var cut = trimmed.LastIndexOf('/');
        ParentPrefix = cut >= 0 ? trimmed[..(cut + 1)] : root;
    }

    public string Root { get; }

    public string ParentPrefix { get; }

    public List<string> Files { get; } = [];

    public List<string> EmptyFolders { get; } = [];

    public List<string>? ExcludedSuffixes { get; }

    IReadOnlyList<string> IDirectoryScanner.Files => Files;

    IReadOnlyList<string> IDirectoryScanner.EmptyFolders => EmptyFolders;

    /// <summary>
    /// Depth first: the subfolders in the order the system lists them, then the folder's own files; a folder with no
    /// files at all (excluded ones count) and no subfolders is an empty folder.
    /// </summary>
    public void Scan(string root) => FileOps.CollectTree(root, Files, EmptyFolders, ExcludedSuffixes);
}
