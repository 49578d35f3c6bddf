using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Sprites cut from one texture by a JSON list of rectangles, our own format:
/// <c>{"texture": "file.png", "pixelsPerUnit": 100, "sprites": [{"name": "n", "x": 0, "y": 0, "width": 16,
/// "height": 16, "pivotX": 0.5, "pivotY": 0.5, "border": [left, bottom, right, top]}]}</c>, rectangles in pixels with
/// the origin at the texture's bottom left; pivot, pixels per unit and border may be left out.
/// </summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly List<Sprite> ordered = new();

    /// <summary>The atlas name.</summary>
    public string name { get; }

    /// <summary>The texture the sprites are cut from.</summary>
    public Texture2D texture { get; }

    /// <summary>The file name of the texture as the description gives it ("" when absent).</summary>
    public string textureFile { get; }

    /// <summary>Number of sprites.</summary>
    public int spriteCount => ordered.Count;

    SpriteAtlas(string name, Texture2D texture, string textureFile)
    {
        this.name = name;
        this.texture = texture;
        this.textureFile = textureFile;
    }

    /// <summary>The texture file named by a description, without cutting anything; null when it cannot be read.</summary>
    public static string? ReadTextureFile(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("texture", out var t)
                && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Cuts the sprites a description lists from the texture. Gives null with a logged error for a description that
    /// cannot be read; a sprite whose rectangle leaves the texture is skipped with a logged error.
    /// </summary>
    public static SpriteAtlas? Load(string name, string json, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (string.IsNullOrEmpty(json))
        {
            EngineLog.LogError("SpriteAtlas: empty description for atlas " + name);
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                EngineLog.LogError("SpriteAtlas: the description of atlas " + name + " has no sprite list");
                return null;
            }
            string file = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
            float ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 100f;
            var atlas = new SpriteAtlas(name, texture, file);
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                {
                    EngineLog.LogError("SpriteAtlas: a sprite of atlas " + name + " has no name");
                    continue;
                }
                string spriteName = n.GetString()!;
                var rect = new Rect(Num(e, "x", 0f), Num(e, "y", 0f), Num(e, "width", 0f), Num(e, "height", 0f));
                var pivot = new Vector2(Num(e, "pivotX", 0.5f), Num(e, "pivotY", 0.5f));
                var border = default(Vector4);
                if (e.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                    border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
                var sprite = Sprite.Create(texture, rect, pivot, Num(e, "pixelsPerUnit", ppu), 0, SpriteMeshType.FullRect, border);
                if (sprite == null)
                {
                    EngineLog.LogError("SpriteAtlas: sprite " + spriteName + " of atlas " + name + " was skipped");
                    continue;
                }
                sprite.name = spriteName;
                if (atlas.sprites.TryAdd(spriteName, sprite))
                    atlas.ordered.Add(sprite);
            }
            return atlas;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            EngineLog.LogError("SpriteAtlas: cannot read the description of atlas " + name + ": " + e.Message);
            return null;
        }
    }

    static float Num(JsonElement e, string key, float fallback)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => name != null && sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>All sprites in the order of the description.</summary>
    public Sprite[] GetSprites() => ordered.ToArray();
}
