namespace Engine.Rendering;

/// <summary>
/// What every render backend shares: a frame of the loaded scenes (clear, every active enabled drawable in order,
/// end), the frame counter and the texture upload bookkeeping.
/// </summary>
public abstract class RenderBackend : IRenderBackend
{
    readonly DrawList _drawList = new();
    readonly DrawList _targetList = new();
    bool _renderingInto;
    readonly List<Texture2D> _uploaded = new();
    bool _inFrame;

    /// <inheritdoc/>
    public abstract int Width { get; }

    /// <inheritdoc/>
    public abstract int Height { get; }

    /// <inheritdoc/>
    public abstract string Title { get; set; }

    /// <inheritdoc/>
    public Color ClearColor { get; set; } = Color.black;

    /// <inheritdoc/>
    public int FramesDrawn { get; private set; }

    /// <inheritdoc/>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Draw calls sent so far in the current frame.</summary>
    protected int DrawCalls { get; private set; }

    uint _lastDrawTexture = uint.MaxValue;
    bool _clipping;

    /// <summary>True between <see cref="BeginClip"/> and <see cref="EndClip"/>.</summary>
    protected bool Clipping => _clipping;

    /// <inheritdoc/>
    public abstract bool CloseRequested { get; }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    protected bool InFrame => _inFrame;

    /// <inheritdoc/>
    public abstract void PumpEvents();

    /// <summary>
    /// Draws one frame: clears to <see cref="ClearColor"/>, then calls the drawables of the loaded scenes'
    /// active objects in drawing order, then draws the debug lines and the last GUI pass over them, then ends the
    /// frame.
    /// </summary>
    public void Render()
    {
        WorldPass.BeginFrame();
        _drawList.Clear();
        SceneDrawables.Gather(_drawList);
        _drawList.Sort();
        BeginFrame(ClearColor);
        try
        {
            Camera.RenderTargetCameras();
            _drawList.DrawAll(this);
            DrawOverlays();
        }
        finally
        {
            EndFrame();
            _drawList.Clear();
        }
        WorldPass.EndFrame();
    }

    void DrawOverlays()
    {
        try
        {
            DebugDraw.DrawLines(this);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        GUIRenderer.Draw(this);
    }

    /// <summary>
    /// Draws the loaded scenes' drawables into a render texture, stretched from the window's size to the texture's,
    /// after clearing it to <paramref name="clear"/> (null draws over what it holds); the result is in the render
    /// texture's pixels afterwards. A render started while one is running is refused with a logged error.
    /// </summary>
    public void RenderInto(RenderTexture target, Color? clear) => RenderIntoList(target, clear, null);

    /// <summary>
    /// Draws one drawable (a camera drawing what it sees) into a render texture, after clearing it to
    /// <paramref name="clear"/> (null draws over what it holds). A render started while one is running is refused with
    /// a logged error.
    /// </summary>
    internal void RenderInto(RenderTexture target, Color? clear, IDrawable only) => RenderIntoList(target, clear, only);

    void RenderIntoList(RenderTexture target, Color? clear, IDrawable? only)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_renderingInto)
        {
            EngineLog.LogError("A camera cannot render while another camera's render is drawing");
            return;
        }
        _renderingInto = true;
        _targetList.Clear();
        try
        {
            if (only is null)
            {
                SceneDrawables.Gather(_targetList);
                _targetList.Sort();
            }
            else
            {
                _targetList.Add(only);
            }
            OnRenderInto(target, clear, _targetList);
        }
        finally
        {
            _targetList.Clear();
            _renderingInto = false;
        }
    }

    /// <summary>Draws the drawables into the render texture and leaves the result in its pixels.</summary>
    protected abstract void OnRenderInto(RenderTexture target, Color? clear, DrawList drawables);

    /// <summary>
    /// Starts a camera's world pass in the picture being drawn (the frame, or the render texture of a render): the
    /// viewport, the matrices and the clears of the view.
    /// </summary>
    internal virtual void BeginWorld(in WorldView view)
    {
    }

    /// <summary>Draws one sub-mesh with a material (or a projector's pass over it) in the current world pass.</summary>
    internal virtual void DrawWorldMesh(in WorldDraw draw)
    {
    }

    /// <summary>
    /// Whether the world pass may hand this backend several draws of one sub-mesh at once
    /// (<see cref="DrawWorldInstances"/>); otherwise every draw comes through <see cref="DrawWorldMesh"/>.
    /// </summary>
    internal virtual bool DrawsInstanced => false;

    /// <summary>
    /// Draws one sub-mesh at several places in the current world pass, in the order given: <paramref name="draw"/>
    /// says the mesh, sub-mesh and projector; each instance its own transform, renderer and material, the materials
    /// differing at most in their tint and main texture offset and scale
    /// (<see cref="Material.SameExceptTintAndOffset"/>). By default one <see cref="DrawWorldMesh"/> per instance.
    /// </summary>
    internal virtual void DrawWorldInstances(in WorldDraw draw, ReadOnlySpan<WorldInstance> instances)
    {
        foreach (WorldInstance instance in instances)
            DrawWorldMesh(draw with { Model = instance.Model, Material = instance.Material, Renderer = instance.Renderer });
    }

    /// <summary>Ends the world pass: the 2D drawing of the frame goes on as before it.</summary>
    internal virtual void EndWorld()
    {
    }

    /// <summary>
    /// Draws triangles given in the unit square of the picture being drawn (0..1 across, from the bottom-left) with a
    /// pass of a material (plain white without one).
    /// </summary>
    internal virtual void DrawImmediate(Material? material, int pass, ImmediateVertex[] triangles)
    {
    }

    /// <summary>
    /// Draws the source through a material's shader pass (a plain copy without one) into the destination (with four
    /// taps at pixel offsets when given); false when this backend cannot, so the caller copies on the CPU.
    /// </summary>
    internal virtual bool BlitWithShader(Texture source, RenderTexture dest, Material? material, int pass, ReadOnlySpan<Vector2> taps) => false;

    /// <inheritdoc/>
    public void BeginFrame(Color clearColor)
    {
        if (_inFrame)
        {
            EngineLog.LogError("BeginFrame called twice without EndFrame; the open frame is ended first");
            EndFrame();
        }
        _inFrame = true;
        DrawCalls = 0;
        _lastDrawTexture = uint.MaxValue;
        OnBeginFrame(clearColor);
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        if (!_inFrame)
            return;
        _inFrame = false;
        if (_clipping)
            EndClip();
        OnEndFrame();
        DrawCallsLastFrame = DrawCalls;
        FramesDrawn++;
    }

    /// <inheritdoc/>
    public abstract void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint, Vector2 origin = default, float rotation = 0f);

    /// <inheritdoc/>
    public abstract void DrawRect(Rect rect, Color color);

    /// <inheritdoc/>
    public abstract void DrawText(string text, Vector2 position, float size, Color color);

    /// <inheritdoc/>
    public abstract Vector2 MeasureText(string text, float size);

    /// <inheritdoc/>
    public void UploadTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.GpuOwner is not null && texture.GpuOwner != this)
            texture.GpuOwner.UnloadTexture(texture);
        if (texture.GpuId != 0 && texture.GpuVersion == texture.Version)
            return;
        bool fresh = texture.GpuId == 0;
        uint id = OnUpload(texture);
        if (id == 0)
            return;
        texture.GpuId = id;
        texture.GpuVersion = texture.Version;
        texture.GpuWidth = texture.width;
        texture.GpuHeight = texture.height;
        texture.GpuOwner = this;
        if (fresh)
            _uploaded.Add(texture);
    }

    /// <inheritdoc/>
    public void UnloadTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.GpuOwner != this || texture.GpuId == 0)
            return;
        OnUnload(texture);
        Forget(texture);
        _uploaded.Remove(texture);
    }

    /// <inheritdoc/>
    public void DrawMesh(Texture? texture, ReadOnlySpan<UI.UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length < 3 || vertices.IsEmpty)
            return;
        uint id = 0;
        switch (texture)
        {
            case Texture2D picture:
                EnsureUploaded(picture);
                if (picture.GpuId == 0)
                    return;
                id = picture.GpuId;
                break;
            case RenderTexture target:
                id = RenderTextureId(target);
                if (id == 0)
                    return;
                break;
            default:
                texture = null;
                break;
        }
        CountDraw(id);
        OnDrawMesh(texture, id, vertices, indices);
    }

    /// <summary>
    /// The GPU id of a texture (a picture, or a render texture's pixels), uploading it first when its copy is missing or
    /// stale; 0 for none or when it cannot be uploaded.
    /// </summary>
    protected uint GpuTextureOf(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D picture:
                EnsureUploaded(picture);
                return picture.GpuId;
            case RenderTexture target:
                return RenderTextureId(target);
            default:
                return 0;
        }
    }

    /// <summary>
    /// The GPU id of a render texture's picture: by default its pixels uploaded as a texture. A backend that keeps
    /// render textures on the GPU gives its framebuffer's texture.
    /// </summary>
    protected virtual uint RenderTextureId(RenderTexture target)
    {
        Texture2D pixels = target.ColorBuffer;
        EnsureUploaded(pixels);
        return pixels.GpuId;
    }

    /// <summary>Reads a render texture's framebuffer back into its pixels (a backend keeping render textures on the GPU).</summary>
    internal virtual void ReadBackTarget(RenderTexture target)
    {
    }

    /// <summary>Frees a render texture's framebuffer.</summary>
    internal virtual void FreeTarget(RenderTexture target)
    {
    }

    /// <inheritdoc/>
    public void BeginClip(Rect rect)
    {
        if (_clipping)
            EndClip();
        _clipping = true;
        _lastDrawTexture = uint.MaxValue;
        OnBeginClip(rect);
    }

    /// <inheritdoc/>
    public void EndClip()
    {
        if (!_clipping)
            return;
        _clipping = false;
        _lastDrawTexture = uint.MaxValue;
        OnEndClip();
    }

    /// <summary>Counts a draw call when the texture differs from the last one drawn (or a clip began or ended).</summary>
    protected void CountDraw(uint textureId)
    {
        if (textureId == _lastDrawTexture)
            return;
        _lastDrawTexture = textureId;
        DrawCalls++;
    }

    /// <summary>Draws a mesh whose texture (if any) is on the GPU under <paramref name="gpuId"/> (0: plain white).</summary>
    protected abstract void OnDrawMesh(Texture? texture, uint gpuId, ReadOnlySpan<UI.UIVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Starts clipping to a window rect.</summary>
    protected abstract void OnBeginClip(Rect rect);

    /// <summary>Stops clipping.</summary>
    protected abstract void OnEndClip();

    /// <inheritdoc/>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Texture2D? frame = ReadFrame();
        return frame != null && WritePng(path, frame);
    }

    /// <inheritdoc/>
    public abstract Texture2D? ReadFrame();

    /// <summary>Frees every GPU texture and the backend's own resources.</summary>
    public void Dispose()
    {
        if (_inFrame)
            EndFrame();
        foreach (var texture in _uploaded)
        {
            OnUnload(texture);
            Forget(texture);
        }
        _uploaded.Clear();
        OnDispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Makes sure the texture's GPU copy is current before a draw.</summary>
    protected void EnsureUploaded(Texture2D texture)
    {
        if (texture.GpuOwner != this || texture.GpuId == 0 || texture.GpuVersion != texture.Version)
            UploadTexture(texture);
    }

    /// <summary>Starts the backend's frame and clears it.</summary>
    protected abstract void OnBeginFrame(Color clearColor);

    /// <summary>Ends and shows the backend's frame.</summary>
    protected abstract void OnEndFrame();

    /// <summary>Creates or refreshes the GPU copy (its id is in <see cref="Texture2D.GpuId"/> when one exists) and returns its id, 0 on failure.</summary>
    protected abstract uint OnUpload(Texture2D texture);

    /// <summary>Frees the GPU copy.</summary>
    protected abstract void OnUnload(Texture2D texture);

    /// <summary>Frees the backend's own resources (window, frame buffers).</summary>
    protected abstract void OnDispose();

    /// <summary>
    /// Writes PNG bytes to a file through a temporary file and a rename; false with a logged error on failure. The
    /// folder must exist: a mistyped folder is an error rather than a new folder.
    /// </summary>
    protected static bool WritePng(string path, Texture2D frame)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, frame.EncodeToPNG(), path + ".tmp");
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Cannot save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    static void Forget(Texture2D texture)
    {
        texture.GpuId = 0;
        texture.GpuVersion = 0;
        texture.GpuWidth = 0;
        texture.GpuHeight = 0;
        texture.GpuOwner = null;
    }
}
