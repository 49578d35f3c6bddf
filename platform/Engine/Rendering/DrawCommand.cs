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

    /// <summary>The camera of a world pass or of a world mesh.</summary>
    public Camera? Camera { get; init; }

    /// <summary>The mesh of a world mesh.</summary>
    public Mesh? Mesh { get; init; }

    /// <summary>The sub-mesh of a world mesh.</summary>
    public int Submesh { get; init; }

    /// <summary>The material of a world mesh, an immediate shape or a blit.</summary>
    public Material? Material { get; init; }

    /// <summary>The shader pass of an immediate shape or a blit.</summary>
    public int Pass { get; init; }

    /// <summary>Local to world of a world mesh.</summary>
    public Matrix4x4 Matrix { get; init; }

    /// <summary>The renderer of a world mesh.</summary>
    public Renderer? Renderer { get; init; }

    /// <summary>The projector of a projector's pass, or null.</summary>
    public Projector? Projector { get; init; }

    /// <summary>
    /// The instanced draw a world mesh went in: 0 for a draw of its own, otherwise a number the draws sent together
    /// share.
    /// </summary>
    public int Batch { get; init; }

    /// <summary>The tap offsets of a four-tap blit (empty for a plain blit).</summary>
    public Vector2[]? Taps { get; init; }

    /// <summary>The triangles of an immediate shape.</summary>
    public ImmediateVertex[]? Immediate { get; init; }

    /// <summary>The render texture a camera drew this into, or null for the frame.</summary>
    public RenderTexture? Target { get; init; }
}
