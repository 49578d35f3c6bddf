using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// The resources shipped with the build in its "content" folder, addressed by a relative path without extension
/// ("Cfg/CoreCfg").
/// </summary>
/// <remarks>
/// <para>A path names the first file that exists among its extensions, tried in this order: ".json", ".txt",
/// ".bytes", ".xml", ".csv", ".lua" (see <see cref="TextExtensions"/>). So "Cfg/CoreCfg" finds "Cfg/CoreCfg.json"
/// before "Cfg/CoreCfg.txt". Names are matched as the file system matches them (case-sensitive on Linux).</para>
/// <para>Images (".png", ".jpg", ".jpeg", in that order) load as a <see cref="Texture2D"/> or a whole-texture
/// <see cref="Sprite"/>, ".prefab" files (the engine's prefab JSON) as a <see cref="Prefab"/>, ".mat" files
/// (<see cref="MaterialJson"/>, textures named by resource path) as a <see cref="Material"/>, ".ttf" and ".otf" files
/// as a <see cref="Font"/>, ".shader" files (<c>{"name": "Zt/Spine-Skeleton"}</c>) as the <see cref="Shader"/> of
/// that name, and audio (".wav", ".ogg") and animator data (".anim", ".controller") through the decoder
/// registered for their kind (<see cref="AssetDecoders"/>). An untyped <see cref="Load(string)"/> tries the text
/// extensions first, then prefabs, images, materials, fonts and the decoded kinds, so its result tells whether a
/// resource exists there and of what type it is.</para>
/// <para>A missing resource gives null without an exception. A rooted path or one with a ".." segment is refused
/// with a logged error and gives null, so no name leaves the content folder.</para>
/// </remarks>
public static class BuiltinResources
{
    /// <summary>The extensions of text and binary resources, in lookup order.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".json", ".txt", ".bytes", ".xml", ".csv", ".lua"];

    static readonly object s_gate = new();
    static string? s_rootPath;

    /// <summary>The folder of the built-in resources: "content" beside the executable by default.</summary>
    public static string rootPath
    {
        get
        {
            lock (s_gate)
                return s_rootPath ??= Path.Combine(AppContext.BaseDirectory, "content");
        }
        set
        {
            if (string.IsNullOrWhiteSpace(value))
                throw new ArgumentException("The resource folder must not be empty.", nameof(value));
            lock (s_gate)
                s_rootPath = value;
        }
    }

    /// <summary>The extensions of image resources, in lookup order.</summary>
    public static readonly IReadOnlyList<string> ImageExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The extension of prefab resources.</summary>
    public const string PrefabExtension = ".prefab";

    static readonly string[] s_prefabExtensions = [PrefabExtension];

    /// <summary>Loads the resource at the path in whatever form it has; null when there is none.</summary>
    public static object? Load(string path)
    {
        if (CheckPath(path) == null)
            return null;
        return (object?)LoadTextAsset(path) ?? (object?)LoadPrefab(path) ?? (object?)LoadTexture(path)
            ?? (object?)LoadMaterial(path) ?? (object?)LoadFont(path) ?? (object?)LoadShader(path) ?? LoadDecoded(path, typeof(object));
    }

    /// <summary>Loads the resource at the path as a <typeparamref name="T"/>; null when there is none of that kind.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Texture2D) || typeof(T) == typeof(Texture))
            return LoadTexture(path) as T;
        if (typeof(T) == typeof(Sprite))
            return LoadSprite(path) as T;
        if (typeof(T) == typeof(Prefab))
            return LoadPrefab(path) as T;
        if (typeof(T) == typeof(TextAsset))
            return LoadTextAsset(path) as T;
        if (typeof(T) == typeof(Material))
            return LoadMaterial(path) as T;
        if (typeof(T) == typeof(Font))
            return LoadFont(path) as T;
        if (typeof(T) == typeof(Shader))
            return LoadShader(path) as T;
        return Load(path) as T ?? LoadDecoded(path, typeof(T)) as T;
    }

    /// <summary>The extensions of material resources.</summary>
    public const string MaterialExtension = ".mat";

    /// <summary>The extensions of font resources, in lookup order.</summary>
    public static readonly IReadOnlyList<string> FontExtensions = [".ttf", ".otf"];

    static readonly string[] s_materialExtensions = [MaterialExtension];
    static readonly (string Extension, AssetKind Kind)[] s_decoded =
        [(".wav", AssetKind.AudioClip), (".ogg", AssetKind.AudioClip), (".anim", AssetKind.AnimatorData), (".controller", AssetKind.AnimatorData)];

    /// <summary>Loads a ".mat" resource; null when there is none, it is not valid or a texture it names is missing (logged).</summary>
    public static Material? LoadMaterial(string path)
    {
        var file = Find(path, s_materialExtensions);
        var data = file == null ? null : ReadFile(file);
        if (data == null)
            return null;
        try
        {
            return MaterialJson.Read(Path.GetFileNameWithoutExtension(file!), data, texturePath =>
            {
                var texture = LoadTexture(texturePath);
                if (texture == null)
                    EngineLog.LogError($"Built-in material \"{path}\" needs the texture \"{texturePath}\", which is not there");
                return texture;
            });
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or InvalidOperationException or KeyNotFoundException)
        {
            EngineLog.LogError($"Built-in material \"{path}\" is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>The extension of shader resources.</summary>
    public const string ShaderExtension = ".shader";

    static readonly string[] s_shaderExtensions = [ShaderExtension];

    /// <summary>
    /// Loads a ".shader" resource: the shader of the name it gives (registered as it stands when no code knows it);
    /// null when there is none or it is not valid (logged).
    /// </summary>
    public static Shader? LoadShader(string path)
    {
        var file = Find(path, s_shaderExtensions);
        var data = file == null ? null : ReadFile(file);
        if (data == null)
            return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(data);
            string? name = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == System.Text.Json.JsonValueKind.String
                ? n.GetString() : null;
            if (string.IsNullOrEmpty(name))
            {
                EngineLog.LogError($"Built-in shader \"{path}\" names no shader");
                return null;
            }
            return Shader.Find(name) ?? Shader.Register(name);
        }
        catch (System.Text.Json.JsonException e)
        {
            EngineLog.LogError($"Built-in shader \"{path}\" is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a TrueType font resource; null when there is none or it cannot be read (logged).</summary>
    public static Font? LoadFont(string path)
    {
        var file = Find(path, FontExtensions);
        var data = file == null ? null : ReadFile(file);
        return data == null ? null : Font.FromBytes(Path.GetFileNameWithoutExtension(file!), data);
    }

    /// <summary>An audio or animator resource through its kind's registered decoder, when it gives a <paramref name="type"/>.</summary>
    static object? LoadDecoded(string path, Type type)
    {
        foreach (var (extension, kind) in s_decoded)
        {
            var decode = AssetDecoders.Find(kind);
            if (decode == null)
                continue;
            var file = Find(path, [extension]);
            var data = file == null ? null : ReadFile(file);
            if (data == null)
                continue;
            object? asset;
            try
            {
                asset = decode(Path.GetFileNameWithoutExtension(file!), data);
            }
            catch (Exception e)
            {
                EngineLog.LogError($"Built-in resource \"{path}\" could not be decoded: {e.Message}");
                continue;
            }
            if (asset != null && type.IsInstanceOfType(asset))
                return asset;
        }
        return null;
    }

    /// <summary>Loads an image resource as a texture; null when there is none or it does not decode (logged).</summary>
    public static Texture2D? LoadTexture(string path)
    {
        var file = Find(path, ImageExtensions);
        if (file == null)
            return null;
        var data = ReadFile(file);
        if (data == null)
            return null;
        // The decoder logs an image it cannot read.
        var texture = Texture2D.FromImageBytes(data);
        if (texture != null)
            texture.name = Path.GetFileNameWithoutExtension(file);
        return texture;
    }

    /// <summary>Loads an image resource as a sprite covering the whole texture with a centred pivot.</summary>
    public static Sprite? LoadSprite(string path)
    {
        var texture = LoadTexture(path);
        return texture == null
            ? null
            : Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Loads a ".prefab" resource; null when there is none or it is not a valid prefab (logged).</summary>
    public static Prefab? LoadPrefab(string path)
    {
        var file = Find(path, s_prefabExtensions);
        if (file == null)
            return null;
        var data = ReadFile(file);
        if (data == null)
            return null;
        try
        {
            return Prefab.FromJson(System.Text.Encoding.UTF8.GetString(data));
        }
        catch (PrefabFormatException ex)
        {
            EngineLog.LogError($"Built-in prefab \"{path}\" is not valid: {ex.Message}");
            return null;
        }
    }

    /// <summary>Loads a text or binary resource as a <see cref="TextAsset"/>; null when there is none.</summary>
    public static TextAsset? LoadTextAsset(string path)
    {
        var file = Find(path, TextExtensions);
        if (file == null)
            return null;
        var data = ReadFile(file);
        return data == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), data);
    }

    /// <summary>The text of a text or binary resource (read as UTF-8); null when there is none.</summary>
    public static string? LoadText(string path) => LoadTextAsset(path)?.text;

    /// <summary>The bytes of a text or binary resource; null when there is none.</summary>
    public static byte[]? LoadBytes(string path) => LoadTextAsset(path)?.bytes;

    /// <summary>
    /// Releases a loaded resource (a texture's GPU copy) unless a live scene object still uses it; the memory goes
    /// with the last reference.
    /// </summary>
    public static void Unload(object? asset) => Assets.AssetTracker.UnloadAsset(asset);

    /// <summary>Frees the assets of unloaded bundles that no live scene object uses (see <see cref="Assets.AssetTracker"/>).</summary>
    public static void UnloadUnusedAssets() => Assets.AssetTracker.UnloadUnusedAssets();

    /// <summary>Puts the resource folder back to its default.</summary>
    internal static void ResetForTests()
    {
        lock (s_gate)
            s_rootPath = null;
    }

    /// <summary>The first existing file for the path among the extensions, or null; refused paths are logged.</summary>
    static string? Find(string path, IReadOnlyList<string> extensions)
    {
        var relative = CheckPath(path);
        if (relative == null)
            return null;
        var root = Path.GetFullPath(rootPath);
        foreach (var extension in extensions)
        {
            var file = Path.Combine(root, relative + extension);
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>The path with "/" separators, or null (logged) when it is empty, rooted or has a ".." segment.</summary>
    static string? CheckPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            EngineLog.LogError("Built-in resource refused: the path is empty");
            return null;
        }
        var relative = path.Replace('\\', '/');
        if (Path.IsPathRooted(path) || relative.StartsWith('/') || (relative.Length >= 2 && relative[1] == ':'))
        {
            EngineLog.LogError($"Built-in resource \"{path}\" refused: the path is rooted");
            return null;
        }
        if (relative.Contains('\0') || relative.Split('/').Contains(".."))
        {
            EngineLog.LogError($"Built-in resource \"{path}\" refused: the path leaves the resource folder");
            return null;
        }
        return relative;
    }

    static byte[]? ReadFile(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogError($"Built-in resource \"{file}\" could not be read: {ex.Message}");
            return null;
        }
    }
}
