using System.Text.Json;
using Engine.Assets;

namespace Engine;

/// <summary>
/// A scene stored in a bundle: our own JSON list of prefab instances, each a prefab of the bundles by name or a prefab
/// document inline, with a name, pose and active flag.
/// </summary>
/// <remarks>
/// <code>
/// { "format": "scene", "version": 1,
///   "objects": [ { "prefab": "Table", "name": "Table", "position": [0, 0, 0], "rotation": [0, 90, 0],
///                  "scale": [1, 1, 1], "active": true },
///                { "template": { "format": "prefab", "version": 1, "root": { ... } } } ] }
/// </code>
/// "rotation" is in Euler degrees. A prefab named by "prefab" is looked for in the scene's bundle, then in the other
/// loaded bundles. "name" defaults to the prefab root's name. Every instance is resolved before any object is made,
/// so a scene that names a missing prefab or holds bad data opens nothing.
/// </remarks>
internal sealed class SceneDescription
{
    const int MaxObjects = 200_000;

    internal sealed record Instance(SceneObject Template, string Name, Vector3 Position, Vector3 Rotation, Vector3 Scale, bool? Active);

    SceneDescription(List<Instance> instances) => Instances = instances;

    public List<Instance> Instances { get; }

    /// <summary>The bundle that holds the scene, or null when no loaded bundle does.</summary>
    public static AssetBundle? FindBundle(string sceneName) =>
        AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.HasScene(sceneName));

    /// <summary>Reads the scene from its bundle; null with a logged error naming the bundle file when it cannot be opened.</summary>
    public static SceneDescription? Read(AssetBundle bundle, string sceneName)
    {
        var bytes = bundle.ReadScene(sceneName);
        if (bytes == null)
            return null;
        try
        {
            return Parse(bundle, bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or PrefabFormatException or InvalidOperationException
            or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            EngineLog.LogError($"Scene '{sceneName}' of AssetBundle \"{bundle.path}\" can't be opened: {e.Message}");
            return null;
        }
    }

    static SceneDescription Parse(AssetBundle bundle, byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 256 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.GetString() != "scene")
            throw new InvalidDataException("not a scene description");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != 1)
            throw new InvalidDataException("a scene description of an unknown version");
        var list = root.GetProperty("objects");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxObjects)
            throw new InvalidDataException("the scene's object list is missing or too long");
        var instances = new List<Instance>(list.GetArrayLength());
        foreach (var item in list.EnumerateArray())
        {
            SceneObject template;
            if (item.TryGetProperty("template", out var inline))
            {
                template = Prefab.FromJson(inline.GetRawText()).root;
            }
            else
            {
                string prefabName = item.GetProperty("prefab").GetString() ?? "";
                var prefab = bundle.LoadAsset<Prefab>(prefabName)
                    ?? AssetBundle.GetAllLoadedAssetBundles().Where(b => b != bundle && b.Contains(prefabName))
                        .Select(b => b.LoadAsset<Prefab>(prefabName)).FirstOrDefault(p => p != null)
                    ?? throw new InvalidDataException($"the prefab \"{prefabName}\" is in no loaded bundle");
                template = prefab.root;
            }
            string name = item.TryGetProperty("name", out var n) ? n.GetString() ?? template.name : template.name;
            instances.Add(new Instance(template, name, Vec(item, "position", Vector3.zero), Vec(item, "rotation", Vector3.zero),
                Vec(item, "scale", Vector3.one), item.TryGetProperty("active", out var a) ? a.GetBoolean() : null));
        }
        return new SceneDescription(instances);
    }

    static Vector3 Vec(JsonElement item, string key, Vector3 fallback)
    {
        if (!item.TryGetProperty(key, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new InvalidDataException($"\"{key}\" is not three numbers");
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    /// <summary>Makes one instance as a root of no scene, so nothing of it wakes until it is placed.</summary>
    public static SceneObject Stage(Instance instance)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var obj = ObjectCloner.CloneDetached(instance.Template, instance.Name, map);
        if (instance.Active is bool active)
            obj._activeSelf = active;
        var t = obj.transform;
        t.localPosition = instance.Position;
        t.localEulerAngles = instance.Rotation;
        t.localScale = instance.Scale;
        return obj;
    }
}
