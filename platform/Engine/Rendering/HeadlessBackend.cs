namespace Engine.Rendering;

/// <summary>
/// A render backend without a window: it draws nothing, has a fixed size that tests set, and can record every draw
/// call of the last frame with its arguments.
/// </summary>
/// <remarks>
/// Text is measured as if every character were half as wide as the text is tall, with a tenth of the size between
/// characters, so layout code gets stable, non-zero sizes. A screenshot is a PNG of the backend's size filled with
/// the last frame's clear colour, since nothing else is drawn; a camera's render into a render texture only clears it.
/// </remarks>
public sealed class HeadlessBackend : RenderBackend
{
    readonly List<DrawCommand> _commands = new();
    int _width;
    int _height;
    bool _closeRequested;
    uint _nextTextureId = 1;
    Color _lastClear;
    Rect? _clip;

    /// <summary>Creates a headless backend of the given size (1280x720 by default).</summary>
    public HeadlessBackend(int width = 1280, int height = 720)
    {
        SetSize(width, height);
        Screen.ResolutionRequested += OnResolutionRequested;
    }

    /// <inheritdoc/>
    public override int Width => _width;

    /// <inheritdoc/>
    public override int Height => _height;

    /// <inheritdoc/>
    public override string Title { get; set; } = "RylTeenPatti";

    /// <inheritdoc/>
    public override bool CloseRequested => _closeRequested;

    /// <summary>When true, draw calls are kept in <see cref="Commands"/> (off by default, so frames allocate nothing).</summary>
    public bool Recording { get; set; }

    /// <summary>The draw calls of the current or last frame, starting with its <see cref="DrawCommandKind.Clear"/>.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Number of texture uploads made (first uploads and refreshes after <see cref="Texture2D.Apply"/>).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Changes the size of the drawing area (and the <see cref="Screen"/> size with it).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Size must be positive, got {width}x{height}");
        _width = width;
        _height = height;
        Screen.ReportSize(width, height);
    }

    /// <summary>Acts as if the user closed the window.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <inheritdoc/>
    public override void PumpEvents()
    {
    }

    /// <inheritdoc/>
    public override void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint, Vector2 origin = default, float rotation = 0f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        EnsureUploaded(texture);
        CountDraw(texture.GpuId);
        if (Recording)
            _commands.Add(new DrawCommand { Kind = DrawCommandKind.Texture, Texture = texture, Source = source, Destination = destination, Color = tint, Origin = origin, Rotation = rotation });
    }

    /// <inheritdoc/>
    public override void DrawRect(Rect rect, Color color)
    {
        CountDraw(0);
        if (Recording)
            _commands.Add(new DrawCommand { Kind = DrawCommandKind.Rect, Destination = rect, Color = color });
    }

    /// <inheritdoc/>
    public override void DrawText(string text, Vector2 position, float size, Color color)
    {
        CountDraw(uint.MaxValue - 1);
        if (Recording)
            _commands.Add(new DrawCommand { Kind = DrawCommandKind.Text, Text = text, Position = position, Size = size, Color = color });
    }

    /// <inheritdoc/>
    protected override void OnDrawMesh(Texture? texture, uint gpuId, ReadOnlySpan<UI.UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (!Recording)
            return;
        var corners = new UI.UIVertex[indices.Length];
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < indices.Length; i++)
        {
            UI.UIVertex v = vertices[indices[i]];
            corners[i] = v;
            xMin = MathF.Min(xMin, v.position.x);
            yMin = MathF.Min(yMin, v.position.y);
            xMax = MathF.Max(xMax, v.position.x);
            yMax = MathF.Max(yMax, v.position.y);
        }
        _commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Mesh,
            Texture = texture is RenderTexture rt ? rt.ColorBuffer : texture as Texture2D,
            RenderTexture = texture as RenderTexture,
            Destination = Rect.MinMaxRect(xMin, yMin, xMax, yMax),
            Color = corners[0].color,
            Vertices = corners,
            Clip = _clip,
        });
    }

    /// <inheritdoc/>
    protected override void OnBeginClip(Rect rect) => _clip = rect;

    /// <inheritdoc/>
    protected override void OnEndClip() => _clip = null;

    /// <inheritdoc/>
    public override Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
            return Vector2.zero;
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        float width = longest == 0 ? 0 : longest * size * 0.5f + (longest - 1) * size / 10f;
        return new Vector2(width, lines * size);
    }

    /// <inheritdoc/>
    public override bool SaveScreenshot(string path)
    {
        if (FramesDrawn == 0)
        {
            EngineLog.LogError("No frame has been drawn yet; there is nothing to save");
            return false;
        }
        var frame = new Texture2D(_width, _height);
        Color32 c = _lastClear;
        var pixels = new byte[_width * _height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.r;
            pixels[i + 1] = c.g;
            pixels[i + 2] = c.b;
            pixels[i + 3] = c.a;
        }
        frame.SetRawData(pixels);
        return WritePng(path, frame);
    }

    /// <summary>Draws nothing into the render texture: it is cleared to the colour when one is given, else kept.</summary>
    protected override void OnRenderInto(RenderTexture target, Color? clear, DrawList drawables)
    {
        if (clear is { } c)
            target.Fill(c);
    }

    /// <inheritdoc/>
    protected override void OnBeginFrame(Color clearColor)
    {
        _lastClear = clearColor;
        _commands.Clear();
        if (Recording)
            _commands.Add(new DrawCommand { Kind = DrawCommandKind.Clear, Color = clearColor });
    }

    /// <inheritdoc/>
    protected override void OnEndFrame()
    {
    }

    /// <inheritdoc/>
    protected override uint OnUpload(Texture2D texture)
    {
        UploadCount++;
        return texture.GpuId != 0 ? texture.GpuId : _nextTextureId++;
    }

    /// <inheritdoc/>
    protected override void OnUnload(Texture2D texture)
    {
    }

    /// <inheritdoc/>
    protected override void OnDispose()
    {
        Screen.ResolutionRequested -= OnResolutionRequested;
    }

    void OnResolutionRequested(int width, int height, bool fullScreen)
    {
        if (width > 0 && height > 0)
            SetSize(width, height);
    }
}
