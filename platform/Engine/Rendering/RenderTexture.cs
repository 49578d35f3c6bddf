namespace Engine.Rendering;

/// <summary>
/// A texture that is drawn into: a backend makes its GPU target on first use (or on <see cref="Create"/> within a
/// frame), <see cref="IRenderBackend.BeginRenderTexture"/> draws into it, and UI raw images and materials draw it like
/// any texture. Its contents live on the GPU only; <see cref="Release"/> frees them, and a new size takes effect by
/// releasing first.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> s_temporary = [];

    private int _width;
    private int _height;

    /// <summary>Makes a render texture of the size, depth-buffer bits and format; the GPU target comes later.</summary>
    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}");
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
    }

    /// <inheritdoc/>
    public override int width => _width;

    /// <inheritdoc/>
    public override int height => _height;

    /// <summary>The texture's name.</summary>
    public string name { get; set; } = "";

    /// <summary>Bits of the depth buffer (0, 16, 24 or 32).</summary>
    public int depth { get; set; }

    /// <summary>The pixel format.</summary>
    public RenderTextureFormat format { get; set; }

    /// <summary>The render texture the next readback or screenshot reads (kept for callers; null is the window).</summary>
    public static RenderTexture? active { get; set; }

    /// <summary>True once <see cref="Create"/> ran or a backend made its GPU target, until <see cref="Release"/>.</summary>
    public bool IsCreated() => _created || GpuOwner is not null;

    private bool _created;

    /// <summary>Asks for the GPU target; the backend makes it at the next draw that uses the texture.</summary>
    public bool Create()
    {
        _created = true;
        return true;
    }

    /// <summary>Frees the GPU target (its contents are lost); the texture can be drawn into again later.</summary>
    public void Release()
    {
        _created = false;
        GpuOwner?.ReleaseRenderTexture(this);
    }

    /// <summary>Changes the size; a texture with a GPU target is released first.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}");
        if (width == _width && height == _height)
            return;
        Release();
        _width = width;
        _height = height;
    }

    /// <summary>A render texture of the size for short use; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (int i = 0; i < s_temporary.Count; i++)
        {
            RenderTexture t = s_temporary[i];
            if (t._width == width && t._height == height && t.depth == depthBuffer && t.format == format)
            {
                s_temporary.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depthBuffer, format) { name = "TempBuffer" };
    }

    /// <summary>Gives back a temporary render texture for reuse.</summary>
    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp is null || s_temporary.Contains(temp))
            return;
        s_temporary.Add(temp);
    }

    /// <summary>The backend holding the GPU target, or null.</summary>
    internal RenderBackend? GpuOwner;

    /// <summary>The GPU id of the target's colour texture (0 without one).</summary>
    internal uint GpuTextureId;

    /// <inheritdoc/>
    public override string ToString() => $"{name} ({_width}x{_height} render texture)";

    internal static void ResetForTests()
    {
        s_temporary.Clear();
        active = null;
    }
}
