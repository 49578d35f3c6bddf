using System.IO.Compression;
using System.Text.Json.Nodes;

namespace UpdateServer;

/// <summary>
/// Makes a patch from two content folders: an archive of every file that is new or changed in the new folder (names
/// relative, with "/"), written to "patches/{from}_{to}.zip" under the server folder; its item (size and SHA-1 in
/// Base64) replaces any item of the same source version in "patches/list.json", and "version.json" gets the new
/// resource version. A file removed from the new folder cannot be expressed by a patch archive and is reported.
/// </summary>
public static class PatchMaker
{
    public static void Make(CommandLine options)
    {
        string oldDir = Path.GetFullPath(options.Require("old"));
        string newDir = Path.GetFullPath(options.Require("new"));
        string root = options.Require("root");
        string from = options.Require("from");
        string to = options.Require("to");
        string client = options.Values.GetValueOrDefault("client", "1.0.0");
        string package = from + "_" + to + ".zip";
        string archive = Path.Combine(root, "patches", package);
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);

        List<string> changed = Changed(oldDir, newDir, out List<string> removed);
        foreach (string name in removed)
            Console.Error.WriteLine("make-patch: " + name + " is gone from the new folder; a patch cannot remove it");
        Write(archive, newDir, changed);

        byte[] bytes = File.ReadAllBytes(archive);
        UpdateList(Path.Combine(root, UpdateContent.ListFile), new JsonObject
        {
            ["srcver"] = from,
            ["dstver"] = to,
            ["size"] = bytes.Length,
            ["package"] = package,
            ["filecrc"] = UpdateContent.Sha1Base64(bytes),
        });
        UpdateVersion(Path.Combine(root, UpdateContent.VersionFile), client, to);
        Console.WriteLine("make-patch: " + package + " holds " + changed.Count + " files, " + bytes.Length + " bytes");
    }

    /// <summary>Relative names (with "/") of files new or changed in the new folder, sorted; and those removed.</summary>
    public static List<string> Changed(string oldDir, string newDir, out List<string> removed)
    {
        List<string> oldFiles = Relative(oldDir);
        List<string> newFiles = Relative(newDir);
        removed = oldFiles.Except(newFiles, StringComparer.Ordinal).ToList();
        var changed = new List<string>();
        foreach (string name in newFiles)
        {
            string before = Path.Combine(oldDir, name);
            if (!File.Exists(before) || !SameBytes(before, Path.Combine(newDir, name)))
                changed.Add(name);
        }
        return changed;
    }

    private static List<string> Relative(string dir) => !Directory.Exists(dir)
        ? []
        : Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();

    private static bool SameBytes(string a, string b) =>
        new FileInfo(a).Length == new FileInfo(b).Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    private static void Write(string archive, string newDir, List<string> names)
    {
        string temp = archive + ".part";
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            foreach (string name in names)
                zip.CreateEntryFromFile(Path.Combine(newDir, name), name, CompressionLevel.Optimal);
        }
        File.Move(temp, archive, true);
    }

    private static void UpdateList(string path, JsonObject item)
    {
        JsonObject list = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? [] : [];
        if (list["lst"] is not JsonArray items)
            list["lst"] = items = [];
        string src = item["srcver"]!.GetValue<string>();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i]?["srcver"]?.GetValue<string>() == src)
                items.RemoveAt(i);
        }
        items.Add(item);
        File.WriteAllText(path, list.ToJsonString());
    }

    private static void UpdateVersion(string path, string client, string resource)
    {
        JsonObject version = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? [] : [];
        version.TryAdd("clientVersion", client);
        version.TryAdd("clientUrl", "");
        version.TryAdd("is_enforce_update", "0");
        version.TryAdd("check_version_num", "0");
        version["resourceVersion"] = resource;
        File.WriteAllText(path, version.ToJsonString());
    }
}
