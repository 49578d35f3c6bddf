namespace Engine.Rendering;

/// <summary>The pixel format a texture is made with; pixels are kept as 8-bit RGBA in memory in every format.</summary>
public enum TextureFormat
{
    /// <summary>8 bits for each of red, green, blue and alpha.</summary>
    RGBA32 = 4,

    /// <summary>8 bits for each of alpha, red, green and blue.</summary>
    ARGB32 = 5,
}
