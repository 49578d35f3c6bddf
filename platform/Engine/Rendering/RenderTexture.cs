namespace Engine.Rendering;

/// <summary>
/// A picture cameras render into and blits copy into, with a depth buffer of the given bits. Its pixels live in
/// memory (8-bit RGBA, bottom row first) so they can be read back; the render backend draws the scene into it and
/// copies the result there. Temporary render textures come from a pool and go back to it when released.
/// </summary>
public sealed class RenderTexture : Texture
{
    private const int MaxPooled = 8;

    private static readonly List<RenderTexture> s_pool = [];
    private static RenderTexture? s_active;

    private readonly int _width;
    private readonly int _height;
    private Texture2D? _pixels;
    private bool _temporary;
    private bool _inUse;

    /// <summary>Makes a render texture; its pixels are made when first used (or by <see cref="Create"/>).</summary>
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}");
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
    }

    /// <summary>Width in pixels.</summary>
    public override int width => _width;

    /// <summary>Height in pixels.</summary>
    public override int height => _height;

    /// <summary>Bits of the depth buffer (0, 16, 24 or 32).</summary>
    public int depth { get; }

    /// <summary>The colour format.</summary>
    public RenderTextureFormat format { get; }

    /// <summary>The render texture's name.</summary>
    public string name { get; set; } = "";

    /// <summary>
    /// The render texture pixel reads (<see cref="Texture2D.ReadPixels(Rect, int, int, bool)"/>) take from; null for
    /// the screen.
    /// </summary>
    public static RenderTexture? active
    {
        get => s_active;
        set => s_active = value;
    }

    /// <summary>A render texture of this size, depth and format from the pool, or a new one; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        for (int i = 0; i < s_pool.Count; i++)
        {
            RenderTexture pooled = s_pool[i];
            if (pooled._width == width && pooled._height == height && pooled.depth == depthBuffer && pooled.format == format)
            {
                s_pool.RemoveAt(i);
                pooled._inUse = true;
                return pooled;
            }
        }
        return new RenderTexture(width, height, depthBuffer, format) { _temporary = true, _inUse = true, name = "temporary" };
    }

    /// <summary>Gives a temporary render texture back to the pool; anything else, or one given back already, is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp is null || !temp._temporary || !temp._inUse)
            return;
        temp._inUse = false;
        if (s_active == temp)
            s_active = null;
        if (s_pool.Count >= MaxPooled)
        {
            s_pool[0].Release();
            s_pool.RemoveAt(0);
        }
        s_pool.Add(temp);
    }

    /// <summary>Makes the pixel storage now; true when it exists.</summary>
    public bool Create()
    {
        _ = ColorBuffer;
        return true;
    }

    /// <summary>True while the pixel storage exists.</summary>
    public bool IsCreated() => _pixels is not null;

    /// <summary>Frees the pixel storage (and its GPU copy); a later use makes it again, transparent black.</summary>
    public void Release()
    {
        if (_pixels is { } pixels)
            pixels.GpuOwner?.UnloadTexture(pixels);
        _pixels = null;
    }

    /// <summary>The pixels as a texture a backend can draw; made on first use.</summary>
    internal Texture2D ColorBuffer => _pixels ??= new Texture2D(_width, _height) { name = name };

    /// <summary>Fills every pixel with one colour.</summary>
    internal void Fill(Color color)
    {
        Color32 c = color;
        byte[] pixels = ColorBuffer.PixelBuffer;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.r;
            pixels[i + 1] = c.g;
            pixels[i + 2] = c.b;
            pixels[i + 3] = c.a;
        }
        ColorBuffer.Apply();
    }

    internal static void ResetForTests()
    {
        s_pool.Clear();
        s_active = null;
    }
}
