namespace Engine.Rendering;

/// <summary>What a recorded draw command did.</summary>
public enum DrawCommandKind
{
    /// <summary>A frame began and was cleared to <see cref="DrawCommand.Color"/>.</summary>
    Clear,

    /// <summary>A textured quad.</summary>
    Texture,

    /// <summary>A filled rect.</summary>
    Rect,

    /// <summary>A line of text.</summary>
    Text,

    /// <summary>A triangle mesh (UI graphics).</summary>
    Mesh,

    /// <summary>A camera's world pass began (<see cref="DrawCommand.Camera"/>, its clear in <see cref="DrawCommand.Color"/>).</summary>
    World,

    /// <summary>A sub-mesh drawn with a material in a world pass (or a projector's pass over it).</summary>
    WorldMesh,

    /// <summary>Immediate triangles in the unit square, drawn with a material's pass.</summary>
    Immediate,

    /// <summary>A blit through a material into a render texture.</summary>
    Blit,
}
