using System.Text.Json;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>
/// A loaded asset bundle file (see <see cref="AssetBundleFormat"/>): named assets loaded on demand by name and type.
/// </summary>
/// <remarks>
/// <para>Loading reads and checks the header and index only and keeps the file open; an asset's bytes are read,
/// checked and decoded when it is first asked for, and the same object is handed out for the same asset until the
/// bundle is unloaded. A bundle that cannot be read, an asset whose bytes are damaged, or one that needs an asset no
/// loaded bundle holds gives null and a logged error naming the file; nothing is ever handed out half decoded.</para>
/// <para>Names are matched first exactly, then ignoring case, then by the file name alone without its folder and
/// extension ignoring case ("login" finds "ui/Login.prefab"). Scene descriptions are not loaded as assets; the scene
/// manager opens them by name.</para>
/// <para>Main thread only, except the background part of <see cref="LoadFromFileAsync"/>.</para>
/// </remarks>
public sealed class AssetBundle
{
    static readonly List<AssetBundle> s_loaded = [];

    readonly BundleEntry[] _entries;
    readonly long _dataStart;
    // Assets by file name (no folder, no extension, any case): the first index per name hash, then a chain.
    readonly Dictionary<int, int> _shortHead;
    readonly int[] _shortNext;
    readonly object?[] _decoded;
    readonly Dictionary<int, Sprite> _wholeSprites = [];
    SafeFileHandle? _file;

    AssetBundle(string path, SafeFileHandle file, BundleEntry[] entries, long dataStart)
    {
        this.path = path;
        name = Path.GetFileName(path);
        _file = file;
        _entries = entries;
        _dataStart = dataStart;
        _decoded = new object?[entries.Length];
        _shortHead = new Dictionary<int, int>(entries.Length);
        _shortNext = new int[entries.Length];
        for (int i = entries.Length - 1; i >= 0; i--)
        {
            int hash = ShortHash(entries[i].Name);
            _shortNext[i] = _shortHead.TryGetValue(hash, out int head) ? head : -1;
            _shortHead[hash] = i;
        }
    }

    /// <summary>The bundle's file name.</summary>
    public string name { get; }

    /// <summary>The full path of the bundle file.</summary>
    public string path { get; }

    /// <summary>False once <see cref="Unload"/> has run.</summary>
    public bool isLoaded => _file != null;

    /// <summary>True when the bundle holds scene descriptions.</summary>
    public bool isStreamedSceneAssetBundle => _entries.Any(e => e.Kind == AssetKind.Scene);

    /// <summary>
    /// Loads the bundle file at the path; null and a logged error naming the file when it is missing, is not a
    /// bundle, is damaged or truncated, has another format version, or is already loaded.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        string? full = FullPath(path, nameof(LoadFromFile));
        if (full == null)
            return null;
        if (FindLoaded(full) != null)
        {
            LogAlreadyLoaded(full);
            return null;
        }
        var bundle = Open(full, null, out string? error);
        if (bundle == null)
        {
            EngineLog.LogError(error!);
            return null;
        }
        s_loaded.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Starts loading the bundle file at the path: the file is read and checked on a worker thread and the request
    /// finishes on the main thread in a later frame, giving the bundle or null (with the same logged errors as
    /// <see cref="LoadFromFile"/>).
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        MainThreadQueue.Ensure();
        var request = new AssetBundleCreateRequest(path ?? "");
        string? full = FullPath(path, nameof(LoadFromFileAsync));
        if (full == null)
        {
            request.Finish(null, null);
            return request;
        }
        int generation = MainThreadQueue.Generation;
        request.Start(Task.Run(() =>
        {
            var bundle = Open(full, request.ReportRead, out string? error);
            MainThreadQueue.Post(generation, () =>
            {
                if (bundle != null && FindLoaded(full) != null)
                {
                    bundle.CloseFile();
                    LogAlreadyLoaded(full);
                    request.Finish(null, null);
                    return;
                }
                if (bundle != null)
                    s_loaded.Add(bundle);
                request.Finish(bundle, error);
            }, () => bundle?.CloseFile());
        }));
        return request;
    }

    /// <summary>The bundles loaded now, in load order.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => s_loaded.ToArray();

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in s_loaded.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>True when the bundle holds an asset of that name (matched as <see cref="LoadAsset(string)"/> does).</summary>
    public bool Contains(string name) => _file != null && Candidates(name).Any();

    /// <summary>The stored names of every asset except scene descriptions, sorted; empty after <see cref="Unload"/>.</summary>
    public string[] GetAllAssetNames() =>
        _file == null ? [] : _entries.Where(e => e.Kind != AssetKind.Scene).Select(e => e.Name).ToArray();

    /// <summary>The stored names of the scene descriptions the bundle holds, sorted.</summary>
    public string[] GetAllScenePaths() =>
        _file == null ? [] : _entries.Where(e => e.Kind == AssetKind.Scene).Select(e => e.Name).ToArray();

    /// <summary>The asset of that name in whatever form it has; null when the bundle has none or it cannot be read.</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    /// <summary>The asset of that name as a <typeparamref name="T"/>; null when there is none of that type.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name and type; null when there is none. A texture also loads as a sprite covering it, and a
    /// sprite name that no asset has is looked for in the bundle's sprite atlases.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckLoaded(nameof(LoadAsset)))
            return null;
        foreach (int i in Candidates(name))
        {
            var entry = _entries[i];
            if (entry.Kind == AssetKind.Scene)
                continue;
            if (type == typeof(Sprite) && entry.Kind == AssetKind.Texture)
            {
                var sprite = WholeSprite(i);
                if (sprite != null)
                    return sprite;
                continue;
            }
            if (!MayBe(entry.Kind, type))
                continue;
            var asset = Decode(i);
            if (asset != null && type.IsInstanceOfType(asset))
                return asset;
        }
        if (type == typeof(Sprite))
            return FindAtlasSprite(name);
        return null;
    }

    /// <summary>
    /// Every asset of the bundle (scene descriptions excepted), in index order; assets that cannot be read are left
    /// out. Null when the bundle has been unloaded; an empty array when it holds no assets.
    /// </summary>
    public object[]? LoadAllAssets() => LoadAllAssets(typeof(object));

    /// <summary>Every asset of that type, in index order; null when the bundle has been unloaded.</summary>
    public T[]? LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T))?.Cast<T>().ToArray();

    /// <summary>Every asset of that type, in index order; null when the bundle has been unloaded.</summary>
    public object[]? LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckLoaded(nameof(LoadAllAssets)))
            return null;
        var result = new List<object>();
        for (int i = 0; i < _entries.Length; i++)
        {
            if (_entries[i].Kind == AssetKind.Scene || !MayBe(_entries[i].Kind, type))
                continue;
            var asset = Decode(i);
            if (asset != null && type.IsInstanceOfType(asset))
                result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> false the assets already taken from it stay
    /// usable; with true its prefab templates are destroyed too and its textures are freed once nothing shows them
    /// (see <see cref="AssetTracker"/>). Loading from an unloaded bundle gives null.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_file == null)
            return;
        CloseFile();
        s_loaded.Remove(this);
        var taken = _decoded.OfType<object>().Concat(_wholeSprites.Values).ToArray();
        Array.Clear(_decoded);
        _wholeSprites.Clear();
        AssetTracker.BundleUnloaded(taken, unloadAllLoadedObjects);
    }

    /// <inheritdoc/>
    public override string ToString() => name + " (AssetBundle)";

    /// <summary>The bytes of a scene description, or null (logged) when the bundle has none of that name or it is damaged.</summary>
    internal byte[]? ReadScene(string sceneName)
    {
        if (_file == null)
            return null;
        int index = ReadSceneIndex(sceneName);
        return index >= 0 ? ReadBytes(index) : null;
    }

    int ReadSceneIndex(string sceneName)
    {
        foreach (int i in Candidates(sceneName))
        {
            if (_entries[i].Kind == AssetKind.Scene)
                return i;
        }
        return -1;
    }

    /// <summary>True when the bundle holds a scene description of that name.</summary>
    internal bool HasScene(string sceneName) =>
        _file != null && ReadSceneIndex(sceneName) >= 0;

    /// <summary>Drops the bundle's hold on a decoded asset, so it is decoded afresh when asked for again.</summary>
    internal void Forget(object asset)
    {
        for (int i = 0; i < _decoded.Length; i++)
        {
            if (ReferenceEquals(_decoded[i], asset))
                _decoded[i] = null;
        }
        foreach (var (index, held) in _wholeSprites.ToArray())
        {
            if (ReferenceEquals(held, asset) || ReferenceEquals(held.texture, asset))
                _wholeSprites.Remove(index);
        }
    }

    internal static void ResetForTests()
    {
        foreach (var bundle in s_loaded)
            bundle.CloseFile();
        s_loaded.Clear();
    }

    static string? FullPath(string? path, string operation)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            EngineLog.LogError($"AssetBundle.{operation}: \"{path?.Replace("\0", "")}\" is not a path");
            return null;
        }
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            EngineLog.LogError($"AssetBundle.{operation}: \"{path}\" is not a path: {e.Message}");
            return null;
        }
    }

    static AssetBundle? FindLoaded(string fullPath) =>
        s_loaded.Find(b => string.Equals(b.path, fullPath, StringComparison.Ordinal));

    static void LogAlreadyLoaded(string fullPath) =>
        EngineLog.LogError($"AssetBundle \"{fullPath}\" can't be loaded because it is already loaded.");

    /// <summary>Opens and checks a bundle file; never throws. Safe off the main thread.</summary>
    static AssetBundle? Open(string fullPath, Action<float>? progress, out string? error)
    {
        SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var entries = AssetBundleFormat.ReadIndex(file, out long dataStart, progress);
            error = null;
            return new AssetBundle(fullPath, file, entries, dataStart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            file?.Dispose();
            error = e is FileNotFoundException or DirectoryNotFoundException
                ? $"AssetBundle \"{fullPath}\" can't be loaded: the file does not exist"
                : $"AssetBundle \"{fullPath}\" can't be loaded: {e.Message}";
            return null;
        }
    }

    void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }

    bool CheckLoaded(string operation)
    {
        if (_file != null)
            return true;
        EngineLog.LogError($"AssetBundle \"{path}\": {operation} after the bundle was unloaded");
        return false;
    }

    Matches Candidates(string? assetName) => new(this, assetName);

    /// <summary>
    /// The assets a name may mean, without allocating: the one stored under exactly that name, or else every asset
    /// whose file name (no folder, no extension) equals the name's ignoring case, in index order.
    /// </summary>
    readonly struct Matches(AssetBundle bundle, string? name)
    {
        public Enumerator GetEnumerator() => new(bundle, name);

        public bool Any()
        {
            foreach (int _ in this)
                return true;
            return false;
        }
    }

    struct Enumerator(AssetBundle bundle, string? name)
    {
        int _next = -2;

        public int Current { get; private set; }

        public bool MoveNext()
        {
            if (string.IsNullOrEmpty(name))
                return false;
            if (_next == -2)
            {
                int exact = bundle.Exact(name);
                if (exact >= 0)
                {
                    Current = exact;
                    _next = -1;
                    return true;
                }
                _next = bundle._shortHead.TryGetValue(ShortHash(name), out int head) ? head : -1;
            }
            var shortName = ShortSpan(name);
            while (_next >= 0)
            {
                int i = _next;
                _next = bundle._shortNext[i];
                if (ShortSpan(bundle._entries[i].Name).Equals(shortName, StringComparison.OrdinalIgnoreCase))
                {
                    Current = i;
                    return true;
                }
            }
            return false;
        }
    }

    int Exact(string name)
    {
        int low = 0, high = _entries.Length - 1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            int order = string.CompareOrdinal(_entries[mid].Name, name);
            if (order == 0)
                return mid;
            if (order < 0)
                low = mid + 1;
            else
                high = mid - 1;
        }
        return -1;
    }

    static ReadOnlySpan<char> ShortSpan(string storedName)
    {
        var file = storedName.AsSpan(storedName.LastIndexOf('/') + 1);
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    static int ShortHash(string name) => string.GetHashCode(ShortSpan(name), StringComparison.OrdinalIgnoreCase);

    /// <summary>The file name of a stored name, without folder and extension.</summary>
    internal static string ShortName(string storedName) => ShortSpan(storedName).ToString();

    /// <summary>False when a kind can never give an object of the type (so it is not read for nothing).</summary>
    static bool MayBe(AssetKind kind, Type type)
    {
        if (type == typeof(object) || AssetDecoders.IsRegistered(kind))
            return true;
        Type? made = kind switch
        {
            AssetKind.Prefab or AssetKind.Model => typeof(Prefab),
            AssetKind.Texture => typeof(Texture2D),
            AssetKind.Sprite => typeof(Sprite),
            AssetKind.SpriteAtlas => typeof(SpriteAtlas),
            AssetKind.Material => typeof(Material),
            AssetKind.Font => typeof(Font),
            AssetKind.Text or AssetKind.Bytes => typeof(TextAsset),
            AssetKind.Manifest => typeof(AssetBundleManifest),
            AssetKind.AudioClip => typeof(AudioClip),
            AssetKind.AnimatorData => typeof(RuntimeAnimatorController),
            _ => null,
        };
        return made != null && type.IsAssignableFrom(made);
    }

    byte[]? ReadBytes(int index)
    {
        var entry = _entries[index];
        if (_file == null)
            return null;
        var bytes = new byte[entry.Length];
        try
        {
            if (AssetBundleFormat.ReadFully(_file, bytes, _dataStart + entry.Offset) != bytes.Length)
            {
                EngineLog.LogError($"AssetBundle \"{path}\": the asset \"{entry.Name}\" is truncated");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"AssetBundle \"{path}\": the asset \"{entry.Name}\" could not be read: {e.Message}");
            return null;
        }
        if (AssetBundleFormat.Crc(bytes) != entry.Crc)
        {
            EngineLog.LogError($"AssetBundle \"{path}\": the asset \"{entry.Name}\" is damaged (checksum mismatch)");
            return null;
        }
        return bytes;
    }

    object? Decode(int index)
    {
        if (_decoded[index] is { } cached)
            return cached;
        var bytes = ReadBytes(index);
        if (bytes == null)
            return null;
        var entry = _entries[index];
        object? asset;
        try
        {
            asset = DecodeBytes(entry, bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or PrefabFormatException
            or InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or OverflowException)
        {
            EngineLog.LogError($"AssetBundle \"{path}\": the asset \"{entry.Name}\" could not be decoded: {e.Message}");
            return null;
        }
        if (asset == null)
        {
            EngineLog.LogError($"AssetBundle \"{path}\": the asset \"{entry.Name}\" could not be decoded");
            return null;
        }
        _decoded[index] = asset;
        return asset;
    }

    object? DecodeBytes(BundleEntry entry, byte[] bytes)
    {
        string assetName = ShortName(entry.Name);
        var decoder = AssetDecoders.Find(entry.Kind);
        if (decoder != null)
        {
            try
            {
                return decoder(assetName, bytes);
            }
            catch (Exception e)
            {
                throw new InvalidDataException($"its decoder failed: {e.Message}", e);
            }
        }
        switch (entry.Kind)
        {
            case AssetKind.Text:
            case AssetKind.Bytes:
                return new TextAsset(assetName, bytes);
            case AssetKind.Prefab:
                return Prefab.FromJson(TextAsset.Decode(bytes));
            case AssetKind.Model:
                return Models.GltfModel.Load(bytes, assetName);
            case AssetKind.Texture:
                var texture = Texture2D.FromImageBytes(bytes);
                if (texture != null)
                    texture.name = assetName;
                return texture;
            case AssetKind.Font:
                return Font.FromBytes(assetName, bytes);
            case AssetKind.Manifest:
                return AssetBundleManifest.FromJson(TextAsset.Decode(bytes));
            case AssetKind.Sprite:
                return DecodeSprite(entry, assetName, bytes);
            case AssetKind.SpriteAtlas:
                return DecodeAtlas(entry, assetName, bytes);
            case AssetKind.Material:
                return DecodeMaterial(entry, assetName, bytes);
            case AssetKind.AudioClip:
            case AssetKind.AnimatorData:
                throw new InvalidDataException($"no decoder is registered for {entry.Kind} assets");
            default:
                throw new InvalidDataException($"the asset kind {(int)entry.Kind} is not known to this build");
        }
    }

    Sprite? WholeSprite(int textureIndex)
    {
        if (_wholeSprites.TryGetValue(textureIndex, out var sprite))
            return sprite;
        if (Decode(textureIndex) is not Texture2D texture)
            return null;
        sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        if (sprite == null)
            return null;
        sprite.name = texture.name;
        _wholeSprites[textureIndex] = sprite;
        return sprite;
    }

    Sprite? FindAtlasSprite(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName))
            return null;
        for (int i = 0; i < _entries.Length; i++)
        {
            if (_entries[i].Kind == AssetKind.SpriteAtlas && Decode(i) is SpriteAtlas atlas && atlas.GetSprite(spriteName) is { } sprite)
                return sprite;
        }
        return null;
    }

    /// <summary>A texture another asset names: this bundle first, then the other loaded bundles; null (logged) when none holds it.</summary>
    Texture2D? Dependency(BundleEntry from, string textureName)
    {
        var texture = LoadAsset<Texture2D>(textureName);
        if (texture != null)
            return texture;
        foreach (var other in s_loaded)
        {
            if (other != this && other.Contains(textureName) && other.LoadAsset<Texture2D>(textureName) is { } found)
                return found;
        }
        EngineLog.LogError($"AssetBundle \"{path}\": the asset \"{from.Name}\" needs the texture \"{textureName}\", which no loaded bundle holds");
        return null;
    }

    // {"texture": "name", "rect": [x, y, w, h], "pivot": [x, y], "pixelsPerUnit": 100, "border": [l, b, r, t]}
    Sprite? DecodeSprite(BundleEntry entry, string assetName, byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        string textureName = root.GetProperty("texture").GetString() ?? throw new InvalidDataException("no texture named");
        var texture = Dependency(entry, textureName);
        if (texture == null)
            return null;
        var rect = root.TryGetProperty("rect", out var r)
            ? new Rect(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle())
            : new Rect(0, 0, texture.width, texture.height);
        var pivot = root.TryGetProperty("pivot", out var p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : new Vector2(0.5f, 0.5f);
        float ppu = root.TryGetProperty("pixelsPerUnit", out var u) ? u.GetSingle() : 100f;
        var border = root.TryGetProperty("border", out var b)
            ? new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle())
            : default;
        var sprite = Sprite.Create(texture, rect, pivot, ppu, 0, SpriteMeshType.FullRect, border);
        if (sprite != null)
            sprite.name = assetName;
        return sprite;
    }

    // The sprite atlas description; its "texture" names a texture asset ("common.png" or "common").
    SpriteAtlas? DecodeAtlas(BundleEntry entry, string assetName, byte[] bytes)
    {
        string json = TextAsset.Decode(bytes);
        string textureName = SpriteAtlas.ReadTextureFile(json) ?? throw new InvalidDataException("no texture named");
        var texture = Dependency(entry, textureName);
        return texture == null ? null : SpriteAtlas.Load(assetName, json, texture);
    }

    Material? DecodeMaterial(BundleEntry entry, string assetName, byte[] bytes) =>
        MaterialJson.Read(assetName, bytes, textureName => Dependency(entry, textureName));


}
