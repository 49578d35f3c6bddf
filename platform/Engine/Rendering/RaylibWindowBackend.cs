using System.Text;
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The desktop window: a resizable Raylib window (1280x720, "RylTeenPatti" by default) that draws the loaded scenes
/// every frame, reports close, focus and resize events, and saves screenshots.
/// </summary>
/// <remarks>
/// Each frame is drawn into an off-screen frame buffer of the window's size and then copied to the window, so the
/// last frame can be read back at any time for a screenshot. Raylib keeps one window per process: a second backend
/// cannot be opened while one is. Frames are paced by the loop (<see cref="EngineLoop.Run"/> sleeps toward
/// <see cref="Time.targetFrameRate"/>), so the window itself never waits.
/// </remarks>
public sealed unsafe partial class RaylibWindowBackend : RenderBackend
{
    static bool s_open;

    /// <summary>The smallest window the user can resize to: the screens keep their header and a few rows.</summary>
    public const int MinimumWidth = 640, MinimumHeight = 480;

    RL.RenderTexture2D _target;
    bool _hasTarget;
    string _title;
    bool _closeRequested;
    bool _focused;
    byte[] _textBuffer = new byte[256];
    bool _disposed;
    readonly RaylibInput _input = new();

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> when no window can be opened (no display,
    /// or another window backend is open).
    /// </summary>
    public RaylibWindowBackend(int width = 1280, int height = 720, string title = "RylTeenPatti")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Window size must be positive, got {width}x{height}");
        if (s_open)
            throw new InvalidOperationException("A window is already open; only one window backend can run at a time");
        Task<WindowEventHook.Functions> functions;
        // Without a display the window library would end the process inside its start-up.
        using (DisplayCheck.TryOpen(out string reason) ?? throw new InvalidOperationException(reason))
        {
            _title = title ?? "";
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            // The window library is loaded now; its event functions are looked up while the window opens.
            functions = Task.Run(WindowEventHook.FindFunctions);
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
            RL.Raylib.InitWindow(width, height, _title);
        }
        if (!RL.Raylib.IsWindowReady())
            throw new InvalidOperationException("Cannot open a window (is there a display? set DISPLAY or run under xvfb-run)");
        s_open = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (!WindowEventHook.TryInstall(functions.Result, out string hookReason))
            EngineLog.Log("Mouse events are read once a frame (" + hookReason + "): a click within one frame may be missed");
        _focused = RL.Raylib.IsWindowFocused();
        EnsureTarget();
        Screen.ReportSize(Width, Height);
        Screen.ReportFullScreen(RL.Raylib.IsWindowFullscreen());
        Screen.ResolutionRequested += OnResolutionRequested;
        Input.source ??= _input;
        GUIUtility.clipboard = (RL.Raylib.GetClipboardText_, RL.Raylib.SetClipboardText);
    }

    /// <inheritdoc/>
    public override int Width => RL.Raylib.GetScreenWidth();

    /// <inheritdoc/>
    public override int Height => RL.Raylib.GetScreenHeight();

    /// <inheritdoc/>
    public override string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            RL.Raylib.SetWindowTitle(_title);
        }
    }

    /// <inheritdoc/>
    public override bool CloseRequested => _closeRequested;

    /// <summary>Frames a second the window measured over the last second.</summary>
    public int MeasuredFrameRate => RL.Raylib.GetFPS();

    /// <summary>
    /// Reads the window's state after the last event poll: a close request, a focus change, a resize, and the
    /// keyboard, mouse and wheel for <see cref="Input"/> (the window installs itself as the input source when it opens
    /// and no other source is set). Raylib polls events when a frame is shown.
    /// </summary>
    public override void PumpEvents()
    {
        if (RL.Raylib.WindowShouldClose())
            _closeRequested = true;
        bool focused = RL.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Application.SetFocus(focused);
        }
        if (RL.Raylib.IsWindowResized())
        {
            EnsureTarget();
            Screen.ReportSize(Width, Height);
        }
        _input.Poll(Height);
    }

    /// <inheritdoc/>
    public override void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint, Vector2 origin = default, float rotation = 0f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        EnsureUploaded(texture);
        if (texture.GpuId == 0)
            return;
        CountDraw(texture.GpuId);
        var gpu = new RL.Texture2D
        {
            Id = texture.GpuId,
            Width = texture.GpuWidth,
            Height = texture.GpuHeight,
            Mipmaps = 1,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
        // Texture rows are stored bottom row first, so the bottom-left source rect maps straight onto the GPU rows;
        // a negative height draws them top row first.
        var src = new RL.Rectangle(source.x, source.y, source.width, -source.height);
        var dst = new RL.Rectangle(destination.x + origin.x, destination.y + origin.y, destination.width, destination.height);
        RL.Raylib.DrawTexturePro(gpu, src, dst, new System.Numerics.Vector2(origin.x, origin.y), rotation, ToRaylib(tint));
    }

    /// <inheritdoc/>
    public override void DrawRect(Rect rect, Color color)
    {
        CountDraw(0);
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(rect.x, rect.y, rect.width, rect.height), ToRaylib(color));
    }

    /// <inheritdoc/>
    public override void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
            return;
        CountDraw(uint.MaxValue - 1);
        fixed (byte* utf8 = Utf8(text))
            RL.Raylib.DrawTextEx(RL.Raylib.GetFontDefault(), (sbyte*)utf8, new System.Numerics.Vector2(position.x, position.y), size, Spacing(size), ToRaylib(color));
    }

    /// <inheritdoc/>
    public override Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
            return Vector2.zero;
        System.Numerics.Vector2 measured;
        fixed (byte* utf8 = Utf8(text))
            measured = RL.Raylib.MeasureTextEx(RL.Raylib.GetFontDefault(), (sbyte*)utf8, size, Spacing(size));
        return new Vector2(measured.X, measured.Y);
    }

    /// <inheritdoc/>
    protected override void OnDrawMesh(Texture? texture, uint gpuId, ReadOnlySpan<UI.UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        uint id = gpuId != 0 ? gpuId : RL.Rlgl.GetTextureIdDefault();
        // Sent as quads, as rlgl batches them: two triangles (a, b, c) and (c, d, a) make the quad (a, b, c, d); any
        // other triangle goes as a quad with its last corner twice. Sent in pieces the batch buffer can hold; rlgl
        // starts a new draw call only when the texture changes or the buffer fills.
        const int ChunkQuads = 1024;
        int i = 0;
        while (i + 2 < indices.Length)
        {
            // Room for this piece only (at most one quad per remaining triangle), so small meshes do not flush early.
            RL.Rlgl.CheckRenderBatchLimit(Math.Min(ChunkQuads, (indices.Length - i) / 3) * 4);
            // A new draw takes the mode of its slot, so the texture is set again once the mode is in place.
            RL.Rlgl.SetTexture(id);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            RL.Rlgl.SetTexture(id);
            for (int q = 0; q < ChunkQuads && i + 2 < indices.Length; q++)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if (i + 5 < indices.Length && indices[i + 3] == c && indices[i + 5] == a)
                {
                    Vertex(vertices[a]);
                    Vertex(vertices[b]);
                    Vertex(vertices[c]);
                    Vertex(vertices[indices[i + 4]]);
                    i += 6;
                }
                else
                {
                    Vertex(vertices[a]);
                    Vertex(vertices[b]);
                    Vertex(vertices[c]);
                    Vertex(vertices[c]);
                    i += 3;
                }
            }
            RL.Rlgl.End();
        }
        RL.Rlgl.SetTexture(0);
    }

    static void Vertex(in UI.UIVertex v)
    {
        RL.Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        RL.Rlgl.TexCoord2f(v.uv0.x, v.uv0.y);
        RL.Rlgl.Vertex2f(v.position.x, v.position.y);
    }

    /// <inheritdoc/>
    protected override void OnBeginClip(Rect rect)
    {
        int x = (int)MathF.Floor(rect.x), y = (int)MathF.Floor(rect.y);
        int w = Math.Max(0, (int)MathF.Ceiling(rect.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(rect.yMax) - y);
        RL.Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <inheritdoc/>
    protected override void OnEndClip() => RL.Raylib.EndScissorMode();

    /// <summary>
    /// The last shown frame, read back from the GPU as a texture of the window's size (opaque). Call it between
    /// frames or from an end-of-frame routine; null with a logged error when no frame has been drawn yet.
    /// </summary>
    public override Texture2D? ReadFrame()
    {
        if (FramesDrawn == 0 || !_hasTarget)
        {
            EngineLog.LogError("No frame has been drawn yet; there is nothing to read");
            return null;
        }
        var image = RL.Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Data == null || image.Format != RL.PixelFormat.UncompressedR8G8B8A8)
            {
                EngineLog.LogError("Cannot read the frame back from the GPU");
                return null;
            }
            int w = image.Width, h = image.Height;
            var pixels = new ReadOnlySpan<byte>(image.Data, w * h * 4).ToArray();
            // The window is opaque: blending may leave partial alpha in the frame buffer, which is not what is shown.
            for (int i = 3; i < pixels.Length; i += 4)
                pixels[i] = 255;
            // The frame buffer's rows are bottom row first, as Texture2D keeps them.
            return Texture2D.FromPixels(w, h, pixels);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Draws into the render texture's own framebuffer (the window's picture scaled to its size), cleared first to the
    /// colour or kept as it is; the picture stays on the GPU until code reads its pixels. Inside a frame, the frame's
    /// buffer is bound again afterwards.
    /// </summary>
    protected override void OnRenderInto(RenderTexture target, Color? clear, DrawList drawables)
    {
        int w = target.width, h = target.height;
        RL.RenderTexture2D buffer = TargetOf(target);
        if (buffer.Id == 0)
            return;
        if (clear is null)
            SyncToGpu(target, buffer);
        try
        {
            RL.Raylib.BeginTextureMode(buffer);
            _boundFbo = buffer.Id;
            _boundWidth = w;
            _boundHeight = h;
            // UI meshes come in either winding, as in the frame.
            RL.Rlgl.DisableBackfaceCulling();
            if (clear is { } c)
                RL.Raylib.ClearBackground(ToRaylib(c));
            else
                ClearDepthOnly();
            RL.Rlgl.PushMatrix();
            RL.Rlgl.Scalef(w / (float)Math.Max(1, Width), h / (float)Math.Max(1, Height), 1f);
            drawables.DrawAll(this);
            RL.Rlgl.PopMatrix();
            RL.Raylib.EndTextureMode();
            target.GpuNewer = true;
        }
        finally
        {
            _boundFbo = 0;
            if (InFrame && _hasTarget)
                BindFrame();
        }
    }

    /// <inheritdoc/>
    protected override void OnBeginFrame(Color clearColor)
    {
        EnsureTarget();
        BindFrame();
        RL.Raylib.ClearBackground(ToRaylib(clearColor));
        // UI meshes come in either winding (mirrored layouts, mesh effects), so nothing is culled in a 2D frame.
        RL.Rlgl.DisableBackfaceCulling();
    }

    void BindFrame()
    {
        RL.Raylib.BeginTextureMode(_target);
        _boundFbo = _target.Id;
        _boundWidth = _target.Texture.Width;
        _boundHeight = _target.Texture.Height;
    }

    /// <inheritdoc/>
    protected override void OnEndFrame()
    {
        _boundFbo = 0;
        PurgeMeshes();
        RL.Raylib.EndTextureMode();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        int w = _target.Texture.Width, h = _target.Texture.Height;
        // Copy the frame as it is, without blending its alpha over the window.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, w, -h), new RL.Rectangle(0, 0, w, h),
            System.Numerics.Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        RL.Raylib.EndDrawing();
    }

    /// <inheritdoc/>
    protected override uint OnUpload(Texture2D texture)
    {
        _gpuWork++;
        uint id = texture.GpuId;
        fixed (byte* pixels = texture.PixelBuffer)
        {
            if (id != 0 && texture.GpuWidth == texture.width && texture.GpuHeight == texture.height)
            {
                RL.Rlgl.UpdateTexture(id, 0, 0, texture.width, texture.height, RL.PixelFormat.UncompressedR8G8B8A8, pixels);
                return id;
            }
            if (id != 0)
                RL.Rlgl.UnloadTexture(id);
            id = RL.Rlgl.LoadTexture(pixels, texture.width, texture.height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0)
        {
            EngineLog.LogError($"Cannot upload the {texture.width}x{texture.height} texture \"{texture.name}\" to the GPU");
            return 0;
        }
        // Bilinear filtering, and edges clamped so a stretched picture does not bleed in from its opposite side.
        var gpu = new RL.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(gpu, RL.TextureWrap.Clamp);
        return id;
    }

    /// <inheritdoc/>
    protected override void OnUnload(Texture2D texture)
    {
        if (texture.GpuId != 0 && !_disposed)
            RL.Rlgl.UnloadTexture(texture.GpuId);
    }

    /// <inheritdoc/>
    protected override void OnDispose()
    {
        if (_disposed)
            return;
        Screen.ResolutionRequested -= OnResolutionRequested;
        if (ReferenceEquals(Input.source, _input))
            Input.source = null;
        GUIUtility.clipboard = null;
        DisposeWorld();
        if (_hasTarget)
            RL.Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        WindowEventHook.Uninstall();
        RL.Raylib.CloseWindow();
        _disposed = true;
        s_open = false;
    }

    // A resolution asked through Screen: switch full-screen mode when it differs, size the window, and report what
    // the window really got.
    void OnResolutionRequested(int width, int height, bool fullScreen)
    {
        if (_disposed)
            return;
        if (fullScreen != RL.Raylib.IsWindowFullscreen())
            RL.Raylib.ToggleFullscreen();
        if (!fullScreen)
            RL.Raylib.SetWindowSize(width, height);
        EnsureTarget();
        Screen.ReportFullScreen(RL.Raylib.IsWindowFullscreen());
        Screen.ReportSize(Width, Height);
    }

    // Makes the off-screen frame buffer match the window's size.
    void EnsureTarget()
    {
        int w = Math.Max(1, RL.Raylib.GetScreenWidth()), h = Math.Max(1, RL.Raylib.GetScreenHeight());
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h)
            return;
        if (_hasTarget)
            RL.Raylib.UnloadRenderTexture(_target);
        _target = RL.Raylib.LoadRenderTexture(w, h);
        _hasTarget = _target.Id != 0;
        if (!_hasTarget)
            EngineLog.LogError($"Cannot create the {w}x{h} frame buffer");
    }

    static float Spacing(float size) => size / 10f;

    static RL.Color ToRaylib(Color c)
    {
        Color32 b = c;
        return new RL.Color(b.r, b.g, b.b, b.a);
    }

    // The text as NUL-terminated UTF-8 in a reused buffer, so drawing text allocates nothing.
    byte[] Utf8(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_textBuffer.Length < needed)
            _textBuffer = new byte[Math.Max(needed, _textBuffer.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _textBuffer);
        _textBuffer[written] = 0;
        return _textBuffer;
    }
}
