namespace Engine.Rendering;

/// <summary>
/// Gathers the drawables of the loaded scenes' active objects in hierarchy order (scene by scene, each object before
/// its children), then those of the objects that survive scene loads. It walks the scene lists in place, so it
/// allocates nothing. What it found is kept while no object, component, activation, enabled flag, parent or sibling
/// order has changed (<see cref="UI.CanvasChanges.structureVersion"/>), so a screen of many widgets is not walked
/// every frame.
/// </summary>
internal static class SceneDrawables
{
    static readonly List<IDrawable> s_found = [];
    static bool s_kept;
    static int s_keptVersion;

    /// <summary>Adds every enabled drawable of an object active in hierarchy to the list.</summary>
    public static void Gather(DrawList list)
    {
        if (!s_kept || s_keptVersion != UI.CanvasChanges.structureVersion)
        {
            int version = UI.CanvasChanges.structureVersion;
            s_kept = false;
            s_found.Clear();
            for (int s = 0; s < SceneManager.sceneCount; s++)
                GatherRoots(SceneManager.GetSceneAt(s), s_found);
            GatherRoots(SceneManager.DontDestroyOnLoadScene, s_found);
            s_kept = version == UI.CanvasChanges.structureVersion;
            s_keptVersion = version;
        }
        // Added afresh each frame: the draw orders are read as they stand now.
        for (int i = 0; i < s_found.Count; i++)
            list.Add(s_found[i]);
    }

    /// <summary>Forgets what was found (the engine was reset).</summary>
    internal static void ResetForTests()
    {
        s_kept = false;
        s_found.Clear();
    }

    static void GatherRoots(Scene scene, List<IDrawable> list)
    {
        List<SceneObject> roots = scene._roots;
        for (int i = 0; i < roots.Count; i++)
            GatherObject(roots[i], list);
    }

    static void GatherObject(SceneObject obj, List<IDrawable> list)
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
