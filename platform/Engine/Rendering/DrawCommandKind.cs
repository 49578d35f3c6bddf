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
}
