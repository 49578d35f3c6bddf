using Client.Resources;
using Engine;
using Engine.Rendering;

namespace OrvUI;

/// <summary>The answer to a sprite request: the name asked for (the sprite name or the URL) and the sprite, or null.</summary>
public delegate void SpriteCallback(string? name, Sprite? sprite);

/// <summary>The host's UI resource loader: files, atlas and web sprites and pooled 3D models for the UI framework.</summary>
public interface IUIResLoader
{
    /// <summary>The text of the named file, or null when it cannot be read.</summary>
    string? LoadFile(string file);

    /// <summary>Calls onComplete once with the sprite of that name from the atlas bundle, or null; counts one use.</summary>
    void LoadSprite(string spriteName, string altasSrouce, SpriteCallback onComplete);

    /// <summary>Calls onComplete with the URL and a sprite of the image there, or null; counts one use.</summary>
    void LoadSpriteByWWW(string url, SpriteCallback onComplete);

    /// <summary>
    /// Counts one more use of a sprite this loader has just handed out (an atlas sprite by name, a web sprite by its
    /// URL), for a further requester of the same answer; it loads nothing.
    /// </summary>
    void AddSpriteUse(string name);

    void ReleaseSprite(Sprite? sp);

    void ReleaseSprite(string spriteName);

    void RemoveCacheSprite(string spriteName, string altasSrouce);

    /// <summary>Loads a pooled model and calls onComplete(path, true, object), or (path, false, null).</summary>
    void LoadModel(string modelPath, PoolObjectCallback onComplete, int utype);

    void UnLoadModel(string modelPath, PoolObjectCallback onComplete);

    void ReleaseModel(SceneObject go);
}
