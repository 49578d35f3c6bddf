using Engine;
using Engine.Rendering;

namespace Skeleton;

/// <summary>
/// An atlas made at run time: the atlas text (the sprite atlas description, see <see cref="SpriteAtlas"/>) and the
/// materials whose main textures its regions are cut from (the first one is used).
/// </summary>
public sealed class AtlasAsset
{
    /// <summary>The atlas description.</summary>
    public TextAsset? atlasFile;

    /// <summary>The materials of the atlas pages; the first one's main texture holds the regions.</summary>
    public Material?[] materials = [];

    private SpriteAtlas? _atlas;

    /// <summary>
    /// The atlas cut from the first material's main texture (once); null, with a logged error, without a text, a
    /// material with a texture, or a text that reads.
    /// </summary>
    public SpriteAtlas? GetAtlas()
    {
        if (_atlas != null)
            return _atlas;
        Material? page = materials.Length > 0 ? materials[0] : null;
        if (atlasFile == null || page?.mainTexture is not Texture2D texture)
        {
            EngineLog.LogError("AtlasAsset: " + (atlasFile == null ? "no atlas text" : "no material with a texture") + "; there is no atlas");
            return null;
        }
        _atlas = SpriteAtlas.Load(atlasFile.name, atlasFile.text, texture);
        return _atlas;
    }
}
