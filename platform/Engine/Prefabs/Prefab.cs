namespace Engine;

/// <summary>
/// A template of a scene-object tree (objects with name, active flag, layer, tag, local pose, components with their
/// serialised fields, children), cloned by <see cref="SceneObject.Instantiate(Prefab, Transform?)"/>. It is built in
/// code or loaded from prefab JSON. The template objects belong to no scene, so they never wake and are never found.
/// </summary>
public sealed class Prefab : EngineObject
{
    /// <summary>Makes an empty template whose root is named <paramref name="rootName"/>; build under <see cref="root"/>.</summary>
    /// <remarks>Objects made with <c>new SceneObject(name, parentTransform)</c> under the root stay in the template.</remarks>
    public Prefab(string rootName) : this(SceneObject.CreateDetached(rootName))
    {
    }

    private Prefab(SceneObject templateRoot) => root = templateRoot;

    /// <summary>The root object of the template (out of every scene, never active in hierarchy).</summary>
    public SceneObject root { get; }

    /// <summary>The name of the template's root.</summary>
    public override string name
    {
        get => root.name;
        set => root.name = value;
    }

    /// <summary>A template copied from a live object tree (the tree itself is left as it is).</summary>
    public static Prefab FromObject(SceneObject source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        return new Prefab(ObjectCloner.CloneDetached(source, source.name, map));
    }

    /// <summary>Loads a template from prefab JSON (see <see cref="PrefabJson"/>); bad data throws <see cref="PrefabFormatException"/>.</summary>
    public static Prefab FromJson(string json) => new(PrefabJson.Read(json));

    /// <summary>Writes the template as prefab JSON.</summary>
    public string ToJson() => PrefabJson.Write(root);

    /// <summary>The name a clone gets: "&lt;name&gt;(Clone)".</summary>
    internal static string CloneName(string name) => name + "(Clone)";

    internal override void DestroyNow()
    {
        if (_destroyed)
            return;
        root.DestroyNow();
        _destroyed = true;
        NotifyDestroyed();
    }
}
