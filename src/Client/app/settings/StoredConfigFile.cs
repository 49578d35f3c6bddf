using Client.Foundation;
using Engine;

namespace Client.App;

/// <summary>
/// A configuration file in local storage seeded from a built-in text resource. Writes go through a temporary file and
/// a rename. A stored file is damaged when it is empty, does not parse, is not a JSON object, lacks a member its
/// built-in twin has or holds one of another kind, or does not map onto its record: it is then set aside (renamed
/// with ".bad", never over an earlier copy), seeded again and logged in one line. One that cannot be read is logged
/// and left alone.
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
    /// Reads and maps the stored file; when it exists but is damaged, the file is set aside, seeded again from the
    /// resource and read once more. Null when there is still no record. A file that cannot be read (held open by
    /// another program, no read access) is logged, gives no record and is left as it is: its content may well be
    /// sound.
    /// </summary>
    public static T? Load<T>(string file, string resource) where T : class
    {
        if (!TryRead(file, out string text))
            return null;
        LauncherJsonNode? twin = BuiltInTwin(resource);
        T? record = Read<T>(text, twin, out string damage);
        if (record != null || !File.Exists(file))
            return record;
        SetAside(file, damage);
        if (!Seed(file, resource) || !TryRead(file, out text))
            return null;
        return Read<T>(text, twin, out _);
    }

    /// <summary>
    /// Makes sure the folder exists. A plain file standing where it or one of its missing parents belongs is set
    /// aside (logged), not deleted: it may hold the user's data.
    /// </summary>
    public static void EnsureFolder(string folder)
    {
        string path = Path.TrimEndingDirectorySeparator(folder.Replace('\\', '/'));
        var inTheWay = new List<string>();
        for (string? p = path; !string.IsNullOrEmpty(p) && !Directory.Exists(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
                inTheWay.Add(p);
        }
        foreach (string file in inTheWay)
        {
            string aside = FileOps.SetAside(file);
            EngineLog.LogError("A file stood where the folder \"" + file + "\" belongs; it was set aside as \"" + aside + "\".");
        }
        Directory.CreateDirectory(path);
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

    /// <summary>The built-in resource's tree when it is a JSON object; null when it is missing or is none.</summary>
    private static LauncherJsonNode? BuiltInTwin(string resource)
    {
        TextAsset? asset = BuiltinResources.LoadTextAsset(resource);
        if (asset == null)
            return null;
        try
        {
            LauncherJsonNode? tree = ParseQuietly(asset.text);
            return tree != null && IsObject(tree) ? tree : null;
        }
        finally
        {
            BuiltinResources.Unload(asset);
        }
    }

    /// <summary>
    /// The record of the text, or null with what is wrong with it. Parsed without the launcher reader's log: a
    /// damaged file is reported once, by <see cref="SetAside"/>, as one line.
    /// </summary>
    private static T? Read<T>(string text, LauncherJsonNode? twin, out string damage) where T : class
    {
        damage = "";
        if (text.Length == 0)
        {
            damage = "is empty";
            return null;
        }
        LauncherJsonNode? tree = ParseQuietly(text);
        if (tree == null)
        {
            damage = "does not parse";
            return null;
        }
        if (!IsObject(tree))
        {
            damage = "does not hold a JSON object";
            return null;
        }
        foreach (string key in twin?.GetKeys() ?? [])
        {
            LauncherJsonNode? mine = tree.Get(key);
            if (mine == null)
            {
                damage = "lacks \"" + key + "\"";
                return null;
            }
            if (!SameKind(mine, twin!.Get(key)))
            {
                damage = "holds \"" + key + "\" of another kind than the built-in configuration";
                return null;
            }
        }
        try
        {
            if (LauncherJson.GetT(typeof(T), tree) is T record)
                return record;
            damage = "does not map onto its record";
        }
        catch (Exception e)
        {
            damage = "does not map onto its record: " + e.Message;
        }
        return null;
    }

    private static LauncherJsonNode? ParseQuietly(string text)
    {
        try
        {
            return JsonTextParser<LauncherJsonNode>.ParseJd(text);
        }
        catch (Exception e) when (e is JsonParseException or OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>An object node; an empty object keeps an unset kind.</summary>
    private static bool IsObject(LauncherJsonNode node) =>
        node.Type == JsonKinds.Object || (node.Type.Length == 0 && node.Content == null);

    /// <summary>
    /// Whether a stored member is of its built-in twin's kind. A JSON null (read as the text "null") matches any
    /// kind: an unset text member is written back as null.
    /// </summary>
    private static bool SameKind(LauncherJsonNode mine, LauncherJsonNode? twin)
    {
        if (twin == null || IsNull(mine) || IsNull(twin))
            return true;
        return KindOf(mine) == KindOf(twin);
    }

    private static bool IsNull(LauncherJsonNode node) => node.Type == JsonKinds.String && node.ToString() == "null";

    private static string KindOf(LauncherJsonNode node) => IsObject(node) ? JsonKinds.Object : node.Type;

    private static void SetAside(string file, string damage)
    {
        try
        {
            string aside = FileOps.SetAside(file);
            EngineLog.LogError("The stored configuration \"" + file + "\" " + damage + "; it was set aside as \"" + aside + "\" and seeded again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The stored configuration \"" + file + "\" " + damage + " and could not be set aside: " + e.Message);
        }
    }
}
