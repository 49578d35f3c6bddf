namespace Engine.Rendering;

/// <summary>Copies between pictures: a blit of a texture into a render texture, straight or through a material.</summary>
public static class Graphics
{
    /// <summary>Copies the source into the destination, stretched to its size.</summary>
    public static void Blit(Texture source, RenderTexture? dest) => Blit(source, dest, null);

    /// <summary>
    /// Copies the source into the destination, stretched to its size, through a material: the material's main
    /// texture becomes the source and each pixel is multiplied by its colour (white leaves it unchanged). A null
    /// destination is the screen, which the host draws itself every frame, so nothing is copied.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? mat)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (dest is null)
            return;
        Texture2D? from = source switch
        {
            Texture2D t => t,
            RenderTexture rt => rt.ColorBuffer,
            _ => null,
        };
        if (from is null)
        {
            EngineLog.LogError($"Graphics.Blit: cannot copy from a {source.GetType().Name}");
            return;
        }
        Color tint = Color.white;
        if (mat is not null)
        {
            mat.mainTexture = source;
            tint = mat.color;
        }
        Texture2D to = dest.ColorBuffer;
        byte[] src = from.PixelBuffer, dst = to.PixelBuffer;
        int sw = from.width, sh = from.height, dw = to.width, dh = to.height;
        bool plain = tint == Color.white;
        for (int y = 0; y < dh; y++)
        {
            int sy = (int)((y + 0.5f) * sh / dh);
            for (int x = 0; x < dw; x++)
            {
                int sx = (int)((x + 0.5f) * sw / dw);
                int s = (sy * sw + sx) * 4, d = (y * dw + x) * 4;
                if (plain)
                {
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                    dst[d + 3] = src[s + 3];
                }
                else
                {
                    dst[d] = Scale(src[s], tint.r);
                    dst[d + 1] = Scale(src[s + 1], tint.g);
                    dst[d + 2] = Scale(src[s + 2], tint.b);
                    dst[d + 3] = Scale(src[s + 3], tint.a);
                }
            }
        }
        to.Apply();
    }

    private static byte Scale(byte value, float factor) => (byte)Math.Clamp(MathF.Round(value * factor), 0f, 255f);
}
