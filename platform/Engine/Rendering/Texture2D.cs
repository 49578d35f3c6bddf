using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// A picture in memory (RGBA, 8 bits a channel) that can be read and written pixel by pixel, decoded from PNG or
/// JPEG bytes, encoded back, and drawn; the render backend uploads it to the GPU when it is first drawn.
/// </summary>
/// <remarks>
/// Pixel (0, 0) is the bottom-left corner and rows run upwards, as texture coordinates do; decoding and encoding
/// turn the rows of the top-down image files around. Pixel writes change the memory copy only: <see cref="Apply"/>
/// marks the GPU copy stale so the backend uploads it again before the next draw.
/// </remarks>
public sealed class Texture2D : Texture
{
    byte[] _pixels;
    int _width;
    int _height;

    /// <summary>Creates a texture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}");
        _width = width;
        _height = height;
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>Creates a texture of the given size and format, every pixel transparent black; no mipmaps are kept.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
        : this(width, height)
    {
        this.format = format;
    }

    /// <summary>The format the texture was made with (pixels are 8-bit RGBA in memory in every format).</summary>
    public TextureFormat format { get; } = TextureFormat.RGBA32;

    /// <summary>Width in pixels.</summary>
    public override int width => _width;

    /// <summary>Height in pixels.</summary>
    public override int height => _height;

    /// <summary>The texture's name (empty by default; decoding keeps it).</summary>
    public string name { get; set; } = "";

    /// <summary>Counts the changes made visible by <see cref="Apply"/> and by decoding; the backend compares it with what it uploaded.</summary>
    internal int Version { get; private set; } = 1;

    /// <summary>The backend's GPU texture id (0 when not uploaded).</summary>
    internal uint GpuId;

    /// <summary>The <see cref="Version"/> the GPU copy holds.</summary>
    internal int GpuVersion;

    /// <summary>Size of the GPU copy, so a decode that changes the size makes a new GPU texture.</summary>
    internal int GpuWidth, GpuHeight;

    /// <summary>The backend that holds the GPU copy.</summary>
    internal IRenderBackend? GpuOwner;

    /// <summary>True while the backend holds a GPU copy of this texture.</summary>
    public bool isUploaded => GpuId != 0;

    /// <summary>The pixels as bytes, R, G, B, A per pixel, bottom row first.</summary>
    public ReadOnlySpan<byte> rawData => _pixels;

    /// <summary>
    /// Decodes PNG or JPEG bytes into a new texture, or returns null and logs an error when the bytes are not an
    /// image it can read.
    /// </summary>
    public static Texture2D? FromImageBytes(ReadOnlySpan<byte> data)
    {
        var texture = new Texture2D(1, 1);
        return texture.LoadImage(data) ? texture : null;
    }

    /// <summary>Makes a texture from RGBA bytes (bottom row first), copying them.</summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var texture = new Texture2D(width, height);
        if (rgba.Length != texture._pixels.Length)
            throw new ArgumentException($"Expected {texture._pixels.Length} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(texture._pixels);
        return texture;
    }

    /// <summary>
    /// Replaces size and pixels with the decoded PNG or JPEG image and marks the GPU copy stale. On bytes it cannot
    /// decode it logs an error, returns false and leaves the texture as it was.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        if (!ImageDecoder.TryDecode(data, out int decodedWidth, out int decodedHeight, out byte[] rgba, out string error))
        {
            EngineLog.LogError("Texture2D.LoadImage: " + error);
            return false;
        }
        _width = decodedWidth;
        _height = decodedHeight;
        _pixels = new byte[_width * _height * 4];
        CopyRowsFlipped(rgba, _pixels, width, height);
        Version++;
        return true;
    }

    /// <summary>Decodes PNG or JPEG bytes into this texture, as the span overload does (scripts pass the bytes as a string).</summary>
    public bool LoadImage(byte[] data) => LoadImage((ReadOnlySpan<byte>)data);

    /// <summary>The colour of one pixel; coordinates outside the texture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <summary>The colour of one pixel as bytes; coordinates outside the texture are clamped to its edge.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one pixel (call <see cref="Apply"/> to show it); coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return;
        Color32 c = color;
        int i = Index(x, y);
        _pixels[i] = c.r;
        _pixels[i + 1] = c.g;
        _pixels[i + 2] = c.b;
        _pixels[i + 3] = c.a;
    }

    /// <summary>Every pixel, bottom row first, left to right.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int p = 0, i = 0; p < result.Length; p++, i += 4)
            result[p] = new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        return result;
    }

    /// <summary>Every pixel as bytes, bottom row first, left to right.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[width * height];
        for (int p = 0, i = 0; p < result.Length; p++, i += 4)
            result[p] = new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        return result;
    }

    /// <summary>Sets every pixel (bottom row first); the array must hold exactly width x height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckCount(colors.Length);
        for (int p = 0, i = 0; p < colors.Length; p++, i += 4)
        {
            Color32 c = colors[p];
            _pixels[i] = c.r;
            _pixels[i + 1] = c.g;
            _pixels[i + 2] = c.b;
            _pixels[i + 3] = c.a;
        }
    }

    /// <summary>Sets every pixel from bytes (bottom row first); the array must hold exactly width x height colours.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckCount(colors.Length);
        for (int p = 0, i = 0; p < colors.Length; p++, i += 4)
        {
            Color32 c = colors[p];
            _pixels[i] = c.r;
            _pixels[i + 1] = c.g;
            _pixels[i + 2] = c.b;
            _pixels[i + 3] = c.a;
        }
    }

    /// <summary>Replaces the pixels from RGBA bytes (bottom row first); the length must be width x height x 4.</summary>
    public void SetRawData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} bytes, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(_pixels);
    }

    /// <summary>
    /// Copies the pixels of a rect of <see cref="RenderTexture.active"/> (pixels from its bottom-left corner) into
    /// this texture with their bottom-left corner at (<paramref name="destX"/>, <paramref name="destY"/>); parts
    /// outside either picture are left out. With no active render texture the rect is read from the screen: the
    /// frame the window showed last (an end-of-frame routine reads the frame before it). Logs an error when there is
    /// neither. Call <see cref="Apply"/> to show the change.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        RenderTexture? active = RenderTexture.active;
        IRenderBackend? screen = EngineLoop.Host as IRenderBackend;
        if (active is null && screen is null)
        {
            EngineLog.LogError("Texture2D.ReadPixels: no render texture is active and there is no screen to read");
            return;
        }
        // The screen's read-back logs its own error when no frame has been drawn yet.
        Texture2D? from = active is not null ? active.ColorBuffer : screen!.ReadFrame();
        if (from is null)
            return;
        byte[] pixels = from.PixelBuffer;
        int fromWidth = from.width, fromHeight = from.height;
        int sx0 = (int)MathF.Floor(source.x), sy0 = (int)MathF.Floor(source.y);
        int w = (int)MathF.Round(source.width), h = (int)MathF.Round(source.height);
        for (int row = 0; row < h; row++)
        {
            int sy = sy0 + row, dy = destY + row;
            if ((uint)sy >= (uint)fromHeight || (uint)dy >= (uint)_height)
                continue;
            for (int col = 0; col < w; col++)
            {
                int sx = sx0 + col, dx = destX + col;
                if ((uint)sx >= (uint)fromWidth || (uint)dx >= (uint)_width)
                    continue;
                Buffer.BlockCopy(pixels, (sy * fromWidth + sx) * 4, _pixels, (dy * _width + dx) * 4, 4);
            }
        }
    }

    /// <summary>Makes the pixel writes so far visible: the backend uploads the texture again before its next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Encodes the texture as a PNG file's bytes (RGBA).</summary>
    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(TopDown(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Encodes the texture as a JPEG file's bytes (quality 1..100, 75 by default; alpha is dropped).</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(TopDown(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream,
            Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>The pixel buffer for backends that upload it (bottom row first).</summary>
    internal byte[] PixelBuffer => _pixels;

    int Index(int x, int y) => (y * width + x) * 4;

    void CheckCount(int count)
    {
        if (count != width * height)
            throw new ArgumentException($"Expected {width * height} pixels for {width}x{height}, got {count}");
    }

    byte[] TopDown()
    {
        var rows = new byte[_pixels.Length];
        CopyRowsFlipped(_pixels, rows, width, height);
        return rows;
    }

    static void CopyRowsFlipped(byte[] source, byte[] target, int width, int height)
    {
        int stride = width * 4;
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(source, row * stride, target, (height - 1 - row) * stride, stride);
    }
}
