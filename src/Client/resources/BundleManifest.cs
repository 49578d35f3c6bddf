using Client.App;
using Client.Foundation;
using Engine;
using Engine.Assets;

namespace Client.Resources;

/// <summary>
/// The bundle manifest, loaded once at start-up from the manifest bundle's loose file, and the dependency questions
/// asked of it. Bundle names here are stored (encoded) names.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>Appended to the manifest's name to form its file name.</summary>
    public const string Suffix = ".txt";

    private const string ProgressText = "Loading AssetBundle, please wait!";
    private static BundleManifest? s_instance;
    private AssetBundle? _bundle;

    public static BundleManifest Instance => s_instance ??= new BundleManifest();

    /// <summary>The engine's manifest object; null before loading and after release.</summary>
    public AssetBundleManifest? Manifest { get; set; }

    /// <summary>The completion handler of the last load.</summary>
    public Action<BundleManifest, bool>? OnLoaded { get; private set; }

    public static void Load(string folder, string name, Action<BundleManifest, bool> handler) =>
        Instance.LoadManifest(folder, name, handler);

    /// <summary>The manifest's file name: the name and ".txt", lower-cased on the phone platforms.</summary>
    public static string FileName(string name)
    {
        var file = name + Suffix;
        return FoundationServices.LowerCaseFileNames() ? file.ToLowerInvariant() : file;
    }

    /// <summary>
    /// Whether the manifest file lies where <see cref="LoadManifest"/> looks for it: loose, in local storage under the
    /// folder or among the shipped files (never in the pack), under the same file name.
    /// </summary>
    public static bool Exists(string folder, string name)
    {
        var file = FileName(name);
        return VirtualFileSystem.Reader.Exists(FileHelper.CombinePath(folder, file), file);
    }

    /// <summary>
    /// Loads the manifest bundle's loose file and keeps its "AssetBundleManifest" asset; the handler gets false when
    /// there is no loose file, the bundle does not load or holds no manifest (each logged with the file).
    /// </summary>
    public void LoadManifest(string folder, string name, Action<BundleManifest, bool> handler)
    {
        OnLoaded = handler;
        var file = FileName(name);
        var path = VirtualFileSystem.GetLoosePath(FileHelper.CombinePath(folder, file), file);
        if (string.IsNullOrEmpty(path))
        {
            handler(this, false);
            return;
        }

        ReportSink.Report(ReportSink.StageManifest, 1f, ProgressText);
        Clear();
        AssetBundleManifest? manifest = null;
        try
        {
            _bundle = AssetBundle.LoadFromFile(path);
            manifest = _bundle?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.LogError("The bundle manifest " + path + " cannot be read: " + e.Message);
        }

        if (manifest == null)
        {
            EngineLog.LogError("The bundle manifest " + path + " holds no " + AssetBundleManifest.AssetName);
            Clear();
            handler(this, false);
            return;
        }

        Manifest = manifest;
        handler(this, true);
    }

    /// <summary>The manifest's full dependency list of the bundle, in its order; empty without a manifest.</summary>
    public List<string> GetAllDependencies(string storedName) =>
        Manifest == null ? [] : [.. Manifest.GetAllDependencies(storedName)];

    /// <summary>Every bundle the bundle needs, walked depth first; null without a manifest.</summary>
    public List<string>? GetDependencyClosure(string storedName)
    {
        if (Manifest == null)
        {
            return null;
        }

        var list = new List<string>();
        Collect(GetAllDependencies(storedName), list);
        return list;
    }

    public static List<string>? DependencyClosure(string storedName) => Instance.GetDependencyClosure(storedName);

    /// <summary>
    /// Adds each name and, when it is new, everything it depends on, depth first in the manifest's order; a name is
    /// expanded once, so cycles end. The walk follows direct dependencies on an explicit stack, which visits the
    /// names a walk over full dependency lists would, in the same order for a manifest without cycles, while each
    /// bundle's list is read once (linear in the bundles, and no recursion to run out of stack on deep chains).
    /// </summary>
    public void Collect(IEnumerable<string> names, List<string> list)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(list);
        var seen = new HashSet<string>(list, StringComparer.Ordinal);
        var stack = new Stack<(string[] Deps, int Next)>();
        foreach (var root in names)
        {
            if (!seen.Add(root))
            {
                continue;
            }

            list.Add(root);
            stack.Push((Direct(root), 0));
            while (stack.Count > 0)
            {
                var (deps, next) = stack.Pop();
                if (next >= deps.Length)
                {
                    continue;
                }

                stack.Push((deps, next + 1));
                var dep = deps[next];
                if (seen.Add(dep))
                {
                    list.Add(dep);
                    stack.Push((Direct(dep), 0));
                }
            }
        }
    }

    private string[] Direct(string name) => Manifest?.GetDirectDependencies(name) ?? [];

    /// <summary>Drops the manifest and closes its bundle.</summary>
    public void Clear()
    {
        Manifest = null;
        _bundle?.Unload(false);
        _bundle = null;
    }

    public static void Release()
    {
        s_instance?.Clear();
        s_instance = null;
    }
}
