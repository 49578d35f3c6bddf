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
    readonly List<DrawCommand> _frameCommands = new();
    readonly List<DrawCommand> _targetCommands = new();
    RenderTexture? _into;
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
    public IReadOnlyList<DrawCommand> Commands => _frameCommands;

    /// <summary>
    /// The draw calls cameras made into render textures during the current or last frame (and since, outside a
    /// frame), each with its <see cref="DrawCommand.Target"/>.
    /// </summary>
    public IReadOnlyList<DrawCommand> TargetCommands => _targetCommands;

    // Where a recorded call goes: into the frame's list, or, during a render into a texture, the targets' list.
    List<DrawCommand> CommandList => _into is null ? _frameCommands : _targetCommands;

    void Record(DrawCommand command) => CommandList.Add(_into is null ? command : command with { Target = _into });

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
            Record(new DrawCommand { Kind = DrawCommandKind.Texture, Texture = texture, Source = source, Destination = destination, Color = tint, Origin = origin, Rotation = rotation });
    }

    /// <inheritdoc/>
    public override void DrawRect(Rect rect, Color color)
    {
        CountDraw(0);
        if (Recording)
            Record(new DrawCommand { Kind = DrawCommandKind.Rect, Destination = rect, Color = color });
    }

    /// <inheritdoc/>
    public override void DrawText(string text, Vector2 position, float size, Color color)
    {
        CountDraw(uint.MaxValue - 1);
        if (Recording)
            Record(new DrawCommand { Kind = DrawCommandKind.Text, Text = text, Position = position, Size = size, Color = color });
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
        Record(new DrawCommand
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

    /// <summary>The last frame as a texture: its clear colour everywhere (nothing is drawn); null with a logged error before the first frame.</summary>
    public override Texture2D? ReadFrame()
    {
        if (FramesDrawn == 0)
        {
            EngineLog.LogError("No frame has been drawn yet; there is nothing to read");
            return null;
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
        return frame;
    }

    /// <summary>Records the start of a camera's world pass.</summary>
    internal override void BeginWorld(in WorldView view)
    {
        _worldCamera = view.Camera;
        _view = view;
        if (Recording)
            Record(new DrawCommand { Kind = DrawCommandKind.World, Camera = view.Camera, Color = view.ClearColor ?? default, Destination = view.Viewport });
    }

    /// <summary>
    /// Whether the world pass hands this backend draws of one sub-mesh together, as the window does; each is then
    /// recorded with the number of its batch (<see cref="DrawCommand.Batch"/>). Off by default.
    /// </summary>
    internal bool Instancing { get; set; }

    internal override bool DrawsInstanced => Instancing;

    int _batches;
    int _batch;

    internal override void DrawWorldInstances(in WorldDraw draw, ReadOnlySpan<WorldInstance> instances)
    {
        _batch = ++_batches;
        try
        {
            base.DrawWorldInstances(draw, instances);
        }
        finally
        {
            _batch = 0;
        }
    }

    /// <summary>Records a world mesh draw, with its window rect (the box around its projected vertices) as destination.</summary>
    internal override void DrawWorldMesh(in WorldDraw draw)
    {
        CountDraw(uint.MaxValue - 2);
        if (Recording)
        {
            Record(new DrawCommand
            {
                Kind = DrawCommandKind.WorldMesh,
                Mesh = draw.Mesh,
                Submesh = draw.Submesh,
                Material = draw.Material,
                Matrix = draw.Model,
                Renderer = draw.Renderer,
                Projector = draw.Projector,
                Batch = _batch,
                Camera = Camera.current ?? _worldCamera,
                Destination = ProjectedRect(draw),
            });
        }
    }

    Camera? _worldCamera;
    WorldView _view;

    // The window rect (top-left origin) the mesh's finite vertices cover as the current camera sees them.
    Rect ProjectedRect(in WorldDraw draw)
    {
        Matrix4x4 clip = _view.Projection * _view.View * draw.Model;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector3 v in draw.Mesh.VertexSpan)
        {
            Vector4 p = clip * new Vector4(v.x, v.y, v.z, 1f);
            if (p.w <= 0f || !Mesh.IsFinite(v))
                continue;
            float x = _view.Viewport.x + (p.x / p.w * 0.5f + 0.5f) * _view.Viewport.width;
            float y = _view.TargetHeight - (_view.Viewport.y + (p.y / p.w * 0.5f + 0.5f) * _view.Viewport.height);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        return x0 > x1 ? default : Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Records the end of a world pass.</summary>
    internal override void EndWorld() => _worldCamera = null;

    /// <summary>Records an immediate shape.</summary>
    internal override void DrawImmediate(Material? material, int pass, ImmediateVertex[] triangles)
    {
        CountDraw(uint.MaxValue - 3);
        if (Recording)
            Record(new DrawCommand { Kind = DrawCommandKind.Immediate, Material = material, Pass = pass, Immediate = triangles, Camera = Camera.current });
    }

    /// <summary>Records the blit and leaves the copy to the CPU.</summary>
    internal override bool BlitWithShader(Texture source, RenderTexture dest, Material? material, int pass, ReadOnlySpan<Vector2> taps)
    {
        if (Recording)
        {
            Record(new DrawCommand
            {
                Kind = DrawCommandKind.Blit,
                Texture = source as Texture2D,
                RenderTexture = dest,
                Material = material,
                Pass = pass,
                Taps = taps.ToArray(),
            });
        }
        return false;
    }

    /// <summary>
    /// Clears the render texture to the colour when one is given (else keeps it) and calls the drawables, so their
    /// calls are recorded; nothing is drawn into its pixels.
    /// </summary>
    protected override void OnRenderInto(RenderTexture target, Color? clear, DrawList drawables)
    {
        if (clear is { } c)
            target.Fill(c);
        RenderTexture? previous = _into;
        _into = target;
        try
        {
            drawables.DrawAll(this);
        }
        finally
        {
            _into = previous;
        }
    }

    /// <inheritdoc/>
    protected override void OnBeginFrame(Color clearColor)
    {
        _lastClear = clearColor;
        _frameCommands.Clear();
        _targetCommands.Clear();
        if (Recording)
            Record(new DrawCommand { Kind = DrawCommandKind.Clear, Color = clearColor });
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
