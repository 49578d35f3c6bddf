namespace Engine.Rendering;

/// <summary>How a sprite's mesh is made; sprites here are always full rectangles.</summary>
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}
