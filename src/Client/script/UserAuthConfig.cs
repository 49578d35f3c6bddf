using System.Text;
using Client.App;
using Client.Foundation;
using Engine;

namespace Client.Script;

/// <summary>
/// The user authentication store "User/user_auth_config.bytes": key:value, pairs in order of first insertion.
/// </summary>
/// <remarks>
/// A ':', ',' or '\' inside a key or value is written with a backslash before it, so any text survives a save and a
/// load; files of the older form, without escapes, read as before (a backslash before any other character stays as
/// it is). The file is written through a temporary file that only its owner may read, then renamed over the old
/// one. Values are login values and tokens: they are never logged.
/// </remarks>
public sealed class UserAuthConfig : IUserAuthConfig
{
    public const string FileName = "User/user_auth_config.bytes";

    private static UserAuthConfig? s_instance;

    private readonly Dictionary<string, string> values = [];
    private readonly List<string> order = [];

    /// <summary>The store, loaded on first use.</summary>
    public static UserAuthConfig Instance => s_instance ??= Load();

    /// <summary>The full path of the store's file.</summary>
    public static string FilePath => FileHelper.CombinePath(AppPath.UserCfgPath, FileName);

    /// <summary>The keys in order of first insertion.</summary>
    public IReadOnlyList<string> Keys => order;

    public string GetValue(string key) => values.TryGetValue(key, out var v) ? v : "";

    /// <summary>Sets or adds the pair, in memory only.</summary>
    public void SetValue(string key, string value)
    {
        if (!values.ContainsKey(key))
            order.Add(key);
        values[key] = value;
    }

    /// <summary>Removes the key, in memory only.</summary>
    public void RemoveKey(string key)
    {
        if (values.Remove(key))
            order.Remove(key);
    }

    /// <summary>
    /// Writes the whole store, replacing the file; true when it was written. A write that fails (a full disk, a
    /// read-only folder) is logged as an error, leaves the previous file and no temporary file, and answers false.
    /// </summary>
    public bool Save()
    {
        var sb = new StringBuilder();
        foreach (string key in order)
        {
            Escape(sb, key).Append(':');
            Escape(sb, values[key]).Append(',');
        }
        try
        {
            WriteOwnerOnly(FilePath, Encoding.UTF8.GetBytes(sb.ToString()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The user configuration could not be saved to \"" + FilePath + "\": " + FileHelper.WriteFailureReason(e));
            return false;
        }
    }

    /// <summary>Reads a store text: unescaped ',' ends an entry, unescaped ':' splits it; an entry of two parts counts.</summary>
    public static List<KeyValuePair<string, string>> Parse(string text)
    {
        var entries = new List<KeyValuePair<string, string>>();
        var parts = new List<string>();
        var part = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length && text[i + 1] is ':' or ',' or '\\')
            {
                part.Append(text[++i]);
            }
            else if (c == ':')
            {
                parts.Add(part.ToString());
                part.Clear();
            }
            else if (c == ',')
            {
                parts.Add(part.ToString());
                part.Clear();
                if (parts.Count == 2)
                    entries.Add(new(parts[0], parts[1]));
                parts.Clear();
            }
            else
            {
                part.Append(c);
            }
        }
        parts.Add(part.ToString());
        if (parts.Count == 2)
            entries.Add(new(parts[0], parts[1]));
        return entries;
    }

    private static UserAuthConfig Load()
    {
        var store = new UserAuthConfig();
        string text;
        try
        {
            text = FileHelper.LoadFile(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The user auth store could not be read: " + e.Message);
            return store;
        }
        foreach (var (key, value) in Parse(text))
        {
            // The first entry of a key wins.
            if (!store.values.ContainsKey(key))
                store.SetValue(key, value);
        }
        return store;
    }

    private static StringBuilder Escape(StringBuilder sb, string text)
    {
        foreach (char c in text)
        {
            if (c is ':' or ',' or '\\')
                sb.Append('\\');
            sb.Append(c);
        }
        return sb;
    }

    private static void WriteOwnerOnly(string path, byte[] bytes)
    {
        FileHelper.EnsureParentDirectory(path);
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file is of no use to anyone.
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    internal static void ResetForTests() => s_instance = null;
}
