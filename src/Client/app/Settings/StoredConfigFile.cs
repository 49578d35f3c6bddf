using Client.Foundation;
using Engine;

namespace Client.App;

/// <summary>
/// A configuration file in local storage seeded from a built-in text resource. Writes go through a temporary file and
/// a rename; a stored file that does not parse is logged, set aside (renamed with ".bad") and seeded again, while one
/// that cannot be read is logged and left alone.
/// </summary>
internal static class StoredConfigFile
{
    /// <summary>
    /// Copies the resource's text, followed by a line end, into the file when the file is missing. False when the
    /// resource is missing too (nothing is written).
    /// </summary>
    public static bool SeedWhenMissing(string file, string resource)
    {
        if (File.Exists(file))
            return true;
        return Seed(file, resource);
    }

    /// <summary>
    /// Replaces the file with the resource's text and a line end; false when the resource is missing or the file
    /// cannot be written (logged; whatever is at the path stays as it was).
    /// </summary>
    public static bool Seed(string file, string resource)
    {
        TextAsset? asset = BuiltinResources.LoadTextAsset(resource);
        if (asset == null)
            return false;
        try
        {
            FileHelper.WriteText(file, asset.text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The stored configuration \"" + file + "\" could not be seeded: " + e.Message);
            return false;
        }
        finally
        {
            BuiltinResources.Unload(asset);
        }
    }

    /// <summary>
    /// Reads and maps the stored file; when it exists but its text (empty included) does not map onto a record, the
    /// file is set aside, seeded again from the resource and read once more. Null when there is still no record. A
    /// file that cannot be read (held open by another program, no read access) is logged, gives no record and is left
    /// as it is: its content may well be sound.
    /// </summary>
    public static T? Load<T>(string file, string resource, Func<string, T?> parse) where T : class
    {
        if (!TryRead(file, out string text))
            return null;
        T? record = TryParse(text, parse);
        // An empty file (cut short by a crash or a full disk) is as unusable as a damaged one.
        if (record != null || !File.Exists(file))
            return record;
        SetAside(file);
        if (!Seed(file, resource) || !TryRead(file, out text))
            return null;
        return TryParse(text, parse);
    }

    /// <summary>The file's text ("" when it is missing); false, with a logged error, when it cannot be read.</summary>
    private static bool TryRead(string file, out string text)
    {
        try
        {
            text = FileHelper.LoadFile(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The stored configuration \"" + file + "\" could not be read: " + e.Message);
            text = "";
            return false;
        }
    }

    private static T? TryParse<T>(string text, Func<string, T?> parse) where T : class
    {
        if (text.Length == 0)
            return null;
        try
        {
            return parse(text);
        }
        catch (Exception e)
        {
            EngineLog.LogError("A stored configuration does not map onto its record: " + e.Message);
            return null;
        }
    }

    private static void SetAside(string file)
    {
        string aside = file + ".bad";
        try
        {
            File.Move(file, aside, true);
            EngineLog.LogError("The stored configuration \"" + file + "\" does not parse; it was set aside as \"" + aside + "\" and seeded again.");
        }
        catch (Exception e)
        {
            EngineLog.LogError("The stored configuration \"" + file + "\" does not parse and could not be set aside: " + e.Message);
        }
    }
}
