using Client.Resources;
using Engine;
using OrvUI;

/// <summary>
/// The pooled resource of the kind Atlas: it keeps its bundle record and pins the atlas bundle that the record's
/// atlas map names, so that timed unloading never drops it. It makes no instances.
/// </summary>
public class AtlasDependencyLoader : PoolObject
{
    public override void SetRecord(BundleRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var main = record.GetMainAsset();
        SceneObject? root = main switch
        {
            Prefab prefab => prefab.root,
            SceneObject scene => scene,
            _ => null,
        };
        if (root != null)
        {
            if (UIPluginFactory.GetAltasMap(root) is { } map)
            {
                if (ResourceFacade.GetBundle("altas/" + map.GetAltasName()) is { } atlas)
                {
                    atlas.Locked = true;
                    atlas.KeepAlive();
                }
            }
            else
            {
                EngineLog.LogError("RES - " + record.Name + " 图集映射找不到!!!!!!!!!!!!!");
            }
        }

        Record = record;
    }

    /// <summary>The record's sprite of that name; null without a record.</summary>
    public override object? GetAsset(string name) => Record?.GetSprite(name);

    public override void Preload()
    {
    }

    public override void ReleaseTemplate() => ResourceFacade.ReleaseBundle(ResId, true);
}
