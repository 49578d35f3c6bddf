using Engine;
using Engine.Rendering;

/// <summary>
/// The component on an atlas bundle's main object: the atlas's name and its sprites, looked up by lower-case name
/// for the resource side.
/// </summary>
public class AltasMap : Behaviour, IAltasMap
{
    public string AltasName = "";

    public Sprite?[] Sprites = [];

    private Dictionary<string, int>? _index;

    /// <summary>The object's own atlas map, or null (null for a null object).</summary>
    public static AltasMap? GetAltasMap(SceneObject? go) => go is null ? null : go.GetComponent<AltasMap>();

    /// <summary>Indexes the sprites by lower-cased name once; a name met twice keeps its first sprite and is logged.</summary>
    public void Initlize()
    {
        if (_index != null)
            return;
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Sprites.Length; i++)
        {
            if (Sprites[i] is not { } sprite)
                continue;
            string key = sprite.name.ToLowerInvariant();
            if (!_index.TryAdd(key, i))
                EngineLog.LogError(sprite.name + "  An item with the same key has already been added. Key: " + key);
        }
    }

    public Sprite? GetSprite(int index) => index < 0 || index >= Sprites.Length ? null : Sprites[index];

    /// <summary>The sprite of a lower-case name (looked up unchanged), or null.</summary>
    public Sprite? GetSprite(string name)
    {
        Initlize();
        return _index!.TryGetValue(name, out int at) ? Sprites[at] : null;
    }

    public string GetAltasName() => AltasName;
}
