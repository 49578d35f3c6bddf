namespace Engine.Rendering;

/// <summary>A part of a texture drawn as one picture: the texture, the pixel rect it covers and its pivot.</summary>
/// <remarks>The rect is in the texture's pixels with (0, 0) at the bottom-left; the pivot is in pixels from the rect's
/// bottom-left corner.</remarks>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    /// <summary>The sprite's name (empty by default).</summary>
    public string name { get; set; } = "";

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D texture { get; }

    /// <summary>The part of the texture, in pixels, bottom-left origin.</summary>
    public Rect rect { get; }

    /// <summary>The pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>
    /// Makes a sprite from a rect of a texture and a pivot given as a fraction of the rect (0.5, 0.5 is the centre).
    /// A rect that leaves the texture or has no area is refused with a logged error (null).
    /// </summary>
    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0
            || rect.x + rect.width > texture.width || rect.y + rect.height > texture.height)
        {
            EngineLog.LogError($"Sprite.Create: rect ({rect.x}, {rect.y}, {rect.width}, {rect.height}) is not inside the {texture.width}x{texture.height} texture");
            return null;
        }
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height));
    }
}
