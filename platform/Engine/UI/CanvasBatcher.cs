using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns a canvas's graphics into draw calls: walks its branch in hierarchy order (skipping nested canvases that draw
/// themselves, inactive objects and culled graphics), maps every vertex to window pixels, multiplies in the canvas
/// groups' alpha and the material's colour, and sends one mesh per run of graphics sharing texture, material colour and
/// clip rect. Its buffers are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class CanvasBatcher
{
    private UIVertex[] _verts = new UIVertex[1024];
    private int[] _indices = new int[1536];
    private int _vertCount;
    private int _indexCount;

    private Texture2D? _texture;
    private Color32 _tint;
    private bool _clipped;
    private Rect _clip;
    private bool _open;

    private Canvas _canvas = null!;
    private IRenderBackend _backend = null!;
    private Camera? _camera;
    private float _screenHeight;
    private int _depth;
    private int _graphics;
    private int _calls;

    public void Draw(Canvas canvas, IRenderBackend backend, out int calls, out int graphics)
    {
        _canvas = canvas;
        _backend = backend;
        _camera = canvas.ProjectionCamera;
        _screenHeight = backend.Height;
        _depth = 0;
        _graphics = 0;
        _calls = 0;
        _open = false;
        _vertCount = _indexCount = 0;
        float alpha = CanvasGroupAlphaAbove(canvas.transform.parent);
        try
        {
            Walk(canvas.sceneObject, alpha, true);
            Flush();
        }
        finally
        {
            if (_clipped)
                backend.EndClip();
            _clipped = false;
            _texture = null;
            _canvas = null!;
            _backend = null!;
            _camera = null;
        }
        calls = _calls;
        graphics = _graphics;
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
                Emit(g, alpha);
        }
        List<Transform> children = obj._transform._children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].sceneObject, alpha, false);
    }

    private void Emit(Graphic g, float alpha)
    {
        List<int> meshIndices = g.meshIndices;
        if (g.culled || meshIndices.Count == 0 || alpha <= 0f)
        {
            g.depth = -1;
            return;
        }
        g.depth = _depth++;
        _graphics++;
        Texture2D? texture = g.mainTexture as Texture2D;
        Material material = g.materialForRendering;
        Color32 tint = material.color;
        bool clipped = g.hasClipRect;
        Rect clip = clipped ? ScreenClip(g.clipRect) : default;
        if (_open && (!ReferenceEquals(texture, _texture) || !tint.Equals(_tint) || clipped != _clipped || (clipped && clip != _clip)))
            Flush();
        if (!_open || clipped != _clipped || (clipped && clip != _clip))
        {
            if (_clipped && (!clipped || clip != _clip))
                _backend.EndClip();
            if (clipped && (!_clipped || clip != _clip))
                _backend.BeginClip(clip);
            _clipped = clipped;
            _clip = clip;
        }
        _open = true;
        _texture = texture;
        _tint = tint;

        List<UIVertex> source = g.meshVertices;
        int baseVertex = _vertCount;
        EnsureCapacity(source.Count, meshIndices.Count);
        Matrix4x4 m = g.transform.localToWorldMatrix;
        bool tinted = tint.r != 255 || tint.g != 255 || tint.b != 255 || tint.a != 255;
        int a = (int)MathF.Round(Mathf.Clamp01(alpha) * 255f);
        for (int i = 0; i < source.Count; i++)
        {
            UIVertex v = source[i];
            Vector3 world = m.MultiplyPoint3x4(v.position);
            Vector2 screen = ToWindow(world);
            v.position = new Vector3(screen.x, screen.y, 0f);
            if (tinted)
                v.color = new Color32((byte)(v.color.r * tint.r / 255), (byte)(v.color.g * tint.g / 255), (byte)(v.color.b * tint.b / 255), (byte)(v.color.a * tint.a / 255));
            if (a < 255)
                v.color.a = (byte)(v.color.a * a / 255);
            _verts[_vertCount++] = v;
        }
        for (int i = 0; i < meshIndices.Count; i++)
            _indices[_indexCount++] = baseVertex + meshIndices[i];
    }

    private Vector2 ToWindow(Vector3 world)
    {
        if (_camera is null)
            return new Vector2(world.x, _screenHeight - world.y);
        Vector3 s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.x, _screenHeight - s.y);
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

    private void Flush()
    {
        if (_open && _indexCount > 0)
        {
            _backend.DrawMesh(_texture, new ReadOnlySpan<UIVertex>(_verts, 0, _vertCount), new ReadOnlySpan<int>(_indices, 0, _indexCount));
            _calls++;
        }
        _vertCount = 0;
        _indexCount = 0;
        _open = false;
    }
}
