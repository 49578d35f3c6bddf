using Client.Foundation;
using Engine;

namespace Client.Resources;

/// <summary>
/// A build tool that turns a configuration table written as a JSON array of rows into the keyed table file the
/// configuration loader reads: the row count, then per row its key and the row's JSON text. The key is the text of
/// the row's "Id" member, else of its "ID" member (the model table's id), else "". The table
/// is written through a temporary file and a rename, so a failed write leaves the source (or the earlier table)
/// as it was.
/// </summary>
public static class ConfigBinaryConverter
{
    /// <summary>Converts the file in place, or beside it under the source path followed by "_bin".</summary>
    public static bool Convert(string path, bool inPlace)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            EngineLog.LogError("文件不存在");
            return false;
        }

        byte[] table;
        try
        {
            table = Build(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
            or JsonParseException or ParsePositionException)
        {
            EngineLog.LogError("The configuration table " + path + " was not converted: " + e.Message);
            return false;
        }

        try
        {
            FileOps.WriteBytes(inPlace ? path : path + "_bin", table);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The configuration table " + path + " could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>The keyed table of a JSON array of row objects.</summary>
    public static byte[] Build(string json)
    {
        var root = LauncherJson.ToObject(json)
            ?? throw new InvalidDataException("the text is not JSON");
        var rows = root.GetList() ?? throw new InvalidDataException("the top level is not an array");
        var buffer = new DataBuffer();
        buffer.WriteInt32(rows.Count);
        foreach (var row in rows)
        {
            if (row == null || row.GetKeys() == null)
            {
                throw new InvalidDataException("a row is not an object");
            }

            buffer.WriteString((row.Get("Id") ?? row.Get("ID"))?.ToString() ?? "");
            buffer.WriteString(LauncherJson.ToJson(row, false));
        }

        return buffer.ToArray();
    }
}
