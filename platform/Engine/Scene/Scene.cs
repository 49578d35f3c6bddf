namespace Engine;

/// <summary>A loaded scene: a name and the ordered list of its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = [];

    internal Scene(string name)
    {
        this.name = name;
        isLoaded = true;
    }

    /// <summary>The scene's name.</summary>
    public string name { get; }

    /// <summary>True until the scene is unloaded (replaced by <see cref="SceneManager.LoadScene"/>).</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>The number of root objects.</summary>
    public int rootCount => _roots.Count;

    /// <summary>The root objects, in order.</summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects, in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(SceneObject obj, int index = -1)
    {
        UI.CanvasChanges.TouchStructure();
        obj._rootScene = this;
        if (index < 0 || index >= _roots.Count)
            _roots.Add(obj);
        else
            _roots.Insert(index, obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        UI.CanvasChanges.TouchStructure();
        _roots.Remove(obj);
        if (ReferenceEquals(obj._rootScene, this))
            obj._rootScene = null;
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
