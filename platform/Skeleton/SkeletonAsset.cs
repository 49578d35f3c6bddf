using Engine;
using Engine.Assets;
using Engine.Rendering;

namespace Skeleton;

/// <summary>
/// Finds a skeleton in an asset bundle: the text "&lt;name&gt;.json" and the sprite atlas "&lt;name&gt;.atlas" whose
/// regions its attachments show.
/// </summary>
public static class SkeletonAsset
{
    public static SkeletonData? Load(AssetBundle bundle, string name)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var json = bundle.LoadAsset<TextAsset>(name + ".json");
        var atlas = bundle.LoadAsset<SpriteAtlas>(name + ".atlas");
        if (json == null || atlas == null)
        {
            EngineLog.LogError($"SkeletonAsset: the bundle has no {(json == null ? "skeleton text" : "atlas")} for the skeleton {name}");
            return null;
        }
        return SkeletonData.Load(name, json.text, atlas);
    }
}
