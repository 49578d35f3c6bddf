using Engine;
using Engine.Rendering;

namespace ContentBuilder.Models;

/// <summary>
/// A picture painted in code for the generated models: RGBA pixels, row 0 at the bottom as textures keep them,
/// coordinates in pixels from the bottom-left corner. Shapes are edge-smoothed over one pixel.
/// </summary>
internal sealed class Picture
{
    readonly byte[] _rgba;

    public Picture(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        FillRect(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills a rect (x0, y0 inclusive, x1, y1 exclusive), clipped to the picture.</summary>
    public void FillRect(float x0, float y0, float x1, float y1, Color color)
    {
        for (int y = Math.Max(0, (int)y0); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
        {
            for (int x = Math.Max(0, (int)x0); x < Math.Min(Width, (int)MathF.Ceiling(x1)); x++)
            {
                float cover = Overlap(x, x0, x1) * Overlap(y, y0, y1);
                Blend(x, y, color, cover);
            }
        }
    }

    /// <summary>A rect's outline of the given thickness, inside the rect.</summary>
    public void Frame(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        FillRect(x0, y0, x1, y0 + thickness, color);
        FillRect(x0, y1 - thickness, x1, y1, color);
        FillRect(x0, y0 + thickness, x0 + thickness, y1 - thickness, color);
        FillRect(x1 - thickness, y0 + thickness, x1, y1 - thickness, color);
    }

    /// <summary>A filled circle.</summary>
    public void Disc(float cx, float cy, float radius, Color color)
    {
        for (int y = Math.Max(0, (int)(cy - radius - 1)); y < Math.Min(Height, (int)(cy + radius + 2)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - radius - 1)); x < Math.Min(Width, (int)(cx + radius + 2)); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Blend(x, y, color, Mathf.Clamp01(radius + 0.5f - d));
            }
        }
    }

    /// <summary>The picture as PNG bytes.</summary>
    public byte[] ToPng() => Texture2D.FromPixels(Width, Height, _rgba).EncodeToPNG();

    static float Overlap(int pixel, float from, float to) => Mathf.Clamp01(MathF.Min(pixel + 1, to) - MathF.Max(pixel, from));

    void Blend(int x, int y, Color color, float cover)
    {
        float a = color.a * cover;
        if (a <= 0f)
            return;
        int i = (y * Width + x) * 4;
        for (int c = 0; c < 3; c++)
            _rgba[i + c] = (byte)MathF.Round(_rgba[i + c] * (1f - a) + color[c] * 255f * a);
        _rgba[i + 3] = (byte)MathF.Round(MathF.Min(255f, _rgba[i + 3] + a * 255f * (1f - _rgba[i + 3] / 255f)));
    }
}
