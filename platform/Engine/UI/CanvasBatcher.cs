using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns a canvas's graphics into draw calls. It walks the canvas's branch in hierarchy order (skipping nested canvases
/// that draw themselves, inactive objects and culled graphics), maps every vertex to window pixels, and multiplies in
/// the canvas groups' alpha and the material's colour, and moves picture coordinates by the material's main-texture
/// scale and offset. Graphics are then grouped by what a draw call shares (texture,
/// material colour, clip rect) without changing what is seen: each graphic goes into the lowest layer above every
/// earlier graphic it overlaps (the same layer as an overlapped graphic of its own kind), and the layers are drawn in
/// order, one call per kind in each layer. A graphic wholly outside the window is left out before the overlap test
/// (it would draw nothing), so graphics scrolled far below the window cost their gathering only. Its buffers are
/// reused, so a steady frame allocates nothing; a frame in which nothing changed (<see cref="CanvasChanges"/>) sends
/// the calls of the last one again without gathering.
/// </summary>
internal sealed class CanvasBatcher
{
    private struct Entry
    {
        public int Sequence;
        public int Key;
        public int Layer;
        public int IndexStart;
        public int IndexCount;
        public float XMin, YMin, XMax, YMax;
    }

    private readonly struct Kind(Texture? texture, Color32 tint, Vector4 uvTransform, bool clipped, Rect clip)
    {
        public readonly Texture? Texture = texture;
        public readonly Color32 Tint = tint;
        public readonly Vector4 UvTransform = uvTransform;
        public readonly bool Clipped = clipped;
        public readonly Rect Clip = clip;

        public bool Same(in Kind o) =>
            ReferenceEquals(Texture, o.Texture) && Tint.Equals(o.Tint) && UvTransform.Equals(o.UvTransform)
            && Clipped == o.Clipped && (!Clipped || Clip == o.Clip);
    }

    private static int CompareDrawOrder(Entry a, Entry b)
    {
        if (a.Layer != b.Layer)
            return a.Layer.CompareTo(b.Layer);
        if (a.Key != b.Key)
            return a.Key.CompareTo(b.Key);
        return a.Sequence.CompareTo(b.Sequence);
    }

    private const int CellSize = 64;

    // One delegate for the whole run: sorting a span with it allocates nothing.
    private static readonly Comparison<Entry> s_order = CompareDrawOrder;

    // One draw call as sent: its kind and its run of the sent index buffer.
    private struct Call
    {
        public int Key;
        public int IndexStart;
        public int IndexCount;
    }

    private UIVertex[] _verts = new UIVertex[1024];
    private int[] _indices = new int[1536];
    private int[] _batchIndices = new int[1536];
    private Entry[] _entries = new Entry[256];
    private readonly List<Kind> _kinds = [];
    private List<int>[] _cells = [];
    private Call[] _calls = new Call[16];
    private int _callCount;
    private int _sentGraphics;

    // What the kept calls were made for: the change count, the backend and its size. A canvas seen through a camera
    // is gathered every frame (the camera moves without telling the canvas).
    private bool _kept;
    private int _keptVersion;
    private IRenderBackend? _keptBackend;
    private int _keptWidth, _keptHeight;
    private int _cellsX, _cellsY;
    private int _vertCount;
    private int _indexCount;
    private int _entryCount;

    private readonly List<Kind> _keptKinds = [];
    private Canvas _canvas = null!;
    private Camera? _camera;
    private float _width;
    private float _screenHeight;
    private bool _snap;
    private int _depth;

    public void Draw(Canvas canvas, IRenderBackend backend, out int calls, out int graphics)
    {
        Camera? camera = canvas.ProjectionCamera;
        int width = backend.Width, height = backend.Height;
        if (_kept && camera is null && _keptVersion == CanvasChanges.version && ReferenceEquals(_keptBackend, backend)
            && _keptWidth == width && _keptHeight == height)
        {
            calls = Submit(backend);
            graphics = _sentGraphics;
            return;
        }
        _kept = false;
        _canvas = canvas;
        _camera = camera;
        _width = width;
        _screenHeight = height;
        _snap = canvas.rootCanvas.pixelPerfect && canvas.renderMode != RenderMode.WorldSpace;
        _depth = 0;
        _vertCount = _indexCount = _entryCount = _callCount = 0;
        _kinds.Clear();
        _keptKinds.Clear();
        calls = 0;
        int version = CanvasChanges.version;
        try
        {
            Walk(canvas.sceneObject, CanvasGroupAlphaAbove(canvas.transform.parent), true);
            graphics = _sentGraphics = _entryCount;
            if (_entryCount > 0)
            {
                AssignLayers(width, height);
                _entries.AsSpan(0, _entryCount).Sort(s_order);
                MakeCalls();
            }
            _keptKinds.AddRange(_kinds);
            // Kept only when gathering changed nothing itself (a graphic rebuilt on the way, say).
            _kept = camera is null && version == CanvasChanges.version;
            _keptVersion = version;
            _keptBackend = backend;
            _keptWidth = width;
            _keptHeight = height;
            calls = Submit(backend);
        }
        catch
        {
            _kept = false;
            throw;
        }
        finally
        {
            _kinds.Clear();
            _canvas = null!;
            _camera = null;
        }
    }

    private static float CanvasGroupAlphaAbove(Transform? t) => t is null ? 1f : CanvasGroup.GetInheritedAlpha(t);

    private void Walk(SceneObject obj, float alpha, bool isRoot)
    {
        if (!obj.activeInHierarchy)
            return;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!isRoot && c is Canvas nested && nested.isActiveAndEnabled && nested.overrideSorting)
                return;
            if (c is CanvasGroup group && group.isActiveAndEnabled)
                alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.isActiveAndEnabled)
                Collect(g, alpha);
        }
        List<Transform> children = obj._transform._children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].sceneObject, alpha, false);
    }

    private void Collect(Graphic g, float alpha)
    {
        List<int> meshIndices = g.meshIndices;
        List<UIVertex> source = g.meshVertices;
        if (g.culled || meshIndices.Count == 0 || alpha <= 0f)
        {
            g.depth = -1;
            return;
        }
        g.depth = _depth++;
        Material material = g.materialForRendering;
        Color32 tint = material.color;
        // The material's main-texture scale and offset move the picture within the graphic.
        Vector2 uvScale = material.mainTextureScale, uvOffset = material.mainTextureOffset;
        var uvTransform = new Vector4(uvScale.x, uvScale.y, uvOffset.x, uvOffset.y);
        bool moved = uvScale.x != 1f || uvScale.y != 1f || uvOffset.x != 0f || uvOffset.y != 0f;
        bool clipped = g.hasClipRect;
        var kind = new Kind(g.mainTexture, tint, uvTransform, clipped, clipped ? ScreenClip(g.clipRect) : default);
        int key = -1;
        for (int k = 0; k < _kinds.Count; k++)
        {
            if (_kinds[k].Same(kind))
            {
                key = k;
                break;
            }
        }
        if (key < 0)
        {
            key = _kinds.Count;
            _kinds.Add(kind);
        }

        EnsureCapacity(source.Count, meshIndices.Count);
        int baseVertex = _vertCount;
        Matrix4x4 m = g.transform.localToWorldMatrix;
        bool tinted = tint.r != 255 || tint.g != 255 || tint.b != 255 || tint.a != 255;
        int a = (int)MathF.Round(Mathf.Clamp01(alpha) * 255f);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < source.Count; i++)
        {
            UIVertex v = source[i];
            Vector2 screen = ToWindow(m.MultiplyPoint3x4(v.position));
            v.position = new Vector3(screen.x, screen.y, 0f);
            if (tinted)
                v.color = new Color32((byte)(v.color.r * tint.r / 255), (byte)(v.color.g * tint.g / 255), (byte)(v.color.b * tint.b / 255), (byte)(v.color.a * tint.a / 255));
            if (a < 255)
                v.color.a = (byte)(v.color.a * a / 255);
            if (moved)
                v.uv0 = new Vector2(v.uv0.x * uvScale.x + uvOffset.x, v.uv0.y * uvScale.y + uvOffset.y);
            _verts[_vertCount++] = v;
            xMin = MathF.Min(xMin, screen.x);
            yMin = MathF.Min(yMin, screen.y);
            xMax = MathF.Max(xMax, screen.x);
            yMax = MathF.Max(yMax, screen.y);
        }
        if (clipped)
        {
            // What the clip cuts away cannot overlap anything.
            xMin = MathF.Max(xMin, kind.Clip.xMin);
            yMin = MathF.Max(yMin, kind.Clip.yMin);
            xMax = MathF.Min(xMax, kind.Clip.xMax);
            yMax = MathF.Min(yMax, kind.Clip.yMax);
        }
        if (xMax < 0f || yMax < 0f || xMin > _width || yMin > _screenHeight)
        {
            // Wholly outside the window: it would draw nothing, so it neither takes part in the overlap test nor goes
            // into a call (its place in the drawing order stays, for the raycasts).
            _vertCount = baseVertex;
            return;
        }
        int indexStart = _indexCount;
        for (int i = 0; i < meshIndices.Count; i++)
            _indices[_indexCount++] = baseVertex + meshIndices[i];
        if (_entryCount == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_entryCount++] = new Entry
        {
            Sequence = _entryCount,
            Key = key,
            IndexStart = indexStart,
            IndexCount = meshIndices.Count,
            XMin = xMin,
            YMin = yMin,
            XMax = xMax,
            YMax = yMax,
        };
    }

    // Each graphic's layer: above every earlier graphic of another kind it overlaps, level with earlier ones of its
    // own kind. A grid of cells over the window keeps the earlier graphics each cell touches.
    private void AssignLayers(int width, int height)
    {
        int cx = Math.Max(1, (width + CellSize - 1) / CellSize), cy = Math.Max(1, (height + CellSize - 1) / CellSize);
        if (cx != _cellsX || cy != _cellsY || _cells.Length != cx * cy)
        {
            _cells = new List<int>[cx * cy];
            for (int i = 0; i < _cells.Length; i++)
                _cells[i] = [];
            _cellsX = cx;
            _cellsY = cy;
        }
        else
        {
            for (int i = 0; i < _cells.Length; i++)
                _cells[i].Clear();
        }
        for (int e = 0; e < _entryCount; e++)
        {
            ref Entry entry = ref _entries[e];
            int x0 = Cell(entry.XMin, _cellsX), x1 = Cell(entry.XMax, _cellsX);
            int y0 = Cell(entry.YMin, _cellsY), y1 = Cell(entry.YMax, _cellsY);
            int layer = 0;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    List<int> cell = _cells[y * _cellsX + x];
                    for (int k = 0; k < cell.Count; k++)
                    {
                        ref Entry other = ref _entries[cell[k]];
                        if (other.XMax <= entry.XMin || other.XMin >= entry.XMax || other.YMax <= entry.YMin || other.YMin >= entry.YMax)
                            continue;
                        int needed = other.Key == entry.Key ? other.Layer : other.Layer + 1;
                        if (needed > layer)
                            layer = needed;
                    }
                }
            }
            entry.Layer = layer;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    _cells[y * _cellsX + x].Add(e);
        }
    }

    private static int Cell(float v, int count)
    {
        if (float.IsNaN(v))
            return 0;
        int c = (int)MathF.Floor(v / CellSize);
        return c < 0 ? 0 : c >= count ? count - 1 : c;
    }

    // Groups the sorted entries into calls, writing each call's indices one after another into the sent buffer.
    private void MakeCalls()
    {
        int start = 0, n = 0;
        while (start < _entryCount)
        {
            int layer = _entries[start].Layer, key = _entries[start].Key;
            int count = 0;
            int end = start;
            while (end < _entryCount && _entries[end].Layer == layer && _entries[end].Key == key)
            {
                count += _entries[end].IndexCount;
                end++;
            }
            // Runs of one kind in neighbouring layers go together when nothing of another kind lies between.
            while (end < _entryCount && _entries[end].Key == key && IsOnlyKindInLayer(end))
            {
                int l = _entries[end].Layer;
                while (end < _entryCount && _entries[end].Layer == l)
                {
                    count += _entries[end].IndexCount;
                    end++;
                }
            }
            if (_batchIndices.Length < n + count)
                Array.Resize(ref _batchIndices, Math.Max(n + count, _batchIndices.Length * 2));
            int callStart = n;
            for (int e = start; e < end; e++)
            {
                Array.Copy(_indices, _entries[e].IndexStart, _batchIndices, n, _entries[e].IndexCount);
                n += _entries[e].IndexCount;
            }
            if (_callCount == _calls.Length)
                Array.Resize(ref _calls, _calls.Length * 2);
            _calls[_callCount++] = new Call { Key = key, IndexStart = callStart, IndexCount = n - callStart };
            start = end;
        }
    }

    // Sends the calls made by the last gathering, with their clip rects.
    private int Submit(IRenderBackend backend)
    {
        bool clipping = false;
        Rect clip = default;
        var verts = new ReadOnlySpan<UIVertex>(_verts, 0, _vertCount);
        try
        {
            for (int c = 0; c < _callCount; c++)
            {
                ref Call call = ref _calls[c];
                Kind kind = _keptKinds[call.Key];
                if (clipping && (!kind.Clipped || kind.Clip != clip))
                {
                    backend.EndClip();
                    clipping = false;
                }
                if (kind.Clipped && !clipping)
                {
                    backend.BeginClip(kind.Clip);
                    clipping = true;
                    clip = kind.Clip;
                }
                backend.DrawMesh(kind.Texture, verts, new ReadOnlySpan<int>(_batchIndices, call.IndexStart, call.IndexCount));
            }
        }
        finally
        {
            if (clipping)
                backend.EndClip();
        }
        return _callCount;
    }

    // True when every entry of the layer starting at this index is of that entry's kind.
    private bool IsOnlyKindInLayer(int index)
    {
        int layer = _entries[index].Layer, key = _entries[index].Key;
        if (index > 0 && _entries[index - 1].Layer == layer)
            return false;
        for (int e = index; e < _entryCount && _entries[e].Layer == layer; e++)
        {
            if (_entries[e].Key != key)
                return false;
        }
        return true;
    }

    private Vector2 ToWindow(Vector3 world)
    {
        Vector2 p;
        if (_camera is null)
        {
            p = new Vector2(world.x, _screenHeight - world.y);
        }
        else
        {
            Vector3 s = _camera.WorldToScreenPoint(world);
            p = new Vector2(s.x, _screenHeight - s.y);
        }
        // A pixel-perfect canvas puts every corner on a whole pixel.
        return _snap ? new Vector2(MathF.Round(p.x), MathF.Round(p.y)) : p;
    }

    private Rect ScreenClip(Rect canvasRect)
    {
        Matrix4x4 m = _canvas.transform.localToWorldMatrix;
        Vector2 a = ToWindow(m.MultiplyPoint3x4(new Vector3(canvasRect.xMin, canvasRect.yMin, 0f)));
        Vector2 b = ToWindow(m.MultiplyPoint3x4(new Vector3(canvasRect.xMax, canvasRect.yMax, 0f)));
        return Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    private void EnsureCapacity(int verts, int indices)
    {
        if (_vertCount + verts > _verts.Length)
            Array.Resize(ref _verts, Math.Max(_verts.Length * 2, _vertCount + verts));
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }
}
