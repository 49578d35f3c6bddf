namespace Engine.Rendering;

/// <summary>One draw call as the headless backend recorded it, with its arguments.</summary>
public sealed record DrawCommand
{
    /// <summary>The kind of call.</summary>
    public DrawCommandKind Kind { get; init; }

    /// <summary>The texture of a textured quad.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>The source rect of a textured quad (texture pixels).</summary>
    public Rect Source { get; init; }

    /// <summary>The destination of a quad or the filled rect (window pixels).</summary>
    public Rect Destination { get; init; }

    /// <summary>The clear colour, tint, fill or text colour.</summary>
    public Color Color { get; init; }

    /// <summary>The rotation origin of a quad.</summary>
    public Vector2 Origin { get; init; }

    /// <summary>The rotation of a quad, degrees clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>The text of a text call.</summary>
    public string? Text { get; init; }

    /// <summary>The top-left position of a text call.</summary>
    public Vector2 Position { get; init; }

    /// <summary>The text size in pixels.</summary>
    public float Size { get; init; }

    /// <summary>The vertices of a mesh (window pixels), one entry per triangle corner in drawing order.</summary>
    public UI.UIVertex[]? Vertices { get; init; }

    /// <summary>The render texture a mesh drew (its pixels are in <see cref="Texture"/>), or null.</summary>
    public RenderTexture? RenderTexture { get; init; }

    /// <summary>The window rect a mesh was clipped to, or null.</summary>
    public Rect? Clip { get; init; }
}
