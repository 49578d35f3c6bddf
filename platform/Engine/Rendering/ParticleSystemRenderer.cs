namespace Engine.Rendering;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as billboards: one quad per particle, facing
/// the camera, its edge the particle's size, textured with the material's main texture (a soft round spot when the
/// material has none) and coloured by the particle's colour times the material's colour, farthest first.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <summary>The shader of the particle renderer's default material.</summary>
    public const string DefaultShaderName = "Particles/Alpha Blended";

    static Material? s_defaultMaterial;
    static Texture2D? s_defaultTexture;

    ParticleSystem? _system;
    float[] _keys = [];
    int[] _order = [];
    Mesh? _mesh;
    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];
    int[] _triangles = [];

    /// <summary>Starts with the default particle material.</summary>
    public ParticleSystemRenderer() => sharedMaterial = DefaultMaterial;

    /// <summary>The material particle renderers start with (alpha-blended, showing <see cref="DefaultTexture"/>).</summary>
    public static Material DefaultMaterial =>
        s_defaultMaterial ??= new Material(Shader.Find(DefaultShaderName) ?? Shader.Register(DefaultShaderName)) { name = "Default-Particle", mainTexture = DefaultTexture };

    /// <summary>The picture particles show when their material has no main texture: a white spot fading to its rim.</summary>
    public static Texture2D DefaultTexture => s_defaultTexture ??= MakeSpot(32);

    /// <summary>The system drawn: the one on this renderer's object, or null.</summary>
    public ParticleSystem? system => _system is { IsDestroyed: false } s ? s : _system = sceneObject.GetComponent<ParticleSystem>();

    /// <summary>
    /// Builds the quads of the living particles for a viewer at <paramref name="eye"/> whose screen axes are
    /// <paramref name="right"/> and <paramref name="up"/> (world units): four corners each (bottom left, bottom right,
    /// top right, top left, in world space), their texture corners and colours, and two triangles per quad (0-3-2 and
    /// 2-1-0, clockwise as the viewer sees them), farthest particle first. Gives the number of quads; the arrays grow as needed.
    /// </summary>
    public int BuildBillboards(Vector3 eye, Vector3 right, Vector3 up,
        ref Vector3[] vertices, ref Vector2[] uv, ref Color32[] colors, ref int[] triangles)
    {
        ParticleSystem? ps = system;
        if (ps is null || ps.particleCount == 0)
            return 0;
        ReadOnlySpan<ParticleSystem.Particle> living = ps.Living;
        int n = living.Length;
        Grow(ref vertices, n * 4);
        Grow(ref uv, n * 4);
        Grow(ref colors, n * 4);
        Grow(ref triangles, n * 6);
        if (_keys.Length < n)
        {
            _keys = new float[n];
            _order = new int[n];
        }

        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        Transform t = transform;
        Matrix4x4 toWorld = t.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = local ? toWorld.MultiplyPoint3x4(living[i].position) : living[i].position;
            _keys[i] = -(p - eye).sqrMagnitude;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);

        Color tint = sharedMaterial?.color ?? Color.white;
        right = right.normalized;
        up = up.normalized;
        for (int q = 0; q < n; q++)
        {
            ref readonly ParticleSystem.Particle particle = ref living[_order[q]];
            Vector3 center = local ? toWorld.MultiplyPoint3x4(particle.position) : particle.position;
            float half = particle.startSize * 0.5f;
            Vector3 r = right * half, u = up * half;
            int v = q * 4;
            vertices[v] = center - r - u;
            vertices[v + 1] = center + r - u;
            vertices[v + 2] = center + r + u;
            vertices[v + 3] = center - r + u;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(1f, 0f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(0f, 1f);
            Color32 c = (Color)particle.startColor * tint;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
            int k = q * 6;
            triangles[k] = v;
            triangles[k + 1] = v + 3;
            triangles[k + 2] = v + 2;
            triangles[k + 3] = v + 2;
            triangles[k + 4] = v + 1;
            triangles[k + 5] = v;
        }
        return n;
    }

    private void OnEnable() => WorldPass.Add(this);

    private void OnDisable() => WorldPass.Remove(this);

    /// <summary>The quads for the camera drawing now, in world space.</summary>
    internal override Mesh? MeshFor(Camera camera, out Matrix4x4 localToWorld)
    {
        localToWorld = Matrix4x4.identity;
        Transform eye = camera.transform;
        int n = BuildBillboards(eye.position, eye.right, eye.up, ref _vertices, ref _uv, ref _colors, ref _triangles);
        if (n == 0)
            return null;
        _mesh ??= new Mesh { name = "Particles" };
        _mesh.Clear();
        _mesh.vertices = _vertices[..(n * 4)];
        _mesh.uv = _uv[..(n * 4)];
        _mesh.colors32 = _colors[..(n * 4)];
        _mesh.triangles = _triangles[..(n * 6)];
        _mesh.RecalculateBounds();
        return _mesh;
    }

    /// <summary>The texture the quads show: the material's main texture, or <see cref="DefaultTexture"/>.</summary>
    public Texture texture => sharedMaterial?.mainTexture ?? DefaultTexture;

    static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            Array.Resize(ref array, Math.Max(length, array.Length * 2));
    }

    static Texture2D MakeSpot(int size)
    {
        var texture = new Texture2D(size, size) { name = "Default-ParticleSpot" };
        byte[] rgba = texture.PixelBuffer;
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Mathf.Clamp01(1f - d);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * a * (3f - 2f * a) * 255f);
            }
        }
        texture.Apply();
        return texture;
    }

    internal static void ResetForTests()
    {
        s_defaultMaterial = null;
    }
}
