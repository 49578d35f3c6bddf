using Engine;
using Engine.Rendering;

namespace Sdk;

/// <summary>
/// The desktop's gallery: albums are folders under <see cref="Root"/> (a "Gallery" folder in the persistent data
/// path), and the picker answers with the paths fed to it in order, or as cancelled when none is waiting (there is
/// no phone picker on the desktop; tests and tools feed it).
/// </summary>
public sealed class DesktopGallery : IGallery
{
    /// <summary>The largest picture file the loader reads.</summary>
    public const long MaxFileBytes = 32L << 20;

    private readonly Queue<string?> _picks = new();

    /// <summary>The folder that holds the albums.</summary>
    public string Root { get; set; } = Path.Combine(Application.persistentDataPath, "Gallery");

    /// <summary>The MIME type the last pick asked for.</summary>
    public string? LastMimeType { get; private set; }

    /// <summary>Queues the answer of a later pick: a file path, or null for a cancelled pick.</summary>
    public void Feed(string? path)
    {
        lock (_picks)
            _picks.Enqueue(path);
    }

    /// <inheritdoc/>
    public void PickImage(string title, string mimeType, Action<string?> onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        LastMimeType = mimeType;
        string? path;
        lock (_picks)
            path = _picks.Count > 0 ? _picks.Dequeue() : null;
        onPicked(path);
    }

    /// <inheritdoc/>
    public Texture2D? LoadImageAtPath(string path, int maxSize)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes)
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        Texture2D? texture = Texture2D.FromImageBytes(bytes);
        if (texture == null || maxSize <= 0 || Math.Max(texture.width, texture.height) <= maxSize)
            return texture;
        double scale = maxSize / (double)Math.Max(texture.width, texture.height);
        return Shrink(texture, Math.Max(1, (int)(texture.width * scale)), Math.Max(1, (int)(texture.height * scale)));
    }

    /// <summary>A nearest-neighbour copy at the smaller size.</summary>
    private static Texture2D Shrink(Texture2D source, int width, int height)
    {
        ReadOnlySpan<byte> from = source.rawData;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int sy = Math.Min(source.height - 1, (int)((long)y * source.height / height));
            for (int x = 0; x < width; x++)
            {
                int sx = Math.Min(source.width - 1, (int)((long)x * source.width / width));
                from.Slice((sy * source.width + sx) * 4, 4).CopyTo(pixels.AsSpan((y * width + x) * 4, 4));
            }
        }
        return Texture2D.FromPixels(width, height, pixels);
    }

    /// <inheritdoc/>
    public void SaveImageToGallery(Texture2D texture, string album, string fileName, Action<bool, string> onSaved)
    {
        ArgumentNullException.ThrowIfNull(onSaved);
        if (texture == null || !FileNames.IsOneSegment(album) || !FileNames.IsOneSegment(fileName))
        {
            onSaved(false, "");
            return;
        }
        string folder = Path.Combine(Root, album);
        string path = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            string ext = Path.GetExtension(fileName);
            bool jpeg = ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase) || ext.Equals(".jpeg", StringComparison.OrdinalIgnoreCase);
            AtomicFile.WriteAllBytes(path, jpeg ? texture.EncodeToJPG() : texture.EncodeToPNG(), path + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The gallery could not save " + fileName + ": " + e.Message);
            onSaved(false, "");
            return;
        }
        onSaved(true, path);
    }
}
