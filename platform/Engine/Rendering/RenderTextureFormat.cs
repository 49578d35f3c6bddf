namespace Engine.Rendering;

/// <summary>The pixel format of a render texture (all are drawn as 8-bit RGBA here).</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits each of alpha, red, green and blue.</summary>
    ARGB32 = 0,

    /// <summary>The platform's default colour format (ARGB32).</summary>
    Default = 7,
}
