using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using ContentBuilder;

namespace UpdateServer;

/// <summary>
/// Makes a patch from two content folders. Both are built with the content builder, as the client's build does, and
/// the built output is laid out as the client's storage holds it (the built-in archive's files at the top, every
/// other built file, bundles and their manifest, in the resource folder); so a changed script, table or image source
/// all reach the client. "--as-is" takes the two folders as storage trees instead. The patch is an archive of every
/// file new or changed (names relative, with "/"), written to "patches/{from}_{to}.zip" under the server folder; its
/// item (size and SHA-1 in Base64) replaces any item of the same source version in "patches/list.json", and
/// "version.json" gets the new resource version. With "--key" a detached signature is written beside the patch. A
/// file removed from the new folder cannot be expressed by a patch archive and is reported.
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
        using ECDsa? key = options.Values.TryGetValue("key", out string? keyFile) ? PatchKeys.ReadPrivate(keyFile) : null;
        CheckVersions(from, to);
        string package = from + "_" + to + ".zip";
        string archive = Path.Combine(root, "patches", package);
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);

        string? work = options.Flags.Contains("as-is") ? null : Path.Combine(Path.GetTempPath(), "ryl-make-patch-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (work != null)
            {
                oldDir = BuildLayout(oldDir, Path.Combine(work, "old"));
                newDir = BuildLayout(newDir, Path.Combine(work, "new"));
            }
            List<string> changed = Changed(oldDir, newDir, out List<string> removed);
            foreach (string name in removed)
                Console.Error.WriteLine("make-patch: " + name + " is gone from the new folder; a patch cannot remove it");
            Write(archive, newDir, changed);
            Console.WriteLine("make-patch: " + package + " holds " + changed.Count + " files");
        }
        finally
        {
            if (work != null && Directory.Exists(work))
                Directory.Delete(work, true);
        }

        byte[] bytes = File.ReadAllBytes(archive);
        string signature = archive + Client.Update.PatchTrust.SignatureSuffix;
        if (key != null)
        {
            File.WriteAllText(signature, PatchKeys.Sign(key, SHA256.HashData(bytes), from, to) + "\n");
        }
        else
        {
            // A signature left from an earlier patch of this name would sign other bytes.
            File.Delete(signature);
            Console.Error.WriteLine("make-patch: no --key given; the patch is unsigned and clients install it only with allowUnsignedPatches on");
        }
        UpdateList(Path.Combine(root, UpdateContent.ListFile), new JsonObject
        {
            ["srcver"] = from,
            ["dstver"] = to,
            ["size"] = bytes.Length,
            ["package"] = package,
            ["filecrc"] = UpdateContent.Sha1Base64(bytes),
        });
        UpdateVersion(Path.Combine(root, UpdateContent.VersionFile), client, to);
        Console.WriteLine("make-patch: " + package + " is " + bytes.Length + " bytes" + (key != null ? ", signed" : ""));
    }

    private static void CheckVersions(string from, string to)
    {
        try
        {
            if (OrvAppLancher.Version.Utils.VersionHelper.strToVersion(to) <= OrvAppLancher.Version.Utils.VersionHelper.strToVersion(from))
                throw new CommandLineException("--to " + to + " is not after --from " + from);
        }
        catch (FormatException e)
        {
            throw new CommandLineException(e.Message);
        }
    }

    /// <summary>
    /// Builds a content folder into <paramref name="work"/>/built and lays it out as the client's storage holds it,
    /// in <paramref name="work"/>/layout; gives the layout folder.
    /// </summary>
    public static string BuildLayout(string content, string work)
    {
        string built = Path.Combine(work, "built");
        string layout = Path.Combine(work, "layout");
        Engine.EngineLog.Sink = (_, _) => { };
        ContentBuildContext context = ContentBuild.Run(content, built);
        if (context.Errors.Count > 0)
            throw new InvalidDataException("the content build of " + content + " failed: " + string.Join("; ", context.Errors));
        string zipFile = CoreSettings.Get(context, "zipFile", "scripts.ryl");
        string pkgFile = CoreSettings.Get(context, "pkgFile", "scripts.text");
        string resFolder = CoreSettings.Get(context, "absResourcePath", "res/").Trim('/');
        Directory.CreateDirectory(layout);
        foreach (string name in context.Written)
        {
            string file = Path.Combine(built, name);
            if (name == zipFile)
                ZipFile.ExtractToDirectory(file, layout);
            else if (name != pkgFile) // the pack file is in the built-in archive already
                Copy(file, Path.Combine(layout, resFolder, name));
        }
        return layout;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, true);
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
