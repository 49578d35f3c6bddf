namespace Engine.Rendering;

/// <summary>A picture a material or a raw image can draw: a texture from pixels or a render texture.</summary>
public abstract class Texture
{
    /// <summary>Width in pixels.</summary>
    public abstract int width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; }
}
