namespace Client.Foundation;

/// <summary>The virtual file system: a file named by its local path and its relative (shipped or packed) name.</summary>
public interface IVirtualFileSystem
{
    /// <summary>True when the file is found locally, shipped or in the pack.</summary>
    bool FileExists(string localPath, string name);

    /// <summary>The file's bytes; null when it is found nowhere or after an error.</summary>
    byte[]? LoadBytes(string localPath, string name);

    /// <summary>The file's text; "" when it is found nowhere, null after an error.</summary>
    string? LoadFile(string localPath, string name);
}
