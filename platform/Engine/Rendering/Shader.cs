namespace Engine.Rendering;

/// <summary>
/// A named way of drawing that materials refer to. Shaders are found by name; the built-in UI shaders
/// "UI/Default", "UI/UI-Icon" and "Sprites/Default" always exist, and other parts of the engine register theirs.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The shader's name, as <see cref="Find"/> takes it.</summary>
    public string name { get; }

    /// <summary>Whether the device can draw with it (always true here).</summary>
    public bool isSupported => true;

    Shader(string name) => this.name = name;

    static Shader()
    {
        RegisterBuiltins();
    }

    static void RegisterBuiltins()
    {
        Register("UI/Default");
        Register("UI/UI-Icon");
        Register(SpriteRenderer.DefaultShaderName);
    }

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static Shader? Find(string? name)
    {
        if (name == null)
            return null;
        lock (gate)
            return byName.GetValueOrDefault(name);
    }

    /// <summary>Registers a shader name (again gives the same shader).</summary>
    public static Shader Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            if (!byName.TryGetValue(name, out var shader))
                byName[name] = shader = new Shader(name);
            return shader;
        }
    }

    /// <summary>A number for a property name, the same for the same name during the run.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (!propertyIds.TryGetValue(name, out int id))
                propertyIds[name] = id = propertyIds.Count + 1;
            return id;
        }
    }

    /// <inheritdoc />
    public override string ToString() => name;

    internal static void ResetForTests()
    {
        lock (gate)
        {
            byName.Clear();
            RegisterBuiltins();
        }
    }
}
