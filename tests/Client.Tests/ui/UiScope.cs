using Client.Resources;
using Client.Tests.App;
using Engine;
using Engine.Rendering;
using OrvUI;

namespace Client.Tests.UI;

/// <summary>
/// A clean engine, app core and UI framework for one test, with a recording host loader installed through
/// <see cref="UISupport.initilize"/> and the engine log collected.
/// </summary>
internal sealed class UiScope : IDisposable
{
    private readonly Action<string, LogType> _sink;

    public UiScope(string? atlasConfig = null, bool withDefaultSprite = true)
    {
        App = new AppScope();
        _sink = EngineLog.Sink;
        EngineLog.Sink = (m, t) => Logs.Add(t + " " + m);
        if (withDefaultSprite)
            WriteImage("sprite/default.png", 2, 2);
        if (atlasConfig != null)
            Loader.Files["altas.json"] = atlasConfig;
    }

    public AppScope App { get; }

    public List<string> Logs { get; } = [];

    public RecordingUiLoader Loader { get; } = new();

    /// <summary>Registers the loader with the bridge, which starts the atlas sprite manager on "altas.json".</summary>
    public UiScope Start()
    {
        UISupport.initilize(null, null, "altas.json", Loader);
        return this;
    }

    public void WriteImage(string relative, int width, int height)
    {
        string path = Path.Combine(App.Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new Texture2D(width, height).EncodeToPNG());
    }

    public void Frames(int count, double seconds = 1.0 / 60) => App.Frames(count, seconds);

    public void Dispose()
    {
        EngineLog.Sink = _sink;
        App.Dispose();
    }
}

/// <summary>
/// A host UI loader that records its calls, answers from its own sprites at once or when told, and counts uses per
/// sprite name as the host's loader does.
/// </summary>
internal sealed class RecordingUiLoader : IUIResLoader
{
    private readonly List<(string Name, SpriteCallback Callback)> _waiting = [];
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Uses { get; } = new(StringComparer.Ordinal);

    public List<string> Calls { get; } = [];

    /// <summary>Whether answers wait for <see cref="Answer"/>; a name answered once (its bundle loaded) answers at once.</summary>
    public bool Deferred { get; set; }

    /// <summary>Whether the loader keeps nothing it answered, so that every request waits for an answer of its own.</summary>
    public bool KeepsNothing { get; set; }

    public Sprite Add(string name)
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f))!;
        sprite.name = name;
        Sprites[name] = sprite;
        return sprite;
    }

    public int UsesOf(string name) => Uses.GetValueOrDefault(name);

    /// <summary>Answers every waiting request of that name (all when null).</summary>
    public void Answer(string? name = null)
    {
        foreach (var w in _waiting.Where(w => name == null || w.Name == name).ToArray())
        {
            _waiting.Remove(w);
            Deliver(w.Name, w.Callback);
        }
    }

    private void Deliver(string name, SpriteCallback callback)
    {
        if (!KeepsNothing)
            _loaded.Add(name);
        var sprite = Sprites.GetValueOrDefault(name);
        if (sprite != null)
            Uses[name] = UsesOf(name) + 1;
        callback(name, sprite);
    }

    private void Request(string name, SpriteCallback callback)
    {
        if (Deferred && !_loaded.Contains(name))
            _waiting.Add((name, callback));
        else
            Deliver(name, callback);
    }

    public string? LoadFile(string file)
    {
        Calls.Add("LoadFile " + file);
        return Files.GetValueOrDefault(file);
    }

    public void LoadSprite(string spriteName, string altasSrouce, SpriteCallback onComplete)
    {
        Calls.Add("LoadSprite " + spriteName + " " + altasSrouce);
        Request(spriteName, onComplete);
    }

    public void LoadSpriteByWWW(string url, SpriteCallback onComplete)
    {
        Calls.Add("LoadSpriteByWWW " + url);
        Request(url, onComplete);
    }

    public void AddSpriteUse(string name)
    {
        Calls.Add("AddSpriteUse " + name);
        Uses[name] = UsesOf(name) + 1;
    }

    public void ReleaseSprite(Sprite? sp)
    {
        if (sp != null)
            ReleaseSprite(sp.name);
    }

    public void ReleaseSprite(string spriteName)
    {
        Calls.Add("ReleaseSprite " + spriteName);
        if (Uses.TryGetValue(spriteName, out int n) && n > 0)
            Uses[spriteName] = n - 1;
    }

    public void RemoveCacheSprite(string spriteName, string altasSrouce) =>
        Calls.Add("RemoveCacheSprite " + spriteName + " " + altasSrouce);

    public void LoadModel(string modelPath, PoolObjectCallback onComplete, int utype) =>
        Calls.Add("LoadModel " + modelPath + " " + utype);

    public void UnLoadModel(string modelPath, PoolObjectCallback onComplete) => Calls.Add("UnLoadModel " + modelPath);

    public void ReleaseModel(SceneObject go) => Calls.Add("ReleaseModel " + go.name);
}

/// <summary>A scene component that owns sprite callbacks, so that destroying its object silences them.</summary>
internal sealed class SpriteReceiver : Behaviour
{
    public List<string> Got { get; } = [];

    public void OnSprite(string? name, Sprite? sprite) => Got.Add((name ?? "null") + "=" + (sprite?.name ?? "null"));
}
