using Client.Foundation;

namespace Client.Resources;

/// <summary>The virtual file system as the foundation code reaches it (the configuration tables).</summary>
public sealed class VirtualFileSystemService : IVirtualFileSystem
{
    public bool FileExists(string localPath, string name) => VirtualFileSystem.FileExists(localPath, name);

    public byte[]? LoadBytes(string localPath, string name) => VirtualFileSystem.LoadBytes(localPath, name);

    public string? LoadFile(string localPath, string name) => VirtualFileSystem.LoadFile(localPath, name);
}
