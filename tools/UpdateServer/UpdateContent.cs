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

    /// <summary>The key of the "unknown-key" fault: made for this run, trusted by no client.</summary>
    private readonly Lazy<ECDsa> _unknownKey = new(() => ECDsa.Create(ECCurve.NamedCurves.nistP256));

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The folder with every link on its way resolved: what served files must stay inside.</summary>
    private string RealRoot { get; } = RealPath(Path.GetFullPath(root)) ?? Path.GetFullPath(root);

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
        bool replay = faults.Take("replay", ListFile) != null;
        JsonObject? firstItem = items.OfType<JsonObject>().FirstOrDefault()?.DeepClone() as JsonObject;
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
            if (replay && firstItem != null && item["srcver"]?.GetValue<string>() != firstItem["srcver"]?.GetValue<string>())
            {
                // Every later step is offered the first step's patch, with its true size and digest.
                item["package"] = firstItem["package"]?.GetValue<string>();
                item["size"] = firstItem["size"]?.GetValue<long>() ?? 0;
                item["filecrc"] = firstItem["filecrc"]?.GetValue<string>();
            }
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

    /// <summary>
    /// The full path of a served file, or null when the request names something outside the folder, or reaches
    /// outside it through a link.
    /// </summary>
    public string? FileOf(string requestPath)
    {
        string relative = Uri.UnescapeDataString(requestPath).TrimStart('/');
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            return null;
        string? real = RealPath(full);
        return real != null && real.StartsWith(RealRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The path with each link on its way replaced by its final target, step by step; null when one is broken.</summary>
    private static string? RealPath(string full)
    {
        string at = Path.GetPathRoot(full)!;
        foreach (string segment in full[at.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            at = Path.Combine(at, segment);
            var info = new FileInfo(at);
            if (info.LinkTarget == null)
                continue;
            FileSystemInfo? target = info.ResolveLinkTarget(true);
            if (target == null || !target.Exists)
                return null;
            at = Path.GetFullPath(target.FullName);
        }
        return at;
    }

    /// <summary>For a "NAME.sig" path: a signature over the right step of that patch, by a key no client trusts.</summary>
    public string? SignatureByUnknownKey(string signaturePath)
    {
        string patchPath = signaturePath[..^Client.Update.PatchTrust.SignatureSuffix.Length];
        string? file = FileOf(patchPath);
        string name = Path.GetFileName(patchPath);
        JsonObject? item = ItemOf(name);
        // Without an item of the update list, the step is read from the patch maker's name "{from}_{to}.zip".
        string[] step = item != null
            ? [item["srcver"]?.GetValue<string>() ?? "", item["dstver"]?.GetValue<string>() ?? ""]
            : Path.GetFileNameWithoutExtension(name).Split('_');
        if (file == null || step.Length != 2)
            return null;
        try
        {
            return PatchKeys.Sign(_unknownKey.Value, file, step[0], step[1]);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>For a "NAME.sig" path: the signature file of another patch of the same folder (the first by name).</summary>
    public string? OtherSignature(string signaturePath)
    {
        string? own = FileOf(signaturePath);
        string folder = Path.GetDirectoryName(Path.Combine(Root, Uri.UnescapeDataString(signaturePath).TrimStart('/')))!;
        if (!Directory.Exists(folder))
            return null;
        string? other = Directory.EnumerateFiles(folder, "*" + Client.Update.PatchTrust.SignatureSuffix)
            .Where(f => f != own).Order(StringComparer.Ordinal).FirstOrDefault();
        return other == null ? null : File.ReadAllText(other);
    }

    private JsonObject? ItemOf(string package) =>
        (ReadObject(ListFile)?["lst"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(i => i["package"]?.GetValue<string>() == package);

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
