/*
 * Copies a scene-object tree in two passes that share one identity map from each source object,
 * transform and component to its copy. CloneObject builds the copied tree and fills the map;
 * CloneDetached then copies the serialised fields with that map at hand, so a reference can be
 * resolved even when its target comes later in the tree. Clone and CloneComponent attach the
 * result last, once its fields are set, either under the given parent or as a root of the active
 * scene.
 */
namespace Engine;

/// <summary>Deep copies of scene-object trees: objects, transforms, components and their serialised field values.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Clones the tree into the active scene (at the original's world pose) or under <paramref name="parent"/> (with
    /// the original's local values), then wakes it when it is active.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent, string name)
    {
        // Checked before anything is built, so a destroyed parent leaves no stray copy behind.
        CheckParent(parent);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject clone = CloneDetached(original, name, map);
        Attach(clone, original, parent);
        return clone;
    }

    /// <summary>Clones the object a component sits on and returns the clone of that component.</summary>
    public static T CloneComponent<T>(T original, Transform? parent) where T : Component
    {
        if (original.IsDestroyed)
            throw new ArgumentException("The component has been destroyed.", nameof(original));
        CheckParent(parent);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject source = original.sceneObject;
        SceneObject clone = CloneDetached(source, Prefab.CloneName(source.name), map);
        Attach(clone, source, parent);
        // The map leads from the original to its copy, which was added with the same runtime type,
        // so the cast to T holds.
        return (T)map[original];
    }

    /// <summary>Clones the tree into a root that belongs to no scene (a template); nothing wakes.</summary>
    public static SceneObject CloneDetached(SceneObject original, string name, Dictionary<EngineObject, EngineObject> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("The object to clone has been destroyed.", nameof(original));
        SceneObject root = CloneObject(original, null, map);
        root.name = name;
        foreach (KeyValuePair<EngineObject, EngineObject> pair in map)
        {
            // Transforms are skipped because CloneObject has already run CopyFrom on them.
            if (pair.Key is Component source and not Transform)
                SerializedFields.Copy(source, (Component)pair.Value, map);
        }
        return root;
    }

    private static SceneObject CloneObject(SceneObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        SceneObject clone = parent is null ? SceneObject.CreateDetached(source.name) : new SceneObject(source.name, parent);
        clone._activeSelf = source._activeSelf;
        clone.layer = source.layer;
        clone.tag = source.tag;
        Transform sourceTransform = source.transform;
        // A transform subclass is added before clone.transform is read, so CopyFrom and the map
        // work on the transform the copy ends up with.
        if (sourceTransform.GetType() != typeof(Transform))
            clone.AddComponent(sourceTransform.GetType());
        clone.transform.CopyFrom(sourceTransform);
        map[source] = clone;
        map[sourceTransform] = clone.transform;
        List<Component> components = source._components;
        // Starts at 1 because entry 0 is the transform, handled above.
        for (int i = 1; i < components.Count; i++)
        {
            Component component = components[i];
            Component copy = clone.AddComponent(component.GetType());
            if (component is Behaviour behaviour)
                ((Behaviour)copy).SetEnabledFlag(behaviour.enabled);
            map[component] = copy;
        }
        foreach (Transform child in sourceTransform._children)
            CloneObject(child.sceneObject, clone.transform, map);
        return clone;
    }

    private static void CheckParent(Transform? parent)
    {
        if (parent is not null && parent.IsDestroyed)
            throw new ArgumentException("The parent has been destroyed.", nameof(parent));
    }

    private static void Attach(SceneObject clone, SceneObject original, Transform? parent)
    {
        Transform t = clone.transform;
        if (parent is not null)
        {
            t.SetParent(parent, false);
            return;
        }
        // A copy of a child becomes a root, so its local pose must take the original's world pose:
        // a child at local x 2 under a parent at x 5, unrotated and unscaled, gives a root at x 7.
        // A root original needs nothing, as its local pose was copied already.
        if (original.transform._parent is not null)
        {
            t.localPosition = original.transform.position;
            t.localRotation = original.transform.rotation;
        }
        SceneManager.GetActiveScene().AddRoot(clone);
        clone.RefreshActiveInHierarchy();
    }
}
