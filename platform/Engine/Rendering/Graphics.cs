namespace Engine.Rendering;

/// <summary>
/// Copies between pictures: a blit of a texture into a render texture, straight or through a material's shader (the
/// image effects), and a four-tap blit that combines four samples of the source at pixel offsets.
/// </summary>
/// <remarks>
/// In the window the shader runs on the GPU. Headless, and for a shader without a program of its own, the copy is
/// made on the CPU: each pixel multiplied by the material's colour (white leaves it unchanged), the four taps
/// averaged.
/// </remarks>
public static class Graphics
{
    /// <summary>Copies the source into the destination, stretched to its size.</summary>
    public static void Blit(Texture source, RenderTexture? dest) => Blit(source, dest, null);

    /// <summary>
    /// Copies the source into the destination, stretched to its size, through a material: the material's main
    /// texture becomes the source and its shader draws every pixel. A null destination is the screen, which the host
    /// draws itself every frame, so nothing is copied.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? mat) => Blit(source, dest, mat, -1);

    /// <summary>The same through one pass of the material's shader (-1: every pass in turn, for one-pass shaders the same).</summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? mat, int pass)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (dest is null)
            return;
        Copy(source, dest, mat, Math.Max(pass, 0), []);
    }

    /// <summary>
    /// Draws every destination pixel as the shader's combination of four samples of the source at the given offsets
    /// (in source pixels; the usual set is (-d, -d), (-d, d), (d, d), (d, -d)), through the material (a blur or
    /// down-sampling step).
    /// </summary>
    public static void BlitMultiTap(Texture source, RenderTexture dest, Material mat, params Vector2[] offsets)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(mat);
        if (offsets is null || offsets.Length == 0)
        {
            EngineLog.LogError("Graphics.BlitMultiTap needs at least one offset");
            return;
        }
        Copy(source, dest, mat, 0, offsets);
    }

    private static void Copy(Texture source, RenderTexture dest, Material? mat, int pass, Vector2[] taps)
    {
        if (source is not (Texture2D or RenderTexture))
        {
            EngineLog.LogError($"Graphics.Blit: cannot copy from a {source.GetType().Name}");
            return;
        }
        if (mat is not null)
            mat.mainTexture = source;
        if (EngineLoop.Host is RenderBackend backend && backend.BlitWithShader(source, dest, mat, pass, taps))
            return;
        Texture2D from = source as Texture2D ?? ((RenderTexture)source).ColorBuffer;
        CopyOnCpu(from, dest.ColorBuffer, mat?.color ?? Color.white, taps);
    }

    private static void CopyOnCpu(Texture2D from, Texture2D to, Color tint, Vector2[] taps)
    {
        byte[] src = from.PixelBuffer, dst = to.PixelBuffer;
        int sw = from.width, sh = from.height, dw = to.width, dh = to.height;
        bool plain = tint == Color.white && taps.Length == 0;
        for (int y = 0; y < dh; y++)
        {
            float fy = (y + 0.5f) * sh / dh;
            for (int x = 0; x < dw; x++)
            {
                float fx = (x + 0.5f) * sw / dw;
                int d = (y * dw + x) * 4;
                if (plain)
                {
                    int s = ((int)fy * sw + (int)fx) * 4;
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                    dst[d + 3] = src[s + 3];
                    continue;
                }
                for (int c = 0; c < 4; c++)
                {
                    float sum;
                    if (taps.Length == 0)
                    {
                        sum = src[((int)fy * sw + (int)fx) * 4 + c];
                    }
                    else
                    {
                        sum = 0f;
                        foreach (Vector2 tap in taps)
                        {
                            int sx = Math.Clamp((int)MathF.Floor(fx + tap.x), 0, sw - 1), sy = Math.Clamp((int)MathF.Floor(fy + tap.y), 0, sh - 1);
                            sum += src[(sy * sw + sx) * 4 + c];
                        }
                        sum /= taps.Length;
                    }
                    dst[d + c] = Scale(sum, tint[c]);
                }
            }
        }
        to.Apply();
    }

    private static byte Scale(float value, float factor) => (byte)Math.Clamp(MathF.Round(value * factor), 0f, 255f);
}
