using Engine;

namespace Client.World;

/// <summary>
/// The common parent "_rootEffectObject" of the free-standing effect objects. It survives scene loads, so those
/// effects live until the effect registry is cleared, which destroys the root with everything under it.
/// </summary>
public static class EffectRoot
{
    public const string ObjectName = "_rootEffectObject";

    public static Transform? rootTransform;

    private static readonly List<Component> s_found = [];

    /// <summary>Makes the root when there is none (or it was destroyed).</summary>
    public static void Create()
    {
        if (rootTransform != null)
            return;
        var obj = new SceneObject(ObjectName);
        rootTransform = obj.transform;
        EngineObject.DontDestroyOnLoad(obj);
    }

    /// <summary>The root's transform, made when missing.</summary>
    public static Transform GetRoot()
    {
        Create();
        return rootTransform!;
    }

    /// <summary>Destroys the root with every effect under it, and forgets it.</summary>
    public static void Destroy()
    {
        if (rootTransform != null)
            EngineObject.Destroy(rootTransform.sceneObject);
        rootTransform = null;
    }

    /// <summary>Appends every component of class T of the subtree (active or not), depth first, pre-order.</summary>
    public static void CollectInChildren<T>(Transform? t, ref List<T> list) where T : Component
    {
        if (t is null)
            return;
        list ??= [];
        t.sceneObject.GetComponents(s_found);
        foreach (Component c in s_found)
        {
            if (c is T wanted)
                list.Add(wanted);
        }
        s_found.Clear();
        for (int i = 0; i < t.childCount; i++)
            CollectInChildren(t.GetChild(i), ref list);
    }
}
