using System.Text;

namespace Client.Foundation;

/// <summary>
/// A small named map of text settings kept in one file per game server and signed-in user
/// ("User/{server}/{name}_{user}.cfg" under the user settings folder).
/// </summary>
public sealed class UserConfigFile
{
    /// <summary>The settings name given at creation.</summary>
    public readonly string name;

    /// <summary>The settings, in order of first insertion.</summary>
    public readonly Dictionary<string, string> values = [];

    /// <summary>The full path of the file for the current server and user.</summary>
    public string filePath = "";

    /// <summary>Creates the settings of a name and loads the file of the current server and user.</summary>
    public UserConfigFile(string name)
    {
        this.name = name;
        UpdatePath();
        Load();
    }

    /// <summary>The stored value, or "" when the key is absent.</summary>
    public string GetValue(string key) => values.TryGetValue(key, out var value) ? value : "";

    /// <summary>Replaces or adds the value, in memory only.</summary>
    public void SetValue(string key, string value) => values[key] = value;

    /// <summary>Recomputes the path; when it changed, forgets the values and loads the new file.</summary>
    public void RefreshForUser()
    {
        if (UpdatePath())
        {
            values.Clear();
            Load();
        }
    }

    /// <summary>
    /// Recomputes the path from the current server and user; true when it changed. Each part that comes from the
    /// login values or the name is made safe, so no value can move the file out of its folder.
    /// </summary>
    public bool UpdatePath()
    {
        var auth = FoundationServices.UserAuth;
        var server = SafePart(auth.GetValue("LoginConfigIP"));
        var user = SafePart(auth.GetValue("LoginConfiguser"));
        var path = FileOps.CombinePath(FoundationServices.Paths.UserCfgPath,
            "User/" + server + "/" + SafePart(name) + "_" + user + ".cfg");
        var changed = path != filePath;
        filePath = path;
        return changed;
    }

    /// <summary>A path part with separators, control characters and ".." replaced by "_".</summary>
    internal static string SafePart(string? part)
    {
        if (string.IsNullOrEmpty(part))
        {
            return "";
        }

        var builder = new StringBuilder(part.Length);
        foreach (var c in part)
        {
            builder.Append(c is '/' or '\\' or ':' || char.IsControl(c) ? '_' : c);
        }

        return builder.ToString().Replace("..", "__");
    }

    /// <summary>
    /// Reads the file into the values. An unreadable file is left alone and logged. A file that ends cleanly before
    /// its count of pairs keeps the pairs it holds. A file whose content is damaged (a negative count, a text cut
    /// short) is renamed aside (".bad", never over an earlier copy), the pairs read before the damage are written
    /// back in a sound file, and one line is logged.
    /// </summary>
    public void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FoundationLog.Error("refreshConfigDic - " + e.Message + " - " + e.StackTrace);
            return;
        }

        if (bytes.Length < 4)
        {
            return;
        }

        var buffer = new ByteBuffer(bytes);
        var count = buffer.ReadInt32();
        var damaged = count < 0;
        for (var i = 0; i < count; i++)
        {
            // Only the line end (or nothing) left: the file holds fewer pairs than it counts, and ends soundly.
            if (buffer.Remaining <= 1)
            {
                break;
            }

            var key = buffer.ReadString();
            if (key.Length == 0)
            {
                damaged = buffer.Length == 0;
                break;
            }

            var value = buffer.ReadString();
            if (buffer.Length == 0)
            {
                damaged = true;
                break;
            }

            if (value.Length != 0)
            {
                values.TryAdd(key, value);
            }
        }

        if (damaged)
        {
            Recover();
        }
    }

    private void Recover()
    {
        try
        {
            var aside = FileOps.SetAside(filePath);
            FoundationLog.Error("refreshConfigDic - damaged settings file moved to " + aside + ", " + values.Count
                + " settings read before the damage kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FoundationLog.Error("refreshConfigDic - damaged settings file " + filePath + " could not be set aside: " + e.Message);
            return;
        }

        Save();
    }

    /// <summary>
    /// Writes the count and the pairs, then a line feed, through a temporary file and a rename; nothing is written
    /// for an empty map.
    /// </summary>
    public void Save()
    {
        if (values.Count == 0)
        {
            return;
        }

        var buffer = new ByteBuffer();
        buffer.WriteInt32(values.Count);
        foreach (var (key, value) in values)
        {
            buffer.WriteString(key);
            buffer.WriteString(value);
        }

        buffer.WriteByte(0x0A);
        try
        {
            FileOps.WriteBytes(filePath, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FoundationLog.Error("local file save error,the file is readonly ,Path :" + filePath);
        }
    }
}
