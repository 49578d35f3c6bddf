namespace Engine.Rendering;

/// <summary>
/// A picture cameras render into and blits copy into, with a depth buffer of the given bits. In the window it lives
/// on the GPU (a framebuffer of its own) while cameras, blits and the UI use it there; its pixels (8-bit RGBA, bottom
/// row first) are read back into memory only when code reads them. Headless it lives in memory only. Temporary render
/// textures come from a pool and go back to it when released.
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
    /// Whether the texture is marked as having power-of-two sides (false by default); stored only, since every size
    /// is sampled clamped and needs no such mark here.
    /// </summary>
    public bool isPowerOfTwo { get; set; }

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
        GpuNewer = false;
        GpuSyncedVersion = 0;
        GpuOwner?.FreeTarget(this);
    }

    /// <summary>The backend's framebuffer of this render texture (set and read by that backend only).</summary>
    internal object? GpuTarget;

    /// <summary>The backend holding <see cref="GpuTarget"/>.</summary>
    internal RenderBackend? GpuOwner;

    /// <summary>True when the framebuffer holds a newer picture than the pixels in memory.</summary>
    internal bool GpuNewer;

    /// <summary>The version of the pixels the framebuffer last matched (filled from them or read into them).</summary>
    internal int GpuSyncedVersion;

    /// <summary>The pixels as a texture a backend can draw; made on first use, read back from the GPU first when it holds a newer picture.</summary>
    internal Texture2D ColorBuffer
    {
        get
        {
            if (GpuNewer && GpuOwner is { } owner)
            {
                GpuNewer = false;
                owner.ReadBackTarget(this);
            }
            return Pixels;
        }
    }

    /// <summary>The pixels in memory as they are (no read-back).</summary>
    internal Texture2D Pixels => _pixels ??= new Texture2D(_width, _height) { name = name };

    /// <summary>The pixels in memory if they were ever made (no read-back).</summary>
    internal Texture2D? PixelsIfMade => _pixels;

    /// <summary>Takes a picture read back from the GPU as the pixels (which then match the framebuffer).</summary>
    internal void SetPixelsFromGpu(ReadOnlySpan<byte> rgba)
    {
        Texture2D pixels = Pixels;
        pixels.SetRawData(rgba);
        pixels.Apply();
        GpuNewer = false;
        GpuSyncedVersion = pixels.Version;
    }

    /// <summary>Fills every pixel with one colour.</summary>
    internal void Fill(Color color)
    {
        // Every pixel is replaced, so a newer picture on the GPU need not be read back first.
        GpuNewer = false;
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
