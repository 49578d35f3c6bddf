namespace Engine.Rendering;

/// <summary>The colour format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits for each of alpha, red, green and blue.</summary>
    ARGB32 = 0,

    /// <summary>The platform's usual format (8 bits a channel here).</summary>
    Default = 7,
}
