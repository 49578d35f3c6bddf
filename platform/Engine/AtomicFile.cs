namespace Engine;

/// <summary>Writes a whole file so that a crash or a failed write never leaves it torn: a temporary file, then a rename.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the bytes to a temporary file beside the target (<paramref name="tempPath"/>, or a uniquely named
    /// ".part" file), flushes it to the disk and renames it over the target. On failure the temporary file is removed
    /// and the exception reaches the caller; the target keeps its previous content. The folder must exist.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? tempPath = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var temp = tempPath ?? path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
