using Engine;

namespace Skeleton;

/// <summary>
/// A skeleton made at run time: the skeleton JSON text, the atlas its attachments are cut from, and the scale and
/// default crossfade the skeleton gets.
/// </summary>
public sealed class SkeletonDataAsset
{
    /// <summary>The atlases of the skeleton; the first one is used.</summary>
    public AtlasAsset?[] atlasAssets = [];

    /// <summary>The skeleton text.</summary>
    public TextAsset? skeletonJSON;

    /// <summary>World units per skeleton unit (see <see cref="SkeletonData.Scale"/>).</summary>
    public float scale = SkeletonData.DefaultScale;

    /// <summary>Seconds of crossfade between animations without a pair of their own.</summary>
    public float defaultMix;

    private SkeletonData? _data;

    /// <summary>
    /// The skeleton read from the text against the atlas (once), with this asset's scale and default mix; null, with a
    /// logged error, without a text or an atlas, or for a text that is not a skeleton.
    /// </summary>
    public SkeletonData? GetSkeletonData()
    {
        if (_data != null)
            return _data;
        if (skeletonJSON == null)
        {
            EngineLog.LogError("SkeletonDataAsset: no skeleton text");
            return null;
        }
        AtlasAsset? atlasAsset = atlasAssets.Length > 0 ? atlasAssets[0] : null;
        if (atlasAsset?.GetAtlas() is not { } atlas)
        {
            if (atlasAsset == null)
                EngineLog.LogError("SkeletonDataAsset: no atlas for the skeleton " + skeletonJSON.name);
            return null;
        }
        _data = SkeletonData.Load(skeletonJSON.name, skeletonJSON.text, atlas);
        if (_data != null)
        {
            _data.Scale = scale;
            _data.DefaultMix = defaultMix;
        }
        return _data;
    }
}
