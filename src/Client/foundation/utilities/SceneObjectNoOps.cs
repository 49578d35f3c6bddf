using Engine;

namespace Client.Foundation;

/// <summary>Two operations on a scene object that do nothing, kept for callers that still name them.</summary>
public static class SceneObjectNoOps
{
    public static void First(SceneObject target)
    {
    }

    public static void Second(SceneObject target)
    {
    }
}
