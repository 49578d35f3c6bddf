namespace Client.Foundation;

/// <summary>Build-time converter of a JSON object table into the keyless binary form (count, then row texts).</summary>
public static class ConfigJsonCompiler
{
    /// <summary>Converts the file; in place, or beside it with "_bin" appended to its path.</summary>
    public static void Compile(string path, bool inPlace)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            FoundationLog.Error("文件不存在");
            return;
        }

        var root = LauncherJson.ToObject(File.ReadAllText(path));
        var keys = root?.GetKeys();
        if (root == null || keys == null)
        {
            FoundationLog.Error("解析失败，可能是错误的JSon文件");
            return;
        }

        var buffer = new DataBuffer();
        buffer.WriteInt32(keys.Count);
        foreach (var key in keys)
        {
            buffer.WriteString(root.Get(key) is { } child ? LauncherJson.ToJson(child, false) : "null");
        }

        FileOps.WriteBytes(inPlace ? path : path + "_bin", buffer.ToArray());
    }
}
