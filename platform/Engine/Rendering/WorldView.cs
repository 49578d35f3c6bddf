namespace Engine.Rendering;

/// <summary>One camera's view of the world as a backend draws it: matrices, the pixel rect and what to clear.</summary>
internal readonly struct WorldView
{
    /// <summary>The camera drawing.</summary>
    public Camera Camera { get; init; }

    /// <summary>World to the camera's GL view space (right-handed, looking down -z).</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>View space to GL clip space.</summary>
    public Matrix4x4 Projection { get; init; }

    /// <summary>The pixel rect drawn to, from the bottom-left corner of the picture.</summary>
    public Rect Viewport { get; init; }

    /// <summary>Width of the whole picture in pixels (the frame or the render texture).</summary>
    public int TargetWidth { get; init; }

    /// <summary>Height of the whole picture in pixels (the frame or the render texture).</summary>
    public int TargetHeight { get; init; }

    /// <summary>The colour the rect is cleared to first, or null to keep what is there.</summary>
    public Color? ClearColor { get; init; }

    /// <summary>Whether depth is cleared first.</summary>
    public bool ClearDepth { get; init; }

    /// <summary>The camera's world position (for fog and sorting).</summary>
    public Vector3 Eye { get; init; }
}

/// <summary>One mesh draw of a world pass: a sub-mesh with a material at a place, or a projector's pass over it.</summary>
internal readonly struct WorldDraw
{
    /// <summary>The mesh.</summary>
    public Mesh Mesh { get; init; }

    /// <summary>Which sub-mesh.</summary>
    public int Submesh { get; init; }

    /// <summary>Local to world.</summary>
    public Matrix4x4 Model { get; init; }

    /// <summary>The material.</summary>
    public Material Material { get; init; }

    /// <summary>The renderer drawn.</summary>
    public Renderer Renderer { get; init; }

    /// <summary>The projector whose pass this is, or null.</summary>
    public Projector? Projector { get; init; }

    /// <summary>World to projector space (see <see cref="Projector.ProjectionMatrix"/>) for a projector's pass.</summary>
    public Matrix4x4 ProjectorMatrix { get; init; }
}

/// <summary>One place of a sub-mesh drawn several times at once: its transform, renderer and material.</summary>
internal readonly struct WorldInstance
{
    /// <summary>Local to world.</summary>
    public Matrix4x4 Model { get; init; }

    /// <summary>The material.</summary>
    public Material Material { get; init; }

    /// <summary>The renderer drawn.</summary>
    public Renderer Renderer { get; init; }
}
