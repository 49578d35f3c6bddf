namespace Engine.Rendering;

/// <summary>
/// Gathers the drawables of the loaded scenes' active objects in hierarchy order (scene by scene, each object before
/// its children), then those of the objects that survive scene loads. It walks the scene lists in place, so it
/// allocates nothing.
/// </summary>
internal static class SceneDrawables
{
    /// <summary>Adds every enabled drawable of an object active in hierarchy to the list.</summary>
    public static void Gather(DrawList list)
    {
        for (int s = 0; s < SceneManager.sceneCount; s++)
            GatherRoots(SceneManager.GetSceneAt(s), list);
        GatherRoots(SceneManager.DontDestroyOnLoadScene, list);
    }

    static void GatherRoots(Scene scene, DrawList list)
    {
        List<SceneObject> roots = scene._roots;
        for (int i = 0; i < roots.Count; i++)
            GatherObject(roots[i], list);
    }

    static void GatherObject(SceneObject obj, DrawList list)
    {
        if (!obj.activeInHierarchy)
            return;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable drawable && (components[i] is not Behaviour behaviour || behaviour.enabled))
                list.Add(drawable);
        }
        List<Transform> children = obj._transform._children;
        for (int i = 0; i < children.Count; i++)
            GatherObject(children[i].sceneObject, list);
    }
}
