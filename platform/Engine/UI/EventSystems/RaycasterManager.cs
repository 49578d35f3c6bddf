/*
 * Keeps one shared static list that Add and Remove edit and readers get live, not as a copy.
 */
namespace Engine.UI;

/// <summary>The enabled raycasters, in the order they were enabled.</summary>
public static class RaycasterManager
{
    static readonly List<BaseRaycaster> s_raycasters = [];

    /// <summary>The enabled raycasters.</summary>
    public static IReadOnlyList<BaseRaycaster> GetRaycasters() => s_raycasters;

    internal static void Add(BaseRaycaster raycaster)
    {
        // A repeated Add must not list a raycaster twice, since Remove drops only one entry and
        // would leave the other.
        if (!s_raycasters.Contains(raycaster))
            s_raycasters.Add(raycaster);
    }

    internal static void Remove(BaseRaycaster raycaster) => s_raycasters.Remove(raycaster);

    internal static List<BaseRaycaster> List => s_raycasters;

    internal static void ResetForTests() => s_raycasters.Clear();
}
