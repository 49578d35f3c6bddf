namespace Engine.Rendering;

/// <summary>
/// A shader with values for its named properties: colours ("_Color" is the main colour), floats, ints, vectors and
/// textures ("_MainTex" is the main texture) with an offset and scale per texture.
/// </summary>
public class Material
{
    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    readonly Dictionary<int, Color> colors = new();
    readonly Dictionary<int, float> floats = new();
    readonly Dictionary<int, int> ints = new();
    readonly Dictionary<int, Vector4> vectors = new();
    readonly Dictionary<int, Texture?> textures = new();
    readonly Dictionary<int, Vector2> offsets = new();
    readonly Dictionary<int, Vector2> scales = new();
    Shader shaderValue;

    /// <summary>The material's name.</summary>
    public string name { get; set; }

    /// <summary>The shader it draws with; setting a missing shader keeps the current one, with a logged error.</summary>
    public Shader shader
    {
        get => shaderValue;
        set
        {
            if (value is null)
            {
                EngineLog.LogError($"Material \"{name}\": a missing shader cannot be set; it keeps \"{shaderValue.name}\"");
                return;
            }
            shaderValue = value;
            version++;
            UI.CanvasChanges.Touch();
        }
    }

    int _renderQueue = -1;

    /// <summary>
    /// The drawing order of the material: lower queues draw first; 2500 and below are opaque (nearest first), above
    /// are transparent (farthest first). Until set (or after -1) it is the shader's queue.
    /// </summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : shaderValue.renderQueue;
        set => _renderQueue = value < 0 ? -1 : Math.Min(value, 5000);
    }

    /// <summary>Number of passes of the shader.</summary>
    public int passCount => shaderValue.passCount;

    /// <summary>The pass the next immediate drawing (<see cref="GL"/>) uses, set by <see cref="SetPass"/>.</summary>
    internal int ActivePass { get; private set; }

    /// <summary>
    /// Selects a pass of the shader for the immediate drawing that follows (<see cref="GL.Begin"/>); false, with a
    /// logged error, for a pass the shader does not have.
    /// </summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= passCount)
        {
            EngineLog.LogError($"Material \"{name}\": shader \"{shaderValue.name}\" has no pass {pass}");
            return false;
        }
        ActivePass = pass;
        GL.ActiveMaterial = this;
        return true;
    }

    /// <summary>How the material is kept by editors and scene saving; stored only (nothing saves materials here).</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>Changes whenever a property changes.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Makes a material for a shader with no properties set. A missing shader (a name <see cref="Shader.Find"/> did
    /// not know) gives a material of the default shader and a logged error, so the object still draws.
    /// </summary>
    public Material(Shader? shader)
    {
        if (shader is null)
        {
            EngineLog.LogError($"A material was made without a shader (an unknown shader name?); it draws with \"{Shader.Default.name}\"");
            shader = Shader.Default;
        }
        shaderValue = shader;
        name = shader.name;
    }

    /// <summary>Makes a copy of a material: same shader and the same property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderValue = source.shaderValue;
        name = source.name;
        _renderQueue = source._renderQueue;
        hideFlags = source.hideFlags;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The main colour ("_Color"); white until set.</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>Offset of the main texture.</summary>
    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    /// <summary>Scale of the main texture; (1, 1) until set.</summary>
    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    /// <summary>True when the property was given a value (or is the main colour or main texture).</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>True when the property was given a value (or is the main colour or main texture).</summary>
    public bool HasProperty(int id) => id == ColorId || id == MainTexId || colors.ContainsKey(id) || floats.ContainsKey(id)
        || ints.ContainsKey(id) || vectors.ContainsKey(id) || textures.ContainsKey(id);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(int id, Color value)
    {
        colors[id] = value;
        version++;
        UI.CanvasChanges.Touch();
    }

    /// <summary>A colour property: white for "_Color" and clear black for others until set.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    /// <summary>A colour property: white for "_Color" and clear black for others until set.</summary>
    public Color GetColor(int id) => colors.TryGetValue(id, out var c) ? c : id == ColorId ? new Color(1f, 1f, 1f, 1f) : default;

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>Sets a float property.</summary>
    public void SetFloat(int id, float value)
    {
        floats[id] = value;
        version++;
        UI.CanvasChanges.Touch();
    }

    /// <summary>A float property (an int property set with <see cref="SetInt(int,int)"/> reads too); 0 until set.</summary>
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    /// <summary>A float property (an int property set with <see cref="SetInt(int,int)"/> reads too); 0 until set.</summary>
    public float GetFloat(int id) => floats.TryGetValue(id, out float f) ? f : ints.TryGetValue(id, out int i) ? i : 0f;

    /// <summary>Sets an int property.</summary>
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);

    /// <summary>Sets an int property.</summary>
    public void SetInt(int id, int value)
    {
        ints[id] = value;
        version++;
        UI.CanvasChanges.Touch();
    }

    /// <summary>An int property (a float property reads truncated); 0 until set.</summary>
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));

    /// <summary>An int property (a float property reads truncated); 0 until set.</summary>
    public int GetInt(int id) => ints.TryGetValue(id, out int i) ? i : floats.TryGetValue(id, out float f) ? (int)f : 0;

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    /// <summary>Sets a vector property.</summary>
    public void SetVector(int id, Vector4 value)
    {
        vectors[id] = value;
        version++;
        UI.CanvasChanges.Touch();
    }

    /// <summary>A vector property; zero until set.</summary>
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    /// <summary>A vector property; zero until set.</summary>
    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : default;

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(int id, Texture? value)
    {
        textures[id] = value;
        version++;
        UI.CanvasChanges.Touch();
    }

    /// <summary>A texture property; null until set.</summary>
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>A texture property; null until set.</summary>
    public Texture? GetTexture(int id) => textures.GetValueOrDefault(id);

    /// <summary>Sets the offset of a texture property.</summary>
    public void SetTextureOffset(string name, Vector2 value) => SetTextureOffset(Shader.PropertyToID(name), value);

    /// <summary>Sets the offset of a texture property.</summary>
    public void SetTextureOffset(int id, Vector2 value)
    {
        offsets[id] = value;
        version++;
        UI.CanvasChanges.Touch();
    }

    /// <summary>The offset of a texture property; zero until set.</summary>
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));

    /// <summary>The offset of a texture property; zero until set.</summary>
    public Vector2 GetTextureOffset(int id) => offsets.TryGetValue(id, out var v) ? v : default;

    /// <summary>Sets the scale of a texture property.</summary>
    public void SetTextureScale(string name, Vector2 value) => SetTextureScale(Shader.PropertyToID(name), value);

    /// <summary>Sets the scale of a texture property.</summary>
    public void SetTextureScale(int id, Vector2 value)
    {
        scales[id] = value;
        version++;
        UI.CanvasChanges.Touch();
    }

    /// <summary>The scale of a texture property; (1, 1) until set.</summary>
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));

    /// <summary>The scale of a texture property; (1, 1) until set.</summary>
    public Vector2 GetTextureScale(int id) => scales.TryGetValue(id, out var v) ? v : new Vector2(1f, 1f);

    /// <summary>Copies every property value of another material (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Copy(source.colors, colors);
        Copy(source.floats, floats);
        Copy(source.ints, ints);
        Copy(source.vectors, vectors);
        Copy(source.textures, textures);
        Copy(source.offsets, offsets);
        Copy(source.scales, scales);
        version++;
        UI.CanvasChanges.Touch();
    }

    static readonly int MainColorId = Shader.PropertyToID("_MainColor");
    static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    static readonly int Color1Id = Shader.PropertyToID("_Color1");

    /// <summary>
    /// Whether another material draws the same as this one but for its tint colours ("_Color", "_MainColor",
    /// "_TintColor", "_Color1") and the main texture's offset and scale: the same shader, queue, textures and every
    /// other value. Such materials may share one instanced draw, each instance carrying its own tint and offset.
    /// </summary>
    internal bool SameExceptTintAndOffset(Material other)
    {
        if (ReferenceEquals(this, other))
            return true;
        return ReferenceEquals(shaderValue, other.shaderValue) && renderQueue == other.renderQueue
            && SameExcept(colors, other.colors, ColorId, MainColorId, TintColorId, Color1Id)
            && SameExcept(floats, other.floats) && SameExcept(ints, other.ints) && SameExcept(vectors, other.vectors)
            && SameTextures(textures, other.textures)
            && SameExcept(offsets, other.offsets, MainTexId) && SameExcept(scales, other.scales, MainTexId);
    }

    // Equal values for every key but the skipped ones, a key missing on one side counting as different.
    static bool SameExcept<T>(Dictionary<int, T> a, Dictionary<int, T> b, params ReadOnlySpan<int> skip)
    {
        foreach (var (k, v) in a)
        {
            if (skip.Contains(k))
                continue;
            if (!b.TryGetValue(k, out T? w) || !EqualityComparer<T>.Default.Equals(v, w))
                return false;
        }
        foreach (int k in b.Keys)
        {
            if (!skip.Contains(k) && !a.ContainsKey(k))
                return false;
        }
        return true;
    }

    static bool SameTextures(Dictionary<int, Texture?> a, Dictionary<int, Texture?> b)
    {
        if (a.Count != b.Count)
            return false;
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out Texture? w) || !ReferenceEquals(v, w))
                return false;
        }
        return true;
    }

    static void Copy<T>(Dictionary<int, T> from, Dictionary<int, T> to)
    {
        to.Clear();
        foreach (var (k, v) in from)
            to[k] = v;
    }

    /// <inheritdoc />
    public override string ToString() => name + " (" + shaderValue.name + ")";
}
