using Engine;
using Engine.Assets;
using Engine.Models;

namespace Desktop.Tests;

/// <summary>
/// The models as the client ships them: one bundle per model in the streaming assets, each .glb a model asset that
/// loads as a template (with the parts its nodes' extras describe).
/// </summary>
internal sealed class ModelBundles : IDisposable
{
    readonly Dictionary<string, AssetBundle> _bundles = [];
    readonly Dictionary<string, Prefab> _templates = [];

    AssetBundle Bundle(string model)
    {
        if (_bundles.TryGetValue(model, out AssetBundle? bundle))
            return bundle;
        string file = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", Client.Resources.AssetNameCodec.EncodePath("model/" + model));
        return _bundles[model] = AssetBundle.LoadFromFile(file) ?? throw new InvalidOperationException("the bundle model/" + model + " was not built: " + file);
    }

    public SceneObject Make(string model, Vector3 position, Vector3 euler = default, string? name = null)
    {
        if (!_templates.TryGetValue(model, out Prefab? template))
        {
            template = Bundle(model).LoadAsset<Prefab>(model + ".glb") ?? throw new InvalidOperationException(model + " does not load");
            _templates[model] = template;
        }
        SceneObject obj = EngineObject.Instantiate(template);
        obj.name = name ?? model;
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        return obj;
    }

    public RuntimeAnimatorController? Controller(string model) => Bundle(model).LoadAsset<RuntimeAnimatorController>(model + "_anim.controller");

    public void Dispose()
    {
        foreach (AssetBundle bundle in _bundles.Values)
            bundle.Unload(true);
    }
}
