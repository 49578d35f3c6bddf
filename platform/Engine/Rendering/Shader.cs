namespace Engine.Rendering;

/// <summary>
/// A named way of drawing that materials refer to. Shaders are found by name: the engine ships the UI and sprite
/// shaders ("UI/Default", "UI/UI-Icon", "UI/Unlit/Detail2", "Sprites/Default"), the mesh shaders ("Diffuse",
/// "Standard", "Unlit/Texture", "Unlit/Color", "Unlit/Transparent", "zt/Character/ShadowMode", particle shaders), the
/// projected shadow ("Shadow/Shadow_0", "Shadow/ShadowMat"), the camera fade ("zt/camera/simplefade"), the
/// dissolves ("Zt/Dissolve" lit, "Zt/Dissolve2" unlit and tinted by "_TintColor"; both burn away by "_Amount"), the
/// skeleton graphic's "Zt/Spine-Skeleton" and the image effects ("Hidden/ImageEffects/..."). A name registered by other code (a material from a bundle) is found
/// too; the engine draws it with its lit mesh program and reports it as not supported.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The shader's name, as <see cref="Find"/> takes it.</summary>
    public string name { get; }

    /// <summary>True for the shaders the engine ships (a program of its own draws them).</summary>
    public bool isSupported => Program != ShaderProgram.Unknown;

    /// <summary>The drawing order materials of this shader take unless they set their own: 2000 opaque, 3000 transparent.</summary>
    public int renderQueue { get; }

    /// <summary>Number of passes a material of this shader can select (at least 1).</summary>
    public int passCount { get; }

    /// <summary>The engine's program that draws it.</summary>
    internal ShaderProgram Program { get; }

    Shader(string name)
    {
        this.name = name;
        (Program, renderQueue, passCount) = Shipped.TryGetValue(name, out var known) ? known : (ShaderProgram.Unknown, 2000, 1);
    }

    // The shaders the engine ships: program, render queue, passes.
    static readonly Dictionary<string, (ShaderProgram, int, int)> Shipped = new(StringComparer.Ordinal)
    {
        ["UI/Default"] = (ShaderProgram.Sprite, 3000, 1),
        ["UI/UI-Icon"] = (ShaderProgram.Sprite, 3000, 1),
        ["UI/Unlit/Detail2"] = (ShaderProgram.Sprite, 3000, 1),
        ["Sprites/Default"] = (ShaderProgram.Sprite, 3000, 1),
        ["Diffuse"] = (ShaderProgram.Lit, 2000, 1),
        ["Standard"] = (ShaderProgram.Lit, 2000, 1),
        ["Legacy Shaders/Diffuse"] = (ShaderProgram.Lit, 2000, 1),
        ["Unlit/Texture"] = (ShaderProgram.Unlit, 2000, 1),
        ["Unlit/Color"] = (ShaderProgram.Unlit, 2000, 1),
        ["Unlit/Transparent"] = (ShaderProgram.Unlit, 3000, 1),
        ["Particles/Alpha Blended"] = (ShaderProgram.Unlit, 3000, 1),
        ["Particles/Additive"] = (ShaderProgram.Additive, 3000, 1),
        ["Mobile/Particles/Additive"] = (ShaderProgram.Additive, 3000, 1),
        ["Mobile/Particles/Alpha Blended"] = (ShaderProgram.Unlit, 3000, 1),
        ["zt/Character/ShadowMode"] = (ShaderProgram.Silhouette, 3000, 1),
        ["Shadow/Shadow_0"] = (ShaderProgram.ProjectedShadow, 3000, 1),
        ["Shadow/ShadowMat"] = (ShaderProgram.ShadowTone, 3000, 1),
        ["zt/camera/simplefade"] = (ShaderProgram.Fade, 3000, 1),
        ["Zt/Dissolve"] = (ShaderProgram.Lit, 2000, 1),
        ["Zt/Dissolve2"] = (ShaderProgram.Unlit, 3000, 1),
        ["Zt/Spine-Skeleton"] = (ShaderProgram.Sprite, 3000, 1),
        ["Hidden/ImageEffects/Gray"] = (ShaderProgram.Gray, 3000, 1),
        ["Hidden/ImageEffects/RadialBlur"] = (ShaderProgram.RadialBlur, 3000, 1),
        ["Hidden/ImageEffects/Waves"] = (ShaderProgram.Waves, 3000, 1),
        ["Hidden/ImageEffects/Waves2"] = (ShaderProgram.Waves2, 3000, 1),
        ["Hidden/ImageEffects/Simpleblur"] = (ShaderProgram.FourTap, 3000, 1),
        ["Hidden/ImageEffects/BlurFinal"] = (ShaderProgram.BlurFinal, 3000, 1),
        ["Hidden/ImageEffects/FastBloom"] = (ShaderProgram.Bloom, 3000, 3),
    };

    /// <summary>The shader materials fall back to when theirs is missing ("Diffuse").</summary>
    public static Shader Default => Find("Diffuse")!;

    static Shader()
    {
        RegisterBuiltins();
    }

    static void RegisterBuiltins()
    {
        foreach (string shipped in Shipped.Keys)
            Register(shipped);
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
