using Client.Resources;
using Client.Tests.App;
using Engine;
using Engine.Assets;

namespace Client.Tests.Resources;

/// <summary>
/// A clean engine and app core with a resource folder of real bundle files (under their encoded names), a manifest
/// and a loader the test controls: by default each bundle file is read at once when its task starts.
/// </summary>
internal sealed class BundleWorld : IDisposable
{
    private readonly AppScope _scope = new();

    public BundleWorld()
    {
        ResPath = _scope.Temp["res"];
        Directory.CreateDirectory(ResPath);
        Loader = new ControlledLoader();
        BundleLoadTask.LoaderFactory = () => Loader;
    }

    public string ResPath { get; }

    public ControlledLoader Loader { get; }

    public AppScope Scope => _scope;

    public AssetBundleManifest Manifest { get; } = new();

    public static string PrefabJson(string rootName, int children = 1)
    {
        var kids = string.Join(",", Enumerable.Range(0, children).Select(i => "{\"name\":\"Child" + i + "\"}"));
        return "{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"" + rootName + "\",\"children\":[" + kids + "]}}";
    }

    /// <summary>Writes a bundle holding one prefab named after its last segment, and records its dependencies.</summary>
    public string AddPrefabBundle(string logical, params string[] dependencies)
    {
        var shortName = logical[(logical.LastIndexOf('/') + 1)..];
        var writer = new AssetBundleWriter().AddText(shortName + ".prefab", AssetKind.Prefab, PrefabJson(shortName));
        return AddBundle(logical, writer, dependencies);
    }

    public string AddBundle(string logical, AssetBundleWriter writer, params string[] dependencies)
    {
        var stored = AssetNameCodec.EncodePath(logical);
        var path = Path.Combine(ResPath, stored);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer.WriteFile(path);
        Manifest.Add(stored, dependencies.Select(AssetNameCodec.EncodePath));
        return path;
    }

    /// <summary>Writes the manifest bundle "res.txt" in the resource folder.</summary>
    public void WriteManifest(string name = "res") =>
        new AssetBundleWriter().AddManifest(Manifest).WriteFile(Path.Combine(ResPath, name + ".txt"));

    /// <summary>Makes the scheduler and loads the manifest; the result of the completion.</summary>
    public bool Init()
    {
        WriteManifest();
        bool? result = null;
        ResourceFacade.Init(ResPath, "res", ok => result = ok);
        return result ?? throw new InvalidOperationException("The manifest load did not complete");
    }

    public void Frames(int count = 1) => _scope.Frames(count, 0.02);

    public void Dispose() => _scope.Dispose();
}

/// <summary>A bundle loader whose loads the test completes: at once by default, or when it says.</summary>
internal sealed class ControlledLoader : IBundleLoader
{
    public bool Hold { get; set; }

    public Func<string, Exception?> Throw { get; set; } = _ => null;

    public List<string> Started { get; } = [];

    public List<(string Path, BundleLoadedHandler Handler)> Pending { get; } = [];

    public AssetBundle? Load(string fileName, string path, BundleLoadedHandler? handler)
    {
        Started.Add(AssetNameCodec.DecodePath(fileName));
        if (Throw(AssetNameCodec.DecodePath(fileName)) is { } error)
        {
            throw error;
        }

        if (handler == null)
        {
            return AssetBundle.LoadFromFile(path);
        }

        if (Hold)
        {
            Pending.Add((path, handler));
        }
        else
        {
            Complete(path, handler);
        }

        return null;
    }

    public void CompleteAll()
    {
        var pending = Pending.ToArray();
        Pending.Clear();
        foreach (var (path, handler) in pending)
        {
            Complete(path, handler);
        }
    }

    private static void Complete(string path, BundleLoadedHandler handler) =>
        handler(File.Exists(path) ? AssetBundle.LoadFromFile(path) : null, "");
}
