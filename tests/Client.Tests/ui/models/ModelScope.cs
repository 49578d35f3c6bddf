using Client.Resources;
using Client.Tests.App;
using Engine;
using Engine.Rendering;
using OrvUI;

namespace Client.Tests.UI.Models;

/// <summary>
/// A clean engine and UI framework with a host loader for models: requests wait until <see cref="ModelLoader.Answer"/>
/// (or answer at once when <see cref="ModelLoader.Immediate"/>), objects are made by name, and every call is recorded.
/// The engine log is collected.
/// </summary>
internal sealed class ModelScope : IDisposable
{
    private readonly Action<string, LogType> _sink;

    public ModelScope()
    {
        App = new AppScope();
        _sink = EngineLog.Sink;
        EngineLog.Sink = (m, t) => Logs.Add(t + " " + m);
        UISupport.initilize(null, null, null, Loader);
        UIPluginFactory.SetCreator(UIPluginCreator.Instance);
    }

    public AppScope App { get; }

    public List<string> Logs { get; } = [];

    public ModelLoader Loader { get; } = new();

    public void Dispose()
    {
        EngineLog.Sink = _sink;
        App.Dispose();
    }
}

internal sealed class ModelLoader : IUIResLoader
{
    public void AddSpriteUse(string name)
    {
    }

    private readonly List<(string Name, PoolObjectCallback Callback)> _waiting = [];

    public List<string> Calls { get; } = [];

    /// <summary>Objects handed back through <see cref="ReleaseModel"/>.</summary>
    public List<SceneObject> Returned { get; } = [];

    public bool Immediate { get; set; }

    public int Waiting(string name) => _waiting.Count(w => w.Name == name);

    /// <summary>A body: a renderer with a textured material, and the mount nodes "hest" (under "Spine") and "weapon".</summary>
    public static SceneObject Body(string name)
    {
        var body = new SceneObject(name);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [new Material(Shader.Find("Diffuse")) { name = "skin", mainTexture = new Texture2D(2, 2) }];
        var spine = new SceneObject("Spine");
        spine.transform.SetParent(body.transform, false);
        spine.transform.localPosition = new Vector3(0f, 1f, 0f);
        var hest = new SceneObject("hest");
        hest.transform.SetParent(spine.transform, false);
        var weapon = new SceneObject("weapon");
        weapon.transform.SetParent(body.transform, false);
        weapon.transform.localPosition = new Vector3(0.4f, 0.9f, 0f);
        return body;
    }

    /// <summary>Answers the waiting requests of that name (all when null): bodies for kind 1, plain objects for parts.</summary>
    public void Answer(string? name = null, bool fail = false)
    {
        foreach (var w in _waiting.Where(w => name == null || w.Name == name).ToArray())
        {
            _waiting.Remove(w);
            Deliver(w.Name, w.Callback, fail);
        }
    }

    /// <summary>Answers a request that was already dropped, as a loader that ignores the drop would.</summary>
    public void AnswerLate(string name, PoolObjectCallback callback) => Deliver(name, callback, false);

    public PoolObjectCallback? CallbackOf(string name) => _waiting.FirstOrDefault(w => w.Name == name).Callback;

    private void Deliver(string name, PoolObjectCallback callback, bool fail)
    {
        if (fail)
        {
            callback(name, false, null);
            return;
        }
        SceneObject obj = name.StartsWith("body", StringComparison.Ordinal) ? Body(name) : new SceneObject(name);
        callback(name, true, obj);
    }

    public string? LoadFile(string file) => null;

    public void LoadSprite(string spriteName, string altasSrouce, SpriteCallback onComplete) => onComplete(spriteName, null);

    public void LoadSpriteByWWW(string url, SpriteCallback onComplete) => onComplete(url, null);

    public void ReleaseSprite(Sprite? sp)
    {
    }

    public void ReleaseSprite(string spriteName)
    {
    }

    public void RemoveCacheSprite(string spriteName, string altasSrouce)
    {
    }

    public void LoadModel(string modelPath, PoolObjectCallback onComplete, int utype)
    {
        Calls.Add("LoadModel " + modelPath + " " + utype);
        if (Immediate)
            Deliver(modelPath, onComplete, false);
        else
            _waiting.Add((modelPath, onComplete));
    }

    public void UnLoadModel(string modelPath, PoolObjectCallback onComplete)
    {
        Calls.Add("UnLoadModel " + modelPath);
        int i = _waiting.FindIndex(w => w.Name == modelPath && w.Callback == onComplete);
        if (i >= 0)
            _waiting.RemoveAt(i);
    }

    public void ReleaseModel(SceneObject go)
    {
        Calls.Add("ReleaseModel " + go.name);
        Returned.Add(go);
    }
}
