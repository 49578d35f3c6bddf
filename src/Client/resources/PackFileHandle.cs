using Engine;

namespace Client.Resources;

/// <summary>Opens a pack file and gives a ready reader, or null for a missing or damaged pack.</summary>
public sealed class PackFileHandle : PackFileReader
{
    private PackFileHandle(FileStream stream) : base(stream)
    {
    }

    /// <summary>
    /// The reader of the pack at the path; null when no file is there, and null with a logged error naming the file
    /// when it cannot be read or fails a check of its header or index (its stream is closed again).
    /// </summary>
    public static PackFileHandle? Open(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }

        PackFileHandle? reader = null;
        try
        {
            reader = new PackFileHandle(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1,
                FileOptions.RandomAccess));
            if (reader.Initialize())
            {
                return reader;
            }

            EngineLog.LogError("The pack file " + path + " is refused: " + reader.Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The pack file " + path + " cannot be read: " + e.Message);
        }

        reader?.Close();
        return null;
    }
}
