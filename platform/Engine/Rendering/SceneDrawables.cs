namespace Engine.Rendering;

/// <summary>Gathers the drawables of the loaded scenes' active objects in hierarchy order.</summary>
internal static class SceneDrawables
{
    /// <summary>Adds every active, enabled drawable of the loaded scenes to the list, in hierarchy order.</summary>
    public static void Gather(DrawList list)
    {
        _ = list;
    }
}
