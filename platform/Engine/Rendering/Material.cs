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

    /// <summary>The shader it draws with.</summary>
    public Shader shader
    {
        get => shaderValue;
        set => shaderValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drawing order hint of the material (2000 opaque, 3000 transparent).</summary>
    public int renderQueue { get; set; } = 3000;

    /// <summary>Changes whenever a property changes.</summary>
    public int version { get; private set; }

    /// <summary>Makes a material for a shader with no properties set.</summary>
    public Material(Shader shader)
    {
        shaderValue = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>Makes a copy of a material: same shader and the same property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderValue = source.shaderValue;
        name = source.name;
        renderQueue = source.renderQueue;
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
