namespace Engine.Rendering;

/// <summary>
/// A part of a texture drawn as one picture: the texture, the pixel rect it covers, its pivot, a border for nine-slice
/// drawing (left, bottom, right, top in pixels) and its pixels per world unit.
/// </summary>
/// <remarks>The rect is in the texture's pixels with (0, 0) at the bottom-left; the pivot is in pixels from the rect's
/// bottom-left corner.</remarks>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>The sprite's name (empty by default).</summary>
    public string name { get; set; } = "";

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D texture { get; }

    /// <summary>The part of the texture, in pixels, bottom-left origin.</summary>
    public Rect rect { get; }

    /// <summary>The same rect as <see cref="rect"/> (sprites are never trimmed here).</summary>
    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>Border for slicing: left, bottom, right, top in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>Pixels per world unit.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>The texture coordinates of the rect: x min, y min, x max, y max.</summary>
    public Vector4 outerUV
    {
        get
        {
            float w = Math.Max(1, texture.width), h = Math.Max(1, texture.height);
            return new Vector4(rect.xMin / w, rect.yMin / h, rect.xMax / w, rect.yMax / h);
        }
    }

    /// <summary>The texture coordinates of the rect inside the border: x min, y min, x max, y max.</summary>
    public Vector4 innerUV
    {
        get
        {
            float w = Math.Max(1, texture.width), h = Math.Max(1, texture.height);
            return new Vector4((rect.xMin + border.x) / w, (rect.yMin + border.y) / h,
                (rect.xMax - border.z) / w, (rect.yMax - border.w) / h);
        }
    }

    /// <summary>
    /// Makes a sprite from a rect of a texture and a pivot given as a fraction of the rect (0.5, 0.5 is the centre),
    /// with its pixels per unit and slicing border. A rect that leaves the texture or has no area is refused with a
    /// logged error (null).
    /// </summary>
    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0,
        SpriteMeshType meshType = SpriteMeshType.FullRect, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0
            || rect.x + rect.width > texture.width || rect.y + rect.height > texture.height)
        {
            EngineLog.LogError($"Sprite.Create: rect ({rect.x}, {rect.y}, {rect.width}, {rect.height}) is not inside the {texture.width}x{texture.height} texture");
            return null;
        }
        if (pixelsPerUnit <= 0f)
            pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border);
    }

    /// <inheritdoc />
    public override string ToString() => name;
}
