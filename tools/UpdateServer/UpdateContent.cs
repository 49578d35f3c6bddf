using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace UpdateServer;

/// <summary>
/// What the server serves from its folder: "version.json" (the version record, wrapped in the reply's "info"),
/// "patches/list.json" (the update list) and every other file as it stands. The version record's URLs, when it has
/// none, point at this server, so a folder works on any port.
/// </summary>
public sealed class UpdateContent(string root)
{
    public const string VersionFile = "version.json";
    public const string ListFile = "patches/list.json";

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The version reply: {"code":0,"msg":"","info":{...}}, or without "info" under the fault.</summary>
    public string VersionReply(string baseUrl, bool withoutInfo)
    {
        JsonObject info = ReadObject(VersionFile) ?? [];
        info.TryAdd("resourceUrl", baseUrl + "patches/");
        info.TryAdd("updateListUrl", baseUrl + ListFile);
        info.TryAdd("download_url", baseUrl);
        var reply = new JsonObject { ["code"] = 0, ["msg"] = "" };
        if (!withoutInfo)
            reply["info"] = info;
        return reply.ToJsonString();
    }

    /// <summary>The update list with the faults in force applied to its items.</summary>
    public string UpdateList(FaultSet faults)
    {
        JsonObject list = ReadObject(ListFile) ?? new JsonObject { ["lst"] = new JsonArray() };
        if (list["lst"] is not JsonArray items)
            return list.ToJsonString();
        bool wrongDigest = faults.Take("wrong-digest", ListFile) != null;
        bool wrongSize = faults.Take("wrong-size", ListFile) != null;
        bool zipSlip = faults.Take("zip-slip", ListFile) != null;
        foreach (JsonObject item in items.OfType<JsonObject>())
        {
            if (zipSlip)
            {
                byte[] slip = ZipSlipArchive();
                item["size"] = slip.Length;
                item["filecrc"] = Sha1Base64(slip);
            }
            if (wrongDigest)
                item["filecrc"] = Sha1Base64([1, 2, 3]);
            if (wrongSize)
                item["size"] = (item["size"]?.GetValue<long>() ?? 0) + 1;
        }
        if (faults.Take("cycle", ListFile) != null && items.OfType<JsonObject>().LastOrDefault() is JsonObject last)
        {
            items.Add(new JsonObject
            {
                ["srcver"] = last["dstver"]?.GetValue<string>(),
                ["dstver"] = items.OfType<JsonObject>().First()["srcver"]?.GetValue<string>(),
                ["size"] = last["size"]?.GetValue<long>() ?? 0,
                ["package"] = last["package"]?.GetValue<string>(),
                ["filecrc"] = last["filecrc"]?.GetValue<string>(),
            });
        }
        return list.ToJsonString();
    }

    /// <summary>The full path of a served file, or null when the request names something outside the folder.</summary>
    public string? FileOf(string requestPath)
    {
        string relative = Uri.UnescapeDataString(requestPath).TrimStart('/');
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>An archive with one sound entry and one that climbs out of its folder.</summary>
    public static byte[] ZipSlipArchive()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            using (var writer = new StreamWriter(zip.CreateEntry("inside.txt").Open()))
                writer.Write("inside");
            using (var writer = new StreamWriter(zip.CreateEntry("../escaped.txt").Open()))
                writer.Write("escaped");
        }
        return memory.ToArray();
    }

    public static string Sha1Base64(byte[] bytes) => Convert.ToBase64String(SHA1.HashData(bytes));

    private JsonObject? ReadObject(string relative)
    {
        string path = Path.Combine(Root, relative);
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
    }
}
