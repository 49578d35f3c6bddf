namespace Client.Foundation;

/// <summary>
/// What the zip packer reads of a scanned folder: the prefix taken off each path to form the entry name, the files
/// and the empty folders found under it. The folder scanner of the extraction code offers it.
/// </summary>
public interface IDirectoryScanner
{
    /// <summary>The leading text removed from every path to form its entry name.</summary>
    string ParentPrefix { get; }

    /// <summary>The files found, as paths.</summary>
    IReadOnlyList<string> Files { get; }

    /// <summary>The folders found without files or subfolders.</summary>
    IReadOnlyList<string> EmptyFolders { get; }
}
